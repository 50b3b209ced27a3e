/*
 * Copies the current keyboard and mouse state from Raylib into the engine's input state on each
 * poll. Keys go through a table that pairs engine codes with Raylib keys, while mouse buttons,
 * pointer and wheel are read directly. The two movement axes are worked out last: held keys give a
 * raw direction, which is then eased using the value kept from the previous poll. Because of that
 * carried value, one instance should be polled once per frame with that frame's elapsed time.
 */
using System.Numerics;
using Dravimo.Engine;
using Raylib_cs;

namespace Dravimo.Desktop.Window;

/// <summary>
/// Stand-in device input until the full input backend is wired: keyboard keys, the mouse, and the
/// "Horizontal"/"Vertical" axes on WASD and the arrows (smoothed towards the pressed direction at 3 units/s).
/// No gamepads and no player-2 bindings.
/// </summary>
public sealed class BasicKeyboardInput : IInputBackend
{
    private static readonly (KeyCode code, KeyboardKey key)[] Keys = BuildKeys();
    /// <summary>
    /// Eased axis values kept between polls; they stay within -1 to 1 because they only move
    /// towards raw targets of -1, 0 or 1.
    /// </summary>
    private float horizontal;
    private float vertical;

    public void Poll(InputState state, float unscaledDeltaTime)
    {
        foreach (var (code, key) in Keys)
            state.SetDeviceKey(code, Raylib.IsKeyDown(key));
        state.SetDeviceKey(KeyCode.Mouse0, Raylib.IsMouseButtonDown(MouseButton.Left));
        state.SetDeviceKey(KeyCode.Mouse1, Raylib.IsMouseButtonDown(MouseButton.Right));
        state.SetDeviceKey(KeyCode.Mouse2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        var mouse = Raylib.GetMousePosition();
        // Raylib measures y downwards from the top, so it is flipped to count up from the bottom:
        // at height 720, y 700 becomes 20.
        state.DeviceMousePosition = new Vector2(mouse.X, Raylib.GetRenderHeight() - mouse.Y);
        state.MouseScroll = Raylib.GetMouseWheelMove();

        // Opposite keys cancel to 0, and holding both D and Right still gives 1, not 2.
        var rawH = Axis(KeyboardKey.D, KeyboardKey.Right) - Axis(KeyboardKey.A, KeyboardKey.Left);
        var rawV = Axis(KeyboardKey.W, KeyboardKey.Up) - Axis(KeyboardKey.S, KeyboardKey.Down);
        horizontal = Smooth(horizontal, rawH, unscaledDeltaTime);
        vertical = Smooth(vertical, rawV, unscaledDeltaTime);
        state.SetDeviceAxis("Horizontal", horizontal, rawH);
        state.SetDeviceAxis("Vertical", vertical, rawV);
    }

    private static float Axis(KeyboardKey a, KeyboardKey b) => Raylib.IsKeyDown(a) || Raylib.IsKeyDown(b) ? 1f : 0f;

    /// <summary>
    /// From -0.6 towards 1 with dt 0.1, the value restarts at 0 and returns 0.3. A released key has
    /// target 0, which skips the restart, so 0.6 glides to 0.3.
    /// </summary>
    private static float Smooth(float current, float target, float dt)
    {
        // Snap through zero when reversing, as players expect from a keyboard.
        if (target != 0f && MathF.Sign(target) != MathF.Sign(current))
            current = 0f;
        return Mathf.MoveTowards(current, target, 3f * dt);
    }

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
        };
        // Adding an offset works only while both enums number these keys consecutively in the same
        // order; the digit and function key loops rely on this too.
        for (var i = 0; i < 26; i++)
            list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        for (var i = 0; i < 12; i++)
            list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return [.. list];
    }
}
