namespace Dravimo.Engine;

/// <summary>The doorway from other threads into the scene.</summary>
public static class MainThread
{
    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame. Safe from any thread.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running to post to.");
        host.Post(action);
    }
}
