/*
 * Checks that a terminating signal ends a run with its progress saved, and what happens when the
 * save at quit fails. ShutdownSignals counts real signals sent to this process and, once attached,
 * turns them into a quit request that the host shows after its next step. FinalSave.Complete then
 * takes over a host that has shut down: it retries unsaved preferences through a wait callback,
 * and settles the exit code. The tests work on real files in a temporary directory.
 */
using System.Runtime.InteropServices;
using Dravimo.Desktop;
using Dravimo.Engine;

namespace Dravimo.Game.Tests.Desktop;

public sealed class ShutdownTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share a prefs.json. The
    /// directory is not created here, which is why Dispose checks that it exists.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dravimo-quit-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, true);
    }

    /// <summary>
    /// Returns 0 on success. A ShutdownSignals must already exist when this is called: the default
    /// action of signals 1, 2 and 15 ends the process, which here is the test run itself.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    [Theory]
    [InlineData(15)] // SIGTERM: shutdown, logout, kill
    [InlineData(1)] // SIGHUP: the terminal closed
    public void ATerminatingSignalEndsTheRunLikeClosingTheWindowSoItSaves(int signal)
    {
        using var signals = new ShutdownSignals();
        var host = EngineHost.StartHeadless(new HostOptions { DataDirectory = dir });
        signals.Attach(host);
        host.LoadScene("Road", _ => { });
        PlayerPrefs.SetInt("PlayerCoins", 50367);
        host.Step();
        Assert.Equal(0, SendSignal(Environment.ProcessId, signal));
        // Delivery runs on the runtime's signal thread; the frame after it sees the quit.
        Assert.True(SpinWait.SpinUntil(() => signals.Count == 1, TimeSpan.FromSeconds(10)));
        host.Step();
        Assert.True(host.QuitRequested);
        host.Shutdown();
        Assert.Contains("\"PlayerCoins\": 50367", File.ReadAllText(Path.Combine(dir, "prefs.json")));
    }

    [Fact]
    public void ASecondSignalEndsTheWaitForTheSaveAtQuitButTheOneThatEndedTheRunDoesNot()
    {
        using var signals = new ShutdownSignals();
        Assert.Equal(0, SendSignal(Environment.ProcessId, 15));
        Assert.True(SpinWait.SpinUntil(() => signals.Count == 1, TimeSpan.FromSeconds(10)));
        // True means the wait was not cut short. The signal already counted is the one that ended
        // the run, so it must not cancel the wait for the save; the second one makes the next wait
        // return false.
        Assert.True(signals.WaitUnlessSignalled(TimeSpan.Zero));
        Assert.Equal(0, SendSignal(Environment.ProcessId, 2));
        Assert.True(SpinWait.SpinUntil(() => signals.Count == 2, TimeSpan.FromSeconds(10)));
        Assert.False(signals.WaitUnlessSignalled(TimeSpan.FromMinutes(1)));
    }

    [Fact]
    public void ASignalBeforeTheHostIsUpQuitsItAtItsFirstFrame()
    {
        using var signals = new ShutdownSignals();
        Assert.Equal(0, SendSignal(Environment.ProcessId, 15));
        Assert.True(SpinWait.SpinUntil(() => signals.Count == 1, TimeSpan.FromSeconds(10)));
        using var host = EngineHost.StartHeadless(new HostOptions { DataDirectory = dir });
        // The signal came before there was a host to tell, so Attach has to honour the count it
        // finds.
        signals.Attach(host);
        host.Step();
        Assert.True(host.QuitRequested);
    }

    /// <summary>A headless host whose save at quit failed: a directory stands where the temporary file is written.</summary>
    private (EngineHost host, string blocker) HostWhoseLastSaveFailed()
    {
        var host = EngineHost.StartHeadless(new HostOptions { DataDirectory = dir });
        var blocker = Path.Combine(dir, "prefs.json.tmp");
        // A directory cannot be opened as a file whatever rights the test runs with. It goes in
        // after the host has started and before Shutdown, so the save at quit is the one that
        // fails.
        Directory.CreateDirectory(blocker);
        PlayerPrefs.SetInt("PlayerCoins", 50367);
        host.Shutdown();
        // Shutdown reports the failure without throwing and leaves the preferences dirty, the
        // state from which FinalSave.Complete has to recover.
        Assert.True(host.Prefs.IsDirty);
        return (host, blocker);
    }

    [Fact]
    [ExpectErrorLine("Preferences could not be saved to ")]
    public void AFailedSaveAtQuitIsRetriedAndSucceedsOnceTheDirectoryIsWritableAgain()
    {
        var (host, blocker) = HostWhoseLastSaveFailed();
        var err = new StringWriter();
        var waits = 0;
        // The callback stands in for the pause before a retry, and true means carry on. The third
        // call removes the obstacle, so the retry after it succeeds and the count stays at 3.
        var code = FinalSave.Complete(host, ExitCodes.Ok, err, _ =>
        {
            if (++waits == 3)
                Directory.Delete(blocker);
            return true;
        });
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Equal(3, waits);
        Assert.Contains("could not be saved", err.ToString());
        Assert.Contains("progress saved", err.ToString());
        Assert.Contains("\"PlayerCoins\": 50367", File.ReadAllText(Path.Combine(dir, "prefs.json")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    [ExpectErrorLine("Preferences could not be saved to ")]
    public void AFailedSaveAtQuitThatStaysFailedIsAnErrorWithACopyOfTheProgress(bool playerGivesUp)
    {
        var (host, _) = HostWhoseLastSaveFailed();
        var err = new StringWriter();
        var waits = 0;
        var rescue = Path.Combine(dir, "rescue");
        Directory.CreateDirectory(rescue);
        // When the player gives up, the first call returns true (1 < 2) and the second false, so
        // there are 2 waits. Otherwise the callback keeps returning true and the retry limit ends
        // the loop.
        var code = FinalSave.Complete(host, ExitCodes.Ok, err, _ => ++waits < 2 || !playerGivesUp, rescue);
        Assert.Equal(ExitCodes.SaveFailed, code);
        Assert.Equal(playerGivesUp ? 2 : FinalSave.Retries, waits);
        var lines = err.ToString().Trim().Split('\n');
        Assert.StartsWith("dravimo: error: your progress is not saved", lines[^1]);
        // Assert.Single also requires that the failed retries leave exactly one rescue copy.
        Assert.Contains("\"PlayerCoins\": 50367", File.ReadAllText(Assert.Single(Directory.GetFiles(rescue))));
    }

    [Fact]
    public void ARunWithNothingUnsavedKeepsItsExitCode()
    {
        var host = EngineHost.StartHeadless(new HostOptions { DataDirectory = dir });
        PlayerPrefs.SetInt("PlayerCoins", 1);
        host.Shutdown();
        var err = new StringWriter();
        // The callback throws, so any wait would fail the test; the code passed in must come back
        // unchanged, not replaced by Ok.
        Assert.Equal(ExitCodes.Failure, FinalSave.Complete(host, ExitCodes.Failure, err, _ => throw new InvalidOperationException("no retry needed")));
        Assert.Empty(err.ToString());
    }
}
