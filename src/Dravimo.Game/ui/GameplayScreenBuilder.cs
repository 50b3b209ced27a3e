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

        var gameplay = Stretch(root, "Gameplay Canvas");
        ui.gameplayCanvas = gameplay.gameObject;

        // Player 1 read-outs, top left.
        var hud = UiFactory.CreatePanel(gameplay, "Player 1 Read-outs", UiPalette.Panel, new Vector2(330f, 118f));
        Place(hud.rectTransform, TopLeft, new Vector2(16f, -16f), new Vector2(330f, 118f), TopLeft);
        IconAt(hud.transform, Icons.Battery, new Vector2(30f, -30f));
        ui.totalEnergyBar = BarAt(hud.transform, "Battery Bar", new Vector2(190f, -30f), UiPalette.Good);
        IconAt(hud.transform, Icons.Arrow, new Vector2(30f, -64f));
        ui.nosBar = BarAt(hud.transform, "Nitrous Bar", new Vector2(190f, -64f), UiPalette.Control);
        IconAt(hud.transform, Icons.Coin, new Vector2(30f, -98f));
        ui.totalPointsLabel = UiFactory.CreateText(hud.transform, "Points", "0", 24, UiPalette.Text, TextAnchor.MiddleLeft, new Vector2(240f, 30f));
        Place(ui.totalPointsLabel.rectTransform, TopLeft, new Vector2(56f, -98f), new Vector2(240f, 30f), new Vector2(0f, 0.5f));

        // Overspeed bar, top centre (of player 1's half on a split screen), slides in while the car is over the threshold.
        var overspeed = UiFactory.CreatePanel(gameplay, "Overspeed Bar", UiPalette.Accent, new Vector2(260f, 56f));
        Place(overspeed.rectTransform, Top, new Vector2(split ? -150f : 0f, 80f), new Vector2(260f, 56f), Top);
        var overspeedTitle = UiFactory.CreateText(overspeed.transform, "Overspeed Title", "OVERSPEED", 18, UiPalette.Panel, TextAnchor.MiddleLeft, new Vector2(130f, 40f));
        Place(overspeedTitle.rectTransform, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(130f, 40f), new Vector2(0f, 0.5f));
        ui.overSpeedBarText = UiFactory.CreateText(overspeed.transform, "Overspeed Coins", "0", 26, UiPalette.Panel, TextAnchor.MiddleRight, new Vector2(90f, 40f));
        Place(ui.overSpeedBarText.rectTransform, new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(90f, 40f), new Vector2(1f, 0.5f));
        ui.overSpeedBarAnimator = overspeed.gameObject.AddComponent<Animator>();
        ui.overSpeedBarAnimator.runtimeAnimatorController = OverspeedController();

        // The opponents read-out; two players in the arena fight each other, with no opponents to count.
        if (gameType == ZRK_GameplayHandler.GameType.ArenaMode && !split)
        {
            var enemies = UiFactory.CreatePanel(gameplay, "Opponents", UiPalette.Panel, new Vector2(180f, 52f));
            Place(enemies.rectTransform, Top, new Vector2(0f, -16f), new Vector2(180f, 52f), Top);
            ui.enemiesLeftLabel = UiFactory.CreateText(enemies.transform, "Opponents Out", "0/0", 26, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(170f, 46f));
        }

        // Pause, top right.
        var pause = UiFactory.CreateButton(gameplay, "Pause Button", "", Icons.Pause, new Vector2(64f, 64f), ui.OptionsMenu, UiPalette.ControlAlt);
        Place((RectTransform)pause.transform, TopRight, new Vector2(-16f, -16f), new Vector2(64f, 64f), TopRight);

        // Driving aids, bottom right (player 1) and bottom left (player 2 on a split screen).
        var reset = UiFactory.CreateButton(gameplay, "Reset Button", "", Icons.Reset, new Vector2(72f, 72f), ui.ResetCar, UiPalette.ControlAlt);
        Place((RectTransform)reset.transform, BottomRight, new Vector2(-24f, 24f), new Vector2(72f, 72f), BottomRight);
        var weapon = UiFactory.CreateHoldButton(gameplay, "Weapon Button", Icons.Weapon, new Vector2(96f, 96f), ui.WeaponAct, UiPalette.Danger);
        Place((RectTransform)weapon.transform, BottomRight, new Vector2(-112f, 24f), new Vector2(96f, 96f), BottomRight);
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
        BuildOptionsMenu(ui, root);
        BuildGameOver(ui, root, split);
        var banner = BuildGameOverBanner(root);
        return new Screen(ui, banner, canvas);
    }

    private static void BuildPlayerTwoReadouts(ZRK_UIHandlerGameplay ui, RectTransform gameplay)
    {
        var divider = UiFactory.CreateImage(gameplay, "Split Divider", null, new Color(0.05f, 0.07f, 0.1f, 0.9f));
        divider.rectTransform.SetLayout(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), Centre, new Vector2(6f, 0f));
        divider.rectTransform.anchoredPosition = Vector2.Zero;
        var hud = UiFactory.CreatePanel(gameplay, "Player 2 Read-outs", UiPalette.Panel, new Vector2(330f, 52f));
        Place(hud.rectTransform, TopRight, new Vector2(-96f, -16f), new Vector2(330f, 52f), TopRight);
        IconAt(hud.transform, Icons.Battery, new Vector2(30f, -26f));
        ui.totalEnergyBar2 = BarAt(hud.transform, "Battery Bar 2", new Vector2(190f, -26f), UiPalette.Good);
        var reset2 = UiFactory.CreateButton(gameplay, "Reset Button 2", "", Icons.Reset, new Vector2(72f, 72f), ui.ResetCar2, UiPalette.ControlAlt);
        Place((RectTransform)reset2.transform, BottomLeft, new Vector2(24f, 24f), new Vector2(72f, 72f), BottomLeft);
        ui.gameoverPlayer1 = OutOverlay(gameplay, "Player 1 Out", new Vector2(0f, 0f), new Vector2(0.5f, 1f));
        ui.gameoverPlayer2 = OutOverlay(gameplay, "Player 2 Out", new Vector2(0.5f, 0f), new Vector2(1f, 1f));
    }

    private static GameObject OutOverlay(RectTransform parent, string name, Vector2 min, Vector2 max)
    {
        var shade = UiFactory.CreateImage(parent, name, null, new Color(0.05f, 0.06f, 0.09f, 0.7f));
        shade.rectTransform.SetLayout(min, max, Centre, Vector2.Zero);
        shade.rectTransform.anchoredPosition = Vector2.Zero;
        UiFactory.CreateText(shade.transform, "Out Text", name.Replace(" Out", " is out", StringComparison.Ordinal), 40, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(500f, 80f));
        shade.gameObject.SetActive(false);
        return shade.gameObject;
    }

    private static void BuildPointsPopup(RectTransform gameplay)
    {
        var popup = UiFactory.CreateRect(gameplay, "Points Popup", new Vector2(220f, 60f));
        popup.gameObject.AddComponent<ZRK_Viewport>();
        var label = UiFactory.CreateText(popup, "Points", "", 40, UiPalette.Accent, TextAnchor.MiddleCenter, new Vector2(220f, 60f));
        label.color = UiPalette.Accent.WithAlpha(0f);
        var anim = popup.gameObject.AddComponent<Animation>();
        var pop = new AnimationClip("Points Pop") { wrapMode = WrapMode.Once };
        pop.SetCurve("Points", AnimatedProperty.ColorA, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.6f, 1f), new Keyframe(1.1f, 0f)));
        pop.SetCurve("Points", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.15f, 1.2f), new Keyframe(0.3f, 1f)));
        pop.SetCurve("Points", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.15f, 1.2f), new Keyframe(0.3f, 1f)));
        pop.SetCurve("Points", AnimatedProperty.AnchoredPositionY, AnimationCurve.Linear(0f, 0f, 1.1f, 60f));
        anim.clip = pop;
        anim.AddClip(pop, pop.name);
        anim.playAutomatically = false;
    }

    private static void BuildInfoPopup(Transform root)
    {
        var holder = UiFactory.CreateRect(root, "Info Popup", new Vector2(520f, 120f));
        Place(holder, Top, new Vector2(0f, -90f), new Vector2(520f, 120f), Top);
        var info = holder.gameObject.AddComponent<HR_InfoDisplayer>();
        var first = UiFactory.CreatePanel(holder, "Message Panel", UiPalette.Panel, new Vector2(520f, 110f));
        info.content1 = first.gameObject;
        info.content1TitleText = PanelText(first.transform, "Title", 28, 24f);
        info.content1DescText = PanelText(first.transform, "Description", 22, -22f);
        info.close = UiFactory.CreateButton(first.transform, "Close", "", Icons.Close, new Vector2(36f, 36f), info.CloseInfo, UiPalette.ControlAlt);
        Place((RectTransform)info.close.transform, TopRight, new Vector2(-8f, -8f), new Vector2(36f, 36f), TopRight);
        first.gameObject.SetActive(false);

        // Achievements show the reward panel; it mirrors the message texts, which every caller writes.
        var second = UiFactory.CreatePanel(holder, "Reward Panel", UiPalette.Panel, new Vector2(520f, 110f));
        info.content2 = second.gameObject;
        UiFactory.CreateImage(second.transform, "Stars", Icons.Stars, Color.white, new Vector2(64f, 64f)).rectTransform.anchoredPosition = new Vector2(-210f, 0f);
        info.content2TitleText = PanelText(second.transform, "Title", 28, 24f);
        info.content2DescText = PanelText(second.transform, "Description", 22, -22f);
        second.gameObject.AddComponent<RewardPanelMirror>().Bind(info);
        second.gameObject.SetActive(false);
    }

    private static Text PanelText(Transform parent, string name, int size, float y)
    {
        var t = UiFactory.CreateText(parent, name, "", size, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(400f, 40f));
        t.rectTransform.anchoredPosition = new Vector2(20f, y);
        return t;
    }

    private static void BuildOptionsMenu(ZRK_UIHandlerGameplay ui, Transform root)
    {
        var shade = UiFactory.CreateImage(root, "Options Menu", null, new Color(0.03f, 0.04f, 0.06f, 0.6f));
        shade.rectTransform.Stretch();
        var panel = UiFactory.CreatePanel(shade.transform, "Options Panel", UiPalette.Panel, new Vector2(560f, 460f));
        var title = UiFactory.CreateText(panel.transform, "Title", "Paused", 40, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(500f, 60f));
        title.rectTransform.anchoredPosition = new Vector2(0f, 180f);

        var resume = UiFactory.CreateButton(panel.transform, "Resume", "Resume", Icons.Play, new Vector2(240f, 60f), ui.OptionsMenu);
        ((RectTransform)resume.transform).anchoredPosition = new Vector2(-130f, 100f);
        var restart = UiFactory.CreateButton(panel.transform, "Restart", "Restart", Icons.Restart, new Vector2(240f, 60f), ui.RestartScene, UiPalette.ControlAlt);
        ((RectTransform)restart.transform).anchoredPosition = new Vector2(130f, 100f);

        var sound = UiFactory.CreateButton(panel.transform, "Sound", "Sound", Icons.SoundOn, new Vector2(240f, 60f), ui.EnableSound, UiPalette.ControlAlt);
        ((RectTransform)sound.transform).anchoredPosition = new Vector2(-130f, 25f);
        ui.soundSprite = FirstIcon(sound);
        ui.soundsONSprite = Icons.SoundOn;
        ui.soundsOFFSprite = Icons.SoundOff;
        var full = UiFactory.CreateButton(panel.transform, "Full Screen", "Full screen", Icons.FullScreenOff, new Vector2(240f, 60f), ui.EnableFullScreen, UiPalette.ControlAlt);
        ((RectTransform)full.transform).anchoredPosition = new Vector2(130f, 25f);
        ui.fullScreenSprite = FirstIcon(full);
        ui.fullScreenONSprite = Icons.FullScreenOn;
        ui.fullScreenOFFSprite = Icons.FullScreenOff;

        var quality = UiFactory.CreateText(panel.transform, "Quality Label", "Graphics", 24, UiPalette.TextDim, TextAnchor.MiddleCenter, new Vector2(500f, 36f));
        quality.rectTransform.anchoredPosition = new Vector2(0f, -45f);
        var low = UiFactory.CreateButton(panel.transform, "Low", "Low", null, new Vector2(150f, 52f), ui.LowGraphics, UiPalette.ControlAlt);
        ((RectTransform)low.transform).anchoredPosition = new Vector2(-165f, -95f);
        var med = UiFactory.CreateButton(panel.transform, "Medium", "Medium", null, new Vector2(150f, 52f), ui.MedGraphics, UiPalette.ControlAlt);
        ((RectTransform)med.transform).anchoredPosition = new Vector2(0f, -95f);
        var high = UiFactory.CreateButton(panel.transform, "High", "High", null, new Vector2(150f, 52f), ui.HighGraphics, UiPalette.ControlAlt);
        ((RectTransform)high.transform).anchoredPosition = new Vector2(165f, -95f);

        var home = UiFactory.CreateButton(panel.transform, "Main Menu", "Main menu", Icons.Home, new Vector2(300f, 60f), ui.MainMenu, UiPalette.Danger);
        ((RectTransform)home.transform).anchoredPosition = new Vector2(0f, -175f);
        shade.gameObject.SetActive(false);
        ui.optionsMenu = shade.gameObject;
    }

    private static void BuildGameOver(ZRK_UIHandlerGameplay ui, Transform root, bool split)
    {
        var shade = UiFactory.CreateImage(root, "Game Over Canvas", null, new Color(0.03f, 0.04f, 0.06f, 0.75f));
        shade.rectTransform.Stretch();
        var board = UiFactory.CreatePanel(shade.transform, "Score Board", UiPalette.Panel, new Vector2(560f, 380f));
        var stars = UiFactory.CreateImage(board.transform, "Stars", Icons.Stars, Color.white, new Vector2(180f, 72f));
        stars.rectTransform.anchoredPosition = new Vector2(0f, 140f);
        ui.titleText = UiFactory.CreateText(board.transform, "Title", "Game Over", 44, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(520f, 64f));
        ui.titleText.rectTransform.anchoredPosition = new Vector2(0f, 60f);
        var coin = UiFactory.CreateImage(board.transform, "Coin", Icons.Coin, Color.white, new Vector2(48f, 48f));
        coin.rectTransform.anchoredPosition = new Vector2(-90f, -20f);
        ui.scoreText = UiFactory.CreateText(board.transform, "Score", "0", 44, UiPalette.Accent, TextAnchor.MiddleLeft, new Vector2(220f, 64f));
        ui.scoreText.rectTransform.anchoredPosition = new Vector2(60f, -20f);
        var restart = UiFactory.CreateButton(board.transform, "Restart", "Restart", Icons.Restart, new Vector2(230f, 64f), ui.RestartScene);
        ((RectTransform)restart.transform).anchoredPosition = new Vector2(-125f, -130f);
        var home = UiFactory.CreateButton(board.transform, "Main Menu", "Main menu", Icons.Home, new Vector2(230f, 64f), ui.MainMenu, UiPalette.ControlAlt);
        ((RectTransform)home.transform).anchoredPosition = new Vector2(125f, -130f);
        shade.gameObject.SetActive(false);
        ui.gameoverCanvas = shade.gameObject;
    }

    /// <summary>
    /// The banner a single-player crash or flip shows at once, with its own way out. It sits along the top, clear
    /// of the score board that follows a crash and of the read-outs that stay up after a flip.
    /// </summary>
    private static GameObject BuildGameOverBanner(Transform root)
    {
        var banner = UiFactory.CreatePanel(root, "Wrecked Banner", UiPalette.Danger, new Vector2(520f, 150f));
        Place(banner.rectTransform, Top, new Vector2(0f, -12f), new Vector2(520f, 150f), Top);
        UiFactory.CreateText(banner.transform, "Wrecked", "Wrecked!", 48, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(500f, 60f)).rectTransform.anchoredPosition = new Vector2(0f, 30f);
        var restart = UiFactory.CreateButton(banner.transform, "Restart", "Restart", Icons.Restart, new Vector2(200f, 52f), () => RestartFromBanner(), UiPalette.ControlAlt);
        ((RectTransform)restart.transform).anchoredPosition = new Vector2(-110f, -40f);
        var home = UiFactory.CreateButton(banner.transform, "Main Menu", "Main menu", Icons.Home, new Vector2(200f, 52f), () => SceneManager.LoadScene(0), UiPalette.ControlAlt);
        ((RectTransform)home.transform).anchoredPosition = new Vector2(110f, -40f);
        banner.gameObject.SetActive(false);
        return banner.gameObject;
    }

    private static void RestartFromBanner() => ZRK_UIHandlerGameplay.Instance?.RestartScene();

    private static AnimatorController OverspeedController()
    {
        var shown = new AnimationClip("Overspeed Shown") { wrapMode = WrapMode.ClampForever };
        shown.SetCurve("", AnimatedProperty.AnchoredPositionY, AnimationCurve.EaseInOut(0f, 80f, 0.25f, -16f));
        var hidden = new AnimationClip("Overspeed Hidden") { wrapMode = WrapMode.ClampForever };
        hidden.SetCurve("", AnimatedProperty.AnchoredPositionY, AnimationCurve.EaseInOut(0f, -16f, 0.25f, 80f));
        var controller = new AnimatorController("Overspeed Bar").AddParameter("BarEnabled", AnimatorControllerParameterType.Bool);
        var off = controller.AddState("Hidden", hidden);
        var on = controller.AddState("Shown", shown);
        controller.defaultState = off;
        off.AddTransition(on).AddCondition(AnimatorConditionMode.If, 0f, "BarEnabled");
        on.AddTransition(off).AddCondition(AnimatorConditionMode.IfNot, 0f, "BarEnabled");
        return controller;
    }

    private static RectTransform Stretch(Transform parent, string name)
    {
        var rt = UiFactory.CreateRect(parent, name);
        rt.Stretch();
        return rt;
    }

    private static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
        => rt.Place(anchor, position, size, pivot);

    private static void IconAt(Transform parent, Sprite icon, Vector2 topLeftOffset)
    {
        var img = UiFactory.CreateImage(parent, icon.name + " Icon", icon, Color.white, new Vector2(28f, 28f));
        Place(img.rectTransform, TopLeft, topLeftOffset, new Vector2(28f, 28f), Centre);
    }

    private static Slider BarAt(Transform parent, string name, Vector2 topLeftCentre, Color fill)
    {
        var bar = UiFactory.CreateBar(parent, name, new Vector2(250f, 18f), fill);
        Place((RectTransform)bar.transform, TopLeft, topLeftCentre, new Vector2(250f, 18f), Centre);
        bar.value = 1f;
        return bar;
    }

    private static Image? FirstIcon(Button button)
    {
        foreach (var img in button.GetComponentsInChildren<Image>())
        {
            if (img.gameObject != button.gameObject)
                return img;
        }
        return null;
    }
}

/// <summary>Copies the info pop-up's message texts into the reward panel while it shows.</summary>
public sealed class RewardPanelMirror : Behaviour
{
    [SerializeField] private HR_InfoDisplayer? source;

    public void Bind(HR_InfoDisplayer info) => source = info;

    protected override void LateUpdate()
    {
        if (source is null)
            return;
        if (source.content2TitleText is not null && source.content1TitleText is not null)
            source.content2TitleText.text = source.content1TitleText.text;
        if (source.content2DescText is not null && source.content1DescText is not null)
            source.content2DescText.text = source.content1DescText.text;
    }
}
