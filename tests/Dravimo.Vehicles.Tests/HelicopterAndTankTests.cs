/*
 * Tests the helicopter and the tank through the same simulated input, controller messages and
 * stored tilt choice that drive the cars. The Helicopter and Tank helpers each boot a flat road
 * with one vehicle, and their setup callback can install a fake match or a horn clip. Input stays
 * as it was set between steps, so a key pressed while a vehicle is disabled takes effect once it
 * is enabled. Neither vehicle may report a flip to the match, even when it lies on its side or
 * upside down.
 */
using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles.Tests;

public sealed class HelicopterAndTankTests
{
    private static (EngineHost host, HelicopterController heli) Helicopter(Action<EngineHost>? setup = null)
    {
        HelicopterController heli = null!;
        var host = VehicleScene.Boot(_ =>
        {
            VehicleScene.FlatRoad();
            heli = HelicopterRig.Build("Helicopter").Controller;
        }, setup);
        return (host, heli);
    }

    [Fact]
    public void HelicopterSpinsUpLiftsOffFliesForwardAndTurns()
    {
        var (host, heli) = Helicopter();
        using var _ = host;
        // The helper does not wait for the helicopter to settle, so the test gives it a second to
        // stand on its skids before reading its state.
        host.StepSeconds(1);
        Assert.True(heli.onGround);
        var rotorBefore = heli.mainRotor!.localRotation;
        host.Input.Press(KeyCode.Space);                         // climb
        host.StepSeconds(4);
        // The rotor speed is a fraction with 1 as its top, and 4 s are longer than it needs to get
        // there.
        Assert.Equal(1f, heli.rotorSpeed);
        Assert.NotEqual(rotorBefore, heli.mainRotor.localRotation);
        Assert.False(heli.onGround);
        Assert.InRange(heli.transform.position.Y, 8f, 30f);
        host.Input.Release(KeyCode.Space);
        var hoverY = heli.transform.position.Y;
        // The rise has a lower bound of 0, so the helicopter must not sink when the climb key is
        // let go; the height is required to be steady in the two seconds after these.
        host.StepSeconds(2);
        var y1 = heli.transform.position.Y;
        Assert.InRange(y1 - hoverY, 0f, 3.5f);                         // the climb runs out (the rotor cannot push down)
        host.StepSeconds(2);
        Assert.InRange(heli.transform.position.Y - y1, -0.5f, 0.5f);   // then it holds its height

        var z0 = heli.transform.position.Z;
        host.Input.SetAxis("Vertical", 1f);                      // nose down, forward flight
        host.StepSeconds(4);
        Assert.True(heli.transform.position.Z > z0 + 20f, $"it should fly forward (z {z0:F1} -> {heli.transform.position.Z:F1})");
        // Measured from 0, a pitch stored as 350 reads as -10, so the range accepts only a nose
        // that points down, with 3 degrees of overshoot allowed.
        Assert.InRange(Mathf.DeltaAngle(0f, heli.transform.eulerAngles.X), 5f, heli.maxPitch + 3f);
        host.Input.SetAxis("Vertical", 0f);
        host.Input.SetAxis("Horizontal", 1f);
        var yaw0 = heli.transform.eulerAngles.Y;
        host.StepSeconds(1);
        Assert.InRange(Mathf.DeltaAngle(yaw0, heli.transform.eulerAngles.Y), 40f, 90f);
        host.Input.SetAxis("Horizontal", 0f);
        host.StepSeconds(3);
        var e = heli.transform.eulerAngles;
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(0f, e.X)) + MathF.Abs(Mathf.DeltaAngle(0f, e.Z)), 0f, 3f);   // levels itself
    }

    [Fact]
    public void HelicopterAnswersTheControllerMessagesAndNeverReportsAFlip()
    {
        var match = new FakeMatch();
        var (host, heli) = Helicopter(_ => VehicleMatch.Locator = () => match);
        using var _ = host;
        heli.gameObject.SendMessage("DisableController");
        Assert.False(heli.canControl);
        // The climb key is not released again in this test. It has no effect while control is off,
        // and it lifts the helicopter after EnableController without a new press.
        host.Input.Press(KeyCode.Space);
        host.StepSeconds(3);
        Assert.True(heli.onGround);
        Assert.Equal(0f, heli.rotorSpeed);
        heli.gameObject.SendMessage("EnableController");
        host.StepSeconds(4);
        Assert.True(heli.canControl);
        Assert.False(heli.onGround);

        // The helicopter is put upside down just above the road, and control is taken away so that
        // the held key cannot fly it off. Six seconds like this must still leave the count of flip
        // reports at 0.
        heli.transform.SetPositionAndRotation(new Vector3(0f, 2f, 0f), Quaternion.Euler(0f, 0f, 180f));
        heli.canControl = false;
        host.StepSeconds(6);
        Assert.Equal(0, match.FlipReports);
    }

    private static (EngineHost host, TankController tank) Tank(Action<EngineHost>? setup = null)
    {
        TankController tank = null!;
        var host = VehicleScene.Boot(_ =>
        {
            VehicleScene.FlatRoad();
            tank = TankRig.Build("Tank").Controller;
        }, setup);
        host.StepSeconds(0.5);
        return (host, tank);
    }

    [Fact]
    public void TankDrivesTurnsOnTheSpotAndTurnsItsTurret()
    {
        var (host, tank) = Tank();
        using var _ = host;
        Assert.InRange(tank.transform.position.Y, -0.1f, 0.1f);
        host.Input.SetAxis("Vertical", 1f);
        host.StepSeconds(6);
        Assert.InRange(tank.speed, 35f, tank.maxSpeed + 2f);
        Assert.InRange(MathF.Abs(tank.transform.position.X), 0f, 0.5f);
        host.Input.SetAxis("Vertical", 0f);
        // The tank has to be nearly at rest first, or its remaining roll would count against the 1
        // m allowed for turning on the spot.
        Assert.True(host.StepUntil(() => tank.speed < 1f, 6));

        var p = tank.transform.position;
        var yaw0 = tank.transform.eulerAngles.Y;
        host.Input.SetAxis("Horizontal", 1f);
        host.StepSeconds(2);
        // The lower bound asks for at least 30 degrees a second. A turn of more than 180 degrees
        // would wrap round to a negative value and fail as well.
        Assert.InRange(Mathf.DeltaAngle(yaw0, tank.transform.eulerAngles.Y), 60f, 130f);
        Assert.InRange(Vector3.Distance(p, tank.transform.position), 0f, 1f);   // on the spot
        host.Input.SetAxis("Horizontal", 0f);

        var turret0 = tank.turret!.localEulerAngles.Y;
        host.Input.Press(KeyCode.E);
        host.StepSeconds(1);
        // One second with the key held turns the turret by turretSpeed, which is thus in degrees
        // per second, with 3 degrees of room for starting.
        Assert.InRange(Mathf.DeltaAngle(turret0, tank.turret.localEulerAngles.Y), tank.turretSpeed - 3f, tank.turretSpeed + 3f);
    }

    [Fact]
    public void TankTiltSteeringFollowsTheStoredChoiceEveryFrame()
    {
        var (host, tank) = Tank();
        using var _ = host;
        Assert.False(tank.useAccelerometerForSteering);
        // The choice is stored after the tank exists and must show after one step, whereas a car
        // reads it once when it is created.
        PlayerPrefs.SetInt(ControllerTypeSetting.Key, 1);
        host.Step();
        Assert.True(tank.useAccelerometerForSteering);
        // The left edge of the window stands for full tilt to the left, so the steering must read
        // -1.
        host.Input.MoveMouse(new Vector2(0f, 300f));
        host.Step();
        Assert.Equal(-1f, tank.steerInput);
        PlayerPrefs.SetInt(ControllerTypeSetting.Key, 3);
        host.Step();
        Assert.True(tank.useAccelerometerForSteering);
        // The stored 0 has to win over the message sent right after it. The option keeps the
        // message from being logged as an error if nothing on the tank answers it.
        PlayerPrefs.SetInt(ControllerTypeSetting.Key, 0);
        tank.gameObject.SendMessage("EnableAccelerometer", SendMessageOptions.DontRequireReceiver);
        host.Step();
        Assert.False(tank.useAccelerometerForSteering);
        // The pointer is still at the left edge, so a steering value of 0 shows that it is no
        // longer read.
        Assert.Equal(0f, tank.steerInput);
    }

    [Fact]
    public void TankAnswersHornAndTheControllerMessages()
    {
        var horn = TestClips.Make("horn", 0.6f);
        var (host, tank) = Tank(_ => VehicleSounds.Horn = () => horn);
        using var _ = host;
        tank.gameObject.SendMessage("Horn");
        // An unanswered message would have been logged as an error, so a count of 0 shows that the
        // tank has a receiver for Horn.
        Assert.Equal(0, host.Logger.ErrorCount);
        Assert.True(tank.HornSource!.isPlaying);
        Assert.Equal(horn, tank.HornSource.clip);
        // One second is longer than the 0.6 s clip, so the horn must have stopped by itself, which
        // a looping source would not do.
        host.StepSeconds(1);
        Assert.False(tank.HornSource.isPlaying);

        tank.gameObject.SendMessage("DisableController");
        // The throttle is pressed while control is off and stays pressed, so the tank moves off
        // after EnableController with no further input.
        host.Input.SetAxis("Vertical", 1f);
        host.StepSeconds(2);
        Assert.False(tank.canControl);
        Assert.True(tank.speed < 1f);
        tank.gameObject.SendMessage("EnableController");
        host.StepSeconds(2);
        Assert.True(tank.speed > 10f);
        tank.gameObject.SendMessage("Enable2P");
        // The first player's axis is still at 1, so -1 can only come from the second set. The tank
        // keeps the sign in its throttle, where a car turns a negative axis into brake.
        host.Input.SetAxis("Vertical2", -1f);
        host.Step();
        Assert.Equal(-1f, tank.throttleInput);
    }

    [Fact]
    public void ATankOnItsSideRightsItselfAndIsNeverReported()
    {
        var match = new FakeMatch();
        var (host, tank) = Tank(_ => VehicleMatch.Locator = () => match);
        using var _ = host;
        tank.transform.SetPositionAndRotation(new Vector3(0f, 2f, 0f), Quaternion.Euler(0f, 30f, 90f));
        host.StepSeconds(1);
        // The product of the tank's up direction and the vertical is the cosine of its tilt: 0 on
        // its side, 0.3 at about 73 degrees, 0.95 at about 18. After a second it must still be
        // lying there, so righting itself is not instant.
        Assert.True(Vector3.Dot(tank.transform.up, Vector3.UnitY) < 0.3f);
        Assert.True(host.StepUntil(() => Vector3.Dot(tank.transform.up, Vector3.UnitY) > 0.95f, 4));
        // A further second checks that the tank stays upright and does not tip over again after
        // passing the mark.
        host.StepSeconds(1);
        Assert.True(Vector3.Dot(tank.transform.up, Vector3.UnitY) > 0.95f);
        Assert.InRange(Mathf.DeltaAngle(30f, tank.transform.eulerAngles.Y), -10f, 10f);   // keeps its heading
        Assert.Equal(0, match.FlipReports);
    }
}
