/*
 * Tests how keys, sticks, mouse movement and scripted values become named axes and buttons. Each
 * test sets device state on host.Input, steps the host so that the state is taken in, then reads
 * the result. A step is 1/60 s, which is what the expected ramp values are built on. GetAxisRaw
 * gives the target at once, while GetAxis moves towards it for keys.
 */
namespace Dravimo.Engine.Tests.InputDevices;

public sealed class AxisTests
{
    [Fact]
    public void KeysRampBySensitivityFallByGravityAndSnapOnReverse()
    {
        using var host = TestHost.Boot();
        var input = host.Input;
        input.Press(KeyCode.D);
        host.Step();
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        // Sensitivity is 3 per second, so one frame adds 3/60 = 0.05 and 20 frames reach 1.
        Assert.Equal(3f / 60f, input.GetAxis("Horizontal"), 4);
        host.Step(19);
        Assert.Equal(1f, input.GetAxis("Horizontal"), 4);

        input.Release(KeyCode.D);
        host.Step(10);
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
        // Gravity is 3 per second too: ten frames take off 0.5 from the full 1.
        Assert.Equal(0.5f, input.GetAxis("Horizontal"), 3);

        // Reversing snaps through zero instead of gliding back across it.
        input.Press(KeyCode.A);
        host.Step();
        // Without the snap the value would still be positive here, at 0.5 - 0.05 = 0.45.
        Assert.Equal(-3f / 60f, input.GetAxis("Horizontal"), 4);
        Assert.Equal(-1f, Engine.Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void AStickLetGoReadsCentredAtOnceWhileAKeyStillRampsOut()
    {
        using var host = TestHost.Boot();
        var input = host.Input;
        input.ConnectGamepad(0);
        input.SetGamepadAxis(0, GamepadAxis.LeftX, -1f);
        host.Step(30);
        Assert.Equal(-1f, input.GetAxis("Horizontal"), 4);

        // The stick is analogue: let go, it reads centred the same frame instead of gliding back at the keys' gravity.
        input.SetGamepadAxis(0, GamepadAxis.LeftX, 0f);
        host.Step();
        Assert.Equal(0f, input.GetAxis("Horizontal"));

        // Half-way past the dead zone reads half, at once.
        input.SetGamepadAxis(0, GamepadAxis.LeftX, 0.595f);
        host.Step();
        // The dead zone is 0.19 and the rest is stretched to the full range: (0.595 - 0.19) / (1 -
        // 0.19) = 0.405 / 0.81 = 0.5.
        Assert.Equal(0.5f, input.GetAxis("Horizontal"), 3);

        // A key held with the stick keeps its own ramp: full after 1/3 s, and it still falls back at gravity.
        input.SetGamepadAxis(0, GamepadAxis.LeftX, 0f);
        input.Press(KeyCode.D);
        host.Step(20);
        Assert.Equal(1f, input.GetAxis("Horizontal"), 4);
        input.Release(KeyCode.D);
        host.Step(10);
        Assert.Equal(0.5f, input.GetAxis("Horizontal"), 3);
    }

    [Fact]
    public void SmoothingRunsOnRealTimeWhileTheGameIsPaused()
    {
        using var host = TestHost.Boot();
        Time.timeScale = 0f;
        host.Input.Press(KeyCode.W);
        // At scale 0 no game time passes, yet 30 frames are half a real second, more than the 1/3
        // s a key needs to reach 1.
        host.Step(30);
        Assert.Equal(1f, host.Input.GetAxis("Vertical"), 4);
    }

    [Fact]
    public void ArrowsDrivePlayerOneUntilASecondPlayerReadsTheirAxes()
    {
        using var host = TestHost.Boot();
        var input = host.Input;
        input.Press(KeyCode.RightArrow);
        host.Step();
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));

        Assert.Equal(1f, input.GetAxisRaw("Horizontal2"));  // player 2 starts reading: the arrows are theirs now
        // Reading a player 2 axis is what claims the arrows, and the claim takes effect from the
        // next step. That is why both players could read 1 just before.
        host.Step();
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
        Assert.Equal(1f, input.GetAxisRaw("Horizontal2"));
        Assert.True(input.SecondPlayerDriving);

        host.StepSeconds(1);  // nobody reads player 2 any more: the arrows go back to player 1
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    [ExpectErrorLine("Input axis 'Nitro' is not set up.")]
    public void ScriptedAxisWinsAndUnknownAxisIsReportedOnce()
    {
        using var host = TestHost.Boot();
        host.Input.SetAxis("Vertical", 0.4f);
        host.Step();
        // A scripted value arrives whole after one step, with no key ramp; a ramp would have given
        // 0.05.
        Assert.Equal(0.4f, host.Input.GetAxis("Vertical"));
        Assert.Equal(0f, host.Input.GetAxis("Nitro"));
        Assert.Equal(0f, host.Input.GetAxisRaw("Nitro"));
        // Two reads of the unknown axis return 0 and leave a single error line, so a script that
        // polls each frame does not flood the log.
        Assert.Single(host.Logger.Errors(), e => e.Contains("'Nitro'"));
    }

    [Fact]
    public void NamedButtonsHaveEdgesAndPlayerTwoKeys()
    {
        using var host = TestHost.Boot();
        var input = host.Input;
        // Tap holds the key for one frame: down in the first step, up in the next.
        input.Tap(KeyCode.Keypad0);
        host.Step();
        Assert.True(input.GetButtonDown("Handbrake2"));
        Assert.True(input.GetButton("Handbrake2"));
        Assert.False(input.GetButton("Handbrake"));
        host.Step();
        Assert.True(input.GetButtonUp("Handbrake2"));
        Assert.False(input.GetButton("Handbrake2"));

        input.Press(KeyCode.RightShift);
        host.Step();
        Assert.True(Engine.Input.GetButton("Boost2"));
        Assert.False(Engine.Input.GetButton("Boost"));
    }

    [Fact]
    public void MouseAxesFollowPointerMovement()
    {
        using var host = TestHost.Boot();
        host.Input.MoveMouse(new(100, 100));
        // This step fixes the starting point. The move after it is 30 across and -10 down, and the
        // axes report a tenth of that.
        host.Step();
        host.Input.MoveMouse(new(130, 90));
        host.Step();
        Assert.Equal(3f, host.Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-1f, host.Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(new System.Numerics.Vector3(130, 90, 0), Engine.Input.mousePosition);
    }
}
