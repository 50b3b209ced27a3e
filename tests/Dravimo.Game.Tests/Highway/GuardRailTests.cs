using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Content;
using Dravimo.Game.Highway;
using Dravimo.Game.Match;
using Dravimo.Game.Scenes;
using Dravimo.Vehicles;

namespace Dravimo.Game.Tests.Highway;

/// <summary>The highway's guard rails with the real car on the real road, the traffic cleared away.</summary>
public sealed class GuardRailTests
{
    private static (EngineHost host, ZRK_PlayerHandler player, CarController car) EmptyHighway()
    {
        var host = EngineHost.StartHeadless(GameSetup.Configure(new HostOptions()));
        host.LoadScene(SceneCatalogue.Highway);
        host.Step();
        var pool = ZRK_TrafficPooling.Instance!;
        foreach (var c in pool.Cars)
            c.gameObject.SetActive(false);
        pool.enabled = false;
        var player = ZRK_GameplayHandler.Instance!.PlayerHandler!;
        host.StepSeconds(1.5);
        return (host, player, player.GetComponent<CarController>()!);
    }

    /// <summary>Puts the car at <paramref name="x"/> heading <paramref name="yaw"/> degrees off the road at <paramref name="kmh"/>.</summary>
    private static void Launch(CarController car, float x, float yaw, float kmh)
    {
        var p = car.transform.position;
        var rotation = Quaternion.Euler(0f, yaw, 0f);
        car.transform.SetPositionAndRotation(new Vector3(x, p.Y, p.Z), rotation);
        car.Rigid!.angularVelocity = Vector3.Zero;
        car.Rigid.velocity = Vector3.Transform(Vector3.UnitZ, rotation) * (kmh / 3.6f);
    }

    private static float Heading(CarController car) => Mathf.DeltaAngle(0f, car.transform.eulerAngles.Y);

    [Fact]
    public void ACarThatHitsTheRailScrapesOffSpeedAndIsTurnedBackAlongTheRoad()
    {
        var (host, player, car) = EmptyHighway();
        using var _ = host;
        host.Input.Press(KeyCode.W);
        Launch(car, -6.5f, -15f, 140f);
        host.StepUntil(() => car.transform.position.X < -8f, 2);
        host.StepSeconds(1.0);

        Assert.True(car.speed < 140f * 0.8f, $"a 15° hit on the rail at 140 km/h left {car.speed:F0} km/h");
        Assert.InRange(Heading(car), -3f, 3f);
        Assert.InRange(car.transform.position.X, -HighwayContent.RailFace + 0.8f, -6f);
        Assert.True(ZRK_GameplayHandler.Instance!.gameStarted, "a scrape on the rail is not a crash");
        Assert.Empty(host.Logger.Errors());
    }

    [Fact]
    public void ACarHeldIntoTheRailSlowsBelowOverspeedAndStopsEarningIt()
    {
        var (host, player, car) = EmptyHighway();
        using var _ = host;
        var threshold = ZRK_Properties.Instance!.minimumSpeedForOverSpeed;
        host.Input.Press(KeyCode.W);
        host.Input.Press(KeyCode.A);
        Launch(car, -7.5f, -5f, 150f);
        var rails = Object.FindObjectsOfType<GuardRail>();
        var minX = 0f;
        var slowedAt = -1.0;
        var sparking = 0;
        for (var t = 0.0; t < 6.0; t += 1.0 / 60.0)
        {
            host.Step();
            minX = MathF.Min(minX, car.transform.position.X);
            if (rails.Any(r => r.IsSparking))
                sparking++;
            if (slowedAt < 0 && player.Speed < threshold)
                slowedAt = t;
        }
        // Full throttle cannot keep a rubbing car at speed: it falls below the overspeed line within a few
        // seconds, and from then on the overspeed run has been paid out and earns nothing more.
        Assert.InRange(slowedAt, 0.0, 3.5);
        Assert.True(player.Speed < threshold, $"still at {player.Speed:F0} km/h against the rail");
        Assert.Equal(0, player.overSpeedCoins);
        // Sparks flew while it rubbed, and the rail held it on the road the whole time.
        Assert.True(sparking > 60, $"sparks in only {sparking} frames of rubbing");
        Assert.True(rails.Count(r => r.IsSparking) <= 2);
        Assert.True(minX > -HighwayContent.RailFace, $"the car went through the rail to x = {minX:F2}");
    }
}
