using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Raylib_cs;

namespace Dravimo.Desktop.Ui;

/// <summary>
/// Draws the engine's UI with Raylib after the 3D pass: call <see cref="Draw(EngineHost)"/> between BeginDrawing and EndDrawing,
/// outside any 3D mode. Sprites become textures on first use (with mipmaps, so icons scale down smoothly); text is
/// drawn with <see cref="RaylibFonts"/>, which also becomes the host's text measurer. Needs an open window; main
/// thread only. Allocates nothing per frame once every sprite has been seen.
/// </summary>
public sealed unsafe class RaylibUiRenderer : IDisposable, Rendering.IScreenOverlay
{
    private readonly Dictionary<Sprite, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    private int[] codepoints = new int[256];

    // The interface goes down through a batch of its own with small buffers. A threaded GL driver sends a buffer
    // upload larger than its command size straight to the driver, after waiting for everything queued before it:
    // Raylib's own batch, flushed with a whole interface of text in it, made the game wait there for the driver to
    // finish the frame's 3D drawing. Uploads of at most BatchQuads quads stay queued like any other call.
    private const int BatchQuads = 128;
    private RenderBatch* batch;

    public RaylibUiRenderer(Logger? log = null) => Fonts = new RaylibFonts(log);

    /// <summary>A UI renderer whose fonts were found and laid out beforehand (see <see cref="RaylibFonts.Prepare"/>).</summary>
    public RaylibUiRenderer(Logger? log, PreparedFonts fonts) => Fonts = new RaylibFonts(log, fonts);

    public RaylibFonts Fonts { get; }

    /// <summary>The screen-overlay form of <see cref="Draw(EngineHost)"/> (the window size comes from the host's window).</summary>
    public void Draw(EngineHost host, int width, int height)
    {
        _ = width;
        _ = height;
        Draw(host);
    }

    /// <summary>Draws the UI of <paramref name="host"/>'s current frame over whatever is on screen.</summary>
    public void Draw(EngineHost host)
    {
        var ui = host.UiSystem;
        if (ui.TextMeasurer != Fonts)
            ui.TextMeasurer = Fonts;
        var list = ui.BuildDrawList();
        if (list.Commands.Count == 0)
            return;
        if (batch is null)
        {
            batch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)sizeof(RenderBatch));
            *batch = Rlgl.LoadRenderBatch(2, BatchQuads);
        }
        Rlgl.SetRenderBatchActive(batch);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        var vertices = list.Vertices;
        var commands = list.Commands;
        for (var c = 0; c < commands.Count; c++)
        {
            var cmd = commands[c];
            if (cmd.Kind == UiDrawKind.Triangles)
                DrawTriangles(cmd, vertices);
            else
                DrawText(cmd);
        }
        // Back to Raylib's own batch, drawing what is left in this one.
        Rlgl.SetRenderBatchActive(null);
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawTriangles(in UiDrawCommand cmd, IReadOnlyList<UiVertex> vertices)
    {
        var texture = cmd.Sprite is null ? Rlgl.GetTextureIdDefault() : Texture(cmd.Sprite).Id;
        var end = cmd.FirstVertex + cmd.VertexCount;
        // rlgl keeps the texture only for quads (starting a triangle batch resets it), so each triangle goes
        // down as a quad whose last corner repeats.
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = cmd.FirstVertex; i < end; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Corner(vertices[i]);
            Corner(vertices[i + 1]);
            Corner(vertices[i + 2]);
            Corner(vertices[i + 2]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(in UiVertex v)
    {
        var col = v.Color;
        Rlgl.Color4ub(B(col.r), B(col.g), B(col.b), B(col.a));
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    private void DrawText(in UiDrawCommand cmd)
    {
        var text = cmd.Text;
        if (text is null || cmd.TextLength == 0)
            return;
        if (codepoints.Length < cmd.TextLength)
            codepoints = new int[Math.Max(cmd.TextLength, codepoints.Length * 2)];
        var n = 0;
        var end = cmd.TextStart + cmd.TextLength;
        for (var i = cmd.TextStart; i < end; i++)
        {
            var ch = text[i];
            codepoints[n++] = char.IsHighSurrogate(ch) && i + 1 < end ? char.ConvertToUtf32(ch, text[++i]) : ch;
        }
        var font = Fonts.For(cmd.FontStyle, cmd.Font);
        var size = cmd.FontSize;
        var col = cmd.Color;
        var tint = new Raylib_cs.Color(B(col.r), B(col.g), B(col.b), B(col.a));
        // The layout's line box is 1.2 sizes tall; the glyph box is one size: centre it.
        var y = size * 0.1f;
        fixed (int* cps = codepoints)
        {
            if (cmd.Rotation == 0f)
            {
                Raylib.DrawTextCodepoints(font, cps, n, cmd.Position + new Vector2(0, y), size, Fonts.Spacing(font, size), tint);
            }
            else
            {
                Rlgl.PushMatrix();
                Rlgl.Translatef(cmd.Position.X, cmd.Position.Y, 0f);
                Rlgl.Rotatef(cmd.Rotation, 0f, 0f, 1f);
                Raylib.DrawTextCodepoints(font, cps, n, new Vector2(0, y), size, Fonts.Spacing(font, size), tint);
                Rlgl.PopMatrix();
            }
        }
    }

    private Texture2D Texture(Sprite sprite)
    {
        if (textures.TryGetValue(sprite, out var tex))
            return tex;
        var img = sprite.texture;
        tex = Rendering.MipmapChain.Upload(img.Pixels, img.Width, img.Height, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        textures[sprite] = tex;
        return tex;
    }

    private static byte B(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        foreach (var t in textures.Values)
            Raylib.UnloadTexture(t);
        textures.Clear();
        Fonts.Dispose();
        if (batch is not null)
        {
            Rlgl.UnloadRenderBatch(*batch);
            System.Runtime.InteropServices.NativeMemory.Free(batch);
            batch = null;
        }
    }
}
