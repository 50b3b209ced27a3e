using Dravimo.Engine;
using Dravimo.Game.Match;
using Dravimo.Game.Scenes;

namespace Dravimo.Game.Replays;

/// <summary>
/// Keeps the best run of each best table as a replay and plays it again. Every scene starts its run afresh (random
/// numbers from a seed, game clocks from 0: <see cref="EngineHost.RestartRunClock"/>), so a run replays the same from
/// its scene's first frame whatever came before it. While a match scene runs, the player's input is recorded in
/// memory (only its changes); when the run takes the top of its table the recording is kept in the data directory
/// (<see cref="KeptReplayStore"/>), and otherwise dropped with the scene. <see cref="Watch"/> plays a kept run in
/// place of the player's devices, under a "Replay" label, and goes back where the player came from at its end or
/// when the player leaves it. Main thread only.
/// </summary>
public sealed class KeptRuns : EngineSystem
{
    /// <summary>Largest recording held in memory: beyond it (hours of free roam) the run is not kept.</summary>
    public const int MaxRecordingBytes = 32 * 1024 * 1024;

    private MemoryStream? recording;
    private InputRecorder? recorder;
    private bool loadedBefore;
    private Watching? pending;
    private Watching? watching;
    private bool overflowLogged;
    private bool leaving;

    private sealed record Watching(string Table, ReplayFile Replay, string ReturnScene, bool ToBestRuns, int Vehicle)
    {
        public ReplayInputBackend? Input { get; set; }
    }

    /// <summary>The kept replays of the running game.</summary>
    public KeptReplayStore Store => store ??= new KeptReplayStore(Host.DataDirectory, Host.Logger);

    private KeptReplayStore? store;

    /// <summary>The system of <paramref name="host"/>, added by the game's set-up.</summary>
    public static KeptRuns? Of(EngineHost? host) => host?.GetSystem<KeptRuns>();

    /// <summary>
    /// Whether the run in progress is a replay, whether watched from a best table or played from the command line:
    /// it already happened, so it earns no coins and goes on no table again.
    /// </summary>
    public static bool Replaying(EngineHost? host)
        => host is not null && (host.InputBackend is ReplayInputBackend || Of(host)?.watching is not null);

    /// <summary>The table whose best run is being watched, or null.</summary>
    public string? WatchedTable => watching?.Table;

    /// <summary>
    /// The vehicle-list index of the vehicle the watched run was driven with, or null when no run is watched: the
    /// match spawns it in place of the player's own choice, which stays as it is.
    /// </summary>
    public int? WatchedVehicle => watching?.Vehicle;

    /// <summary>The replay being watched, or null.</summary>
    public ReplayInputBackend? WatchedInput => watching?.Input;

    /// <summary>Set when a watch that started in the main menu ended: the menu opens its best runs again, on this table.</summary>
    public string? ReturnToBestRuns { get; set; }

    public override void SceneLoading()
    {
        DropRecording();
        overflowLogged = false;
        var scene = Host.ActiveScene;
        if (pending is { } watch)
        {
            pending = null;
            watching = watch;
            Host.RestartRunClock(watch.Replay.Seed);
            watch.Input = new ReplayInputBackend(watch.Replay);
            Host.ReplaceInput(watch.Input);
            Host.Logger.Info($"Watching the best run of {watch.Table} ({watch.Replay.Length} frames).");
            return;
        }
        if (watching is not null)
            StopWatching();
        // The launch's own scene runs on the launch's seed (so --seed and --replay runs stay as they were); every
        // later one on the next number of the host's sequence, which is the same again in a run that repeats this one.
        var seed = loadedBefore ? Engine.Random.Range(0, int.MaxValue) : Host.Seed;
        loadedBefore = true;
        Host.RestartRunClock(seed);
        if (scene.name == SceneCatalogue.MainMenu || Host.Launch.Autopilot || Host.InputBackend is ReplayInputBackend)
            return;
        recording = new MemoryStream();
        recorder = new InputRecorder(Host.InputBackend, recording, scene.name, seed);
        Host.TapInput(recorder);
    }

    public override void SceneLoaded()
    {
        if (watching is { } watch)
            ReplayOverlay.Create(watch.Table);
    }

    public override void EndOfFrame()
    {
        if (recording is not null && recording.Length > MaxRecordingBytes)
        {
            if (!overflowLogged)
                Host.Logger.Info($"This run is too long to keep as a replay (over {MaxRecordingBytes / (1024 * 1024)} MB of input); it can still make the best table.");
            overflowLogged = true;
            DropRecording();
        }
    }

    public override void Shutdown()
    {
        DropRecording();
        if (watching is not null)
            StopWatching();
    }

    /// <summary>
    /// Called when the run in progress took place <paramref name="place"/> of <paramref name="table"/>: a new best is
    /// kept as the table's replay (in place of the one before), and the recording ends. False when nothing was kept.
    /// </summary>
    public bool RunPlaced(string table, int place)
    {
        if (place != 0)
            return false;
        if (recorder is null || recording is null)
        {
            // The run at the top is not the one the old replay showed: that replay must not be offered for it.
            var stale = Store.PathFor(table);
            try
            {
                File.Delete(stale);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Host.Logger.Warning($"The replay of the former best run of {table} could not be removed: {e.Message}");
            }
            return false;
        }
        Host.TapInput(null);
        recorder.Finish();
        var bytes = recording.ToArray();
        recorder = null;
        recording = null;
        return Store.Keep(table, bytes);
    }

    /// <summary>
    /// The kept best run of <paramref name="table"/> if it can be watched: it parses whole, was recorded in one of
    /// this game's scenes and its vehicle is in the vehicle list. Anything else is set aside as damaged.
    /// </summary>
    public ReplayFile? Playable(string table) => Store.Load(table, replay =>
        Host.SceneList.IndexOf(replay.Scene) < 0 || replay.Scene == SceneCatalogue.MainMenu
            ? $"it was recorded in \"{replay.Scene}\", which is no match scene of this game"
            : VehicleIndex(table) < 0 ? "its vehicle is not in the vehicle list" : null);

    /// <summary>
    /// Plays the kept best run of <paramref name="table"/> from the next frame on; at its end or when the player
    /// leaves, <paramref name="returnScene"/> loads (and the main menu opens its best runs when <paramref name="toBestRuns"/>).
    /// False, with nothing changed, when there is no replay to play.
    /// </summary>
    public bool Watch(string table, string returnScene, bool toBestRuns)
    {
        if (watching is not null || pending is not null || Playable(table) is not { } replay)
            return false;
        pending = new Watching(table, replay, returnScene, toBestRuns, VehicleIndex(table));
        DropRecording();
        SceneManager.LoadScene(replay.Scene);
        return true;
    }

    /// <summary>
    /// Ends the replay being watched and goes back where the player came from. The replay stays in force until its
    /// scene has gone, so nothing that scene does on its way out (crediting its points) counts.
    /// </summary>
    public void Leave()
    {
        if (watching is not { } watch || leaving)
            return;
        leaving = true;
        ReturnToBestRuns = watch.ToBestRuns ? watch.Table : null;
        SceneManager.LoadScene(watch.ReturnScene);
    }

    private void StopWatching()
    {
        if (watching is not { } watch)
            return;
        watching = null;
        leaving = false;
        Host.Logger.Info($"Stopped watching the best run of {watch.Table} after {Math.Min(watch.Input?.FramesPlayed ?? 0, watch.Replay.Length)} of its {watch.Replay.Length} frames.");
        Host.RestoreInput();
    }

    private void DropRecording()
    {
        if (recorder is null)
            return;
        Host.TapInput(null);
        recorder.Finish();
        recorder = null;
        recording = null;
    }

    /// <summary>The vehicle list's index of the vehicle named in <paramref name="table"/>, or -1.</summary>
    private static int VehicleIndex(string table)
    {
        var cut = table.LastIndexOf(" / ", StringComparison.Ordinal);
        var vehicle = cut >= 0 ? table[(cut + 3)..] : "";
        var list = ZRK_PlayerVehicles.Instance?.vehicles ?? [];
        for (var i = 0; i < list.Length; i++)
        {
            if (list[i].vehicle is { } template && UI.RunTracker.VehicleName(template.name) == vehicle)
                return i;
        }
        return -1;
    }
}
