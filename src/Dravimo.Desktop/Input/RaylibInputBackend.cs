/*
 * Copies the current state of Raylib's devices into an InputState, once per Poll. Two static
 * tables pair engine codes with Raylib codes, and Poll walks them, writing keys and buttons
 * whether they are down or up, so a release needs no event of its own. Between calls the instance
 * remembers only whether it has polled before and which gamepad slots were occupied. The first
 * Poll also does the set-up that needs an open window.
 */
using System.Numerics;
using Dravimo.Engine;
using Raylib_cs;
using EngineGamepadAxis = Dravimo.Engine.GamepadAxis;
using EngineGamepadButton = Dravimo.Engine.GamepadButton;
using RaylibGamepadAxis = Raylib_cs.GamepadAxis;
using RaylibGamepadButton = Raylib_cs.GamepadButton;

namespace Dravimo.Desktop.Input;

/// <summary>
/// Reads Raylib's keyboard, mouse and gamepads into the host's input state each frame: keys, the pointer (turned to
/// a bottom-left origin), the wheel, and up to four gamepads with hot-plug (sticks with up positive, triggers 0..1
/// where Raylib reports −1..1). Hands the bindings file's controller mappings to Raylib on the first frame and stops
/// Escape from closing the window (the game uses it). Needs an open window; main thread only.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    /// <summary>
    /// Built once for the type, so polling walks a ready array and allocates nothing for it.
    /// </summary>
    private static readonly (KeyCode code, KeyboardKey key)[] Keys = BuildKeys();
    /// <summary>
    /// Raylib names buttons by their place on the pad: the lower one of the right-hand group is A.
    /// Its Trigger1 names are the bumpers, its Trigger2 names the analog triggers.
    /// </summary>
    private static readonly (EngineGamepadButton engine, RaylibGamepadButton raylib)[] PadButtons =
    [
        (EngineGamepadButton.A, RaylibGamepadButton.RightFaceDown),
        (EngineGamepadButton.B, RaylibGamepadButton.RightFaceRight),
        (EngineGamepadButton.X, RaylibGamepadButton.RightFaceLeft),
        (EngineGamepadButton.Y, RaylibGamepadButton.RightFaceUp),
        (EngineGamepadButton.LeftBumper, RaylibGamepadButton.LeftTrigger1),
        (EngineGamepadButton.RightBumper, RaylibGamepadButton.RightTrigger1),
        (EngineGamepadButton.Back, RaylibGamepadButton.MiddleLeft),
        (EngineGamepadButton.Start, RaylibGamepadButton.MiddleRight),
        (EngineGamepadButton.LeftStick, RaylibGamepadButton.LeftThumb),
        (EngineGamepadButton.RightStick, RaylibGamepadButton.RightThumb),
        (EngineGamepadButton.Guide, RaylibGamepadButton.Middle),
        (EngineGamepadButton.LeftTriggerButton, RaylibGamepadButton.LeftTrigger2),
        (EngineGamepadButton.DPadUp, RaylibGamepadButton.LeftFaceUp),
        (EngineGamepadButton.DPadDown, RaylibGamepadButton.LeftFaceDown),
        (EngineGamepadButton.DPadLeft, RaylibGamepadButton.LeftFaceLeft),
        (EngineGamepadButton.DPadRight, RaylibGamepadButton.LeftFaceRight),
    ];

    /// <summary>
    /// Presence of each slot at the last poll. It starts all false, so a pad plugged in before the
    /// game started counts as a change on the first poll and is announced with its name.
    /// </summary>
    private readonly bool[] connected = new bool[InputState.MaxGamepads];
    private bool firstPoll = true;

    public void Poll(InputState state, float unscaledDeltaTime)
    {
        // Done here and not in a constructor: GameRunner may create this object before the window
        // exists, and opening a window sets Raylib's exit key back to Escape. The bindings, too,
        // are only reachable through the state passed in.
        if (firstPoll)
        {
            firstPoll = false;
            Raylib.SetExitKey(KeyboardKey.Null);
            var mappings = state.Bindings.GamepadMappingsText;
            // Goes in before the gamepad loop below, so the first readings already use the
            // mappings; an empty text leaves Raylib's own in place.
            if (mappings.Length > 0)
                Raylib.SetGamepadMappings(mappings);
        }
        for (var i = 0; i < Keys.Length; i++)
            state.SetDeviceKey(Keys[i].code, Raylib.IsKeyDown(Keys[i].key));

        var mouse = Raylib.GetMousePosition();
        // Raylib measures Y down from the top edge. With a render height of 720, a pointer at Y
        // 100 becomes 620, and one at the top edge becomes 720.
        state.DeviceMousePosition = new Vector2(mouse.X, Raylib.GetRenderHeight() - mouse.Y);
        state.SetDeviceKey(KeyCode.Mouse0, Raylib.IsMouseButtonDown(MouseButton.Left));
        state.SetDeviceKey(KeyCode.Mouse1, Raylib.IsMouseButtonDown(MouseButton.Right));
        state.SetDeviceKey(KeyCode.Mouse2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        state.MouseScroll = Raylib.GetMouseWheelMove();

        for (var pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            var available = Raylib.IsGamepadAvailable(pad);
            // Acts only on a change, plugged in or pulled out, so the state hears of each one
            // once.
            if (available != connected[pad])
            {
                connected[pad] = available;
                // The name is read once per plug-in: reading it every frame would allocate.
                state.SetGamepadConnected(pad, available, available ? Raylib.GetGamepadName_(pad) : "");
            }
            // Must follow the change test above, or an unplugging would go unreported. For an
            // empty slot no axis or button is written.
            if (!available)
                continue;
            state.SetGamepadAxis(pad, EngineGamepadAxis.LeftX, Raylib.GetGamepadAxisMovement(pad, RaylibGamepadAxis.LeftX));
            // Raylib gives −1 for a stick pushed fully up; negating makes that 1. The X axes
            // already agree and are passed on as they are.
            state.SetGamepadAxis(pad, EngineGamepadAxis.LeftY, -Raylib.GetGamepadAxisMovement(pad, RaylibGamepadAxis.LeftY));
            state.SetGamepadAxis(pad, EngineGamepadAxis.RightX, Raylib.GetGamepadAxisMovement(pad, RaylibGamepadAxis.RightX));
            state.SetGamepadAxis(pad, EngineGamepadAxis.RightY, -Raylib.GetGamepadAxisMovement(pad, RaylibGamepadAxis.RightY));
            // Rescaled by Trigger: −1 gives 0, a half pull of 0 gives 0.5, and 1 gives 1. A
            // reading slightly outside that range is clamped.
            state.SetGamepadAxis(pad, EngineGamepadAxis.LeftTrigger, Trigger(Raylib.GetGamepadAxisMovement(pad, RaylibGamepadAxis.LeftTrigger)));
            state.SetGamepadAxis(pad, EngineGamepadAxis.RightTrigger, Trigger(Raylib.GetGamepadAxisMovement(pad, RaylibGamepadAxis.RightTrigger)));
            for (var b = 0; b < PadButtons.Length; b++)
                state.SetGamepadButton(pad, PadButtons[b].engine, Raylib.IsGamepadButtonDown(pad, PadButtons[b].raylib));
        }
    }

    /// <summary>Raylib reports a trigger as −1 at rest and 1 pulled; the engine wants 0..1.</summary>
    internal static float Trigger(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    /// <summary>
    /// Lists by hand the keys whose names or numbering differ between the two enums, then adds the
    /// regular runs by counting.
    /// </summary>
    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        // Keep one row per KeyCode: Poll makes one SetDeviceKey call a row, so two rows for one
        // code would report two states in the same frame.
        var list = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Return, KeyboardKey.Enter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Space, KeyboardKey.Space), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal), (KeyCode.KeypadDivide, KeyboardKey.KpDivide), (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply),
            (KeyCode.KeypadMinus, KeyboardKey.KpSubtract), (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.BackQuote, KeyboardKey.Grave),
        };
        // The three loops rely on both enums numbering these keys consecutively. With i = 3 this
        // one pairs Alpha3 with KeyboardKey.Three, and Keypad3 with Kp3.
        for (var i = 0; i < 10; i++)
        {
            list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }
        // A to Z: the last step, i = 25, lands on Z in both enums.
        for (var i = 0; i < 26; i++)
            list.Add((KeyCode.A + i, KeyboardKey.A + i));
        // F1 to F12; a higher function key would need a larger bound here.
        for (var i = 0; i < 12; i++)
            list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
