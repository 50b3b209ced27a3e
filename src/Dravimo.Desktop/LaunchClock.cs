using System.Diagnostics;

namespace Dravimo.Desktop;

/// <summary>Time since the process was launched, for the start-up figure of the run report.</summary>
internal static class LaunchClock
{
    /// <summary>Milliseconds from the process's start (as the system recorded it) to now.</summary>
    public static double MillisecondsSinceLaunch()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    /// <summary>Notes "firstFrameMs" in the report: launch to the first frame presented (the loading frame in a window).</summary>
    public static void ReportFirstFrame(Dravimo.Engine.EngineHost host, double milliseconds)
        => host.ReportSections["firstFrameMs"] = () => System.Text.Json.Nodes.JsonValue.Create(Math.Round(milliseconds, 1));

    /// <summary>Notes "firstGameFrameMs" in the report: launch to the end of the first frame of the starting scene.</summary>
    public static void ReportFirstGameFrame(Dravimo.Engine.EngineHost host, double milliseconds)
        => host.ReportSections["firstGameFrameMs"] = () => System.Text.Json.Nodes.JsonValue.Create(Math.Round(milliseconds, 1));
}
