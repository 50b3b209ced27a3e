using Dravimo.Engine;
using Dravimo.Game.Ads;

namespace Dravimo.Desktop.Ads;

/// <summary>
/// Stand-in for the remote configuration while its client is not wired into this build: with the environment
/// variable DRAVIMO_HOUSE_ADS_PREVIEW=1 the run starts with the values of a successful fetch: ads on, the
/// start-up interstitial from either network, an interstitial every second counted match end, the bundled
/// cross-promotion picture, and no loading overlay (with it a restart replaces the scene before the overlay's
/// 2 s are over, so the restart button would never show an ad). "banner" also asks for a bottom banner in every scene, and "rewarded" asks
/// for a rewarded video in every scene and shows it once loaded (no scene control does either yet). Without the
/// variable the switches stay off, as in a run whose fetch never succeeded.
/// </summary>
internal sealed class HouseAdsPreview : EngineSystem
{
    public const string Variable = "DRAVIMO_HOUSE_ADS_PREVIEW";

    private readonly string mode;
    private CrossPromotionInit? filled;
    private TestAdShow? served;
    private bool applied;
    private bool videoShown;

    private HouseAdsPreview(string mode) => this.mode = mode;

    public static void ApplyIfAsked(EngineHost host)
    {
        var mode = Environment.GetEnvironmentVariable(Variable);
        if (mode is not ("1" or "banner" or "rewarded"))
            return;
        host.Logger.Info($"{Variable}={mode}: house ads switched on without the remote configuration (preview).");
        host.AddSystem(new HouseAdsPreview(mode));
    }

    // Applied when the first scene starts: the engine resets the ad switches when the host boots.
    public override void EndOfFrame()
    {
        if (!applied)
        {
            applied = true;
            TestAdShow.AdsEnabled = true;
            TestAdShow.AdCountToShow = 2;
            TestAdShow.EnableLoadingAd = false;
            TestAdShow.showFbFirst = false;
            TestAdShow.AdsAtStartUp = true;
            TestAdShow.AdMobAdsAtStartUp = true;
            TestAdShow.FbAdsAtStartUp = true;
        }
        ServeScene();
        if (CrossPromotionInit.instance is not { } promotion || promotion == filled)
            return;
        filled = promotion;
        promotion.IsCrossPromotionEnabled = true;
        promotion.ImageURL = new Uri(Path.Combine(AppContext.BaseDirectory, "content", "cross-promotion.png")).AbsoluteUri;
        promotion._CrossPromotionURL = "https://example.com/dravimo";
    }

    private void ServeScene()
    {
        if (TestAdShow.instance is not { } scheduler)
            return;
        if (scheduler != served)
        {
            served = scheduler;
            videoShown = false;
            if (mode == "banner")
                scheduler.RequestBanner();
            else if (mode == "rewarded")
                scheduler.RequestRewardVid();
        }
        if (mode == "rewarded" && !videoShown && !TestAdShow.AdOnScreen && AdmobManager.Instance.RewardVidAvailable())
        {
            videoShown = true;
            scheduler.ShowRewardedVid();
        }
    }
}
