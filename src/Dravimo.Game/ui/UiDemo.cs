/*
 * Builds a pause screen in code and then runs it. BuildPausePanel lays out the controls and wires
 * them to a PausePanel placed on the canvas object, while the part that is shown and hidden is an
 * overlay below it. Open and Close switch that overlay, with Freeze stopping time and sound on the
 * way in and Close undoing it on the way out. The volume and full-screen values live in
 * AudioListener and Screen, so the controls are brought into line with them rather than keeping a
 * setting of their own.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Content;

namespace Dravimo.Game.UI;

/// <summary>What the pause panel's navigation buttons do; each may be left empty.</summary>
public sealed class PausePanelOptions
{
    /// <summary>Called after the panel closed through its resume button or the pause keys.</summary>
    public Action? onResume;

    /// <summary>Restart button.</summary>
    public Action? onRestart;

    /// <summary>Home (main menu) button.</summary>
    public Action? onHome;

    /// <summary>Opens the panel as soon as it is built (screenshots, tests).</summary>
    public bool openAtStart;

    /// <summary>Sorting order of the panel's own canvas.</summary>
    public int sortingOrder = 100;
}

/// <summary>Builds ready-made panels from the toolkit.</summary>
public static class UiDemo
{
    /// <summary>
    /// The order sets the place in a grid of four columns: the first four fill the top row and the
    /// other three the second. The free fourth place there holds the coin and star pictures, so an
    /// eighth entry would land underneath them.
    /// </summary>
    private static readonly (string label, string clip)[] SoundTests =
    [
        ("Horn", SoundNames.Horn), ("Siren", SoundNames.Siren), ("Whoosh", SoundNames.NearMiss),
        ("Battery", SoundNames.BatteryBuzz), ("Low", SoundNames.LowBattery), ("Wolf", SoundNames.Wolf), ("Owl", SoundNames.Owl),
    ];

    /// <summary>
    /// A pause screen on its own canvas: a pause button in the top-right corner, and a panel (opened by it or the "Pause" input button: Escape, P or Start)
    /// with resume, restart and home buttons, a master-volume slider with a mute button, a full-screen toggle, a row of
    /// sound-test buttons that play while the game is paused, and a line saying whether a sound device is there.
    /// Opening freezes game time and pauses the listener; closing restores both.
    /// </summary>
    public static PausePanel BuildPausePanel(PausePanelOptions? options = null)
    {
        // With no options given the callbacks are null, and Restart and Home merely close the
        // panel.
        options ??= new PausePanelOptions();
        var canvas = UiFactory.CreateCanvas("Pause Canvas", options.sortingOrder);
        var root = canvas.transform;
        // The controller sits on the canvas, not on the overlay, so its Update keeps running while
        // the overlay is inactive and the pause key can still open it.
        var controller = canvas.gameObject.AddComponent<PausePanel>();
        controller.options = options;

        var audio = canvas.gameObject.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        // Opening the panel pauses the listener; without this the test sounds would be held back
        // too.
        audio.ignoreListenerPause = true;
        controller.soundTest = audio;

        var pauseButton = UiFactory.CreateButton(root, "Pause Button", "", Icons.Pause, new Vector2(64, 64), controller.Open, UiPalette.ControlAlt);
        pauseButton.GetComponent<RectTransform>()!.Place(Vector2.One, new Vector2(-20, -20), new Vector2(64, 64));
        controller.pauseButton = pauseButton.gameObject;

        var overlay = UiFactory.CreateImage(root, "Pause Menu", null, new Color(0.02f, 0.03f, 0.06f, 0.6f));
        overlay.rectTransform.Stretch();
        controller.panel = overlay.gameObject;
        var panel = UiFactory.CreatePanel(overlay.rectTransform, "Panel", UiPalette.Panel, new Vector2(600, 560)).rectTransform;

        var title = UiFactory.CreateText(panel, "Title", "Paused", 44, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(560, 60));
        title.fontStyle = FontStyle.Bold;
        title.gameObject.AddComponent<Shadow>();
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -56), new Vector2(560, 60));

        var resume = UiFactory.CreateButton(panel, "Resume", "Resume", Icons.Play, new Vector2(170, 64), controller.Close, UiPalette.Good);
        resume.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(-185, -140), new Vector2(170, 64));
        resume.gameObject.AddComponent<SelectOnEnable>();
        // The callback is read from the options at the click, so one assigned after building still
        // counts.
        var restart = UiFactory.CreateButton(panel, "Restart", "Restart", Icons.Restart, new Vector2(170, 64), () => controller.Leave(options.onRestart));
        restart.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0, -140), new Vector2(170, 64));
        var home = UiFactory.CreateButton(panel, "Home", "Home", Icons.Home, new Vector2(170, 64), () => controller.Leave(options.onHome));
        home.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(185, -140), new Vector2(170, 64));

        var volumeLabel = UiFactory.CreateText(panel, "Volume Label", "Volume", 24, UiPalette.TextDim, TextAnchor.MiddleLeft, new Vector2(140, 40));
        volumeLabel.rectTransform.Place(new Vector2(0, 1), new Vector2(40, -230), new Vector2(140, 40), new Vector2(0, 0.5f));
        var slider = UiFactory.CreateSlider(panel, "Volume", new Vector2(290, 32), 0, 1, AudioListener.volume);
        slider.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(170, -230), new Vector2(290, 32), new Vector2(0, 0.5f));
        // Attached after the slider got its starting value, so building the panel does not run
        // SetVolume.
        slider.onValueChanged.AddListener(controller.SetVolume);
        controller.volume = slider;
        var mute = UiFactory.CreateButton(panel, "Mute", "", Icons.SoundOn, new Vector2(56, 56), controller.ToggleMute, UiPalette.ControlAlt);
        mute.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(-40, -230), new Vector2(56, 56), new Vector2(1, 0.5f));
        // Relies on the button having a child named "Icon"; if that name changes, this line fails
        // while the panel is built.
        controller.muteIcon = mute.transform.Find("Icon")!.GetComponent<Image>();

        var fullScreen = UiFactory.CreateToggle(panel, "Full Screen", "Full screen", Screen.fullScreen, new Vector2(300, 40));
        fullScreen.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(40, -300), new Vector2(300, 40), new Vector2(0, 0.5f));
        fullScreen.onValueChanged.AddListener(on => Screen.fullScreen = on);
        controller.fullScreen = fullScreen;
        var fsIcon = UiFactory.CreateImage(panel, "Full Screen Icon", Screen.fullScreen ? Icons.FullScreenOn : Icons.FullScreenOff, UiPalette.TextDim, new Vector2(40, 40));
        fsIcon.rectTransform.Place(new Vector2(1, 1), new Vector2(-48, -300), new Vector2(40, 40), new Vector2(1, 0.5f));
        fsIcon.raycastTarget = false;
        controller.fullScreenIcon = fsIcon;

        var testLabel = UiFactory.CreateText(panel, "Sound Test Label", "Sound test", 24, UiPalette.TextDim, TextAnchor.MiddleLeft, new Vector2(300, 40));
        testLabel.rectTransform.Place(new Vector2(0, 1), new Vector2(40, -362), new Vector2(300, 40), new Vector2(0, 0.5f));
        for (var i = 0; i < SoundTests.Length; i++)
        {
            // Declared inside the loop so that each button's click handler captures its own clip
            // name.
            var (label, clipName) = SoundTests[i];
            // For example "Wolf", i = 5, gets row 1 and column 1, so its left edge is at 40 + 132
            // = 172 and its height at -410 - 54 = -464.
            var row = i / 4;
            var col = i % 4;
            var b = UiFactory.CreateButton(panel, "Test " + label, label, null, new Vector2(122, 44), () => controller.PlayTest(clipName), UiPalette.ControlAlt);
            b.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(40 + col * 132, -410 - row * 54), new Vector2(122, 44), new Vector2(0, 0.5f));
        }
        var coin = UiFactory.CreateImage(panel, "Coin", Icons.Coin, Color.white, new Vector2(28, 28));
        // This comes to -144 from the right edge, or 456 from the left of the 600-wide panel,
        // inside the free fourth place that spans 436 to 558.
        coin.rectTransform.Place(new Vector2(1, 1), new Vector2(-40 - 122 + 18, -464), new Vector2(28, 28), new Vector2(0.5f));
        coin.raycastTarget = false;
        var stars = UiFactory.CreateImage(panel, "Stars", Icons.Stars, Color.white, new Vector2(56, 28));
        stars.preserveAspect = true;
        stars.rectTransform.Place(new Vector2(1, 1), new Vector2(-90, -464), new Vector2(56, 28), new Vector2(0.5f));
        stars.raycastTarget = false;

        var status = UiFactory.CreateText(panel, "Sound Status", "", 18, UiPalette.TextDim, TextAnchor.MiddleCenter, new Vector2(560, 30));
        status.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(560, 30));
        controller.status = status;

        // An overlay left active here has not gone through Open; PausePanel.Start does the
        // freezing for it.
        overlay.gameObject.SetActive(options.openAtStart);
        return controller;
    }
}

/// <summary>The pause screen built by <see cref="UiDemo.BuildPausePanel"/>: opening freezes game time and the listener; closing restores them.</summary>
public sealed class PausePanel : Behaviour
{
    public GameObject? panel;
    public GameObject? pauseButton;
    public Slider? volume;
    public Toggle? fullScreen;
    public Image? muteIcon;
    public Image? fullScreenIcon;
    public Text? status;
    public AudioSource? soundTest;
    internal PausePanelOptions options = new();

    /// <summary>
    /// The time scale Freeze found, to be put back by Close; it only has meaning while openedByUs
    /// is true.
    /// </summary>
    private float timeScaleBefore = 1f;
    /// <summary>
    /// The volume ToggleMute last silenced, or full volume before the first mute.
    /// </summary>
    private float volumeBeforeMute = 1f;
    /// <summary>
    /// True between a Freeze and the Close that undoes it, so that time is frozen once and restored
    /// once.
    /// </summary>
    private bool openedByUs;

    /// <summary>Whether the panel is showing.</summary>
    public bool isOpen => panel.IsAlive() && panel.activeSelf;

    protected override void Start()
    {
        // Covers a panel that was built open. If Open already ran before Start, Freeze sees
        // openedByUs and does nothing.
        if (isOpen)
            Freeze();
        UpdateStatus();
    }

    protected override void Update()
    {
        // The "Pause" button of the bindings: Escape, P and the gamepad's Start by default.
        if (Input.GetButtonDown("Pause"))
        {
            if (isOpen)
                Close();
            else
                Open();
        }
        // Full screen may be switched elsewhere, so the icon and the toggle follow the screen's
        // real state each frame.
        if (fullScreenIcon.IsAlive())
        {
            var icon = Screen.fullScreen ? Icons.FullScreenOn : Icons.FullScreenOff;
            if (fullScreenIcon.sprite != icon)
                fullScreenIcon.sprite = icon;
        }
        // Set without notifying, as the toggle's listener would otherwise write the value straight
        // back to the screen.
        if (fullScreen.IsAlive() && fullScreen.isOn != Screen.fullScreen)
            fullScreen.SetIsOnWithoutNotify(Screen.fullScreen);
    }

    public void Open()
    {
        if (isOpen || !panel.IsAlive())
            return;
        panel.SetActive(true);
        Freeze();
        UpdateStatus();
    }

    public void Close()
    {
        // Closing a closed panel must not run onResume or touch the time scale.
        if (!isOpen)
            return;
        panel!.SetActive(false);
        // Time is only restored when Freeze stopped it: a game running at 0.5 goes back to 0.5,
        // not to 1.
        if (openedByUs)
        {
            Time.timeScale = timeScaleBefore;
            AudioListener.pause = false;
            openedByUs = false;
        }
        // Comes last, so the callback finds the panel hidden and game time already restored.
        options.onResume?.Invoke();
    }

    private void Freeze()
    {
        // A second freeze would read the scale of 0 set by the first, and Close would then leave
        // the game standing still.
        if (openedByUs)
            return;
        timeScaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        AudioListener.pause = true;
        openedByUs = true;
        // The volume may have changed while the panel was closed. The slider is moved without
        // notifying, as nothing new has to be applied.
        if (volume.IsAlive())
            volume.SetValueWithoutNotify(AudioListener.volume);
    }

    /// <summary>
    /// Closes first so that the action starts with time running again; closing an open panel also
    /// runs onResume before the action.
    /// </summary>
    internal void Leave(Action? action)
    {
        Close();
        action?.Invoke();
    }

    /// <summary>
    /// Dragging to 0 shows the muted icon but leaves volumeBeforeMute alone, so the mute button
    /// then returns to the volume of the last mute, or to 1.
    /// </summary>
    internal void SetVolume(float v)
    {
        AudioListener.volume = v;
        UpdateMuteIcon();
    }

    /// <summary>
    /// At volume 0.4 the first press stores 0.4 and sets 0, and the next brings 0.4 back. The
    /// slider is moved without notifying, so SetVolume does not run and the icon is updated here.
    /// </summary>
    internal void ToggleMute()
    {
        if (AudioListener.volume > 0f)
        {
            volumeBeforeMute = AudioListener.volume;
            AudioListener.volume = 0f;
        }
        else
        {
            AudioListener.volume = volumeBeforeMute > 0f ? volumeBeforeMute : 1f;
        }
        volume?.SetValueWithoutNotify(AudioListener.volume);
        UpdateMuteIcon();
    }

    /// <summary>
    /// An unknown clip plays nothing, but the status line is still refreshed, so each press also
    /// checks the sound device again.
    /// </summary>
    internal void PlayTest(string clipName)
    {
        var clip = SoundLibrary.Get(clipName);
        if (clip is not null && soundTest.IsAlive())
            soundTest.PlayOneShot(clip);
        UpdateStatus();
    }

    /// <summary>
    /// Judged by the volume itself, so it is right whether the slider or the mute button silenced
    /// the game.
    /// </summary>
    private void UpdateMuteIcon()
    {
        if (muteIcon.IsAlive())
            muteIcon.sprite = AudioListener.volume > 0f ? Icons.SoundOn : Icons.SoundOff;
    }

    private void UpdateStatus()
    {
        UpdateMuteIcon();
        if (status.IsAlive())
        {
            // Comparing with true makes a missing engine host read as no sound device.
            status.text = EngineHost.Current?.Audio.IsAvailable == true
                ? "Sound device ready."
                : "No sound device: sounds play silently (timing still runs).";
        }
    }
}
