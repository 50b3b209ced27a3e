namespace Dravimo.Engine.Tests.InputDevices;

public sealed class BindingEditorTests
{
    private static BindableAction Action(BindingEditor e, string id) => e.Actions.Single(a => a.Id == id);

    [Fact]
    public void RebindingSaysWhichActionsAlreadyUseTheKeyOrButton()
    {
        var editor = new BindingEditor(InputBindings.CreateDefault());
        var steerLeft = Action(editor, "Horizontal-");

        // Space is player 1's handbrake: binding it to steering says so, and both keep it until the player mends it.
        Assert.Equal(["Handbrake (player 1)"], editor.Rebind(steerLeft, KeyCode.Space));
        Assert.Equal([KeyCode.Space], editor.Bindings.Axes["Horizontal"].Negative);
        Assert.Equal([KeyCode.D], editor.Bindings.Axes["Horizontal"].Positive);   // the other half is untouched

        // Player 2's steering is on the arrows; a free key warns of nothing.
        Assert.Equal(["Steer right (player 2)"], editor.Rebind(Action(editor, "Horizontal+"), KeyCode.RightArrow));
        Assert.Empty(editor.Rebind(Action(editor, "Boost2"), KeyCode.K));

        // Gamepad buttons clash only on the same pad: A is the handbrake of both pads, Y is the weapon of the first.
        Assert.Equal(["Weapon (player 1)"], editor.Rebind(Action(editor, "Boost"), GamepadButton.Y));
        Assert.Empty(editor.Rebind(Action(editor, "Boost2"), GamepadButton.Y));
        Assert.Throws<ArgumentException>(() => editor.Rebind(steerLeft, GamepadButton.A));
    }

    [Fact]
    public void EditsTakeEffectOnlyWhenAppliedAndDefaultsComeBack()
    {
        using var host = TestHost.Boot(_ => { });
        var editor = new BindingEditor(host.Input.Bindings);
        editor.Rebind(Action(editor, "Handbrake"), KeyCode.B);
        editor.SetDeadZone(1, 0.35f);
        editor.SetSteeringSensitivity(2, 99f);
        Assert.Equal([KeyCode.Space], host.Input.Bindings.Buttons["Handbrake"].Keys);

        editor.Apply(host.Input);
        host.Input.Press(KeyCode.B);
        host.Step();
        Assert.True(host.Input.GetButton("Handbrake"));
        Assert.Equal(0.35f, host.Input.Bindings.Axes["Vertical"].DeadZone);
        Assert.Equal(0.19f, host.Input.Bindings.Axes["Vertical2"].DeadZone);   // player 2's pad keeps its own
        Assert.Equal(10f, editor.SteeringSensitivity(2));                       // held to its range

        editor.Rebind(Action(editor, "Handbrake"), KeyCode.N);
        Assert.Equal([KeyCode.B], host.Input.Bindings.Buttons["Handbrake"].Keys);   // a copy was applied
        editor.ResetToDefaults();
        Assert.Equal([KeyCode.Space], editor.Bindings.Buttons["Handbrake"].Keys);
    }

    [Fact]
    public void SavedBindingsComeBackTheSameAfterARestart()
    {
        var dir = Directory.CreateTempSubdirectory("dravimo-bind-").FullName;
        try
        {
            var editor = new BindingEditor(InputBindings.CreateDefault());
            editor.Rebind(Action(editor, "Vertical2+"), KeyCode.I);
            editor.Rebind(Action(editor, "Weapon"), GamepadButton.RightStick);
            editor.SetDeadZone(2, 0.25f);
            Assert.True(BindingsFile.Save(dir, editor.Bindings, out var problem), problem);
            Assert.False(File.Exists(Path.Combine(dir, BindingsFile.FileName + ".tmp")));

            using (var host = TestHost.Boot(_ => { }, new HostOptions { DataDirectory = dir }))
            {
                Assert.Equal(BindingsFile.Write(editor.Bindings), BindingsFile.Write(host.Input.Bindings));
                Assert.Equal([KeyCode.I], host.Input.Bindings.Axes["Vertical2"].Positive);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
