using Dravimo.Engine;
using Dravimo.Platform.Ads;
using Raylib_cs;

namespace Dravimo.Desktop.Ads;

/// <summary>
/// The frame loop's side of a full-window ad: while one shows, the game does not step (a phone suspends a game
/// behind a full-screen ad); the ad's countdown and the networks move on in real time, and the player's close
/// button, Escape and tap reach the ad. A run nobody can answer (headless, or the driver bot) closes the ad as
/// soon as its countdown allows.
/// </summary>
internal static class HouseAdHold
{
    /// <summary>True when the ad holds the frame loop this frame: the caller must not step the game.</summary>
    public static bool Holds(EngineHost host) => HouseAdService.Of(host) is { HoldsFrameLoop: true };

    /// <summary>One held frame of <paramref name="seconds"/>; <paramref name="window"/> reads the player's mouse and keys.</summary>
    public static void Step(EngineHost host, double seconds, bool window, bool closeWhenAllowed)
    {
        if (HouseAdService.Of(host) is not { } ads)
            return;
        var screen = ads.Screen;
        ads.AdvanceSuspended(seconds);
        if (window)
        {
            var layout = HouseAdLayout.For(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            var mouse = Raylib.GetMousePosition();
            if (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Backspace))
                screen.Close();
            else if (Raylib.IsMouseButtonPressed(MouseButton.Left))
            {
                if (Raylib.CheckCollisionPointRec(mouse, layout.Close))
                    screen.Close();
                else if (Raylib.CheckCollisionPointRec(mouse, layout.Picture))
                    screen.Click();
            }
        }
        if (closeWhenAllowed && screen.CanClose)
            screen.Close();
        // The Escape, Backspace or click that closed the ad is still held when the game steps again: it is not a
        // press the game behind the ad should answer (Escape would open the menu's "Leave the game?" at once).
        if (!ads.HoldsFrameLoop)
            host.Input.HoldOverHeldInput();
    }
}
