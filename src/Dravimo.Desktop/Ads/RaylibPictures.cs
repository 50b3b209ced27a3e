using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Dravimo.Engine.UI;
using Dravimo.Platform.Web;
using Raylib_cs;

namespace Dravimo.Desktop.Ads;

/// <summary>Decodes downloaded PNG and JPEG pictures into RGBA pixels with Raylib's image loader.</summary>
internal static unsafe class RaylibPictures
{
    private static readonly Lock Gate = new();

    /// <summary>The pixels of a PNG or JPEG file's bytes; null for anything else, a broken file or an oversized picture.</summary>
    public static SpriteImage? Decode(byte[] bytes)
    {
        string extension;
        if (bytes.Length > 24 && bytes[0] == 0x89 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G')
        {
            // Refuse a picture too big to hold before inflating it: the header carries its size.
            var w = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(16));
            var h = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(20));
            if (w == 0 || h == 0 || w > HttpTextureLoader.MaxSide || h > HttpTextureLoader.MaxSide)
                return null;
            extension = ".png";
        }
        else if (bytes.Length > 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF)
        {
            extension = ".jpg";
        }
        else
        {
            return null;
        }
        lock (Gate)
        {
            var image = Raylib.LoadImageFromMemory(extension, bytes);
            try
            {
                if (image.Data == null || image.Width <= 0 || image.Height <= 0
                    || image.Width > HttpTextureLoader.MaxSide || image.Height > HttpTextureLoader.MaxSide)
                    return null;
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var rgba = new byte[image.Width * image.Height * 4];
                Marshal.Copy((nint)image.Data, rgba, 0, rgba.Length);
                return new SpriteImage(image.Width, image.Height, rgba);
            }
            finally
            {
                if (image.Data != null)
                    Raylib.UnloadImage(image);
            }
        }
    }
}
