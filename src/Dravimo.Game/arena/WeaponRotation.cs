using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Game.Arena;

/// <summary>The weapon parts' one rotation step: toward a local Euler target at 20 degrees per second of frame time.</summary>
internal static class WeaponRotation
{
    public const float DegreesPerSecond = 20f;

    public static void StepToward(Transform part, Vector3 eulerTarget)
        => part.localRotation = Quaternion.RotateTowards(part.localRotation, Quaternion.Euler(eulerTarget), DegreesPerSecond * Time.deltaTime);
}
