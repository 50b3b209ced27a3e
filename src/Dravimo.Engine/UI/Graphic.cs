using System.Numerics;

namespace Dravimo.Engine.UI;

/// <summary>
/// Base of everything a canvas draws. <see cref="color"/> is the element's own colour; controls tint it on top
/// (hover, pressed, disabled) without touching it, so animations of the colour and control tints combine.
/// </summary>
public abstract class Graphic : Behaviour
{
    [SerializeField] private Color colorValue = Color.white;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool raycastTarget = true;

    internal Color tint = Color.white;

    public Color color { get => colorValue; set => colorValue = value; }

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"'{name}' is drawn by a canvas and needs a RectTransform.");

    /// <summary>The control tint currently applied (white when none).</summary>
    public Color tintColor => tint;

    /// <summary>The root canvas drawing this graphic, or null outside a canvas.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = transform; t is not null; t = t.parent)
            {
                if (t.gameObject.GetComponent<Canvas>() is { enabled: true } c)
                    found = c;
            }
            return found;
        }
    }

    /// <summary>Adds this graphic's triangles or text to the frame's draw list.</summary>
    internal abstract void Populate(UiDrawList list, in UiDrawContext context);

    /// <summary>Whether a screen point (y up) hits this graphic.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => rectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>Colour after tint and group alpha, as drawn.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        var c = colorValue * tint;
        c.a *= groupAlpha;
        return c;
    }
}

/// <summary>Per-graphic state of the draw walk.</summary>
internal readonly struct UiDrawContext(int screenHeight, float groupAlpha, ITextMeasurer measurer)
{
    public readonly int ScreenHeight = screenHeight;
    public readonly float GroupAlpha = groupAlpha;
    public readonly ITextMeasurer Measurer = measurer;

    /// <summary>A point of <paramref name="m"/>'s local space in backend screen pixels (y down).</summary>
    public Vector2 ToScreen(in Matrix4x4 m, float x, float y)
    {
        var w = Vector3.Transform(new Vector3(x, y, 0f), m);
        return new Vector2(w.X, ScreenHeight - w.Y);
    }
}
