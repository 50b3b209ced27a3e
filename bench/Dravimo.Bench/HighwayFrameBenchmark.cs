using BenchmarkDotNet.Attributes;
using Dravimo.Engine;
using Dravimo.Game;
using Dravimo.Game.Highway;
using Dravimo.Game.Scenes;

namespace Dravimo.Bench;

/// <summary>
/// One headless frame of the highway with the driver bot at the wheel: the player's car, at least 40 traffic cars (three times the shipped traffic), the
/// road pool and the pickups. The scene is warmed for 20 s of driving first.
/// </summary>
[MemoryDiagnoser]
public class HighwayFrameBenchmark
{
    private EngineHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var options = GameSetup.Configure(new HostOptions { Seed = 1, Launch = new LaunchOptions { Autopilot = true } });
        var setup = options.Setup;
        options.Setup = h =>
        {
            setup?.Invoke(h);
            HighwayScene.TrafficScale = 3;
        };
        host = EngineHost.StartHeadless(options);
        host.LoadScene(SceneCatalogue.Highway);
        host.StepSeconds(20);
        var cars = ZRK_TrafficPooling.Instance?.Cars.Count ?? 0;
        if (cars < 40)
            throw new InvalidOperationException($"The benchmark needs at least 40 traffic cars, the scene has {cars}.");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}
