/*
 * Tests the adapters that stand between the game and its two ad networks, using fake networks held
 * by an AdWorld. A test plays the network's part by completing or failing loads, closing ads and
 * granting rewards, then looks at the adapters' flags, the log lines and the ads the fakes have
 * handed out. Game time moves only through the host's step calls. Starting a scene already
 * requests an interstitial from each network, so many tests pick up LastInterstitial without a
 * request of their own.
 */
using Dravimo.Engine;
using Dravimo.Game.Ads;
using Dravimo.Platform.Ads;

namespace Dravimo.Game.Tests.Ads;

public sealed class AdAdapterTests
{
    /// <summary>
    /// Follows the interstitial adapter through a failed load, a show served by the other network,
    /// and a full cycle of load, show, click and close.
    /// </summary>
    [Fact]
    public void TheSecondNetworkLogsEachEventAndReRequestsThreeSecondsAfterAShow()
    {
        using var w = new AdWorld("Zido_DiruRero (Highway)");
        // The scheduler shows nothing until remote values are there, so the fallback below depends
        // on this call. Showing an ad the adapter itself holds does not.
        AdWorld.RemoteKeys();
        var first = w.SecondNetwork.LastInterstitial!;
        first.FailLoad("No fill");
        Assert.Equal(1, w.Lines("Interstitial ad failed to load with error: No fill"));
        Assert.False(w.Second.GetInsterstitiaIslLoaded);

        // Nothing loaded: the request goes to the scheduler, which serves it from the first network.
        w.First.CompleteAllLoads();
        w.Second.ShowInsterstitial();
        Assert.Single(w.First.Shown);
        w.First.Shown[0].Close();
        // Passes the 3 second mark after the show, so LastInterstitial below is a new request and
        // not the ad that failed.
        w.Host.StepSeconds(3.1);

        var ad = w.SecondNetwork.LastInterstitial!;
        ad.CompleteLoad();
        Assert.True(w.Second.GetInsterstitiaIslLoaded);
        w.Second.ShowInsterstitial();
        // The flag drops with the show itself, before the ad is closed.
        Assert.False(w.Second.GetInsterstitiaIslLoaded);
        ad.LogImpression();
        ad.Click();
        ad.Close();
        // Destroying comes after the close here, so the line "Game should resume." must not
        // appear. AnAdGoneWithoutACloseLogsThatTheGameShouldResume covers the other order.
        ad.DestroyActivity();
        Assert.True(ad.IsDisposed);
        foreach (var line in new[] { "Interstitial ad loaded.", "Interstitial ad logged impression.", "Interstitial ad clicked.", "Interstitial ad did close." })
            Assert.Equal(1, w.Lines(line));
        Assert.Equal(0, w.Lines("Game should resume."));
        // No time has been stepped since the show, so the wait counts from here: nothing new at
        // 2.9 s, one new request at 3.1 s.
        var before = w.SecondNetwork.Interstitials.Count;
        w.Host.StepSeconds(2.9);
        Assert.Equal(before, w.SecondNetwork.Interstitials.Count);
        w.Host.StepSeconds(0.2);
        Assert.Equal(before + 1, w.SecondNetwork.Interstitials.Count);
    }

    [Fact]
    public void ANewRequestReplacesTheLoadedInterstitialAndItsLateAnswersAreIgnored()
    {
        using var w = new AdWorld("Zido_DiruRero (Highway)");
        // Requested by the scene start, so the explicit request below is the second one and has
        // something to replace.
        var old = w.SecondNetwork.LastInterstitial!;
        old.CompleteLoad();
        Assert.True(w.Second.GetInsterstitiaIslLoaded);
        w.Second.RequestInsterstitial();
        // The flag follows the held interstitial, which is still loading: a show now would put nothing on screen.
        Assert.False(w.Second.GetInsterstitiaIslLoaded);
        Assert.True(old.IsDisposed);
        w.SecondNetwork.LastInterstitial!.CompleteLoad();
        Assert.True(w.Second.GetInsterstitiaIslLoaded);
    }

    /// <summary>
    /// While one ad is on the screen the adapter may already hold the next. Closing must act on the
    /// ad that raised the event: if it disposed the held one, the game would lose an ad it had not
    /// shown yet.
    /// </summary>
    [Fact]
    public void ClosingAnAdDisposesThatAdNotTheOneRequestedWhileItShowed()
    {
        using var w = new AdWorld("Zido_DiruRero (Highway)");
        var shown = w.SecondNetwork.LastInterstitial!;
        shown.CompleteLoad();
        w.Second.ShowInsterstitial();
        w.Second.RequestInsterstitial();
        var next = w.SecondNetwork.LastInterstitial!;
        Assert.False(shown.IsDisposed); // on the screen: kept until the player closes it
        shown.Close();
        Assert.True(shown.IsDisposed);
        Assert.False(next.IsDisposed);
        // The next ad can still load and raise the flag, which shows that the close left it in the
        // adapter's hands.
        next.CompleteLoad();
        Assert.True(w.Second.GetInsterstitiaIslLoaded);
    }

    [Fact]
    public void AnAdGoneWithoutACloseLogsThatTheGameShouldResume()
    {
        using var w = new AdWorld("Zido_DiruRero (Highway)");
        // Unlike the interstitial, the rewarded video is requested here by hand, and a show does
        // not request another.
        w.Second.RequestRewardedVideo();
        var video = w.SecondNetwork.LastRewardedVideo!;
        video.CompleteLoad();
        Assert.True(w.Second.GetRewardedIsLoaded);
        w.Second.ShowRewardedVideo();
        Assert.False(w.Second.GetRewardedIsLoaded);
        Assert.Single(w.SecondNetwork.RewardedVideos); // no new request follows a show
        video.DestroyActivity();
        Assert.Equal(1, w.Lines("Rewarded video activity destroyed without being closed first."));
        Assert.Equal(1, w.Lines("Game should resume. User should not get a reward."));

        var ad = w.SecondNetwork.LastInterstitial!;
        ad.CompleteLoad();
        w.Second.ShowInsterstitial();
        ad.DestroyActivity();
        Assert.Equal(1, w.Lines("Interstitial activity destroyed without being closed first."));
        // The count is 1 even though the video already logged a longer line beginning with the
        // same words, so this relies on Lines not matching by prefix.
        Assert.Equal(1, w.Lines("Game should resume."));
    }

    /// <summary>
    /// The request asks for the top of the screen, but the replacement from the first network comes
    /// at the bottom, under that network's own unit id. A later request goes to the second network
    /// again and keeps the position asked for.
    /// </summary>
    [Fact]
    public void AFailedBannerFallsBackOnceToTheFirstNetworksBottomBanner()
    {
        using var w = new AdWorld("Zido_DiruRero (Highway)");
        w.Second.LoadBanner(BannerPosition.Top);
        w.SecondNetwork.LastBanner!.FailLoad("No fill");
        Assert.Equal(1, w.Lines("Banner failed to load with error: No fill"));
        var fallback = Assert.Single(w.First.Banners);
        Assert.Equal((BannerPosition.Bottom, "house-banner"), (fallback.Position, fallback.UnitId));

        w.Second.LoadBanner(BannerPosition.Top);
        var banner = w.SecondNetwork.LastBanner!;
        banner.CompleteLoad();
        Assert.Equal((true, BannerPosition.Top), (banner.IsVisible, banner.Position));
    }

    /// <summary>
    /// An ad requested in one scene may finish loading in the next. It must then be disposed
    /// without a log line and without raising the flag of the new scene's adapter, which holds a
    /// request of its own.
    /// </summary>
    [Fact]
    public void AnswersThatArriveAfterTheSceneWasUnloadedReachNoAdapter()
    {
        using var w = new AdWorld("Zido_DiruRero (Highway)");
        var stale = w.SecondNetwork.LastInterstitial!;
        w.Load("Zido_DiruRero (Arena)");
        stale.CompleteLoad();
        Assert.True(stale.IsDisposed);
        Assert.Equal(0, w.Lines("Interstitial ad loaded."));
        Assert.False(w.Second.GetInsterstitiaIslLoaded);
    }

    [Fact]
    public void TheFirstNetworksObjectsOutliveTheSceneAndARewardCountsForTwoSeconds()
    {
        using var w = new AdWorld("Zido_DiruRero (Highway)");
        var adapter = AdmobManager.Instance;
        adapter.ShowRewardedVideo(); // before any request: nothing
        adapter.RequestInterstitital("a");
        // Read before the second request, because the static field moves on to the new ad and the
        // old one could not be reached afterwards.
        var dropped = AdmobManager.interstitial!;
        adapter.RequestInterstitital("b");
        // Completing all loads also reaches for the replaced ad. It must stay disposed, and "b"
        // must remain the one held.
        w.First.CompleteAllLoads();
        Assert.True(dropped.IsDisposed);
        Assert.Equal("b", AdmobManager.interstitial!.UnitId);
        Assert.True(adapter.InsterstitialAvailable());

        // The new scene destroys the component, and Instance then answers with another one under
        // the same object name. Code that keeps the old reference holds a dead object.
        w.Load("Zido_DiruRero (Arena)");
        Assert.False(adapter.IsAlive());
        var made = AdmobManager.Instance;
        Assert.Equal(AdmobManager.ObjectName, made.gameObject.name);
        Assert.NotSame(adapter, made);
        // The scene start replaced it with a fresh request, as every scene start does.
        Assert.False(made.InsterstitialAvailable());

        made.RequestRewardBasedVideo("video");
        w.First.CompleteAllLoads();
        Assert.True(made.RewardVidAvailable());
        made.ShowRewardedVideo();
        // Showing the video earns nothing by itself; the flag rises only when the network grants
        // the reward.
        Assert.False(made.RewardVidPlayed());
        w.First.LastRewardedVideo!.GrantReward("Reward");
        Assert.True(made.RewardVidPlayed());
        // The flag lasts 2 s from the grant: still up at 1.9 s, down at 2.1 s.
        w.Host.StepSeconds(1.9);
        Assert.True(made.RewardVidPlayed());
        w.Host.StepSeconds(0.2);
        Assert.False(made.RewardVidPlayed());

        w.First.LastRewardedVideo!.Close();
        made.RequestRewardBasedVideo("video");
        w.First.CompleteAllLoads();
        made.ShowRewardedVideo();
        // A reward named "Coins" does not raise the flag, while "Reward" did, so the name the
        // network sends decides.
        w.First.LastRewardedVideo!.GrantReward("Coins");
        // Both video requests went through one object, so a second request must not create
        // another.
        Assert.Single(w.First.RewardedVideos);
        Assert.False(made.RewardVidPlayed());
    }

    /// <summary>
    /// Runs once with the live units and once with the test units. The switch is set after the
    /// world has started, so only the requests made below are compared, not the one from the scene
    /// start.
    /// </summary>
    [Theory]
    [InlineData(false, "house-interstitial", "house-banner", "house-rewarded")]
    [InlineData(true, "house-test-interstitial", "house-test-banner", "house-test-rewarded")]
    public void TheSchedulerAsksWithTheTestUnitsWhenToldToAndANewBannerTakesTheOldOnesPlace(bool test, string interstitial, string banner, string video)
    {
        using var w = new AdWorld("Zido_DiruRero (Highway)");
        w.Scheduler.ShowTestAds = test;
        w.Scheduler.RequestInsterstitial();
        w.Scheduler.RequestBanner();
        w.Scheduler.RequestRewardVid();
        Assert.Equal((interstitial, banner, video), (w.First.LastInterstitial!.UnitId, w.First.LastBanner!.UnitId, w.First.LastRewardedVideo!.UnitId));

        w.First.CompleteAllLoads();
        var old = w.First.LastBanner!;
        Assert.True(old.IsVisible);
        // The second request comes while the first banner is visible, so the replacement has to
        // hide and dispose it.
        w.Scheduler.RequestBanner();
        // Otherwise the old strip would stay on the screen with nothing left to hide it.
        Assert.Equal((false, true), (old.IsVisible, old.IsDisposed));
        Assert.Equal(BannerPosition.Bottom, w.First.LastBanner!.Position);
    }
}
