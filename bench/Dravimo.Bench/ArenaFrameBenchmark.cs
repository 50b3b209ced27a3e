using BenchmarkDotNet.Attributes;
using Dravimo.Engine;
using Dravimo.Game;
using Dravimo.Game.Arena;
using Dravimo.Game.Match;
using Dravimo.Game.Scenes;
using Dravimo.Vehicles;

namespace Dravimo.Bench;

/// <summary>
/// One headless frame of the one-player arena in the thick of the fight: the fire truck held in the middle of the
/// platform with its water cannon spraying, and all six computer opponents released and ramming it. The intro is
/// skipped and the scene warmed for 20 s first; the dead zone is switched off so that an opponent pushed into the
/// water drives on down there and all six stay in the simulation for the whole run.
/// </summary>
[MemoryDiagnoser]
public class ArenaFrameBenchmark
{
    private EngineHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var options = GameSetup.Configure(new HostOptions { Seed = 1 });
        options.SetupSteps.Add(static _ => PlayerPrefs.SetInt(StoredKeys.SelectedVehicleIndex, Array.IndexOf(VehicleNames.PlayerVehicles, VehicleNames.FireTruck)));
        host = EngineHost.StartHeadless(options);
        host.LoadScene(SceneCatalogue.Arena);
        host.Step();
        var arena = ZRK_ArenaHandler.Instance ?? throw new InvalidOperationException("The arena scene has no arena controller.");
        GameObject.Find("Dead Zone")?.SetActive(false);
        arena.SkipIntro();
        var truck = arena.PlayerVehicle!;
        // Held in place, so the fight goes on for as long as the benchmark runs.
        truck.GetComponent<Rigidbody>()!.isKinematic = true;
        truck.GetComponent<ZRK_SpecialWeapon>()!.Act(true);
        host.StepSeconds(20);
        var chief = truck.GetComponentInChildren<ZRK_WeaponChief>()!;
        var fighting = arena.AllAiCars.Count(o => o.activeInHierarchy);
        if (!chief.Spraying || fighting < ArenaScene.Opponents.Length)
            throw new InvalidOperationException($"The benchmark needs the water running and all opponents in the fight ({fighting}).");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}
