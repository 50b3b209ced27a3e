/*
 * Pins down how the fake ad networks answer, so that other tests can script them. A load or an
 * initialisation stays open until the test completes or fails it, and events are raised only then.
 * Tests call the ad as the game would, then use the fake object behind it to answer, close or
 * grant a reward. The two networks differ in when a loaded banner becomes visible.
 */
using Dravimo.Platform.Ads;
using Dravimo.Platform.Fakes;

namespace Dravimo.Platform.Tests;

public sealed class AdNetworkTests
{
    [Fact]
    public void AnInterstitialLoadsWhenTheTestAnswersShowsOnceAndReportsItsClose()
    {
        var network = new FakeAdNetwork();
        var events = new List<string>();
        var ad = network.CreateInterstitial("unit-1");
        ad.Loaded += () => events.Add("loaded");
        ad.Closed += () => events.Add("closed");
        ad.ActivityDestroyed += () => events.Add("destroyed");

        // Showing before anything is loaded does nothing except add to ShowCalls.
        ad.Show();
        ad.Load();
        Assert.False(ad.IsLoaded);
        Assert.Empty(events);
        network.CompleteAllLoads();
        Assert.True(ad.IsLoaded);

        ad.Show();
        ad.Show();
        var fake = network.LastInterstitial!;
        // Show was called three times: before the load, after it, and once more. Only the second
        // displayed the ad, because showing uses up the load, which gives (3, 1).
        Assert.Equal((3, 1), (fake.ShowCalls, fake.Shows));
        Assert.False(ad.IsLoaded);
        Assert.True(ad.IsShowing);
        fake.Close();
        fake.DestroyActivity();
        Assert.Equal(["loaded", "closed", "destroyed"], events);
        Assert.Equal([fake], network.Shown);
    }

    [Fact]
    public void AnswersToADisposedAdAreDroppedAndAnAnswerWithoutALoadIsAScriptError()
    {
        var network = new FakeAdNetwork();
        var ad = network.CreateInterstitial("unit-1");
        var fake = network.LastInterstitial!;
        // An answer with no open request throws, so a mistake in a test's script is noticed at
        // once.
        Assert.Throws<InvalidOperationException>(fake.CompleteLoad);

        var answers = 0;
        ad.Loaded += () => answers++;
        ad.FailedToLoad += _ => answers++;
        ad.Load();
        ad.Dispose();
        // The load was requested before the disposal, so these late answers are dropped quietly
        // instead of throwing, and neither handler runs.
        fake.CompleteLoad();
        fake.FailLoad("late");
        ad.Show();
        Assert.Equal(0, answers);
        Assert.Equal(0, fake.Shows);
        Assert.False(ad.IsLoaded);
    }

    [Fact]
    public void ARewardedVideoGrantsItsRewardWhileItShows()
    {
        var network = new FakeAdNetwork();
        var video = network.CreateRewardedVideo("video-1");
        AdReward? granted = null;
        video.Rewarded += r => granted = r;
        var fake = network.LastRewardedVideo!;
        // A reward can be granted only while the video shows; here it has not even been loaded.
        Assert.Throws<InvalidOperationException>(() => fake.GrantReward());
        video.Load();
        fake.CompleteLoad();
        video.Show();
        fake.GrantReward("Reward", 5);
        Assert.Equal(new AdReward("Reward", 5), granted);
    }

    [Fact]
    public void TheFirstNetworksBannerShowsWhenLoadedTheSecondsWaitsForShow()
    {
        var fakes = new FakePlatform();
        var first = fakes.FirstAdNetwork.CreateBanner("banner-1", BannerPosition.Bottom);
        var second = fakes.SecondAdNetwork.CreateBanner("banner-2", BannerPosition.Custom, 50);
        // This early call is not remembered: even after a successful load the second network's
        // banner stays hidden until Show is called again.
        second.Show(BannerPosition.Top);
        Assert.False(second.IsVisible);
        first.Load();
        second.Load();
        fakes.FirstAdNetwork.CompleteAllLoads();
        fakes.SecondAdNetwork.FailAllLoads("no fill");
        // The first network's banner is visible although Show was never called on it; its load
        // alone is enough.
        Assert.True(first.IsVisible);
        Assert.False(second.IsVisible);

        // A failed load does not end the banner's use, so the same object can ask again.
        second.Load();
        fakes.SecondAdNetwork.CompleteAllLoads();
        Assert.False(second.IsVisible);
        second.Show(BannerPosition.Top);
        Assert.Equal((true, BannerPosition.Top), (second.IsVisible, second.Position));
        second.Hide();
        Assert.False(second.IsVisible);
    }

    [Fact]
    public void InitialisingRunsEachReadyCallbackOnceWhenTheNetworkIsReady()
    {
        var network = new FakeAdNetwork();
        var ready = 0;
        network.Initialize(() => ready++);
        network.Initialize(() => ready++);
        network.Initialize();
        // The call without a callback is counted too, and no callback runs before the network is
        // ready.
        Assert.Equal((3, 0), (network.InitializeCalls, ready));
        network.CompleteInitialize();
        // The second completion must not run the callbacks again, so ready stays at 2.
        network.CompleteInitialize();
        Assert.Equal(2, ready);
        Assert.True(network.IsInitialized);
    }
}
