/*
 * Measures how the car brakes, coasts and slides, and writes the figures to the test output for
 * someone tuning the handling. Nothing is asserted, so the numbers cannot fail a test. Each test
 * takes a settled car from Setup, brings it to its starting speed with scripted full throttle, and
 * then samples it frame by frame.
 */
using System.Numerics;
using Dravimo.Engine;
using Xunit.Abstractions;

namespace Dravimo.Vehicles.Tests;

public sealed class HandlingExplore(ITestOutputHelper output)
{
    private static (EngineHost, CarController) Setup()
    {
        CarController car = null!;
        var host = VehicleScene.Boot(_ =>
        {
            VehicleScene.FlatRoad();
            car = VehicleScene.ScriptedCar(new Vector3(0, 0.05f, 0));
        });
        // The car is placed 5 cm above the road, and 1.5 s let it drop and its springs settle
        // before anything is measured.
        host.StepSeconds(1.5);
        return (host, car);
    }

    [Fact]
    public void Brake()
    {
        var (host, car) = Setup();
        using var _ = host;
        output.WriteLine($"rest y={car.transform.position.Y:F3}");
        while (car.speed < 100)
            VehicleScene.Drive(host, car, throttle: 1f);
        var z0 = car.transform.position.Z;
        var t = 0;
        // The frame limit, about 16.7 s, ends the loop for a car that creeps on above 0.5 km/h.
        // The count divided by 60 gives the seconds.
        while (car.speed > 0.5f && t < 1000)
        {
            VehicleScene.Drive(host, car, brake: 1f);
            t++;
        }
        output.WriteLine($"100-0: {car.transform.position.Z - z0:F1} m in {t / 60f:F2}s x={car.transform.position.X:F2} yaw={car.transform.eulerAngles.Y:F1}");
    }

    [Fact]
    public void Coast200()
    {
        var (host, car) = Setup();
        using var _ = host;
        while (car.speed < 200)
            VehicleScene.Drive(host, car, throttle: 1f);
        var p0 = car.transform.position;
        for (var i = 0; i < 300; i++)
        {
            // Without arguments the call gives no throttle, brake or steering, so the car coasts.
            // A line is written once a second over 5 s.
            VehicleScene.Drive(host, car);
            if (i % 60 == 0)
                output.WriteLine($"v={car.speed:F1} x={car.transform.position.X - p0.X:F3} yaw={car.transform.eulerAngles.Y:F2} roll={car.transform.eulerAngles.Z:F2}");
        }
    }

    [Fact]
    public void HandbrakeTurn()
    {
        var (host, car) = Setup();
        using var _ = host;
        while (car.speed < 60)
            VehicleScene.Drive(host, car, throttle: 1f);
        var maxSlip = 0f;
        var yaw0 = car.transform.eulerAngles.Y;
        for (var i = 0; i < 90; i++)
        {
            VehicleScene.Drive(host, car, steer: 1f, handbrake: 1f);
            // The vertical parts are removed so that body pitch and suspension travel do not count
            // as slip. What remains is the angle on the ground between where the car moves and
            // where it points.
            var v = car.Rigid!.velocity; v.Y = 0;
            var f = car.transform.forward; f.Y = 0;
            var slip = Vector3.Angle(v, f);
            // Near a standstill the direction of travel means little, so slow samples are left out
            // of the maximum.
            if (car.speed > 5) maxSlip = MathF.Max(maxSlip, slip);
            if (i % 10 == 0)
                output.WriteLine($"v={car.speed:F1} slip={slip:F1} yaw={car.transform.eulerAngles.Y:F1} roll={car.transform.eulerAngles.Z:F1}");
        }
        output.WriteLine($"max slip {maxSlip:F1} yaw change {car.transform.eulerAngles.Y - yaw0:F1}");
        // for comparison: same turn without handbrake
        var (host2, car2) = Setup();
        using var __ = host2;
        while (car2.speed < 60)
            VehicleScene.Drive(host2, car2, throttle: 1f);
        // The variable is used again for the second car, so it must be cleared; the first result
        // has already been written out.
        maxSlip = 0;
        for (var i = 0; i < 90; i++)
        {
            VehicleScene.Drive(host2, car2, steer: 1f);
            var v = car2.Rigid!.velocity; v.Y = 0;
            var f = car2.transform.forward; f.Y = 0;
            if (car2.speed > 5) maxSlip = MathF.Max(maxSlip, Vector3.Angle(v, f));
        }
        output.WriteLine($"no handbrake: max slip {maxSlip:F1} v={car2.speed:F1}");
    }
}
