using System.Numerics;

namespace Dravimo.Engine.UI;

/// <summary>How an <see cref="Image"/> fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners keep their size, edges and middle stretch.</summary>
    Sliced,

    /// <summary>Only <see cref="Image.fillAmount"/> of the sprite is shown (bars, timers).</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Where a fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1, Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>A sprite (or a plain colour when it has none) drawn over its rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;

    public ImageType type = ImageType.Simple;

    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>See <see cref="FillOrigin"/>.</summary>
    public int fillOrigin;

    [SerializeField] private float fillAmountValue = 1f;

    /// <summary>Radial fills run clockwise on screen when true.</summary>
    public bool fillClockwise = true;

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool preserveAspect;

    /// <summary>Scales the nine-slice border (2 draws the corners twice as large).</summary>
    public float pixelsPerUnitMultiplier = 1f;

    /// <summary>0..1 share shown by a filled image.</summary>
    public float fillAmount { get => fillAmountValue; set => fillAmountValue = Mathf.Clamp01(float.IsFinite(value) ? value : 0f); }

    /// <summary>Sizes the rectangle to the sprite's natural size.</summary>
    public void SetNativeSize()
    {
        if (sprite is not null)
            rectTransform.sizeDelta = sprite.size;
    }

    internal override void Populate(UiDrawList list, in UiDrawContext ctx)
    {
        var col = DrawColor(ctx.GroupAlpha);
        if (col.a <= 0f)
            return;
        var r = rectTransform.rect;
        if (preserveAspect && sprite is not null && type != ImageType.Sliced)
            r = FitAspect(r, sprite.size);
        var m = transform.localToWorldMatrix;
        switch (type)
        {
            case ImageType.Sliced when sprite is not null && sprite.border != Vector4.Zero:
                Sliced(list, ctx, m, r, col, sprite, pixelsPerUnitMultiplier);
                break;
            case ImageType.Filled when fillMethod == FillMethod.Radial360:
                Radial(list, ctx, m, r, col);
                break;
            case ImageType.Filled:
                Linear(list, ctx, m, r, col);
                break;
            default:
                Area(list, ctx, m, sprite, col, r.xMin, r.yMin, r.xMax, r.yMax, 0, 0, 1, 1);
                break;
        }
    }

    private static Rect FitAspect(Rect r, Vector2 natural)
    {
        if (natural.X <= 0 || natural.Y <= 0 || r.width <= 0 || r.height <= 0)
            return r;
        var aspect = natural.X / natural.Y;
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new Rect(r.center.X - w * 0.5f, r.y, w, r.height);
        }
        var h = r.width / aspect;
        return new Rect(r.x, r.center.Y - h * 0.5f, r.width, h);
    }

    /// <summary>A local rectangle (y up) with texture coordinates u0..u1 and v0..v1 (v up, 0 at the bottom).</summary>
    private static void Area(UiDrawList list, in UiDrawContext ctx, in Matrix4x4 m, Sprite? sprite, Color col, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        if (x1 <= x0 || y1 <= y0)
            return;
        list.Quad(sprite, col,
            ctx.ToScreen(m, x0, y1), ctx.ToScreen(m, x1, y1), ctx.ToScreen(m, x1, y0), ctx.ToScreen(m, x0, y0),
            new(u0, 1 - v1), new(u1, 1 - v1), new(u1, 1 - v0), new(u0, 1 - v0));
    }

    private void Linear(UiDrawList list, in UiDrawContext ctx, in Matrix4x4 m, Rect r, Color col)
    {
        var f = fillAmountValue;
        if (f <= 0f)
            return;
        if (fillMethod == FillMethod.Horizontal)
        {
            if (fillOrigin == FillOrigin.Right)
                Area(list, ctx, m, sprite, col, r.xMax - r.width * f, r.yMin, r.xMax, r.yMax, 1 - f, 0, 1, 1);
            else
                Area(list, ctx, m, sprite, col, r.xMin, r.yMin, r.xMin + r.width * f, r.yMax, 0, 0, f, 1);
        }
        else if (fillOrigin == FillOrigin.Top)
        {
            Area(list, ctx, m, sprite, col, r.xMin, r.yMax - r.height * f, r.xMax, r.yMax, 0, 1 - f, 1, 1);
        }
        else
        {
            Area(list, ctx, m, sprite, col, r.xMin, r.yMin, r.xMax, r.yMin + r.height * f, 0, 0, 1, f);
        }
    }

    /// <summary>Nine-slices <paramref name="s"/> over the local rectangle <paramref name="r"/> of the space <paramref name="m"/> maps to the world.</summary>
    internal static void Sliced(UiDrawList list, in UiDrawContext ctx, in Matrix4x4 m, Rect r, Color col, Sprite s, float pixelsPerUnitMultiplier)
    {
        var tw = s.texture.Width;
        var th = s.texture.Height;
        var unit = 1f / (s.pixelsPerUnit * (pixelsPerUnitMultiplier > 0 ? pixelsPerUnitMultiplier : 1f));
        var bl = s.border.X * unit;
        var bb = s.border.Y * unit;
        var br = s.border.Z * unit;
        var bt = s.border.W * unit;
        // Shrink the corners evenly when the rectangle is smaller than the border.
        var kx = bl + br > r.width && bl + br > 0 ? r.width / (bl + br) : 1f;
        var ky = bb + bt > r.height && bb + bt > 0 ? r.height / (bb + bt) : 1f;
        var k = MathF.Min(kx, ky);
        bl *= k; br *= k; bb *= k; bt *= k;
        Span<float> xs = [r.xMin, r.xMin + bl, r.xMax - br, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + bb, r.yMax - bt, r.yMax];
        Span<float> us = [0, s.border.X / tw, 1 - s.border.Z / tw, 1];
        Span<float> vs = [0, s.border.Y / th, 1 - s.border.W / th, 1];
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
                Area(list, ctx, m, s, col, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1]);
        }
    }

    private void Radial(UiDrawList list, in UiDrawContext ctx, in Matrix4x4 m, Rect r, Color col)
    {
        var f = fillAmountValue;
        if (f <= 0f || r.width <= 0 || r.height <= 0)
            return;
        // Angles are measured on screen from the origin side, clockwise when fillClockwise (y up: clockwise is negative).
        var start = (fillOrigin & 3) switch { FillOrigin.RadialRight => 0f, FillOrigin.RadialTop => 90f, FillOrigin.RadialLeft => 180f, _ => 270f };
        var sweep = 360f * f * (fillClockwise ? -1f : 1f);
        var c = r.center;
        var first = list.BeginTriangles(sprite);
        const int steps = 48;
        var n = Math.Max(1, (int)MathF.Ceiling(steps * f));
        var prev = Boundary(r, c, start);
        for (var i = 1; i <= n; i++)
        {
            var p = Boundary(r, c, start + sweep * i / n);
            Tri(list, ctx, m, r, col, c, prev, p);
            prev = p;
        }
        list.EndTriangles(sprite, first);
    }

    private void Tri(UiDrawList list, in UiDrawContext ctx, in Matrix4x4 m, Rect r, Color col, Vector2 a, Vector2 b, Vector2 c)
    {
        list.Vertex(ctx.ToScreen(m, a.X, a.Y), Uv(r, a), col);
        list.Vertex(ctx.ToScreen(m, b.X, b.Y), Uv(r, b), col);
        list.Vertex(ctx.ToScreen(m, c.X, c.Y), Uv(r, c), col);
    }

    private static Vector2 Uv(Rect r, Vector2 p) => new((p.X - r.xMin) / r.width, 1f - (p.Y - r.yMin) / r.height);

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> meets the rectangle's edge.</summary>
    private static Vector2 Boundary(Rect r, Vector2 c, float degrees)
    {
        var a = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var hx = r.width * 0.5f;
        var hy = r.height * 0.5f;
        var tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? hy / MathF.Abs(d.Y) : float.MaxValue;
        return c + d * MathF.Min(tx, ty);
    }
}
