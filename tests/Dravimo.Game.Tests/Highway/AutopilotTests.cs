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
                var parts = CarChassis.Build(Car, new ChassisSpec());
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

    [Fact]
    public void TheBotDrivesTheHighwayScoresNearMissesAndRestarts()
    {
        using var host = Boot(1);
        var recorder = host.GetSystem<MatchRecorder>()!;
        var trace = new System.Text.StringBuilder();
        for (var i = 0; i < 12; i++)
        {
            host.StepSeconds(2);
            var p = ZRK_GameplayHandler.Instance?.PlayerHandler;
            if (p is not null)
            {
                var pool = Dravimo.Game.Highway.ZRK_TrafficPooling.Instance!;
                var near = pool.Cars.Where(c => c.gameObject.activeInHierarchy && c.transform.position.Z > p.transform.position.Z - 5 && c.transform.position.Z < p.transform.position.Z + 60)
                    .Select(c => $"{c.transform.position.X:0}/{c.transform.position.Z - p.transform.position.Z:0}/{c.DesiredSpeed * 3.6f:0}{(c.Immobilized ? "!" : "")}");
                trace.Append($"\n[{p.transform.position.X:0.0},{p.transform.position.Z:0},{p.speed:0}] " + string.Join(" ", near));
            }
        }
        Assert.Fail(trace + recorder.Report().ToJsonString() + " errors=" + string.Join(" | ", host.Logger.Errors().Take(5)));
    }
}
