using System.Diagnostics;

namespace Dravimo.Engine;

/// <summary>The running application: quit, frame rate target, data path, link opening.</summary>
public static class Application
{
    private static EngineHost H => EngineHost.RequireCurrent();

    /// <summary>Asks the host to end the run after this frame (scene unload and prefs save follow).</summary>
    public static void Quit() => H.RequestQuit();

    /// <summary>Frames per second the window aims for; -1 means as fast as possible.</summary>
    public static int targetFrameRate { get => H.TargetFrameRate; set => H.TargetFrameRate = value; }

    /// <summary>The data directory where prefs, logs and other saved files live.</summary>
    public static string persistentDataPath => H.DataDirectory;

    public static bool isHeadless => H.IsHeadless;

    /// <summary>What the game was launched with (the command line's choices such as --night and --autopilot).</summary>
    public static LaunchOptions launch => H.Launch;

    public static bool isPlaying => EngineHost.Current is not null;

    /// <summary>
    /// Opens an http, https or mailto link with the desktop's opener (an argument list, never a shell).
    /// Anything else is refused with a log line.
    /// </summary>
    public static void OpenURL(string url) => H.OpenUrl(url);

    internal static bool IsOpenableUrl(string url)
        => Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeMailto);

    /// <summary>Launches the desktop opener for a vetted link.</summary>
    internal static void LaunchDesktopOpener(string url)
    {
        var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo("explorer.exe")
            : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open")
            : new ProcessStartInfo("xdg-open");
        psi.ArgumentList.Add(url);
        psi.UseShellExecute = false;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        using var p = Process.Start(psi);
    }
}

/// <summary>The window's size and full-screen state.</summary>
public static class Screen
{
    private static EngineHost H => EngineHost.RequireCurrent();

    public static int width => H.Window.Width;

    public static int height => H.Window.Height;

    /// <summary>Full screen; a write takes effect at the end of the frame, so a read in the same frame gives the old state.</summary>
    public static bool fullScreen
    {
        get => H.Window.IsFullScreen;
        set => H.RequestFullScreen(value);
    }
}

/// <summary>Graphics quality levels: "Low" (0), "Medium" (1), "High" (2).</summary>
public static class QualitySettings
{
    public static readonly string[] names = ["Low", "Medium", "High"];

    public static int GetQualityLevel() => EngineHost.RequireCurrent().QualityLevel;

    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        _ = applyExpensiveChanges;
        EngineHost.RequireCurrent().QualityLevel = index;
    }

    /// <summary>The nearest level there is to <paramref name="level"/>: every quality level set anywhere goes through here.</summary>
    public static int Clamp(int level) => Math.Clamp(level, 0, names.Length - 1);

    /// <summary>The level called <paramref name="name"/> ("low", "Medium", ... in any case), or -1.</summary>
    public static int LevelNamed(string? name) => Array.FindIndex(names, n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
}
