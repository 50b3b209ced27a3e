/*
 * Tests when the ad scheduler asks the two networks for interstitials and which of them gets to
 * show one. AdWorld supplies fake networks, remote values and a host that steps game time;
 * RemoteKeys stands for a successful fetch, and loads finish only when a test completes them. The
 * checks compare the number of requests and shown ads on each side. Waits are tested just before
 * and just after their limit.
 */
using Dravimo.Game.Ads;
using Dravimo.Platform.Fakes;

namespace Dravimo.Game.Tests.Ads;

public sealed class AdSchedulerTests
{
    /// <summary>
    /// Ads stay off until remote values arrive, yet requests go out at each scene start, so an ad
    /// can be ready once showing is allowed.
    /// </summary>
    [Fact]
    public void BeforeAFetchSucceededNothingShowsButEverySceneStartStillRequests()
    {
        using var w = new AdWorld();
        Assert.Equal((1, 1), (w.First.Interstitials.Count, w.SecondNetwork.Interstitials.Count));
        w.FillBoth();
        w.Host.StepSeconds(9);
        w.Scheduler.ShowInsterstitial();
        w.Scheduler.ShowRewardedVid();
        Assert.Empty(w.First.Shown);
        Assert.Empty(w.SecondNetwork.Shown);
        Assert.Equal(3, w.Lines(CrossPromotionInit.DisabledLine));
        Assert.False(TestAdShow.CrossShown);

        w.Load("Zido_DiruRero (Highway)");
        Assert.Equal((2, 2), (w.First.Interstitials.Count, w.SecondNetwork.Interstitials.Count));
        // Initialization runs again with the second scene, so the count follows the scene starts.
        Assert.Equal(2, w.First.InitializeCalls);
    }

    // Which network serves a show request for each order switch and readiness; "none" re-requests both at once.
    [Theory]
    [InlineData(true, true, true, "second")]
    [InlineData(true, false, true, "first")]
    [InlineData(true, false, false, "none")]
    [InlineData(false, true, true, "first")]
    [InlineData(false, true, false, "second")]
    [InlineData(false, false, false, "none")]
    public void TheShowStepPrefersTheConfiguredNetworkAndFallsBackToTheOther(bool fbFirst, bool secondReady, bool firstReady, string shows)
    {
        using var w = new AdWorld("Zido_DiruRero (Highway)");
        AdWorld.RemoteKeys(fbFirst: fbFirst);
        // A load that is not completed leaves that network not ready, which is how the rows with
        // false are set up.
        if (firstReady)
            w.First.CompleteAllLoads();
        if (secondReady)
            w.SecondNetwork.CompleteAllLoads();

        w.Scheduler.ShowInsterstitial();

        Assert.Equal(shows == "first" ? 1 : 0, w.First.Shown.Count);
        Assert.Equal(shows == "second" ? 1 : 0, w.SecondNetwork.Shown.Count);
        // With nothing ready both networks are asked again at once, giving two requests each.
        // After a show the count is still one, because the new requests wait 3 s.
        var expectedNow = shows == "none" ? 2 : 1;
        Assert.Equal((expectedNow, expectedNow), (w.First.Interstitials.Count, w.SecondNetwork.Interstitials.Count));
        if (shows == "none")
            return;
        // Both networks are asked again 3 s of game time after the show (the ad closed first, as the player would).
        ((FakeFullScreenAd?)w.First.Shown.FirstOrDefault() ?? w.SecondNetwork.Shown[0]).Close();
        // The steps add up to 2.9 s and then 3.1 s, on either side of the 3 s wait.
        w.Host.StepSeconds(2.9);
        Assert.Single(w.First.Interstitials);
        w.Host.StepSeconds(0.2);
        Assert.Equal((2, 2), (w.First.Interstitials.Count, w.SecondNetwork.Interstitials.Count));
    }

    /// <summary>
    /// The start-up ad is spent once per run, and returning to the menu does not bring it back even
    /// with both networks filled and time passing.
    /// </summary>
    [Fact]
    public void TheStartUpInterstitialShowsOncePerRunAndTheSecondNetworkWinsATie()
    {
        using var w = new AdWorld();
        // Both networks may serve the start-up ad and both are ready, so only the preference
        // between them decides.
        AdWorld.RemoteKeys(startUp: true, firstAtStartUp: true, secondAtStartUp: true);
        w.FillBoth();
        w.Host.Step();
        Assert.True(TestAdShow.AdShown);
        Assert.Single(w.SecondNetwork.Shown);
        Assert.Empty(w.First.Shown);
        // Both replaced at once by fresh requests while the ad is on the screen.
        Assert.Equal((2, 2), (w.First.Interstitials.Count, w.SecondNetwork.Interstitials.Count));
        w.SecondNetwork.Shown[0].Close();
        Assert.Equal(1, w.Lines("Interstitial ad did close."));
        // Fills the new requests, so the 10 quiet seconds that follow cannot be put down to a lack
        // of loaded ads.
        w.FillBoth();
        w.Host.StepSeconds(10);
        Assert.Single(w.SecondNetwork.Shown);
        Assert.Empty(w.First.Shown);

        // Back in the menu after it was shown: no start-up ad and no promotion attempts.
        TestAdShow.CrossShown = false;
        w.Load(TestAdShow.MainMenuScene);
        // Switched on so that a promotion could appear if the scheduler tried one; the flag
        // staying false then means that it did not try.
        w.Promotion.IsCrossPromotionEnabled = true;
        w.FillBoth();
        w.Host.StepSeconds(10);
        Assert.Single(w.SecondNetwork.Shown);
        Assert.False(TestAdShow.CrossShown);
    }

    [Fact]
    public void WhileTheStartUpAdIsAwaitedBothNetworksAreAskedAgainEveryFourSeconds()
    {
        using var w = new AdWorld();
        AdWorld.RemoteKeys(startUp: true, firstAtStartUp: true);
        w.SecondNetwork.CompleteAllLoads(); // the second network may not serve the start-up ad
        // One request at 3.9 s and two at 4.1 s mark the 4 s interval.
        w.Host.StepSeconds(3.9);
        Assert.Single(w.First.Interstitials);
        w.Host.StepSeconds(0.2);
        Assert.Equal((2, 2), (w.First.Interstitials.Count, w.SecondNetwork.Interstitials.Count));
        // The second network had a loaded ad all this time, so the wait is for a network that is
        // allowed to serve, not just for a ready one.
        Assert.Empty(w.SecondNetwork.Shown);

        // Once the permitted network is ready a single step is enough; the show does not wait for
        // the next 4 s mark.
        w.First.CompleteAllLoads();
        w.Host.Step();
        Assert.Single(w.First.Shown);
        Assert.True(TestAdShow.AdShown);
    }

    /// <summary>
    /// The overlay's wait runs on scaled time: 1 s before the freeze, nothing during the 5 frozen
    /// seconds, then 1.05 s, which makes 2.05 s and passes the 2 s limit.
    /// </summary>
    [Fact]
    public void TheLoadingOverlayHoldsTheShowForTwoSecondsOfGameTime()
    {
        using var w = new AdWorld("Zido_DiruRero (Highway)");
        AdWorld.RemoteKeys(loading: true);
        Assert.False(w.Overlay.activeSelf);
        w.First.CompleteAllLoads();
        w.Scheduler.ShowInsterstitial();
        Assert.True(w.Overlay.activeSelf);
        w.Host.StepSeconds(1);
        Dravimo.Engine.Time.timeScale = 0f; // the result screen freezes the game
        w.Host.StepSeconds(5);
        Assert.True(w.Overlay.activeSelf);
        Assert.Empty(w.First.Shown);
        Dravimo.Engine.Time.timeScale = 1f;
        w.Host.StepSeconds(1.05);
        Assert.False(w.Overlay.activeSelf);
        Assert.Single(w.First.Shown);

        // A scene replaced during the wait ends it: no interstitial follows.
        w.First.Shown[0].Close();
        w.First.CompleteAllLoads();
        // Goes past the 3 s wait for new requests, so the next line fills a fresh ad and the show
        // below has one to use.
        w.Host.StepSeconds(4);
        w.First.CompleteAllLoads();
        w.Scheduler.ShowInsterstitial();
        w.Load("Zido_DiruRero (Highway)");
        w.First.CompleteAllLoads();
        w.Host.StepSeconds(3);
        // The single entry is the ad from the first half of the test. The 3 s after the scene
        // change would have been long enough for the old wait to end in a second show.
        Assert.Single(w.First.Shown);
    }

    /// <summary>
    /// Both networks are filled, so after the first show the second still has an ad ready. The
    /// second call could have been served from there, which means it is dropped because an ad is on
    /// the screen.
    /// </summary>
    [Fact]
    public void AShowAskedForWhileAnAdIsOnTheScreenIsDropped()
    {
        using var w = new AdWorld("Zido_DiruRero (Highway)");
        AdWorld.RemoteKeys();
        w.FillBoth();
        w.Scheduler.ShowInsterstitial();
        Assert.Single(w.First.Shown);
        w.Scheduler.ShowInsterstitial();
        Assert.Empty(w.SecondNetwork.Shown);
        Assert.Single(w.First.Shown);
    }
}
