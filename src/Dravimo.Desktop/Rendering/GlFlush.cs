using System.Runtime.InteropServices;

namespace Dravimo.Desktop.Rendering;

/// <summary>
/// glFlush from the system OpenGL library. With a software rasteriser, flushing part-way through a frame lets
/// its raster threads start on the first half while the CPU issues the second.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Resolve();

    public static bool Available => Flush != null;

    public static void Now()
    {
        if (Flush != null)
            Flush();
    }

    private static delegate* unmanaged<void> Resolve()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGL.so", out gl))
            return null;
        return NativeLibrary.TryGetExport(gl, "glFlush", out var f) ? (delegate* unmanaged<void>)f : null;
    }
}
