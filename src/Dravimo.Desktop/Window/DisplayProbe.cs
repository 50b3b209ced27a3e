using System.Runtime.InteropServices;

namespace Dravimo.Desktop.Window;

/// <summary>
/// Asks, before Raylib opens a window, whether there is a display to open it on: on Linux it opens and closes a
/// connection to the X server named by DISPLAY (Raylib's window layer crashes instead of failing when it cannot).
/// </summary>
public static unsafe class DisplayProbe
{
    /// <summary>False when the window could not possibly open: no DISPLAY, no X library, or no X server answering.</summary>
    public static bool IsAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) && !NativeLibrary.TryLoad("libX11.so", out x11))
            return false;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return false;
            var display = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (display == 0)
                return false;
            ((delegate* unmanaged<nint, int>)close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
