namespace Dravimo.Engine;

/// <summary>
/// What the game was launched with (the command line, a benchmark or a test): one record on the host that scenes
/// and systems read through <see cref="EngineHost.Launch"/> or <see cref="Application.launch"/>, never through
/// static fields. Immutable; the defaults are a plain windowed start of the first scene.
/// </summary>
public sealed record LaunchOptions
{
    /// <summary>A launch with nothing asked for.</summary>
    public static readonly LaunchOptions Default = new();

    /// <summary>The scene to start in; null for the first of the scene list.</summary>
    public string? Scene { get; init; }

    /// <summary>Where preferences and logs live; null for the user's data directory.</summary>
    public string? DataDirectory { get; init; }

    public int Seed { get; init; }

    public bool FullScreen { get; init; }

    /// <summary>Window width in pixels.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Window height in pixels.</summary>
    public int Height { get; init; } = 720;

    /// <summary>Graphics quality level (see <see cref="QualitySettings.names"/>).</summary>
    public int Quality { get; init; } = 1;

    /// <summary>No window: fixed 1/60 s frames.</summary>
    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting; null for no limit.</summary>
    public int? Frames { get; init; }

    /// <summary>Seconds to run before exiting (headless: 1/60 s frames; windowed: the clock); null for no limit.</summary>
    public double? Seconds { get; init; }

    /// <summary>A driver bot drives player 1 (and player 2 on a split screen) and restarts finished matches.</summary>
    public bool Autopilot { get; init; }

    /// <summary>The Test Drive sandbox opens at night.</summary>
    public bool Night { get; init; }

    /// <summary>Where the PNG of the last frame goes; null for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where the JSON report of the run goes; null for none.</summary>
    public string? ReportPath { get; init; }

    /// <summary>Where the PNG chart of the last run's telemetry goes; null for none.</summary>
    public string? PlotPath { get; init; }

    /// <summary>Where the run's input is recorded as a replay; null for none.</summary>
    public string? RecordPath { get; init; }

    /// <summary>The replay whose input drives the run instead of the devices; null for none.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>
    /// Where the remote configuration comes from: an https:, http: or file: address, "none" for no service, or
    /// null for the document bundled with the game.
    /// </summary>
    public string? RemoteConfig { get; init; }
}
