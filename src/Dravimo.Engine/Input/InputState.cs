using System.Numerics;

namespace Dravimo.Engine;

/// <summary>
/// The input state of one host for the current frame: keys with down/up edges, named axes and the pointer.
/// A device backend writes the held state each frame; tests script it (Press, Release, Tap, SetAxis, Click).
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)KeyCode.Count;
    private readonly bool[] deviceHeld = new bool[KeyCount];
    private readonly bool[] scriptHeld = new bool[KeyCount];
    private readonly bool[] tapRelease = new bool[KeyCount];
    private readonly bool[] current = new bool[KeyCount];
    private readonly bool[] previous = new bool[KeyCount];
    private readonly Dictionary<string, float> deviceAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> rawDeviceAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> scriptAxes = new(StringComparer.Ordinal);
    private readonly HashSet<string> knownAxes = new(StringComparer.Ordinal) { "Horizontal", "Vertical", "Horizontal2", "Vertical2", "Mouse X", "Mouse Y", "Mouse ScrollWheel" };
    private readonly HashSet<string> reportedAxes = new(StringComparer.Ordinal);
    private readonly Logger log;
    private Vector2? scriptMouse;

    internal InputState(Logger log) => this.log = log;

    /// <summary>Pointer position in screen pixels, origin at the bottom left.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Pointer position the device reports (bottom-left origin); scripted clicks override it for a frame.</summary>
    public Vector2 DeviceMousePosition { get; set; }

    public float MouseScroll { get; set; }

    /// <summary>Backend: whether the device holds <paramref name="key"/> this frame.</summary>
    public void SetDeviceKey(KeyCode key, bool held) => deviceHeld[(int)key] = held;

    /// <summary>Backend: a smoothed axis value from devices and bindings.</summary>
    public void SetDeviceAxis(string axis, float value, float raw)
    {
        knownAxes.Add(axis);
        deviceAxes[axis] = value;
        rawDeviceAxes[axis] = raw;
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

    /// <summary>Scripted: fixes an axis at a value until <see cref="ClearAxis"/>.</summary>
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

    /// <summary>Scripted: moves the pointer.</summary>
    public void MoveMouse(Vector2 screenPoint) => scriptMouse = screenPoint;

    /// <summary>Frame stage 1: the held state becomes this frame's state; edges come from the last frame's.</summary>
    internal void BeginFrame()
    {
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
        MousePosition = scriptMouse ?? DeviceMousePosition;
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

    public float GetAxis(string axis)
    {
        if (scriptAxes.TryGetValue(axis, out var s))
            return s;
        if (deviceAxes.TryGetValue(axis, out var d))
            return d;
        ReportUnknown(axis);
        return 0f;
    }

    public float GetAxisRaw(string axis)
    {
        if (scriptAxes.TryGetValue(axis, out var s))
            return s;
        if (rawDeviceAxes.TryGetValue(axis, out var d))
            return d;
        ReportUnknown(axis);
        return 0f;
    }

    private void ReportUnknown(string axis)
    {
        if (!knownAxes.Contains(axis) && reportedAxes.Add(axis))
            log.Error($"Input axis '{axis}' is not set up.");
    }
}
