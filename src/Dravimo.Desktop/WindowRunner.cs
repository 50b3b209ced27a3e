using Dravimo.Engine;

namespace Dravimo.Desktop;

/// <summary>Runs the game in a native window.</summary>
public static class WindowRunner
{
    public static int Run(LaunchOptions options, HostOptions hostOptions, int sceneIndex, TextWriter stderr)
    {
        _ = options;
        _ = hostOptions;
        _ = sceneIndex;
        stderr.WriteLine("dravimo: this build has no window yet; run with --headless.");
        return ExitCodes.Failure;
    }
}
