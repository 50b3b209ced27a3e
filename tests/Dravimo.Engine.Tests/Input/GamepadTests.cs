/*
 * Drives simulated gamepads through a booted host and checks what the game then reads as keys,
 * buttons and axes. Each test sets device state, steps the host so that the state becomes that
 * frame's input, and then reads the result. The order matters, because presses and releases are
 * judged from one step to the next. Pad indexes start at 0 while key names, messages and player
 * numbers start at 1, so pad 1 appears as Joystick2, "Gamepad 2" and Handbrake2.
 */
namespace Dravimo.Engine.Tests.InputDevices;

public sealed class GamepadTests
{
    [Fact]
    public void HotPlugIsReportedAndUnplugReleasesEverything()
    {
        using var host = TestHost.Boot();
        var input = host.Input;
        var connected = new List<int>();
        var gone = new List<int>();
        // The handlers note the index of each pad, so the checks below also prove that each event
        // came exactly once.
        input.GamepadConnected += p => connected.Add(p.Index);
        input.GamepadDisconnected += p => gone.Add(p.Index);

        input.ConnectGamepad(1, "Test Pad");
        input.SetGamepadButton(1, GamepadButton.A, true);
        host.Step();
        Assert.Equal([1], connected);
        Assert.True(input.GetKey(KeyCode.Joystick2Button0));
        Assert.True(input.GetButton("Handbrake2"));
        Assert.Equal("Test Pad", Engine.Input.GetJoystickNames()[1]);
        Assert.Contains(host.Logger.Lines, l => l.Text == "Gamepad 2 connected: Test Pad.");

        input.DisconnectGamepad(1);
        host.Step();
        Assert.Equal([1], gone);
        // A was never let go, yet unplugging must read as a release, or the handbrake would stay
        // on with no pad left to free it.
        Assert.True(input.GetKeyUp(KeyCode.Joystick2Button0));
        Assert.False(input.GetButton("Handbrake2"));
        input.SetGamepadButton(1, GamepadButton.A, true);  // a stale write after unplugging is ignored
        host.Step();
        Assert.False(input.GetKey(KeyCode.Joystick2Button0));
    }

    [Fact]
    public void WhatIsStillHeldWhenTheGameStepsAgainIsNoNewPress()
    {
        using var host = TestHost.Boot();
        var input = host.Input;
        input.ConnectGamepad(1);
        host.Step();
        // Pressed while the game stood still behind a full-window ad, and still held when it steps again.
        input.SetDeviceKey(KeyCode.Escape, true);
        input.SetDeviceKey(KeyCode.Mouse0, true);
        input.SetGamepadButton(1, GamepadButton.A, true);
        // Must come after the held state is set and before the step: whatever is down at this
        // moment then reads as held, but not as newly pressed.
        input.HoldOverHeldInput();
        host.Step();
        Assert.True(input.GetKey(KeyCode.Escape));
        Assert.False(input.GetKeyDown(KeyCode.Escape));
        Assert.False(input.GetKeyDown(KeyCode.Mouse0));
        Assert.False(input.GetKeyDown(KeyCode.Joystick2Button0));
        Assert.True(input.GetButton("Handbrake2"));
        // The same rule must reach actions bound to the pad: Handbrake2 is on, without a fresh
        // press.
        Assert.False(input.GetButtonDown("Handbrake2"));

        // Let go and pressed again, it is a press: the hold-over covers one frame only.
        input.SetDeviceKey(KeyCode.Escape, false);
        // The release gets a step of its own, so that GetKeyUp sees it and the press after it
        // starts from a key that is up.
        host.Step();
        Assert.True(input.GetKeyUp(KeyCode.Escape));
        input.SetDeviceKey(KeyCode.Escape, true);
        host.Step();
        Assert.True(input.GetKeyDown(KeyCode.Escape));
    }

    /// <summary>
    /// The last case fits a dead zone of 0.19: (0.595 - 0.19) / (1 - 0.19) = 0.405 / 0.81 = 0.5.
    /// Rescaling makes the axis start from 0 at the edge of the zone and still reach 1 at full
    /// travel.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f)]       // inside the dead zone
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 1f, 1f)]        // right trigger: throttle
    [InlineData(0f, 0.595f, 0.5f)]  // past the dead zone, rescaled
    public void StickAndTriggersFeedTheDrivingAxes(float stickUp, float rightTrigger, float expectedVertical)
    {
        using var host = TestHost.Boot();
        var input = host.Input;
        input.ConnectGamepad(0);
        input.SetGamepadAxis(0, GamepadAxis.LeftY, stickUp);
        input.SetGamepadAxis(0, GamepadAxis.RightTrigger, rightTrigger);
        host.Step();
        Assert.Equal(expectedVertical, input.GetAxis("Vertical"), 3);
        // GetAxis and GetAxisRaw must agree after a single step, so pad input reaches its full
        // value without a gradual climb.
        Assert.Equal(expectedVertical, input.GetAxisRaw("Vertical"), 3);
        Assert.Equal(0f, input.GetAxis("Vertical2"));  // the first pad is player 1's only
    }

    [Fact]
    public void TriggersAreClampedToZeroOneAndDPadActsAsAxis()
    {
        using var host = TestHost.Boot();
        var input = host.Input;
        input.ConnectGamepad(0);
        // A trigger has no negative half, so -1 must be stored as 0; otherwise it could pull on
        // the axis it feeds.
        input.SetGamepadAxis(0, GamepadAxis.LeftTrigger, -1f);
        input.SetGamepadButton(0, GamepadButton.DPadLeft, true);
        host.Step();
        Assert.Equal(0f, input.GetGamepad(0).Axis(GamepadAxis.LeftTrigger));
        // No stick was moved, so the full -1 comes from the D-pad button alone.
        Assert.Equal(-1f, input.GetAxisRaw("Horizontal"));
    }
}
