using System.Numerics;

namespace Dravimo.Engine;

/// <summary>Game-facing input of the running host for the current frame.</summary>
public static class Input
{
    private static InputState S => EngineHost.RequireCurrent().Input;

    public static bool GetKey(KeyCode key) => S.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);

    public static bool anyKey => S.AnyKey();

    /// <summary>A named axis in -1..1, smoothed.</summary>
    public static float GetAxis(string axis) => S.GetAxis(axis);

    /// <summary>A named axis in -1..1 without smoothing.</summary>
    public static float GetAxisRaw(string axis) => S.GetAxisRaw(axis);

    /// <summary>Pointer position in screen pixels, origin at the bottom left.</summary>
    public static Vector3 mousePosition => new(S.MousePosition, 0f);

    public static bool GetMouseButton(int button) => S.GetKey(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonDown(int button) => S.GetKeyDown(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonUp(int button) => S.GetKeyUp(KeyCode.Mouse0 + button);
}
