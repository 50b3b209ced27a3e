using System.Numerics;

namespace Dravimo.Engine;

/// <summary>
/// A grid of the world boxes of static renderers, built with the static batches. It answers where the ground
/// is under a point (for blob shadows) and whether scenery hides a point from the camera (for lens flares).
/// </summary>
public sealed class StaticScenery
{
    /// <summary>Metres per grid cell.</summary>
    public const float CellSize = 16f;

    private readonly Dictionary<long, List<Entry>> cells = [];

    private readonly struct Entry(Bounds bounds, bool upright)
    {
        public readonly Bounds Bounds = bounds;
        public readonly bool Upright = upright;
    }

    public int Count { get; private set; }

    internal void Clear()
    {
        cells.Clear();
        Count = 0;
    }

    /// <summary>Adds a box; <paramref name="upright"/> boxes may serve as ground under their top face.</summary>
    public void Add(Bounds b, bool upright)
    {
        var lo = b.min;
        var hi = b.max;
        int x0 = Cell(lo.X), x1 = Cell(hi.X), z0 = Cell(lo.Z), z1 = Cell(hi.Z);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var key = Key(x, z);
                if (!cells.TryGetValue(key, out var list))
                    cells[key] = list = [];
                list.Add(new Entry(b, upright));
            }
        }
        Count++;
    }

    /// <summary>The top of the highest upright box under <paramref name="point"/> within <paramref name="maxDrop"/> metres below it.</summary>
    public bool TryGetGroundHeight(Vector3 point, float maxDrop, out float height)
    {
        height = float.NegativeInfinity;
        if (!cells.TryGetValue(Key(Cell(point.X), Cell(point.Z)), out var list))
            return false;
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.Upright)
                continue;
            var lo = e.Bounds.min;
            var hi = e.Bounds.max;
            if (point.X < lo.X || point.X > hi.X || point.Z < lo.Z || point.Z > hi.Z)
                continue;
            if (hi.Y <= point.Y + 0.05f && hi.Y >= point.Y - maxDrop && hi.Y > height)
                height = hi.Y;
        }
        return height > float.NegativeInfinity;
    }

    /// <summary>Whether a box that holds neither end lies across the segment from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool IsBlocked(Vector3 from, Vector3 to)
    {
        var delta = to - from;
        var length = delta.Length();
        if (length < 1e-4f)
            return false;
        var ray = new Ray(from, delta);
        var steps = (int)MathF.Ceiling(length / (CellSize * 0.5f));
        var lastKey = long.MinValue;
        for (var s = 0; s <= steps; s++)
        {
            var p = from + delta * (s / (float)steps);
            var key = Key(Cell(p.X), Cell(p.Z));
            if (key == lastKey)
                continue;
            lastKey = key;
            if (!cells.TryGetValue(key, out var list))
                continue;
            for (var i = 0; i < list.Count; i++)
            {
                var b = list[i].Bounds;
                if (b.Contains(to) || b.Contains(from))
                    continue;
                if (b.IntersectRay(ray, out var d) && d < length)
                    return true;
            }
        }
        return false;
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;
}
