/*
 * Checks when the game asks for a rating, what it offers for sharing, and how the built-in rate
 * and share panels behave. The first tests go through Boot, which installs the fake platform and
 * adds a Rate component to a scene of the given name, since that name decides whether prompts come
 * by themselves. The last test uses the real panels with its own clipboard and the host's list of
 * opened addresses. The rating counter and its limit are static, so tests set them after Boot.
 */
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Services;
using Dravimo.Platform.Fakes;
using Dravimo.Platform.Sharing;

namespace Dravimo.Game.Tests.Services;

public sealed class RateAndShareTests
{
    private static (EngineHost host, FakePlatform fakes, Rate rate) Boot(string scene)
    {
        FakePlatform? fakes = null;
        var host = EngineHost.StartHeadless(new HostOptions { Setup = h => fakes = FakePlatform.Install(h) });
        Rate? rate = null;
        host.LoadScene(scene, _ => rate = new GameObject("Rate").AddComponent<Rate>());
        host.Step(2);
        return (host, fakes!, rate!);
    }

    /// <summary>
    /// A prompt comes when the counter exceeds the limit, and counting then starts again. With a
    /// limit of 3, ends 1 to 3 pass quietly and the fourth prompts, then the eighth and twelfth. A
    /// limit of zero or below never prompts.
    /// </summary>
    [Theory]
    [InlineData(3L, new[] { 4, 8, 12 })]
    [InlineData(1L, new[] { 2, 4, 6, 8, 10, 12 })]
    [InlineData(0L, new int[0])]
    [InlineData(-2L, new int[0])]
    public void TheTownPromptsAfterRateCountToShowPlusOneCountedMatchEnds(long every, int[] promptedAt)
    {
        var (host, fakes, _) = Boot(Rate.PromptScene);
        using var _h = host;
        Rate.RateCountToShow = every;
        var prompted = new List<int>();
        for (var end = 1; end <= 12; end++)
        {
            Rate.RateCounter++;
            // Openings only adds up, so comparing it before and after the single step ties a
            // prompt to this match end.
            var before = fakes.RatePrompt.Openings;
            host.Step();
            if (fakes.RatePrompt.Openings > before)
                prompted.Add(end);
        }
        Assert.Equal(promptedAt, prompted);
        Assert.Equal(600, Application.targetFrameRate);
    }

    [Fact]
    public void OutsideTheTownOnlyTheButtonOpensTheWindowAndTheCounterStays()
    {
        var (host, fakes, rate) = Boot("Zido_DiruRero (Highway)");
        using var _h = host;
        Rate.RateCountToShow = 1;
        // A counter of 5 against a limit of 1 would prompt in the town, so staying at zero
        // openings shows that the scene name holds it back. Opening by the button leaves the
        // counter at 5.
        Rate.RateCounter = 5;
        host.Step(3);
        Assert.Equal(0, fakes.RatePrompt.Openings);
        rate.OpenRateSystem();
        Assert.Equal((1, 5), (fakes.RatePrompt.Openings, Rate.RateCounter));
    }

    [Fact]
    public void ShareOffersTheTitleAndTheDeveloperPageAfterALeadingSpace()
    {
        var (host, fakes, rate) = Boot("Menu");
        using var _h = host;
        rate.gameObject.AddComponent<Share>().sharelink();
        var (title, text) = Assert.Single(fakes.ShareSheet.Opened);
        Assert.Equal("Dravimo Game", title);
        Assert.Equal(" Dravimo Game - " + ServicesSetup.Links.DeveloperPage, text);
        var page = new Uri(ServicesSetup.Links.DeveloperPage);
        // Parsing the address checks that it is a well-formed absolute one, with the developer's
        // id in the query.
        Assert.Equal(("/store/apps/developer", true), (page.AbsolutePath, page.Query.StartsWith("?id=", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Keeps the last text set, so the test can read what the share panel copied without a system
    /// clipboard.
    /// </summary>
    private sealed class Clipboard : IClipboard
    {
        public string? Text;

        public void SetText(string text) => Text = text;
    }

    /// <summary>
    /// Calls the button's handler directly, with no pointer or frame needed. Single throws if the
    /// panel has no button of that name or more than one.
    /// </summary>
    private static void Click(GameObject panel, string button)
        => panel.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == button).onClick.Invoke();

    [Fact]
    public void ThePanelsOpenOverTheGameAndCloseAndRateSendsThePlayerToTheStore()
    {
        using var host = EngineHost.StartHeadless(new HostOptions());
        host.LoadScene("Menu", _ => { });
        host.Step();
        var links = new StoreLinks();
        var opener = UiFactory.CreateButton(UiFactory.CreateCanvas("Menu").transform, "Opener", "Rate", null, new System.Numerics.Vector2(100f, 40f));
        // The opener is selected first so that the test can see the focus move into the panel and
        // return to the same object when it closes.
        EventSystem.current.SetSelectedGameObject(opener.gameObject);
        var rate = new RatePanel(links);
        rate.Open();
        Assert.NotNull(rate.Showing);
        Assert.Equal("Rate now", EventSystem.current.currentSelectedGameObject?.name);
        Click(rate.Showing!, "Later");
        Assert.Null(rate.Showing);
        Assert.Same(opener.gameObject, EventSystem.current.currentSelectedGameObject);
        // Later must close the panel without opening any address; only Rate now adds the store
        // page.
        Assert.Empty(host.OpenedUrls);
        rate.Open();
        Click(rate.Showing!, "Rate now");
        Assert.Equal([links.RatePage], host.OpenedUrls);
        Assert.Null(rate.Showing);

        var clipboard = new Clipboard();
        var share = new SharePanel(clipboard);
        share.Open(new ShareRequest { Title = Share.Title, Text = Share.TextFor(links) });
        // The copied text is the title, a line break and the share text, without the leading space
        // that the share sheet gets in the test above.
        Assert.Equal("Dravimo Game\nDravimo Game - " + links.DeveloperPage, clipboard.Text);
        var message = share.Showing!.GetComponentsInChildren<Text>().Single(t => t.gameObject.name == "Message");
        Assert.StartsWith("Copied to the clipboard", message.text);
        Click(share.Showing!, "OK");
        Assert.Null(share.Showing);

        // A new scene destroys the panel; the next opening builds it again.
        host.LoadScene("Other", _ => { });
        // The steps let the old scene's objects go before the same SharePanel is opened again; its
        // count of openings carries on to 2.
        host.Step(2);
        share.Open(new ShareRequest { Title = "t", Text = "x" });
        Assert.NotNull(share.Showing);
        Assert.Equal(2, share.Openings);
    }
}
