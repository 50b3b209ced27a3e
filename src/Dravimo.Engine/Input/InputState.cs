using System.Numerics;

namespace Dravimo.Engine;

/// <summary>
/// The input state of one host for the current frame: keys with down/up edges, named axes (smoothed and raw),
/// named buttons, the pointer and up to <see cref="MaxGamepads"/> gamepads with hot-plug. A device backend writes
/// the held state each frame; tests script it (Press, Release, Tap, SetAxis, Click, ConnectGamepad). Main thread only.
/// </summary>
public sealed class InputState
{
    /// <summary>Gamepad slots the engine tracks.</summary>
    public const int MaxGamepads = 4;

    /// <summary>Seconds a read of a player-2 axis or button keeps the second player counted as driving.</summary>
    public const float SecondPlayerHoldSeconds = 0.5f;

    private const int KeyCount = (int)KeyCode.Count;
    private const int PadButtons = (int)GamepadButton.Count;
    private readonly bool[] deviceHeld = new bool[KeyCount];
    private readonly bool[] scriptHeld = new bool[KeyCount];
    private readonly bool[] tapRelease = new bool[KeyCount];
    private readonly bool[] current = new bool[KeyCount];
    private readonly bool[] previous = new bool[KeyCount];
    private readonly Dictionary<string, float> deviceAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> rawDeviceAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> scriptAxes = new(StringComparer.Ordinal);
    private readonly HashSet<string> knownAxes = new(StringComparer.Ordinal) { "Mouse X", "Mouse Y", "Mouse ScrollWheel" };
    private readonly HashSet<string> reportedAxes = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedButtons = new(StringComparer.Ordinal);
    private readonly GamepadState[] pads = new GamepadState[MaxGamepads];
    private readonly bool[] padWasConnected = new bool[MaxGamepads];
    private readonly Logger log;

    // Bound axes and buttons, by index; the dictionaries map names to indices (lookups do not allocate).
    private readonly Dictionary<string, int> axisIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> buttonIndex = new(StringComparer.Ordinal);
    private AxisBinding[] axes = [];
    private float[] axisValue = [];
    private float[] axisKeys = [];
    private float[] axisRaw = [];
    private ButtonBinding[] buttons = [];
    private bool[] buttonNow = [];
    private bool holdOver;
    private bool[] buttonBefore = [];

    // What each binding reads after the device assignment: its keys, and its gamepad slot (1-based, 0 none) or,
    // for buttons, a mask of slots. Without an assignment these are the bindings' own.
    private KeyCode[][] axisPositive = [];
    private KeyCode[][] axisNegative = [];
    private KeyCode[][] axisSoloPositive = [];
    private KeyCode[][] axisSoloNegative = [];
    private int[] axisPad = [];
    private KeyCode[][] buttonKeys = [];
    private int[] buttonPads = [];

    private Vector2? scriptMouse;
    private Vector2 lastMouse;
    private bool mouseSeen;
    private double clock;
    private double secondPlayerReadAt = double.NegativeInfinity;

    internal InputState(Logger log, string? dataDirectory = null, bool writeDefaultBindings = false)
    {
        this.log = log;
        for (var i = 0; i < MaxGamepads; i++)
            pads[i] = new GamepadState(i);
        ApplyBindings(dataDirectory is null ? InputBindings.CreateDefault() : BindingsFile.Load(dataDirectory, log, writeDefaultBindings));
    }

    /// <summary>The bindings in force (the player's file over the defaults).</summary>
    public InputBindings Bindings { get; private set; } = null!;

    /// <summary>Raised in frame stage 1 when a gamepad appears in a slot.</summary>
    public event Action<GamepadState>? GamepadConnected;

    /// <summary>Raised in frame stage 1 when a gamepad goes away; its buttons read released from that frame on.</summary>
    public event Action<GamepadState>? GamepadDisconnected;

    /// <summary>Pointer position in screen pixels, origin at the bottom left.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Pointer movement since the last frame, in pixels.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Pointer position the device reports (bottom-left origin); scripted clicks override it.</summary>
    public Vector2 DeviceMousePosition { get; set; }

    /// <summary>Wheel movement of this frame (backend writes it each poll).</summary>
    public float MouseScroll { get; set; }

    /// <summary>
    /// Forces the second player to count as driving. Without it, the second player drives while a player-2 axis or
    /// button was read within the last <see cref="SecondPlayerHoldSeconds"/> seconds.
    /// </summary>
    public bool ForceSecondPlayer { get; set; }

    /// <summary>Whether player 1's solo keys (the arrows by default) are taken by a second player.</summary>
    public bool SecondPlayerDriving => ForceSecondPlayer || Devices is not null || clock - secondPlayerReadAt <= SecondPlayerHoldSeconds;

    /// <summary>
    /// The devices the two players drive with, or null for the bindings as they are (player 1 on the left keys
    /// and the first gamepad, player 2 on the right keys and the second). Kept across scene loads until replaced.
    /// </summary>
    public DeviceAssignment? Devices { get; private set; }

    /// <summary>Puts <paramref name="devices"/> in force from this frame's axes on (null: back to the bindings as they are).</summary>
    public void AssignDevices(DeviceAssignment? devices)
    {
        if (devices == Devices)
            return;
        Devices = devices;
        Route();
        log.Info(devices is null
            ? "Input: players drive with their default devices."
            : $"Input: player 1 drives with {devices.Player1}, player 2 with {devices.Player2}.");
    }

    /// <summary>The player (1 or 2) who drives with the gamepad in <paramref name="slot"/> (0-based), or 0.</summary>
    public int PlayerOfGamepad(int slot) => Devices is { } d ? d.PlayerOf(InputDevice.Gamepad(slot)) : Bindings.PlayerOfGamepad(slot);

    /// <summary>
    /// Which keyboard half player <paramref name="player"/> drives with: 1 for the left keys, 2 for the right, 0 for
    /// none (a gamepad). Without an assignment each player has their own half.
    /// </summary>
    public int KeyboardHalfOf(int player) => Devices is { } d ? d.Of(player).KeyboardHalf : player;

    /// <summary>Replaces the bindings; axis values restart from 0.</summary>
    public void ApplyBindings(InputBindings bindings)
    {
        Bindings = bindings;
        axisIndex.Clear();
        buttonIndex.Clear();
        axes = bindings.Axes.Values.ToArray();
        var n = 0;
        foreach (var name in bindings.Axes.Keys)
        {
            axisIndex[name] = n++;
            knownAxes.Add(name);
        }
        axisValue = new float[axes.Length];
        axisKeys = new float[axes.Length];
        axisRaw = new float[axes.Length];
        buttons = bindings.Buttons.Values.ToArray();
        n = 0;
        foreach (var name in bindings.Buttons.Keys)
            buttonIndex[name] = n++;
        buttonNow = new bool[buttons.Length];
        buttonBefore = new bool[buttons.Length];
        Route();
    }

    private void Route()
    {
        var b = Bindings;
        var n = 0;
        axisPositive = new KeyCode[axes.Length][];
        axisNegative = new KeyCode[axes.Length][];
        axisSoloPositive = new KeyCode[axes.Length][];
        axisSoloNegative = new KeyCode[axes.Length][];
        axisPad = new int[axes.Length];
        foreach (var (name, a) in b.Axes)
        {
            var i = n++;
            (axisPositive[i], axisNegative[i], axisSoloPositive[i], axisSoloNegative[i], axisPad[i]) = (a.Positive, a.Negative, a.SoloPositive, a.SoloNegative, a.Gamepad);
            if (Devices is null || !InputBindings.IsDrivingAction(name, a.Player, out _))
                continue;
            var device = Devices.Of(a.Player);
            var keys = KeySource(b.Axes, name, device);
            (axisPositive[i], axisNegative[i], axisSoloPositive[i], axisSoloNegative[i]) = (keys?.Positive ?? [], keys?.Negative ?? [], [], []);
            axisPad[i] = device.IsGamepad ? device.Slot + 1 : 0;
        }
        n = 0;
        buttonKeys = new KeyCode[buttons.Length][];
        buttonPads = new int[buttons.Length];
        foreach (var (name, button) in b.Buttons)
        {
            var i = n++;
            buttonKeys[i] = button.Keys;
            buttonPads[i] = button.Gamepad is >= 1 and <= MaxGamepads ? 1 << (button.Gamepad - 1) : 0;
            if (Devices is null)
                continue;
            if (!InputBindings.IsDrivingAction(name, button.Player, out _))
            {
                // Pause, Submit and Cancel answer every player's gamepad.
                for (var s = 0; s < MaxGamepads; s++)
                {
                    if (Devices.UsesGamepad(s))
                        buttonPads[i] |= 1 << s;
                }
                continue;
            }
            var device = Devices.Of(button.Player);
            buttonKeys[i] = KeySource(b.Buttons, name, device)?.Keys ?? [];
            buttonPads[i] = device.IsGamepad ? 1 << device.Slot : 0;
        }
    }

    // A keyboard half is the keys its own player's binding of the same action has; a gamepad has no keys.
    private static T? KeySource<T>(Dictionary<string, T> bound, string name, InputDevice device) where T : class
    {
        if (device.KeyboardHalf == 0)
            return null;
        InputBindings.IsDrivingAction(name, device.KeyboardHalf, out var same);
        return same is not null ? bound.GetValueOrDefault(same) : null;
    }

    /// <summary>The gamepad in slot <paramref name="index"/> (0-based).</summary>
    public GamepadState GetGamepad(int index) => pads[index];

    /// <summary>Backend: whether the device holds <paramref name="key"/> this frame.</summary>
    public void SetDeviceKey(KeyCode key, bool held) => deviceHeld[(int)key] = held;

    /// <summary>Backend: a ready-made axis value (overrides the bindings for that name until the host ends).</summary>
    public void SetDeviceAxis(string axis, float value, float raw)
    {
        knownAxes.Add(axis);
        deviceAxes[axis] = value;
        rawDeviceAxes[axis] = raw;
    }

    /// <summary>Backend or script: a gamepad appears in or leaves a slot. Takes effect in the next frame.</summary>
    public void SetGamepadConnected(int index, bool connected, string name = "")
    {
        var pad = pads[index];
        if (!connected)
        {
            pad.Clear();
            pad.Name = "";
        }
        else if (!pad.IsConnected || pad.Name != name)
        {
            pad.Name = name;
        }
        pad.IsConnected = connected;
    }

    /// <summary>Scripted: plugs in a gamepad.</summary>
    public void ConnectGamepad(int index, string name = "Gamepad") => SetGamepadConnected(index, true, name);

    /// <summary>Scripted: unplugs a gamepad.</summary>
    public void DisconnectGamepad(int index) => SetGamepadConnected(index, false);

    /// <summary>Backend or script: an analog value (sticks −1..1 up/right positive, triggers 0..1); ignored while disconnected.</summary>
    public void SetGamepadAxis(int index, GamepadAxis axis, float value)
    {
        var pad = pads[index];
        if (!pad.IsConnected || axis is GamepadAxis.DPadX or GamepadAxis.DPadY || axis >= GamepadAxis.Count)
            return;
        var lo = axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0f : -1f;
        pad.axes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, lo, 1f) : 0f;
    }

    /// <summary>Backend or script: a gamepad button held or released; ignored while disconnected.</summary>
    public void SetGamepadButton(int index, GamepadButton button, bool held)
    {
        var pad = pads[index];
        if (pad.IsConnected && button < GamepadButton.Count)
            pad.buttons[(int)button] = held;
    }

    /// <summary>Declares an axis name so that reading it is not an error.</summary>
    public void DefineAxis(string axis) => knownAxes.Add(axis);

    /// <summary>Scripted: holds a key from the next frame on until <see cref="Release"/>.</summary>
    public void Press(KeyCode key) => scriptHeld[(int)key] = true;

    public void Release(KeyCode key) => scriptHeld[(int)key] = false;

    /// <summary>Scripted: holds a key for exactly one frame.</summary>
    public void Tap(KeyCode key)
    {
        scriptHeld[(int)key] = true;
        tapRelease[(int)key] = true;
    }

    /// <summary>Scripted: fixes an axis at a value (raw and smoothed) until <see cref="ClearAxis"/>.</summary>
    public void SetAxis(string axis, float value)
    {
        knownAxes.Add(axis);
        scriptAxes[axis] = Math.Clamp(value, -1f, 1f);
    }

    public void ClearAxis(string axis) => scriptAxes.Remove(axis);

    /// <summary>Scripted: a left click at a screen point (bottom-left origin) during the next frame.</summary>
    public void Click(Vector2 screenPoint)
    {
        scriptMouse = screenPoint;
        Tap(KeyCode.Mouse0);
    }

    /// <summary>Scripted: moves the pointer (it stays there until the script moves it again).</summary>
    public void MoveMouse(Vector2 screenPoint) => scriptMouse = screenPoint;

    /// <summary>
    /// Makes whatever is held when the next frame begins count as held since before it: no key, mouse button, pad
    /// button or named button goes down in that frame. For a game that stood still while something else took the
    /// input (a full-window ad closed with Escape or a click): the press that closed it is not the game's as well.
    /// </summary>
    public void HoldOverHeldInput() => holdOver = true;

    /// <summary>
    /// Frame stage 1: the held state becomes this frame's state; edges come from the last frame's. Gamepad hot-plug
    /// is reported, then axes and buttons are evaluated from their bindings over <paramref name="unscaledDelta"/>
    /// real seconds (menus keep working while the game is paused).
    /// </summary>
    internal void BeginFrame(float unscaledDelta)
    {
        var dt = float.IsFinite(unscaledDelta) && unscaledDelta > 0f ? unscaledDelta : 0f;
        clock += dt;
        ReportHotPlug();
        for (var i = 0; i < KeyCount; i++)
        {
            previous[i] = current[i];
            current[i] = deviceHeld[i] || scriptHeld[i];
            if (tapRelease[i] && previous[i] == false && current[i])
            {
                scriptHeld[i] = false;
                tapRelease[i] = false;
            }
        }
        MergeGamepadButtons(0, KeyCode.JoystickButton0);
        MergeGamepadButtons(1, KeyCode.Joystick2Button0);
        var mouse = scriptMouse ?? DeviceMousePosition;
        MouseDelta = mouseSeen ? mouse - lastMouse : Vector2.Zero;
        lastMouse = mouse;
        mouseSeen = true;
        MousePosition = mouse;
        EvaluateAxes(dt);
        for (var i = 0; i < buttons.Length; i++)
        {
            buttonBefore[i] = buttonNow[i];
            buttonNow[i] = IsButtonHeld(i);
        }
        if (holdOver)
        {
            holdOver = false;
            Array.Copy(current, previous, KeyCount);
            Array.Copy(buttonNow, buttonBefore, buttonNow.Length);
        }
    }

    private void ReportHotPlug()
    {
        for (var i = 0; i < MaxGamepads; i++)
        {
            var pad = pads[i];
            if (pad.IsConnected == padWasConnected[i])
                continue;
            padWasConnected[i] = pad.IsConnected;
            if (pad.IsConnected)
            {
                log.Info($"Gamepad {i + 1} connected: {(pad.Name.Length > 0 ? pad.Name : "unnamed device")}.");
                GamepadConnected?.Invoke(pad);
            }
            else
            {
                log.Info($"Gamepad {i + 1} disconnected.");
                GamepadDisconnected?.Invoke(pad);
            }
        }
    }

    private void MergeGamepadButtons(int pad, KeyCode first)
    {
        var p = pads[pad];
        for (var b = 0; b < PadButtons; b++)
        {
            if (p.buttons[b])
                current[(int)first + b] = true;
        }
    }

    private void EvaluateAxes(float dt)
    {
        var solo = !SecondPlayerDriving;
        for (var i = 0; i < axes.Length; i++)
        {
            var a = axes[i];
            var target = 0f;
            if (AnyHeld(axisPositive[i]) || (solo && AnyHeld(axisSoloPositive[i])))
                target += 1f;
            if (AnyHeld(axisNegative[i]) || (solo && AnyHeld(axisSoloNegative[i])))
                target -= 1f;

            // Keys ramp in at the axis's sensitivity and fall back at its gravity; the ramp keeps its own state so
            // that a stick, which is already smooth, is never slowed down by it when it is let go.
            var v = axisKeys[i];
            if (target != 0f)
            {
                if (a.Snap && v * target < 0f)
                    v = 0f;
                v = Mathf.MoveTowards(v, target, a.Sensitivity * dt);
                if (a.Sensitivity <= 0f)
                    v = target;
            }
            else
            {
                v = a.Gravity <= 0f ? 0f : Mathf.MoveTowards(v, 0f, a.Gravity * dt);
            }
            axisKeys[i] = v;

            var pad = PadValue(a, axisPad[i]);
            axisRaw[i] = target != 0f ? target : pad;
            // The larger of keys and pad wins.
            axisValue[i] = MathF.Abs(pad) > MathF.Abs(v) ? pad : v;
        }
    }

    private float PadValue(AxisBinding a, int slot)
    {
        if (slot < 1 || slot > MaxGamepads)
            return 0f;
        var pad = pads[slot - 1];
        if (!pad.IsConnected)
            return 0f;
        var sum = 0f;
        for (var s = 0; s < a.GamepadAxes.Length; s++)
        {
            var src = a.GamepadAxes[s];
            var v = src.Axis switch
            {
                GamepadAxis.DPadX => (pad.Button(GamepadButton.DPadRight) ? 1f : 0f) - (pad.Button(GamepadButton.DPadLeft) ? 1f : 0f),
                GamepadAxis.DPadY => (pad.Button(GamepadButton.DPadUp) ? 1f : 0f) - (pad.Button(GamepadButton.DPadDown) ? 1f : 0f),
                _ => pad.Axis(src.Axis),
            };
            if (MathF.Abs(v) < a.DeadZone)
                continue;
            // Rescale past the dead zone so a stick still reaches 1 and starts from 0.
            var mag = (MathF.Abs(v) - a.DeadZone) / (1f - a.DeadZone);
            sum += MathF.Sign(v) * mag * src.Scale;
        }
        return Math.Clamp(sum, -1f, 1f);
    }

    private bool AnyHeld(KeyCode[] keys)
    {
        for (var k = 0; k < keys.Length; k++)
        {
            if (current[(int)keys[k]])
                return true;
        }
        return false;
    }

    private bool IsButtonHeld(int index)
    {
        if (AnyHeld(buttonKeys[index]))
            return true;
        var padButtons = buttons[index].GamepadButtons;
        for (var s = 0; s < MaxGamepads; s++)
        {
            if ((buttonPads[index] & (1 << s)) == 0)
                continue;
            var pad = pads[s];
            for (var i = 0; i < padButtons.Length; i++)
            {
                if (pad.Button(padButtons[i]))
                    return true;
            }
        }
        return false;
    }

    public bool GetKey(KeyCode key) => current[(int)key];

    public bool GetKeyDown(KeyCode key) => current[(int)key] && !previous[(int)key];

    public bool GetKeyUp(KeyCode key) => !current[(int)key] && previous[(int)key];

    public bool AnyKey()
    {
        for (var i = 1; i < KeyCount; i++)
        {
            if (current[i])
                return true;
        }
        return false;
    }

    /// <summary>A named axis in −1..1, smoothed (scripted values and device-set values win over the bindings).</summary>
    public float GetAxis(string axis)
    {
        if (scriptAxes.TryGetValue(axis, out var s))
            return s;
        if (deviceAxes.TryGetValue(axis, out var d))
            return d;
        if (axisIndex.TryGetValue(axis, out var i))
        {
            NoteRead(axes[i].Player);
            return axisValue[i];
        }
        return BuiltInAxis(axis);
    }

    /// <summary>A named axis without smoothing: −1, 0 or 1 from keys, the analog value from a gamepad.</summary>
    public float GetAxisRaw(string axis)
    {
        if (scriptAxes.TryGetValue(axis, out var s))
            return s;
        if (rawDeviceAxes.TryGetValue(axis, out var d))
            return d;
        if (axisIndex.TryGetValue(axis, out var i))
        {
            NoteRead(axes[i].Player);
            return axisRaw[i];
        }
        return BuiltInAxis(axis);
    }

    /// <summary>Whether a named button is held this frame.</summary>
    public bool GetButton(string button) => ButtonAt(button, out var i) && buttonNow[i];

    public bool GetButtonDown(string button) => ButtonAt(button, out var i) && buttonNow[i] && !buttonBefore[i];

    public bool GetButtonUp(string button) => ButtonAt(button, out var i) && !buttonNow[i] && buttonBefore[i];

    private bool ButtonAt(string button, out int index)
    {
        if (buttonIndex.TryGetValue(button, out index))
        {
            NoteRead(buttons[index].Player);
            return true;
        }
        if (reportedButtons.Add(button))
            log.Error($"Input button '{button}' is not set up.");
        return false;
    }

    private void NoteRead(int player)
    {
        if (player == 2)
            secondPlayerReadAt = clock;
    }

    private float BuiltInAxis(string axis)
    {
        switch (axis)
        {
            case "Mouse X":
                return MouseDelta.X * 0.1f;
            case "Mouse Y":
                return MouseDelta.Y * 0.1f;
            case "Mouse ScrollWheel":
                return MouseScroll * 0.1f;
        }
        if (!knownAxes.Contains(axis) && reportedAxes.Add(axis))
            log.Error($"Input axis '{axis}' is not set up.");
        return 0f;
    }
}
