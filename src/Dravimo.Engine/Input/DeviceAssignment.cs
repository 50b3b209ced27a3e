namespace Dravimo.Engine;

/// <summary>What a player can drive with.</summary>
public enum InputDeviceKind
{
    None,
    /// <summary>The keys player 1's driving bindings use (W A S D, Space, left Shift by default).</summary>
    KeyboardLeft,
    /// <summary>The keys player 2's driving bindings use (the arrows, keypad 0, right Shift by default).</summary>
    KeyboardRight,
    Gamepad,
}

/// <summary>One device a player drives with: a half of the keyboard, or the gamepad in <see cref="Slot"/> (0-based).</summary>
public readonly record struct InputDevice(InputDeviceKind Kind, int Slot = 0)
{
    public static InputDevice KeyboardLeft => new(InputDeviceKind.KeyboardLeft);

    public static InputDevice KeyboardRight => new(InputDeviceKind.KeyboardRight);

    public static InputDevice Gamepad(int slot) => new(InputDeviceKind.Gamepad, slot);

    public bool IsGamepad => Kind == InputDeviceKind.Gamepad;

    /// <summary>The player (1 or 2) whose bound keys make up this keyboard half, or 0 for a gamepad.</summary>
    public int KeyboardHalf => Kind switch
    {
        InputDeviceKind.KeyboardLeft => 1,
        InputDeviceKind.KeyboardRight => 2,
        _ => 0,
    };

    /// <summary>The device as a sentence names it: "the keyboard (left)", "gamepad 2".</summary>
    public override string ToString() => Kind switch
    {
        InputDeviceKind.KeyboardLeft => "the keyboard (left)",
        InputDeviceKind.KeyboardRight => "the keyboard (right)",
        InputDeviceKind.Gamepad => $"gamepad {Slot + 1}",
        _ => "nothing",
    };
}

/// <summary>
/// Which device each of the two players of a split screen drives with, one device each. While an assignment is in
/// force a player's driving axes and buttons read only that device: a keyboard half reads the keys the bindings
/// give to its own player's actions, a gamepad its slot with the player's own stick and button layout.
/// </summary>
public sealed record DeviceAssignment
{
    public DeviceAssignment(InputDevice player1, InputDevice player2)
    {
        if (player1.Kind == InputDeviceKind.None || player2.Kind == InputDeviceKind.None)
            throw new ArgumentException("Each player needs a device.");
        if (player1 == player2)
            throw new ArgumentException($"Both players cannot drive with {player1}.");
        if ((player1.IsGamepad && (uint)player1.Slot >= InputState.MaxGamepads) || (player2.IsGamepad && (uint)player2.Slot >= InputState.MaxGamepads))
            throw new ArgumentOutOfRangeException(nameof(player1), "No such gamepad slot.");
        Player1 = player1;
        Player2 = player2;
    }

    public InputDevice Player1 { get; }

    public InputDevice Player2 { get; }

    /// <summary>The device of player 1 or 2.</summary>
    public InputDevice Of(int player) => player == 2 ? Player2 : Player1;

    /// <summary>The player (1 or 2) driving with <paramref name="device"/>, or 0.</summary>
    public int PlayerOf(InputDevice device) => device == Player1 ? 1 : device == Player2 ? 2 : 0;

    /// <summary>Whether some player drives with the gamepad in <paramref name="slot"/>.</summary>
    public bool UsesGamepad(int slot) => PlayerOf(InputDevice.Gamepad(slot)) != 0;
}
