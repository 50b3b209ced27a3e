/*
 * Checks that logging and saving survive a disk without room. The log path is a symbolic link to
 * /dev/full, a Linux device on which writes fail with the no-space error, so the failure is real
 * rather than simulated. The first test drives the logger alone with a hand-set clock; the second
 * runs a whole host and makes preference saving fail through a hook.
 */
namespace Dravimo.Engine.Tests.Core;

public sealed class LogFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dravimo-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, true);
    }

    private string LogsDir => Path.Combine(dir, "logs");

    private string LogPath => Path.Combine(LogsDir, "dravimo.log");

    [Fact]
    public void AFullDiskNeverThrowsOutOfLoggingAndTheFileCatchesUpWhenItHasRoomAgain()
    {
        Directory.CreateDirectory(LogsDir);
        File.CreateSymbolicLink(LogPath, "/dev/full");
        long now = 0;
        using var log = new Logger(LogsDir, echoToConsole: false) { Clock = () => now };
        log.Info("the first line fills the disk");
        log.Error("a save failed");
        log.Exception("a behaviour threw", new InvalidOperationException("boom"));
        Assert.False(log.FileIsWritten);
        // Three messages were logged during the failure, but the disk problem is reported with a
        // single warning.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("No space left on device"));
        Assert.Equal(["a save failed", "a behaviour threw"], log.Errors());

        // Deletes the link, not the device, so the next open creates an ordinary file.
        File.Delete(LogPath);
        // One millisecond short of the interval must not retry; the further 1 below reaches it
        // exactly and does.
        now += Logger.ReopenIntervalMs - 1;
        log.Info("still too early to try the file again");
        Assert.False(File.Exists(LogPath));
        now += 1;
        log.Info("back on disk");
        Assert.True(log.FileIsWritten);
        var text = File.ReadAllText(LogPath);
        Assert.Contains("log line(s) could not be written to this file", text);
        Assert.Contains("back on disk", text);
    }

    [Fact]
    [ExpectErrorLine("Preferences could not be saved to ")]
    public void WithOnlyTheLogDirectoryFullTheCoinsAreStillSavedAtShutdown()
    {
        Directory.CreateDirectory(LogsDir);
        File.CreateSymbolicLink(LogPath, "/dev/full");
        var host = EngineHost.StartHeadless(new HostOptions { DataDirectory = dir });
        host.LoadScene("Road", _ => { });
        // An exception from this hook makes the save fail as a full disk would.
        host.Prefs.BeforeReplace = _ => throw new IOException("the disk is full");
        PlayerPrefs.SetInt("PlayerCoins", 300);
        host.StepSeconds(3);
        Assert.True(host.Prefs.SaveFailing);
        // With the hook gone, Shutdown must try again despite the earlier failures and write the
        // coins.
        host.Prefs.BeforeReplace = null;
        host.Shutdown();
        Assert.Contains("\"PlayerCoins\": 300", File.ReadAllText(Path.Combine(dir, "prefs.json")));
    }
}
