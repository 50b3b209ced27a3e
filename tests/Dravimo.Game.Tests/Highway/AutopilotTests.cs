using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Highway;
using Dravimo.Game.Match;
using Dravimo.Game.Scenes;
using Dravimo.Vehicles;

namespace Dravimo.Game.Tests.Highway;

public sealed class AutopilotTests
{
    private const string Car = "Autopilot Test Car";

    private static EngineHost Boot(int seed, string scene = SceneCatalogue.Highway)
    {
        var options = GameSetup.Configure(new HostOptions { Seed = seed, Launch = new LaunchOptions { Autopilot = true } });
        var setup = options.Setup;
        options.Setup = host =>
        {
            setup?.Invoke(host);
            host.Content.Register(Car, () =>
            {
                var parts = CarChassis.Build(Car, new ChassisDesign());
                parts.Root.AddComponent<ZRK_PlayerHandler>();
                return parts.Root;
            });
            host.Resources.Register("ZRK_PlayerVehicles", () => new ZRK_PlayerVehicles
            {
                vehicles = [new ZRK_PlayerVehicles.Vehicles { template = Car, unlocked = true }],
            });
        };
        var host = EngineHost.StartHeadless(options);
        host.LoadScene(scene);
        return host;
    }

    /// <summary>Drives seed 1 for two minutes: the match report, whether the first match lasted, its near misses and best combo, and the logged errors.</summary>
    private static (string report, bool survived, int nearMisses, int maxCombo, int errors) Drive()
    {
        using var host = Boot(1);
        var recorder = host.GetSystem<MatchRecorder>()!;
        host.StepSeconds(120);
        var survived = !recorder.Ended && recorder.MatchesPlayed == 1;
        return (recorder.Report().ToJsonString(), survived, recorder.NearMisses, recorder.MaxCombo, host.Logger.Errors().Count());
    }

    /// <summary>
    /// Clears the road down to one traffic car and puts it in <paramref name="lane"/>, <paramref name="ahead"/>
    /// metres in front of the player, driving at <paramref name="speed"/> m/s (0: standing still).
    /// </summary>
    private static ZRK_TrafficCarController OneCarAhead(EngineHost host, int lane, float ahead, float speed)
    {
        host.Step();
        var pool = ZRK_TrafficPooling.Instance!;
        var kept = pool.Cars.First(c => c.name.StartsWith("Traffic Sedan", StringComparison.Ordinal));
        foreach (var other in pool.Cars.Where(c => c != kept))
            Object.Destroy(other.gameObject);
        kept.gameObject.SetActive(true);
        var player = ZRK_GameplayHandler.Instance!.PlayerHandler!.transform.position;
        kept.transform.position = new Vector3(pool.LaneX(lane), kept.transform.position.Y, player.Z + ahead);
        kept.transform.rotation = Quaternion.Identity;
        kept.currentLine = lane;
        kept.changingLines = ZRK_TrafficCarController.ChangingLines.Straight;
        // Its driver holds 0.8 of its top speed on a free road.
        kept.maximumSpeed = speed / 0.8f;
        kept.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, 0f, speed);
        host.Step();
        return kept;
    }

    /// <summary>Steps until the player has left <paramref name="car"/> 10 m behind (or the run ended); returns the player's handler.</summary>
    private static ZRK_PlayerHandler DrivePast(EngineHost host, ZRK_TrafficCarController car)
    {
        var player = ZRK_GameplayHandler.Instance!.PlayerHandler!;
        var passed = host.StepUntil(() => !ZRK_GameplayHandler.Instance!.gameStarted
            || player.transform.position.Z > car.transform.position.Z + 10f, 40);
        Assert.True(passed, $"still behind the car: player at {player.transform.position}, car at {car.transform.position}");
        return player;
    }

    [Fact]
    public void TheBotBrushesPastASteadyCarInTheNextLaneForANearMiss()
    {
        using var host = Boot(1);
        var recorder = host.GetSystem<MatchRecorder>()!;
        var car = OneCarAhead(host, lane: 2, ahead: 90f, speed: 15f);
        var player = DrivePast(host, car);

        Assert.Equal(0, recorder.PlayerOvers);
        Assert.True(player.NearMisses >= 1, $"passed without a near miss: {recorder.Report().ToJsonString()}");
        Assert.False(car.Immobilized, "the bot touched the car it brushed past");
    }

    [Fact]
    public void TheBotGetsRoundACarStandingInItsLane()
    {
        using var host = Boot(1);
        var recorder = host.GetSystem<MatchRecorder>()!;
        const int lane = 1;
        var car = OneCarAhead(host, lane, ahead: 110f, speed: 0f);
        Assert.Equal(car.transform.position.X, ZRK_GameplayHandler.Instance!.PlayerHandler!.transform.position.X, 0.05f);
        DrivePast(host, car);

        Assert.Equal(0, recorder.PlayerOvers);
        Assert.False(car.Immobilized, "the bot ran into the standing car");
    }

    [Fact]
    public void TheBotDrivesTheHighwayWithoutCrashingScoresNearMissesAndRepeatsItself()
    {
        var first = Drive();
        var second = Drive();

        Assert.True(first.survived, "the match ended within two minutes: " + first.report);
        // It hunts them: dozens in two minutes, some chained into combos (a plain lane-keeper gets a handful).
        Assert.True(first.nearMisses >= 15, "too few near misses in two minutes: " + first.report);
        Assert.True(first.maxCombo >= 2, "no combo in two minutes: " + first.report);
        Assert.Equal(0, first.errors);
        Assert.Equal(first.report, second.report);
    }

    [Fact]
    public void OnASplitScreenBothPlayersAreDriven()
    {
        using var host = Boot(1, SceneCatalogue.Highway2P);
        host.Step();
        var match = ZRK_GameplayHandler.Instance!;
        var starts = (match.PlayerHandler!.transform.position.Z, match.PlayerHandler2!.transform.position.Z);
        host.StepSeconds(20);
        // Twenty seconds at the bot's pace is several hundred metres; an undriven car gets nowhere near.
        Assert.True(match.PlayerHandler!.transform.position.Z - starts.Item1 > 300f, "player 1 was not driven");
        Assert.True(match.PlayerHandler2!.transform.position.Z - starts.Item2 > 300f, "player 2 was not driven");
        Assert.True(match.PlayerHandler2.Speed > 60f, $"player 2 at {match.PlayerHandler2.Speed:F0} km/h");
    }
}
