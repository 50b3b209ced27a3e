namespace Dravimo.Engine;

/// <summary>What one line of an input replay changes.</summary>
public enum ReplayEventKind
{
    /// <summary>A key (or mouse button) goes down or up: <see cref="ReplayEvent.Key"/>, <see cref="ReplayEvent.Down"/>.</summary>
    Key,

    /// <summary>A gamepad stick or trigger moves: <see cref="ReplayEvent.Pad"/>, <see cref="ReplayEvent.PadAxis"/>, <see cref="ReplayEvent.Value"/>.</summary>
    PadAxis,

    /// <summary>A gamepad button goes down or up: <see cref="ReplayEvent.Pad"/>, <see cref="ReplayEvent.PadButton"/>, <see cref="ReplayEvent.Down"/>.</summary>
    PadButton,

    /// <summary>A gamepad is plugged in or out: <see cref="ReplayEvent.Pad"/>, <see cref="ReplayEvent.Down"/> (connected).</summary>
    PadConnected,

    /// <summary>The pointer moves to (<see cref="ReplayEvent.X"/>, <see cref="ReplayEvent.Y"/>), pixels from the bottom left.</summary>
    Mouse,

    /// <summary>The wheel turns by <see cref="ReplayEvent.Value"/> per frame from this frame on.</summary>
    Scroll,

    /// <summary>A script or driver bot holds the named axis <see cref="ReplayEvent.Axis"/> at <see cref="ReplayEvent.Value"/>.</summary>
    Axis,

    /// <summary>Frames last <see cref="ReplayEvent.Value"/> real seconds from this frame on (1/60 s until the first such line).</summary>
    FrameSeconds,

    /// <summary>The recording ends before this frame.</summary>
    End,
}

/// <summary>One change of input at the start of frame <see cref="Frame"/> (0 is the first frame of the run).</summary>
public readonly record struct ReplayEvent
{
    public long Frame { get; init; }

    public ReplayEventKind Kind { get; init; }

    public KeyCode Key { get; init; }

    /// <summary>Held (keys and buttons) or connected (gamepads).</summary>
    public bool Down { get; init; }

    /// <summary>Gamepad slot from 0.</summary>
    public int Pad { get; init; }

    public GamepadAxis PadAxis { get; init; }

    public GamepadButton PadButton { get; init; }

    /// <summary>Axis value, wheel movement or frame length.</summary>
    public float Value { get; init; }

    public float X { get; init; }

    public float Y { get; init; }

    /// <summary>Name of a scripted axis ("Vertical", "Horizontal2").</summary>
    public string? Axis { get; init; }
}
