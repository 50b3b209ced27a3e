using System.Numerics;

namespace Dravimo.Engine;

/// <summary>Game-facing input of the running host for the current frame. Main thread only.</summary>
public static class Input
{
    private static InputState S => EngineHost.RequireCurrent().Input;

    public static bool GetKey(KeyCode key) => S.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);

    public static bool anyKey => S.AnyKey();

    /// <summary>A named axis in -1..1, smoothed by its sensitivity and gravity.</summary>
    public static float GetAxis(string axis) => S.GetAxis(axis);

    /// <summary>A named axis in -1..1 without smoothing.</summary>
    public static float GetAxisRaw(string axis) => S.GetAxisRaw(axis);

    /// <summary>Whether a named button ("Handbrake", "Boost", "Submit", ...) is held.</summary>
    public static bool GetButton(string button) => S.GetButton(button);

    public static bool GetButtonDown(string button) => S.GetButtonDown(button);

    public static bool GetButtonUp(string button) => S.GetButtonUp(button);

    /// <summary>Pointer position in screen pixels, origin at the bottom left.</summary>
    public static Vector3 mousePosition => new(S.MousePosition, 0f);

    /// <summary>Wheel movement of this frame.</summary>
    public static Vector2 mouseScrollDelta => new(0f, S.MouseScroll);

    public static bool GetMouseButton(int button) => S.GetKey(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonDown(int button) => S.GetKeyDown(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonUp(int button) => S.GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>The keyboard half player 1 or 2 drives with: 1 left, 2 right, 0 none (see <see cref="InputState.KeyboardHalfOf"/>).</summary>
    public static int KeyboardHalfOf(int player) => S.KeyboardHalfOf(player);

    /// <summary>The gamepad in slot <paramref name="index"/> (0 = first).</summary>
    public static GamepadState GetGamepad(int index) => S.GetGamepad(index);

    /// <summary>Names of the gamepad slots; "" for an empty slot.</summary>
    public static string[] GetJoystickNames()
    {
        var names = new string[InputState.MaxGamepads];
        for (var i = 0; i < names.Length; i++)
            names[i] = S.GetGamepad(i).Name;
        return names;
    }
}
