/*
 * Assembles the whole main menu in code, once per call to Build, and keeps no state of its own
 * beyond constants. Build makes one canvas, has a helper make each panel under its root, and
 * stores the results in the menu controller's fields, which the back routes and the focus list
 * then read; panels therefore have to exist before those two are filled. Buttons hold callbacks
 * into MainMenuFlow or the menu controller, so after building, control runs from a press to one of
 * those objects. MenuBack decides where Escape or B leads, MenuFocus which control has the focus,
 * and ModeListNavigation how the keys move through the game types.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.UI;

/// <summary>
/// Builds the main menu's interface: the first screen, options and graphics, the game types with their unlock
/// prices, both players' garage panels, the stage lists, the coins page, the loading panel, the error, info and
/// exit pop-ups, the coin read-out and the watermark, and wires them to the menu controller and its flow.
/// </summary>
public static partial class MainMenuScreen
{
    /// <summary>
    /// Fractions of the parent rectangle, x from its left edge and y from its bottom edge. Placing
    /// calls pass the same value as anchor and as pivot, so an offset is measured from that edge or
    /// corner: from TopLeft (56, -70) is 56 in and 70 down, from TopRight (-20, -20) is 20 in from
    /// both sides.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>The scenes the stage buttons start.</summary>
    public sealed record Stages(string Town, string Town2P, string Highway, string HighwayNight, string Highway2P, string Arena, string Arena2P, string TestDrive);

    /// <summary>The names of the mode buttons, in game-type order.</summary>
    public static readonly string[] ModeNames = ["Free roam", "Highway", "Arena", "Free roam for two", "Arena for two"];

    /// <summary>
    /// The flow's modePrices must be filled before this is called, because the price buttons take
    /// their text from it here. The level handler receives its modes array on the way, and the menu
    /// controller its panels.
    /// </summary>
    public static void Build(ZRK_MenuHandlerMainMenu menu, MainMenuFlow flow, ZRK_LevelHandler levels, Stages stages)
    {
        var canvas = UiFactory.CreateCanvas("Main Menu UI", 10);
        canvas.gameObject.AddComponent<ZRK_CanvasElements>();
        var root = canvas.transform;
        var back = new GameObject("Menu Back").AddComponent<MenuBack>();

        var background = UiFactory.CreateImage(root, "Background", null, new Color(0.04f, 0.06f, 0.1f, 0.55f));
        // Anchored from the bottom left to the top left corner, so the strip follows the full
        // height of the canvas and the size only sets its width of 470; the 0 adds nothing to the
        // stretched height.
        background.rectTransform.SetLayout(Vector2.Zero, new Vector2(0f, 1f), Left, new Vector2(470f, 0f));
        background.rectTransform.anchoredPosition = Vector2.Zero;
        background.raycastTarget = false;
        menu.backgroundMenu = background.gameObject;

        // Declared before the panel exists because the entrance's button needs a callback to it.
        // The lambda captures the variable and not its value, so the null here is replaced by the
        // assignment further down, well before anyone can press the button.
        BestRunsPanel? bestRuns = null;
        // AnyRuns is asked once, while building. With no runs the callback is null and the
        // entrance leaves the button out altogether.
        menu.entranceMenu = BuildEntrance(root, menu, flow, BestRunsPanel.AnyRuns() ? () => OpenBestRuns(menu, bestRuns) : null);
        (menu.optionsMenu, menu.graphicsMenu) = BuildOptions(root, menu, flow);
        menu.gameTypeMenu = BuildGameTypes(root, flow, levels, stages, menu);
        menu.arenaTypeMenu = Stretch(root, "Arena Types").gameObject;   // opening it leads to the arena's garage
        menu.arenaTypeMenu.SetActive(false);
        menu.freerideTypeMenu = Stretch(root, "Free Ride Types").gameObject;   // opening it leads to the town's stages
        menu.freerideTypeMenu.SetActive(false);
        BuildGarage(root, menu, flow);
        menu.freeRideStagesMenu = StagePanel(root, "Free Roam Stages", "Free roam", flow, menu,
            ("Town", stages.Town), ("Test Drive", stages.TestDrive));
        menu.freeRideStagesMenu2Players = StagePanel(root, "Free Roam Stages 2P", "Free roam, two players", flow, menu,
            ("Town, two players", stages.Town2P));
        // In spite of the field's name this is the highway list, and it also holds the highway's
        // two-player stage, while free roam keeps its two-player stage in a panel of its own.
        // SplitScreenJoin looks through these same fields to find the panel a start came from.
        menu.parkingStagesMenu = StagePanel(root, "Highway Stages", "Highway", flow, menu,
            ("Highway by day", stages.Highway), ("Highway at night", stages.HighwayNight), ("Highway, two players", stages.Highway2P));
        menu.getCoinsMenu = BuildGetCoins(root, flow);
        var join = BuildJoin(root, menu, flow, [stages.Town2P, stages.Highway2P, stages.Arena2P]);
        menu.loadingMenu = BuildLoading(root);

        bestRuns = BestRunsPanel.Build(root, flow.BackToEntrance);
        BuildCoins(root, menu);
        var info = BuildInfoPopup(root);
        var error = BuildError(root);
        var exit = BuildExit(root);
        var fade = UiFactory.CreateImage(root, "Entrance Fade", null, new Color(0.02f, 0.03f, 0.05f, 1f));
        fade.rectTransform.Stretch();
        // MenuFade only lowers the alpha to 0 and leaves the object active, so a veil that took
        // pointer hits would go on covering the menu after it had become invisible.
        fade.raycastTarget = false;
        // MenuFade looks up the Image on its own object in Awake, so it has to be added to the
        // veil itself.
        fade.gameObject.AddComponent<MenuFade>();
        menu.animationFade = fade.gameObject;
        _ = info;

        // Add puts each route at the front, so the list is searched from the last call here to the
        // first: the best runs and the join panel are checked before the options. Only the first
        // active panel's action runs. The entrance has no route, which makes GoBack return false
        // there and lets the exit panel open.
        back.Add(menu.optionsMenu, flow.BackToEntrance);
        back.Add(menu.graphicsMenu, flow.BackToOptions);
        back.Add(menu.gameTypeMenu, flow.BackToEntrance);
        back.Add(menu.selectVehicleMenu!, flow.OpenGameTypes);
        back.Add(menu.freeRideStagesMenu, flow.BackToGarage);
        back.Add(menu.freeRideStagesMenu2Players, flow.BackToGarage);
        back.Add(menu.parkingStagesMenu, flow.BackToGarage);
        back.Add(menu.getCoinsMenu, flow.BackToGarage);
        // An empty action still counts as a step back: GoBack returns true, so Escape during
        // loading does nothing and does not bring up the exit panel.
        back.Add(menu.loadingMenu, static () => { });
        back.Add(join.panel!, static () => { });   // the join panel reads Escape and B itself: leaving comes first
        back.Add(bestRuns.gameObject, bestRuns.Close);
        _ = back;

        var focus = canvas.gameObject.AddComponent<MenuFocus>();
        // Order matters: MenuFocus walks this array from the start and takes the first open panel
        // with a pressable control, so the pop-ups stand first and the entrance last. The array
        // holds the panels themselves, so the menu's fields must be set by now. The join panel is
        // left out because it clears the selection in its own LateUpdate.
        focus.panels =
        [
            exit, error, menu.loadingMenu, menu.optionsMenu, menu.graphicsMenu, menu.gameTypeMenu, menu.selectVehicleMenu!,
            menu.selectVehicleMenu2ndPlayer!, menu.freeRideStagesMenu, menu.freeRideStagesMenu2Players, menu.parkingStagesMenu,
            menu.getCoinsMenu, bestRuns.gameObject, menu.entranceMenu,
        ];

        // The true includes inactive objects, which is needed because most panels are already
        // hidden here. A button added to this canvas after the loop gets no sound component.
        foreach (var button in canvas.GetComponentsInChildren<Button>(true))
            button.gameObject.AddComponent<ZRK_ButtonSound>();
        // Goes on a canvas of its own with order 50 against the menu's 10.
        BuildWatermark();
    }

    // The first screen gives way to the best runs, which close back to it.
    private static void OpenBestRuns(ZRK_MenuHandlerMainMenu menu, BestRunsPanel? panel)
    {
        menu.EnableMenu(null);
        panel?.Open();
    }

    /// <summary>
    /// Returns the panel still active, unlike the other panel builders here, because this is the
    /// screen the menu starts on. Pass null for openBestRuns to leave that entry out.
    /// </summary>
    private static GameObject BuildEntrance(Transform root, ZRK_MenuHandlerMainMenu menu, MainMenuFlow flow, Action? openBestRuns)
    {
        var panel = Stretch(root, "Entrance");
        var title = UiFactory.CreateText(panel, "Title", "DRAVIMO", 72, UiPalette.Accent, TextAnchor.MiddleLeft, new Vector2(420f, 90f));
        title.rectTransform.Place(TopLeft, new Vector2(56f, -70f), new Vector2(420f, 90f), TopLeft);
        Slide(title.gameObject, ZRK_ButtonSlideAnimation.SlideFrom.Top, null, sound: false);
        var tag = UiFactory.CreateText(panel, "Tagline", "Arcade driving: town, highway and arena", 20, UiPalette.TextDim, TextAnchor.MiddleLeft, new Vector2(420f, 30f));
        tag.rectTransform.Place(TopLeft, new Vector2(60f, -160f), new Vector2(420f, 30f), TopLeft);
        ZRK_ButtonSlideAnimation? previous = null;
        Button? above = null;
        // Offset of the first button from the middle of the left edge. Each step of 80 is the
        // button's height of 64 plus a gap of 16, so four entries sit at 40, -40, -120 and -200,
        // and without the best runs three sit at 40, -40 and -120.
        var y = 40f;
        var entries = new List<(string, Sprite, Action, Color)> { ("Play", Icons.Play, flow.OpenGameTypes, UiPalette.Control) };
        // Offered once some table holds a run (a match in between builds this screen again).
        if (openBestRuns is not null)
            entries.Add(("Best runs", Icons.Star, openBestRuns, UiPalette.ControlAlt));
        entries.Add(("Options", Icons.Stars, flow.OpenOptions, UiPalette.ControlAlt));
        entries.Add(("Quit", Icons.Close, menu.Exit, UiPalette.ControlAlt));
        foreach (var (label, icon, action, colour) in entries)
        {
            var button = UiFactory.CreateButton(panel, label, label, icon, new Vector2(340f, 64f), action, colour);
            ((RectTransform)button.transform).Place(Left, new Vector2(56f, y), new Vector2(340f, 64f), Left);
            if (label == "Play")
                button.gameObject.AddComponent<SelectOnEnable>();
            // Each button is given the slide of the one before it, so they come in one after
            // another; the first gets null and waits for nothing.
            previous = Slide(button.gameObject, ZRK_ButtonSlideAnimation.SlideFrom.Left, previous, sound: true);
            // Up and down follow the column even while the buttons are still sliding in.
            button.navigation = NavigationMode.Explicit;
            if (above is not null)
            {
                // Links the pair in both directions. The first button keeps no upward link and the
                // last no downward one, so the focus stops at the ends of the column instead of
                // wrapping round.
                above.selectOnDown = button;
                button.selectOnUp = above;
            }
            above = button;
            y -= 80f;
        }
        var hint = UiFactory.CreateText(panel, "Controls Hint", "Arrows or stick: move   Enter or A: press   Escape or B: back", 16, UiPalette.TextDim, TextAnchor.MiddleLeft, new Vector2(600f, 24f));
        hint.rectTransform.Place(new Vector2(0f, 0f), new Vector2(60f, 40f), new Vector2(600f, 24f), new Vector2(0f, 0f));
        return panel.gameObject;
    }

    /// <summary>
    /// Place the object before calling this: the slide component takes its resting position at the
    /// moment it is added, so a later move would not be part of it. The returned slide can be
    /// passed as the next call's after.
    /// </summary>
    private static ZRK_ButtonSlideAnimation Slide(GameObject go, ZRK_ButtonSlideAnimation.SlideFrom from, ZRK_ButtonSlideAnimation? after, bool sound)
    {
        var slide = go.AddComponent<ZRK_ButtonSlideAnimation>();
        slide.slideFrom = from;
        slide.actWhenEnabled = true;
        slide.playSound = sound;
        slide.playWhenThisEnds = after;
        // The component read its resting place when it was added; enabling it again starts the slide.
        slide.enabled = false;
        slide.enabled = true;
        return slide;
    }

    /// <summary>
    /// Builds both windows, hides them and hands them back as a pair, in the order the caller
    /// assigns them to the menu's fields. Row heights are offsets from the middle of the window, so
    /// the options window of 620 has room from 310 down to -310, and paired rows stand at -HalfX
    /// and HalfX.
    /// </summary>
    private static (GameObject options, GameObject graphics) BuildOptions(Transform root, ZRK_MenuHandlerMainMenu menu, MainMenuFlow flow)
    {
        var options = Window(root, "Options", "Options", new Vector2(620f, 620f));
        var sound = Row(options, "Sound", "Sound: on", Icons.SoundOn, 200f, menu.EnableSound, width: HalfRow, x: -HalfX);
        menu.soundSprite = Icon(sound);
        menu.soundsONSprite = Icons.SoundOn;
        menu.soundsOFFSprite = Icons.SoundOff;
        Caption(sound, menu.soundSprite, Icons.SoundOn, "Sound: on", "Sound: off");
        sound.gameObject.AddComponent<SelectOnEnable>();
        var full = Row(options, "Full Screen", "Full screen: off", Icons.FullScreenOff, 200f, menu.EnableFullScreen, width: HalfRow, x: HalfX);
        menu.fullScreenSprite = Icon(full);
        menu.fullScreenONSprite = Icons.FullScreenOn;
        menu.fullScreenOFFSprite = Icons.FullScreenOff;
        Caption(full, menu.fullScreenSprite, Icons.FullScreenOn, "Full screen: on", "Full screen: off");

        Label(options, "Steering Title", "Steering", 142f);
        ChoiceButton<ZRK_ControllerType>(options, "Keys", -110f, 98f, c => c._controllerType = ZRK_ControllerType.controllerType.keypad);
        ChoiceButton<ZRK_ControllerType>(options, "Tilt", 110f, 98f, c => c._controllerType = ZRK_ControllerType.controllerType.accelerometer);
        // Created without an action because the switch it calls lives on this row's own icon,
        // which exists only once the row has been made. The listener is added below.
        var flares = Row(options, "Lens Flares", "Lens flares", Icons.RadioOff, 30f, null, width: HalfRow, x: -HalfX);
        var flareIcon = Icon(flares)!;
        flareIcon.color = UiPalette.Accent;
        var flareSwitch = flareIcon.gameObject.AddComponent<ZRK_GraphicsLensFlares>();
        flareSwitch.onSprite = Icons.RadioOn;
        flares.onClick.AddListener(flareSwitch.Check);
        Row(options, "Graphics", "Graphics quality", Icons.Stars, 30f, flow.OpenGraphics, width: HalfRow, x: HalfX);

        // The comfort switches, as in the pause panel: automatic graphics, the colour-blind-safe colours, the text
        // size, and the controls screen over the whole menu in place of this window while it is open.
        Label(options, "Comfort Title", "Comfort", -28f);
        // The switches get a reading and a writing function instead of a value, so ComfortOptions
        // remains the one place where the setting is held.
        var auto = Place(OptionSwitch.Create(options, "Auto Quality", "Auto quality", static () => ComfortOptions.AutoQuality, static on => ComfortOptions.AutoQuality = on, new Vector2(HalfRow, 56f)), -HalfX, -76f);
        var colours = Place(OptionSwitch.Create(options, "Colour Blind", "Colour-blind", static () => ComfortOptions.ColourBlind, static on => ComfortOptions.ColourBlind = on, new Vector2(HalfRow, 56f)), HalfX, -76f);
        var textSize = Place(OptionSwitch.CreateTextSize(options, new Vector2(HalfRow, 56f)), -HalfX, -144f);
        var controlsScreen = ControlsScreen.BuildCovering(options.gameObject, 30);
        // Assigned null first because the row's own callback refers to it: C# does not let a
        // lambda capture a variable that has not been assigned. By the time of a press it holds
        // the finished button, which is passed to the controls screen.
        Button? controls = null;
        controls = Row(options, "Controls", "Controls", Icons.Weapon, -144f, () => controlsScreen.Show(controls), UiPalette.ControlAlt, HalfRow, HalfX);
        var back = Row(options, "Back", "Back", Icons.Arrow, -230f, flow.BackToEntrance, UiPalette.ControlAlt);
        OptionPair.Link(textSize, controls, auto, colours, back, back);
        options.gameObject.SetActive(false);

        var graphics = Window(root, "Graphics", "Graphics quality", new Vector2(560f, 300f));
        Quality<ZRK_GraphicsLow>(graphics, "Low", -170f, menu.LowGraphics).gameObject.AddComponent<SelectOnEnable>();
        Quality<ZRK_GraphicsMedium>(graphics, "Medium", 0f, menu.MedGraphics);
        Quality<ZRK_GraphicsHigh>(graphics, "High", 170f, menu.HighGraphics);
        var hint = UiFactory.CreateText(graphics, "Quality Hint", "Lower levels draw fewer shadows, particles and lamp glows.", 16, UiPalette.TextDim, TextAnchor.MiddleCenter, new Vector2(520f, 24f));
        hint.rectTransform.anchoredPosition = new Vector2(0f, -50f);
        Row(graphics, "Back", "Back", Icons.Arrow, -105f, flow.BackToOptions, UiPalette.ControlAlt);
        graphics.gameObject.SetActive(false);
        return (options.gameObject, graphics.gameObject);
    }

    /// <summary>
    /// The loop index is the game type throughout: it picks the name and the price and is what
    /// OpenGarage and UnlockMode receive. ModeNames and modePrices must keep the same order, and
    /// modePrices needs an entry for every name, or reading it throws.
    /// </summary>
    private static GameObject BuildGameTypes(Transform root, MainMenuFlow flow, ZRK_LevelHandler levels, Stages stages, ZRK_MenuHandlerMainMenu menu)
    {
        var panel = Window(root, "Game Types", "Choose a game", new Vector2(600f, 600f));
        var modes = new GameObject[ModeNames.Length];
        var nav = panel.gameObject.AddComponent<ModeListNavigation>();
        // Both arrays start out full of nulls, and ModeListNavigation reads modes[i].interactable
        // without a null check. The loop below has to fill every slot before the component's next
        // LateUpdate.
        nav.modes = new Button[ModeNames.Length];
        nav.prices = new Button[ModeNames.Length];
        // With steps of 70 the five modes stand at 185, 115, 45, -25 and -95, above Test Drive at
        // -170 and Back at -240. A sixth name would land at -165, on top of Test Drive, so the
        // layout has to grow with the list.
        var y = 185f;
        for (var i = 0; i < ModeNames.Length; i++)
        {
            // A for loop has a single i shared by all the lambdas. Without this copy every button
            // would pass the value left after the loop, 5, which is no game type.
            var mode = i;
            var button = UiFactory.CreateButton(panel, ModeNames[i], ModeNames[i], null, new Vector2(520f, 60f), () => flow.OpenGarage(mode));
            ((RectTransform)button.transform).anchoredPosition = new Vector2(0f, y);
            if (i == 0)
                button.gameObject.AddComponent<SelectOnEnable>();
            // A child of the mode's button, so it moves and hides with it, set 7 in from its right
            // edge. The navigation steps to it in place of the mode when the mode cannot be
            // pressed and the price is showing. The invariant culture keeps the number's form the
            // same under every system language.
            var price = UiFactory.CreateButton(button.transform, ZRK_LevelHandler.PriceLabelName,
                "Unlock " + flow.modePrices[i].ToString(System.Globalization.CultureInfo.InvariantCulture), Icons.Coin, new Vector2(150f, 46f),
                () => flow.UnlockMode(mode), UiPalette.Accent);
            ((RectTransform)price.transform).Place(Right, new Vector2(-7f, 0f), new Vector2(150f, 46f), Right);
            modes[i] = button.gameObject;
            nav.modes[i] = button;
            nav.prices[i] = price;
            y -= 70f;
        }
        levels.modes = modes;
        var test = UiFactory.CreateButton(panel, "Test Drive", "Test Drive: try every vehicle", null, new Vector2(520f, 54f), () => menu.StartStage(stages.TestDrive), UiPalette.ControlAlt);
        ((RectTransform)test.transform).anchoredPosition = new Vector2(0f, -170f);
        var back = Row(panel, "Back", "Back", Icons.Arrow, -240f, flow.BackToEntrance, UiPalette.ControlAlt);
        // These follow the modes in the navigation's numbering: with five modes, row 5 is Test
        // Drive and row 6 is Back. The array's order is the order the down key visits them.
        nav.below = [test, back];
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>
    /// Builds a hidden list with one start button per entry. The window grows by 72 an entry, so
    /// that one, two and three entries give heights of 272, 344 and 416, and Back always stands 107
    /// below the last stage.
    /// </summary>
    private static GameObject StagePanel(Transform root, string name, string title, MainMenuFlow flow, ZRK_MenuHandlerMainMenu menu, params (string label, string scene)[] entries)
    {
        var height = 200f + 72f * entries.Length;
        var panel = Window(root, name, title, new Vector2(520f, height));
        // Centre of the first button, 115 below the window's top edge. With two entries the height
        // is 344, the stages stand at 57 and -15, and Back at -122.
        var y = height / 2f - 115f;
        foreach (var (label, scene) in entries)
        {
            var target = scene;
            // Declared ahead of the button because the click callback uses it, while the component
            // can only be added once the button exists. It is set by the time anyone can press.
            var selectScene = default(ZRK_SelectScene);
            var button = UiFactory.CreateButton(panel, label, label, Icons.Play, new Vector2(440f, 60f), () =>
            {
                // Runs before either start. StartScene takes no scene name, unlike StartStage, so
                // for the town the name is carried only by this button's ZRK_SelectScene.
                selectScene?.OnClick();
                if (target == ZRK_MenuHandlerMainMenu.TownScene)
                    menu.StartScene();
                else
                    menu.StartStage(target);
            });
            selectScene = button.gameObject.AddComponent<ZRK_SelectScene>();
            selectScene.sceneName = scene;
            ((RectTransform)button.transform).anchoredPosition = new Vector2(0f, y);
            // True in the first pass only: y still holds exactly the value it was given from this
            // same expression, and each later pass has taken 72 off. The top stage thus gets the
            // opening focus.
            if (y == height / 2f - 115f)
                button.gameObject.AddComponent<SelectOnEnable>();
            y -= 72f;
        }
        Row(panel, "Back", "Back", Icons.Arrow, -height / 2f + 50f, flow.BackToGarage, UiPalette.ControlAlt);
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    private static GameObject BuildGetCoins(Transform root, MainMenuFlow flow)
    {
        var panel = Window(root, "Get Coins", "How to earn tokens", new Vector2(600f, 340f));
        var text = UiFactory.CreateText(panel, "Coins Help",
            "Every match pays its points into your tokens when you leave it.\nOn the highway, near misses and overspeed runs score; in the town, each patient brought to the hospital does; in the arena, every opponent pushed out.",
            19, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(540f, 150f));
        text.rectTransform.anchoredPosition = new Vector2(0f, 20f);
        var ok = Row(panel, "Back", "Back", Icons.Arrow, -120f, flow.BackToGarage, UiPalette.ControlAlt);
        // Back is the only control on this panel, so it must be the one that takes the focus when
        // the panel opens.
        ok.gameObject.AddComponent<SelectOnEnable>();
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>
    /// Holds no control at all, so MenuFocus finds nothing to select in it and looks on to the next
    /// open panel in its list.
    /// </summary>
    private static GameObject BuildLoading(Transform root)
    {
        var shade = UiFactory.CreateImage(root, "Loading", null, new Color(0.03f, 0.04f, 0.07f, 0.96f));
        shade.rectTransform.Stretch();
        UiFactory.CreateText(shade.transform, "Loading Text", "Loading...", 44, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(600f, 80f));
        var tip = UiFactory.CreateText(shade.transform, "Loading Tip", "Tip: near misses at speed score the most.", 20, UiPalette.TextDim, TextAnchor.MiddleCenter, new Vector2(700f, 40f));
        tip.rectTransform.anchoredPosition = new Vector2(0f, -60f);
        shade.gameObject.SetActive(false);
        return shade.gameObject;
    }

    /// <summary>
    /// The read-out is not hidden here and belongs to none of the menu's panels, so it has no back
    /// route and no place in the focus list. The menu controller reaches it through coinsText.
    /// </summary>
    private static void BuildCoins(Transform root, ZRK_MenuHandlerMainMenu menu)
    {
        var box = UiFactory.CreatePanel(root, "Coins", UiPalette.Panel, new Vector2(220f, 56f));
        box.rectTransform.Place(TopRight, new Vector2(-20f, -20f), new Vector2(220f, 56f), TopRight);
        var coin = UiFactory.CreateImage(box.transform, "Coin", Icons.Coin, Color.white, new Vector2(40f, 40f));
        coin.rectTransform.anchoredPosition = new Vector2(-80f, 0f);
        var text = UiFactory.CreateText(box.transform, "Coins Text", "0", 30, UiPalette.Accent, TextAnchor.MiddleRight, new Vector2(150f, 50f));
        text.rectTransform.anchoredPosition = new Vector2(26f, 0f);
        var anim = text.gameObject.AddComponent<Animation>();
        // Swells the number from its normal size to 1.25 times at 0.12 seconds and brings it back
        // to 1 at 0.3. Both axes use the same keys so the text keeps its proportions, and the
        // closing key of 1 leaves it at its resting size after the single run.
        var pulse = new AnimationClip("Coins Pulse") { wrapMode = WrapMode.Once };
        pulse.SetCurve("", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.12f, 1.25f), new Keyframe(0.3f, 1f)));
        pulse.SetCurve("", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.12f, 1.25f), new Keyframe(0.3f, 1f)));
        anim.clip = pulse;
        anim.AddClip(pulse, pulse.name);
        // Keeps the pulse from running just because the menu appears; it plays when something asks
        // for it.
        anim.playAutomatically = false;
        text.gameObject.AddComponent<ZRK_TextScaler>();
        menu.coinsText = text;
    }

    /// <summary>
    /// Uses a separate canvas, made after Build has gone through the menu's buttons and panels, so
    /// neither the sounds nor the focus list concern it.
    /// </summary>
    private static void BuildWatermark()
    {
        var canvas = UiFactory.CreateCanvas("Watermark", 50);
        var mark = UiFactory.CreateText(canvas.transform, "Watermark Text", "DRAVIMO", 13, UiPalette.Text.WithAlpha(0.35f), TextAnchor.LowerCenter, new Vector2(200f, 18f));
        mark.rectTransform.Place(Bottom, new Vector2(0f, 2f), new Vector2(200f, 18f), Bottom);
        canvas.gameObject.AddComponent<ZRK_Watermark>();
    }
}
