using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Dravimo.Engine;

namespace Dravimo.Desktop.Window;

/// <summary>
/// Takes over when the connection to the X server breaks while the window is open (the server killed, the session
/// ended, a remote display gone). Left to itself the X library prints one line of its own and ends the process on
/// the spot, so the match in progress is not credited and the last second of writes is lost. Here the game says what
/// happened, leaves its scene (the match pays its coins) and saves, the way closing the window does, and ends with
/// <see cref="ExitCodes.DisplayLost"/> (or <see cref="ExitCodes.SaveFailed"/> when the save cannot be made).
/// </summary>
public static unsafe class DisplayLoss
{
    private static Func<int>? onLost;
    private static int lost;
    private static bool installed;

    /// <summary>
    /// From now on a lost display runs <paramref name="handle"/> once, which returns the exit code; null leaves only
    /// the message and the exit code. The handler stays installed for the rest of the process.
    /// </summary>
    public static void Install(Func<int>? handle)
    {
        Volatile.Write(ref onLost, handle);
        if (installed || (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()))
            return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
            return;
        if (!NativeLibrary.TryGetExport(x11, "XSetIOErrorHandler", out var set))
            return;
        ((delegate* unmanaged<delegate* unmanaged[Cdecl]<nint, int>, nint>)set)(&OnConnectionLost);
        installed = true;
    }

    /// <summary>
    /// What the game does when its display is lost: one line on stderr and one in the log, the scene left and the
    /// progress saved (retried as at any quit when the save fails), and the exit code to end with.
    /// </summary>
    public static int Handle(EngineHost? host, TextWriter stderr, string display, Func<TimeSpan, bool> wait)
    {
        stderr.WriteLine($"dravimo: the display {display} was lost while the game ran (the X server ended or the connection to it broke); "
            + $"saving your progress and ending with exit code {ExitCodes.DisplayLost}.");
        if (host is null)
            return ExitCodes.DisplayLost;
        host.Logger.Error($"The display {display} was lost while the game ran; the scene is left and the progress saved.");
        try
        {
            // Leaving the scene credits the match in progress; the preferences are saved after it.
            host.Shutdown();
        }
        catch (Exception e)
        {
            stderr.WriteLine("dravimo: leaving the scene after the display was lost failed: " + e.Message.ReplaceLineEndings(" "));
            try
            {
                host.Prefs.Save();
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // FinalSave below says so and leaves a copy.
            }
        }
        var code = FinalSave.Complete(host, ExitCodes.DisplayLost, stderr, wait);
        if (code == ExitCodes.DisplayLost)
            stderr.WriteLine($"dravimo: progress saved to {host.Prefs.FilePath}.");
        return code;
    }

    /// <summary>The display named in DISPLAY, for the messages.</summary>
    public static string DisplayName => Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : "(none)";

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionLost(nint display)
    {
        var code = ExitCodes.DisplayLost;
        // Saving may touch the dead connection again, which calls here again: only the first call handles it.
        if (Interlocked.Exchange(ref lost, 1) == 0)
        {
            try
            {
                code = Volatile.Read(ref onLost) is { } handle
                    ? handle()
                    : Handle(null, Console.Error, DisplayName, static _ => false);
            }
            catch (Exception e)
            {
                // Nothing may unwind into the X library's frames.
                Console.Error.WriteLine("dravimo: " + e.Message.ReplaceLineEndings(" "));
            }
        }
        // The X library ends the process when this returns; ending it here keeps the exit code.
        Environment.Exit(code);
        return 0;
    }
}
