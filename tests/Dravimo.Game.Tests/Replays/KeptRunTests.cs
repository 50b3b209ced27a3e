/*
 * Drives the game headless and checks what becomes of a best run's replay: it is written when a
 * run tops its table, plays back to the same physics state, and brings no second table entry or
 * extra coins. One test drives a real run with DriveIntoTraffic, which leaves one hash per frame
 * in the static Trace for the watched run to be compared with. The others plant a table and its
 * replay with KeptTable before the game starts. Runs within a test share one data directory, so a
 * host from Boot is disposed before another run opens it.
 */
using System.Text.Json.Nodes;
using Dravimo.Desktop;
using Dravimo.Engine;
using Dravimo.Game.Match;
using Dravimo.Game.Replays;
using Dravimo.Game.Scenes;
using Dravimo.Game.UI;

namespace Dravimo.Game.Tests.Replays;

/// <summary>The best run of a table kept as a replay, watched again the same, and never counted twice.</summary>
public sealed class KeptRunTests : IDisposable
{
    /// <summary>
    /// The tests here all load the main menu and declare this error line as expected.
    /// </summary>
    private const string Firebase = "Could not resolve all Firebase dependencies: UnavailableDisabled";
    /// <summary>
    /// The key of the table, made of the mode and the vehicle's name. OneRun spells the same key
    /// out in its JSON, so the two must change together.
    /// </summary>
    private const string Table = "Highway / Sedan";
    /// <summary>
    /// Only the path is made here. KeptTable or the game itself creates the directory, which is why
    /// Dispose checks that it exists.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dravimo-kept-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, true);
    }

    /// <summary>
    /// Starts the game on the test's data directory. A second Boot in the same test therefore reads
    /// what the earlier run stored, which is how the tests check saved coins and tables.
    /// </summary>
    private EngineHost Boot() => EngineHost.StartHeadless(GameSetup.Configure(new HostOptions
    {
        DataDirectory = dir,
        Seed = 7,
        Launch = new LaunchOptions { RemoteConfig = "none" },
    }));

    /// <summary>
    /// False also when there is no gameplay handler or canvas, as in the menu, so it can be polled
    /// in any scene.
    /// </summary>
    private static bool GameOver() => ZRK_UIHandlerGameplay.Instance?.gameoverCanvas is { activeSelf: true };

    /// <summary>
    /// Looked up afresh on each call because a watched run loads the scene again and brings a panel
    /// of its own. It needs the gameplay scene with its game-over canvas.
    /// </summary>
    private static RunSummaryPanel Panel() => ZRK_UIHandlerGameplay.Instance!.gameoverCanvas!.GetComponent<RunSummaryPanel>()!;

    /// <summary>
    /// From the menu, a highway run: the driver bot steers for 25 s through the axes a player's devices feed (a
    /// stand-in for a person that scores near misses), then the throttle is held straight on until the run ends in
    /// traffic. Returns the frames from the load to the game-over screen.
    /// </summary>
    private static int DriveIntoTraffic(EngineHost host)
    {
        host.LoadScene(SceneCatalogue.MainMenu);
        host.Step(45);
        host.LoadScene(SceneCatalogue.Highway);
        var driver = new GameObject("Driver").AddComponent<Dravimo.Game.Highway.HighwayAutopilot>();
        // Made now, before the vehicle, so that what it sets reaches the vehicle in the frame it sets it, as the bot's does.
        new GameObject("Into Traffic").AddComponent<IntoTraffic>().bot = driver;
        var frames = 0;
        // The list is static and is read by frame index, so entries left from an earlier drive
        // would shift every comparison.
        Trace.Clear();
        // Gives up after 14400 frames, 240 s at 60 frames a second, so a run that never crashes
        // fails the assertion below instead of hanging.
        while (!GameOver() && frames < 240 * 60)
        {
            // Taken before the step: Trace[0] is the freshly loaded scene and Trace[i] the state
            // after i steps. The final state is not in the list, so the caller hashes it
            // separately.
            Trace.Add(Hash(host));
            // The bot goes at frame 1500 (25 s), or sooner if the player's vehicle is already
            // disabled. Its removal is the signal IntoTraffic waits for, and the IsAlive check
            // keeps it from being destroyed twice.
            if (driver.IsAlive() && (frames == 25 * 60 || ZRK_GameplayHandler.Instance!.PlayerHandler is { Disabled: true }))
            {
                Object.Destroy(driver.gameObject);
            }
            host.Step();
            frames++;
        }
        Assert.True(GameOver(), "the run never ended");
        return frames;
    }

    /// <summary>Takes the wheel from the bot: over into the traffic lanes at full throttle, then straight on.</summary>
    private sealed class IntoTraffic : Behaviour
    {
        /// <summary>
        /// The driver to wait for. Nothing is steered while it lives, so the two never set the axes
        /// against each other.
        /// </summary>
        public Behaviour? bot;
        /// <summary>
        /// Stays true once set, so the vehicle does not start to weave if it drifts back over the
        /// limit.
        /// </summary>
        private bool inLane;

        protected override void Update()
        {
            if (bot.IsAlive() || ZRK_GameplayHandler.Instance?.PlayerHandler is null)
                return;
            var x = ZRK_GameplayHandler.Instance!.PlayerHandler!.transform.position.X;
            // At x = -3 the wheel is held at -1; at x = -2.4 the flag is set and the wheel is
            // centred, and it stays centred even if x later falls to -2.7.
            inLane |= x > -2.5f;
            ScriptedInput.SetAxis("Horizontal", inLane ? 0f : -1f);
            ScriptedInput.SetAxis("Vertical", 1f);
        }
    }

    /// <summary>The state after each frame of the last run driven by <see cref="DriveIntoTraffic"/>.</summary>
    private static readonly List<string> Trace = [];

    /// <summary>
    /// Covers the physics state alone. Coins, tables and panels are not part of it and are asserted
    /// on their own.
    /// </summary>
    private static string Hash(EngineHost host) => StateHash.Compute(host.Physics, []);

    [Fact]
    [ExpectErrorLine(Firebase)]
    public void ABestRunIsKeptWatchedAgainTheSameAndNeverCountedTwice()
    {
        var kept = Path.Combine(dir, KeptReplayStore.FileNameFor(Table));
        string endHash;
        int coins;
        int points;
        using (var host = Boot())
        {
            var frames = DriveIntoTraffic(host);
            // Taken before any further step, since the world moves on while the name is entered
            // below.
            endHash = Hash(host);
            var run = Panel();
            // Place counts from zero, so this is the top of the table; the watched run further
            // down gets -1, no place at all.
            Assert.Equal(0, run.Place);
            Assert.Equal(Table, run.Shown!.TableKey);
            points = run.Shown.Points;
            // Guards the rest of the test: without points there would be no table entry and no
            // replay to check.
            Assert.True(points > 0, "the run scored nothing, so it would not make the table");
            Assert.True(File.Exists(kept), "the new best was not kept as a replay");
            var replay = ReplayFile.Load(kept);
            Assert.Equal(SceneCatalogue.Highway, replay.Scene);
            // The replay spans exactly the frames counted from the scene load to game over, which
            // lets the watch below be stepped by the same number.
            Assert.Equal(frames, replay.Length);
            Assert.Contains(replay.Events, e => e.Kind == ReplayEventKind.Axis && e.Axis == "Vertical" && e.Value == 1f);
            Assert.False(run.watchButton!.gameObject.activeSelf, "Watch shows while the new best is being named");
            host.Input.Tap(KeyCode.Return);   // keeps the name
            host.Step(5);
            Assert.True(run.watchButton.gameObject.activeSelf, "the game-over table offers no Watch");
            // Both values are read after the driven run has been counted and before the watch, so
            // a later difference can only come from watching.
            coins = PlayerPrefs.GetInt(StoredKeys.PlayerCoins);
            var chosen = PlayerPrefs.GetInt(StoredKeys.SelectedVehicleIndex, 0);

            // Watch it from the game-over table: the same frames end in the same state, on the same frame.
            run.WatchBest();
            // This one step brings in the replayed scene without using up a replay frame: the loop
            // below expects Trace[0] right after it. One step more here would put every comparison
            // a frame out.
            host.Step();
            Assert.True(host.InputReplaced);
            Assert.NotNull(Object.FindObjectOfType<ReplayOverlay>());
            // The player's own keys and pad reach nothing while the replay plays.
            host.DeviceInput.Press(KeyCode.Space);
            host.DeviceInput.SetGamepadConnected(0, true, "Pad");
            host.DeviceInput.SetGamepadAxis(0, GamepadAxis.LeftX, 1f);
            // Compares before each step, in the order the trace was made, so a failure names the
            // first frame that differs and not just a wrong ending.
            for (var i = 0; i < frames; i++)
            {
                if (Trace[i] != Hash(host))
                    Assert.Fail($"the watched run left the driven one after {i} of its {frames} frames");
                host.Step();
            }
            Assert.True(GameOver(), "the watched run did not end where it ended when it was driven");
            Assert.Equal(endHash, Hash(host));
            // Gives the game-over panel a few frames, the time in which a counted run would have
            // taken its place and paid its coins.
            host.Step(5);
            Assert.Equal(-1, Panel().Place);
            Assert.False(Panel().watchButton!.gameObject.activeSelf);
            Assert.Single(BestTables.Store.Entries(Table));
            Assert.Equal(coins, PlayerPrefs.GetInt(StoredKeys.PlayerCoins));

            // At its end the replay holds a moment, then the player is back in the mode, driving.
            Assert.True(host.StepUntil(() => !host.InputReplaced, ReplayOverlay.HoldSeconds + 1), "the watch did not end by itself");
            host.Step(2);
            Assert.Equal(SceneCatalogue.Highway, host.ActiveScene.name);
            Assert.Null(Object.FindObjectOfType<ReplayOverlay>());
            Assert.False(GameOver());
            // The replay drives its own vehicle, and that must not replace the one the player
            // selected.
            Assert.Equal(chosen, PlayerPrefs.GetInt(StoredKeys.SelectedVehicleIndex, 0));
            Assert.Equal(coins, PlayerPrefs.GetInt(StoredKeys.PlayerCoins));
        }

        // The kept file plays from the command line too, ending the same, and is not counted again either.
        var report = Path.Combine(dir, "report.json");
        var err = new StringWriter();
        // The host above is disposed by now, so this run has the data directory to itself. No
        // scene or seed is passed, because the replay's header carries both.
        var code = CommandLineApp.Run(["--headless", "--replay", kept, "--data-dir", dir, "--report", report, "--remote-config", "none"], new StringWriter(), err);
        Assert.True(code == ExitCodes.Ok, err.ToString());
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.True((bool)json["match"]!["ended"]!, "the kept run did not end when played from the command line");
        // The report's collected total must equal the points the driven run entered in the table.
        Assert.Equal(points, (int)json["match"]!["collectedTotalCoins"]!);
        // Opened again only to read what the command-line run left stored.
        using (var host = Boot())
        {
            Assert.Single(BestTables.Store.Entries(Table));
            Assert.Equal(coins, PlayerPrefs.GetInt(StoredKeys.PlayerCoins));
        }
    }

    /// <summary>
    /// A table with a single entry, so a watched run that was counted by mistake would show as a
    /// second one.
    /// </summary>
    private const string OneRun = """
        {"version": 1, "tables": {"Highway / Sedan": [
          {"name": "Ana", "points": 900, "nearMisses": 4, "bestCombo": 2, "topSpeedKmh": 151.0, "distanceMetres": 1234.0, "when": "2027-01-04T10:00:00Z"}
        ]}}
        """;

    /// <summary>
    /// The doubled braces mark the inserted values, which leaves single braces as plain JSON. The
    /// line break is added by hand because each event must stand on a line of its own.
    /// </summary>
    private static string Header(string scene, int seed = 4) => $$"""{"format": "dravimo-replay", "version": 1, "scene": "{{scene}}", "seed": {{seed}}}""" + "\n";

    /// <summary>A data directory whose highway table holds one run, kept as <paramref name="replay"/>.</summary>
    private string KeptTable(byte[] replay)
    {
        // Call this before the game starts, so that the table and the replay are on disk when it
        // looks for them.
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, BestTableStore.FileName), OneRun);
        var path = Path.Combine(dir, KeptReplayStore.FileNameFor(Table));
        File.WriteAllBytes(path, replay);
        return path;
    }

    [Fact]
    [ExpectErrorLine(Firebase)]
    public void AHandWrittenReplayReachesTheBestRunsFromTheMenuAndWatchesTheKeptRun()
    {
        // W goes down at frame 0 and is never released. The run lasts 600 frames while the menu
        // replay stops at 240, so it is still being watched when the outer replay ends.
        var kept = KeptTable(System.Text.Encoding.UTF8.GetBytes(Header(SceneCatalogue.Highway) + """
            {"frame": 0, "key": "W", "down": true}
            {"frame": 600, "end": true}
            """));
        // Kept as text, so that even a rewrite of the table with the same entries in another
        // layout would be noticed.
        var table = File.ReadAllText(Path.Combine(dir, BestTableStore.FileName));
        // Down from Play to Best runs, Enter opens them on Watch, Enter watches the kept run.
        var menu = Path.Combine(dir, "menu.jsonl");
        File.WriteAllText(menu, Header(SceneCatalogue.MainMenu, 0) + """
            {"frame": 30, "key": "DownArrow", "down": true}
            {"frame": 32, "key": "DownArrow", "down": false}
            {"frame": 36, "key": "Return", "down": true}
            {"frame": 38, "key": "Return", "down": false}
            {"frame": 44, "key": "Return", "down": true}
            {"frame": 46, "key": "Return", "down": false}
            {"frame": 240, "end": true}
            """);
        var report = Path.Combine(dir, "menu.json");
        var err = new StringWriter();
        var code = CommandLineApp.Run(["--headless", "--replay", menu, "--remote-config", "none", "--data-dir", dir, "--report", report], new StringWriter(), err);

        Assert.True(code == ExitCodes.Ok, err.ToString());
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        // The replay began in the main menu, so ending on the highway shows that the keys reached
        // the kept run.
        Assert.Equal(SceneCatalogue.Highway, (string)json["scene"]!);
        Assert.True((bool)json["match"]!["started"]!, "the kept run did not start");
        // Watching changed nothing kept: the table, the replay, the coins and the player's own vehicle choice.
        Assert.Equal(table, File.ReadAllText(Path.Combine(dir, BestTableStore.FileName)));
        Assert.True(File.Exists(kept));
        using var host = Boot();
        Assert.Equal(0, PlayerPrefs.GetInt(StoredKeys.PlayerCoins, 0));
        // The preference was never set in this fresh directory, so the key must be absent, not
        // merely zero.
        Assert.False(PlayerPrefs.HasKey(StoredKeys.SelectedVehicleIndex));
    }

    [Fact]
    [ExpectErrorLine(Firebase)]
    public void EscapeLeavesAWatchAndTheMenuOpensItsBestRunsAgainOnTheSameTable()
    {
        // 3000 frames are 50 s, far more than the 120 steps below, so the watch cannot end by
        // itself before Escape does it.
        KeptTable(System.Text.Encoding.UTF8.GetBytes(Header(SceneCatalogue.Highway) + """
            {"frame": 0, "key": "W", "down": true}
            {"frame": 3000, "end": true}
            """));
        using var host = Boot();
        // Any vehicle but the table's Sedan will do: the name check below then tells the replay's
        // vehicle from the player's choice.
        PlayerPrefs.SetInt(StoredKeys.SelectedVehicleIndex, 1);   // the player drives the ambulance now
        host.LoadScene(SceneCatalogue.MainMenu);
        host.Step(30);
        // The panel is inactive until opened, hence the search with true. The next line searches
        // active objects only, so it finds the panel only if Open has shown it.
        Object.FindObjectOfType<BestRunsPanel>(true)!.Open(Table);
        Object.FindObjectOfType<BestRunsPanel>()!.WatchShown();
        host.Step(120);
        Assert.Equal(SceneCatalogue.Highway, host.ActiveScene.name);
        Assert.Equal(Table, KeptRuns.Of(host)!.WatchedTable);
        Assert.Equal("Sedan", RunTracker.VehicleName(ZRK_GameplayHandler.Instance!.PlayerHandler!));
        Assert.Equal(1, PlayerPrefs.GetInt(StoredKeys.SelectedVehicleIndex));
        // Tapped on the player's own device, which the replay otherwise shuts out; leaving the
        // watch must still work.
        host.DeviceInput.Tap(KeyCode.Escape);
        host.Step(3);

        Assert.Equal(SceneCatalogue.MainMenu, host.ActiveScene.name);
        Assert.False(host.InputReplaced);
        var panel = Object.FindObjectOfType<BestRunsPanel>();
        Assert.NotNull(panel);
        Assert.Equal(Table, panel.ShownTable);
        // The text stops after the digits 12, so 120 and 121 both match and the exact frame of the
        // key does not matter.
        Assert.Contains(host.Logger.Lines, l => l.Text.StartsWith("Stopped watching the best run of Highway / Sedan after 12", StringComparison.Ordinal));
    }

    /// <summary>
    /// Raw bytes, since one case is no text at all. The second breaks off inside an event, and the
    /// third reads well but names the menu, where no match is driven.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "not text", [0xFF, 0xFE, 0x00, 0x81] },
        { "cut short", System.Text.Encoding.UTF8.GetBytes(Header(SceneCatalogue.Highway) + "{\"frame\": 3, \"key\": \"W\", \"do") },
        { "not a match", System.Text.Encoding.UTF8.GetBytes(Header(SceneCatalogue.MainMenu) + "{\"frame\": 3, \"end\": true}\n") },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    [ExpectErrorLine(Firebase)]
    [ExpectErrorLine("is damaged")]
    public void ADamagedKeptRunIsSetAsideAndNeverPlayed(string kind, byte[] bytes)
    {
        var kept = KeptTable(bytes);
        using var host = Boot();
        host.LoadScene(SceneCatalogue.MainMenu);
        host.Step(30);
        var panel = Object.FindObjectOfType<BestRunsPanel>(true)!;
        panel.Open();
        host.Step();
        // Opening the panel does not reveal the damage: Watch is offered because the file is
        // there, and the file is judged when it is watched.
        Assert.True(panel.watch!.gameObject.activeSelf, kind);

        panel.WatchShown();
        host.Step(3);

        Assert.Equal(SceneCatalogue.MainMenu, host.ActiveScene.name);
        Assert.False(host.InputReplaced);
        Assert.False(panel.watch.gameObject.activeSelf, "Watch is still offered for a replay that cannot play");
        Assert.False(File.Exists(kept));
        // Moved aside under a new name instead of deleted, and just once.
        Assert.Single(Directory.GetFiles(dir, KeptReplayStore.FileNameFor(Table) + ".corrupt-*"));
        Assert.Single(host.Logger.Errors(), e => e.Contains("is damaged") && e.Contains(Table));
        // Losing the replay must not cost the player the table entry it belonged to.
        Assert.Single(BestTables.Store.Entries(Table));
    }
}
