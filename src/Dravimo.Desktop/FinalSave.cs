using System.Globalization;
using Dravimo.Engine;

namespace Dravimo.Desktop;

/// <summary>
/// The check after the game has closed: when the save at quit failed (a full disk, a data directory made read-only),
/// the player is told on stderr, the save is tried again once a second for up to <see cref="Retries"/> seconds in
/// case the directory becomes writable again (a signal or Ctrl+C gives up sooner), and a run whose progress could not
/// be saved ends with <see cref="ExitCodes.SaveFailed"/>, leaving a copy of the progress in the temporary directory.
/// </summary>
internal static class FinalSave
{
    /// <summary>Attempts after the first failed save at quit, one a second: 30 s stays inside a desktop's shutdown grace.</summary>
    public const int Retries = 30;

    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(1);

    /// <summary>A wait between attempts that no signal cuts short.</summary>
    public static bool Sleep(TimeSpan time)
    {
        Thread.Sleep(time);
        return true;
    }

    /// <summary>Returns the exit code of the run: <paramref name="code"/>, or <see cref="ExitCodes.SaveFailed"/> when progress is unsaved.</summary>
    public static int Complete(EngineHost? host, int code, TextWriter stderr, Func<TimeSpan, bool> wait, string? rescueDirectory = null)
    {
        if (host is null || !host.Prefs.IsDirty)
            return code;
        var store = host.Prefs;
        if (!store.SavingRefused)
        {
            stderr.WriteLine($"dravimo: your progress could not be saved to {store.FilePath}: {store.LastSaveError ?? "the save did not finish"}. "
                + $"Trying again every second for {Retries} s: free some disk space or make the folder writable (Ctrl+C gives up).");
        }
        if (store.SaveWithRetries(Retries, Interval, wait))
        {
            stderr.WriteLine("dravimo: progress saved.");
            return code;
        }
        var rescue = Path.Combine(rescueDirectory ?? Path.GetTempPath(),
            "dravimo-unsaved-prefs-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".json");
        var copy = store.TryWriteCopy(rescue, out var problem)
            ? $"; a copy of it is in {rescue}: put it in place of {store.FilePath} to keep it"
            : $"; no copy could be written either ({problem})";
        stderr.WriteLine($"dravimo: error: your progress is not saved ({store.LastSaveError}){copy}.");
        return ExitCodes.SaveFailed;
    }
}
