using System.Numerics;

namespace Dravimo.Engine.UI;

/// <summary>
/// Closed outlines for <see cref="VectorPainter"/>, in design units (y down). Filled with the non-zero rule, so
/// an outline added with <c>reverse</c> cuts a hole into one added without.
/// </summary>
public sealed class ShapePath
{
    internal readonly List<Vector2[]> contours = [];

    /// <summary>A filled outline (its direction does not matter: every filled outline is turned the same way).</summary>
    public ShapePath Polygon(params Vector2[] points) => Add(points, hole: false);

    /// <summary>An outline that cuts a hole into the filled outlines it overlaps.</summary>
    public ShapePath Hole(params Vector2[] points) => Add(points, hole: true);

    private ShapePath Add(Vector2[] points, bool hole)
    {
        if (points.Length < 3)
            return this;
        var area = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        if ((area < 0f) != hole)
            Array.Reverse(points);
        contours.Add(points);
        return this;
    }

    public ShapePath Polygon(params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++)
            pts[i] = new Vector2(xy[i * 2], xy[i * 2 + 1]);
        return Polygon(pts);
    }

    public ShapePath Rect(float x0, float y0, float x1, float y1, bool reverse = false)
        => Add([new(x0, y0), new(x1, y0), new(x1, y1), new(x0, y1)], reverse);

    public ShapePath Circle(Vector2 c, float r, bool reverse = false) => Arc(c, r, 0f, 360f, reverse);

    public ShapePath Ring(Vector2 c, float inner, float outer) => Circle(c, outer).Circle(c, inner, true);

    public ShapePath RoundedRect(float x0, float y0, float x1, float y1, float r, bool reverse = false)
    {
        r = MathF.Min(r, MathF.Min(x1 - x0, y1 - y0) * 0.5f);
        var pts = new List<Vector2>();
        Corner(pts, new(x1 - r, y0 + r), r, -90f);
        Corner(pts, new(x1 - r, y1 - r), r, 0f);
        Corner(pts, new(x0 + r, y1 - r), r, 90f);
        Corner(pts, new(x0 + r, y0 + r), r, 180f);
        return Add(pts.ToArray(), reverse);
    }

    /// <summary>A band between two radii from angle <paramref name="a0"/> to <paramref name="a1"/> degrees (0 = +x, 90 = down).</summary>
    public ShapePath ArcBand(Vector2 c, float inner, float outer, float a0, float a1)
    {
        var n = Segments(outer, a1 - a0);
        var pts = new Vector2[(n + 1) * 2];
        for (var i = 0; i <= n; i++)
        {
            var a = (a0 + (a1 - a0) * i / n) * Mathf.Deg2Rad;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            pts[i] = c + d * outer;
            pts[pts.Length - 1 - i] = c + d * inner;
        }
        return Polygon(pts);
    }

    /// <summary>A thick line with round ends.</summary>
    public ShapePath Line(Vector2 a, Vector2 b, float width)
    {
        var d = b - a;
        var len = d.Length();
        if (len < 1e-5f)
            return Circle(a, width * 0.5f);
        var angle = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
        var r = width * 0.5f;
        var pts = new List<Vector2>();
        AddArc(pts, b, r, angle - 90f, angle + 90f);
        AddArc(pts, a, r, angle + 90f, angle + 270f);
        return Polygon(pts.ToArray());
    }

    /// <summary>A thick polyline: one round-ended line per segment (joins come out round).</summary>
    public ShapePath Polyline(float width, params Vector2[] points)
    {
        for (var i = 0; i + 1 < points.Length; i++)
            Line(points[i], points[i + 1], width);
        return this;
    }

    /// <summary>A star with <paramref name="points"/> tips, the first pointing up.</summary>
    public ShapePath Star(Vector2 c, float outer, float inner, int points = 5)
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = (-90f + 180f / points * i) * Mathf.Deg2Rad;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(pts);
    }

    private ShapePath Arc(Vector2 c, float r, float a0, float a1, bool reverse)
    {
        var pts = new List<Vector2>();
        AddArc(pts, c, r, a0, a1, closed: true);
        return Add(pts.ToArray(), reverse);
    }

    private static void Corner(List<Vector2> pts, Vector2 c, float r, float start) => AddArc(pts, c, r, start, start + 90f);

    private static void AddArc(List<Vector2> pts, Vector2 c, float r, float a0, float a1, bool closed = false)
    {
        var n = Segments(r, a1 - a0);
        var last = closed ? n - 1 : n;
        for (var i = 0; i <= last; i++)
        {
            var a = (a0 + (a1 - a0) * i / n) * Mathf.Deg2Rad;
            pts.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
    }

    private static int Segments(float r, float degrees) => Math.Max(4, (int)MathF.Ceiling(MathF.Abs(degrees) / 360f * MathF.Max(24f, r * 3f)));
}
