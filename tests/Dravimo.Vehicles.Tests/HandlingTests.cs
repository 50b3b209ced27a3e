/*
 * Drives a scripted car on a flat road and holds its acceleration, braking, stability and grip to
 * fixed ranges. OnRoad supplies a settled car, and VehicleScene.Drive applies the controls and
 * moves the simulation on by one frame, so the loops count time in frames. The tests write their
 * measurements to the output before most of the assertions, so a failing run still shows its
 * figures. MaxSlipInTurn runs one turn in a fresh scene, so the turns with and without the
 * handbrake start alike.
 */
using System.Numerics;
using Dravimo.Engine;
using Xunit.Abstractions;

namespace Dravimo.Vehicles.Tests;

/// <summary>
/// The handling targets on a flat road, driven by script: 0–100 km/h in 4–7 s, top speed 180–230 km/h,
/// 100–0 km/h within about 45 m, straight at 200 km/h with no input, a handbrake turn that slides the tail.
/// </summary>
public sealed class HandlingTests(ITestOutputHelper output)
{
    /// <summary>
    /// One call to Drive lasts this long, in seconds; frame counts are multiplied by it to get
    /// times.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static (EngineHost host, CarController car) OnRoad()
    {
        CarController car = null!;
        var host = VehicleScene.Boot(_ =>
        {
            VehicleScene.FlatRoad();
            car = VehicleScene.ScriptedCar(new Vector3(0f, 0.05f, 0f));
        });
        // The car starts 5 cm above the road and needs this time to settle, or the drop would
        // disturb the first measurements.
        host.StepSeconds(1.5);
        return (host, car);
    }

    [Fact]
    public void AcceleratesToTopSpeedStraight()
    {
        var (host, car) = OnRoad();
        using var _ = host;
        Assert.InRange(car.transform.position.Y, -0.05f, 0.05f);
        float? t100 = null;
        var t = 0f;
        var shifts = 0;
        var gear = car.currentGear;
        // The loop runs its full 40 s even after 100 km/h is reached, because the speed at its end
        // is taken as the top speed.
        while (t < 40f)
        {
            VehicleScene.Drive(host, car, throttle: 1f);
            t += Frame;
            // The null check keeps the first crossing; later frames above 100 km/h leave the time
            // alone.
            if (t100 is null && car.speed >= 100f)
                t100 = t;
            // A change of gear at full throttle must be upwards. A box that hunts between two
            // gears fails here at its first downshift and does not just add to the count.
            if (car.currentGear != gear)
            {
                Assert.True(car.currentGear > gear, $"the gearbox shifted down at full throttle ({gear} -> {car.currentGear}) at {car.speed:F0} km/h");
                gear = car.currentGear;
                shifts++;
            }
        }
        output.WriteLine($"0-100 km/h: {t100:F2} s; top speed {car.speed:F1} km/h in gear {car.currentGear} after {shifts} shifts; drift {car.transform.position.X:F2} m over {car.transform.position.Z / 1000f:F2} km");
        Assert.NotNull(t100);
        Assert.InRange(t100!.Value, 4f, 7f);
        Assert.InRange(car.speed, 180f, 230f);
        Assert.InRange(shifts, 3, 5);
        Assert.InRange(MathF.Abs(car.transform.position.X), 0f, 2f);
    }

    [Fact]
    public void StopsFromHundredWithinFortyFiveMetresInAStraightLine()
    {
        var (host, car) = OnRoad();
        using var _ = host;
        while (car.speed < 100f)
            VehicleScene.Drive(host, car, throttle: 1f);
        var start = car.transform.position;
        var frames = 0;
        // The limit of 600 frames, or 10 s, ends the loop if the car does not stop; the distance
        // check then judges how far it went.
        while (car.speed > 0.3f && frames < 600)
        {
            VehicleScene.Drive(host, car, brake: 1f);
            frames++;
        }
        var distance = Vector3.Distance(start, car.transform.position);
        output.WriteLine($"100-0 km/h: {distance:F1} m in {frames * Frame:F2} s, sideways {car.transform.position.X - start.X:F2} m");
        // From 100 km/h (27.8 m/s), stopping in 45 m takes about 8.6 m/s² on average and stopping
        // in 30 m about 12.9, so the lower bound catches brakes that bite unrealistically hard.
        Assert.InRange(distance, 30f, 45f);
        Assert.InRange(MathF.Abs(car.transform.position.X - start.X), 0f, 0.5f);
    }

    [Fact]
    public void HoldsAStraightLineAtTwoHundredWithNoInputAndShrugsOffAGust()
    {
        var (host, car) = OnRoad();
        using var _ = host;
        while (car.speed < 200f)
            VehicleScene.Drive(host, car, throttle: 1f);
        var start = car.transform.position;
        var heading = car.transform.eulerAngles.Y;
        for (var i = 0; i < 180; i++)
            VehicleScene.Drive(host, car);
        var sideways = car.transform.position.X - start.X;
        // DeltaAngle takes the short way round: a heading that goes from 0 to 359.9 counts as -0.1
        // degrees, where a plain subtraction would give 359.9.
        var turned = Mathf.DeltaAngle(heading, car.transform.eulerAngles.Y);
        output.WriteLine($"3 s coasting from 200 km/h: {car.speed:F0} km/h, sideways {sideways:F3} m, heading change {turned:F2} deg over {car.transform.position.Z - start.Z:F0} m");
        Assert.InRange(MathF.Abs(sideways), 0f, 0.3f);
        Assert.InRange(MathF.Abs(turned), 0f, 0.5f);

        // A side gust on the tail: the car twitches, then runs straight again by itself.
        var rb = car.Rigid!;
        // An impulse of half the mass adds 0.5 m/s sideways whatever the car weighs. It acts 2 m
        // behind the car's origin, so it also swings the tail round.
        rb.AddForceAtPosition(new Vector3(rb.mass * 0.5f, 0f, 0f), car.transform.TransformPoint(new Vector3(0f, 0.6f, -2f)), ForceMode.Impulse);
        // The gust may leave the car on a new heading. It gets 1.5 s to calm down, the heading is
        // taken as the new reference, and only the drift in the 2 s after that is limited.
        for (var i = 0; i < 90; i++)
            VehicleScene.Drive(host, car);
        var settled = car.transform.eulerAngles.Y;
        for (var i = 0; i < 120; i++)
            VehicleScene.Drive(host, car);
        var drift = Mathf.DeltaAngle(settled, car.transform.eulerAngles.Y);
        // The part of the spin about the world's vertical axis is the yaw rate; roll and pitch
        // still dying out do not count.
        var yawRate = Vector3.Dot(rb.angularVelocity, Vector3.UnitY);
        output.WriteLine($"after a 0.5 m/s side gust: heading off by {Mathf.DeltaAngle(heading, settled):F2} deg, then {drift:F3} deg in 2 s, yaw rate {yawRate:F4} rad/s, {car.speed:F0} km/h");
        Assert.InRange(MathF.Abs(drift), 0f, 0.5f);
        Assert.InRange(MathF.Abs(yawRate), 0f, 0.01f);
        Assert.True(car.speed > 140f);
    }

    [Fact]
    public void HandbrakeTurnSlidesTheTailWhereAPlainTurnGrips()
    {
        var withHandbrake = MaxSlipInTurn(handbrake: 1f, out var yawWith);
        var plain = MaxSlipInTurn(handbrake: 0f, out var yawPlain);
        output.WriteLine($"turn at 60 km/h for 1.5 s: handbrake slip {withHandbrake:F0} deg (turned {yawWith:F0} deg), plain slip {plain:F1} deg (turned {yawPlain:F0} deg)");
        Assert.True(withHandbrake > 45f, $"the tail should slide out with the handbrake (slip {withHandbrake:F1} deg)");
        Assert.True(plain < 10f, $"a plain turn should grip (slip {plain:F1} deg)");
        // The difference in heading is checked as well as the slip, so a car that merely slides
        // sideways without coming round does not pass.
        Assert.True(yawWith > yawPlain + 30f, "the handbrake should swing the car round further");
    }

    /// <summary>Largest angle between the heading and the direction of travel in a full-lock turn from 60 km/h.</summary>
    private static float MaxSlipInTurn(float handbrake, out float yawChange)
    {
        var (host, car) = OnRoad();
        using var _ = host;
        while (car.speed < 60f)
            VehicleScene.Drive(host, car, throttle: 1f);
        var yaw0 = car.transform.eulerAngles.Y;
        var max = 0f;
        var yawed = 0f;
        var last = yaw0;
        // 90 frames are the 1.5 s named in the output. Full lock is held throughout, and the
        // throttle is off once 60 km/h is reached.
        for (var i = 0; i < 90; i++)
        {
            VehicleScene.Drive(host, car, steer: 1f, handbrake: handbrake);
            var y = car.transform.eulerAngles.Y;
            // The turn is summed from frame to frame, so it stays right past the wrap at 360
            // degrees and beyond half a turn: going from 350 to 10 adds 20. This holds as long as
            // the car turns less than 180 degrees in one frame.
            yawed += Mathf.DeltaAngle(last, y);
            last = y;
            var v = car.Rigid!.velocity with { Y = 0f };
            var f = car.transform.forward with { Y = 0f };
            // Below 8 km/h the direction of travel is too uncertain to compare with the heading,
            // so those frames do not count.
            if (car.speed > 8f)
                max = MathF.Max(max, Vector3.Angle(v, f));
        }
        yawChange = yawed;
        return max;
    }
}
