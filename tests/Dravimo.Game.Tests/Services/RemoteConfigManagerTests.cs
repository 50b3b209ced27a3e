/*
 * Checks how fetched remote values travel from a fake config client, through the manager, into
 * static fields of Rate and TestAdShow and into the scene's CrossPromotionInit. World starts a
 * headless host with the fake platform, fills the server values from Template and loads a scene
 * holding the manager. A test then plays the server: it answers the dependency check first, since
 * the fetch begins only after that, and then completes, fails, cancels or throttles the fetch.
 * Results are read from Targets, from the cross promotion component and from the host's log. The
 * static targets outlive a scene load, while the component is new with each scene.
 */
using Dravimo.Engine;
using Dravimo.Game.Ads;
using Dravimo.Game.Services;
using Dravimo.Platform.Config;
using Dravimo.Platform.Fakes;

namespace Dravimo.Game.Tests.Services;

public sealed class RemoteConfigManagerTests
{
    /// <summary>
    /// The seven switches are spelled seven ways, from "TRUE" and "Yes" to "1", "on", "y" and "t",
    /// so one successful fetch exercises each accepted form. All mean true and both counts are
    /// above zero, so an applied value can be told from the untouched false or 0.
    /// </summary>
    private static readonly Dictionary<string, string> Template = new()
    {
        ["CrossPromotionEnabled"] = "TRUE",
        ["CrossPromotionImage"] = "https://example.com/promo.png",
        ["CrossPromotionURL"] = "https://example.com/game",
        ["ShowRateUsEvery"] = "3",
        ["AdsEnabled"] = "Yes",
        ["ShowAdsEveryQuestion"] = "5",
        ["EnableLoadingAd"] = "1",
        ["showFbFirst"] = "on",
        ["AdsAtStartUp"] = "y",
        ["AdMobAdsAtStartUp"] = "t",
        ["FbAdsAtStartUp"] = "true",
    };

    private sealed class World : IDisposable
    {
        public World(bool logParameters = true)
        {
            // The Setup callback assigns this while StartHeadless runs, so the host must be
            // started before the fake client can be read from it.
            FakePlatform? fakes = null;
            Host = EngineHost.StartHeadless(new HostOptions { Setup = h => fakes = FakePlatform.Install(h) });
            Remote = fakes!.RemoteConfig;
            foreach (var (key, value) in Template)
                Remote.ServerValues[key] = value;
            LoadScene(logParameters);
        }

        public EngineHost Host { get; }

        public FakeRemoteConfigClient Remote { get; }

        public CrossPromotionInit CrossPromotion { get; private set; } = null!;

        /// <summary>
        /// Also called by tests to act out a second start in the same host. Each call builds a new
        /// manager and a new CrossPromotionInit, and CrossPromotion then refers to the newest one.
        /// The manager gets its fields inside the build callback, before the two frames in which it
        /// asks for its dependency check.
        /// </summary>
        public void LoadScene(bool logParameters = true)
        {
            Host.LoadScene("Services", _ =>
            {
                var manager = new GameObject("Remote Config").AddComponent<FBRemoteConfigManager>();
                manager.LogParameterStatus = logParameters;
                manager._CrossPromotion = CrossPromotion = new GameObject("Cross Promotion").AddComponent<CrossPromotionInit>();
            });
            Host.Step(2);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The leading flag is derived from the count: 3 gives true, 0 gives false. Comparing one tuple
    /// makes a failure show the whole state at once. The cross promotion values are left out
    /// because they live on a scene component and not in static fields.
    /// </summary>
    private static (bool, long, bool, long, bool, bool, bool, bool, bool) Targets()
        => (Rate.RateCountToShow > 0, Rate.RateCountToShow, TestAdShow.AdsEnabled, TestAdShow.AdCountToShow, TestAdShow.EnableLoadingAd,
            TestAdShow.showFbFirst, TestAdShow.AdsAtStartUp, TestAdShow.AdMobAdsAtStartUp, TestAdShow.FbAdsAtStartUp);

    [Fact]
    public void ASuccessfulFetchAppliesTheElevenKeysAndLogsTheEightParameterLines()
    {
        using var world = new World();
        Assert.Equal(1, world.Remote.DependencyChecks);
        world.Remote.AnswerDependencyChecks();
        // A maximum age of zero asks for fresh values instead of cached ones. The fetch is now
        // pending, and the next assertion shows that nothing is applied until it completes.
        Assert.Equal(TimeSpan.Zero, world.Remote.LastMaximumCacheAge);
        Assert.False(TestAdShow.AdsEnabled);

        // The client answers from another thread; the manager stores the values there, without a hand-off.
        var answering = new Thread(world.Remote.CompleteFetch);
        answering.Start();
        // Join guarantees that the other thread's writes are finished and visible here. No frame
        // is stepped before the assertions, so they hold only if the values are stored on the
        // answering thread itself.
        answering.Join();

        Assert.Equal((true, 3L, true, 5L, true, true, true, true, true), Targets());
        Assert.Equal((true, "https://example.com/promo.png", "https://example.com/game"),
            (world.CrossPromotion.IsCrossPromotionEnabled, world.CrossPromotion.ImageURL, world.CrossPromotion._CrossPromotionURL));
        var lines = world.Host.Logger.Lines.Select(static l => l.Text).ToList();
        // IndexOf gives -1 when the line is missing, and the comparison below would then start at
        // the top of the log, so its presence is asserted first. The eight lines must follow it
        // directly and in this order.
        var first = lines.IndexOf("Fetch completed successfully");
        Assert.True(first >= 0);
        Assert.Equal(
            ["RateCountToShow: 3", "AdsEnabled: True", "AdCountToShow: 5", "EnableLoadingAd: True", "ShowFbFirst:True", "AdsAtStartUp:True", "AdmobAdsAtStartUp:True", "FbAdsAtStartUp:True"],
            lines.Skip(first + 1).Take(8));
        Assert.Equal(11, FBRemoteConfigManager.KeysApplied);
    }

    [Fact]
    public void WithoutParameterLoggingTheValuesAreAppliedSilently()
    {
        using var world = new World(logParameters: false);
        world.Remote.AnswerDependencyChecks();
        world.Remote.CompleteFetch();
        Assert.True(TestAdShow.AdsEnabled);
        Assert.False(world.Host.Logger.Contains("AdsEnabled: "));
    }

    [Theory]
    [InlineData("error", "Fetch encountered an error", "Fetch failed for unknown reason")]
    [InlineData("cancel", "Fetch Canceled", "Fetch failed for unknown reason")]
    [InlineData("throttle", "Fetch encountered an error", "Fetch throttled until ")]
    public void AFailedFetchLogsWhyAndAppliesNothingSoAdsAndPromptsStayOff(string how, string first, string second)
    {
        // Each case needs both fragments: a cancelled fetch shares its second line with a plain
        // error, and a throttled one shares its first.
        using var world = new World();
        world.Remote.AnswerDependencyChecks();
        switch (how)
        {
            case "error":
                world.Remote.FailFetch();
                break;
            case "cancel":
                world.Remote.CancelFetch();
                break;
            default:
                // The end of the throttling depends on the clock, so the expected text stops at
                // "until ".
                world.Remote.ThrottleFetch(DateTime.UtcNow.AddMinutes(5));
                break;
        }
        Assert.True(world.Host.Logger.Contains(first));
        Assert.True(world.Host.Logger.Contains(second));
        // The targets are static, so these zeros also require that nothing applied by an earlier
        // test is still in place when this world starts.
        Assert.Equal((false, 0L, false, 0L, false, false, false, false, false), Targets());
        Assert.False(world.CrossPromotion.IsCrossPromotionEnabled);
        Assert.Null(world.CrossPromotion.ImageURL);
    }

    [Fact]
    [ExpectErrorLine("Could not resolve all Firebase dependencies: UnavailableMissing")]
    public void UnavailableDependenciesAreOneErrorLineAndNoFetch()
    {
        using var world = new World();
        // Must be set before the check is answered, because the answer delivers this status.
        world.Remote.Dependencies = DependencyStatus.UnavailableMissing;
        world.Remote.AnswerDependencyChecks();
        Assert.Equal(0, world.Remote.Fetches);
    }

    [Theory]
    [InlineData("AdsEnabled", "maybe", 4)]
    [InlineData("ShowAdsEveryQuestion", "", 5)]
    [InlineData("CrossPromotionEnabled", "sometimes", 0)]
    public void AValueThatDoesNotConvertStopsTheApplicationAtItsKey(string key, string text, int appliedBefore)
    {
        // Keys are applied in a fixed order and the first bad value ends the run, so the count
        // tells where it stopped. ShowRateUsEvery is fourth and AdsEnabled fifth: a bad AdsEnabled
        // leaves 4 applied, with the rate count already 3 but ads still off.
        using var world = new World();
        world.Remote.ServerValues[key] = text;
        world.Remote.AnswerDependencyChecks();
        world.Remote.CompleteFetch();
        Assert.Equal(appliedBefore, FBRemoteConfigManager.KeysApplied);
        Assert.Equal(appliedBefore > 3, Rate.RateCountToShow == 3);
        Assert.Equal(appliedBefore > 4, TestAdShow.AdsEnabled);
        Assert.False(TestAdShow.FbAdsAtStartUp);
        // Even when the rate count was applied its line is absent, so the parameter lines are
        // written only after a complete run.
        Assert.False(world.Host.Logger.Contains("RateCountToShow: "));
        Assert.True(world.Host.Logger.Contains($"Remote value \"{key}\" set aside"));
    }

    [Fact]
    public void ASecondStartFetchesAgainAndAFailureThenKeepsTheRunsValuesButNotTheOldScenesPromotion()
    {
        using var world = new World();
        world.Remote.AnswerDependencyChecks();
        world.Remote.CompleteFetch();

        // The second scene repeats the dependency check and the fetch. When that fetch fails, the
        // static values of the first one stay, but the new CrossPromotionInit has received nothing
        // and is still disabled.
        world.LoadScene();
        Assert.Equal(2, world.Remote.DependencyChecks);
        world.Remote.AnswerDependencyChecks();
        world.Remote.FailFetch();
        Assert.Equal(2, world.Remote.Fetches);
        Assert.True(TestAdShow.AdsEnabled);
        Assert.Equal(3L, Rate.RateCountToShow);
        Assert.False(world.CrossPromotion.IsCrossPromotionEnabled);

        // A negative count is stored as it came, neither clamped nor rejected.
        world.Remote.ServerValues["ShowRateUsEvery"] = "-1";
        world.LoadScene();
        world.Remote.AnswerDependencyChecks();
        world.Remote.CompleteFetch();
        Assert.Equal(-1L, Rate.RateCountToShow);
        Assert.True(world.CrossPromotion.IsCrossPromotionEnabled);
    }

    [Fact]
    public void TheBundledDocumentHoldsAllElevenKeysInTheirForms()
    {
        // Sorting both key sets makes the order in the document irrelevant. The two counts must
        // convert to a long, and what remains after leaving out the two address texts must convert
        // to a boolean. The key is passed as the message so that a failure names it.
        var values = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(ServicesSetup.BundledRemoteConfig))!;
        Assert.Equal(Template.Keys.Order(), values.Keys.Order());
        foreach (var key in (string[])["ShowRateUsEvery", "ShowAdsEveryQuestion"])
            Assert.True(new ConfigValue(values[key]).TryGetLong(out _), key);
        foreach (var key in Template.Keys.Except(["ShowRateUsEvery", "ShowAdsEveryQuestion", "CrossPromotionImage", "CrossPromotionURL"]))
            Assert.True(new ConfigValue(values[key]).TryGetBoolean(out _), key);
    }
}
