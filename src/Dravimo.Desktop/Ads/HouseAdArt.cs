/*
 * Paints a small cartoon scene into a caller's rectangle from Raylib shapes, without image files.
 * Draw lays down sky, grass and hills, then picks one foreground by name; scene helpers take the
 * whole box, while vehicle helpers take an anchor point and a width and derive their height from
 * it. Sizes are mostly fractions of the box or vehicle, so one picture serves a banner thumbnail
 * and a full-window ad alike. Later shapes cover earlier ones, so the order of calls is the depth
 * order. Only the split view clips, so a caller that needs the art kept inside its box sets a
 * scissor first.
 */
using System.Numerics;
using Raylib_cs;

namespace Dravimo.Desktop.Ads;

/// <summary>The pictures of our house ads, drawn from shapes into a box: the game's modes and vehicles.</summary>
internal static class HouseAdArt
{
    private static readonly Color Sky = new(120, 190, 255, 255);
    private static readonly Color Grass = new(96, 178, 92, 255);
    private static readonly Color Asphalt = new(62, 66, 76, 255);
    private static readonly Color Marking = new(250, 244, 220, 255);

    /// <summary>
    /// Names are matched exactly, case included; an unknown or null name falls to the default and
    /// gets the highway. The sky covers the whole box, so it must come first or it would paint over
    /// the rest.
    /// </summary>
    public static void Draw(string art, Rectangle box)
    {
        Raylib.DrawRectangleRec(box, Sky);
        var ground = new Rectangle(box.X, box.Y + box.Height * 0.55f, box.Width, box.Height * 0.45f);
        Raylib.DrawRectangleRec(ground, Grass);
        Hills(box);
        switch (art)
        {
            case "arena": Arena(box); break;
            case "ambulance": Road(box); Ambulance(box.X + box.Width * 0.3f, box.Y + box.Height * 0.58f, box.Width * 0.4f); break;
            case "tank": Tank(box.X + box.Width * 0.28f, box.Y + box.Height * 0.55f, box.Width * 0.44f); break;
            case "helicopter": Road(box); Helicopter(box.X + box.Width * 0.3f, box.Y + box.Height * 0.18f, box.Width * 0.4f); break;
            case "split": Split(box); break;
            default: Highway(box); break;
        }
    }

    /// <summary>
    /// The hills are full circles whose lower parts are hidden by the grass rectangle drawn after
    /// them. The left one is centred at 0.61 of the height with radius 0.22, so its top is at 0.39
    /// and only the part above the 0.56 horizon shows. The pale disc in the sky comes last and
    /// stands clear of the grass.
    /// </summary>
    private static void Hills(Rectangle b)
    {
        var y = b.Y + b.Height * 0.56f;
        Raylib.DrawCircleV(new Vector2(b.X + b.Width * 0.15f, y + b.Height * 0.05f), b.Height * 0.22f, new Color(80, 160, 84, 255));
        Raylib.DrawCircleV(new Vector2(b.X + b.Width * 0.85f, y + b.Height * 0.08f), b.Height * 0.28f, new Color(74, 150, 80, 255));
        Raylib.DrawRectangleRec(new Rectangle(b.X, y, b.Width, b.Height * 0.44f), Grass);
        Raylib.DrawCircleV(new Vector2(b.X + b.Width * 0.82f, b.Y + b.Height * 0.18f), b.Height * 0.08f, new Color(255, 236, 140, 255));
    }

    private static void Road(Rectangle b)
    {
        var road = new Rectangle(b.X, b.Y + b.Height * 0.72f, b.Width, b.Height * 0.2f);
        Raylib.DrawRectangleRec(road, Asphalt);
        // Each step is an eighth of the width and each dash a sixteenth, so dashes and gaps are
        // equally long. The first dash starts a fixed 10 pixels in, and a box no wider than that
        // gets none.
        for (var x = b.X + 10; x < b.X + b.Width; x += b.Width / 8)
            Raylib.DrawRectangleRec(new Rectangle(x, road.Y + road.Height * 0.45f, b.Width / 16, road.Height * 0.1f), Marking);
    }

    private static void Highway(Rectangle b)
    {
        var top = b.Y + b.Height * 0.55f;
        var bottom = b.Y + b.Height;
        var cx = b.X + b.Width * 0.5f;
        // Two triangles make one trapezoid, 12% of the width at the horizon and 84% at the bottom
        // edge. Raylib wants triangle corners in counter-clockwise order; swapping two of them
        // would make that half of the road vanish.
        Raylib.DrawTriangle(new Vector2(cx - b.Width * 0.06f, top), new Vector2(b.X + b.Width * 0.08f, bottom), new Vector2(b.X + b.Width * 0.92f, bottom), Asphalt);
        Raylib.DrawTriangle(new Vector2(cx - b.Width * 0.06f, top), new Vector2(b.X + b.Width * 0.92f, bottom), new Vector2(cx + b.Width * 0.06f, top), Asphalt);
        for (var i = 0; i < 5; i++)
        {
            // Five dashes run down the road, each covering 0.09 of its depth: the first from 0.04
            // to 0.13, the last from 0.84 to 0.93. Thickness grows with t1, from about 2.8 to 7.6
            // pixels, to suggest perspective.
            var t0 = i / 5f + 0.04f;
            var t1 = t0 + 0.09f;
            var y0 = top + (bottom - top) * t0;
            var y1 = top + (bottom - top) * t1;
            Raylib.DrawLineEx(new Vector2(cx, y0), new Vector2(cx, y1), 2 + 6 * t1, Marking);
        }
        Car(b.X + b.Width * 0.56f, b.Y + b.Height * 0.74f, b.Width * 0.2f, new Color(230, 60, 90, 255));
        Car(b.X + b.Width * 0.36f, b.Y + b.Height * 0.62f, b.Width * 0.1f, new Color(250, 200, 60, 255));
    }

    private static void Arena(Rectangle b)
    {
        var centre = new Vector2(b.X + b.Width * 0.5f, b.Y + b.Height * 0.72f);
        // The dark ellipse is slightly larger and sits 14 pixels lower than the platform painted
        // over it, so what remains visible reads as the platform's thick edge. Those 14 pixels do
        // not scale with the box.
        Raylib.DrawEllipse((int)centre.X, (int)centre.Y + 14, b.Width * 0.42f, b.Height * 0.2f, new Color(40, 30, 50, 255));
        Raylib.DrawEllipse((int)centre.X, (int)centre.Y, b.Width * 0.4f, b.Height * 0.17f, new Color(180, 184, 196, 255));
        Raylib.DrawEllipseLines((int)centre.X, (int)centre.Y, b.Width * 0.4f, b.Height * 0.17f, new Color(250, 120, 40, 255));
        Car(b.X + b.Width * 0.3f, b.Y + b.Height * 0.62f, b.Width * 0.16f, new Color(60, 130, 240, 255));
        Car(b.X + b.Width * 0.55f, b.Y + b.Height * 0.66f, b.Width * 0.16f, new Color(230, 60, 90, 255));
    }

    private static void Split(Rectangle b)
    {
        // Each half gives up 2 pixels at the middle, which the 4-pixel divider drawn at the end
        // fills.
        var left = b with { Width = b.Width / 2 - 2 };
        var right = b with { X = b.X + b.Width / 2 + 2, Width = b.Width / 2 - 2 };
        // Raylib holds a single scissor rectangle, so this replaces one set by the caller, and the
        // matching end switches clipping off altogether. The divider is therefore drawn unclipped
        // and has to fit the box by itself.
        Raylib.BeginScissorMode((int)left.X, (int)left.Y, (int)left.Width, (int)left.Height);
        // The highway keeps the full box width and is shifted so that its centre lands in the
        // middle of the half. With a box 400 wide at x 0, it spans -100 to 300 and is centred on
        // 100; the right one is centred on 302.
        Highway(b with { X = left.X - b.Width * 0.25f });
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode((int)right.X, (int)right.Y, (int)right.Width, (int)right.Height);
        Highway(b with { X = right.X - b.Width * 0.25f });
        Raylib.EndScissorMode();
        Raylib.DrawRectangleRec(new Rectangle(b.X + b.Width / 2 - 2, b.Y, 4, b.Height), new Color(20, 20, 28, 255));
    }

    /// <summary>A car seen from the side: body, cabin, windows and wheels, <paramref name="w"/> pixels long.</summary>
    public static void Car(float x, float y, float w, Color body)
    {
        // The y passed in is the top of the lower body, not of the car. For w = 100, h is 28: the
        // cabin rises 19.6 above y and the wheels reach 42 below it. Callers placing a car must
        // allow for both.
        var h = w * 0.28f;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), 0.4f, 6, body);
        // The cabin reaches 0.15 h down into the body, which hides its rounded lower corners and
        // joins the two shapes.
        Raylib.DrawRectangleRounded(new Rectangle(x + w * 0.22f, y - h * 0.7f, w * 0.5f, h * 0.85f), 0.45f, 6, body);
        Raylib.DrawRectangleRounded(new Rectangle(x + w * 0.27f, y - h * 0.55f, w * 0.19f, h * 0.5f), 0.3f, 4, new Color(200, 230, 255, 255));
        Raylib.DrawRectangleRounded(new Rectangle(x + w * 0.49f, y - h * 0.55f, w * 0.19f, h * 0.5f), 0.3f, 4, new Color(200, 230, 255, 255));
        Wheel(x + w * 0.22f, y + h, h * 0.5f);
        Wheel(x + w * 0.78f, y + h, h * 0.5f);
    }

    private static void Wheel(float x, float y, float r)
    {
        Raylib.DrawCircleV(new Vector2(x, y), r, new Color(30, 30, 34, 255));
        Raylib.DrawCircleV(new Vector2(x, y), r * 0.45f, new Color(190, 190, 200, 255));
    }

    private static void Ambulance(float x, float y, float w)
    {
        // Here y is the top of the cab. The taller rear box starts 0.4 h above it, and both end at
        // y + 0.6 h, the line on which the wheels are centred.
        var h = w * 0.42f;
        Raylib.DrawRectangleRounded(new Rectangle(x, y - h * 0.4f, w * 0.68f, h), 0.15f, 4, new Color(248, 248, 248, 255));
        Raylib.DrawRectangleRounded(new Rectangle(x + w * 0.64f, y, w * 0.36f, h * 0.6f), 0.3f, 4, new Color(248, 248, 248, 255));
        Raylib.DrawRectangleRec(new Rectangle(x, y + h * 0.15f, w, h * 0.1f), new Color(220, 40, 50, 255));
        var cross = new Vector2(x + w * 0.32f, y + h * 0.02f);
        Raylib.DrawRectangleRec(new Rectangle(cross.X - h * 0.06f, cross.Y - h * 0.18f, h * 0.12f, h * 0.36f), new Color(220, 40, 50, 255));
        Raylib.DrawRectangleRec(new Rectangle(cross.X - h * 0.18f, cross.Y - h * 0.06f, h * 0.36f, h * 0.12f), new Color(220, 40, 50, 255));
        Raylib.DrawRectangleRec(new Rectangle(x + w * 0.72f, y + h * 0.06f, w * 0.2f, h * 0.2f), new Color(200, 230, 255, 255));
        Raylib.DrawRectangleRec(new Rectangle(x + w * 0.1f, y - h * 0.55f, w * 0.12f, h * 0.15f), new Color(230, 40, 50, 255));
        Raylib.DrawRectangleRec(new Rectangle(x + w * 0.22f, y - h * 0.55f, w * 0.12f, h * 0.15f), new Color(50, 110, 240, 255));
        Wheel(x + w * 0.18f, y + h * 0.6f, h * 0.17f);
        Wheel(x + w * 0.8f, y + h * 0.6f, h * 0.17f);
    }

    private static void Tank(float x, float y, float w)
    {
        // The turret starts 0.35 h above y and the track ends 1.8 h below it. The gun runs to 1.08
        // w, so the tank sticks out past its nominal width on the right.
        var h = w * 0.22f;
        var olive = new Color(96, 118, 64, 255);
        Raylib.DrawRectangleRounded(new Rectangle(x, y + h, w, h * 0.8f), 0.9f, 8, new Color(44, 46, 40, 255));
        for (var i = 0; i < 6; i++)
            Raylib.DrawCircleV(new Vector2(x + w * (0.1f + i * 0.16f), y + h * 1.4f), h * 0.3f, new Color(110, 110, 104, 255));
        // Drawn after the track, so the hull covers the track's upper edge.
        Raylib.DrawRectangleRounded(new Rectangle(x + w * 0.04f, y + h * 0.35f, w * 0.92f, h * 0.75f), 0.3f, 4, olive);
        Raylib.DrawRectangleRounded(new Rectangle(x + w * 0.28f, y - h * 0.35f, w * 0.4f, h * 0.8f), 0.5f, 6, new Color(110, 134, 72, 255));
        Raylib.DrawRectangleRec(new Rectangle(x + w * 0.66f, y - h * 0.1f, w * 0.42f, h * 0.18f), olive);
    }

    private static void Helicopter(float x, float y, float w)
    {
        // The nose points left and the tail right. The rotor starts 0.1 w left of x, and the skid
        // lies at 1.6 h, just under the cabin, whose lowest point is 1.55 h.
        var h = w * 0.3f;
        var body = new Color(250, 170, 40, 255);
        Raylib.DrawEllipse((int)(x + w * 0.35f), (int)(y + h), w * 0.3f, h * 0.55f, body);
        Raylib.DrawRectangleRec(new Rectangle(x + w * 0.55f, y + h * 0.85f, w * 0.42f, h * 0.18f), body);
        Raylib.DrawRectangleRec(new Rectangle(x + w * 0.93f, y + h * 0.5f, w * 0.05f, h * 0.5f), body);
        Raylib.DrawEllipse((int)(x + w * 0.22f), (int)(y + h * 0.9f), w * 0.11f, h * 0.3f, new Color(200, 230, 255, 255));
        // The mast spans 0.25 h to 0.47 h, overlapping the rotor above and the cabin top at 0.45
        // h, so no gap shows between them.
        Raylib.DrawRectangleRec(new Rectangle(x + w * 0.33f, y + h * 0.25f, w * 0.04f, h * 0.22f), new Color(50, 50, 56, 255));
        Raylib.DrawRectangleRounded(new Rectangle(x - w * 0.1f, y + h * 0.18f, w * 0.9f, h * 0.08f), 1f, 4, new Color(50, 50, 56, 255));
        Raylib.DrawRectangleRec(new Rectangle(x + w * 0.12f, y + h * 1.6f, w * 0.5f, h * 0.06f), new Color(50, 50, 56, 255));
    }
}
