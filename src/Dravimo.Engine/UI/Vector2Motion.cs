using System.Numerics;

namespace Dravimo.Engine;

/// <summary>Motion helpers on 2D vectors, as UI code moves anchored positions.</summary>
public static class Vector2Motion
{
    extension(Vector2)
    {
        /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/> by at most <paramref name="maxDistanceDelta"/>.</summary>
        public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
        {
            var d = target - current;
            var len = d.Length();
            return len <= maxDistanceDelta || len == 0f ? target : current + d / len * maxDistanceDelta;
        }
    }
}
