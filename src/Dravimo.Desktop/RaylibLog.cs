using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dravimo.Engine;
using Raylib_cs;

namespace Dravimo.Desktop;

/// <summary>
/// Raylib's trace log, and what native libraries print, routed into the game's log as warning lines (Raylib's
/// information lines are dropped). Lines that arrive before the host's log exists (the window opens first) are
/// held and written when it is attached. Raylib's callback is process-wide, so this is too; safe from any thread.
/// </summary>
public static unsafe class RaylibLog
{
    /// <summary>Most lines held while no log is attached; later ones are dropped.</summary>
    public const int MaxHeld = 100;

    private static readonly ConcurrentQueue<string> Held = new();
    private static Logger? target;
    // Per thread: a capture on one thread (the sound device opening) must not take another thread's lines.
    [ThreadStatic]
    private static List<string>? capture;
    private static bool installed;

    /// <summary>Sends Raylib's warnings and errors here from now on (once per process).</summary>
    public static void Install()
    {
        if (installed)
            return;
        installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTraceLog);
    }

    /// <summary>Writes the held lines to <paramref name="logger"/>, and every later line.</summary>
    public static void Attach(Logger logger)
    {
        target = logger;
        while (Held.TryDequeue(out var line))
            logger.Warning(line);
    }

    /// <summary>Holds lines again (the host's log is closing).</summary>
    public static void Detach() => target = null;

    /// <summary>Writes one warning line to the attached log, or holds it until one is attached.</summary>
    public static void Warning(string line)
    {
        var list = capture;
        if (list is not null)
        {
            lock (list)
                list.Add(line);
            return;
        }
        if (target is { } log)
            log.Warning(line);
        else if (Held.Count < MaxHeld)
            Held.Enqueue(line);
    }

    /// <summary>
    /// Runs <paramref name="call"/> and returns, instead of logging them, Raylib's messages and what native code
    /// printed on stderr meanwhile (the latter on Linux, where the sound library talks there). Main thread only.
    /// </summary>
    public static List<string> Capture(Action call)
    {
        var lines = new List<string>();
        capture = lines;
        try
        {
            foreach (var printed in NativeStderr.Capture(call))
                lines.Add(printed);
        }
        finally
        {
            capture = null;
        }
        return lines;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTraceLog(int level, sbyte* text, sbyte* args)
    {
        _ = level;
        try
        {
            var message = Logging.GetLogMessage((nint)text, (nint)args).Trim();
            if (message.Length > 0)
                Warning("Raylib: " + message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Nothing may unwind into native code; a message that cannot be read is dropped.
        }
    }
}

/// <summary>Catches what native code writes to the process's stderr during one call (Linux; elsewhere the call just runs).</summary>
internal static partial class NativeStderr
{
    private const int StderrFd = 2;
    private const int MaxBytes = 64 * 1024;

    public static List<string> Capture(Action call)
    {
        var lines = new List<string>();
        if (!OperatingSystem.IsLinux())
        {
            call();
            return lines;
        }
        FileStream? file = null;
        var saved = -1;
        try
        {
            // A file rather than a pipe: a library that prints more than a pipe holds cannot block on it.
            file = new FileStream(Path.Combine(Path.GetTempPath(), $"dravimo-stderr-{Environment.ProcessId}-{Guid.NewGuid():N}"),
                FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite, 1, FileOptions.DeleteOnClose);
            Console.Error.Flush();
            saved = Dup(StderrFd);
            if (saved < 0 || Dup2((int)file.SafeFileHandle.DangerousGetHandle(), StderrFd) < 0)
            {
                if (saved >= 0)
                    Close(saved);
                saved = -1;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            saved = -1;
        }
        try
        {
            call();
        }
        finally
        {
            if (saved >= 0)
            {
                Fflush(0);
                Dup2(saved, StderrFd);
                Close(saved);
            }
        }
        if (file is not null)
        {
            using (file)
            {
                if (saved >= 0 || file.Length > 0)
                {
                    var buffer = new byte[(int)Math.Min(MaxBytes, file.Length)];
                    var n = RandomAccess.Read(file.SafeFileHandle, buffer, 0);
                    foreach (var line in System.Text.Encoding.UTF8.GetString(buffer, 0, n).Split('\n'))
                    {
                        var trimmed = line.Trim();
                        if (trimmed.Length > 0)
                            lines.Add(trimmed);
                    }
                }
            }
        }
        return lines;
    }

    [LibraryImport("libc.so.6", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc.so.6", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int target);

    [LibraryImport("libc.so.6", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc.so.6", EntryPoint = "fflush")]
    private static partial int Fflush(nint stream);
}
