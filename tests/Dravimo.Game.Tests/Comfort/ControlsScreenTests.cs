/*
 * Drives the key-rebinding screen inside a match world, once from the keyboard and once with a
 * simulated gamepad. Both tests give the world a temporary data directory, so a new binding can be
 * followed to the row's label, the host's live bindings and the bindings file on disk. Key and
 * button changes are followed by host steps before anything is asserted. The world is disposed
 * when its using scope ends, before the finally block deletes the directory.
 */
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Tests.Match;
using Dravimo.Game.UI;

namespace Dravimo.Game.Tests.Comfort;

public sealed class ControlsScreenTests
{
    /// <summary>
    /// Read afresh at each use because opening and closing screens moves the selection; null when
    /// nothing is selected.
    /// </summary>
    private static GameObject? Focused => EventSystem.current.currentSelectedGameObject;

    /// <summary>
    /// Steps two frames after the tap, so the asserts that follow see the screen after it has
    /// handled the key.
    /// </summary>
    private static void Tap(MatchWorld w, KeyCode key)
    {
        w.Host.Input.Tap(key);
        w.Host.Step(2);
    }

    [Fact]
    public void KeysAreReboundFromThePausePanelWithTheKeyboardAloneTakeEffectAtOnceAndSurviveARestart()
    {
        var data = Directory.CreateTempSubdirectory("dravimo-controls-").FullName;
        try
        {
            using (var w = new MatchWorld(dataDirectory: data))
            {
                w.Host.Step();
                Tap(w, KeyCode.Escape);
                var panel = w.Screen.optionsMenu!.transform.Find("Options Panel")!;
                // Focus is put straight on the button, so the test does not depend on the order of
                // the panel's entries; Return then acts on the selected object.
                EventSystem.current.SetSelectedGameObject(panel.Find("Controls")!.gameObject);
                Tap(w, KeyCode.Return);
                var screen = ControlsScreen.Open!;
                Assert.NotNull(screen);
                Assert.False(panel.gameObject.activeSelf);
                Assert.Equal("Vertical+", Focused?.name);
                Text Row(string id) => screen.transform.Find(id)!.Find("Label")!.GetComponent<Text>()!;
                Assert.Equal("Accelerate: W", Row("Vertical+").text);

                // Enter picks the row, the next key is its new binding (arrows and Enter bind rather than move).
                Tap(w, KeyCode.Return);
                Assert.Equal("Accelerate: press a key…", Row("Vertical+").text);
                Tap(w, KeyCode.K);
                Assert.Null(screen.Listening);
                Assert.Equal("Accelerate: K", Row("Vertical+").text);
                Assert.Equal([KeyCode.K], w.Host.Input.Bindings.Axes["Vertical"].Positive);
                // Read while the first world is still running, so the binding has to be saved when
                // it is made and not at shutdown.
                Assert.Contains("\"positive\": [\"K\"]", File.ReadAllText(Path.Combine(data, BindingsFile.FileName)));

                // A key another action drives is bound and the warning says which.
                screen.Listen(screen.Listening ?? new BindingEditor(w.Host.Input.Bindings).Actions.Single(a => a.Id == "Handbrake"));
                // A frame passes between the call to Listen and the key, so the two do not fall in
                // the same frame.
                w.Host.Step();
                Tap(w, KeyCode.S);
                Assert.Equal("Handbrake (player 1): S. Also used by Brake / reverse (player 1).", screen.status!.text);

                // Escape while waiting keeps the binding; Escape then goes back to the pause panel, still paused.
                screen.Listen(new BindingEditor(w.Host.Input.Bindings).Actions.Single(a => a.Id == "Boost"));
                w.Host.Step();
                Tap(w, KeyCode.Escape);
                Assert.Equal([KeyCode.LeftShift], w.Host.Input.Bindings.Buttons["Boost"].Keys);
                Assert.True(w.Screen.optionsMenuOn);
                Tap(w, KeyCode.Escape);
                Assert.Null(ControlsScreen.Open);
                Assert.True(panel.gameObject.activeSelf);
                Assert.True(w.Screen.optionsMenuOn);
                // Focus has to return to the button that opened the screen, or a keyboard user
                // would lose their place.
                Assert.Equal("Controls", Focused?.name);
                Tap(w, KeyCode.Escape);
                Assert.False(w.Screen.optionsMenuOn);

                // In force at once: K drives.
                w.Host.Input.Press(KeyCode.K);
                // The key is held, not tapped, for 0.3 s before the axis is read, and only more
                // than half deflection is asked for.
                w.Host.StepSeconds(0.3);
                Assert.True(Input.GetAxis("Vertical") > 0.5f);
            }
            // A second world on the same directory plays the part of a restart. Handbrake must
            // still be on S, so a key shared with another action survives loading too.
            using (var w = new MatchWorld(dataDirectory: data))
            {
                Assert.Equal([KeyCode.K], w.Host.Input.Bindings.Axes["Vertical"].Positive);
                Assert.Equal([KeyCode.S], w.Host.Input.Bindings.Buttons["Handbrake"].Keys);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void AGamepadButtonRebindsAButtonActionOfItsOwnPadAndDefaultsComeBack()
    {
        var data = Directory.CreateTempSubdirectory("dravimo-controls-").FullName;
        try
        {
            using var w = new MatchWorld(dataDirectory: data);
            w.Host.Input.ConnectGamepad(0);
            w.Host.Step();
            w.Screen.OptionsMenu();
            w.Host.Step();
            var screen = w.Screen.optionsMenu!.transform.Find("Controls Panel")!.GetComponent<ControlsScreen>()!;
            screen.Show();
            w.Host.Step();
            screen.Listen(new BindingEditor(w.Host.Input.Bindings).Actions.Single(a => a.Id == "Boost"));
            w.Host.Step();
            w.Host.Input.SetGamepadButton(0, GamepadButton.LeftStick, true);
            w.Host.Step(2);
            // The captured button replaces the whole default pair of X and RightBumper, while the
            // keyboard binding stays, as the label's LeftShift shows.
            Assert.Equal([GamepadButton.LeftStick], w.Host.Input.Bindings.Buttons["Boost"].GamepadButtons);
            Assert.Equal("Nitrous: LeftShift  ·  pad LeftStick", screen.transform.Find("Boost")!.Find("Label")!.GetComponent<Text>()!.text);

            screen.BackToDefaults();
            Assert.Equal([GamepadButton.X, GamepadButton.RightBumper], w.Host.Input.Bindings.Buttons["Boost"].GamepadButtons);
            // Comparing the whole file with a freshly written default set proves that every
            // binding went back, not just Boost, and that the reset was saved.
            Assert.Equal(BindingsFile.Write(InputBindings.CreateDefault()), File.ReadAllText(Path.Combine(data, BindingsFile.FileName)));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
