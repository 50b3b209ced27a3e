using System.Runtime.InteropServices;

namespace Dravimo.Testing;

/// <summary>A test that needs the Linux C library (named pipes, signals to other processes); skipped elsewhere, with the reason.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "needs Linux";
    }
}

/// <summary>A test that runs the game's window under its own virtual X server; skipped, with the reason, where there is none.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "needs Linux";
        else if (XvfbPath is null)
            Skip = "Xvfb is not installed (apt-get install xvfb): the lost-display case cannot run";
    }

    /// <summary>The virtual X server's program, or null when it is not on the PATH.</summary>
    public static string? XvfbPath =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
}

/// <summary>Named pipes (FIFOs) for tests of readers that must not wait on one.</summary>
public static class NamedPipe
{
    /// <summary>Makes a named pipe at <paramref name="path"/> (Linux).</summary>
    public static void Make(string path)
    {
        if (mkfifo(path, Convert.ToInt32("600", 8)) != 0)
            throw new IOException($"mkfifo {path} failed: error {Marshal.GetLastPInvokeError()}");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
