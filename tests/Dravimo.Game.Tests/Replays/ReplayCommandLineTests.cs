/*
 * Runs the command line inside the test process and checks how it treats replay files: which ones
 * it refuses, that a recorded bot run plays back to the same result, and that hand-written key
 * presses work the menus. Run gives back the exit code and the error text, while the outcome of a
 * match is read from the JSON report named by --report. Replays are text, with a header line from
 * Header followed by one event per line in frame order. Files go into a directory that belongs to
 * the single test case.
 */
using System.Text.Json.Nodes;
using Dravimo.Desktop;

namespace Dravimo.Game.Tests.Replays;

public sealed class ReplayCommandLineTests : IDisposable
{
    private const string Highway = "Zido_DiruRero (Highway)";
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dravimo-replay-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Write puts files straight into the directory, so it must exist before a test begins.
    /// </summary>
    public ReplayCommandLineTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Standard output is dropped; the tests judge a run by its exit code, its error text and the
    /// files it leaves.
    /// </summary>
    private static (int code, string err) Run(params string[] args)
    {
        var err = new StringWriter();
        var code = CommandLineApp.Run(args, new StringWriter(), err);
        return (code, err.ToString());
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The defaults make a header that is accepted, so a test changes just the value it wants
    /// refused. The closing line break lets events be appended directly.
    /// </summary>
    private static string Header(string scene = Highway, int seed = 5, int version = 1)
        => $$"""{"format": "dravimo-replay", "version": {{version}}, "scene": "{{scene}}", "seed": {{seed}}}""" + "\n";

    public static TheoryData<string, string[], string> Refused => new()
    {
        { Header(version: 3), [], "says version 3" },
        { Header() + "{\"frame\": 10, \"key\": \"Return\", \"down\": maybe}\n", [], "line 2: is not valid JSON" },
        { Header() + "{\"frame\": 10, \"key\": \"Return\", \"down\": true}\n{\"frame\": 2, \"key\": \"Return\", \"down\": false}\n", [], "line 3: goes back to frame 2" },
        { Header("Moon"), [], "scene \"Moon\", which this game does not have" },
        { Header(), ["--seed", "6"], "recorded with seed 5, not 6" },
        { Header(), ["--scene", "Test Drive"], "recorded in scene \"Zido_DiruRero (Highway)\", not \"Test Drive\"" },
        { Header(), ["--autopilot"], "leave out --autopilot" },
        { Header(), ["--record", "{dir}/again.jsonl"], "cannot be used together" },
        { "", [], "is empty" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AReplayThatDoesNotFitIsRefusedWithOneLineBeforeAnythingRuns(string text, string[] extra, string says)
    {
        var replay = Write("r.jsonl", text);
        var data = Path.Combine(dir, "data");
        // The table is static and cannot know the directory of the running case, so {dir} in its
        // arguments is filled in here.
        var (code, err) = Run(["--headless", "--replay", replay, "--data-dir", data, "--report", Path.Combine(dir, "report.json"), .. extra.Select(a => a.Replace("{dir}", dir))]);

        Assert.Equal(ExitCodes.BadArguments, code);
        // Blank lines are left out, so this holds the refusal to one message with no stack trace
        // after it.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("dravimo: ", line);
        Assert.Contains(says, line);
        Assert.False(Directory.Exists(data), "the run started: its data directory was made");
        // Neither the report nor the second recording may have been created: the refusal comes
        // before any output file is opened.
        Assert.Equal(["r.jsonl"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void AMissingReplayIsRefused()
    {
        var (code, err) = Run("--headless", "--replay", Path.Combine(dir, "none.jsonl"), "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(ExitCodes.BadArguments, code);
        Assert.Contains("none.jsonl' does not exist", err);
    }

    /// <summary>
    /// Records 20 s of the bot, plays the recording back, and compares the two reports.
    /// </summary>
    [Fact]
    public void ABotRunRecordedOnTheCommandLinePlaysBackToTheSameMatchAndState()
    {
        var recording = Path.Combine(dir, "run.jsonl");
        // Both runs use one data directory, so the playback starts with whatever the first run
        // stored and must still come out the same.
        string[] common = ["--headless", "--data-dir", Path.Combine(dir, "data")];
        Assert.Equal(0, Run([.. common, "--scene", Highway, "--seed", "3", "--autopilot", "--seconds", "20", "--record", recording, "--report", Path.Combine(dir, "a.json")]).code);
        // Scene, seed and length are not given here; they come from the recording.
        var (code, err) = Run([.. common, "--replay", recording, "--report", Path.Combine(dir, "b.json")]);
        Assert.True(code == 0, err);

        var a = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "a.json")))!;
        var b = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "b.json")))!;
        // 20 s at 60 frames a second, so the playback neither stops early nor runs on.
        Assert.Equal(1200, (int)b["frames"]!);
        Assert.Equal((string)a["stateHash"]!, (string)b["stateHash"]!);
        // Compared as JSON text, so every value in the match section has to agree, and not only
        // the score.
        Assert.Equal(a["match"]!.ToJsonString(), b["match"]!.ToJsonString());
        // Two runs in which nothing happened would also be equal, so the bot must have scored for
        // the comparison to mean something.
        Assert.True((int)a["match"]!["collectedTotalCoins"]! > 0, "the bot scored nothing: the run shows too little");
        var lines = File.ReadAllLines(recording);
        // The recorder writes without spaces while the hand-written replays here have them, so the
        // reader has to accept both forms.
        Assert.Equal($$"""{"format":"dravimo-replay","version":1,"scene":"{{Highway}}","seed":3}""", lines[0]);
        Assert.Equal("""{"frame":1200,"end":true}""", lines[^1]);
    }

    /// <summary>
    /// Each key is held for two frames and released before the next goes down. The first press
    /// waits until frame 30 to give the menu time to come up.
    /// </summary>
    [Fact]
    [ExpectErrorLine("Could not resolve all Firebase dependencies: UnavailableDisabled")]
    public void AHandWrittenReplayDrivesTheMenu()
    {
        // Play, free roam, down past Select to Drive, Drive, and the first stage (the town). The remote
        // configuration is off so that no start-up ad holds the menu while the keys go by.
        var replay = Write("menu.jsonl", Header("Zido_DiruRero (MainMenu)", 0) + """
            {"frame": 30, "key": "Return", "down": true}
            {"frame": 32, "key": "Return", "down": false}
            {"frame": 36, "key": "Return", "down": true}
            {"frame": 38, "key": "Return", "down": false}
            {"frame": 42, "key": "DownArrow", "down": true}
            {"frame": 44, "key": "DownArrow", "down": false}
            {"frame": 48, "key": "DownArrow", "down": true}
            {"frame": 50, "key": "DownArrow", "down": false}
            {"frame": 54, "key": "Return", "down": true}
            {"frame": 56, "key": "Return", "down": false}
            {"frame": 62, "key": "Return", "down": true}
            {"frame": 64, "key": "Return", "down": false}
            {"frame": 150, "end": true}
            """);
        var report = Path.Combine(dir, "menu.json");
        var (code, err) = Run("--headless", "--replay", replay, "--remote-config", "none", "--data-dir", Path.Combine(dir, "data"), "--report", report);

        Assert.True(code == 0, err);
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        // The report names the scene the run ended in, which is no longer the menu named in the
        // header.
        Assert.Equal("Zido_DiruRero", (string)json["scene"]!);
        // The end event sets the length; no --seconds is passed.
        Assert.Equal(150, (int)json["frames"]!);
    }

    [Fact]
    [ExpectErrorLine("Could not resolve all Firebase dependencies: UnavailableDisabled")]
    public void AHandWrittenReplayJoinsTwoPlayersOnTheKeyboardAndStartsTheSplitHighway()
    {
        // Play, highway, down past Select to Drive, Drive, down to the two-player stage; on the join panel W joins
        // the left half as player 1, Up the right half as player 2, and Enter drives off.
        var keys = new (int Frame, string Key)[]
        {
            (30, "Return"), (36, "DownArrow"), (42, "Return"), (48, "DownArrow"), (54, "DownArrow"), (60, "Return"),
            (66, "DownArrow"), (72, "DownArrow"), (78, "Return"), (90, "W"), (96, "UpArrow"), (102, "Return"),
        };
        // Each entry becomes a press and a release two frames later: (30, "Return") gives events
        // at frames 30 and 32. Entries are at least six frames apart, so the frames stay in order.
        // The blank line at the end of the template keeps a line break after each release; without
        // it the next press would join the same line.
        var lines = string.Concat(keys.Select(k => $$"""
            {"frame": {{k.Frame}}, "key": "{{k.Key}}", "down": true}
            {"frame": {{k.Frame + 2}}, "key": "{{k.Key}}", "down": false}

            """));
        // The last key goes down at frame 102, which leaves 98 frames for the split scene to load
        // and run.
        var replay = Write("join.jsonl", Header("Zido_DiruRero (MainMenu)", 0) + lines + """{"frame": 200, "end": true}""" + "\n");
        var report = Path.Combine(dir, "join.json");
        var (code, err) = Run("--headless", "--replay", replay, "--remote-config", "none", "--data-dir", Path.Combine(dir, "data"), "--report", report);

        Assert.True(code == 0, err);
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal("Zido_DiruRero (Highway 2P)", (string)json["scene"]!);
        // The report does not tell who drives with what, so the pairing of players and keyboard
        // halves is read from the game's log.
        var log = File.ReadAllText(Path.Combine(dir, "data", "logs", "dravimo.log"));
        Assert.Contains("Input: player 1 drives with the keyboard (left), player 2 with the keyboard (right).", log, StringComparison.Ordinal);
    }
}
