/*
 * Plays the options and controls screens through a headless host, pressing keys and pad buttons as
 * a player would, then checks the focus, the labels, the live bindings and the settings kept on
 * disk. The tests of saved settings give a temporary data directory to one host, dispose that
 * host, and start a second on the same directory. The layout tests open each screen at medium and
 * at large text and compare which texts leave their panels. Input and setting changes are followed
 * by stepped frames before their results are read, so the order of presses, steps and assertions
 * matters throughout.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Scenes;
using Dravimo.Game.Tests.Match;
using Dravimo.Game.Tests.Menu;
using Dravimo.Game.UI;

namespace Dravimo.Game.Tests.Comfort;

/// <summary>The dead-zone and sensitivity sliders, the text size, and the comfort switches of the main menu's options.</summary>
public sealed class ComfortSettingsTests
{
    /// <summary>
    /// Null when nothing is selected, so a lost focus shows up as a failed name comparison rather
    /// than an exception.
    /// </summary>
    private static string? Focused => EventSystem.current.currentSelectedGameObject?.name;

    private static void Tap(EngineHost host, KeyCode key) => PlayerPresses.Key(host, key);

    private static void Pad(EngineHost host, GamepadButton button) => PlayerPresses.Pad(host, button);

    /// <summary>Moves the focus with <paramref name="move"/> until it is on <paramref name="name"/>, as a player would; a few presses at most.</summary>
    private static void MoveTo(string name, Action move)
    {
        // The focus is checked before each move, so nothing is pressed when it is already there.
        // Twelve moves is the ceiling, which keeps an unreachable name from looping for ever; the
        // assertion below then reports where the focus ended up.
        for (var i = 0; i < 12 && Focused != name; i++)
            move();
        Assert.Equal(name, Focused);
    }

    /// <summary>
    /// Rows carry the same names that the focus reports, such as "Dead Zone 1", and each has a
    /// child named "Label". A row that does not exist fails here with a null reference.
    /// </summary>
    private static Text LabelOf(ControlsScreen screen, string row) => screen.transform.Find(row)!.Find("Label")!.GetComponent<Text>()!;

    // Steering held for six frames from the centre reaches six frames' worth of the sensitivity.
    private static float SteerAfterSixFrames(EngineHost host, KeyCode key)
    {
        host.Input.Press(key);
        host.Step(6);
        // Read while the key is still down, because the axis starts back towards the centre once
        // it is released. At 3 per second, six frames of a sixtieth of a second give 0.3; at 4 per
        // second they give 0.4.
        var v = Input.GetAxis("Horizontal");
        host.Input.Release(key);
        // A second of idle frames lets the axis return to the centre, so that the next measurement
        // starts from zero again.
        host.Step(60);
        return v;
    }

    [Fact]
    public void TheSlidersSetDeadZoneAndSensitivityInForceAtOnceSurviveARestartAndGoBackToDefaults()
    {
        var data = Directory.CreateTempSubdirectory("dravimo-sliders-").FullName;
        try
        {
            // The block ends before the second world is made, so what that one knows of the
            // settings has to come from the data directory.
            using (var w = new MatchWorld(dataDirectory: data))
            {
                var host = w.Host;
                host.Input.ConnectGamepad(0);
                host.Step();
                Assert.Equal(0.3f, SteerAfterSixFrames(host, KeyCode.D), 3);   // 3 per second by default
                Tap(host, KeyCode.Escape);
                // Controls is reached by pressing right from Text Size, so the way there leads
                // through that button.
                MoveTo("Text Size", () => Tap(host, KeyCode.DownArrow));
                Tap(host, KeyCode.RightArrow);
                Assert.Equal("Controls", Focused);
                Tap(host, KeyCode.Return);
                var screen = ControlsScreen.Open!;
                Assert.Equal("Stick dead zone: 19 %", LabelOf(screen, "Dead Zone 1").text);

                // The keyboard alone: down to player 1's dead zone, right three times.
                MoveTo("Dead Zone 1", () => Tap(host, KeyCode.DownArrow));
                // Each press moves the dead zone by five points: 19, 24, 29, 34.
                for (var i = 0; i < 3; i++)
                    Tap(host, KeyCode.RightArrow);
                Assert.Equal("Stick dead zone: 34 %", LabelOf(screen, "Dead Zone 1").text);
                Assert.Equal("Stick dead zone: 34 %.", screen.status!.text);
                // One slider serves both axes of player 1, so horizontal and vertical have to
                // change together.
                Assert.Equal(0.34f, host.Input.Bindings.Axes["Horizontal"].DeadZone, 4);
                Assert.Equal(0.34f, host.Input.Bindings.Axes["Vertical"].DeadZone, 4);
                Assert.Equal(0.19f, host.Input.Bindings.Axes["Horizontal2"].DeadZone, 4);   // player 2 keeps theirs

                // Down to the steering sensitivity: two steps right make 4.
                Tap(host, KeyCode.DownArrow);
                Assert.Equal("Sensitivity 1", Focused);
                // A press is worth 0.5, so 3.0 goes through 3.5 to 4.0.
                Tap(host, KeyCode.RightArrow);
                Tap(host, KeyCode.RightArrow);
                Assert.Equal("Steering sensitivity: 4.0", LabelOf(screen, "Sensitivity 1").text);

                // Back in the match, both are in force: the stick at 0.3 is inside the new dead zone and 0.67 reads
                // as half (rescaled past it); the steering keys turn faster.
                Tap(host, KeyCode.Escape);
                Tap(host, KeyCode.Escape);
                Assert.False(w.Screen.optionsMenuOn);
                host.Input.SetGamepadAxis(0, GamepadAxis.LeftX, 0.3f);
                host.Step(2);
                Assert.Equal(0f, Input.GetAxis("Horizontal"));
                // Past the dead zone the remaining travel is stretched over the full range: (0.67
                // - 0.34) / (1 - 0.34) = 0.33 / 0.66 = 0.5.
                host.Input.SetGamepadAxis(0, GamepadAxis.LeftX, 0.67f);
                host.Step(2);
                Assert.Equal(0.5f, Input.GetAxis("Horizontal"), 3);
                // The stick shares the Horizontal axis with the keys, so it goes back to the
                // centre before the keys are timed.
                host.Input.SetGamepadAxis(0, GamepadAxis.LeftX, 0f);
                host.Step(2);
                Assert.Equal(0.4f, SteerAfterSixFrames(host, KeyCode.D), 3);
                // Read while the world is still running, which shows that the change is written
                // without waiting for shutdown.
                var saved = File.ReadAllText(Path.Combine(data, BindingsFile.FileName));
                Assert.Equal(0.34f, BindingsFile.Parse(saved).Axes["Vertical"].DeadZone, 4);
                Assert.Equal(4f, BindingsFile.Parse(saved).Axes["Horizontal"].Sensitivity);
            }
            using (var w = new MatchWorld(dataDirectory: data))
            {
                var host = w.Host;
                Assert.Equal(0.34f, host.Input.Bindings.Axes["Horizontal"].DeadZone, 4);
                Assert.Equal(4f, host.Input.Bindings.Axes["Horizontal"].Sensitivity);
                w.Screen.OptionsMenu();
                host.Step();
                // The panel is found and shown directly here, since the walk to it by keyboard was
                // covered in the first world.
                var screen = w.Screen.optionsMenu!.transform.Find("Controls Panel")!.GetComponent<ControlsScreen>()!;
                screen.Show();
                host.Step();
                Assert.Equal("Steering sensitivity: 4.0", LabelOf(screen, "Sensitivity 1").text);
                // The slider works in units of sensitivity, not in steps, so its value equals the
                // binding's.
                Assert.Equal(4f, screen.Sliders[1].slider!.value);

                // Back to defaults resets the sliders with the keys.
                screen.BackToDefaults();
                Assert.Equal(0.19f, host.Input.Bindings.Axes["Horizontal"].DeadZone, 4);
                Assert.Equal(3f, host.Input.Bindings.Axes["Horizontal"].Sensitivity);
                Assert.Equal("Stick dead zone: 19 %", LabelOf(screen, "Dead Zone 1").text);
                Assert.Equal("Steering sensitivity: 3.0", LabelOf(screen, "Sensitivity 1").text);
                // The whole file is compared with freshly written defaults, so a single leftover
                // setting, on either player's axes or keys, fails the test.
                Assert.Equal(BindingsFile.Write(InputBindings.CreateDefault()), File.ReadAllText(Path.Combine(data, BindingsFile.FileName)));
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Starts the game on the given data directory and stops at the main menu, with a few frames
    /// run so that the menu is up. The caller owns the host and must dispose it before deleting the
    /// directory.
    /// </summary>
    private static EngineHost BootMenu(string data)
    {
        var options = GameSetup.Configure(new HostOptions { DataDirectory = data });
        var host = EngineHost.StartHeadless(options);
        host.LoadScene(SceneCatalogue.MainMenu);
        host.Step(3);
        return host;
    }

    [Fact]
    public void TheMainMenusOptionsReachEveryComfortSwitchWithTheKeyboardAndKeepThemForTheNextStart()
    {
        var data = Directory.CreateTempSubdirectory("dravimo-comfort-").FullName;
        try
        {
            using (var host = BootMenu(data))
            {
                var menu = ZRK_MenuHandlerMainMenu.Instance!;
                MoveTo("Options", () => Tap(host, KeyCode.DownArrow));
                Tap(host, KeyCode.Return);
                Assert.True(menu.optionsMenu!.activeSelf);
                Assert.Equal("Sound", Focused);

                MoveTo("Auto Quality", () => Tap(host, KeyCode.DownArrow));
                Tap(host, KeyCode.Return);
                Assert.False(ComfortOptions.AutoQuality);
                Assert.Equal("Auto quality: off", menu.optionsMenu.transform.Find("Auto Quality")!.Find("Label")!.GetComponent<Text>()!.text);
                // The options are laid out in columns as well as rows: right from Auto Quality is
                // Colour Blind, and down then left from there is Text Size.
                Tap(host, KeyCode.RightArrow);
                Assert.Equal("Colour Blind", Focused);
                Tap(host, KeyCode.Return);
                Assert.True(GamePalette.Of(host).ColourBlind);

                // The text size steps round: Medium, Large, and every text is larger at once.
                var title = menu.optionsMenu.transform.Find("Title")!.GetComponent<Text>()!;
                // The drawn size comes out of the layout, so the layout is brought up to date
                // before each reading.
                title.UpdateLayout();
                Assert.Equal(34, title.drawnFontSize);
                Tap(host, KeyCode.DownArrow);
                Tap(host, KeyCode.LeftArrow);
                Assert.Equal("Text Size", Focused);
                Tap(host, KeyCode.Return);
                Assert.Equal("Text size: Large", menu.optionsMenu.transform.Find("Text Size")!.Find("Label")!.GetComponent<Text>()!.text);
                Assert.Equal(1.25f, host.UiSystem.TextScale);
                title.UpdateLayout();
                Assert.Equal(41, title.drawnFontSize);   // 42 would not fit its 50-high line

                // The controls screen opens in place of the window; Escape comes back to it, not further.
                Tap(host, KeyCode.RightArrow);
                Assert.Equal("Controls", Focused);
                Tap(host, KeyCode.Return);
                Assert.NotNull(ControlsScreen.Open);
                Assert.False(menu.optionsMenu.activeSelf);
                Assert.Equal("Vertical+", Focused);
                host.Step(10);
                Assert.Equal("Vertical+", Focused);   // the menu's own focus keeper leaves the screen alone
                Tap(host, KeyCode.Escape);
                Assert.Null(ControlsScreen.Open);
                Assert.True(menu.optionsMenu.activeSelf);
                Assert.Equal("Controls", Focused);
                // The Escape that closed the controls screen must not also count as a press on the
                // menu behind it and bring up the exit window. The pattern passes over handlers
                // that have no such window.
                Assert.DoesNotContain(Engine.Object.FindObjectsOfType<NEWMainMenuHandler>(), h => h.ExitUI is { activeSelf: true });
                Tap(host, KeyCode.Escape);
                Assert.False(menu.optionsMenu.activeSelf);
                Assert.Equal("Play", Focused);
            }
            using (var host = BootMenu(data))
            {
                // Nothing is pressed in this second start: the text scale has to be in force
                // already, not merely remembered as an option.
                Assert.Equal(1.25f, host.UiSystem.TextScale);
                Assert.Equal(TextSize.Large, ComfortOptions.TextSize);
                Assert.True(GamePalette.Of(host).ColourBlind);
                Assert.False(ComfortOptions.AutoQuality);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void AGamepadAloneChangesTheTextSizeAndPlayerTwosSensitivityFromTheMainMenu()
    {
        var data = Directory.CreateTempSubdirectory("dravimo-comfort-").FullName;
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its directory.
            using var host = BootMenu(data);
            host.Input.ConnectGamepad(0);
            host.Step();
            MoveTo("Options", () => Pad(host, GamepadButton.DPadDown));
            Pad(host, GamepadButton.A);
            MoveTo("Text Size", () => Pad(host, GamepadButton.DPadDown));
            Pad(host, GamepadButton.A);
            Pad(host, GamepadButton.A);
            Assert.Equal(TextSize.Small, ComfortOptions.TextSize);   // Medium, Large, round to Small
            Assert.Equal(0.85f, host.UiSystem.TextScale);

            Pad(host, GamepadButton.DPadRight);
            Assert.Equal("Controls", Focused);
            Pad(host, GamepadButton.A);
            var screen = ControlsScreen.Open!;
            // Right moves from player 1's column to player 2's, and the presses downwards then
            // stay in that column.
            Pad(host, GamepadButton.DPadRight);
            MoveTo("Sensitivity 2", () => Pad(host, GamepadButton.DPadDown));
            Pad(host, GamepadButton.DPadLeft);
            // One step left takes 0.5 off the default of 3, and player 1's value must stay where
            // it was.
            Assert.Equal(2.5f, host.Input.Bindings.Axes["Horizontal2"].Sensitivity);
            Assert.Equal(3f, host.Input.Bindings.Axes["Horizontal"].Sensitivity);
            Assert.Equal("Steering sensitivity: 2.5", LabelOf(screen, "Sensitivity 2").text);
            Pad(host, GamepadButton.B);
            Assert.Null(ControlsScreen.Open);
            Assert.Equal("Controls", Focused);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Each shown text whose lines are cut off below its box, or whose drawn lines fall outside the panel (or button)
    /// it sits in: none should. A text box wider than its panel would let a larger text spill over the panel's edge.
    /// </summary>
    private static Dictionary<Text, string> TextsOutsideTheirPanels()
    {
        // Keyed by the text component so that two passes can be compared text by text. Each text
        // has one entry: if it both loses lines and leaves its panel, the second message replaces
        // the first.
        var problems = new Dictionary<Text, string>();
        var corners = new Vector3[4];
        foreach (var t in Engine.Object.FindObjectsOfType<Text>())
        {
            if (t.text.Length == 0 || !t.isActiveAndEnabled)
                continue;
            // Texts with no rounded panel above them have no edge to be measured against and are
            // left out.
            var panel = PanelAbove(t.transform);
            if (panel is null)
                continue;
            // The lines, the preferred height and the drawn size read below all depend on a
            // current layout.
            t.UpdateLayout();
            var r = t.rectTransform.rect;
            var lineHeight = t.preferredHeight / t.Lines.Count;
            // Only whole lines that fit are drawn when the text truncates, but at least one: a box
            // 50 high with lines of 20 shows two. The 0.01 keeps a line that fits exactly from
            // being lost to rounding. Other overflow modes draw every line, even below the box.
            var count = t.verticalOverflow == VerticalWrapMode.Truncate ? Math.Clamp((int)MathF.Floor((r.height + 0.01f) / lineHeight), 1, t.Lines.Count) : t.Lines.Count;
            if (count < t.Lines.Count)
                problems[t] = $"{t.transform.parent?.name}/{t.name} \"{t.text}\" at {t.drawnFontSize}: {t.Lines.Count - count} of {t.Lines.Count} lines cut off";
            var width = 0f;
            // Lines that are cut off are not drawn, so they do not count towards the width.
            for (var i = 0; i < count; i++)
                width = MathF.Max(width, t.Lines[i].Width);
            var height = count * lineHeight;
            // The alignment counts along rows of three, from upper left to lower right: 5 gives
            // column 2 and row 1, which is right-aligned at middle height.
            var col = (int)t.alignment % 3;
            var row = (int)t.alignment / 3;
            // A block wider than its box sticks out according to its alignment: 120 wide and
            // centred in a box from 0 to 100, it starts at -10 and ends at 110.
            var left = col switch { 0 => r.xMin, 1 => r.center.X - width / 2f, _ => r.xMax - width };
            var top = row switch { 0 => r.yMax, 1 => r.center.Y + height / 2f, _ => r.yMin + height };
            var m = t.transform.localToWorldMatrix;
            // The lower left and upper right corners of the drawn block, taken to world space
            // because the panel's corners are given there; y runs upwards, so the bottom is top
            // minus height.
            var a = Vector3.Transform(new Vector3(left, top - height, 0f), m);
            var b = Vector3.Transform(new Vector3(left + width, top, 0f), m);
            panel.rectTransform.GetWorldCorners(corners);
            // One unit of tolerance, so that a text ending right at the edge is not reported for
            // rounding.
            const float Slack = 1f;
            if (a.X < corners[0].X - Slack || a.Y < corners[0].Y - Slack || b.X > corners[2].X + Slack || b.Y > corners[2].Y + Slack)
                problems[t] = $"{t.transform.parent?.name}/{t.name} \"{t.text}\" at {t.drawnFontSize}: ({a.X:0},{a.Y:0})-({b.X:0},{b.Y:0}) outside {panel.name} ({corners[0].X:0},{corners[0].Y:0})-({corners[2].X:0},{corners[2].Y:0})";
        }
        return problems;
    }

    /// <summary>
    /// The texts the large size makes spill or lose lines that medium did not. Headless texts are measured with the
    /// stand-in font (every character half the size wide), which is wider than the real one for some labels; what
    /// the larger size adds is what this looks for.
    /// </summary>
    private static string[] SpilledByLargeText(EngineHost host)
    {
        // Medium is measured first as the baseline, with frames run after each change so the new
        // size reaches the texts. Large stays set on return, so whatever the caller opens next
        // opens at the large size.
        ComfortOptions.TextSize = TextSize.Medium;
        host.Step(2);
        var medium = TextsOutsideTheirPanels();
        ComfortOptions.TextSize = TextSize.Large;
        host.Step(2);
        // A text that already spills at medium is dropped from the result, even if large makes it
        // spill further.
        return [.. TextsOutsideTheirPanels().Where(p => !medium.ContainsKey(p.Key)).Select(p => p.Value)];
    }

    /// <summary>
    /// The nearest ancestor drawn as a rounded panel, or null. The search begins at the parent, so
    /// an image on the text's own object is not considered, and ancestors with other images are
    /// passed over.
    /// </summary>
    private static Image? PanelAbove(Transform t)
    {
        for (var p = t.parent; p is not null; p = p.parent)
        {
            if (p.GetComponent<Image>() is { type: ImageType.Sliced } img && img.sprite == Icons.RoundedPanel)
                return img;
        }
        return null;
    }

    /// <summary>
    /// Runs once for a single player and once for the split screen, where the HUD grows only to
    /// 1.15 instead of 1.25. The checks build up in order: the HUD alone, then with the pause
    /// panel, then with the controls screen, because only active texts are measured.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AtTheLargestTextSizeNoTextOfTheHudPausePanelOrControlsScreenLeavesItsPanel(bool split)
    {
        using var w = new MatchWorld(split ? Game.Match.ZRK_GameplayHandler.Mode.Multiplayer : Game.Match.ZRK_GameplayHandler.Mode.SinglePlayer);
        ComfortOptions.TextSize = TextSize.Large;
        w.Host.Step(2);
        var hud = w.Screen.transform.root.GetComponentsInChildren<ScaleWithText>();
        // The check on all items passes for an empty list, so the list is first shown to hold
        // something.
        Assert.NotEmpty(hud);
        Assert.All(hud, h => Assert.Equal(split ? 1.15f : 1.25f, h.transform.localScale.X, 3));
        Assert.Empty(SpilledByLargeText(w.Host));
        w.Screen.OptionsMenu();
        w.Host.Step(2);
        Assert.Empty(SpilledByLargeText(w.Host));
        w.Screen.optionsMenu!.transform.Find("Controls Panel")!.GetComponent<ControlsScreen>()!.Show();
        w.Host.Step(2);
        Assert.Empty(SpilledByLargeText(w.Host));
    }

    [Fact]
    public void AtTheLargestTextSizeNoTextOfTheMainMenusOptionsOrControlsLeavesItsPanel()
    {
        var data = Directory.CreateTempSubdirectory("dravimo-comfort-").FullName;
        try
        {
            using var host = BootMenu(data);
            var flow = Engine.Object.FindObjectsOfType<MainMenuFlow>().Single();
            flow.OpenOptions();
            host.Step(40);   // past the coin count's pulse
            Assert.Empty(SpilledByLargeText(host));
            // Invokes the button's own click handler, so the controls screen opens by the route a
            // player's click takes.
            ZRK_MenuHandlerMainMenu.Instance!.optionsMenu!.transform.Find("Controls")!.GetComponent<Button>()!.onClick.Invoke();
            host.Step(2);
            // Without this, a screen that failed to open would have no texts to measure and the
            // last check would pass for nothing.
            Assert.NotNull(ControlsScreen.Open);
            Assert.Empty(SpilledByLargeText(host));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
