namespace Dravimo.Engine;

/// <summary>Gamepad buttons in the order of the KeyCode joystick buttons (JoystickButton0 is <see cref="A"/>).</summary>
public enum GamepadButton
{
    /// <summary>Bottom face button.</summary>
    A,
    /// <summary>Right face button.</summary>
    B,
    /// <summary>Left face button.</summary>
    X,
    /// <summary>Top face button.</summary>
    Y,
    LeftBumper,
    RightBumper,
    Back,
    Start,
    LeftStick,
    RightStick,
    Guide,
    /// <summary>The left trigger pulled past half way, as a button.</summary>
    LeftTriggerButton,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    Count,
}

/// <summary>
/// Analog gamepad inputs. Sticks read -1..1 with up and right positive; triggers read 0 (released) to 1 (pulled).
/// DPadX and DPadY are the direction pad read as an axis (-1, 0 or 1).
/// </summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
    DPadX,
    DPadY,
    Count,
}

/// <summary>The state of one gamepad slot in the current frame. Owned by the host's input state; main thread only.</summary>
public sealed class GamepadState
{
    internal readonly float[] axes = new float[(int)GamepadAxis.Count];
    internal readonly bool[] buttons = new bool[(int)GamepadButton.Count];

    internal GamepadState(int index) => Index = index;

    /// <summary>Slot number from 0 (the first gamepad).</summary>
    public int Index { get; }

    public bool IsConnected { get; internal set; }

    /// <summary>The name the device reports, or "" while nothing is connected.</summary>
    public string Name { get; internal set; } = "";

    /// <summary>The axis value: sticks -1..1 (up/right positive), triggers 0..1.</summary>
    public float Axis(GamepadAxis axis) => axes[(int)axis];

    public bool Button(GamepadButton button) => buttons[(int)button];

    internal void Clear()
    {
        Array.Clear(axes);
        Array.Clear(buttons);
    }
}
