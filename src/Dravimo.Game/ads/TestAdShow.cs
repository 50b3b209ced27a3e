using Dravimo.Engine;

namespace Dravimo.Game.Ads;

/// <summary>
/// The ad scheduler of a scene. Its static switches and counters live for the whole run. This first version
/// carries what the match end uses: the counted match ends, the threshold, the master switch and
/// <see cref="ShowInsterstitial"/>, which returns at once while ads are switched off (as they are in every
/// run in which the remote values never arrived). Requests at scene start, the start-up interstitial and
/// the network fallback come with the ad networks.
/// </summary>
public sealed class TestAdShow : Behaviour
{
    public static bool AdShown;
    public static bool AdsEnabled;
    public static int AdCounter;
    public static long AdCountToShow;
    public static bool EnableLoadingAd;
    public static bool showFbFirst;
    public static bool AdsAtStartUp;
    public static bool FbAdsAtStartUp;
    public static bool AdMobAdsAtStartUp;
    public static bool CrossShown;

    private static readonly SingleInstance<TestAdShow> registered = new();

    /// <summary>The scheduler of the current scene (the first one created there).</summary>
    public static TestAdShow? instance
    {
        get => registered.Live;
        private set => registered.Set(value);
    }

    /// <summary>Interstitials asked for since the scheduler started (for reports and tests).</summary>
    public int InterstitialRequests { get; private set; }

    [EngineReset]
    private static void ResetRun()
    {
        AdShown = AdsEnabled = EnableLoadingAd = showFbFirst = AdsAtStartUp = FbAdsAtStartUp = AdMobAdsAtStartUp = CrossShown = false;
        AdCounter = 0;
        AdCountToShow = 0;
    }

    protected override void Awake()
    {
        registered.Claim(this);
    }

    /// <summary>Shows an interstitial from the preferred network; nothing while ads are switched off.</summary>
    public void ShowInsterstitial()
    {
        if (!AdsEnabled)
            return;
        InterstitialRequests++;
        Log.Info("TestAdShow: interstitial requested; no ad network is connected in this build.");
    }
}
