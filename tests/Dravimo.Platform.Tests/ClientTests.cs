/*
 * Checks the fake platform clients for push messages, picture downloads, connectivity, sharing and
 * rating. The fakes record calls and give the answers a test has set up, so no real network is
 * needed. Downloads in particular stay pending until CompleteDownloads is called. The last test
 * shows how the clients are installed on a host and found through PlatformServices.Current, which
 * is null again once the host has shut down.
 */
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Platform.Fakes;
using Dravimo.Platform.Messaging;
using Dravimo.Platform.Sharing;

namespace Dravimo.Platform.Tests;

public sealed class ClientTests
{
    [Fact]
    public void PushMessagesReachTheGameOnlyOnSubscribedTopicsAndHandlersCanBeRemoved()
    {
        var push = new FakePushMessaging();
        var received = new List<PushMessage>();
        void OnMessage(PushMessage m) => received.Add(m);
        // Subscribing happens in the token handler, so no topic is active until the first token
        // arrives.
        void OnToken(string token) => push.Subscribe("news");
        push.MessageReceived += OnMessage;
        push.TokenReceived += OnToken;

        var message = new PushMessage("maker", "m-1", new PushNotification("Title", "Body"));
        Assert.False(push.Deliver("news", message));
        push.DeliverToken("secret-token");
        push.DeliverToken("renewed-token");
        // A renewed token subscribes again, and SubscribeCalls keeps both calls. The message below
        // still arrives only once.
        Assert.Equal(["news", "news"], push.SubscribeCalls);
        Assert.True(push.Deliver("news", message));
        Assert.Equal([message], received);

        // Removal works because the handlers are named local functions; a new lambda with the same
        // body would not match the one that was added.
        push.MessageReceived -= OnMessage;
        push.TokenReceived -= OnToken;
        Assert.Equal((0, 0), (push.MessageHandlers, push.TokenHandlers));
        push.Unsubscribe("news");
        Assert.False(push.Deliver("news", message));
    }

    /// <summary>
    /// The cases include schemes that are not accepted and a bare file name with no scheme.
    /// </summary>
    [Theory]
    [InlineData("ftp://example.com/p.png")]
    [InlineData("javascript:alert(1)")]
    [InlineData("promo.png")]
    [InlineData("")]
    public async Task APictureAddressThatMayNotBeFetchedFailsAtOnce(string address)
    {
        var loader = new FakeWebTextureLoader();
        var download = loader.DownloadAsync(address);
        // CompleteDownloads was not called, so a refused address is answered straight away. The
        // refusal comes as a normal result with an error text, not as an exception.
        Assert.True(download.IsCompletedSuccessfully);
        var answer = await download;
        Assert.False(answer.Succeeded);
        Assert.Contains("not an http, https or file address", answer.Error);
    }

    [Fact]
    public async Task APictureDownloadWaitsForTheAnswerThenGivesThePictureOrTheErrorText()
    {
        var loader = new FakeWebTextureLoader();
        var picture = new SpriteImage(2, 1, new byte[8]);
        loader.Pictures["https://example.com/promo.png"] = picture;
        loader.Errors["https://example.com/broken.png"] = "HTTP/1.1 500 Internal Server Error";
        var good = loader.DownloadAsync("https://example.com/promo.png");
        var bad = loader.DownloadAsync("https://example.com/broken.png");
        // A file address is accepted and waits like the others. It has no entry in Pictures or
        // Errors, so it ends with the 404 text.
        var missing = loader.DownloadAsync("file:///tmp/none.png");
        Assert.False(good.IsCompleted);
        loader.CompleteDownloads();
        Assert.Same(picture, (await good).Texture);
        Assert.Equal("HTTP/1.1 500 Internal Server Error", (await bad).Error);
        Assert.Equal("HTTP/1.1 404 Not Found", (await missing).Error);
    }

    [Fact]
    public void TheConnectivityCheckAnswersFalseOfflineWhileOpeningThrowsToTheCaller()
    {
        var net = new FakeConnectivityCheck();
        Assert.True(net.Check("https://example.com", TimeSpan.FromMilliseconds(5000)));
        net.Open("https://example.com");
        net.Online = false;
        // Offline, Check reports false and throws nothing, whereas Open passes the failure on, so
        // code that calls Open must handle the exception itself.
        Assert.False(net.Check("https://example.com", TimeSpan.FromMilliseconds(5000)));
        Assert.Throws<HttpRequestException>(() => net.Open("https://example.com"));
        // Both checks are recorded, the failed one included, while the calls to Open are not.
        Assert.Equal(2, net.Checks.Count);
    }

    [Fact]
    public void AHostGetsOneSetOfClientsWhichTheGameFindsThroughTheRunningHost()
    {
        FakePlatform? fakes = null;
        using var host = EngineHost.StartHeadless(new HostOptions { Setup = h => fakes = FakePlatform.Install(h) });
        var services = PlatformServices.Current!;
        Assert.Same(fakes!.RemoteConfig, services.RemoteConfig);
        Assert.NotSame(services.FirstAdNetwork, services.SecondAdNetwork);
        // The Setup callback has already installed a set on this host, and a second installation
        // is refused.
        Assert.Throws<InvalidOperationException>(() => FakePlatform.Install(host));

        services.ShareSheet.Open(new ShareRequest { Title = "Dravimo Game", Text = " Dravimo Game - link" });
        services.RatePrompt.Open();
        // The text is passed on exactly as given, including its leading space.
        Assert.Equal([("Dravimo Game", " Dravimo Game - link")], fakes.ShareSheet.Opened);
        Assert.Equal(1, fakes.RatePrompt.Openings);

        host.Shutdown();
        Assert.Null(PlatformServices.Current);
    }
}
