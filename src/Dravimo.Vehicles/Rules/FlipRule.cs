namespace Dravimo.Vehicles;

/// <summary>
/// Decides when a player's car lies flipped. While the car is slower than 5 km/h, its body is not kinematic and
/// its roll (rotation about its forward axis, 0..360 degrees) is strictly between 60 and 300 degrees, a timer
/// grows by the frame time; when it passes 3 s the car is reported once and the timer starts again from 0.
/// The timer is deliberately not cleared when the car rights itself or moves: a car that keeps tipping over
/// slowly adds up its time on its side.
/// </summary>
public sealed class FlipRule
{
    /// <summary>Below this speed, km/h, a car on its side counts as lying there.</summary>
    public const float MaxSpeedKmh = 5f;

    /// <summary>How long, s, the car must lie flipped before it is reported.</summary>
    public const float ReportAfter = 3f;

    /// <summary>Seconds counted so far.</summary>
    public float Timer { get; private set; }

    /// <summary>True when the roll angle (degrees, 0..360) is on the side or the roof.</summary>
    public static bool IsRolledOver(float rollDegrees) => rollDegrees > 60f && rollDegrees < 300f;

    /// <summary>Advances the rule by one frame; true when the car must be reported now.</summary>
    public bool Tick(float speedKmh, bool kinematic, float rollDegrees, float deltaTime)
    {
        if (speedKmh < MaxSpeedKmh && !kinematic && IsRolledOver(rollDegrees))
        {
            Timer += deltaTime;
            if (Timer > ReportAfter)
            {
                Timer = 0f;
                return true;
            }
        }
        return false;
    }
}
