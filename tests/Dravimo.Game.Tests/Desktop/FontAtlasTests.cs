/*
 * Builds font atlases from real files without opening a window. A system font must give one glyph
 * per requested code point and a full mipmap chain, and unusable files must give null with a
 * reason.
 */
using Dravimo.Desktop.Rendering;
using Dravimo.Desktop.Ui;
using Dravimo.Engine.UI;

namespace Dravimo.Game.Tests.Desktop;

public sealed class FontAtlasTests
{
    /// <summary>
    /// The range covers the printable ASCII characters 32 to 126; with the two extra ones that
    /// makes 97 code points.
    /// </summary>
    private static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), 'é', '€'];

    [Fact]
    public void ASystemFontIsLaidOutWithoutAWindowWithAGlyphPerCodePointAndTheWholeMipmapChain()
    {
        var path = FontFiles.Candidates(FontStyle.Normal).FirstOrDefault();
        Assert.True(path is not null, "this machine has no TrueType font for the UI (the game would use the built-in one)");
        using var atlas = FontAtlas.TryBuild(path, 64, Codepoints, out var problem);
        Assert.True(atlas is not null, problem);
        Assert.Equal(path, atlas.Path);
        Assert.Equal(Codepoints.Length, atlas.GlyphCount);
        var (w, h) = atlas.Size;
        Assert.True(w >= 64 && h >= 64, $"atlas {w}×{h}");
        // The chain's length depends on the picture's size alone, so blank pixels at two bytes
        // each give the expected count.
        Assert.Equal(MipmapChain.Build(new byte[w * h * 2], w, h, 2).Length, atlas.ChainBytes);
    }

    [Theory]
    [InlineData("missing.ttf", null)]
    [InlineData("text.ttf", "not a font at all, just some words in a file")]
    [InlineData("cut.ttf", "\0\u0001\0\0\0\u0009")]
    public void AFileThatIsNoUsableFontIsRefusedWithItsReason(string name, string? content)
    {
        var dir = Directory.CreateTempSubdirectory("dravimo-font-");
        try
        {
            var path = Path.Combine(dir.FullName, name);
            // Null content leaves the file unwritten, which makes the missing-file case.
            if (content is not null)
                File.WriteAllText(path, content);
            Assert.Null(FontAtlas.TryBuild(path, 64, Codepoints, out var problem));
            Assert.False(string.IsNullOrWhiteSpace(problem));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
