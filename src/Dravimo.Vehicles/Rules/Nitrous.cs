namespace Dravimo.Vehicles;

/// <summary>
/// The nitrous reserve, 0..100: boosting drains it, and once the driver has let go of the boost for a
/// moment it refills.
/// </summary>
public static class Nitrous
{
    /// <summary>Reserve used per second of full boost (a full tank lasts 4 s).</summary>
    public const float DrainPerSecond = 25f;

    /// <summary>Reserve regained per second once refilling (empty to full in 12.5 s).</summary>
    public const float RefillPerSecond = 8f;

    /// <summary>Seconds after the last boost before the reserve starts to refill.</summary>
    public const float RefillDelay = 1f;

    /// <summary>
    /// Advances the reserve by <paramref name="dt"/> seconds. Returns true while the boost acts (asked for and
    /// something left). <paramref name="sinceBoost"/> is the caller's clock of seconds since the last boost.
    /// </summary>
    public static bool Step(ref float reserve, ref float sinceBoost, bool demand, float dt)
    {
        reserve = Math.Clamp(float.IsFinite(reserve) ? reserve : 0f, 0f, 100f);
        if (demand)
        {
            // Holding the boost with an empty tank also keeps it from refilling.
            sinceBoost = 0f;
            if (reserve <= 0f)
                return false;
            reserve = MathF.Max(0f, reserve - DrainPerSecond * dt);
            return true;
        }
        sinceBoost += dt;
        if (sinceBoost >= RefillDelay)
            reserve = MathF.Min(100f, reserve + RefillPerSecond * dt);
        return false;
    }
}
