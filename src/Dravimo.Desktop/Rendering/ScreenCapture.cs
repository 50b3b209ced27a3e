using Raylib_cs;

namespace Dravimo.Desktop.Rendering;

/// <summary>Writes the frame being drawn to a PNG (read back before it is presented).</summary>
public static unsafe class ScreenCapture
{
    /// <summary>Reads <paramref name="width"/> × <paramref name="height"/> pixels and writes them to <paramref name="path"/>; returns an error text or null.</summary>
    public static string? WritePng(string path, int width, int height)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                return $"screenshot path '{path}' must end in .png";
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot write a screenshot to '{path}': {e.Message}";
        }
        Rlgl.DrawRenderBatchActive();
        // The render size, not GetScreenWidth: under a virtual X server the two differ after a full-screen toggle.
        var pixels = Rlgl.ReadScreenPixels(width, height);
        var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        try
        {
            return Raylib.ExportImage(image, full) ? null : $"could not write the screenshot '{full}'";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
