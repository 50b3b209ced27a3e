using System.Text.Json;
using System.Text.Json.Nodes;
using Dravimo.Engine;

namespace Dravimo.Desktop;

/// <summary>The JSON report of a run (--report).</summary>
public static class RunReport
{
    public static JsonObject Build(EngineHost host, double wallSeconds, double? fps)
    {
        var stats = host.Stats;
        var errors = new JsonArray();
        foreach (var e in host.Logger.Errors())
            errors.Add(e);
        var report = new JsonObject
        {
            ["scene"] = host.ActiveScene.name,
            ["frames"] = stats.Frames,
            ["gameSeconds"] = Math.Round(host.GameSeconds, 4),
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
        return report;
    }

    public static void Write(string path, EngineHost host, double wallSeconds, double? fps)
    {
        var json = Build(host, wallSeconds, fps).ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json + "\n");
    }
}
