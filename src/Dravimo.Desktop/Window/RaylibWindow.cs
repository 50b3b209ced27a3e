using Dravimo.Engine;
using Raylib_cs;

namespace Dravimo.Desktop.Window;

/// <summary>
/// The Raylib window as the engine sees it. Sizes are the drawable (render) size, which stays right under a
/// virtual X server after a full-screen change; full screen is borderless over the whole monitor.
/// </summary>
public sealed class RaylibWindow : IWindow, Dravimo.Platform.Sharing.IClipboard
{
    public int Width => Raylib.GetRenderWidth();

    public int Height => Raylib.GetRenderHeight();

    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullScreen(bool fullScreen)
    {
        if (fullScreen != IsFullScreen)
            Raylib.ToggleBorderlessWindowed();
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
