using Raylib_cs;

namespace Dravimo.Desktop.Window;

/// <summary>Window-level shortcuts read straight from the keyboard, whatever input backend feeds the game.</summary>
public static class WindowKeys
{
    /// <summary>F11, or Alt+Enter, was pressed since the last frame.</summary>
    public static bool FullScreenToggled()
        => Raylib.IsKeyPressed(KeyboardKey.F11)
           || ((Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))
               && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)));
}
