using Dravimo.Engine;
using Raylib_cs;

namespace Dravimo.Desktop.Rendering;

/// <summary>
/// Whether the window gets 4× multisampling. A quality level may ask for it, but on a software rasteriser it
/// roughly halves the frame rate for edges that are barely softer, so it is only granted on a hardware renderer.
/// The driver is known only once a window is open, and multisampling is fixed when it opens: the window opens
/// without it and is opened again with it where it is granted.
/// </summary>
public static class Multisampling
{
    // Renderer names of Mesa's and other CPU rasterisers.
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swr", "lavapipe", "microsoft basic render", "gdi generic"];

    /// <summary>Whether <paramref name="rendererName"/> (the driver's GL_RENDERER) names a software rasteriser; an unknown name counts as one.</summary>
    public static bool IsSoftware(string rendererName)
    {
        if (string.IsNullOrWhiteSpace(rendererName))
            return true;
        foreach (var name in SoftwareRenderers)
        {
            if (rendererName.Contains(name, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    /// <summary>Whether a window drawn by <paramref name="rendererName"/> at <paramref name="quality"/> is multisampled.</summary>
    public static bool Granted(QualityProfile quality, string rendererName) => quality.Msaa && !IsSoftware(rendererName);

    /// <summary>
    /// Opens the window with <paramref name="flags"/>, then, when <paramref name="quality"/> asks for multisampling
    /// and the driver is a hardware one, opens it again multisampled. False when no window could be opened.
    /// </summary>
    public static bool OpenWindow(int width, int height, string title, ConfigFlags flags, QualityProfile quality)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
            return false;
        if (!Granted(quality, GlNative.RendererName()))
            return true;
        Raylib.CloseWindow();
        Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, title);
        return Raylib.IsWindowReady();
    }
}
