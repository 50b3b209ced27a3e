/*
 * Plays the catalogue's arena scenes headless, with an autopilot at the controls, and judges them
 * by the live handlers and the recorders' reports. Boot configures the game, stores the chosen
 * vehicle, starts the host and loads the scene; the calling test owns the host and disposes it.
 * Fights are awaited by condition under a time limit, since their length is not known beforehand.
 * The seed test instead runs a fixed time twice and compares the reports.
 */
using Dravimo.Engine;
using Dravimo.Game.Arena;
using Dravimo.Game.Match;
using Dravimo.Game.Scenes;
using Dravimo.Vehicles;

namespace Dravimo.Game.Tests.Arena;

public sealed class ArenaSceneTests
{
    private static EngineHost Boot(string scene, int seed = 1, int vehicle = 0, bool autopilot = true)
    {
        var options = GameSetup.Configure(new HostOptions { Seed = seed, Launch = new LaunchOptions { Autopilot = autopilot } });
        // The selection goes into PlayerPrefs through a setup step, so that it is stored before
        // the scene is loaded.
        options.SetupSteps.Add(_ => PlayerPrefs.SetInt(StoredKeys.SelectedVehicleIndex, vehicle));
        var host = EngineHost.StartHeadless(options);
        host.LoadScene(scene);
        return host;
    }

    /// <summary>
    /// FindIndex gives −1 for an unknown name, so the name has to be one of PlayerVehicles for the
    /// result to be a usable index.
    /// </summary>
    private static int IndexOf(string vehicle) => Array.FindIndex(VehicleNames.PlayerVehicles, v => v == vehicle);

    [Fact]
    public void TheArenaSceneHoldsItsSixOpponentsAPitAndTheIntroThenTheBotKnocksThemAllOut()
    {
        using var host = Boot(SceneCatalogue.Arena);
        host.Step();
        var arena = ZRK_ArenaHandler.Instance!;
        Assert.Equal(ArenaScene.Opponents.Length, arena.AllAiCars.Count);
        Assert.True(arena.AllAiCars.Count >= 5);
        Assert.NotEmpty(GameObject.FindGameObjectsWithTag("DeadZone"));
        Assert.True(arena.InIntro);
        Assert.True(arena.introCamera!.gameObject.activeInHierarchy);
        Assert.NotNull(arena.platform!.GetComponent<Animator>());
        Assert.NotNull(ZRK_UIHandlerGameplay_EnemiesLabel());

        // A lost match restarts the scene (attract mode): follow whichever arena is loaded.
        var recorder = host.GetSystem<ArenaRecorder>()!;
        // Both instances are read afresh on every check. While either is null the patterns yield
        // false and the wait simply goes on, for 240 s at most; the recorder's report then serves
        // as the failure message.
        Assert.True(host.StepUntil(() => ZRK_ArenaHandler.Instance is { WinStarted: true } && ZRK_GameplayHandler.Instance is { GameStarted: true }, 240),
            recorder.Report()!.ToJsonString());
        // Eight seconds leave time for the win shot to end and the result to be recorded. The
        // arena is then fetched again, because the first reference may belong to a lost match
        // whose scene has been replaced.
        host.StepSeconds(8);
        arena = ZRK_ArenaHandler.Instance!;
        Assert.Equal(ZRK_GameplayHandler.GameOverState.Win, ZRK_GameplayHandler.Instance!.EndState);
        var report = recorder.Report()!;
        Assert.True((bool)report["won"]!);
        Assert.Equal(arena.AICarCount, (int)report["diedAICars"]!);
        Assert.NotNull(report["winSeconds"]);
        Assert.Empty(host.Logger.Errors());
    }

    /// <summary>
    /// Gives null both when there is no gameplay screen and when the screen has no label, so one
    /// assert covers the two cases.
    /// </summary>
    private static Engine.UI.Text? ZRK_UIHandlerGameplay_EnemiesLabel() => UI.ZRK_UIHandlerGameplay.Instance?.enemiesLeftLabel;

    [Theory]
    [InlineData(VehicleNames.CannonCar)]
    [InlineData(VehicleNames.RamCar)]
    [InlineData(VehicleNames.FireTruck)]
    public void TheBotUsesTheWeaponOfAWeaponVehicle(string vehicle)
    {
        using var host = Boot(SceneCatalogue.Arena, vehicle: IndexOf(vehicle));
        var recorder = host.GetSystem<ArenaRecorder>()!;
        host.Step();
        // The weapon may be used at any moment of the fight, so the wait ends at the first use; if
        // none comes within 60 s, the assert below fails.
        host.StepUntil(() => (int)recorder.Report()!["weaponUses"]! > 0, 60);
        Assert.True((int)recorder.Report()!["weaponUses"]! > 0);
    }

    [Fact]
    public void TheSameSeedGivesTheSameArenaReport()
    {
        // Each call boots and disposes its own host, and the two reports are joined into one text.
        // Randomness that does not follow the seed, or a dependence on real time, would make the
        // texts differ as soon as it touched a reported value.
        string Run()
        {
            using var host = Boot(SceneCatalogue.Arena, seed: 3);
            host.StepSeconds(40);
            return host.GetSystem<ArenaRecorder>()!.Report()!.ToJsonString() + host.GetSystem<MatchRecorder>()!.Report().ToJsonString();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void TwoPlayersFightEachOtherUntilOneIsOut()
    {
        using var host = Boot(SceneCatalogue.Arena2P);
        host.Step();
        Assert.Empty(ZRK_ArenaHandler.Instance!.AllAiCars);
        var match = ZRK_GameplayHandler.Instance!;
        Assert.NotNull(match.PlayerHandler2);
        // EndState stays null until the match is decided, so it serves as the signal that one
        // player is out.
        Assert.True(host.StepUntil(() => match.EndState is not null, 180), "nobody was knocked out in 180 s");
        // A two-player match is decided by the match handler alone; the arena's win sequence must
        // stay out of it.
        Assert.False(ZRK_ArenaHandler.Instance!.WinStarted);
    }
}
