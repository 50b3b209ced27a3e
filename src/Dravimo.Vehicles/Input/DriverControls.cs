using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// The controls a player drives with. Player 1: axes "Vertical" and "Horizontal", buttons "Handbrake" and
/// "Boost" (boost 1). Player 2: axes "Vertical2" and "Horizontal2", the handbrake on keypad 0 (or the
/// "Handbrake2" button) and a boost of 3.5 while right Shift (or the "Boost2" button) is held.
/// The vertical axis's positive part is the throttle, its negative part the brake. Keypad 0 and right Shift count
/// for player 2 only while player 2 drives with the right half of the keyboard.
/// </summary>
public static class DriverControls
{
    /// <summary>The boost value player 2's boost key gives.</summary>
    public const float Player2Boost = 3.5f;

    /// <summary>Throttle and brake 0..1 from the player's vertical axis.</summary>
    public static void Pedals(int playerIndex, out float throttle, out float brake)
    {
        var v = Input.GetAxis(playerIndex == 1 ? "Vertical2" : "Vertical");
        throttle = Math.Clamp(v, 0f, 1f);
        brake = Math.Clamp(-v, 0f, 1f);
    }

    /// <summary>Steering -1..1 from the player's horizontal axis.</summary>
    public static float Steering(int playerIndex) => Input.GetAxis(playerIndex == 1 ? "Horizontal2" : "Horizontal");

    /// <summary>1 while the player's handbrake is held, else 0.</summary>
    public static float Handbrake(int playerIndex)
        => playerIndex == 1
            ? ((RightKeysDrivePlayer2 && Input.GetKey(KeyCode.Keypad0)) || Input.GetButton("Handbrake2") ? 1f : 0f)
            : (Input.GetButton("Handbrake") ? 1f : 0f);

    /// <summary>The boost value while the player's boost is held (1 for player 1, 3.5 for player 2), else 0.</summary>
    public static float Boost(int playerIndex)
        => playerIndex == 1
            ? ((RightKeysDrivePlayer2 && Input.GetKey(KeyCode.RightShift)) || Input.GetButton("Boost2") ? Player2Boost : 0f)
            : (Input.GetButton("Boost") ? 1f : 0f);

    private static bool RightKeysDrivePlayer2 => Input.KeyboardHalfOf(2) == 2;
}
