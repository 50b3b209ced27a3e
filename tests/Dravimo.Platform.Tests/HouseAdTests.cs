/*
 * Runs the built-in ad service on simulated time, and checks the picture loader on local files.
 * Ads are created from one of two networks, loaded, and answered only when AdvanceSuspended moves
 * the clock past the latency; full-window ads then hold the shared Screen until their countdown
 * lets them close. Both networks of a service share that screen and clock, so advancing time for
 * one ad also counts down another. The settings test covers reading the service's options from a
 * file.
 */
using Dravimo.Engine.UI;
using Dravimo.Platform.Ads;
using Dravimo.Platform.Web;

namespace Dravimo.Platform.Tests;

public sealed class HouseAdTests
{
    /// <summary>
    /// Both networks get the same values, and a fill rate of 1 makes loads succeed unless a test
    /// asks otherwise. The fixed seed repeats the same fill decisions on each run.
    /// </summary>
    private static HouseAdService Service(double latency = 1, double fill = 1, double close = 3, double video = 6)
        => new(new HouseAdSettings
        {
            First = new HouseNetworkSettings { LoadLatencySeconds = latency, FillRate = fill },
            Second = new HouseNetworkSettings { LoadLatencySeconds = latency, FillRate = fill },
            InterstitialCloseAfterSeconds = close,
            RewardedVideoSeconds = video,
        }, seed: 7);

    [Fact]
    public void ALoadIsAnsweredAfterTheLatencyAndTheFillRateDecidesHowOften()
    {
        var ads = Service(latency: 1.5, fill: 0.5);
        var (filled, failed) = (0, 0);
        var errors = new HashSet<string>();
        for (var i = 0; i < 200; i++)
        {
            var ad = ads.First.CreateInterstitial("unit");
            ad.Loaded += () => filled++;
            ad.FailedToLoad += e => { failed++; errors.Add(e); };
            ad.Load();
        }
        // 1.49 seconds is just short of the 1.5 second latency; the next step brings the total to
        // 1.51 and answers the loads.
        ads.AdvanceSuspended(1.49);
        Assert.Equal((0, 0), (filled, failed));
        ads.AdvanceSuspended(0.02);
        Assert.Equal(200, filled + failed);
        // Half of 200 loads is 100, and a margin of 30 is over four standard deviations (about 7
        // each), so the range holds without depending on the exact random sequence.
        Assert.InRange(filled, 70, 130);
        Assert.Equal(["No fill"], errors);

        var never = Service(fill: 0).Second.CreateInterstitial("unit");
        never.Load();
        Assert.False(never.IsLoaded);
    }

    [Fact]
    public void AnInterstitialHoldsTheScreenUntilItsCountdownEndedAndThePlayerClosesIt()
    {
        var ads = Service(close: 3);
        var events = new List<string>();
        var ad = ads.First.CreateInterstitial("unit");
        ad.ImpressionLogged += () => events.Add("impression");
        ad.Closed += () => events.Add("closed");
        ad.ActivityDestroyed += () => events.Add("destroyed");
        ad.Show();
        Assert.False(ads.HoldsFrameLoop); // not loaded: nothing shows
        ad.Load();
        ads.AdvanceSuspended(1);
        ad.Show();
        Assert.True(ads.HoldsFrameLoop);
        // Showing uses up the loaded ad; another Show would need another Load.
        Assert.False(ad.IsLoaded);

        var other = ads.Second.CreateInterstitial("other");
        other.Load();
        // This second loads the other ad and also runs down the countdown of the one on screen,
        // from 3 to 2.
        ads.AdvanceSuspended(1);
        other.Show(); // one full-window ad at a time: the other stays loaded
        Assert.Equal((true, false), (other.IsLoaded, other.IsShowing));

        ads.AdvanceSuspended(1.9);
        Assert.False(ads.Screen.Close());
        // 1 + 1.9 seconds have passed of 3, which leaves 0.1; the comparison uses three decimals
        // because the sum is in floating point.
        Assert.Equal(0.1, ads.Screen.SecondsUntilClose, 3);
        ads.AdvanceSuspended(0.1);
        Assert.True(ads.Screen.Close());
        Assert.False(ads.HoldsFrameLoop);
        // The impression is logged on showing, and Closed comes before ActivityDestroyed.
        Assert.Equal(["impression", "closed", "destroyed"], events);
    }

    [Fact]
    public void ARewardedVideoGrantsItsRewardWhenItsCountdownEndsAndNotWhenCutShort()
    {
        var ads = Service(video: 6);
        var video = ads.First.CreateRewardedVideo("video");
        var rewards = new List<AdReward>();
        video.Rewarded += rewards.Add;
        video.Load();
        ads.AdvanceSuspended(1);
        video.Show();
        ads.AdvanceSuspended(5.9);
        // At 5.9 of 6 seconds there is no reward yet, and the window cannot be closed either.
        Assert.Empty(rewards);
        Assert.False(ads.Screen.Close());
        // The total is now 6.1 seconds, so the reward arrives from the countdown itself, before
        // the player closes the window.
        ads.AdvanceSuspended(0.2);
        Assert.Equal([new AdReward("Reward", 1)], rewards);
        ads.AdvanceSuspended(3);
        Assert.True(ads.Screen.Close());
        // Neither the extra time nor the closing may grant the reward a second time.
        Assert.Single(rewards);
    }

    [Fact]
    public void TheFirstNetworksBannerGoesOnScreenWhenLoadedTheSecondsWhenShown()
    {
        var ads = Service();
        var first = ads.First.CreateBanner("b1", BannerPosition.Bottom);
        var second = ads.Second.CreateBanner("b2", BannerPosition.Top);
        first.Load();
        second.Load();
        ads.AdvanceSuspended(1);
        // Both banners are loaded, but the second network's waits for an explicit Show.
        Assert.Equal((true, false), (first.IsVisible, second.IsVisible));
        second.Show(BannerPosition.Top);
        Assert.Equal([first, second], ads.Screen.Banners.Cast<IBannerAd>());
        // Disposing a banner also takes it off the screen.
        first.Dispose();
        Assert.Equal([second], ads.Screen.Banners.Cast<IBannerAd>());
    }

    [Fact]
    public void ADisposedAdIsNeverAnswered()
    {
        var ads = Service();
        var ad = ads.First.CreateInterstitial("unit");
        var answers = 0;
        ad.Loaded += () => answers++;
        ad.FailedToLoad += _ => answers++;
        ad.Load();
        // The ad is disposed while its load is still waiting, and the 5 seconds that follow are
        // well past the 1 second latency.
        ad.Dispose();
        ads.AdvanceSuspended(5);
        Assert.Equal(0, answers);
        Assert.Equal(0, ads.First.PendingLoads);
    }

    // A settings file that is missing, broken or out of range gives the defaults; only the last two say why.
    [Theory]
    [InlineData(null, false)]
    [InlineData("{ \"first\": { \"fillRate\": 0.25 } }", false)]
    [InlineData("{ not json", true)]
    [InlineData("{ \"second\": { \"fillRate\": 1.5 } }", true)]
    [InlineData("{ \"first\": { \"loadLatencySeconds\": -1 } }", true)]
    public void TheSettingsFileIsReadWithDefaultsForWhatIsMissingOrWrong(string? text, bool problem)
    {
        var dir = Directory.CreateTempSubdirectory("house-ads");
        var path = Path.Combine(dir.FullName, HouseAdSettings.FileName);
        // A null text leaves the file unwritten, which is the case of missing settings.
        if (text is not null)
            File.WriteAllText(path, text);
        var settings = HouseAdSettings.Load(path, out var why);
        Assert.Equal(problem, why is not null);
        // Only the row with 0.25 sets the first network's rate. In the others the result must
        // equal the default, including the row whose error lies in the second network.
        Assert.Equal(text?.Contains("0.25") == true ? 0.25 : new HouseAdSettings().First.FillRate, settings.First.FillRate);
        Assert.NotEmpty(settings.Creatives);
        dir.Delete(true);
    }

    [Fact]
    public async Task PicturesAreFetchedOnlyFromWebAndFileAddressesWithinTheSizeCap()
    {
        var dir = Directory.CreateTempSubdirectory("pictures");
        var small = Path.Combine(dir.FullName, "small.png");
        var big = Path.Combine(dir.FullName, "big.png");
        var junk = Path.Combine(dir.FullName, "junk.png");
        File.WriteAllBytes(small, [1, 2, 3, 4]);
        File.WriteAllBytes(big, new byte[2048]);
        File.WriteAllBytes(junk, [9, 9]);
        using var loader = new HttpTextureLoader(static bytes => bytes.Length == 4 ? new SpriteImage(1, 1, bytes) : null, maxBytes: 1024);

        Assert.True((await loader.DownloadAsync(new Uri(small).AbsoluteUri)).Succeeded);
        Assert.Contains("larger than 1 KB", (await loader.DownloadAsync(new Uri(big).AbsoluteUri)).Error);
        Assert.Contains("not a PNG or JPEG", (await loader.DownloadAsync(new Uri(junk).AbsoluteUri)).Error);
        Assert.Contains("failed", (await loader.DownloadAsync(new Uri(Path.Combine(dir.FullName, "none.png")).AbsoluteUri)).Error);
        // Empty, relative and other-scheme addresses come back as an Error in the result, not as
        // an exception.
        foreach (var address in new[] { "", "picture.png", "ftp://example.com/a.png", "javascript:alert(1)" })
            Assert.Contains("is not an http, https or file address", (await loader.DownloadAsync(address)).Error);
        dir.Delete(true);
    }
}
