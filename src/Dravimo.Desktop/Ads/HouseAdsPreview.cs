using Dravimo.Engine;
using Dravimo.Game.Ads;

namespace Dravimo.Desktop.Ads;

/// <summary>
/// Stand-in for the remote configuration while its client is not wired into this build: with the environment
/// variable DRAVIMO_HOUSE_ADS_PREVIEW=1 the run starts with the values of a successful fetch (ads on, start-up
/// interstitial from either network, the loading overlay, an interstitial every second counted match end, the
/// bundled cross-promotion picture). Without it the switches stay off, as in a run whose fetch never succeeded.
/// </summary>
internal sealed class HouseAdsPreview : EngineSystem
{
    public const string Variable = "DRAVIMO_HOUSE_ADS_PREVIEW";

    private CrossPromotionInit? filled;
    private bool applied;

    public static void ApplyIfAsked(EngineHost host)
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1")
            return;
        host.Logger.Info($"{Variable}=1: house ads switched on without the remote configuration (preview).");
        host.AddSystem(new HouseAdsPreview());
    }

    // Applied when the first scene starts: the engine resets the ad switches when the host boots.
    public override void EndOfFrame()
    {
        if (!applied)
        {
            applied = true;
            TestAdShow.AdsEnabled = true;
            TestAdShow.AdCountToShow = 2;
            TestAdShow.EnableLoadingAd = true;
            TestAdShow.showFbFirst = false;
            TestAdShow.AdsAtStartUp = true;
            TestAdShow.AdMobAdsAtStartUp = true;
            TestAdShow.FbAdsAtStartUp = true;
        }
        if (CrossPromotionInit.instance is not { } promotion || promotion == filled)
            return;
        filled = promotion;
        promotion.IsCrossPromotionEnabled = true;
        promotion.ImageURL = new Uri(Path.Combine(AppContext.BaseDirectory, "content", "cross-promotion.png")).AbsoluteUri;
        promotion._CrossPromotionURL = "https://example.com/dravimo";
    }
}
