using System.Numerics;

namespace Dravimo.Engine.UI;

/// <summary>One corner of a UI triangle: backend screen pixels (y down), texture coordinates (v = 0 at the top row) and colour.</summary>
public readonly record struct UiVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>What a <see cref="UiDrawCommand"/> draws.</summary>
public enum UiDrawKind
{
    /// <summary>Triangles from <see cref="UiDrawList.Vertices"/>, textured with the sprite (or plain colour without one).</summary>
    Triangles,

    /// <summary>One line of text.</summary>
    Text,
}

/// <summary>
/// One draw of the frame's UI, in order (later draws cover earlier ones). Text commands point into the element's
/// string, so a frame's list allocates nothing once warm.
/// </summary>
public readonly record struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }

    /// <summary>Texture of a triangles command; null draws plain colour.</summary>
    public Sprite? Sprite { get; init; }

    public int FirstVertex { get; init; }

    public int VertexCount { get; init; }

    /// <summary>The element's text; draw <see cref="TextStart"/> .. + <see cref="TextLength"/>.</summary>
    public string? Text { get; init; }

    public int TextStart { get; init; }

    public int TextLength { get; init; }

    /// <summary>Top-left corner of the text line, backend screen pixels (y down).</summary>
    public Vector2 Position { get; init; }

    /// <summary>Font size in pixels.</summary>
    public float FontSize { get; init; }

    /// <summary>Clockwise rotation in degrees about <see cref="Position"/>.</summary>
    public float Rotation { get; init; }

    public Color Color { get; init; }

    public FontStyle FontStyle { get; init; }

    public Font? Font { get; init; }
}

/// <summary>The UI of one frame as triangles and text lines, built by <see cref="UiSystem.BuildDrawList"/>. Reused frame to frame.</summary>
public sealed class UiDrawList
{
    private readonly List<UiVertex> vertices = new(4096);
    private readonly List<UiDrawCommand> commands = new(256);

    public IReadOnlyList<UiVertex> Vertices => vertices;

    public IReadOnlyList<UiDrawCommand> Commands => commands;

    /// <summary>Screen size in pixels the list was built for.</summary>
    public int ScreenWidth { get; internal set; }

    public int ScreenHeight { get; internal set; }

    internal void Clear()
    {
        vertices.Clear();
        commands.Clear();
    }

    /// <summary>Adds a quad a-b-c-d (clockwise on screen) with the given texture coordinates.</summary>
    internal void Quad(Sprite? sprite, Color color, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        var first = BeginTriangles(sprite);
        vertices.Add(new UiVertex(a, uvA, color));
        vertices.Add(new UiVertex(b, uvB, color));
        vertices.Add(new UiVertex(c, uvC, color));
        vertices.Add(new UiVertex(a, uvA, color));
        vertices.Add(new UiVertex(c, uvC, color));
        vertices.Add(new UiVertex(d, uvD, color));
        EndTriangles(sprite, first);
    }

    internal int BeginTriangles(Sprite? sprite)
    {
        _ = sprite;
        return vertices.Count;
    }

    internal void Vertex(Vector2 p, Vector2 uv, Color color) => vertices.Add(new UiVertex(p, uv, color));

    /// <summary>Closes a run of triangles, merging it into the previous command when that uses the same texture.</summary>
    internal void EndTriangles(Sprite? sprite, int first)
    {
        var count = vertices.Count - first;
        if (count == 0)
            return;
        if (commands.Count > 0)
        {
            var last = commands[^1];
            if (last.Kind == UiDrawKind.Triangles && last.Sprite == sprite && last.FirstVertex + last.VertexCount == first)
            {
                commands[^1] = last with { VertexCount = last.VertexCount + count };
                return;
            }
        }
        commands.Add(new UiDrawCommand { Kind = UiDrawKind.Triangles, Sprite = sprite, FirstVertex = first, VertexCount = count });
    }

    internal void Text(string text, int start, int length, Vector2 position, float size, float rotation, Color color, FontStyle style, Font? font)
        => commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text, Text = text, TextStart = start, TextLength = length, Position = position,
            FontSize = size, Rotation = rotation, Color = color, FontStyle = style, Font = font,
        });
}
