/*
 * Checks the vehicles' weapons: their wiring in the content templates, the turning of ram and
 * plough, the cannon's firing limit and recoil, and the fire truck's water jet. The tests of
 * single weapons spawn a vehicle on a plain floor and call Act on its ZRK_SpecialWeapon, which
 * passes the button's state to the weapon part. They then step the host and measure angles, speeds
 * or shot counts. The last test presses the key in an ArenaWorld instead, so that input, screen
 * and relay are covered together.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Arena;
using Dravimo.Vehicles;

namespace Dravimo.Game.Tests.Arena;

public sealed class WeaponTests
{
    /// <summary>A host with the game's content and a floor, frames of 1/60 s at time scale 1.</summary>
    private static EngineHost Boot(Action<Scene>? build = null)
    {
        var host = EngineHost.StartHeadless(GameSetup.Configure(new HostOptions()));
        host.LoadScene("Weapons", s =>
        {
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
            // A test's own objects are made during the same load, so they are already there when
            // the first frame is stepped.
            build?.Invoke(s);
        });
        host.Step();
        return host;
    }

    private static GameObject Spawn(string template, Vector3 at)
    {
        var car = Object.Instantiate(Engine.Content.Get(template), at, Quaternion.Identity);
        return car;
    }

    private static float PitchOf(Transform part) => Signed(part.localEulerAngles.X);

    /// <summary>
    /// Euler angles come back in the range 0 to 360, so a tilt of −4 reads as 356. Values above 180
    /// are shifted by a full turn to make small negative angles comparable.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Fact]
    public void EveryWeaponVehicleRelaysTheButtonToItsPart()
    {
        using var host = Boot();
        foreach (var (vehicle, part) in ArenaContent.WeaponVehicles)
        {
            // The templates themselves are examined, so no vehicle has to be spawned.
            var template = Engine.Content.Get(vehicle);
            var relay = template.GetComponent<ZRK_SpecialWeapon>();
            Assert.NotNull(relay);
            Assert.Equal(part, relay.weapon!.name);
        }
        Assert.NotNull(Engine.Content.Get(VehicleNames.RamCar).GetComponentInChildren<ZRK_WeaponBull>());
        Assert.NotNull(Engine.Content.Get(VehicleNames.PloughCar).GetComponentInChildren<ZRK_WeaponIceberg>());
        Assert.NotNull(Engine.Content.Get(VehicleNames.CannonCar).GetComponentInChildren<ZRK_WeaponTiger>());
        Assert.NotEmpty(Engine.Content.Get(VehicleNames.FireTruck).GetComponentInChildren<ZRK_WeaponChief>()!.hoseWaterSystems);
        // The opponents' ram car is the counter-example: it has no relay, so there is nothing for
        // a button to reach.
        Assert.Null(Engine.Content.Get(VehicleNames.OpponentRamCar).GetComponent<ZRK_SpecialWeapon>());
    }

    [Fact]
    public void TheRamTiltsAtTwentyDegreesASecondWhileHeldAndReturnsWhenReleased()
    {
        using var host = Boot();
        var car = Spawn(VehicleNames.RamCar, new Vector3(0f, 0.8f, 0f));
        var relay = car.GetComponent<ZRK_SpecialWeapon>()!;
        var ram = relay.weapon!.transform;
        host.Step();
        Assert.Equal(6f, PitchOf(ram), 2);

        relay.Act(true);
        host.StepSeconds(0.5);
        // Half a second at 20 degrees a second is a turn of 10, from the rest angle of 6 to about
        // −4. The range allows for a frame more or less.
        Assert.InRange(PitchOf(ram), -4.9f, -3f);
        relay.Act(false);
        // The way back takes as long as the way out, 0.5 s, so 0.55 s is enough. The further
        // second shows that the ram stops at its rest angle and does not turn past it.
        host.StepSeconds(0.55);
        Assert.Equal(6f, PitchOf(ram), 1);
        host.StepSeconds(1);
        Assert.Equal(6f, PitchOf(ram), 2);
    }

    [Fact]
    public void ThePloughMovesOneStepPerMessageAndSwingsRoundWhileTheKeyIsHeld()
    {
        using var host = Boot();
        var car = Spawn(VehicleNames.PloughCar, new Vector3(0f, 0.8f, 0f));
        var relay = car.GetComponent<ZRK_SpecialWeapon>()!;
        var blade = relay.weapon!.transform;
        host.Step();
        relay.Act(true);
        // No frame is stepped between Act and the check: the blade turns inside the call, by the
        // turning rate times the length of the current frame.
        var step = WeaponRotation.DegreesPerSecond * Time.deltaTime;
        Assert.InRange(Signed(blade.localEulerAngles.Y), step * 0.99f, step * 1.01f);
        relay.Act(false);
        Assert.Equal(0f, Signed(blade.localEulerAngles.Y), 3);
        // Thirty frames without a message must leave the blade where the release put it.
        host.Step(30);
        Assert.Equal(0f, Signed(blade.localEulerAngles.Y), 3);
    }

    [Fact]
    public void TheCannonFiresOncePerPressAtMostEveryThreeSecondsWithRecoil()
    {
        using var host = Boot();
        var car = Spawn(VehicleNames.CannonCar, new Vector3(0f, 0.8f, 0f));
        var relay = car.GetComponent<ZRK_SpecialWeapon>()!;
        var tiger = relay.weapon!.GetComponent<ZRK_WeaponTiger>()!;
        var body = car.GetComponent<Rigidbody>()!;
        // The car is spawned above the floor, so it gets a second to settle before its speed is
        // taken as the baseline.
        host.StepSeconds(1);

        var before = body.velocity.Z;
        relay.Act(true);
        Assert.Equal(1, tiger.Shots);
        // Single also checks the count: it throws unless exactly one shell is in the scene.
        var shell = Object.FindObjectsOfType<ShellImpact>().Single();
        host.Step();
        // Acceleration once: 1000 back for the car and 4000 forward for the shell, times one 0.02 s step.
        Assert.InRange(body.velocity.Z - before, -21f, -15f);
        // The products are −20 m/s for the car and 80 m/s for the shell. Both ranges reach further
        // towards zero than away from it, which tolerates some speed lost within the step.
        Assert.InRange(Vector3.Dot(shell.GetComponent<Rigidbody>()!.velocity, tiger.spawnPosition!.forward), 70f, 82f);

        relay.Act(false);
        host.StepSeconds(2);
        // This press comes 2 s after the shot and is refused. The next, at about 3.05 s, fires,
        // which also shows that a refused press does not restart the wait: 1.05 s alone would be
        // too short.
        relay.Act(true);
        Assert.Equal(1, tiger.Shots);
        host.StepSeconds(1.05);
        relay.Act(true);
        Assert.Equal(2, tiger.Shots);
        // Holding the button fires no more: only presses do.
        host.StepSeconds(4);
        Assert.Equal(2, tiger.Shots);
    }

    [Fact]
    public void TheWaterStartsOnTheFourthFrameStopsOnReleaseAndPushesWhatItHits()
    {
        GameObject target = null!;
        using var host = Boot(_ =>
        {
            target = new GameObject("Target Box");
            target.AddComponent<BoxCollider>().size = new Vector3(2f, 2f, 2f);
            target.AddComponent<Rigidbody>().mass = 1500f;
        });
        var truck = Spawn(VehicleNames.FireTruck, new Vector3(0f, 1f, 0f));
        var relay = truck.GetComponent<ZRK_SpecialWeapon>()!;
        var chief = relay.weapon!.GetComponent<ZRK_WeaponChief>()!;
        host.StepSeconds(1);
        var nozzle = truck.GetComponentInChildren<WaterJetPush>()!.transform;
        // The box is placed after the truck has settled, since the nozzle moves with it. It stands
        // 8 m along the jet, and without gravity it stays in that line instead of dropping.
        target.transform.position = nozzle.position + nozzle.forward * 8f;
        target.GetComponent<Rigidbody>()!.useGravity = false;
        host.Step();

        relay.Act(true);
        // Power builds up frame by frame while the button is held. After three frames it is still
        // below what spraying needs, and the fourth frame gets there.
        host.Step(3);
        Assert.InRange(chief.Power, 4.4f, 4.8f);
        Assert.False(chief.Spraying);
        Assert.All(chief.hoseWaterSystems, j => Assert.False(j.enableEmission));
        host.Step();
        Assert.True(chief.Spraying);
        Assert.All(chief.hoseWaterSystems, j => Assert.True(j.enableEmission));

        host.StepSeconds(1);
        // The projection on the nozzle's direction counts just the speed away from the truck, so
        // sideways drift cannot pass for a push.
        var push = Vector3.Dot(target.GetComponent<Rigidbody>()!.velocity, nozzle.forward);
        Assert.True(push > 0.5f, $"target pushed at {push} m/s");

        relay.Act(false);
        host.Step();
        // Power falls to 0 on the first frame after the release, so the next press has to build it
        // up from the start.
        Assert.Equal(0f, chief.Power);
        Assert.All(chief.hoseWaterSystems, j => Assert.False(j.enableEmission));
    }

    [Fact]
    public void TheWeaponKeyDrivesTheWeaponThroughTheGameplayScreen()
    {
        // Without the intro the gameplay canvas is active from the first frame, so the key can be
        // tested at once.
        using var w = new ArenaWorld([], introMode: false);
        w.Host.Step();
        // The fixture's player has no weapon: the key does nothing and nothing is logged.
        w.Host.Input.Press(KeyCode.F);
        w.Host.Step(3);
        w.Host.Input.Release(KeyCode.F);
        w.Host.Step();
        Assert.Equal(0, w.Host.Logger.ErrorCount);

        // The weapon is fitted to the player while the match is running, so the key has to find a
        // relay that was absent at the earlier press.
        var relay = w.Player1.AddComponent<ZRK_SpecialWeapon>();
        var part = new GameObject("Plough Part");
        part.AddComponent<ZRK_WeaponIceberg>();
        relay.weapon = part;
        w.Host.Input.Press(KeyCode.F);
        w.StepGame(1f);
        // One step per frame while held: the blade swings at its turning rate.
        Assert.InRange(Signed(part.transform.localEulerAngles.Y), 17f, 23f);
        w.Host.Input.Release(KeyCode.F);
        // 1.2 s is longer than the 1 s of turning, so the blade has time to come all the way back
        // to 0.
        w.StepGame(1.2f);
        Assert.Equal(0f, Signed(part.transform.localEulerAngles.Y), 2);
    }
}
