namespace Dravimo.Engine.UI;

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldItalic,
}

/// <summary>
/// A typeface by name, optionally with a TrueType file the backend should load. Texts without a font use the
/// backend's default (a system TrueType font, else the built-in one).
/// </summary>
public sealed class Font(string name, string? path = null)
{
    public string name { get; } = name;

    /// <summary>A .ttf/.otf file to load, or null to let the backend choose by name.</summary>
    public string? path { get; } = path;

    public override string ToString() => path is null ? name : $"{name} ({path})";
}

/// <summary>Measures text for layout. The desktop backend measures with its loaded fonts; headless hosts use <see cref="FixedAdvanceTextMeasurer"/>.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of <paramref name="text"/> at <paramref name="fontSize"/> units, in the same units.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style, Font? font);

    /// <summary>Distance between baselines of single-spaced lines at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize, FontStyle style, Font? font);
}

/// <summary>Every character advances 0.5 × the font size; lines are 1.2 × the size apart. Stands in for real fonts headless.</summary>
public sealed class FixedAdvanceTextMeasurer : ITextMeasurer
{
    public const float Advance = 0.5f;
    public const float Line = 1.2f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style, Font? font) => text.Length * fontSize * Advance;

    public float LineHeight(float fontSize, FontStyle style, Font? font) => fontSize * Line;
}
