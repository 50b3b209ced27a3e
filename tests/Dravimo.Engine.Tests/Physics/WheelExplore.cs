/*
 * Prints telemetry of the test car for reading by eye while tuning wheels. There are no
 * assertions, so these runs fail only when something throws. The first class takes one car through
 * rest, acceleration, a turn, braking and a high-speed run, with state carried from phase to
 * phase, so reordering or lengthening a phase changes the later readings. The second watches a
 * braked car on a slope.
 */
using System.Numerics;
using Xunit.Abstractions;

namespace Dravimo.Engine.Tests.Simulation;

public sealed class WheelExplore(ITestOutputHelper output)
{
    [Fact]
    public void Explore()
    {
        TestCar car = null!;
        using var host = TestHost.Boot(_ =>
        {
            PhysicsScene.Ground(4000f);
            car = TestCar.Build(new Vector3(0, 0.3f, 0));
        });
        PhysicsScene.FixedSteps(host, 100);
        output.WriteLine($"rest y={car.Body.transform.position.Y:F3} grounded={car.GroundedWheels} comp={car.FrontLeft.compression:F3} force={car.FrontLeft.sprungMass:F1} com={car.Body.centerOfMass}");
        car.Drive(800);
        for (var s = 0; s < 10; s++)
        {
            // 50 steps of 0.02 s make one second, so t reads as seconds within this phase.
            PhysicsScene.FixedSteps(host, 50);
            output.WriteLine($"t={s + 1} v={car.ForwardSpeed:F2} x={car.Body.transform.position.X:F3} z={car.Body.transform.position.Z:F1} head={car.Heading:F3} rpm={car.RearLeft.rpm:F0} slip={car.RearLeft.forwardSlip:F3} y={car.Body.transform.position.Y:F3}");
        }
        car.Drive(0, 15);
        for (var s = 0; s < 4; s++)
        {
            PhysicsScene.FixedSteps(host, 50);
            output.WriteLine($"turn t={s + 1} v={car.ForwardSpeed:F2} head={car.Heading:F1} up={car.Body.transform.up.Y:F3} side={car.FrontLeft.sideSlip:F3}");
        }
        car.Drive(0, 0, 3000);
        for (var s = 0; s < 6; s++)
        {
            PhysicsScene.FixedSteps(host, 50);
            output.WriteLine($"brake t={s + 1} v={car.Speed:F3} rpm={car.RearLeft.rpm:F1}");
        }
        // High speed
        car.Body.transform.SetPositionAndRotation(new Vector3(0, car.Body.transform.position.Y, -1500), Quaternion.Identity);
        // 55.6 m/s is 200 km/h. Clearing the angular velocity as well removes any spin left from
        // the earlier phases, so the run starts straight along +Z.
        car.Body.velocity = new Vector3(0, 0, 55.6f);
        car.Body.angularVelocity = Vector3.Zero;
        // Leaving out the brake argument also releases the 3000 applied in the phase before.
        car.Drive(700);
        for (var s = 0; s < 10; s++)
        {
            PhysicsScene.FixedSteps(host, 50);
            output.WriteLine($"fast t={s + 1} v={car.ForwardSpeed * 3.6f:F1}km/h x={car.Body.transform.position.X:F3} head={car.Heading:F3} up={car.Body.transform.up.Y:F4} g={car.GroundedWheels} pitch={car.Body.transform.forward.Y:F4}");
        }
        car.Drive(700, 2);
        for (var s = 0; s < 4; s++)
        {
            // Only 25 steps here, so t counts half seconds, which gives a finer view of the
            // response to steering.
            PhysicsScene.FixedSteps(host, 25);
            output.WriteLine($"fast steer t={s + 1} v={car.ForwardSpeed * 3.6f:F1}km/h head={car.Heading:F3} up={car.Body.transform.up.Y:F4} g={car.GroundedWheels} ss={car.FrontLeft.sideSlip:F3}");
        }
    }
}

public sealed class WheelSlopeExplore(ITestOutputHelper output)
{
    [Fact]
    public void Slope()
    {
        TestCar car = null!;
        using var host = TestHost.Boot(_ =>
        {
            var g = PhysicsScene.Ground(400f);
            g.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -10f * MathF.PI / 180f);
            var up = g.transform.up;
            car = TestCar.Build(up * 0.3f, g.transform.rotation);
            car.Drive(0, 0, 2000);
        });
        for (var s = 0; s < 8; s++)
        {
            // Taken anew on each pass, so a line shows the creep of that second and not the total.
            // The first line also contains the drop onto the suspension.
            var p0 = car.Body.transform.position;
            PhysicsScene.FixedSteps(host, 50);
            output.WriteLine($"slope t={s + 1} moved={(car.Body.transform.position - p0).Length() * 1000:F3}mm v={car.Speed:F5} g={car.GroundedWheels} fwd={car.Body.transform.forward}");
        }
    }
}
