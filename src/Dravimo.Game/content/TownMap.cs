using System.Numerics;

namespace Dravimo.Game.Content;

/// <summary>
/// The town's street grid: <see cref="Blocks"/> × <see cref="Blocks"/> blocks between straight two-lane roads every
/// <see cref="Pitch"/> metres, centred on the origin, with the harbour along the south edge. The scene, the
/// pedestrians' loops and the driver bot all read these numbers.
/// </summary>
public static class TownMap
{
    public const int Blocks = 7;
    public const float Pitch = 90f;
    public const float Extent = Blocks * Pitch * 0.5f;

    /// <summary>Half the asphalt's width.</summary>
    public const float RoadHalf = 5f;

    /// <summary>Metres of pavement beside each road.</summary>
    public const float Pavement = 3f;

    /// <summary>Half the width of a road with its kerbs and pavements: where a block's ground starts.</summary>
    public const float StreetHalf = RoadHalf + 0.2f + Pavement;

    /// <summary>The middle of the pavement, from the road's centre line.</summary>
    public const float WalkLine = RoadHalf + 0.2f + Pavement * 0.5f;

    /// <summary>The middle of a lane, from the centre line (traffic keeps right).</summary>
    public const float LaneOffset = 2.5f;

    /// <summary>Half the side of a block's ground inside its pavements.</summary>
    public const float BlockInnerHalf = Pitch * 0.5f - StreetHalf;

    /// <summary>Where the quay ends and the harbour water begins (south of the last road).</summary>
    public const float QuayEdgeZ = -Extent - StreetHalf - 7f;

    /// <summary>The centre line of road <paramref name="i"/> (0 to <see cref="Blocks"/>), along either axis.</summary>
    public static float RoadLine(int i) => -Extent + i * Pitch;

    /// <summary>The centre of block (<paramref name="i"/>, <paramref name="j"/>) on the ground.</summary>
    public static Vector3 BlockCentre(int i, int j) => new(-Extent + (i + 0.5f) * Pitch, 0f, -Extent + (j + 0.5f) * Pitch);

    /// <summary>The junction of road <paramref name="i"/> (along z) and road <paramref name="j"/> (along x).</summary>
    public static Vector3 Junction(int i, int j) => new(RoadLine(i), 0f, RoadLine(j));

    /// <summary>The nearest road index to a coordinate.</summary>
    public static int NearestRoad(float coordinate) => Math.Clamp((int)MathF.Round((coordinate + Extent) / Pitch), 0, Blocks);

    /// <summary>The four corners of the pavement ring around a block, walked anticlockwise from the south-west.</summary>
    public static Vector3[] PavementLoop(int i, int j)
    {
        var c = BlockCentre(i, j);
        var h = Pitch * 0.5f - WalkLine;
        return [c + new Vector3(-h, 0f, -h), c + new Vector3(h, 0f, -h), c + new Vector3(h, 0f, h), c + new Vector3(-h, 0f, h)];
    }

    /// <summary>A point at the kerb in the middle of a block's side (0 south, 1 east, 2 north, 3 west), on the pavement.</summary>
    public static Vector3 Kerbside(int i, int j, int side)
    {
        var c = BlockCentre(i, j);
        var h = Pitch * 0.5f - WalkLine;
        return side switch
        {
            0 => c + new Vector3(0f, 0f, -h),
            1 => c + new Vector3(h, 0f, 0f),
            2 => c + new Vector3(0f, 0f, h),
            _ => c + new Vector3(-h, 0f, 0f),
        };
    }
}
