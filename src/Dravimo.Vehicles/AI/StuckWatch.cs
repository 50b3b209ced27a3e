namespace Dravimo.Vehicles;

/// <summary>
/// Notices a computer driver that pushes against something without moving, and has it back up for a while
/// before trying again.
/// </summary>
public sealed class StuckWatch
{
    /// <summary>Seconds of pushing without progress that count as stuck.</summary>
    public float StuckAfter { get; set; } = 1.5f;

    /// <summary>Seconds spent backing up.</summary>
    public float ReverseFor { get; set; } = 1.6f;

    /// <summary>Below this speed, km/h, a pushing car makes no progress.</summary>
    public float StillSpeedKmh { get; set; } = 4f;

    private float stuckTime;
    private float reverseLeft;

    /// <summary>True while the car is backing up.</summary>
    public bool Reversing => reverseLeft > 0f;

    /// <summary>How many times the car has backed up.</summary>
    public int Retries { get; private set; }

    /// <summary>Advances by one frame; <paramref name="pushing"/> is whether the driver asks for throttle.</summary>
    public void Tick(bool pushing, float speedKmh, float dt)
    {
        if (reverseLeft > 0f)
        {
            reverseLeft -= dt;
            if (reverseLeft <= 0f)
            {
                reverseLeft = 0f;
                stuckTime = 0f;
            }
            return;
        }
        if (pushing && MathF.Abs(speedKmh) < StillSpeedKmh)
        {
            stuckTime += dt;
            if (stuckTime >= StuckAfter)
            {
                reverseLeft = ReverseFor;
                stuckTime = 0f;
                Retries++;
            }
        }
        else
        {
            stuckTime = 0f;
        }
    }

    /// <summary>Forgets any stuck state (after a reset or while the car may not move).</summary>
    public void Clear()
    {
        stuckTime = 0f;
        reverseLeft = 0f;
    }
}
