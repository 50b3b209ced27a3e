using Dravimo.Engine;
using Dravimo.Game.Match;
using Dravimo.Game.Scenes;
using Dravimo.Vehicles;

namespace Dravimo.Game.Tests.Highway;

public sealed class AutopilotTests
{
    private const string Car = "Autopilot Test Car";

    private static EngineHost Boot(int seed)
    {
        var options = GameSetup.Configure(new HostOptions { Seed = seed });
        var setup = options.Setup;
        options.Setup = host =>
        {
            setup?.Invoke(host);
            GameSession.Autopilot = true;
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
        host.LoadScene(SceneCatalogue.Highway);
        return host;
    }

    /// <summary>Drives seed 1 for two minutes: the match report, whether it survived the first minute, and the logged errors.</summary>
    private static (string report, bool survivedMinute, int nearMisses, int errors) Drive()
    {
        using var host = Boot(1);
        var recorder = host.GetSystem<MatchRecorder>()!;
        host.StepSeconds(60);
        var survived = !recorder.Ended && recorder.MatchesPlayed == 1;
        host.StepSeconds(60);
        return (recorder.Report().ToJsonString(), survived, recorder.NearMisses, host.Logger.Errors().Count());
    }

    [Fact]
    public void TheBotDrivesTheHighwayWithoutCrashingScoresNearMissesAndRepeatsItself()
    {
        var first = Drive();
        var second = Drive();

        Assert.True(first.survivedMinute, "the match ended in the first minute: " + first.report);
        Assert.True(first.nearMisses >= 1, "no near miss in two minutes: " + first.report);
        Assert.Equal(0, first.errors);
        Assert.Equal(first.report, second.report);
    }
}
