using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// Tilt steering on the desktop: the player's gamepad right stick when it is pushed, otherwise the mouse's
/// horizontal place in the window (centre straight, edges full lock), with a small dead zone in the middle.
/// </summary>
public static class TiltInput
{
    /// <summary>Share of the half-width around the centre that reads as straight ahead.</summary>
    public const float MouseDeadZone = 0.08f;

    /// <summary>Stick values smaller than this are ignored.</summary>
    public const float StickDeadZone = 0.15f;

    /// <summary>Tilt -1 (left) .. 1 (right) for player <paramref name="playerIndex"/> (0 or 1).</summary>
    public static float Read(int playerIndex)
    {
        var pad = Input.GetGamepad(playerIndex);
        if (pad.IsConnected)
        {
            var x = pad.Axis(GamepadAxis.RightX);
            if (MathF.Abs(x) >= StickDeadZone)
                return Math.Clamp(x, -1f, 1f);
        }
        return FromMouse(Input.mousePosition.X, Screen.width);
    }

    /// <summary>Tilt from a pointer at <paramref name="x"/> pixels in a window <paramref name="width"/> pixels wide.</summary>
    public static float FromMouse(float x, int width)
    {
        if (width <= 0 || !float.IsFinite(x))
            return 0f;
        var half = width * 0.5f;
        var t = Math.Clamp((x - half) / half, -1f, 1f);
        var a = MathF.Abs(t);
        if (a <= MouseDeadZone)
            return 0f;
        return MathF.Sign(t) * (a - MouseDeadZone) / (1f - MouseDeadZone);
    }
}
