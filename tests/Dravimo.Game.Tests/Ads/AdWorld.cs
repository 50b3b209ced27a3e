/*
 * Boots a headless engine with fake ad networks and loads one scene in which an ad scheduler, the
 * second network's adapter, an overlay and a promotion picture are wired by hand. The constructor
 * installs the fakes and the recorder through the host's setup and then calls Load. Load may be
 * called again for another scene; it reassigns the public fields, so references taken earlier then
 * point to the former objects. RemoteKeys writes static fields of TestAdShow, which no single
 * AdWorld owns.
 */
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Ads;
using Dravimo.Platform.Fakes;

namespace Dravimo.Game.Tests.Ads;

/// <summary>
/// A headless host with fake ad networks and a scene holding the ad scheduler, the second network's adapter,
/// a loading overlay and a cross promotion: the main menu by default, any scene name on request.
/// </summary>
internal sealed class AdWorld : IDisposable
{
    public readonly EngineHost Host;
    public FakePlatform Fakes = null!;
    public TestAdShow Scheduler = null!;
    public FacebookAdsManager Second = null!;
    public CrossPromotionInit Promotion = null!;
    public GameObject Overlay = null!;

    public AdWorld(string scene = TestAdShow.MainMenuScene)
    {
        Host = EngineHost.StartHeadless(new HostOptions
        {
            Setup = h =>
            {
                Fakes = FakePlatform.Install(h);
                h.AddSystem(new AdsRecorder());
            },
        });
        Load(scene);
    }

    public FakeAdNetwork First => Fakes.FirstAdNetwork;

    public FakeAdNetwork SecondNetwork => Fakes.SecondAdNetwork;

    public AdsRecorder Recorder => Host.GetSystem<AdsRecorder>()!;

    public void Load(string scene)
    {
        Host.LoadScene(scene, _ =>
        {
            Overlay = new GameObject("Loading Ad");
            Second = new GameObject("Second Network").AddComponent<FacebookAdsManager>();
            Scheduler = new GameObject("Ad Scheduler").AddComponent<TestAdShow>();
            Scheduler.LoadAdObject = Overlay;
            var picture = new GameObject("Promotion");
            var animator = picture.AddComponent<Animator>();
            animator.runtimeAnimatorController = CrossPromotionAnimator.Create();
            Promotion = picture.AddComponent<CrossPromotionInit>();
            Promotion.img = picture.AddComponent<Image>();
            Promotion._imgAnimator = animator;
        });
        // One frame is stepped here, so a test starts with the scene's first frame already behind
        // it.
        Host.Step();
    }

    /// <summary>The switches a successful fetch of the bundled configuration writes.</summary>
    public static void RemoteKeys(bool enabled = true, long every = 0, bool loading = false, bool fbFirst = false,
        bool startUp = false, bool firstAtStartUp = false, bool secondAtStartUp = false)
    {
        // Every switch is written on each call, so an omitted argument puts its switch back to the
        // default instead of keeping the earlier value.
        TestAdShow.AdsEnabled = enabled;
        TestAdShow.AdCountToShow = every;
        TestAdShow.EnableLoadingAd = loading;
        TestAdShow.showFbFirst = fbFirst;
        TestAdShow.AdsAtStartUp = startUp;
        TestAdShow.AdMobAdsAtStartUp = firstAtStartUp;
        TestAdShow.FbAdsAtStartUp = secondAtStartUp;
    }

    public void FillBoth()
    {
        First.CompleteAllLoads();
        SecondNetwork.CompleteAllLoads();
    }

    /// <summary>
    /// Compares the whole text of a line, so a message with anything before or after the text is
    /// not counted.
    /// </summary>
    public int Lines(string text) => Host.Logger.Lines.Count(l => l.Text == text);

    public void Dispose() => Host.Shutdown();
}
