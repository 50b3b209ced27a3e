/*
 * Follows a push message from a fake messaging service to the news panel, and separately from the
 * push command to a file on disk. Boot installs the fake, builds the panel with or without its
 * animation and feature switch, and steps the host so that start-up has run. The tests then
 * deliver tokens and messages by hand and check subscriptions, texts, log lines and the panel's
 * visibility. Handler counts on the fake show whether the component registered itself and cleaned
 * up after itself.
 */
using Dravimo.Desktop;
using Dravimo.Engine;
using Dravimo.Game.Services;
using Dravimo.Platform.Fakes;
using Dravimo.Platform.Messaging;

namespace Dravimo.Game.Tests.Services;

public sealed class PushPanelTests
{
    private static (EngineHost, FakePushMessaging, FBMessaging) Boot(bool enabled = true, bool withAnimation = true)
    {
        FakePlatform? fakes = null;
        var host = EngineHost.StartHeadless(new HostOptions { Setup = h => fakes = FakePlatform.Install(h) });
        FBMessaging? messaging = null;
        host.LoadScene("Push", _ =>
        {
            messaging = MessagePanel.Create("news");
            // The animation is removed and the switch set while the scene is being built, before
            // the first step, so that start-up already sees both choices.
            if (!withAnimation)
                Object.Destroy(messaging.FBMessageUI!.GetComponent<Animation>());
            messaging.FeatureEnabled = enabled;
        });
        host.Step(2);
        return (host, fakes!.PushMessaging, messaging!);
    }

    /// <summary>
    /// A record shared by the tests; a variant is made using a with expression, which copies it and
    /// leaves this one unchanged.
    /// </summary>
    private static readonly PushMessage Hello = new("studio", "m1", new PushNotification("Hello", "A new car"));

    [Fact]
    public void ATokenSubscribesTheTopicAndEachNotificationSlidesThePanelInWithItsTexts()
    {
        var (host, push, messaging) = Boot();
        using var _h = host;
        // An enabled component hides the panel at start-up, so its later appearance must come from
        // the message.
        Assert.False(messaging.FBMessageUI!.activeSelf);
        push.DeliverToken("secret-token-value");
        Assert.Equal(["news"], push.SubscribeCalls);
        // The token must not show up in any log line, even as part of a longer text.
        Assert.DoesNotContain(host.Logger.Lines, l => l.Text.Contains("secret-token-value", StringComparison.Ordinal));

        push.Deliver("news", Hello);
        // Half a second of frames lets the first slide-in run before the second message arrives,
        // so that message has to start it afresh.
        host.Step(30);
        var animation = messaging.FBMessageUI.GetComponent<Animation>()!;
        Assert.True(messaging.FBMessageUI.activeSelf);
        Assert.Equal(("Hello", "A new car"), (messaging.TitleTxt!.text, messaging.BodyTxt!.text));
        push.Deliver("news", Hello with { MessageId = "m2", Notification = new PushNotification("Second", "Body 2") });
        // No step is run after the delivery, so the animation and the new title must be set within
        // the delivery itself.
        Assert.True(animation.IsPlaying("MessageShow"));
        Assert.Equal("Second", messaging.TitleTxt.text);
        foreach (var line in (string[])["From: studio", "Message ID: m2", "Title: Second", "body: Body 2"])
            Assert.True(host.Logger.Contains(line), line);

        messaging.MessageUICloseBtn!.onClick.Invoke();
        Assert.True(animation.IsPlaying("MessageHide"));
        // The panel is switched off only once the hide animation has had time to finish, which is
        // why frames must pass here.
        host.Step(40);
        Assert.False(messaging.FBMessageUI.activeSelf);
    }

    [Fact]
    public void AMessageWithoutANotificationIsOnlyLogged()
    {
        var (host, push, messaging) = Boot();
        using var _h = host;
        push.DeliverToken("t");
        // The count is taken after the token so that only lines logged for the message are
        // compared; the exact list also rules out empty title or body lines.
        var before = host.Logger.Lines.Count;
        push.Deliver("news", new PushMessage("studio", "data-only"));
        Assert.Equal(["From: studio", "Message ID: data-only"], host.Logger.Lines.Skip(before).Select(static l => l.Text));
        Assert.False(messaging.FBMessageUI!.activeSelf);
    }

    [Fact]
    public void WithoutAnAnimationThePanelSwitchesOnAndOffAndSaysSo()
    {
        var (host, push, messaging) = Boot(withAnimation: false);
        using var _h = host;
        push.DeliverToken("t");
        push.Deliver("news", Hello);
        Assert.True(messaging.FBMessageUI!.activeSelf);
        messaging.CloseFBMessage();
        Assert.False(messaging.FBMessageUI.activeSelf);
        // One line comes from showing the panel and one from closing it.
        Assert.Equal(2, host.Logger.Lines.Count(static l => l.Text == "FBMessage Animation not found"));
    }

    [Fact]
    public void SwitchedOffItRegistersNothingAndLeavesThePanelAndDestroyingRemovesTheHandlers()
    {
        var (host, push, messaging) = Boot(enabled: false);
        using var _h = host;
        Assert.Equal((0, 0), (push.TokenHandlers, push.MessageHandlers));
        // With the feature off, start-up does not even hide the panel, unlike the enabled case,
        // where it starts inactive.
        Assert.True(messaging.FBMessageUI!.activeSelf);
        push.DeliverToken("t");
        Assert.Empty(push.SubscribeCalls);
        // Loading another scene destroys the component. Here the counts were zero already, so the
        // second half repeats this with an enabled one, whose counts must go from 1 to 0.
        host.LoadScene("Empty", _ => { });
        host.Step(2);
        Assert.Equal((0, 0), (push.TokenHandlers, push.MessageHandlers));

        var (on, onPush, _) = Boot();
        using var _o = on;
        Assert.Equal((1, 1), (onPush.TokenHandlers, onPush.MessageHandlers));
        on.LoadScene("Empty", _ => { });
        on.Step(2);
        Assert.Equal((0, 0), (onPush.TokenHandlers, onPush.MessageHandlers));
    }

    [Fact]
    public void ThePushCommandDropsTheMessageIntoTheGamesFolderWithoutABroker()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dravimo-pushcmd-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            var error = new StringWriter();
            // Without --broker the message is written as a file under push/news in the data
            // directory, and the command still succeeds.
            Assert.Equal(0, CommandLineApp.Run(["push", "--topic", "news", "--title", "Hi", "--body", "There", "--data-dir", dir], output, error));
            var file = Assert.Single(Directory.GetFiles(Path.Combine(dir, "push", "news")));
            var message = PushMessages.TryDecode(File.ReadAllBytes(file), out _)!;
            Assert.Equal(new PushNotification("Hi", "There"), message.Notification);
            // The topic names a folder, so one with a path separator and a step upwards is
            // refused; the next line does the same for an http broker address.
            Assert.Equal(ExitCodes.BadArguments, CommandLineApp.Run(["push", "--topic", "../x", "--title", "a", "--body", "b", "--data-dir", dir], output, new StringWriter()));
            Assert.Equal(ExitCodes.BadArguments, CommandLineApp.Run(["push", "--topic", "news", "--title", "a", "--body", "b", "--broker", "http://x"], output, new StringWriter()));
        }
        finally
        {
            // The directory is made by the command, not by the test, so it may be missing if the
            // command failed early.
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }
}
