using Raylib_cs;

namespace Dravimo.Desktop.Window;

/// <summary>
/// The window's first pictures: the menu's dark blue, then the game's name and "Loading..." on it, presented as soon
/// as the window is open, so the player sees the game at once while the first scene is built and its shaders compile.
/// The plain colour goes first because a clear needs no shader: on a software renderer whose shader cache is still
/// empty (a first start), the text's shader takes tens of milliseconds to build. Main (GL) thread only, between
/// opening the window and the first game frame.
/// </summary>
internal static class LoadingFrame
{
    private static readonly Color Background = new(16, 22, 34, 255);
    private static readonly Color Title = new(236, 240, 246, 255);
    private static readonly Color Caption = new(150, 162, 184, 255);

    /// <summary>Shows the plain background at once; call <see cref="Present"/> next.</summary>
    public static void PresentBackground()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        Raylib.EndDrawing();
    }

    /// <summary>Shows the titled loading frame.</summary>
    public static void Present()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var titleSize = Math.Max(20, h / 12);
        var captionSize = Math.Max(10, h / 36);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        const string title = "Dravimo";
        const string caption = "Loading...";
        Raylib.DrawText(title, (w - Raylib.MeasureText(title, titleSize)) / 2, h / 2 - titleSize, titleSize, Title);
        Raylib.DrawText(caption, (w - Raylib.MeasureText(caption, captionSize)) / 2, h / 2 + captionSize, captionSize, Caption);
        Raylib.EndDrawing();
    }
}
