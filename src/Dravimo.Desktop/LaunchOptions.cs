/*
 * Carries the settings of one run, plus the default data folder and the exit codes. The record
 * only stores values: a null property means nothing was given, and DefaultDataDirectory is not
 * applied to DataDirectory here. Properties are init-only, so a changed copy needs a with
 * expression.
 */
namespace Dravimo.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public string? Scene { get; init; }
    public string? DataDirectory { get; init; }
    public int Seed { get; init; }
    public bool FullScreen { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>
    /// RenderBench uses this same number as an index into QualitySettings.names.
    /// </summary>
    public int Quality { get; init; } = 1;
    public string? RemoteConfig { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public bool Autopilot { get; init; }
    public bool Night { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? ReportPath { get; init; }

    /// <summary>The user's data directory: $XDG_DATA_HOME/dravimo or ~/.local/share/dravimo (per-user app data elsewhere).</summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is ignored, as it would depend on the current directory.
        // DoNotVerify returns the folder's path even when it does not exist yet; without it the
        // result would be empty.
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "dravimo");
    }
}

/// <summary>Process exit codes.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    public const int Failure = 1;
    public const int BadArguments = 2;
    public const int NoDisplay = 3;
    public const int DataDirectory = 4;
    public const int SaveFailed = 5;
}
