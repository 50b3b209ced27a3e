using Dravimo.Engine;
using Dravimo.Engine.UI;
using Raylib_cs;
using EngineFont = Dravimo.Engine.UI.Font;
using EngineFontStyle = Dravimo.Engine.UI.FontStyle;

namespace Dravimo.Desktop.Ui;

/// <summary>
/// The UI's fonts: a regular and a bold TrueType font found on the system, loaded at 64 px with Latin-1 and common
/// punctuation; Raylib's built-in font where none can be loaded. A missing, unreadable or broken file never
/// crashes: it is reported and the next candidate is tried; a font that loads as Raylib's default counts as missing.
/// Measures text for the engine's layout. Needs an open window; main thread only.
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
    {
        (regular, regularLoaded, RegularPath) = LoadFirst(FontFiles.Candidates(EngineFontStyle.Normal), log);
        (bold, boldLoaded, BoldPath) = LoadFirst(FontFiles.Candidates(EngineFontStyle.Bold), log);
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

    private static (Raylib_cs.Font font, bool loaded, string? path) LoadFirst(List<string> candidates, Logger? log)
    {
        foreach (var path in candidates)
        {
            if (TryLoad(path, log, out var font))
                return (font, true, path);
        }
        return (Raylib.GetFontDefault(), false, null);
    }

    /// <summary>Loads one font file; false (with a warning) when it is missing, broken or comes back as the built-in font.</summary>
    public static bool TryLoad(string path, Logger? log, out Raylib_cs.Font font)
    {
        font = Raylib.GetFontDefault();
        if (!FontFiles.LooksLikeFont(path, out var problem))
        {
            log?.Warning($"Font '{path}' cannot be used: {problem}.");
            return false;
        }
        var codepoints = Codepoints();
        var loaded = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        var fallback = Raylib.GetFontDefault();
        if (!Raylib.IsFontValid(loaded) || loaded.Texture.Id == fallback.Texture.Id || loaded.GlyphCount == 0)
        {
            log?.Warning($"Font '{path}' did not load; trying the next one.");
            return false;
        }
        Rendering.MipmapChain.Replace(ref loaded.Texture);
        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Trilinear);
        font = loaded;
        return true;
    }

    private static int[] Codepoints()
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
