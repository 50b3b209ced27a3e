using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Match;

namespace Dravimo.Game.UI;

/// <summary>
/// Builds the in-match screen of a game scene: read-outs, pause and options panel, weapon and reset buttons,
/// the points and info pop-ups, the per-player out overlays and the game-over score board, for one player or
/// a split screen.
/// </summary>
public static class GameplayScreenBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent, x to the right and y upwards, so (0, 1) is the top
    /// left. The same values are passed as pivots, which pins the element's own corner to the
    /// parent's corner; offsets then have to point inwards, negative x at the right edge and
    /// negative y at the top.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>What the builder made, for the scene to hand to the match controller.</summary>
    public sealed record Screen(ZRK_UIHandlerGameplay Handler, GameObject GameOverBanner, Canvas Canvas);

    public static Screen Build(ZRK_GameplayHandler.Mode mode, ZRK_GameplayHandler.GameType gameType)
    {
        var split = mode == ZRK_GameplayHandler.Mode.Multiplayer;
        var canvas = UiFactory.CreateCanvas("Gameplay UI", 10);
        var root = canvas.transform;
        var ui = canvas.gameObject.AddComponent<ZRK_UIHandlerGameplay>();
        ScreenNotice.Create();
        ComfortOptions.ArmAutoQuality(split);

        var gameplay = Stretch(root, "Gameplay Canvas");
        ui.gameplayCanvas = gameplay.gameObject;

        // Player 1 read-outs, top left, with the overspeed bar at the top centre (of player 1's half on a split screen).
        var p1 = PlayerHudBuilder.Build(gameplay, ui, 0, split);
        ui.totalEnergyBar = p1.Battery;
        ui.nosBar = p1.Nitrous;
        ui.totalPointsLabel = p1.Points;
        ui.overSpeedBarText = p1.OverspeedCoins;
        ui.overSpeedBarAnimator = p1.OverspeedAnimator;

        // The opponents read-out; two players in the arena fight each other, with no opponents to count.
        if (gameType == ZRK_GameplayHandler.GameType.ArenaMode && !split)
        {
            var enemies = UiFactory.CreatePanel(gameplay, "Opponents", UiPalette.Panel, new Vector2(180f, 52f));
            // Below the overspeed bar (and the pause button, which sits on the divide of a split screen).
            Place(enemies.rectTransform, Top, new Vector2(0f, -92f), new Vector2(180f, 52f), Top);
            ui.enemiesLeftLabel = UiFactory.CreateText(enemies.transform, "Opponents Out", "0/0", 26, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(170f, 46f));
        }

        // The in-game buttons are pointer shortcuts: keyboard and gamepad have their own keys, so navigation never
        // lands on them while driving.
        PauseButton(gameplay, ui, split);

        // Driving aids, bottom right (player 1) and bottom left (player 2 on a split screen).
        var reset = UiFactory.CreateButton(gameplay, "Reset Button", "", Icons.Reset, new Vector2(72f, 72f), ui.ResetCar, UiPalette.ControlAlt);
        Place((RectTransform)reset.transform, BottomRight, new Vector2(-24f, 24f), new Vector2(72f, 72f), BottomRight);
        reset.navigation = NavigationMode.None;
        var weapon = UiFactory.CreateHoldButton(gameplay, "Weapon Button", Icons.Weapon, new Vector2(96f, 96f), ui.WeaponAct, UiPalette.Danger);
        PaletteTint.On((Image)weapon.targetGraphic!, Meaning.Danger);
        Place((RectTransform)weapon.transform, BottomRight, new Vector2(-112f, 24f), new Vector2(96f, 96f), BottomRight);
        weapon.navigation = NavigationMode.None;
        weapon.gameObject.SetActive(gameType == ZRK_GameplayHandler.GameType.ArenaMode);

        var tilt = UiFactory.CreatePanel(gameplay, "Tilt Hint", UiPalette.Panel, new Vector2(420f, 44f));
        Place(tilt.rectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(420f, 44f), new Vector2(0.5f, 0f));
        UiFactory.CreateText(tilt.transform, "Tilt Hint Text", "Lift, pitch and roll: W S A D, yaw: Q E", 18, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(410f, 40f));
        tilt.gameObject.SetActive(false);
        ui.tiltInfo = tilt.gameObject;

        if (split)
            BuildPlayerTwoReadouts(ui, gameplay);

        BuildPointsPopup(gameplay);
        BuildInfoPopup(root);
        BuildGameOver(ui, root, split);
        var banner = BuildGameOverBanner(root, ui.gameoverCanvas);
        // The pause panel is built last so it draws over the game-over board and banner: Escape opens it there too.
        BuildOptionsMenu(ui, root);
        return new Screen(ui, banner, canvas);
    }

    /// <summary>
    /// Only the pause button and the options panel of the in-match screen, for scenes without a match (the Test
    /// Drive sandbox): the same panel, keys and pause as in a match.
    /// </summary>
    public static ZRK_UIHandlerGameplay BuildPauseScreen()
    {
        var canvas = UiFactory.CreateCanvas("Pause UI", 10);
        var root = canvas.transform;
        var ui = canvas.gameObject.AddComponent<ZRK_UIHandlerGameplay>();
        // On this path the read-outs, the score board and the banner are not built and their
        // handler fields stay unset. This flag is what tells the handler the two screens apart, so
        // code that needs those fields has to respect it.
        ui.inMatch = false;
        var gameplay = Stretch(root, "Gameplay Canvas");
        ui.gameplayCanvas = gameplay.gameObject;
        PauseButton(gameplay, ui, split: false);
        BuildOptionsMenu(ui, root);
        return ui;
    }

    /// <summary>The pause button: top right, or top centre on the divide of a split screen.</summary>
    private static void PauseButton(RectTransform gameplay, ZRK_UIHandlerGameplay ui, bool split)
    {
        // The Resume button in the options panel is bound to the same OptionsMenu method, so that
        // method has to both open and close the panel.
        var pause = UiFactory.CreateButton(gameplay, "Pause Button", "", Icons.Pause, new Vector2(64f, 64f), ui.OptionsMenu, UiPalette.ControlAlt);
        // Anchor, pivot and x offset change together. Alone, the button's top right corner lies 16
        // units in from both edges; on a split screen the offset is 0, so the button is centred on
        // the divide. With a centred pivot, 16 of its 64 units would stick out above the screen.
        Place((RectTransform)pause.transform, split ? Top : TopRight, new Vector2(split ? 0f : -16f, -16f), new Vector2(64f, 64f), split ? Top : TopRight);
        pause.navigation = NavigationMode.None;
    }

    /// <summary>
    /// Called for a split screen only; otherwise the handler's player 2 fields are not set by this
    /// builder.
    /// </summary>
    private static void BuildPlayerTwoReadouts(ZRK_UIHandlerGameplay ui, RectTransform gameplay)
    {
        var divider = UiFactory.CreateImage(gameplay, "Split Divider", null, new Color(0.05f, 0.07f, 0.1f, 0.9f));
        divider.rectTransform.SetLayout(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), Centre, new Vector2(6f, 0f));
        divider.rectTransform.anchoredPosition = Vector2.Zero;
        // Player 2 gets the same read-outs as player 1, at the top right of the right half.
        var p2 = PlayerHudBuilder.Build(gameplay, ui, 1, split: true);
        // The battery bar is the one player 2 read-out with its own field on the handler; the rest
        // belong to the Readouts object made along with the HUD.
        ui.totalEnergyBar2 = p2.Battery;
        p2.Readouts.nosBar = p2.Nitrous;
        p2.Readouts.pointsLabel = p2.Points;
        p2.Readouts.overSpeedText = p2.OverspeedCoins;
        p2.Readouts.overSpeedAnimator = p2.OverspeedAnimator;
        var reset2 = UiFactory.CreateButton(gameplay, "Reset Button 2", "", Icons.Reset, new Vector2(72f, 72f), ui.ResetCar2, UiPalette.ControlAlt);
        Place((RectTransform)reset2.transform, BottomLeft, new Vector2(24f, 24f), new Vector2(72f, 72f), BottomLeft);
        reset2.navigation = NavigationMode.None;
        ui.gameoverPlayer1 = OutOverlay(gameplay, "Player 1 Out", new Vector2(0f, 0f), new Vector2(0.5f, 1f));
        ui.gameoverPlayer2 = OutOverlay(gameplay, "Player 2 Out", new Vector2(0.5f, 0f), new Vector2(1f, 1f));
    }

    /// <summary>
    /// Shades the part of the parent between the two anchors: (0, 0) to (0.5, 1) is the left half.
    /// A size of zero adds no margin, so the two overlays meet at the divide.
    /// </summary>
    private static GameObject OutOverlay(RectTransform parent, string name, Vector2 min, Vector2 max)
    {
        var shade = UiFactory.CreateImage(parent, name, null, new Color(0.05f, 0.06f, 0.09f, 0.7f));
        shade.rectTransform.SetLayout(min, max, Centre, Vector2.Zero);
        shade.rectTransform.anchoredPosition = Vector2.Zero;
        // The message is made from the object's name: "Player 1 Out" becomes "Player 1 is out".
        // The match is case-sensitive, and a name without " Out" would be shown unchanged.
        UiFactory.CreateText(shade.transform, "Out Text", name.Replace(" Out", " is out", StringComparison.Ordinal), 40, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(500f, 80f));
        shade.gameObject.SetActive(false);
        return shade.gameObject;
    }

    private static void BuildPointsPopup(RectTransform gameplay)
    {
        var popup = UiFactory.CreateRect(gameplay, "Points Popup", new Vector2(220f, 60f));
        popup.gameObject.AddComponent<ZRK_Viewport>();
        var label = UiFactory.CreateText(popup, "Points", "", 40, UiPalette.Accent, TextAnchor.MiddleCenter, new Vector2(220f, 60f));
        // Starts fully transparent. The clip raises the alpha and ends at 0 again, so the pop-up
        // can stay active between two uses without being seen.
        label.color = UiPalette.Accent.WithAlpha(0f);
        var anim = popup.gameObject.AddComponent<Animation>();
        var pop = new AnimationClip("Points Pop") { wrapMode = WrapMode.Once };
        // The curves find their target by the child's name, so "Points" must match the label
        // created above. The text stays opaque for 0.6 seconds and has faded out at 1.1.
        pop.SetCurve("Points", AnimatedProperty.ColorA, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.6f, 1f), new Keyframe(1.1f, 0f)));
        // Grows from 0.6 to 1.2 within 0.15 seconds and settles at 1 by 0.3. The Y curve below
        // repeats these keys; if they differ, the text is distorted.
        pop.SetCurve("Points", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.15f, 1.2f), new Keyframe(0.3f, 1f)));
        pop.SetCurve("Points", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.15f, 1.2f), new Keyframe(0.3f, 1f)));
        // Rises 60 units over the same 1.1 seconds as the fade, so it is 30 units up at 0.55. It
        // moves the label inside its holder, which leaves the holder's own position free.
        pop.SetCurve("Points", AnimatedProperty.AnchoredPositionY, AnimationCurve.Linear(0f, 0f, 1.1f, 60f));
        anim.clip = pop;
        anim.AddClip(pop, pop.name);
        // The clip should run when points are shown, not as soon as the object becomes active.
        anim.playAutomatically = false;
    }

    private static void BuildInfoPopup(Transform root)
    {
        var holder = UiFactory.CreateRect(root, "Info Popup", new Vector2(520f, 120f));
        Place(holder, Top, new Vector2(0f, -90f), new Vector2(520f, 120f), Top);
        // The component sits on the holder, which stays active, while the two panels below it are
        // switched on and off.
        var info = holder.gameObject.AddComponent<HR_InfoDisplayer>();
        var first = UiFactory.CreatePanel(holder, "Message Panel", UiPalette.Panel, new Vector2(520f, 110f));
        info.content1 = first.gameObject;
        info.content1TitleText = PanelText(first.transform, "Title", 28, 24f);
        info.content1DescText = PanelText(first.transform, "Description", 22, -22f);
        info.close = UiFactory.CreateButton(first.transform, "Close", "", Icons.Close, new Vector2(36f, 36f), info.CloseInfo, UiPalette.ControlAlt);
        Place((RectTransform)info.close.transform, TopRight, new Vector2(-8f, -8f), new Vector2(36f, 36f), TopRight);
        info.close.navigation = NavigationMode.None;
        first.gameObject.SetActive(false);

        // Achievements show the reward panel; it mirrors the message texts, which every caller writes.
        var second = UiFactory.CreatePanel(holder, "Reward Panel", UiPalette.Panel, new Vector2(520f, 110f));
        info.content2 = second.gameObject;
        UiFactory.CreateImage(second.transform, "Stars", Icons.Stars, Color.white, new Vector2(64f, 64f)).rectTransform.anchoredPosition = new Vector2(-210f, 0f);
        info.content2TitleText = PanelText(second.transform, "Title", 28, 24f);
        info.content2DescText = PanelText(second.transform, "Description", 22, -22f);
        // As the mirror sits on the reward panel itself, it works only while that panel is active.
        second.gameObject.AddComponent<RewardPanelMirror>().Bind(info);
        second.gameObject.SetActive(false);
    }

    private static Text PanelText(Transform parent, string name, int size, float y)
    {
        var t = UiFactory.CreateText(parent, name, "", size, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(400f, 40f));
        // Shifted 20 units to the right: the text box covers x from -180 to 220 on the 520 wide
        // panel, which leaves the left end for the reward panel's stars.
        t.rectTransform.anchoredPosition = new Vector2(20f, y);
        return t;
    }

    private static void BuildOptionsMenu(ZRK_UIHandlerGameplay ui, Transform root)
    {
        var shade = UiFactory.CreateImage(root, "Options Menu", null, new Color(0.03f, 0.04f, 0.06f, 0.6f));
        shade.rectTransform.Stretch();
        var panel = UiFactory.CreatePanel(shade.transform, "Options Panel", UiPalette.Panel, new Vector2(560f, 580f));
        var title = UiFactory.CreateText(panel.transform, "Title", "Paused", 40, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(500f, 60f));
        title.rectTransform.anchoredPosition = new Vector2(0f, 232f);

        var resume = UiFactory.CreateButton(panel.transform, "Resume", "Resume", Icons.Play, new Vector2(240f, 60f), ui.OptionsMenu);
        ((RectTransform)resume.transform).anchoredPosition = new Vector2(-130f, 160f);
        resume.gameObject.AddComponent<SelectOnEnable>();
        var restart = UiFactory.CreateButton(panel.transform, "Restart", "Restart", Icons.Restart, new Vector2(240f, 60f), ui.RestartScene, UiPalette.ControlAlt);
        ((RectTransform)restart.transform).anchoredPosition = new Vector2(130f, 160f);

        // The switches say their state in words beside the icon that shows it.
        var sound = UiFactory.CreateButton(panel.transform, "Sound", "Sound: on", Icons.SoundOn, new Vector2(240f, 60f), ui.EnableSound, UiPalette.ControlAlt);
        ((RectTransform)sound.transform).anchoredPosition = new Vector2(-130f, 92f);
        ui.soundSprite = FirstIcon(sound);
        ui.soundsONSprite = Icons.SoundOn;
        ui.soundsOFFSprite = Icons.SoundOff;
        Caption(sound, ui.soundSprite, Icons.SoundOn, "Sound: on", "Sound: off");
        var full = UiFactory.CreateButton(panel.transform, "Full Screen", "Full screen: off", Icons.FullScreenOff, new Vector2(240f, 60f), ui.EnableFullScreen, UiPalette.ControlAlt);
        ((RectTransform)full.transform).anchoredPosition = new Vector2(130f, 92f);
        ui.fullScreenSprite = FirstIcon(full);
        ui.fullScreenONSprite = Icons.FullScreenOn;
        ui.fullScreenOFFSprite = Icons.FullScreenOff;
        Caption(full, ui.fullScreenSprite, Icons.FullScreenOn, "Full screen: on", "Full screen: off");

        // The graphics may step down by themselves when the frame rate stays low; the player can forbid it.
        var auto = OptionSwitch.Create(panel.transform, "Auto Quality", "Auto quality", static () => ComfortOptions.AutoQuality, static on => ComfortOptions.AutoQuality = on, new Vector2(240f, 60f));
        ((RectTransform)auto.transform).anchoredPosition = new Vector2(-130f, 24f);
        // The colour-blind-safe colours for the HUD, the pickups, the pointer and the signal lamps.
        var colours = OptionSwitch.Create(panel.transform, "Colour Blind", "Colour-blind", static () => ComfortOptions.ColourBlind, static on => ComfortOptions.ColourBlind = on, new Vector2(240f, 60f));
        ((RectTransform)colours.transform).anchoredPosition = new Vector2(130f, 24f);
        // The size of the HUD's and menus' text, a choice of three.
        var textSize = OptionSwitch.CreateTextSize(panel.transform, new Vector2(240f, 60f), "Text");   // "Text size: Medium" does not fit the pause panel's buttons
        ((RectTransform)textSize.transform).anchoredPosition = new Vector2(-130f, -44f);

        // The graphics levels are a choice of three: the current one shows a filled dot.
        var quality = UiFactory.CreateText(panel.transform, "Quality Label", "Graphics", 24, UiPalette.TextDim, TextAnchor.MiddleCenter, new Vector2(500f, 36f));
        quality.rectTransform.anchoredPosition = new Vector2(0f, -100f);
        QualityButton<ZRK_GraphicsLow>(panel.transform, "Low", -165f, ui.LowGraphics);
        QualityButton<ZRK_GraphicsMedium>(panel.transform, "Medium", 0f, ui.MedGraphics);
        QualityButton<ZRK_GraphicsHigh>(panel.transform, "High", 165f, ui.HighGraphics);

        var home = UiFactory.CreateButton(panel.transform, "Main Menu", "Main menu", Icons.Home, new Vector2(240f, 60f), ui.MainMenu, UiPalette.Danger);
        PaletteTint.On((Image)home.targetGraphic!, Meaning.Danger);
        ((RectTransform)home.transform).anchoredPosition = new Vector2(0f, -228f);

        // Rebinding the keys and gamepad buttons, in place of this panel while it is open.
        var controlsScreen = ControlsScreen.Build(shade.transform, panel.gameObject);
        Button? controls = null;
        controls = UiFactory.CreateButton(panel.transform, "Controls", "Controls", Icons.Weapon, new Vector2(240f, 60f), () => controlsScreen.Show(controls), UiPalette.ControlAlt);
        ((RectTransform)controls.transform).anchoredPosition = new Vector2(130f, -44f);
        OptionPair.Link(textSize, controls, auto, colours, panel.transform.Find("Low")!.GetComponent<Button>(), panel.transform.Find("High")!.GetComponent<Button>());
        shade.gameObject.SetActive(false);
        ui.optionsMenu = shade.gameObject;
    }

    private static void BuildGameOver(ZRK_UIHandlerGameplay ui, Transform root, bool split)
    {
        var shade = UiFactory.CreateImage(root, "Game Over Canvas", null, new Color(0.03f, 0.04f, 0.06f, 0.75f));
        shade.rectTransform.Stretch();
        var board = UiFactory.CreatePanel(shade.transform, "Score Board", UiPalette.Panel, new Vector2(560f, 420f));

        // Stars rate the run (gold for each one earned, none for a run that scored nothing), with what they took.
        var rating = board.gameObject.AddComponent<ScoreStars>();
        rating.stars = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            var size = i == 1 ? 80f : 60f;
            var star = UiFactory.CreateImage(board.transform, "Star " + (i + 1), Icons.StarEmpty, Color.white, new Vector2(size, size));
            star.rectTransform.anchoredPosition = new Vector2((i - 1) * 78f, i == 1 ? 160f : 150f);
            star.preserveAspect = true;
            rating.stars[i] = star;
        }
        rating.caption = UiFactory.CreateText(board.transform, "Stars Caption", "", 18, UiPalette.TextDim, TextAnchor.MiddleCenter, new Vector2(520f, 28f));
        rating.caption.rectTransform.anchoredPosition = new Vector2(0f, 104f);

        ui.titleText = UiFactory.CreateText(board.transform, "Title", "Game Over", 44, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(520f, 64f));
        ui.titleText.rectTransform.anchoredPosition = new Vector2(0f, 50f);
        var coin = UiFactory.CreateImage(board.transform, "Coin", Icons.Coin, Color.white, new Vector2(48f, 48f));
        coin.rectTransform.anchoredPosition = new Vector2(-90f, -25f);
        ui.scoreText = UiFactory.CreateText(board.transform, "Score", "0", 44, UiPalette.Accent, TextAnchor.MiddleLeft, new Vector2(220f, 64f));
        ui.scoreText.rectTransform.anchoredPosition = new Vector2(60f, -25f);
        var restart = UiFactory.CreateButton(board.transform, "Restart", "Restart", Icons.Restart, new Vector2(230f, 64f), ui.RestartScene);
        ((RectTransform)restart.transform).anchoredPosition = new Vector2(-125f, -145f);
        restart.gameObject.AddComponent<SelectOnEnable>();
        var home = UiFactory.CreateButton(board.transform, "Main Menu", "Main menu", Icons.Home, new Vector2(230f, 64f), ui.MainMenu, UiPalette.ControlAlt);
        ((RectTransform)home.transform).anchoredPosition = new Vector2(125f, -145f);
        RunSummaryPanel.Build(shade.transform, ui, ui.gameObject.AddComponent<RunTracker>(), ui.gameObject.AddComponent<TelemetrySampler>());
        shade.gameObject.SetActive(false);
        ui.gameoverCanvas = shade.gameObject;
    }

    /// <summary>
    /// The banner a single-player crash or flip shows at once, with its own way out. It sits along the top, clear
    /// of the score board that follows a crash and of the read-outs that stay up after a flip; once the score board
    /// is up, the board's buttons are the only ones and the banner keeps just its title.
    /// </summary>
    private static GameObject BuildGameOverBanner(Transform root, GameObject? scoreBoard)
    {
        const float Height = 150f;
        var banner = PaletteTint.On(UiFactory.CreatePanel(root, "Wrecked Banner", UiPalette.Danger, new Vector2(520f, Height)), Meaning.Danger);
        Place(banner.rectTransform, Top, new Vector2(0f, -12f), new Vector2(520f, Height), Top);
        var title = UiFactory.CreateText(banner.transform, "Wrecked", "Wrecked!", 48, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(500f, 60f));
        title.rectTransform.anchoredPosition = new Vector2(0f, 30f);
        // The two buttons share a parent so that a single object can be hidden when the score
        // board comes up, leaving the title in place.
        var buttons = UiFactory.CreateRect(banner.transform, "Banner Buttons", new Vector2(500f, 60f));
        buttons.anchoredPosition = new Vector2(0f, -40f);
        var restart = UiFactory.CreateButton(buttons, "Restart", "Restart", Icons.Restart, new Vector2(200f, 52f), () => RestartFromBanner(), UiPalette.ControlAlt);
        ((RectTransform)restart.transform).anchoredPosition = new Vector2(-110f, 0f);
        // Loads the scene by its index, so the main menu has to stay the first scene in the list.
        // This goes past the handler's MainMenu method, and nothing done there happens here.
        var home = UiFactory.CreateButton(buttons, "Main Menu", "Main menu", Icons.Home, new Vector2(200f, 52f), () => SceneManager.LoadScene(0), UiPalette.ControlAlt);
        ((RectTransform)home.transform).anchoredPosition = new Vector2(110f, 0f);
        var yields = banner.gameObject.AddComponent<BannerYieldsToScoreBoard>();
        yields.scoreBoard = scoreBoard;
        yields.buttons = buttons.gameObject;
        yields.title = title.rectTransform;
        yields.fullHeight = Height;
        // Must equal the title's y position set above, and fullHeight the banner's height: they
        // describe the full layout to the component that changes it.
        yields.titleY = 30f;
        banner.gameObject.SetActive(false);
        return banner.gameObject;
    }

    /// <summary>
    /// The banner builder is not given the handler, so the click looks up the current instance.
    /// Without one, the click does nothing.
    /// </summary>
    private static void RestartFromBanner() => ZRK_UIHandlerGameplay.Instance?.RestartScene();

    private static RectTransform Stretch(Transform parent, string name)
    {
        var rt = UiFactory.CreateRect(parent, name);
        rt.Stretch();
        return rt;
    }

    private static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
        => rt.Place(anchor, position, size, pivot);

    private static void Caption(Button button, Image? icon, Sprite onSprite, string onText, string offText)
    {
        var caption = button.gameObject.AddComponent<StateCaption>();
        caption.icon = icon;
        caption.onSprite = onSprite;
        // Found by the child's name, "Label". If the button has no such child, the label is null
        // and no error is raised here.
        caption.label = button.transform.Find("Label")?.GetComponent<Text>();
        caption.onText = onText;
        caption.offText = offText;
    }

    private static void QualityButton<T>(Transform panel, string label, float x, Action onClick) where T : QualityIndicator, new()
    {
        var button = UiFactory.CreateButton(panel, label, label, Icons.RadioOff, new Vector2(150f, 52f), onClick, UiPalette.ControlAlt);
        ((RectTransform)button.transform).anchoredPosition = new Vector2(x, -152f);
        var dot = FirstIcon(button);
        if (dot is null)
            return;
        dot.color = UiPalette.Accent;
        dot.gameObject.AddComponent<T>().onSprite = Icons.RadioOn;
    }

    private static Image? FirstIcon(Button button)
    {
        foreach (var img in button.GetComponentsInChildren<Image>())
        {
            // The search includes the button's own object, whose Image is the background, so that
            // one is passed over. The result is the first Image on a child, or null if there is
            // none.
            if (img.gameObject != button.gameObject)
                return img;
        }
        return null;
    }
}

/// <summary>Copies the info pop-up's message texts into the reward panel while it shows.</summary>
public sealed class RewardPanelMirror : Behaviour
{
    /// <summary>
    /// Until Bind has set this, LateUpdate does nothing.
    /// </summary>
    [SerializeField] private HR_InfoDisplayer? source;

    public void Bind(HR_InfoDisplayer info) => source = info;

    /// <summary>
    /// Runs after the frame's normal updates, so a message written in one of them reaches the
    /// reward panel in the same frame. The copy goes one way: text written straight into the reward
    /// panel is replaced at the next pass.
    /// </summary>
    protected override void LateUpdate()
    {
        if (source is null)
            return;
        // Title and description are checked separately, so a missing one does not stop the other
        // from being copied.
        if (source.content2TitleText is not null && source.content1TitleText is not null)
            source.content2TitleText.text = source.content1TitleText.text;
        if (source.content2DescText is not null && source.content1DescText is not null)
            source.content2DescText.text = source.content1DescText.text;
    }
}
