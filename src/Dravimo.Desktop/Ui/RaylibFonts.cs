using Dravimo.Engine;
using Dravimo.Engine.UI;
using Raylib_cs;
using EngineFont = Dravimo.Engine.UI.Font;
using EngineFontStyle = Dravimo.Engine.UI.FontStyle;

namespace Dravimo.Desktop.Ui;

/// <summary>
/// The UI's fonts: a regular and a bold TrueType font found on the system, loaded at 64 px with Latin-1 and common
/// punctuation; Raylib's built-in font where none can be loaded. A missing, unreadable or broken file never
/// crashes: it is reported and the next candidate is tried. Finding and laying out the files (<see cref="Prepare"/>)
/// runs on any thread; making the fonts needs an open window and the main thread, as does measuring text for the
/// engine's layout.
/// </summary>
public sealed unsafe class RaylibFonts : ITextMeasurer, IDisposable
{
    private const int BaseSize = 64;
    private readonly Raylib_cs.Font regular;
    private readonly Raylib_cs.Font bold;
    private readonly bool regularLoaded;
    private readonly bool boldLoaded;
    private readonly Dictionary<string, Raylib_cs.Font> byPath = new(StringComparer.Ordinal);

    public RaylibFonts(Logger? log)
        : this(log, Prepare())
    {
    }

    /// <summary>Makes the fonts from files already found and laid out by <see cref="Prepare"/> (which it takes over).</summary>
    internal RaylibFonts(Logger? log, PreparedFonts prepared)
    {
        foreach (var problem in prepared.Problems)
            log?.Warning(problem);
        (regular, regularLoaded, RegularPath) = Take(prepared.Regular, log);
        (bold, boldLoaded, BoldPath) = Take(prepared.Bold, log);
        if (!regularLoaded)
            log?.Warning("No TrueType font could be loaded; the UI uses Raylib's built-in font.");
        if (!boldLoaded && regularLoaded)
        {
            bold = regular;
            BoldPath = RegularPath;
        }
    }

    /// <summary>The regular font's file, or null when the built-in font is used.</summary>
    public string? RegularPath { get; }

    public string? BoldPath { get; }

    public bool UsesBuiltInFont => !regularLoaded;

    /// <summary>
    /// Finds the regular and bold font files and lays out their glyph atlases: the CPU half of loading, on any thread,
    /// so it can run while the loading frame shows. Files that cannot be used are noted and the next candidate is tried.
    /// </summary>
    public static PreparedFonts Prepare()
    {
        var problems = new List<string>();
        var regular = BuildFirst(FontFiles.Candidates(EngineFontStyle.Normal), problems);
        var bold = BuildFirst(FontFiles.Candidates(EngineFontStyle.Bold), problems);
        return new PreparedFonts(regular, bold, problems);
    }

    private static FontAtlas? BuildFirst(List<string> candidates, List<string> problems)
    {
        foreach (var path in candidates)
        {
            if (FontAtlas.TryBuild(path, BaseSize, Codepoints, out var problem) is { } atlas)
                return atlas;
            problems.Add($"Font '{path}' cannot be used: {problem}.");
        }
        return null;
    }

    private static (Raylib_cs.Font font, bool loaded, string? path) Take(FontAtlas? atlas, Logger? log)
        => atlas is not null && TryUpload(atlas, log, out var font) ? (font, true, atlas.Path) : (Raylib.GetFontDefault(), false, null);

    /// <summary>Loads one font file; false (with a warning) when it is missing, broken or has nothing to draw.</summary>
    public static bool TryLoad(string path, Logger? log, out Raylib_cs.Font font)
    {
        font = Raylib.GetFontDefault();
        if (FontAtlas.TryBuild(path, BaseSize, Codepoints, out var problem) is not { } atlas)
        {
            log?.Warning($"Font '{path}' cannot be used: {problem}.");
            return false;
        }
        return TryUpload(atlas, log, out font);
    }

    private static bool TryUpload(FontAtlas atlas, Logger? log, out Raylib_cs.Font font)
    {
        font = atlas.Upload();
        if (Raylib.IsFontValid(font))
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return true;
        }
        Raylib.UnloadFont(font);
        log?.Warning($"Font '{atlas.Path}' did not load.");
        font = Raylib.GetFontDefault();
        return false;
    }

    private static readonly int[] Codepoints = MakeCodepoints();

    private static int[] MakeCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
            list.Add(c);
        for (var c = 160; c < 256; c++)
            list.Add(c);
        list.AddRange("–—‘’“”•…€♯×→←↑↓★".Select(static ch => (int)ch));
        return list.ToArray();
    }

    /// <summary>The loaded font for a style (and an element's own font file, if it names one that loads).</summary>
    public Raylib_cs.Font For(EngineFontStyle style, EngineFont? font)
    {
        if (font?.path is { } path)
        {
            if (!byPath.TryGetValue(path, out var own))
            {
                own = TryLoad(path, null, out var f) ? f : (style is EngineFontStyle.Bold or EngineFontStyle.BoldItalic ? bold : regular);
                byPath[path] = own;
            }
            return own;
        }
        return style is EngineFontStyle.Bold or EngineFontStyle.BoldItalic ? bold : regular;
    }

    /// <summary>Pixels between letters: TrueType advances include it; the built-in font needs some.</summary>
    public float Spacing(Raylib_cs.Font f, float size) => f.Texture.Id == Raylib.GetFontDefault().Texture.Id ? size / 10f : 0f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, EngineFontStyle style, EngineFont? font)
    {
        var f = For(style, font);
        if (text.Length == 0 || f.BaseSize == 0)
            return 0f;
        var scale = fontSize / f.BaseSize;
        var width = 0f;
        var count = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = (int)text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
                cp = char.ConvertToUtf32(text[i], text[++i]);
            var g = Raylib.GetGlyphIndex(f, cp);
            var adv = f.Glyphs[g].AdvanceX;
            width += (adv != 0 ? adv : f.Recs[g].Width) * scale;
            count++;
        }
        return width + Spacing(f, fontSize) * (count - 1);
    }

    public float LineHeight(float fontSize, EngineFontStyle style, EngineFont? font) => fontSize * 1.2f;

    public void Dispose()
    {
        var def = Raylib.GetFontDefault().Texture.Id;
        var unloaded = new HashSet<uint>();
        foreach (var f in byPath.Values.Append(regular).Append(bold))
        {
            if (f.Texture.Id != def && unloaded.Add(f.Texture.Id))
                Raylib.UnloadFont(f);
        }
        byPath.Clear();
    }
}

/// <summary>The UI's regular and bold fonts found and laid out, not yet made into textures (see <see cref="RaylibFonts.Prepare"/>).</summary>
public sealed class PreparedFonts : IDisposable
{
    internal PreparedFonts(FontAtlas? regular, FontAtlas? bold, List<string> problems)
    {
        Regular = regular;
        Bold = bold;
        Problems = problems;
    }

    internal FontAtlas? Regular { get; }

    internal FontAtlas? Bold { get; }

    /// <summary>One warning line per font file that could not be used.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>Frees the atlases when they were never made into fonts (a start-up that ended early).</summary>
    public void Dispose()
    {
        Regular?.Dispose();
        Bold?.Dispose();
    }
}
