namespace Dravimo.Engine;

/// <summary>Told of named axes that a script or driver bot sets, so that a recording can keep them (see <see cref="InputRecorder"/>).</summary>
public interface IScriptedInputObserver
{
    /// <summary>Main thread, during a frame: <paramref name="axis"/> is held at <paramref name="value"/> from now on.</summary>
    void AxisScripted(string axis, float value);
}

/// <summary>
/// The doorway for game code that drives like a player without a device (the driver bots): it holds named axes
/// on the running host's input, and an input recorder in place keeps what it set. Main thread only.
/// </summary>
public static class ScriptedInput
{
    /// <summary>Holds <paramref name="axis"/> at <paramref name="value"/> (clamped to −1..1; not a number counts as 0) on the running host.</summary>
    public static void SetAxis(string axis, float value)
    {
        if (EngineHost.Current is { } host)
            SetAxis(host, axis, value);
    }

    /// <inheritdoc cref="SetAxis(string, float)"/>
    public static void SetAxis(EngineHost host, string axis, float value)
    {
        value = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
        host.Input.SetAxis(axis, value);
        host.AxisScripted(axis, value);
    }
}
