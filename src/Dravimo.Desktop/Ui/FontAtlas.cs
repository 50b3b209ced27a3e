using Dravimo.Desktop.Rendering;
using Raylib_cs;

namespace Dravimo.Desktop.Ui;

/// <summary>
/// One font file turned into glyphs and their atlas picture with its mipmaps: all CPU work, so it runs on any
/// thread (the window's start-up does it while the loading frame shows). <see cref="Upload"/> then makes the Raylib font
/// on the GL thread; until then, <see cref="Dispose"/> frees what it holds.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Padding around each glyph in the atlas, as Raylib's own loader leaves.</summary>
    private const int GlyphPadding = 4;

    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private readonly int glyphCount;
    private readonly int baseSize;
    private readonly byte[] chain;
    private readonly int width;
    private readonly int height;

    private FontAtlas(GlyphInfo* glyphs, Rectangle* recs, int glyphCount, int baseSize, byte[] chain, int width, int height)
    {
        this.glyphs = glyphs;
        this.recs = recs;
        this.glyphCount = glyphCount;
        this.baseSize = baseSize;
        this.chain = chain;
        this.width = width;
        this.height = height;
    }

    public string Path { get; private init; } = "";

    /// <summary>Glyphs laid out (one per asked-for code point).</summary>
    public int GlyphCount => glyphCount;

    /// <summary>The atlas picture's size in pixels.</summary>
    public (int Width, int Height) Size => (width, height);

    /// <summary>Bytes of the atlas with every mipmap level.</summary>
    public int ChainBytes => chain.Length;

    /// <summary>
    /// Reads and lays out one font file at <paramref name="size"/> pixels; null (with the reason in
    /// <paramref name="problem"/>) when it is missing, not a font, or has no glyphs.
    /// </summary>
    public static FontAtlas? TryBuild(string path, int size, int[] codepoints, out string problem)
    {
        if (!FontFiles.LooksLikeFont(path, out problem))
            return null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            problem = "it has no glyphs that could be drawn";
            return null;
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        try
        {
            if (atlas.Data == null || recs == null || atlas.Width < 1 || atlas.Height < 1)
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                if (recs != null)
                    Raylib.MemFree(recs);
                problem = "its glyphs could not be laid out";
                return null;
            }
            var bytes = Raylib.GetPixelDataSize(atlas.Width, atlas.Height, atlas.Format);
            var chain = MipmapChain.Build(new ReadOnlySpan<byte>(atlas.Data, bytes), atlas.Width, atlas.Height, MipmapChain.Channels(atlas.Format));
            return new FontAtlas(glyphs, recs, codepoints.Length, size, chain, atlas.Width, atlas.Height) { Path = path };
        }
        finally
        {
            Raylib.UnloadImage(atlas);
        }
    }

    /// <summary>The Raylib font, its texture made now (GL thread); the font owns the glyphs from here on.</summary>
    public Raylib_cs.Font Upload()
    {
        if (glyphs == null)
            throw new InvalidOperationException("This font atlas was already uploaded or freed.");
        var font = new Raylib_cs.Font
        {
            BaseSize = baseSize,
            GlyphCount = glyphCount,
            GlyphPadding = GlyphPadding,
            Texture = MipmapChain.UploadChain(chain, width, height, PixelFormat.UncompressedGrayAlpha),
            Recs = recs,
            Glyphs = glyphs,
        };
        glyphs = null;
        recs = null;
        return font;
    }

    public void Dispose()
    {
        if (glyphs != null)
            Raylib.UnloadFontData(glyphs, glyphCount);
        if (recs != null)
            Raylib.MemFree(recs);
        glyphs = null;
        recs = null;
    }
}
