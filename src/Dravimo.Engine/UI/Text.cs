using System.Numerics;

namespace Dravimo.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break before words that would pass the right edge.</summary>
    Wrap,

    /// <summary>Lines run past the edge.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines below the rectangle are not drawn (the first line always is).</summary>
    Truncate,

    Overflow,
}

/// <summary>
/// A text label: font size in canvas units, colour, alignment, wrapping. It draws at the font size times the host's
/// text scale (<see cref="UiSystem.TextScale"/>); a scale above 1 grows it only while its lines still fit its
/// rectangle (in height, and in width when it does not wrap), never below its own font size. Layout is redone only
/// when something it depends on changes.
/// </summary>
public sealed class Text : Graphic
{
    [SerializeField] private string textValue = "";

    public Font? font;

    /// <summary>Size in canvas units (pixels at the reference resolution).</summary>
    public int fontSize = 14;

    public FontStyle fontStyle = FontStyle.Normal;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;

    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;

    /// <summary>Multiplies the font's line height.</summary>
    public float lineSpacing = 1f;

    /// <summary>Set by a <see cref="ScaleWithText"/> panel above it: the panel grows it, so it keeps its own size inside.</summary>
    internal bool scaledWithPanel;

    private readonly List<TextLine> lines = [];
    private string layoutText = "";
    private float layoutWidth = float.NaN;
    private int layoutSize;
    private float layoutScale = 1f;
    private int drawnSize;
    private float layoutHeight = float.NaN;
    private VerticalWrapMode layoutVertical;
    private float layoutSpacing = 1f;
    private FontStyle layoutStyle;
    private HorizontalWrapMode layoutWrap;
    private Font? layoutFont;
    private ITextMeasurer? layoutMeasurer;

    public Text() => raycastTarget = false;

    /// <summary>The string shown (null reads as "").</summary>
    public string text { get => textValue; set => textValue = value ?? ""; }

    /// <summary>The lines of the last layout (after <see cref="UpdateLayout"/> or a draw).</summary>
    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>Width of the widest unwrapped line, canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            var m = Measurer();
            var size = ScaledSize(TextScale);
            var widest = 0f;
            var start = 0;
            while (start <= textValue.Length)
            {
                var nl = textValue.IndexOf('\n', start);
                var end = nl < 0 ? textValue.Length : nl;
                widest = MathF.Max(widest, m.MeasureWidth(textValue.AsSpan(start, end - start), size, fontStyle, font));
                if (nl < 0)
                    break;
                start = nl + 1;
            }
            return widest;
        }
    }

    /// <summary>Height of all lines as laid out in the current rectangle, canvas units.</summary>
    public float preferredHeight
    {
        get
        {
            UpdateLayout();
            return lines.Count * LineHeight(Measurer());
        }
    }

    /// <summary>The size the text is drawn at after the host's text scale and fitting (after <see cref="UpdateLayout"/> or a draw).</summary>
    public int drawnFontSize => drawnSize;

    /// <summary>Lays the text out for the current rectangle with the host's measurer.</summary>
    public void UpdateLayout() => Layout(Measurer());

    private ITextMeasurer Measurer() => gameObject.host.UiSystem.TextMeasurer;

    private float LineHeight(ITextMeasurer m) => LineHeight(m, drawnSize);

    private float LineHeight(ITextMeasurer m, int size) => m.LineHeight(size, fontStyle, font) * lineSpacing;

    private float TextScale => scaledWithPanel ? 1f : gameObject.host.UiSystem.TextScale;

    private int ScaledSize(float scale) => scale == 1f ? fontSize : Math.Max(1, (int)MathF.Round(fontSize * scale));

    private void Layout(ITextMeasurer m)
    {
        var r = rectTransform.rect;
        var scale = TextScale;
        if (ReferenceEquals(layoutText, textValue) && layoutWidth == r.width && layoutHeight == r.height && layoutSize == fontSize
            && layoutScale == scale && layoutStyle == fontStyle && layoutWrap == horizontalOverflow && layoutVertical == verticalOverflow
            && layoutSpacing == lineSpacing && layoutFont == font && layoutMeasurer == m)
            return;
        var wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        var size = ScaledSize(scale);
        TextLayout.Break(textValue, r.width, wrap, size, fontStyle, font, m, lines);
        // Grown text steps back towards its own size until its lines fit the rectangle again.
        while (size > fontSize && !Fits(m, size, r, wrap))
        {
            size--;
            TextLayout.Break(textValue, r.width, wrap, size, fontStyle, font, m, lines);
        }
        drawnSize = size;
        layoutText = textValue;
        layoutWidth = r.width;
        layoutHeight = r.height;
        layoutSize = fontSize;
        layoutScale = scale;
        layoutStyle = fontStyle;
        layoutWrap = horizontalOverflow;
        layoutVertical = verticalOverflow;
        layoutSpacing = lineSpacing;
        layoutFont = font;
        layoutMeasurer = m;
    }

    private bool Fits(ITextMeasurer m, int size, Rect r, bool wrap)
    {
        if (lines.Count > 1 && verticalOverflow == VerticalWrapMode.Truncate && lines.Count * LineHeight(m, size) > r.height + 0.01f)
            return false;
        if (lines.Count == 1 && LineHeight(m, size) > MathF.Max(r.height, LineHeight(m, fontSize)) + 0.01f)
            return false;
        if (!wrap && r.width > 0f)
        {
            foreach (var line in lines)
            {
                if (line.Width > r.width + 0.01f)
                    return false;
            }
        }
        // A wrapped word that had to be split by characters does not fit either.
        return !wrap || lines.Count <= 1 || SplitsNoWord();
    }

    private bool SplitsNoWord()
    {
        for (var i = 0; i + 1 < lines.Count; i++)
        {
            var end = lines[i].Start + lines[i].Length;
            if (end < textValue.Length && textValue[end] is not (' ' or '\n' or '\r') && lines[i + 1].Start == end)
                return false;
        }
        return true;
    }

    internal override void Populate(UiDrawList list, in UiDrawContext ctx)
    {
        if (textValue.Length == 0 || fontSize <= 0)
            return;
        var col = DrawColor(ctx.GroupAlpha);
        if (col.a <= 0f)
            return;
        Layout(ctx.Measurer);
        var shadow = gameObject.GetComponent<Shadow>();
        if (shadow is { enabled: true })
        {
            var sc = shadow.effectColor;
            sc.a *= col.a;
            Emit(list, ctx, sc, shadow.effectDistance);
        }
        Emit(list, ctx, col, Vector2.Zero);
    }

    private void Emit(UiDrawList list, in UiDrawContext ctx, Color col, Vector2 offset)
    {
        var r = rectTransform.rect;
        var lineHeight = LineHeight(ctx.Measurer);
        var count = lines.Count;
        if (verticalOverflow == VerticalWrapMode.Truncate && lineHeight > 0)
            count = Math.Clamp((int)MathF.Floor((r.height + 0.01f) / lineHeight), 1, lines.Count);
        var block = count * lineHeight;
        var col3 = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => r.yMax,
            1 => r.center.Y + block * 0.5f,
            _ => r.yMin + block,
        };
        var m = transform.localToWorldMatrix;
        var xAxis = Vector3.TransformNormal(Vector3.UnitX, m);
        var pixelScale = new Vector2(xAxis.X, xAxis.Y).Length();
        var rotation = -MathF.Atan2(xAxis.Y, xAxis.X) * Mathf.Rad2Deg;
        for (var i = 0; i < count; i++)
        {
            var line = lines[i];
            if (line.Length == 0)
                continue;
            var x = col3 switch
            {
                0 => r.xMin,
                1 => r.center.X - line.Width * 0.5f,
                _ => r.xMax - line.Width,
            };
            var y = top - i * lineHeight;
            var p = ctx.ToScreen(m, x + offset.X, y + offset.Y);
            list.Text(textValue, line.Start, line.Length, p, drawnSize * pixelScale, rotation, col, fontStyle, font);
        }
    }
}

/// <summary>Draws its text a second time, offset and in another colour, under the text (for labels over busy scenes).</summary>
public sealed class Shadow : Behaviour
{
    public Color effectColor = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset in canvas units (y up, so (2, -2) falls down and right).</summary>
    public Vector2 effectDistance = new(2f, -2f);
}
