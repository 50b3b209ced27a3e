using System.Numerics;

namespace Dravimo.Engine.UI;

/// <summary>
/// RGBA pixels (8 bits per channel, straight alpha) with rows from top to bottom. Immutable once built; a backend
/// uploads it once and may cache the texture by reference.
/// </summary>
public sealed class SpriteImage
{
    public SpriteImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"An image of {width} × {height} needs {width * height * 4} bytes, got {rgba.Length}.");
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major RGBA bytes, top row first. Do not modify.</summary>
    public byte[] Pixels { get; }

    /// <summary>The colour of one pixel (x from the left, y from the top).</summary>
    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}

/// <summary>
/// A picture for an <see cref="Image"/>: pixels, a nine-slice border and a pixel density. Ours are drawn in code
/// from shapes (see <see cref="Icons"/>). Sprites are plain data shared by every host.
/// </summary>
public sealed class Sprite(string name, SpriteImage texture, Vector4 border = default, float pixelsPerUnit = 1f)
{
    public string name { get; } = name;

    public SpriteImage texture { get; } = texture;

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; } = border;

    /// <summary>Pixels per canvas unit: a border of 32 pixels at 2 pixels per unit spans 16 canvas units.</summary>
    public float pixelsPerUnit { get; } = pixelsPerUnit > 0 ? pixelsPerUnit : 1f;

    /// <summary>Natural size in canvas units.</summary>
    public Vector2 size => new(texture.Width / pixelsPerUnit, texture.Height / pixelsPerUnit);

    public override string ToString() => $"Sprite {name} ({texture.Width}×{texture.Height})";
}
