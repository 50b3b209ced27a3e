/*
 * Exercises one player-driven car through simulated input, messages and stored preferences, and
 * reads the results from its public state. PlayerCar boots a flat road with the car on it and lets
 * it settle; Accelerate brings it to a given speed and lets go of the throttle. Input set on the
 * host takes effect when the host is stepped, so the tests set it, step, and then assert. Axes and
 * keys stay as they were set until a test changes them, and several tests rely on that. The caller
 * disposes the host.
 */
using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles.Tests;

public sealed class CarControllerTests
{
    /// <summary>A road and one car read from the keyboard (player controls), standing at the origin.</summary>
    private static (EngineHost host, CarController car) PlayerCar(Action<EngineHost>? setup = null)
    {
        // Preferences and sound locators go in through the setup callback because they must be in
        // place before the car is built: the tilt choice, for one, is read at creation and not
        // again.
        CarController car = null!;
        var host = VehicleScene.Boot(_ =>
        {
            VehicleScene.FlatRoad();
            car = CarChassis.Build("Player Car", new ChassisDesign()).Controller;
        }, setup);
        // Half a second without input lets the car come to rest on its wheels before a test
        // touches the controls.
        host.StepSeconds(0.5);
        return (host, car);
    }

    /// <summary>
    /// Holds full throttle until the speed is reached and fails the test if that takes too long.
    /// The axis is back at 0 on return, so the car is coasting, and a caller that wants drive must
    /// set the throttle again.
    /// </summary>
    private static void Accelerate(EngineHost host, CarController car, float kmh)
    {
        var input = host.Input;
        input.SetAxis("Vertical", 1f);
        Assert.True(host.StepUntil(() => car.speed >= kmh, 20), $"the car did not reach {kmh} km/h");
        input.SetAxis("Vertical", 0f);
    }

    [Fact]
    public void PlayerOneDrivesWithTheFirstSetAndPlayerTwoWithTheSecondAfterEnable2P()
    {
        var (host, car) = PlayerCar();
        using var _ = host;
        var input = host.Input;
        // Both players' controls are held at once with different values, so reading the wrong set
        // would show. One axis carries both throttle and brake by its sign: 0.8 gives throttle 0.8
        // and brake 0, while -0.6 gives throttle 0 and brake 0.6.
        input.SetAxis("Vertical", 0.8f);
        input.SetAxis("Horizontal", -0.5f);
        input.SetAxis("Vertical2", -0.6f);
        input.SetAxis("Horizontal2", 0.9f);
        input.Press(KeyCode.Space);
        input.Press(KeyCode.LeftShift);
        input.Press(KeyCode.Keypad0);
        input.Press(KeyCode.RightShift);
        host.Step();
        Assert.Equal((0.8f, 0f, -0.5f, 1f, 1f), (car.throttleInput, car.brakeInput, car.steerInput, car.handbrakeInput, car.boostInput));

        car.gameObject.SendMessage("Enable2P");
        host.Step();
        Assert.Equal(1, car.playerIndex);
        Assert.Equal((0f, 0.6f, 0.9f, 1f, 3.5f), (car.throttleInput, car.brakeInput, car.steerInput, car.handbrakeInput, car.boostInput));

        input.Release(KeyCode.Keypad0);
        input.Release(KeyCode.RightShift);
        host.Step();
        Assert.Equal((0f, 0f), (car.handbrakeInput, car.boostInput));   // player 1's Space and left Shift no longer count
    }

    [Theory]
    [InlineData(false, true, CarController.InputSource.Keyboard)]   // may not be controlled
    [InlineData(true, true, CarController.InputSource.Keyboard)]    // computer-driven
    [InlineData(true, false, CarController.InputSource.External)]   // input set from elsewhere
    public void PlayerControlsAreReadOnlyWhileControllableNotComputerDrivenAndOnTheKeyboard(bool canControl, bool ai, CarController.InputSource source)
    {
        var (host, car) = PlayerCar();
        using var _ = host;
        car.canControl = canControl;
        // In the first row canControl is false, so aiDriven stays false too and the row tests the
        // loss of control by itself.
        car.aiDriven = ai && canControl;
        car.inputSource = source;
        // 0.25 is a marker that the axis, held at 1, would overwrite. If the player's controls are
        // left unread it survives the step; a car that may not be controlled has its throttle set
        // to 0 instead.
        car.throttleInput = 0.25f;
        host.Input.SetAxis("Vertical", 1f);
        host.Step();
        Assert.Equal(canControl ? 0.25f : 0f, car.throttleInput);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    public void TiltSteeringFollowsTheStoredChoiceWhenTheCarIsCreated(int stored, bool tilt)
    {
        // Any stored value tried here other than 0 turns tilt steering on: 1 and 7 do, 0 does not.
        var (host, car) = PlayerCar(h => h.Prefs.SetInt(ControllerTypeSetting.Key, stored));
        using var _ = host;
        Assert.Equal(tilt, car.useAccelerometerForSteering);
        // The stored choice is turned to its opposite after the car exists, so a car that read it
        // again would change its flag in the next step.
        PlayerPrefs.SetInt(ControllerTypeSetting.Key, tilt ? 0 : 1);
        host.Step();
        Assert.Equal(tilt, car.useAccelerometerForSteering);          // read once, at creation

        car.gameObject.SendMessage("EnableAccelerometer");
        host.Input.MoveMouse(new Vector2(1280f, 300f));                // right edge of the window
        // The pointer's place stands in for the tilt and asks for full right, while the axis asks
        // for full left. The sign of steerInput therefore tells which of the two was read.
        host.Input.SetAxis("Horizontal", -1f);
        host.Step();
        Assert.True(car.useAccelerometerForSteering);
        Assert.Equal(1f, car.steerInput);
        car.gameObject.SendMessage("DisableAccelerometer");
        host.Step();
        Assert.Equal(-1f, car.steerInput);
    }

    [Fact]
    public void DisableControllerStopsTheCarWithHazardsUntilEnableController()
    {
        var (host, car) = PlayerCar();
        using var _ = host;
        Accelerate(host, car, 50f);
        // The throttle stays fully pressed from here on. The stop therefore shows that the
        // disabled car ignores it, and the later drive-off needs nothing but EnableController.
        host.Input.SetAxis("Vertical", 1f);
        car.gameObject.SendMessage("DisableController");
        Assert.False(car.canControl);
        Assert.Equal(CarController.IndicatorsOn.All, car.indicatorsOn);
        Assert.True(host.StepUntil(() => car.speed < 0.5f, 5), "a car that may not be driven should brake to a stop");
        Assert.Equal(0f, car.throttleInput);
        // Two flashes of 0.7 s are 84 frames, and half of them is 42. Counting over whole flashes
        // makes the result independent of where in a flash the loop begins, with two frames
        // allowed either way.
        var lit = 0;
        for (var i = 0; i < 84; i++)                                    // 1.4 s: two flashes
        {
            host.Step();
            Assert.Equal(car.leftIndicatorLit, car.rightIndicatorLit);
            lit += car.leftIndicatorLit ? 1 : 0;
        }
        Assert.InRange(lit, 40, 44);                                    // lit half the time
        Assert.True(car.brakeLightsOn);

        car.gameObject.SendMessage("EnableController");
        host.StepSeconds(1);
        Assert.True(car.canControl);
        Assert.True(car.speed > 5f);
        Assert.Equal(CarController.IndicatorsOn.Off, car.indicatorsOn);      // the hazards it put on go off again

        car.indicatorsOn = CarController.IndicatorsOn.All;                   // hazards the driver chose stay on
        // The hazards are already on when the controller is disabled, so EnableController cannot
        // simply switch the indicators off: it has to tell hazards set by DisableController from
        // those set before it.
        car.DisableController();
        car.EnableController();
        Assert.Equal(CarController.IndicatorsOn.All, car.indicatorsOn);
    }

    [Fact]
    public void DisableEngineSoundsTheLowBatteryOnceAndCutsTheDrive()
    {
        var lowBattery = TestClips.Make("lowBattery", 0.5f);
        var (host, car) = PlayerCar(_ => VehicleSounds.LowBattery = () => lowBattery);
        using var _ = host;
        host.Input.SetAxis("Vertical", 1f);
        host.Step();
        car.gameObject.SendMessage("DisableEngine");
        Assert.False(car.engineRunning);
        Assert.Equal(0f, car.throttleInput);
        // Single also fails if two sources under the car hold the clip, which is how the test
        // notices a warning started twice.
        var sound = car.GetComponentsInChildren<AudioSource>().Single(s => s.clip == lowBattery);
        Assert.Equal("lowBattery", sound.gameObject.name);
        Assert.Equal((1f, 1f, 10f, false), (sound.volume, sound.minDistance, sound.maxDistance, sound.loop));
        Assert.True(sound.isPlaying);
        // Two seconds outlast the clip of 0.5 s. The throttle axis is still at 1 all that time, so
        // the low speed shows that the engine is cut and not merely idle.
        host.StepSeconds(2);
        Assert.True(car.speed < 2f, $"a car without its engine should not drive off (at {car.speed:F1} km/h)");
        Assert.False(sound.gameObject.activeInHierarchy);                 // put away once the clip ended
    }

    [Fact]
    [ExpectErrorLine("SendMessage Horn has no receiver!")]
    public void LightsAnswerEnableLightsAndCarsDoNotAnswerHorn()
    {
        var (host, car) = PlayerCar();
        using var _ = host;
        car.gameObject.SendMessage("EnableLights");
        Assert.True(car.lowBeamHeadLightsOn);
        // A message that nothing answers is logged as an error and does not throw, so the test
        // goes on and finds it in the logger.
        car.gameObject.SendMessage("Horn");
        Assert.Contains("SendMessage Horn has no receiver!", host.Logger.Errors());
    }

    [Fact]
    public void SteeringLockShrinksToTheHighSpeedLimitAtSpeed()
    {
        var (host, car) = PlayerCar();
        using var _ = host;
        // At a standstill the full axis gives the whole steerAngle; the half second leaves the
        // wheels time to turn that far.
        host.Input.SetAxis("Horizontal", 1f);
        host.StepSeconds(0.5);
        Assert.Equal(car.steerAngle, car.currentSteeringAngle, 2);

        host.Input.SetAxis("Horizontal", 0f);
        Accelerate(host, car, 150f);
        // Accelerate has released the throttle, so it is pressed again to keep the speed up while
        // the limit is measured.
        host.Input.SetAxis("Vertical", 1f);
        host.Input.SetAxis("Horizontal", 1f);
        host.StepSeconds(0.2);
        Assert.Equal(car.highSpeedSteerAngle, car.currentSteeringAngle, 2);
        // The limit is changed on a car already at speed, so the car must read the field while
        // driving and not keep a value from its creation.
        car.highSpeedSteerAngle = 15f;                                  // what the highway sets
        host.StepSeconds(0.2);
        Assert.Equal(15f, car.currentSteeringAngle, 2);
    }

    [Fact]
    public void NitrousPullsHarderWhileItLastsAndDrainsOnlyWhenUsed()
    {
        // Each run gets its own host and car and starts measuring at 60 km/h, so the three speeds
        // can be compared. The boost key is pressed after that speed is reached, which limits the
        // drain to the 120 frames, or 2 s, of the loop.
        float Run(bool boost, bool useNos, out float nosLeft)
        {
            var (host, car) = PlayerCar();
            using var _ = host;
            car.useNitrous = useNos;
            Accelerate(host, car, 60f);
            host.Input.SetAxis("Vertical", 1f);
            if (boost)
                host.Input.Press(KeyCode.LeftShift);
            var wasBoosting = false;
            for (var i = 0; i < 120; i++)
            {
                host.Step();
                wasBoosting |= car.boosting;
            }
            Assert.Equal(boost && useNos, wasBoosting);
            nosLeft = car.nitrous;
            return car.speed;
        }
        var plain = Run(false, true, out var nosPlain);
        var boosted = Run(true, true, out var nosBoosted);
        var disabled = Run(true, false, out var nosDisabled);
        Assert.Equal(100f, nosPlain);
        Assert.Equal(100f, nosDisabled);
        // Two seconds of boost take 2 × DrainPerSecond from a full 100, with one unit of room
        // either way for the frames at the edges.
        Assert.InRange(nosBoosted, 100f - 2f * Nitrous.DrainPerSecond - 1f, 100f - 2f * Nitrous.DrainPerSecond + 1f);
        Assert.True(boosted > plain + 5f, $"boost {boosted:F1} vs plain {plain:F1} km/h");
        // With nitrous switched off, holding the key must change nothing, so both runs have to end
        // at the same speed to one decimal.
        Assert.Equal(plain, disabled, 1);
    }

    [Fact]
    public void HoldingTheBrakeAtAStandstillReversesWithReversingLamps()
    {
        var (host, car) = PlayerCar();
        using var _ = host;
        Accelerate(host, car, 30f);
        host.Input.SetAxis("Vertical", -1f);
        // After 0.1 s the car is still rolling forward from 30 km/h, so the negative axis counts
        // as the brake and first gear stays in.
        host.StepSeconds(0.1);
        Assert.True(car.brakeLightsOn);
        Assert.Equal(1, car.currentGear);
        // Seven seconds are enough to stop, change into reverse and gather speed. The same axis
        // then drives the car, which is why the brake lights must be off and forwardSpeed
        // negative.
        host.StepSeconds(7);
        Assert.Equal(-1, car.currentGear);
        Assert.True(car.reverseLightsOn);
        Assert.False(car.brakeLightsOn);
        Assert.InRange(car.forwardSpeed, -car.maxReverseSpeed - 1f, -20f);

        host.Input.SetAxis("Vertical", 1f);                         // the throttle brakes, then drives forward again
        Assert.True(host.StepUntil(() => car.forwardSpeed > 5f, 6));
        Assert.Equal(1, car.currentGear);
        Assert.False(car.reverseLightsOn);
    }

    [Fact]
    public void EngineSoundPitchFollowsTheRevsAndStopsWithTheEngine()
    {
        var loop = TestClips.Make("engine", 1f);
        var (host, car) = PlayerCar(_ => VehicleSounds.EngineLoop = () => loop);
        using var _ = host;
        var sound = car.EngineSound!;
        Assert.True(sound.isPlaying && sound.loop);
        Assert.Equal(car.minEngineSoundPitch, sound.pitch, 2);
        host.Input.SetAxis("Vertical", 1f);
        var highest = 0f;
        for (var i = 0; i < 240; i++)
        {
            host.Step();
            highest = MathF.Max(highest, sound.pitch);
            // The pitch moves in a straight line with the revs between idle and maximum: half way
            // up the rev range it is half way between the two pitches.
            Assert.Equal(Mathf.Lerp(car.minEngineSoundPitch, car.maxEngineSoundPitch, (car.engineRPM - car.minEngineRpm) / (car.maxEngineRpm - car.minEngineRpm)), sound.pitch, 2);
        }
        // The check in the loop would also pass if the engine sat at idle for the whole 4 s, so
        // this one makes sure that the revs really rose.
        Assert.True(highest > car.minEngineSoundPitch + 0.6f);
        car.DisableEngine();
        host.Step();
        Assert.False(sound.isPlaying);
    }
}
