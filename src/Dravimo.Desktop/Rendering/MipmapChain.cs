using Raylib_cs;

namespace Dravimo.Desktop.Rendering;

/// <summary>
/// Textures with their whole mipmap chain made on the CPU. Asking the OpenGL driver for mipmaps costs a software
/// rasteriser a shader compile at start-up (tens of milliseconds before the first frame); each level here is the
/// same bilinear halving the driver's blit does (an exact 2 × 2 average for even sides). Main (GL) thread for the upload.
/// </summary>
internal static unsafe class MipmapChain
{
    /// <summary>Mipmap levels of a <paramref name="width"/> × <paramref name="height"/> texture, down to 1 × 1.</summary>
    public static int Levels(int width, int height)
    {
        var levels = 1;
        for (var side = Math.Max(width, height); side > 1; side /= 2)
            levels++;
        return levels;
    }

    /// <summary>
    /// Every level of the chain one after the other (the first is <paramref name="pixels"/>), each a halving of the one
    /// before with sides rounded down and at least 1, as OpenGL sizes them.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        if (width < 1 || height < 1 || channels < 1 || pixels.Length < width * height * channels)
            throw new ArgumentException($"{pixels.Length} bytes cannot hold a {width}×{height} picture of {channels} channels.", nameof(pixels));
        var total = 0;
        for (int w = width, h = height, i = 0; i < Levels(width, height); i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += w * h * channels;
        var chain = new byte[total];
        pixels[..(width * height * channels)].CopyTo(chain);
        var offset = 0;
        var rows = new float[Math.Max(1, width / 2) * height * channels];
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var src = chain.AsSpan(offset, w * h * channels);
            var dst = chain.AsSpan(offset + w * h * channels, nw * nh * channels);
            if (w % 2 == 0 && h % 2 == 0)
                HalveEven(src, dst, w, nw, nh, channels);
            else
                Halve(src, dst, w, h, nw, nh, channels, rows);
            offset += w * h * channels;
            w = nw;
            h = nh;
        }
        return chain;
    }

    // Both sides even: each pixel is the rounded mean of a 2 × 2 block.
    private static void HalveEven(ReadOnlySpan<byte> src, Span<byte> dst, int w, int nw, int nh, int channels)
    {
        var stride = w * channels;
        for (var y = 0; y < nh; y++)
        {
            var top = src.Slice(2 * y * stride, stride);
            var bottom = src.Slice((2 * y + 1) * stride, stride);
            var row = dst.Slice(y * nw * channels, nw * channels);
            for (var x = 0; x < nw; x++)
            {
                var left = 2 * x * channels;
                for (var c = 0; c < channels; c++)
                    row[x * channels + c] = (byte)((top[left + c] + top[left + channels + c] + bottom[left + c] + bottom[left + channels + c] + 2) >> 2);
            }
        }
    }

    // Any sides: across, then down, bilinear taps where the smaller level's pixel centres fall.
    private static void Halve(ReadOnlySpan<byte> src, Span<byte> dst, int w, int h, int nw, int nh, int channels, float[] rows)
    {
        for (var x = 0; x < nw; x++)
        {
            var (x0, x1, f) = Taps(x, w, nw);
            for (var y = 0; y < h; y++)
            {
                for (var c = 0; c < channels; c++)
                    rows[(y * nw + x) * channels + c] = src[(y * w + x0) * channels + c] * (1f - f) + src[(y * w + x1) * channels + c] * f;
            }
        }
        for (var y = 0; y < nh; y++)
        {
            var (y0, y1, f) = Taps(y, h, nh);
            for (var i = 0; i < nw * channels; i++)
                dst[y * nw * channels + i] = (byte)Math.Clamp((int)MathF.Round(rows[y0 * nw * channels + i] * (1f - f) + rows[y1 * nw * channels + i] * f), 0, 255);
        }
    }

    private static (int first, int second, float weight) Taps(int i, int size, int newSize)
    {
        var s = (i + 0.5f) * size / newSize - 0.5f;
        var first = (int)MathF.Floor(s);
        var weight = s - first;
        return (Math.Clamp(first, 0, size - 1), Math.Clamp(first + 1, 0, size - 1), weight);
    }

    /// <summary>Channels of the 8-bit formats these chains are made for (RGBA, grey and alpha).</summary>
    public static int Channels(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedR8G8B8A8 => 4,
        PixelFormat.UncompressedGrayAlpha => 2,
        _ => throw new ArgumentException($"No CPU mipmaps for {format} textures.", nameof(format)),
    };

    /// <summary>Uploads an 8-bit picture (RGBA or grey and alpha) as a texture with its whole chain.</summary>
    public static Texture2D Upload(ReadOnlySpan<byte> pixels, int width, int height, PixelFormat format)
        => UploadChain(Build(pixels, width, height, Channels(format)), width, height, format);

    /// <summary>Uploads a chain made by <see cref="Build"/> as one texture.</summary>
    public static Texture2D UploadChain(byte[] chain, int width, int height, PixelFormat format)
    {
        var levels = Levels(width, height);
        fixed (byte* p = chain)
        {
            var id = Rlgl.LoadTexture(p, width, height, format, levels);
            return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = format };
        }
    }
}
