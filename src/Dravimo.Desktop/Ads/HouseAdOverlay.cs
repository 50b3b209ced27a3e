/*
 * Draws the ads that the shared HouseAdScreen currently holds, reading its state anew on each call
 * and changing none of it. Banners come first and a full-window ad goes over them; with neither
 * present, nothing is drawn. Sizes are given in points of a 720-high window and multiplied by
 * height / 720. HouseAdLayout places the card, picture and close button, and HouseAdHold hit-tests
 * the mouse against the same layout, so moving a rectangle there moves both what is seen and what
 * can be clicked.
 */
using System.Numerics;
using Dravimo.Desktop.Rendering;
using Dravimo.Desktop.Ui;
using Dravimo.Engine;
using Dravimo.Platform.Ads;
using Raylib_cs;
using Color = Raylib_cs.Color;
using EngineFontStyle = Dravimo.Engine.UI.FontStyle;

namespace Dravimo.Desktop.Ads;

/// <summary>
/// Draws the house ads over everything else: banners as strips at the window's edge while the game runs, and
/// the full-window ad (picture, title, line, countdown, close button) while the game is held behind it.
/// </summary>
internal sealed class HouseAdOverlay(HouseAdScreen screen, RaylibFonts fonts) : IScreenOverlay
{
    private static readonly Color Backdrop = new(12, 14, 24, 240);
    private static readonly Color Card = new(28, 32, 48, 255);
    private static readonly Color Accent = new(255, 120, 60, 255);
    private static readonly Color Text = new(240, 242, 248, 255);
    private static readonly Color Dim = new(170, 176, 196, 255);

    public void Draw(EngineHost host, int width, int height)
    {
        for (var i = 0; i < screen.Banners.Count; i++)
            DrawBanner(screen.Banners[i], width, height);
        // Comes after the banners so that the nearly opaque backdrop dims them along with the
        // game.
        if (screen.Current is { } ad)
            DrawFullWindow(ad, width, height);
    }

    private void DrawBanner(HouseBannerAd banner, int width, int height)
    {
        // At a height of 1080 the scale is 1.5, so a 50-point banner is 75 pixels high and, at the
        // bottom, starts at y = 1005.
        var scale = height / 720f;
        var h = banner.HeightPoints * scale;
        var y = banner.Position == BannerPosition.Top ? 0 : height - h;
        var strip = new Rectangle(0, y, width, h);
        Raylib.DrawRectangleRec(strip, Card);
        // The accent line lies on the edge that faces the game: the lower edge of a top banner,
        // the upper edge of any other.
        Raylib.DrawRectangleRec(strip with { Height = 2 * scale, Y = banner.Position == BannerPosition.Top ? y + h - 2 * scale : y }, Accent);
        var art = new Rectangle(8 * scale, y + 5 * scale, h * 1.8f, h - 10 * scale);
        // The art does not clip itself and may spill out of its box, so the scissor keeps it off
        // the text beside it.
        Raylib.BeginScissorMode((int)art.X, (int)art.Y, (int)art.Width, (int)art.Height);
        HouseAdArt.Draw(banner.Creative.Art, art);
        Raylib.EndScissorMode();
        var x = art.X + art.Width + 14 * scale;
        Label(banner.Creative.Title, new Vector2(x, y + 5 * scale), 20 * scale, Text, bold: true);
        Label(banner.Creative.Line, new Vector2(x, y + 27 * scale), 15 * scale, Dim, bold: false);
        Tag(new Vector2(width - 46 * scale, y + 8 * scale), scale);
    }

    private void DrawFullWindow(HouseFullScreenAd ad, int width, int height)
    {
        var scale = height / 720f;
        Raylib.DrawRectangle(0, 0, width, height, Backdrop);
        var layout = HouseAdLayout.For(width, height);
        Raylib.DrawRectangleRounded(layout.Card, 0.04f, 8, Card);
        Raylib.BeginScissorMode((int)layout.Picture.X, (int)layout.Picture.Y, (int)layout.Picture.Width, (int)layout.Picture.Height);
        HouseAdArt.Draw(ad.Creative.Art, layout.Picture);
        Raylib.EndScissorMode();
        var textX = layout.Picture.X;
        var textY = layout.Picture.Y + layout.Picture.Height + 18 * scale;
        Label(ad.Creative.Title, new Vector2(textX, textY), 40 * scale, Text, bold: true);
        Label(ad.Creative.Line, new Vector2(textX, textY + 50 * scale), 22 * scale, Dim, bold: false);
        Label($"Ad · {ad.NetworkName} · Dravimo", new Vector2(textX, textY + 84 * scale), 16 * scale, Accent, bold: false);
        Tag(new Vector2(layout.Picture.X + 10 * scale, layout.Picture.Y + 10 * scale), scale);

        var left = screen.SecondsUntilClose;
        if (ad is HouseRewardedVideoAd video)
        {
            // The floor avoids dividing by zero when the ad may be closed at once. The clamp below
            // keeps the bar inside the picture once Elapsed passes the total; 15 s of 30 fills
            // half of it.
            var total = Math.Max(0.001, video.CloseAfterSeconds);
            var bar = new Rectangle(layout.Picture.X, layout.Picture.Y + layout.Picture.Height - 8 * scale, layout.Picture.Width, 8 * scale);
            Raylib.DrawRectangleRec(bar, new Color(0, 0, 0, 140));
            Raylib.DrawRectangleRec(bar with { Width = (float)(bar.Width * Math.Clamp(screen.Elapsed / total, 0, 1)) }, Accent);
            // Rounding up means 4.2 s reads as 5 and 0.3 s as 1, so the text does not show 0 while
            // there is still time to wait.
            var reward = left > 0 ? $"Reward in {Math.Ceiling(left):0} s" : "Reward earned";
            Label(reward, new Vector2(layout.Picture.X + layout.Picture.Width / 2 - 70 * scale, layout.Picture.Y - 24 * scale), 20 * scale, Text, bold: true);
        }
        // The same circle first carries the countdown and turns into a close button with a cross
        // when no time is left.
        if (left > 0)
        {
            Raylib.DrawCircleV(Centre(layout.Close), layout.Close.Width / 2, new Color(0, 0, 0, 150));
            Label($"{Math.Ceiling(left):0}", Centre(layout.Close) - new Vector2(7, 14) * scale, 28 * scale, Text, bold: true);
        }
        else
        {
            // Tests the button's square rather than the drawn circle, as the click test in
            // HouseAdHold does, so the highlight matches where a click closes the ad.
            var hover = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), layout.Close);
            Raylib.DrawCircleV(Centre(layout.Close), layout.Close.Width / 2, hover ? Accent : new Color(240, 242, 248, 230));
            var c = Centre(layout.Close);
            // The cross reaches 0.22 of the button's width from its centre on both axes: about 11
            // pixels for a 52-pixel button, well inside the circle.
            var r = layout.Close.Width * 0.22f;
            var ink = hover ? Color.White : new Color(28, 32, 48, 255);
            Raylib.DrawLineEx(c - new Vector2(r, r), c + new Vector2(r, r), 4 * scale, ink);
            Raylib.DrawLineEx(c + new Vector2(-r, r), c + new Vector2(r, -r), 4 * scale, ink);
            Label("Close (Esc)", new Vector2(layout.Close.X - 96 * scale, layout.Picture.Y - 22 * scale), 16 * scale, Dim, bold: false);
        }
    }

    private void Tag(Vector2 at, float scale)
    {
        Raylib.DrawRectangleRounded(new Rectangle(at.X, at.Y, 36 * scale, 20 * scale), 0.4f, 4, Accent);
        Label("AD", at + new Vector2(8, 2) * scale, 16 * scale, Color.White, bold: true);
    }

    /// <summary>
    /// The position is the text's top left corner, so callers who want it centred subtract an
    /// offset themselves. Letter spacing is looked up per font and size.
    /// </summary>
    private void Label(string text, Vector2 at, float size, Color color, bool bold)
    {
        var font = fonts.For(bold ? EngineFontStyle.Bold : EngineFontStyle.Normal, null);
        Raylib.DrawTextEx(font, text, at, size, fonts.Spacing(font, size), color);
    }

    private static Vector2 Centre(Rectangle r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);
}

/// <summary>Where the parts of a full-window ad sit in a window of the given size.</summary>
internal readonly record struct HouseAdLayout(Rectangle Card, Rectangle Picture, Rectangle Close)
{
    /// <summary>
    /// A 1280 by 720 window gives a 900 by 560 card at (190, 80) and a picture of 852 by about 347
    /// at (214, 104), which leaves the rest of the card for the text.
    /// </summary>
    public static HouseAdLayout For(int width, int height)
    {
        var scale = height / 720f;
        // In a narrow window the card shrinks to leave 20 pixels on either side; its height
        // follows the window's height alone.
        var cardW = Math.Min(width - 40f, 900 * scale);
        var cardH = 560 * scale;
        var card = new Rectangle((width - cardW) / 2, (height - cardH) / 2, cardW, cardH);
        var picture = new Rectangle(card.X + 24 * scale, card.Y + 24 * scale, card.Width - 48 * scale, cardH * 0.62f);
        var closeSize = 52 * scale;
        // The button sticks out above the card by 35% of its size and overlaps the picture's top
        // right corner slightly. HouseAdHold tests it before the picture, so a click in the
        // overlap closes the ad.
        var close = new Rectangle(card.X + card.Width - closeSize - 10 * scale, card.Y - closeSize * 0.35f, closeSize, closeSize);
        return new HouseAdLayout(card, picture, close);
    }
}
