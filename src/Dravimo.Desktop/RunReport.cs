using System.Text.Json;
using System.Text.Json.Nodes;
using Dravimo.Engine;

namespace Dravimo.Desktop;

/// <summary>The game and real clocks of a host when a run began, to report what passed during the run.</summary>
public readonly record struct RunClock(double GameStart, double RealStart)
{
    public RunClock(EngineHost host) : this(host.GameSeconds, host.RealSeconds)
    {
    }
}

/// <summary>The JSON report of a run (--report).</summary>
public static class RunReport
{
    /// <summary>The report sections whose counters go into "stateHash" beside the bodies: the game's, never timings or drawing.</summary>
    public static readonly string[] StateSections = ["match", "mission", "arena"];

    public static JsonObject Build(EngineHost host, RunClock run, double wallSeconds, double? fps)
    {
        var stats = host.Stats;
        var errors = new JsonArray();
        foreach (var e in host.Logger.Errors())
            errors.Add(e);
        var report = new JsonObject
        {
            ["scene"] = host.ActiveScene.name,
            ["frames"] = stats.Frames,
            // Game time runs at the time scale (the game settings play at 1.1 × real time, and 0 while frozen), so a
            // 60 s run passes 66 s of game time: both clocks are given, with the scale they ended on.
            ["gameSeconds"] = Math.Round(host.GameSeconds - run.GameStart, 4),
            ["realSeconds"] = Math.Round(host.RealSeconds - run.RealStart, 4),
            ["timeScale"] = Math.Round(host.TimeScale, 4),
            ["wallSeconds"] = Math.Round(wallSeconds, 4),
            ["meanFrameMs"] = Math.Round(stats.MeanFrameMs, 4),
            ["p99FrameMs"] = Math.Round(stats.PercentileFrameMs(0.99), 4),
            ["allocatedBytesPerFrame"] = Math.Round(stats.AllocatedBytesPerFrame, 1),
            ["warmUpFrames"] = stats.ExcludedFrames,
            ["errors"] = errors,
            ["exceptions"] = host.Logger.ExceptionCount,
            ["seed"] = host.Seed,
        };
        if (fps is { } f)
            report["fps"] = Math.Round(f, 1);
        foreach (var (key, section) in host.ReportSections)
        {
            try
            {
                report[key] = section();
            }
            catch (Exception e) when (e is InvalidOperationException or NullReferenceException)
            {
                report[key] = null;
                host.Logger.Error($"Report section '{key}' failed: {e.Message}");
            }
        }
        var counters = new List<KeyValuePair<string, JsonNode?>>();
        foreach (var key in StateSections)
        {
            if (report.TryGetPropertyValue(key, out var node))
                counters.Add(new(key, node));
        }
        report["stateHash"] = StateHash.Compute(host.Physics, counters);
        return report;
    }

    /// <summary>Writes the report; false, with one line on <paramref name="stderr"/>, when the file cannot be written.</summary>
    public static bool TryWrite(string path, EngineHost host, RunClock run, double wallSeconds, double? fps, TextWriter stderr)
    {
        var json = Build(host, run, wallSeconds, fps).ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, json + "\n");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"dravimo: cannot write the report to '{CommandLineText.Escape(path)}': {CommandLineText.OneLine(e.Message)}");
            return false;
        }
    }
}
