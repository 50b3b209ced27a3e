namespace Dravimo.Engine.UI;

/// <summary>
/// Paints filled shapes into RGBA pixels with anti-aliased edges (analytic coverage across, eight samples down each
/// pixel). Shapes are given in design units (y down) that map onto the image by <c>scale</c>. Not thread-safe;
/// each painter builds one image.
/// </summary>
public sealed class VectorPainter
{
    private const int SubScanlines = 8;
    private readonly float[] rgba;
    private readonly float[] coverage;
    private readonly List<(float x, int dir)> crossings = new(64);

    /// <param name="width">Image width in pixels.</param>
    /// <param name="height">Image height in pixels.</param>
    /// <param name="scale">Pixels per design unit.</param>
    public VectorPainter(int width, int height, float scale)
    {
        Width = width;
        Height = height;
        Scale = scale;
        rgba = new float[width * height * 4];
        coverage = new float[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public float Scale { get; }

    /// <summary>Paints <paramref name="path"/> in <paramref name="color"/> over what is there.</summary>
    public VectorPainter Fill(ShapePath path, Color color)
    {
        Rasterize(path);
        for (var i = 0; i < coverage.Length; i++)
        {
            var c = coverage[i];
            if (c <= 0f)
                continue;
            var sa = color.a * MathF.Min(c, 1f);
            var o = i * 4;
            var da = rgba[o + 3];
            var outA = sa + da * (1f - sa);
            if (outA <= 0f)
                continue;
            rgba[o] = (color.r * sa + rgba[o] * da * (1f - sa)) / outA;
            rgba[o + 1] = (color.g * sa + rgba[o + 1] * da * (1f - sa)) / outA;
            rgba[o + 2] = (color.b * sa + rgba[o + 2] * da * (1f - sa)) / outA;
            rgba[o + 3] = outA;
        }
        return this;
    }

    /// <summary>Cuts <paramref name="path"/> out of what is painted (makes it transparent).</summary>
    public VectorPainter Erase(ShapePath path)
    {
        Rasterize(path);
        for (var i = 0; i < coverage.Length; i++)
        {
            if (coverage[i] > 0f)
                rgba[i * 4 + 3] *= 1f - MathF.Min(coverage[i], 1f);
        }
        return this;
    }

    public SpriteImage ToImage()
    {
        var bytes = new byte[rgba.Length];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            var a = rgba[i + 3];
            // Fully transparent pixels take the colour of the shape so filtering at edges does not darken them.
            for (var k = 0; k < 3; k++)
                bytes[i + k] = (byte)MathF.Round(Mathf.Clamp01(a > 0 ? rgba[i + k] : 1f) * 255f);
            bytes[i + 3] = (byte)MathF.Round(Mathf.Clamp01(a) * 255f);
        }
        return new SpriteImage(Width, Height, bytes);
    }

    private void Rasterize(ShapePath path)
    {
        Array.Clear(coverage);
        var weight = 1f / SubScanlines;
        for (var py = 0; py < Height; py++)
        {
            for (var s = 0; s < SubScanlines; s++)
            {
                var y = py + (s + 0.5f) * weight;
                crossings.Clear();
                foreach (var contour in path.contours)
                {
                    for (var i = 0; i < contour.Length; i++)
                    {
                        var a = contour[i] * Scale;
                        var b = contour[(i + 1) % contour.Length] * Scale;
                        if (a.Y == b.Y)
                            continue;
                        var dir = b.Y > a.Y ? 1 : -1;
                        var (lo, hi) = dir > 0 ? (a, b) : (b, a);
                        if (y < lo.Y || y >= hi.Y)
                            continue;
                        var x = lo.X + (y - lo.Y) / (hi.Y - lo.Y) * (hi.X - lo.X);
                        crossings.Add((x, dir));
                    }
                }
                if (crossings.Count < 2)
                    continue;
                crossings.Sort(static (p, q) => p.x.CompareTo(q.x));
                var winding = 0;
                for (var i = 0; i < crossings.Count - 1; i++)
                {
                    winding += crossings[i].dir;
                    if (winding != 0)
                        AddSpan(py, crossings[i].x, crossings[i + 1].x, weight);
                }
            }
        }
    }

    private void AddSpan(int row, float x0, float x1, float weight)
    {
        x0 = MathF.Max(x0, 0f);
        x1 = MathF.Min(x1, Width);
        if (x1 <= x0)
            return;
        var first = (int)x0;
        var last = Math.Min((int)x1, Width - 1);
        var line = row * Width;
        for (var px = first; px <= last; px++)
        {
            var overlap = MathF.Min(x1, px + 1) - MathF.Max(x0, px);
            if (overlap > 0f)
                coverage[line + px] += overlap * weight;
        }
    }
}
