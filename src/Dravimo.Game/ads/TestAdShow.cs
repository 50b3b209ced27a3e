using System.Collections;
using Dravimo.Engine;
using Dravimo.Platform.Ads;

namespace Dravimo.Game.Ads;

/// <summary>
/// The ad scheduler of a scene: when interstitials are requested and shown and which network serves them, the
/// one start-up interstitial of a run in the main menu, and the cross-promotion attempts there. It reaches the
/// first network through <see cref="AdmobManager"/> and the second through <see cref="FacebookAdsManager"/>.
/// Its static switches come from the remote configuration and stay off until a fetch of this run succeeded.
/// </summary>
public class TestAdShow : Behaviour
{
    /// <summary>The main menu scene's name, where the start-up interstitial and the promotion run.</summary>
    public const string MainMenuScene = "Zido_DiruRero (MainMenu)";

    public string InsterstitialID = "house-interstitial";
    public string RewardedVideoID = "house-rewarded";
    public string BannerUnitID = "house-banner";
    public bool ShowTestAds;
    [SerializeField] protected string TestInsterstitialID = "house-test-interstitial";
    [SerializeField] protected string TestBannerID = "house-test-banner";
    [SerializeField] protected string TestRewardedVideoID = "house-test-rewarded";
    public GameObject? LoadAdObject;

    private Scene? scene;
    private float timer;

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

    [EngineReset]
    private static void ResetRun()
    {
        AdShown = AdsEnabled = EnableLoadingAd = showFbFirst = AdsAtStartUp = FbAdsAtStartUp = AdMobAdsAtStartUp = CrossShown = false;
        AdCounter = 0;
        AdCountToShow = 0;
    }

    private static bool FirstReady => AdmobManager.Instance.InsterstitialAvailable();

    private static bool SecondReady => FacebookAdsManager.instance?.GetInsterstitiaIslLoaded == true;

    /// <summary>True while either network's full-window ad is on the screen.</summary>
    public static bool AdOnScreen => AdmobManager.IsShowingFullScreen || FacebookAdsManager.instance?.IsShowingFullScreen == true;

    protected override void Awake()
    {
        registered.Claim(this);
        AdmobManager.Instance.Initialize();
    }

    protected override void Start()
    {
        LoadAdObject?.SetActive(false);
        RequestInsterstitial();
        scene = SceneManager.GetActiveScene();
        if (IsMainMenu && !AdShown)
            StartCoroutine(ShowCrossPromotionInTime());
    }

    private bool IsMainMenu => scene?.name == MainMenuScene;

    protected override void Update()
    {
        if (!IsMainMenu || !AdsEnabled || AdShown || !AdsAtStartUp)
            return;
        if (FbAdsAtStartUp && SecondReady && FacebookAdsManager.instance is { } second)
        {
            AdShown = true;
            second.ShowInsterstitial();
            RequestInsterstitial();
        }
        if (AdMobAdsAtStartUp && FirstReady)
        {
            AdShown = true;
            AdmobManager.Instance.ShowInterstitial();
            RequestInsterstitial();
        }
        if (FirstReady && SecondReady)
            return;
        timer += Time.deltaTime;
        if (timer >= 4f)
        {
            timer = 0f;
            RequestInsterstitial();
        }
    }

    public void RequestInsterstitial()
    {
        FacebookAdsManager.instance?.RequestInsterstitial();
        AdmobManager.Instance.RequestInterstitital(ShowTestAds ? TestInsterstitialID : InsterstitialID);
    }

    public void RequestBanner()
        => AdmobManager.Instance.RequestBanner(ShowTestAds ? TestBannerID : BannerUnitID, BannerPosition.Bottom);

    public void RequestRewardVid()
        => AdmobManager.Instance.RequestRewardBasedVideo(ShowTestAds ? TestRewardedVideoID : RewardedVideoID);

    /// <summary>How many times an interstitial was asked for in this scene (shown or not).</summary>
    public int InterstitialRequests { get; private set; }

    public void ShowInsterstitial()
    {
        InterstitialRequests++;
        // One full-window ad at a time: a request while one is on the screen is dropped, as when none is ready.
        if (!AdsEnabled || AdOnScreen)
            return;
        if (!FirstReady && !SecondReady)
        {
            RequestInsterstitial();
            return;
        }
        if (!EnableLoadingAd)
        {
            ShowSetInsterstitial();
            return;
        }
        LoadAdObject?.SetActive(true);
        StartCoroutine(CloseAdObject());
    }

    private IEnumerator CloseAdObject()
    {
        yield return new WaitForSeconds(2f);
        LoadAdObject?.SetActive(false);
        ShowSetInsterstitial();
    }

    private void ShowSetInsterstitial()
    {
        var second = FacebookAdsManager.instance;
        bool secondReady = SecondReady, firstReady = FirstReady;
        if (secondReady && (showFbFirst || !firstReady))
        {
            second!.ShowInsterstitial();
        }
        else if (firstReady)
        {
            AdmobManager.Instance.ShowInterstitial();
            StartCoroutine(requestDelay());
        }
        else
        {
            RequestInsterstitial();
        }
    }

    private IEnumerator requestDelay()
    {
        yield return new WaitForSeconds(3f);
        RequestInsterstitial();
    }

    public void ShowRewardedVid()
    {
        if (!AdsEnabled || AdOnScreen)
            return;
        AdmobManager.Instance.ShowRewardedVideo();
        RequestRewardVid();
    }

    private IEnumerator ShowCrossPromotionInTime()
    {
        yield return new WaitForSeconds(4f);
        CrossPromotionInit.instance?.LoadImage();
        yield return new WaitForSeconds(2f);
        if (!CrossShown)
            CrossPromotionInit.instance?.LoadImage();
        yield return new WaitForSeconds(2f);
        if (!CrossShown)
            CrossPromotionInit.instance?.LoadImage();
    }
}
