using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles.Tests;

public sealed class AirborneGearTests
{
    [Theory]
    [InlineData(0f)]   // off the throttle: the wheels spin down in the air
    [InlineData(1f)]   // flat out: the wheels spin up in the air
    public void TheGearboxKeepsItsGearInTheAirAndLandsInTheGearForTheRoadSpeed(float throttle)
    {
        CarController car = null!;
        using var host = VehicleScene.Boot(_ =>
        {
            // A road that ends in a 6 m drop onto a lower road.
            VehicleScene.FlatRoad(335f);
            var lower = new GameObject("Lower Road");
            lower.transform.position = new Vector3(0f, -6.5f, 800f);
            lower.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 1200f);
            car = VehicleScene.ScriptedCar(new Vector3(0f, 0.05f, 0f));
        });
        host.StepSeconds(1);
        while (car.transform.position.Z < 200f)
            VehicleScene.Drive(host, car, throttle: 1f);
        Assert.InRange(car.speed, 120f, 170f);

        // From the moment all four wheels leave the road until one touches the lower road, the gear holds.
        int? gearInTheAir = null;
        var airborne = 0;
        for (var i = 0; i < 150; i++)
        {
            VehicleScene.Drive(host, car, throttle: throttle);
            var inTheAir = car.transform.position.Y < 0f && !AnyWheelDown(car);
            if (gearInTheAir is null && inTheAir)
                gearInTheAir = car.currentGear;
            if (gearInTheAir is not null && !inTheAir)
                break;
            if (inTheAir)
            {
                airborne++;
                Assert.Equal(gearInTheAir, car.currentGear);
            }
        }
        Assert.True(airborne > 30, "the car should have flown for over half a second");
        Assert.True(gearInTheAir >= 3, $"took off in gear {gearInTheAir}");
        host.StepSeconds(0.5);
        // On the lower road again at well over 100 km/h: a gear for that speed, not first.
        Assert.True(car.speed > 100f);
        Assert.True(car.currentGear >= 3, $"landed in gear {car.currentGear} at {car.speed:F0} km/h");
    }

    private static bool AnyWheelDown(CarController car)
        => car.frontLeftWheelCollider!.isGrounded || car.frontRightWheelCollider!.isGrounded
            || car.rearLeftWheelCollider!.isGrounded || car.rearRightWheelCollider!.isGrounded;
}
