/*
 * Builds small highway matches with a traffic pool and checks where the pool places its cars and
 * how a car follows, signals, changes lanes, lights its lamps and takes a hit. World sets up the
 * lanes and templates while the match is constructed, but the cars exist only after the first host
 * step, so the tests step once before they use them. They then move the player, a car or an
 * obstacle by hand, step again and read the outcome from the car's own state. Templates with a top
 * speed of zero stay where they are put, which keeps position checks exact.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Highway;
using Dravimo.Game.Tests.Match;
using static Dravimo.Game.Match.ZRK_GameplayHandler;

namespace Dravimo.Game.Tests.Highway;

/// <summary>The traffic pool and the traffic drivers, in small match scenes with box-bodied traffic.</summary>
public sealed class TrafficTests
{
    /// <summary>
    /// Well to the side of x = 0, where the tests put the player, so that passing traffic does not
    /// touch the player's car.
    /// </summary>
    private const float LaneX = 20f;
    private const float TemplateZ = -500f;

    /// <summary>A box-bodied traffic car: lamps on both sides, a driver and a message probe. Parked far behind, so the pool places it at once.</summary>
    private static GameObject BuildTrafficCar(string name, float length, float topSpeed)
    {
        // The lamps sit at plus and minus half the length, so front and rear follow the template's
        // size. In each lamp array the left one comes first, an order the indicator test relies
        // on.
        var car = new GameObject(name);
        car.transform.position = new Vector3(0f, 0.8f, TemplateZ);
        var body = car.AddComponent<Rigidbody>();
        body.mass = 1000f;
        body.useGravity = false;
        var box = car.AddComponent<BoxCollider>();
        box.size = new Vector3(1.8f, 1.4f, length);
        var driver = car.AddComponent<ZRK_TrafficCarController>();
        driver.maximumSpeed = topSpeed;
        driver.headLights = [Lamp(car, "Head L", -0.7f, length / 2f), Lamp(car, "Head R", 0.7f, length / 2f)];
        driver.brakeLights = [Lamp(car, "Brake L", -0.7f, -length / 2f), Lamp(car, "Brake R", 0.7f, -length / 2f)];
        driver.signalLights = [Lamp(car, "Signal L", -0.85f, 0f), Lamp(car, "Signal R", 0.85f, 0f)];
        // 4410 samples at 44100 Hz make a tenth of a second of mono sound, enough for a source
        // that loops.
        driver.engineSound = AudioClip.Create("traffic engine", 4410, 1, 44100);
        car.AddComponent<MessageProbe>();
        return car;
    }

    private static Light Lamp(GameObject car, string name, float x, float z)
    {
        var lamp = new GameObject(name);
        lamp.transform.SetParent(car.transform, false);
        lamp.transform.localPosition = new Vector3(x, 0.5f, z);
        var light = lamp.AddComponent<Light>();
        // Lamps start dark, so any light a test reads was put there by the driver or by the test
        // itself.
        light.intensity = 0f;
        return light;
    }

    /// <summary>A highway match whose traffic pool holds the given templates (registered under their names) on the given lanes.</summary>
    private static MatchWorld World(float[] lanes, DayType day = DayType.Day, Mode mode = Mode.SinglePlayer,
        params (string name, float length, float topSpeed, int frequence)[] templates)
        => new(mode, GameType.HighwayMode, day, _ =>
        {
            // This callback has run by the time the constructor returns, so a test can still alter
            // a template before the first step builds the pool from it.
            var content = EngineHost.Current!.Content;
            var pool = new GameObject("Traffic").AddComponent<ZRK_TrafficPooling>();
            // A lane's place in the array is its line number, so lanes must be given from left to
            // right for left and right changes to make sense.
            pool.lines = [.. lanes.Select((x, i) =>
            {
                var lane = new GameObject("Lane " + i).transform;
                lane.position = new Vector3(x, 0f, 0f);
                return lane;
            })];
            pool.trafficCars = [.. templates.Select(t =>
            {
                // A name is registered once. A second template with the same name would get the
                // first one's length and top speed.
                if (!content.Has(t.name))
                    content.Register(t.name, () => BuildTrafficCar(t.name, t.length, t.topSpeed));
                return new ZRK_TrafficPooling.TrafficCars { trafficCar = content.Get(t.name), frequence = t.frequence };
            })];
        });

    private static ZRK_TrafficPooling Pool => ZRK_TrafficPooling.Instance!;

    /// <summary>
    /// The frequences 2 and 1 give three cars for one player. Two players are announced in
    /// multiplayer, which gives 2 × 3 = 6.
    /// </summary>
    [Theory]
    [InlineData(Mode.SinglePlayer, 3)]
    [InlineData(Mode.Multiplayer, 6)]          // the pool is built once per announced player
    public void ThePoolIsBuiltWhenAPlayerIsAnnouncedAndPlacesItsCarsInLanesAhead(Mode mode, int expected)
    {
        using var w = World([LaneX, LaneX + 4f], mode: mode, templates: [("Car A", 4f, 10f, 2), ("Car B", 4f, 12f, 1)]);
        Assert.Empty(Pool.Cars);
        w.Host.Step();                                        // the match spawns its players in its first frame
        Assert.Equal(expected, Pool.Cars.Count);
        Assert.Same(w.Player1.transform, Pool.PlayerVehicle);                  // the match points the pool at player 1
        var p = Pool.PlayerVehicle!.position.Z;
        // Hidden cars are left out because they failed to find a free spot and are still waiting
        // for one.
        foreach (var car in Pool.Cars.Where(c => c.gameObject.activeSelf))
        {
            var pos = car.transform.position;
            Assert.Contains(pos.X, new[] { LaneX, LaneX + 4f });
            Assert.Equal(pos.X, Pool.LaneX(car.CurrentLine));
            Assert.InRange(pos.Z - p, 50f, 149.5f);
            Assert.Equal(0.8f, pos.Y, 3);
        }
        // Without this the loop above would also pass if every car were hidden.
        Assert.Contains(Pool.Cars, c => c.gameObject.activeSelf);
    }

    /// <summary>
    /// The offsets lie half a metre on either side of the window's edges, 15 m behind and 150 m
    /// ahead. The player's tenth of a metre per step does not carry any of them over: -14.5 becomes
    /// about -14.6, still inside, and 150.5 becomes about 150.4, still outside.
    /// </summary>
    [Theory]
    [InlineData(-15.5f, true)]
    [InlineData(-14.5f, false)]
    [InlineData(150.5f, true)]
    [InlineData(149.5f, false)]
    public void ACarOutsideTheWindowAroundThePlayerIsPlacedAgain(float offset, bool placedAgain)
    {
        // With a top speed of zero the car cannot move by itself, so an unchanged Z means the pool
        // left it alone.
        using var w = World([LaneX], templates: [("Parked", 4f, 0f, 1)]);
        w.Host.Step();
        var car = Pool.Cars[0];
        var p = w.Player1.transform.position.Z;
        car.transform.position = new Vector3(LaneX, 0.8f, p + offset);
        w.Host.Step();                                        // the player moves on by a tenth of a metre meanwhile
        if (placedAgain)
            Assert.InRange(car.transform.position.Z - w.Player1.transform.position.Z, 50f, 149.5f);
        else
            Assert.Equal(p + offset, car.transform.position.Z, 3);
        Assert.True(car.gameObject.activeSelf);
    }

    [Fact]
    public void ACarPlacedInsideAnotherCarsSensingVolumeIsHiddenUntilThePlayerHasPassedItsSpotBy15m()
    {
        // The long car goes first; its sensing volume (four body lengths) covers every spot the pool can pick.
        using var w = World([LaneX], templates: [("Long", 240f, 0f, 1), ("Short", 4f, 0f, 1)]);
        w.Host.Step();
        var longCar = Pool.Cars[0];
        var shortCar = Pool.Cars[1];
        Assert.True(longCar.gameObject.activeSelf);
        Assert.False(shortCar.gameObject.activeSelf);
        Assert.True(Pool.CheckIfClipping(shortCar.triggerCollider!));
        Assert.False(Pool.CheckIfClipping(longCar.triggerCollider!));     // its own hierarchy and hidden cars do not count

        // The long car is gone from here on, so nothing blocks the short one any more. It still
        // has to wait for the window's rear edge: 14.5 m behind the player it keeps its spot, at
        // 15.5 m it is placed anew and shown.
        var spot = shortCar.transform.position.Z;
        Object.Destroy(longCar.gameObject);
        var player = w.Player1.transform;
        player.position = new Vector3(0f, 0.6f, spot + 14.5f);
        w.Host.Step();
        Assert.False(shortCar.gameObject.activeSelf);
        Assert.Equal(spot, shortCar.transform.position.Z, 3);
        player.position = new Vector3(0f, 0.6f, spot + 15.5f);
        w.Host.Step();
        Assert.True(shortCar.gameObject.activeSelf);
        Assert.InRange(shortCar.transform.position.Z - player.position.Z, 50f, 149.5f);
    }

    [Fact]
    public void ACarThatWaitsInsideTheWindowAllocatesNothingWhenItFirstShowsAndStarts()
    {
        // The second car is made where the player will pass it: it stays hidden, never shown, until then.
        using var w = World([LaneX], templates: [("Placed", 4f, 10f, 1), ("Waiting", 4f, 10f, 1)]);
        // This must come before the first step, which copies the template into the pool. At z = 60
        // the copy lies inside the window, so it is not placed at once as a car from TemplateZ
        // would be.
        Pool.trafficCars[1].trafficCar!.transform.position = new Vector3(LaneX, 0.8f, 60f);
        w.Host.Step();
        var waiting = Pool.Cars[1];
        Assert.False(waiting.gameObject.activeSelf);
        Object.Destroy(Pool.Cars[0].gameObject);              // its lamps and sound make room for the waiting car's
        var player = w.Player1.transform;
        // The car is now 10 m behind the player, still inside the window. The half second of
        // ordinary frames also comes before the measurement, so it is not counted.
        player.position = new Vector3(0f, 0.6f, 60f + 10f);
        w.Host.StepSeconds(0.5);
        Assert.False(waiting.gameObject.activeSelf);

        player.position = new Vector3(0f, 0.6f, 60f + 15.5f);
        // Only the three steps stand between the two readings. The assertions wait until
        // afterwards because they may allocate themselves.
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.Step();                                        // shown: its body and shapes were built with the pool
        w.Host.Step();                                        // its first start sets up its timers
        w.Host.Step();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(waiting.gameObject.activeSelf);
        // Shows that the car really started within the measured frames; a car that never woke up
        // would also have allocated nothing.
        Assert.True(waiting.IsInvoking("ChangeLines"));
        Assert.Same(waiting.GetComponent<Rigidbody>(), waiting.triggerCollider!.attachedRigidbody);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ANewTrafficCarIsSetUpForTheRoad()
    {
        using var w = World([LaneX], templates: [("Car", 4f, 14f, 1)]);
        w.Host.Step();
        var car = Pool.Cars[0];
        var body = car.GetComponent<Rigidbody>()!;
        // The body may slide along the road and turn about its vertical axis, but the constraints
        // keep it from rising, pitching or rolling.
        Assert.Equal((1f, 4f, 2.5f), (body.drag, body.angularDrag, body.maxAngularVelocity));
        Assert.Equal(RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, body.constraints);
        Assert.All(car.GetComponentsInChildren<Light>(true), l => Assert.Equal((LightRenderMode.ForceVertex, 0), (l.renderMode, l.cullingMask)));

        // The sensing volume starts at the body's rear and reaches three body lengths beyond its front.
        var volume = car.triggerCollider!;
        Assert.Equal(ZRK_TrafficCarController.TriggerVolumeName, volume.gameObject.name);
        Assert.Same(car.transform, volume.transform.parent);
        Assert.True(volume.isTrigger);
        // For a 4 m body the volume is 4 × 4 = 16 m long. Centred 6 m ahead it spans -2 to 14 m,
        // from the rear bumper to 12 m beyond the front one.
        Assert.Equal(new Vector3(0.98f * 1.8f, 1.4f, 16f), volume.size);
        Assert.Equal(new Vector3(0f, 0f, 6f), volume.center);
        Assert.Equal(LayerMask.NameToLayer(ZRK_TrafficCarController.TriggerVolumeLayer), volume.gameObject.layer);
        var traffic = LayerMask.NameToLayer("TrafficCar");
        // The volume is the one child on a different layer; lamps, sound and body share the
        // traffic layer.
        Assert.All(car.GetComponentsInChildren<Transform>(true).Where(t => t != volume.transform), t => Assert.Equal(traffic, t.gameObject.layer));

        var sound = car.GetComponentsInChildren<AudioSource>(true).Single();
        Assert.Equal(("Engine Sound", 2f, 5f, 1f, true, 1.5f), (sound.gameObject.name, sound.minDistance, sound.maxDistance, sound.volume, sound.loop, sound.pitch));

        // Each placement resets the car and draws this run's top speed from the template's to one and a half times it.
        Assert.True(car.gameObject.activeSelf);
        // A template speed of 14 gives a draw between 14 and 14 × 1.5 = 21. A distance of 50 is
        // the clear-road value that the following test sees restored.
        Assert.InRange(car.maximumSpeed, 14f, 21f);
        Assert.Equal(50f, car.distance);
        Assert.Equal(ZRK_TrafficCarController.SignalsOn.Off, car.signalsOn);
    }

    [Fact]
    public void ACarFollowingAnotherAt35mDrivesAtHalfItsTopSpeedWithBrakeLampsOn()
    {
        // A ten-metre car senses 35 m ahead of its centre; the car ahead is a plain box on the traffic layer.
        using var w = World([LaneX], templates: [("Bus", 10f, 20f, 1)]);
        w.Host.Step();
        var bus = Pool.Cars[0];
        var at = bus.transform.position;
        var ahead = new GameObject("Car Ahead") { layer = LayerMask.NameToLayer("TrafficCar") };
        ahead.transform.position = at + new Vector3(0f, 0f, 35f);
        ahead.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4f);
        // The box stands still while the bus creeps towards it during these steps, which is why
        // the measured distance may fall a little below 35.
        w.Host.Step(3);
        Assert.InRange(bus.distance, 34.5f, 35.01f);
        // Desired speed is top speed × (distance - 10) / 50. At 35 m that is 25 / 50, half speed;
        // at the clear-road 50 m it is 40 / 50, the 80 % expected further down.
        Assert.Equal(bus.maximumSpeed * (bus.distance - 10f) / 50f, bus.DesiredSpeed, 1);
        Assert.InRange(bus.DesiredSpeed / bus.maximumSpeed, 0.49f, 0.5f);
        Assert.True(bus.BrakingOn);
        w.StepGame(1f);
        Assert.All(bus.brakeLights, l => Assert.True(l.intensity > 0.9f, $"brake lamp at {l.intensity}"));

        // Leaving the volume changes nothing; the next four-second "SpeedUp" restores 80 % of top speed.
        Object.Destroy(ahead);
        w.Host.Step(2);
        Assert.True(bus.distance < 36f);
        // Four game seconds are long enough for one "SpeedUp" to fall due, whatever part of its
        // interval had already passed.
        w.StepGame(4f);
        Assert.Equal(50f, bus.distance);
        Assert.Equal(bus.maximumSpeed * 0.8f, bus.DesiredSpeed, 3);
        Assert.False(bus.BrakingOn);
    }

    [Fact]
    public void AHitWithinHalfASecondOfPlacementIsShrugOffALaterOneStopsTheCarWithHazards()
    {
        using var w = World([LaneX], templates: [("Car", 4f, 15f, 1)]);
        w.Host.Step();
        var car = Pool.Cars[0];
        var body = car.GetComponent<Rigidbody>()!;

        // Reads the car's position at each call, since the car has moved on by the second. The ram
        // reaches from 1.7 to 2.7 m ahead and the car's front is at 2 m, so they overlap by 0.3 m
        // from the start.
        GameObject Obstacle() => Ram(car.transform.position + new Vector3(0f, 0f, 2.2f));
        var early = Obstacle();
        w.Host.Step(3);
        Assert.False(car.Immobilized);
        // The first ram goes before the grace time runs out, otherwise it could still be touching
        // the car when hits begin to count.
        Object.Destroy(early);
        w.StepGame(0.6f);
        Assert.False(car.Immobilized);

        Obstacle();
        w.Host.Step(3);
        Assert.True(car.Immobilized);
        Assert.Equal(ZRK_TrafficCarController.SignalsOn.All, car.signalsOn);
        var before = car.DesiredSpeed;
        w.StepGame(1f);
        Assert.True(car.DesiredSpeed < before, "an immobilised car coasts down");

        // Placed again, it drives as new.
        car.gameObject.SendMessage("OnReAligned");
        Assert.False(car.Immobilized);
        Assert.Equal(ZRK_TrafficCarController.SignalsOn.Off, car.signalsOn);
        Assert.Equal(Vector3.Zero, body.velocity);
    }

    /// <summary>
    /// The box has no rigid body and is not a trigger, so it is a solid obstacle that a collision
    /// does not push away.
    /// </summary>
    private static GameObject Ram(Vector3 at)
    {
        var box = new GameObject("Ram");
        box.transform.position = at;
        box.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 1f);
        return box;
    }

    /// <summary>
    /// Rows whose start and target lane are equal expect the request to be refused. The test body
    /// branches on that.
    /// </summary>
    [Theory]
    [InlineData(0, ZRK_TrafficCarController.ChangingLines.Left, 0)]     // leftmost lane: no change to the left
    [InlineData(2, ZRK_TrafficCarController.ChangingLines.Right, 2)]    // rightmost lane: none to the right
    [InlineData(1, ZRK_TrafficCarController.ChangingLines.Left, 0)]
    [InlineData(1, ZRK_TrafficCarController.ChangingLines.Right, 2)]
    public void ALaneChangeSteersAcrossWithTheIndicatorAndEndsHalfAMetreShortOfTheNewLane(int from, ZRK_TrafficCarController.ChangingLines way, int to)
    {
        float[] lanes = [LaneX, LaneX + 3.5f, LaneX + 7f];
        using var w = World(lanes, templates: [("Car", 4f, 8f, 1)]);
        w.Host.Step();
        var car = Pool.Cars[0];
        // The pool may have picked any of the three lanes, so the car is moved to the wanted one.
        // Position and currentLine must be set together, as the car does not work out its line
        // from X here. Z is kept so that it stays inside the window.
        car.transform.position = new Vector3(lanes[from], 0.8f, car.transform.position.Z);
        car.currentLine = from;
        car.changingLines = way;
        w.Host.Step();
        if (from == to)
        {
            Assert.Equal(ZRK_TrafficCarController.ChangingLines.Straight, car.changingLines);
            Assert.Equal(ZRK_TrafficCarController.SignalsOn.Off, car.signalsOn);
        }
        else
        {
            var signal = way == ZRK_TrafficCarController.ChangingLines.Left ? ZRK_TrafficCarController.SignalsOn.Left : ZRK_TrafficCarController.SignalsOn.Right;
            Assert.Equal(signal, car.signalsOn);
            Assert.True(w.Host.StepUntil(() => car.changingLines == ZRK_TrafficCarController.ChangingLines.Straight, 20));
            Assert.Equal(ZRK_TrafficCarController.SignalsOn.Off, car.signalsOn);
            // From the middle lane at 23.5 a change to the left aims at 20 and ends near 20.5.
            Assert.InRange(MathF.Abs(car.transform.position.X - lanes[to]), 0.3f, 0.55f);
        }
        Assert.Equal(to, car.CurrentLine);
    }

    [Fact]
    public void IndicatorsBlinkOnTheirOwnSideOnceASecond()
    {
        using var w = World([LaneX], templates: [("Car", 4f, 0f, 1)]);
        w.Host.Step();
        var car = Pool.Cars[0];
        var (left, right) = (car.signalLights[0], car.signalLights[1]);
        car.signalsOn = ZRK_TrafficCarController.SignalsOn.Left;
        var seen = new List<(float left, float right)>();
        var start = Time.time;
        for (var i = 0; i < 120; i++)
        {
            w.Host.Step();
            seen.Add((left.intensity, right.intensity));
        }
        // An exact zero in every sampled frame: the other side must not even flicker.
        Assert.All(seen, s => Assert.Equal(0f, s.right));
        var litShare = seen.Count(s => s.left == 1f) / (float)seen.Count;
        Assert.InRange(litShare, 0.4f, 0.6f);
        // Counts each step from dark to lit between neighbouring frames. The blink may be at any
        // point of its cycle when sampling starts or stops, hence the allowance of one flash
        // either way.
        var flashes = seen.Zip(seen.Skip(1)).Count(p => p.First.left == 0f && p.Second.left == 1f);
        var seconds = Time.time - start;
        Assert.InRange(flashes, (int)seconds - 1, (int)seconds + 1);

        car.signalsOn = ZRK_TrafficCarController.SignalsOn.All;
        w.Host.Step();
        w.Host.StepUntil(() => left.intensity == 1f, 2);
        // Both lamps are read in the same frame, so the hazards must flash together and not in
        // turn.
        Assert.Equal(1f, right.intensity);
        car.signalsOn = ZRK_TrafficCarController.SignalsOn.Off;
        w.Host.Step();
        Assert.Equal((0f, 0f), (left.intensity, right.intensity));
    }

    [Theory]
    [InlineData(DayType.Day, 0f, 0f)]
    [InlineData(DayType.Night, 0.5f, 0.3f)]
    public void AtNightHeadLampsFadeToHalfAndBrakeLampsIdleAtThreeTenths(DayType day, float head, float brake)
    {
        using var w = World([LaneX], day, templates: [("Car", 4f, 10f, 1)]);
        w.Host.Step();
        var car = Pool.Cars[0];
        Assert.Equal(day == DayType.Night, car.GetComponent<MessageProbe>()!.received.Contains("EnableLights"));
        // 0.2 differs from both targets, so the lamp has to fade down to 0 by day and up to 0.5 at
        // night.
        car.headLights[0].intensity = 0.2f;
        w.StepGame(1.5f);
        // The idle brightness holds only while the car is not braking, so this must be true for
        // the brake lamp check below to mean anything.
        Assert.False(car.BrakingOn);
        Assert.All(car.headLights, l => Assert.Equal(head, l.intensity, 2));
        Assert.All(car.brakeLights, l => Assert.Equal(brake, l.intensity, 2));
    }
}
