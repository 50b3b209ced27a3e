using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles.Tests;

/// <summary>
/// Keyboard steering on the highway, through the real steering axis (its ramp in and back to the centre): a tap
/// moves the car over a little and leaves it driving straight along the road; the opposite tap brings it back.
/// </summary>
public sealed class KeyboardSteeringTests
{
    private const float LetGoSettle = 0.8f;

    /// <summary>A player's car on the keyboard on a straight highway at about 120 km/h.</summary>
    private static (EngineHost host, CarController car) AtSpeedOnTheHighway()
    {
        CarController car = null!;
        var host = VehicleScene.Boot(_ =>
        {
            VehicleScene.FlatRoad(20000f);
            car = VehicleScene.ScriptedCar(new Vector3(0f, 0.05f, 0f));
            car.inputSource = CarController.InputSource.Keyboard;
        }, _ => VehicleRoad.HighwayPresent = () => true);
        car.Rigid!.velocity = new Vector3(0f, 0f, 33f);
        host.Input.Press(KeyCode.W);
        host.StepUntil(() => car.speed >= 120f, 20);
        host.Input.Release(KeyCode.W);
        return (host, car);
    }

    private static float Heading(CarController car) => Mathf.DeltaAngle(0f, car.transform.eulerAngles.Y);

    /// <summary>Holds <paramref name="key"/> for <paramref name="seconds"/>, lets go and waits; the sideways move.</summary>
    private static float Tap(EngineHost host, CarController car, KeyCode key, double seconds)
    {
        var x0 = car.transform.position.X;
        host.Input.Press(key);
        host.StepSeconds(seconds);
        host.Input.Release(key);
        host.StepSeconds(LetGoSettle);
        return car.transform.position.X - x0;
    }

    [Fact]
    public void ATapMovesTheCarOverAndItStraightensUpWhenTheKeyIsLetGo()
    {
        var (host, car) = AtSpeedOnTheHighway();
        using var _ = host;
        Assert.True(car.highwayRuleActive);
        var start = car.transform.position.X;

        var left = Tap(host, car, KeyCode.A, 0.1);
        Assert.InRange(left, -1.2f, -0.15f);
        Assert.InRange(Heading(car), -0.5f, 0.5f);
        Assert.InRange(car.Rigid!.velocity.X, -0.2f, 0.2f);
        // Straight means it stays where the tap left it.
        var settled = car.transform.position.X;
        host.StepSeconds(1.0);
        Assert.Equal(settled, car.transform.position.X, 0.15f);

        var right = Tap(host, car, KeyCode.D, 0.1);
        Assert.InRange(right, 0.15f, 1.2f);
        Assert.Equal(start, car.transform.position.X, 0.3f);
        Assert.InRange(Heading(car), -0.5f, 0.5f);
    }

    [Fact]
    public void AHeldKeyAtSpeedChangesLaneWithoutThrowingTheCarAcrossTheRoad()
    {
        var (host, car) = AtSpeedOnTheHighway();
        using var _ = host;
        var x0 = car.transform.position.X;
        var peak = 0f;
        host.Input.Press(KeyCode.D);
        for (var i = 0; i < 24; i++)
        {
            host.Step();
            peak = MathF.Max(peak, MathF.Abs(Heading(car)));
        }
        host.Input.Release(KeyCode.D);
        host.StepSeconds(1.5);
        var moved = car.transform.position.X - x0;
        // 0.4 s of full lock at 120 km/h is a lane or two (3.5 m each), at a heading a driver would use.
        Assert.InRange(moved, 2.5f, 8f);
        Assert.InRange(peak, 3f, 15f);
        Assert.InRange(Heading(car), -0.5f, 0.5f);
        Assert.InRange(car.Rigid!.velocity.X, -0.3f, 0.3f);
        Assert.True(car.speed > 100f);
    }
}
