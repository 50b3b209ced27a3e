using System.Collections;
using Dravimo.Engine;
using Dravimo.Platform;
using Dravimo.Platform.Ads;

namespace Dravimo.Game.Ads;

/// <summary>
/// The adapter to the second ad network: one interstitial, one banner view and one rewarded video, with a log
/// line for every network event. A show asked for without a loaded interstitial goes back to the scheduler, and
/// 3 s after it showed one it has the scheduler ask both networks for fresh interstitials.
/// </summary>
public sealed class FacebookAdsManager : Behaviour
{
    private static readonly SingleInstance<FacebookAdsManager> registered = new();

    public string InsterstitialPlacement = "house-interstitial";
    public string BannerPlacement = "house-banner";
    public string RewardedPlacement = "house-rewarded";

    private bool didClose;
    private IInterstitialAd? interstitialAd;
    private bool InsterstitialIsLoaded;
    private IBannerAd? adView;
    private IRewardedVideoAd? rewardedVideoAd;
    private bool RewardedIsLoaded;

    /// <summary>The scene's adapter (the first one created there).</summary>
    public static FacebookAdsManager? instance
    {
        get => registered.Live;
        private set => registered.Set(value);
    }

    public bool GetInsterstitiaIslLoaded => InsterstitialIsLoaded;

    public bool GetRewardedIsLoaded => RewardedIsLoaded;

    /// <summary>True while this adapter's interstitial or rewarded video covers the window.</summary>
    public bool IsShowingFullScreen => interstitialAd?.IsShowing == true || rewardedVideoAd?.IsShowing == true;

    private IAdNetwork? Network => PlatformServices.Current?.SecondAdNetwork;

    protected override void Awake() => registered.Claim(this);

    protected override void OnDestroy()
    {
        // Disposed ads raise nothing more, so no answer reaches a component whose scene is gone.
        interstitialAd?.Dispose();
        rewardedVideoAd?.Dispose();
    }

    public void RequestInsterstitial()
    {
        if (Network is not { } network)
            return;
        // The replaced interstitial is released so that a late answer for it cannot mark the new one loaded,
        // and the flag follows the interstitial now held: showing it must put an ad on the screen.
        AdmobManager.Drop(interstitialAd);
        InsterstitialIsLoaded = false;
        var ad = network.CreateInterstitial(InsterstitialPlacement);
        interstitialAd = ad;
        AdsRecorder.Current?.Watch(ad, network.Name, AdKind.Interstitial);
        ad.Loaded += () =>
        {
            Log.Info("Interstitial ad loaded.");
            if (ad == interstitialAd)
                InsterstitialIsLoaded = true;
            didClose = false;
        };
        ad.FailedToLoad += error => Log.Info("Interstitial ad failed to load with error: " + error);
        ad.ImpressionLogged += () => Log.Info("Interstitial ad logged impression.");
        ad.Clicked += () => Log.Info("Interstitial ad clicked.");
        ad.Closed += () =>
        {
            Log.Info("Interstitial ad did close.");
            didClose = true;
            // The ad that closed, not whatever was requested since it went on screen.
            ad.Dispose();
        };
        ad.ActivityDestroyed += () =>
        {
            if (didClose)
                return;
            Log.Info("Interstitial activity destroyed without being closed first.");
            Log.Info("Game should resume.");
        };
        ad.Load();
    }

    public void ShowInsterstitial()
    {
        if (!InsterstitialIsLoaded || interstitialAd is null)
        {
            TestAdShow.instance?.ShowInsterstitial();
            return;
        }
        AdsRecorder.Show(interstitialAd, Network?.Name, AdKind.Interstitial);
        InsterstitialIsLoaded = false;
        StartCoroutine(requestDelay());
    }

    private IEnumerator requestDelay()
    {
        yield return new WaitForSeconds(3f);
        TestAdShow.instance?.RequestInsterstitial();
    }

    public void LoadBanner(BannerPosition position)
    {
        if (Network is not { } network)
            return;
        adView?.Dispose();
        var banner = network.CreateBanner(BannerPlacement, position, BannerSize.StandardHeight);
        adView = banner;
        AdsRecorder.Current?.Watch(banner, network.Name, AdKind.Banner);
        banner.Loaded += () => banner.Show(position);
        banner.FailedToLoad += error =>
        {
            Log.Info("Banner failed to load with error: " + error);
            TestAdShow.instance?.RequestBanner();
        };
        banner.ImpressionLogged += () => Log.Info("Banner logged impression.");
        banner.Load();
    }

    public void RequestRewardedVideo()
    {
        if (Network is not { } network)
            return;
        AdmobManager.Drop(rewardedVideoAd);
        RewardedIsLoaded = false;
        var video = network.CreateRewardedVideo(RewardedPlacement);
        rewardedVideoAd = video;
        AdsRecorder.Current?.Watch(video, network.Name, AdKind.RewardedVideo);
        video.Loaded += () =>
        {
            Log.Info("RewardedVideo ad loaded.");
            if (video == rewardedVideoAd)
                RewardedIsLoaded = true;
            didClose = false;
        };
        video.FailedToLoad += error => Log.Info("RewardedVideo ad failed to load with error: " + error);
        video.ImpressionLogged += () => Log.Info("RewardedVideo ad logged impression.");
        video.Clicked += () => Log.Info("RewardedVideo ad clicked.");
        video.Closed += () =>
        {
            Log.Info("Rewarded video ad did close.");
            didClose = true;
            video.Dispose();
        };
        video.ActivityDestroyed += () =>
        {
            if (didClose)
                return;
            Log.Info("Rewarded video activity destroyed without being closed first.");
            Log.Info("Game should resume. User should not get a reward.");
        };
        video.Load();
    }

    public void ShowRewardedVideo()
    {
        if (!RewardedIsLoaded || rewardedVideoAd is null)
            return;
        AdsRecorder.Show(rewardedVideoAd, Network?.Name, AdKind.RewardedVideo);
        RewardedIsLoaded = false;
    }
}
