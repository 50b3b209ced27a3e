using System.Numerics;

namespace Dravimo.Engine;

/// <summary>The host's seeded random numbers: the same seed gives the same sequence in every run.</summary>
public static class Random
{
    private static System.Random R => EngineHost.RequireCurrent().Rng;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => R.Next(0, 0x1000001) / (float)0x1000000;

    /// <summary>An int in [min, max); returns min when max is not above it.</summary>
    public static int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : R.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * value;

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f)
                    return v;
            }
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f)
                    return v;
            }
        }
    }

    /// <summary>Restarts the host's generator with a new seed.</summary>
    public static void InitState(int seed) => EngineHost.RequireCurrent().Rng = new System.Random(seed);
}
