using Dravimo.Engine;

namespace Dravimo.Game.Highway;

/// <summary>Bounds tests for traffic placement.</summary>
public static class ZRK_BoundsExtension
{
    /// <summary>True when the point of <paramref name="target"/> closest to <paramref name="t"/>'s position lies inside <paramref name="bounds"/>.</summary>
    public static bool ContainBounds(this Transform t, Bounds bounds, Bounds target)
        => bounds.Contains(target.ClosestPoint(t.position));
}
