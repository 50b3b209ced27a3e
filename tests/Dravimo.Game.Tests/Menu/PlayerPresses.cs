using Dravimo.Engine;

namespace Dravimo.Game.Tests.Menu;

/// <summary>A player's presses on a menu: a key tapped, or a button of the first gamepad pressed and let go, with the frames the menu needs to answer.</summary>
internal static class PlayerPresses
{
    public static void Key(EngineHost host, KeyCode key)
    {
        host.Input.Tap(key);
        host.Step(2);
    }

    public static void Pad(EngineHost host, GamepadButton button, int slot = 0)
    {
        host.Input.SetGamepadButton(slot, button, true);
        host.Step();
        host.Input.SetGamepadButton(slot, button, false);
        host.Step(2);
    }
}
