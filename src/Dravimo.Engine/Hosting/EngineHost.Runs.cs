namespace Dravimo.Engine;

public sealed partial class EngineHost
{
    private InputState? devices;
    private IInputBackend? replacement;
    private IInputBackend? tap;

    /// <summary>
    /// What the player's own devices hold: <see cref="Input"/> itself, except while a replay drives the game in their
    /// place (<see cref="ReplaceInput"/>), when the devices go on being read here (the key that leaves a replay).
    /// </summary>
    public InputState DeviceInput => devices ?? Input;

    /// <summary>Whether a replay drives the game instead of the devices.</summary>
    public bool InputReplaced => replacement is not null;

    /// <summary>
    /// From the next frame on, polls <paramref name="through"/> instead of <see cref="InputBackend"/> (a recorder that
    /// wraps the devices and passes them on); null polls the devices directly again. Main thread only.
    /// </summary>
    public void TapInput(IInputBackend? through) => tap = through;

    /// <summary>
    /// From the next frame on, the game reads <paramref name="backend"/> (a replay) from a fresh input state, with
    /// nothing held and no gamepad, as at the start of the run it plays, and each frame lasts as long as the replay
    /// recorded it. The devices go on being polled into <see cref="DeviceInput"/>. <see cref="RestoreInput"/> ends it.
    /// </summary>
    public void ReplaceInput(IInputBackend backend)
    {
        devices ??= Input;
        var fresh = new InputState(Logger);
        fresh.ApplyBindings(devices.Bindings);
        Input = fresh;
        replacement = backend;
    }

    /// <summary>Gives the game its devices' input back after <see cref="ReplaceInput"/>; does nothing otherwise.</summary>
    public void RestoreInput()
    {
        if (devices is null)
            return;
        Input = devices;
        devices = null;
        replacement = null;
    }

    /// <summary>
    /// Starts a run that plays the same again from the same seed and input, whatever ran before it in this process:
    /// the random numbers restart from <paramref name="seed"/> and the game clocks from 0 with no fixed step part
    /// done, so every time the run reads is the same as in the run it repeats. Waits already pending keep the time
    /// they had left. Call it between scenes (a scene system's loading hook).
    /// </summary>
    public void RestartRunClock(int seed)
    {
        Rng = new System.Random(seed);
        var shift = Time.time;
        Time.time = 0;
        Time.fixedTime = 0;
        Time.accumulator = 0;
        Time.levelLoadTime = 0;
        Coroutines.ShiftClock(shift);
    }

    /// <summary>Tells the recorders in the input chain that a driver bot set a named axis.</summary>
    internal void AxisScripted(string axis, float value)
    {
        (InputBackend as IScriptedInputObserver)?.AxisScripted(axis, value);
        if (tap is IScriptedInputObserver observer && !ReferenceEquals(tap, InputBackend))
            observer.AxisScripted(axis, value);
    }

    /// <summary>A replayed frame lasts as long as it was recorded; any other as long as the caller says.</summary>
    private float FrameLength(float unscaledDelta)
        => replacement is ReplayInputBackend replay && !replay.Finished ? replay.FrameSeconds(replay.FramesPlayed) : unscaledDelta;

    private void PollInput(float unscaledDelta)
    {
        if (replacement is not null && devices is not null)
        {
            InputBackend.Poll(devices, unscaledDelta);
            devices.BeginFrame(unscaledDelta);
            replacement.Poll(Input, unscaledDelta);
        }
        else
        {
            (tap ?? InputBackend).Poll(Input, unscaledDelta);
        }
    }
}
