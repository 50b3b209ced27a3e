/*
 * Checks that a DeviceAssignment routes each keyboard half and gamepad to the player who chose it.
 * The table test assigns devices, connects every pad slot, presses one control, and then reads
 * both players' version of the action, where player 2's name carries the suffix "2". The other
 * tests cover the change from the default assignment and back, and assignments that must be
 * refused. A new assignment or press is read only after the host has stepped.
 */
namespace Dravimo.Engine.Tests.InputDevices;

/// <summary>The players' chosen devices: each player's axes and buttons read that device and nothing else.</summary>
public sealed class DeviceAssignmentTests
{
    /// <summary>
    /// An empty last value means neither player moves. Space, for example, does nothing when player
    /// 1 has the right half and player 2 a pad, because nobody holds the left half.
    /// </summary>
    public static TheoryData<string, string, InputDevice, InputDevice, string> Cases => new()
    {
        // What is pressed, the axis or button it should move, player 1's and player 2's device, and who moves.
        { "W", "Vertical", InputDevice.KeyboardRight, InputDevice.KeyboardLeft, "Vertical2" },
        { "UpArrow", "Vertical", InputDevice.KeyboardRight, InputDevice.KeyboardLeft, "Vertical" },
        { "Keypad0", "Handbrake", InputDevice.KeyboardRight, InputDevice.Gamepad(0), "Handbrake" },
        { "Space", "Handbrake", InputDevice.KeyboardRight, InputDevice.Gamepad(0), "" },
        { "pad0:A", "Handbrake", InputDevice.KeyboardRight, InputDevice.Gamepad(0), "Handbrake2" },
        { "pad1:A", "Handbrake", InputDevice.Gamepad(1), InputDevice.Gamepad(0), "Handbrake" },
        { "pad1:stick", "Horizontal", InputDevice.Gamepad(1), InputDevice.Gamepad(0), "Horizontal" },
        { "pad0:stick", "Horizontal", InputDevice.Gamepad(1), InputDevice.Gamepad(0), "Horizontal2" },
        { "pad2:stick", "Horizontal", InputDevice.KeyboardLeft, InputDevice.Gamepad(2), "Horizontal2" },
        { "pad0:stick", "Horizontal", InputDevice.KeyboardLeft, InputDevice.Gamepad(2), "" },
        { "RightShift", "Boost", InputDevice.KeyboardRight, InputDevice.KeyboardLeft, "Boost" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachDeviceReachesOnlyItsPlayer(string press, string action, InputDevice one, InputDevice two, string moved)
    {
        using var host = TestHost.Boot();
        var input = host.Input;
        input.AssignDevices(new DeviceAssignment(one, two));
        // Every slot is connected, so a pad that moves nobody is ignored because of the assignment
        // and not because it is absent.
        for (var s = 0; s < InputState.MaxGamepads; s++)
            input.ConnectGamepad(s);
        if (press.StartsWith("pad", StringComparison.Ordinal))
        {
            // Takes the single digit after "pad", so "pad2:stick" gives '2' - '0' = slot 2.
            var slot = press[3] - '0';
            if (press.EndsWith(":A", StringComparison.Ordinal))
                input.SetGamepadButton(slot, GamepadButton.A, true);
            else
                input.SetGamepadAxis(slot, GamepadAxis.LeftX, 1f);
        }
        else
        {
            // Other names must match a KeyCode member; Enum.Parse throws on a misspelt one.
            input.Press(Enum.Parse<KeyCode>(press));
        }
        host.Step(30);

        // Both names are read each time, so a press that moves the right player but leaks to the
        // other still fails.
        foreach (var name in new[] { action, action + "2" })
        {
            // A button counts as 1 or 0, which lets the same limits serve axes and buttons.
            var value = input.Bindings.Axes.ContainsKey(name) ? input.GetAxis(name) : input.GetButton(name) ? 1f : 0f;
            if (name == moved)
                Assert.True(value > 0.9f, $"{press} should move {name}, which reads {value}");
            else
                Assert.True(value == 0f, $"{press} should leave {name} alone, which reads {value}");
        }
    }

    [Fact]
    public void MenuButtonsAnswerEveryPlayersPadAndTheDefaultsComeBack()
    {
        using var host = TestHost.Boot();
        var input = host.Input;
        input.ConnectGamepad(2);
        // Start stays held to the end of the test, so each later change in Pause comes from the
        // assignment alone.
        input.SetGamepadButton(2, GamepadButton.Start, true);
        host.Step();
        Assert.False(input.GetButton("Pause"));   // the third pad is nobody's by default

        input.AssignDevices(new DeviceAssignment(InputDevice.KeyboardLeft, InputDevice.Gamepad(2)));
        host.Step();
        Assert.True(input.GetButton("Pause"));
        Assert.Equal(2, input.PlayerOfGamepad(2));
        // Players count from 1, and 0 means nobody: pad 0 lost its player when player 1 took the
        // keyboard.
        Assert.Equal(0, input.PlayerOfGamepad(0));
        // Player 2 now has a pad and therefore no keyboard half, which also reads as 0.
        Assert.Equal(0, input.KeyboardHalfOf(2));

        // Null restores the defaults: pad 0 goes back to player 1, keyboard half 2 to player 2,
        // and pad 2 to nobody.
        input.AssignDevices(null);
        host.Step();
        Assert.False(input.GetButton("Pause"));
        Assert.Equal(1, input.PlayerOfGamepad(0));
        Assert.Equal(2, input.KeyboardHalfOf(2));
    }

    [Fact]
    public void OneDeviceCannotDriveBothPlayers()
    {
        Assert.Throws<ArgumentException>(() => new DeviceAssignment(InputDevice.Gamepad(1), InputDevice.Gamepad(1)));
        // Slots run from 0 to MaxGamepads - 1, so MaxGamepads is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => new DeviceAssignment(InputDevice.KeyboardLeft, InputDevice.Gamepad(InputState.MaxGamepads)));
    }
}
