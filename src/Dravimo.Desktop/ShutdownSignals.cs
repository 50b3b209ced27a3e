using System.Runtime.InteropServices;
using Dravimo.Engine;

namespace Dravimo.Desktop;

/// <summary>
/// SIGTERM, SIGHUP and SIGINT (a shutdown or logout, a closed terminal, Ctrl+C) end the run the way closing the
/// window does: the host is asked to quit at its next frame, so the scene unloads, the match pays its coins and the
/// preferences are saved before the process ends. A signal that comes while the save at quit is being retried
/// ends the retries.
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT];

    private readonly List<PosixSignalRegistration> registrations = [];
    private readonly Lock gate = new();
    private readonly SemaphoreSlim received = new(0);
    private EngineHost? host;
    private int count;
    private int? baseline;

    public ShutdownSignals()
    {
        foreach (var signal in Handled)
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // This system does not deliver that signal; the others still end the run cleanly.
            }
        }
    }

    /// <summary>How many of the signals have arrived.</summary>
    public int Count => Volatile.Read(ref count);

    /// <summary>The signal that arrived last, for the log.</summary>
    public PosixSignal? Last { get; private set; }

    /// <summary>Asks <paramref name="running"/> to quit when a signal arrives (at once when one already has).</summary>
    public void Attach(EngineHost running)
    {
        lock (gate)
        {
            host = running;
            if (count > 0)
                running.Post(Application.Quit);
        }
    }

    /// <summary>
    /// Waits up to <paramref name="time"/>; false once a signal has come since the first call (the player gave up
    /// waiting). Signals before the first call are the ones that ended the run and do not count.
    /// </summary>
    public bool WaitUnlessSignalled(TimeSpan time)
    {
        if (baseline is null)
        {
            baseline = Count;
            while (received.Wait(0))
            {
            }
        }
        if (Count > baseline)
            return false;
        received.Wait(time);
        return Count <= baseline;
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        var signal = context.Signal;
        lock (gate)
        {
            Last = signal;
            host?.Post(() =>
            {
                Log.Info($"{signal} received: the game saves and closes.");
                Application.Quit();
            });
            // Counted once the quit is on its way: whoever sees the count then finds the request queued too.
            Interlocked.Increment(ref count);
        }
        received.Release();
    }

    public void Dispose()
    {
        foreach (var r in registrations)
            r.Dispose();
        registrations.Clear();
    }
}
