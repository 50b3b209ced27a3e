/*
 * Plays a recorded run through the same command-line entry the game uses and compares the state
 * hash in its report with the stored one. Recording and hash are read from the source folder,
 * while the run's data and report go to a temporary folder removed by Dispose. With the refresh
 * variable set to 1, the test writes the hash instead of comparing it.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Dravimo.Desktop;

namespace Dravimo.Game.Tests.Replays;

/// <summary>
/// Keeps the simulation honest: a recorded 65 s highway run (the driver bot on seed 21) is played back headless
/// through the command line and must end in the state hash stored beside it.
/// </summary>
public sealed class GoldenReplayTests : IDisposable
{
    private const string Replay = "highway-autopilot-65s.jsonl";
    private const string StoredHash = "highway-autopilot-65s.statehash";

    /// <summary>Set to 1 to store the hash this build gives instead of checking it.</summary>
    private const string RefreshVariable = "DRAVIMO_REFRESH_GOLDEN";

    private readonly string dir = Path.Combine(Path.GetTempPath(), "dravimo-golden-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder may be missing if the run failed before writing anything, hence the check.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, true);
    }

    /// <summary>
    /// The compiler fills in this source file's path, so a refreshed hash lands in the source tree
    /// and not in the build output.
    /// </summary>
    private static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    [Fact]
    public void TheRecordedHighwayRunEndsInTheStoredState()
    {
        var replay = Path.Combine(Here(), Replay);
        var hashFile = Path.Combine(Here(), StoredHash);
        var report = Path.Combine(dir, "report.json");
        var err = new StringWriter();

        // Normal output is discarded; the error text is kept for the failure message.
        var code = CommandLineApp.Run(["--headless", "--replay", replay, "--data-dir", Path.Combine(dir, "data"), "--report", report], new StringWriter(), err);

        Assert.True(code == ExitCodes.Ok, $"the replay did not play (exit {code}): {err}");
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        // 65 s at 60 frames a second make 3900 frames, so a replay that stops early fails here.
        Assert.Equal(65 * 60, (int)json["frames"]!);
        Assert.True((bool)json["match"]!["started"]!, "the match never started");
        var actual = (string)json["stateHash"]!;
        // Comes after the checks above, so a run that failed or stopped early never becomes the
        // stored hash.
        if (Environment.GetEnvironmentVariable(RefreshVariable) == "1")
        {
            File.WriteAllText(hashFile, actual + "\n");
            return;
        }
        var expected = File.ReadAllText(hashFile).Trim();
        Assert.True(expected == actual,
            $"The highway run in {Replay} ended in state {actual}, not the stored {expected}: the simulation changed. " +
            $"If that is a fault, find it. If the change is meant (handling, traffic, physics), store the new hash with " +
            $"`{RefreshVariable}=1 dotnet test Dravimo.slnx --filter {nameof(GoldenReplayTests)}` and commit {StoredHash}. " +
            "The recorded bot input no longer suits a changed simulation for long; to record the run afresh: " +
            $"`dotnet src/Dravimo.Desktop/bin/Debug/net10.0/Dravimo.dll --headless --autopilot --scene \"Zido_DiruRero (Highway)\" --seed 21 --seconds 65 --record tests/Dravimo.Game.Tests/Replays/{Replay}`, then store the hash as above. " +
            $"Match now: {json["match"]?.ToJsonString()}");
    }
}
