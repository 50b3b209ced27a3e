using System.Numerics;

namespace Dravimo.Engine.UI;

/// <summary>
/// A line through up to <see cref="MaxPoints"/> points placed inside the element's rectangle: (0, 0) is its
/// bottom-left corner and (1, 1) its top-right. Drawn as a band <see cref="lineWidth"/> wide, solid or dashed
/// (<see cref="dash"/> drawn, <see cref="gap"/> left out, both in the canvas's pixels). The points live in a
/// buffer made with the graph, so setting and drawing them allocates nothing.
/// </summary>
public sealed class LineGraph : Graphic
{
    /// <summary>Most points a graph holds.</summary>
    public const int MaxPoints = 1024;

    public float lineWidth = 2f;

    /// <summary>Length of each drawn stretch of a dashed line; 0 draws it solid.</summary>
    public float dash;

    /// <summary>Length of each gap of a dashed line.</summary>
    public float gap;

    private readonly Vector2[] points = new Vector2[MaxPoints];

    public LineGraph() => raycastTarget = false;

    /// <summary>How many points the line goes through.</summary>
    public int Count { get; private set; }

    /// <summary>Point <paramref name="index"/> as it was set (clamped into the rectangle).</summary>
    public Vector2 this[int index] => (uint)index < (uint)Count ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Drops every point.</summary>
    public void Clear() => Count = 0;

    /// <summary>Adds a point; beyond <see cref="MaxPoints"/> it is ignored. Coordinates are clamped to 0..1, and a non-finite one reads 0.</summary>
    public void Add(float x, float y)
    {
        if (Count >= MaxPoints)
            return;
        points[Count++] = new Vector2(Unit(x), Unit(y));
    }

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    internal override void Populate(UiDrawList list, in UiDrawContext ctx)
    {
        var col = DrawColor(ctx.GroupAlpha);
        if (col.a <= 0f || Count < 2 || lineWidth <= 0f)
            return;
        var r = rectTransform.rect;
        var m = transform.localToWorldMatrix;
        var half = lineWidth * 0.5f;
        var dashed = dash > 0f && gap > 0f;
        var period = dash + gap;
        var phase = 0f;
        var first = list.BeginTriangles(null);
        var a = Local(r, points[0]);
        for (var i = 1; i < Count; i++)
        {
            var b = Local(r, points[i]);
            var length = Vector2.Distance(a, b);
            if (length > 1e-4f)
            {
                var along = (b - a) / length;
                if (!dashed)
                    Band(list, ctx, m, a, b, along, half, col);
                else
                {
                    // Walk the segment through the dash pattern, carrying the phase over to the next segment.
                    var at = 0f;
                    while (at < length)
                    {
                        var inPeriod = phase % period;
                        var drawing = inPeriod < dash;
                        var step = MathF.Min(length - at, drawing ? dash - inPeriod : period - inPeriod);
                        if (drawing)
                            Band(list, ctx, m, a + along * at, a + along * (at + step), along, half, col);
                        at += step;
                        phase += step;
                    }
                }
            }
            a = b;
        }
        list.EndTriangles(null, first);
    }

    private static Vector2 Local(Rect r, Vector2 unit) => new(r.xMin + unit.X * r.width, r.yMin + unit.Y * r.height);

    /// <summary>A band from <paramref name="a"/> to <paramref name="b"/>, corners in the same turn as an image's quad.</summary>
    private static void Band(UiDrawList list, in UiDrawContext ctx, in Matrix4x4 m, Vector2 a, Vector2 b, Vector2 along, float half, Color col)
    {
        // A little past each end, so the bands of a bent line meet without a notch.
        var ext = along * (half * 0.5f);
        a -= ext;
        b += ext;
        var n = new Vector2(-along.Y, along.X) * half;
        var p0 = ctx.ToScreen(m, a.X + n.X, a.Y + n.Y);
        var p1 = ctx.ToScreen(m, b.X + n.X, b.Y + n.Y);
        var p2 = ctx.ToScreen(m, b.X - n.X, b.Y - n.Y);
        var p3 = ctx.ToScreen(m, a.X - n.X, a.Y - n.Y);
        var uv = Vector2.Zero;
        list.Vertex(p0, uv, col);
        list.Vertex(p1, uv, col);
        list.Vertex(p2, uv, col);
        list.Vertex(p0, uv, col);
        list.Vertex(p2, uv, col);
        list.Vertex(p3, uv, col);
    }
}
