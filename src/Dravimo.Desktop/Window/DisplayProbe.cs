using System.Runtime.InteropServices;

namespace Dravimo.Desktop.Window;

/// <summary>
/// Asks, before Raylib opens a window, whether there is a display to open it on: on Linux it opens a connection to
/// the X server named by DISPLAY (Raylib's window layer crashes instead of failing when it cannot).
/// </summary>
/// <remarks>
/// The connection stays open until the window has its own: an X server whose last client disconnects resets
/// itself, and a window opened during that reset finds no display and takes the process down inside Raylib's
/// initialisation. Dispose the probe once the window is open (or has failed to open).
/// </remarks>
public sealed unsafe class DisplayProbe : IDisposable
{
    private nint x11;
    private nint display;
    private nint closeDisplay;

    private DisplayProbe()
    {
    }

    /// <summary>False when the window could not possibly open: no DISPLAY, no X library, or no X server answering.</summary>
    public bool IsAvailable { get; private set; }

    /// <summary>Probes the display and, when one answers, holds the connection until disposed.</summary>
    public static DisplayProbe Open()
    {
        var probe = new DisplayProbe();
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            probe.IsAvailable = true;
            return probe;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return probe;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib) && !NativeLibrary.TryLoad("libX11.so", out lib))
            return probe;
        probe.x11 = lib;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out probe.closeDisplay))
        {
            probe.Dispose();
            return probe;
        }
        probe.display = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (probe.display == 0)
        {
            probe.Dispose();
            return probe;
        }
        probe.IsAvailable = true;
        return probe;
    }

    public void Dispose()
    {
        if (display != 0)
        {
            ((delegate* unmanaged<nint, int>)closeDisplay)(display);
            display = 0;
        }
        if (x11 != 0)
        {
            NativeLibrary.Free(x11);
            x11 = 0;
        }
    }
}
