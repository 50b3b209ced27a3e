using Dravimo.Engine;
using Dravimo.Platform;
using Dravimo.Platform.Ads;

namespace Dravimo.Game.Ads;

/// <summary>
/// The thin adapter to the first ad network: one banner, one interstitial and the rewarded video, requested and
/// shown on the ad scheduler's word. The ad objects live in static fields and outlast scene loads; the component
/// is remade on demand after a scene change. It decides nothing on its own and logs nothing: a load the network
/// cannot fill only shows as an ad that is not loaded.
/// </summary>
public sealed class AdmobManager : Behaviour
{
    /// <summary>The reward type configured for the rewarded unit on the network's side.</summary>
    public const string RewardType = "Reward";

    public const string ObjectName = "Admob_Manager";

    private static readonly SingleInstance<AdmobManager> registered = new();

    public static IBannerAd? bannerView;
    public static IInterstitialAd? interstitial;
    public static IRewardedVideoAd? rewardBasedVideo;

    private static bool rewardHandlerAttached;

    /// <summary>The type text of the last reward the network granted; emptied 2 s after it was consumed.</summary>
    public string? admobObjectString;

    /// <summary>The live adapter; a scene without one gets a new "Admob_Manager" object carrying it.</summary>
    public static AdmobManager Instance
    {
        get
        {
            if (registered.Live is { } live)
                return live;
            var made = new GameObject(ObjectName).AddComponent<AdmobManager>();
            registered.Set(made);
            return made;
        }
    }

    private static IAdNetwork? Network => PlatformServices.Current?.FirstAdNetwork;

    /// <summary>True while this network's interstitial or rewarded video covers the window.</summary>
    public static bool IsShowingFullScreen => interstitial?.IsShowing == true || rewardBasedVideo?.IsShowing == true;

    [EngineReset]
    private static void ResetRun()
    {
        bannerView = null;
        interstitial = null;
        rewardBasedVideo = null;
        rewardHandlerAttached = false;
    }

    protected override void Awake() => registered.Set(this);

    public void Initialize() => Network?.Initialize(static () => { });

    public void RequestBanner(string BannerAdUnitID, BannerPosition adpos)
    {
        if (Network is not { } network)
            return;
        Drop(bannerView);
        bannerView = network.CreateBanner(BannerAdUnitID, adpos);
        AdsRecorder.Current?.Watch(bannerView, network.Name, AdKind.Banner);
        bannerView.Load();
    }

    public void RequestInterstitital(string InterstitialUnitID)
    {
        if (Network is not { } network)
            return;
        Drop(interstitial);
        interstitial = network.CreateInterstitial(InterstitialUnitID);
        AdsRecorder.Current?.Watch(interstitial, network.Name, AdKind.Interstitial);
        interstitial.Load();
    }

    public void RequestRewardBasedVideo(string AdUnitID)
    {
        if (Network is not { } network)
            return;
        // The network keeps one rewarded-video object for the run; it is made again only for another unit or
        // after it was released.
        if (rewardBasedVideo is null || rewardBasedVideo.IsDisposed || rewardBasedVideo.UnitId != AdUnitID)
        {
            Drop(rewardBasedVideo);
            rewardBasedVideo = network.CreateRewardedVideo(AdUnitID);
            rewardHandlerAttached = false;
            AdsRecorder.Current?.Watch(rewardBasedVideo, network.Name, AdKind.RewardedVideo);
        }
        else if (!rewardBasedVideo.IsShowing)
        {
            AdsRecorder.Current?.NoteRequest(network.Name, AdKind.RewardedVideo);
        }
        else
        {
            return; // on screen: the next request after it closes loads it again
        }
        rewardBasedVideo.Load();
    }

    public bool InsterstitialAvailable() => interstitial?.IsLoaded == true;

    public bool RewardVidAvailable() => rewardBasedVideo?.IsLoaded == true;

    public void ShowInterstitial()
    {
        if (interstitial is { IsLoaded: true } ad)
            AdsRecorder.Show(ad, Network?.Name, AdKind.Interstitial);
    }

    public void ShowRewardedVideo()
    {
        if (rewardBasedVideo is not { IsLoaded: true } video)
            return;
        AdsRecorder.Show(video, Network?.Name, AdKind.RewardedVideo);
        // One subscription serves every show: subscribing after each show would run the handler once per show.
        if (!rewardHandlerAttached)
        {
            video.Rewarded += HandleRewardBasedVideoRewarded;
            rewardHandlerAttached = true;
        }
    }

    // Static so that a reward granted after a scene change reaches the adapter of the new scene.
    private static void HandleRewardBasedVideoRewarded(AdReward args)
    {
        if (registered.Live is { } live)
            live.admobObjectString = args.Type;
    }

    public bool RewardVidPlayed()
    {
        if (admobObjectString != RewardType)
            return false;
        StartCoroutine(Clearme());
        return true;
    }

    private System.Collections.IEnumerator Clearme()
    {
        yield return new WaitForSeconds(2f);
        admobObjectString = "";
    }

    public void ShowBanner() => bannerView?.Show();

    public void HideBanner() => bannerView?.Hide();

    public void DestroyBanner()
    {
        bannerView?.Dispose();
        bannerView = null;
    }

    public void DestroyInterstitial()
    {
        interstitial?.Dispose();
        interstitial = null;
    }

    public void CleanAds()
    {
        DestroyBanner();
        DestroyInterstitial();
    }

    /// <summary>
    /// Releases an ad that a new request replaces, so the network stops answering for it; one that is on screen
    /// stays until the player closes it.
    /// </summary>
    internal static void Drop(IAd? replaced)
    {
        if (replaced is null || replaced is IFullScreenAd { IsShowing: true })
            return;
        if (replaced is IBannerAd banner)
            banner.Hide();
        replaced.Dispose();
    }
}
