/*
 * Each property passes an IconKind to Get, which uses its number as an index into an array of lazy
 * sprites, and the first read of an entry runs Build. Build draws the two nine-slice shapes,
 * RoundedPanel and FocusRing, at pixel scale with a border, and the other kinds on the 100-unit
 * grid with no border. Grid coordinates run right and down from the top left, and angles start at
 * the right and grow clockwise. Fill and Erase calls act in order on one image, so a later call
 * paints over or cuts into what earlier ones left.
 */
using System.Numerics;

namespace Dravimo.Engine.UI;

/// <summary>The icons and panel shapes drawn in code.</summary>
public enum IconKind
{
    /// <summary>
    /// Values must stay consecutive from 0, because Cache holds one entry per value and is indexed
    /// by the number: RoundedPanel is 0, StarEmpty is 23, and there are 24 entries. A new kind also
    /// needs a case in Build, which otherwise returns a sprite with nothing drawn on it.
    /// </summary>
    RoundedPanel,
    Circle,
    SoundOn,
    SoundOff,
    FullScreenOn,
    FullScreenOff,
    Pause,
    Play,
    Restart,
    Home,
    Weapon,
    Reset,
    Horn,
    Battery,
    Coin,
    Arrow,
    Star,
    Stars,
    Check,
    Close,
    FocusRing,
    RadioOn,
    RadioOff,
    StarEmpty,
}

/// <summary>
/// Sprites generated from shapes on a 100-unit design grid: white icons for tinting (coins and stars carry their
/// own gold), a rounded panel for nine-slicing and a disc. Built once per process on first use and shared;
/// thread-safe.
/// </summary>
public static class Icons
{
    /// <summary>Icon images are this many pixels square (drawn smaller, they are filtered down smoothly).</summary>
    public const int IconPixels = 128;

    /// <summary>Corner radius of <see cref="RoundedPanel"/> in canvas units.</summary>
    public const float PanelRadius = 16f;

    /// <summary>Corner radius of <see cref="FocusRing"/> in canvas units (a panel's radius plus the ring's offset).</summary>
    public const float FocusRingRadius = 22f;

    /// <summary>Line width of <see cref="FocusRing"/> in canvas units.</summary>
    public const float FocusRingWidth = 5f;

    /// <summary>
    /// Only the Lazy wrappers are made here; Build waits for the first Value. With this constructor
    /// one thread runs Build while others wait for its result, and an exception from Build is kept
    /// and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<Sprite>[] Cache = Enumerable.Range(0, Enum.GetValues<IconKind>().Length)
        .Select(static i => new Lazy<Sprite>(() => Build((IconKind)i))).ToArray();

    /// <summary>
    /// Hands the same Sprite instance to every caller. A number outside the enum throws
    /// IndexOutOfRangeException.
    /// </summary>
    public static Sprite Get(IconKind kind) => Cache[(int)kind].Value;

    public static Sprite RoundedPanel => Get(IconKind.RoundedPanel);
    public static Sprite Circle => Get(IconKind.Circle);
    public static Sprite SoundOn => Get(IconKind.SoundOn);
    public static Sprite SoundOff => Get(IconKind.SoundOff);

    /// <summary>Full screen is on: corners pointing out.</summary>
    public static Sprite FullScreenOn => Get(IconKind.FullScreenOn);

    /// <summary>Full screen is off (windowed): corners pointing in.</summary>
    public static Sprite FullScreenOff => Get(IconKind.FullScreenOff);
    public static Sprite Pause => Get(IconKind.Pause);
    public static Sprite Play => Get(IconKind.Play);
    public static Sprite Restart => Get(IconKind.Restart);
    public static Sprite Home => Get(IconKind.Home);
    public static Sprite Weapon => Get(IconKind.Weapon);
    public static Sprite Reset => Get(IconKind.Reset);
    public static Sprite Horn => Get(IconKind.Horn);
    public static Sprite Battery => Get(IconKind.Battery);
    public static Sprite Coin => Get(IconKind.Coin);

    /// <summary>An arrow pointing up; rotate the image to point elsewhere.</summary>
    public static Sprite Arrow => Get(IconKind.Arrow);
    public static Sprite Star => Get(IconKind.Star);
    public static Sprite Stars => Get(IconKind.Stars);
    public static Sprite Check => Get(IconKind.Check);
    public static Sprite Close => Get(IconKind.Close);

    /// <summary>A rounded outline for nine-slicing round the focused control.</summary>
    public static Sprite FocusRing => Get(IconKind.FocusRing);

    /// <summary>A choice that is picked: a ring with a dot.</summary>
    public static Sprite RadioOn => Get(IconKind.RadioOn);

    /// <summary>A choice that is not picked: an empty ring.</summary>
    public static Sprite RadioOff => Get(IconKind.RadioOff);

    /// <summary>A star not earned: a dim grey star with a darker rim.</summary>
    public static Sprite StarEmpty => Get(IconKind.StarEmpty);

    /// <summary>
    /// Static fields initialise in textual order, so these colours are set after Cache. That works
    /// because Cache defers Build; drawing sprites eagerly there would see default colours.
    /// </summary>
    private static readonly Color Gold = Color.FromHex("#F2B632");
    private static readonly Color GoldDark = Color.FromHex("#C98A10");
    private static readonly Color GoldLight = Color.FromHex("#FFD95C");
    private static readonly Color GoldShine = Color.FromHex("#FFF1B0");

    private static Vector2 V(float x, float y) => new(x, y);

    private static Sprite Build(IconKind kind)
    {
        if (kind == IconKind.RoundedPanel)
        {
            // 2 pixels per unit keeps the corners crisp when the canvas scales up.
            const int px = 96;
            // 16 units at 2 pixels each give a 32-pixel corner, used as both the radius and the
            // border, which leaves 96 - 64 = 32 pixels to stretch. Image.Sliced divides the border
            // by the sprite's 2 pixels per unit and gets 16 units back, so the two factors of 2
            // must change together.
            var radiusPx = PanelRadius * 2f;
            var panel = new VectorPainter(px, px, 1f).Fill(new ShapePath().RoundedRect(0, 0, px, px, radiusPx), Color.white);
            return new Sprite("RoundedPanel", panel.ToImage(), new Vector4(radiusPx), 2f);
        }
        if (kind == IconKind.FocusRing)
        {
            const int px = 128;
            var radiusPx = FocusRingRadius * 2f;
            var widthPx = FocusRingWidth * 2f;
            // The reversed inner rectangle cuts a hole in the outer one, leaving a 10-pixel line.
            // Its radius is 44 - 10 = 34 pixels, so both corner arcs share a centre and the line
            // keeps its width round the bend. FocusRingRadius must stay larger than FocusRingWidth
            // for this.
            var ring = new VectorPainter(px, px, 1f).Fill(new ShapePath()
                .RoundedRect(0, 0, px, px, radiusPx)
                .RoundedRect(widthPx, widthPx, px - widthPx, px - widthPx, radiusPx - widthPx, reverse: true), Color.white);
            return new Sprite("FocusRing", ring.ToImage(), new Vector4(radiusPx), 2f);
        }
        // The painter scales by 1.28 pixels per unit, so the coordinates below stay on the grid if
        // IconPixels changes.
        var p = new VectorPainter(IconPixels, IconPixels, IconPixels / 100f);
        var w = Color.white;
        switch (kind)
        {
            case IconKind.Circle:
                // Radius 50 reaches all four edges, so the disc is as wide as the rectangle it is
                // stretched over.
                p.Fill(new ShapePath().Circle(V(50, 50), 50), w);
                break;
            case IconKind.SoundOn:
                p.Fill(Speaker(), w);
                p.Fill(new ShapePath().ArcBand(V(50, 50), 12, 19, -48, 48).ArcBand(V(50, 50), 26, 33, -52, 52), w);
                break;
            case IconKind.SoundOff:
                p.Fill(Speaker(), w);
                // The cross is centred on (76, 50), to the right of the same speaker SoundOn uses,
                // so switching between the two leaves the speaker in place.
                p.Fill(new ShapePath().Line(V(64, 38), V(88, 62), 8).Line(V(88, 38), V(64, 62), 8), w);
                break;
            case IconKind.FullScreenOn:
                p.Fill(new ShapePath()
                    .Polyline(9, V(16, 38), V(16, 16), V(38, 16)).Polyline(9, V(62, 16), V(84, 16), V(84, 38))
                    .Polyline(9, V(84, 62), V(84, 84), V(62, 84)).Polyline(9, V(38, 84), V(16, 84), V(16, 62)), w);
                break;
            case IconKind.FullScreenOff:
                p.Fill(new ShapePath()
                    .Polyline(9, V(18, 38), V(38, 38), V(38, 18)).Polyline(9, V(62, 18), V(62, 38), V(82, 38))
                    .Polyline(9, V(82, 62), V(62, 62), V(62, 82)).Polyline(9, V(38, 82), V(38, 62), V(18, 62)), w);
                break;
            case IconKind.Pause:
                p.Fill(new ShapePath().RoundedRect(26, 20, 43, 80, 5).RoundedRect(57, 20, 74, 80, 5), w);
                break;
            case IconKind.Play:
                p.Fill(new ShapePath().Polygon(32, 18, 82, 50, 32, 82), w);
                break;
            case IconKind.Restart:
                p.Fill(CircularArrow(V(50, 52), 26, 35, -20, 262), w);
                break;
            case IconKind.Home:
                p.Fill(new ShapePath().Polygon(50, 10, 93, 50, 7, 50).Rect(22, 46, 78, 88).Rect(64, 16, 76, 40), w);
                // The door runs to 92, past the wall's end at 88, so it is open at the bottom and
                // its lower rounded corners fall outside the wall.
                p.Erase(new ShapePath().RoundedRect(42, 62, 58, 92, 3));
                break;
            case IconKind.Weapon:
                p.Fill(new ShapePath().Ring(V(50, 50), 23, 31)
                    .Line(V(50, 6), V(50, 28), 7).Line(V(50, 72), V(50, 94), 7)
                    .Line(V(6, 50), V(28, 50), 7).Line(V(72, 50), V(94, 50), 7)
                    .Circle(V(50, 50), 7), w);
                break;
            case IconKind.Reset:
                p.Fill(new ShapePath().RoundedRect(16, 60, 84, 80, 7).Polygon(28, 61, 37, 45, 63, 45, 72, 61), w);
                p.Erase(new ShapePath().Polygon(36, 58, 41, 49, 48, 49, 48, 58).Polygon(52, 58, 52, 49, 59, 49, 64, 58));
                // Order matters here: radius 11 is cleared from the body, radius 8 is filled back
                // to leave a 3-unit gap, then the hub is cut out. Clearing after the fill would
                // remove the wheels.
                p.Erase(new ShapePath().Circle(V(32, 82), 11).Circle(V(68, 82), 11));
                p.Fill(new ShapePath().Circle(V(32, 82), 8).Circle(V(68, 82), 8), w);
                p.Erase(new ShapePath().Circle(V(32, 82), 3.2f).Circle(V(68, 82), 3.2f));
                p.Fill(CircularArrow(V(50, 50), 35, 42, 200, 330), w);
                break;
            case IconKind.Horn:
                p.Fill(new ShapePath()
                    .Polygon(44, 43, 80, 18, 86, 18, 86, 82, 80, 82, 44, 57)
                    .RoundedRect(16, 44, 48, 56, 3)
                    .RoundedRect(6, 39, 16, 61, 3)
                    .RoundedRect(26, 30, 34, 46, 2), w);
                break;
            case IconKind.Battery:
                p.Fill(new ShapePath().RoundedRect(8, 26, 82, 74, 9).RoundedRect(15, 33, 75, 67, 4, reverse: true).RoundedRect(82, 40, 92, 60, 3), w);
                // The bolt is a separate Fill, so it lands on the hollow left by the reversed
                // rectangle above.
                p.Fill(new ShapePath().Polygon(54, 34, 34, 54, 47, 54, 42, 67, 64, 46, 51, 46), w);
                break;
            case IconKind.Coin:
                p.Fill(new ShapePath().Circle(V(50, 50), 46), GoldDark);
                // Two units higher and two smaller than the dark disc, so the dark edge shows 4
                // units at the bottom (96 against 92) and none at the top (both at 4).
                p.Fill(new ShapePath().Circle(V(50, 48), 44), Gold);
                p.Fill(new ShapePath().Ring(V(50, 48), 33, 37), GoldDark);
                p.Fill(new ShapePath().Circle(V(50, 48), 33), GoldLight);
                p.Fill(new ShapePath().Star(V(50, 50), 21, 9), Gold);
                p.Fill(new ShapePath().ArcBand(V(50, 48), 38, 42, 200, 250), GoldShine);
                break;
            case IconKind.Arrow:
                p.Fill(new ShapePath().Polygon(50, 8, 88, 48, 63, 48, 63, 92, 37, 92, 37, 48, 12, 48), w);
                break;
            case IconKind.Star:
                p.Fill(new ShapePath().Star(V(50, 54), 47, 20), GoldDark);
                p.Fill(new ShapePath().Star(V(50, 52), 44, 18), GoldLight);
                break;
            case IconKind.Stars:
                foreach (var (c, r) in new[] { (V(17, 62), 16f), (V(83, 62), 16f), (V(50, 46), 27f) })
                {
                    // The dark star is 2 units larger and 1.5 lower, which leaves a rim that is
                    // heavier below. The 0.42 ratio keeps the proportions equal at each size: the
                    // middle star is 29 by 12.18 under 27 by 11.34.
                    p.Fill(new ShapePath().Star(c + V(0, 1.5f), r + 2, (r + 2) * 0.42f), GoldDark);
                    p.Fill(new ShapePath().Star(c, r, r * 0.42f), GoldLight);
                }
                break;
            case IconKind.Check:
                p.Fill(new ShapePath().Polyline(13, V(20, 52), V(41, 73), V(81, 28)), w);
                break;
            case IconKind.Close:
                p.Fill(new ShapePath().Line(V(24, 24), V(76, 76), 13).Line(V(76, 24), V(24, 76), 13), w);
                break;
            case IconKind.RadioOn:
                // The ring matches RadioOff, so picking a choice only adds the dot, with a 12-unit
                // gap around it.
                p.Fill(new ShapePath().Ring(V(50, 50), 34, 44).Circle(V(50, 50), 22), w);
                break;
            case IconKind.RadioOff:
                p.Fill(new ShapePath().Ring(V(50, 50), 34, 44), w);
                break;
            case IconKind.StarEmpty:
                // Same geometry as Star, so an earned star can replace this one without shifting.
                p.Fill(new ShapePath().Star(V(50, 54), 47, 20), Color.FromHex("#2A3547"));
                p.Fill(new ShapePath().Star(V(50, 52), 44, 18), Color.FromHex("#55627A"));
                break;
        }
        // 128 pixels at 1.28 per unit span 100 units, the size of the grid. The border is zero, so
        // an Image of type Sliced falls through to plain stretching.
        return new Sprite(kind.ToString(), p.ToImage(), default, IconPixels / 100f);
    }

    /// <summary>
    /// The box overlaps the cone by 2 units, so no seam shows between them. The shape ends at x =
    /// 54, clear of SoundOn's first arc, which starts at 62.
    /// </summary>
    private static ShapePath Speaker() => new ShapePath().RoundedRect(12, 37, 30, 63, 3).Polygon(28, 37, 50, 18, 54, 20, 54, 80, 50, 82, 28, 63);

    /// <summary>A band from <paramref name="a0"/> to <paramref name="a1"/> degrees (clockwise on screen) ending in an arrowhead.</summary>
    private static ShapePath CircularArrow(Vector2 c, float inner, float outer, float a0, float a1)
    {
        var path = new ShapePath().ArcBand(c, inner, outer, a0, a1);
        var a = a1 * Mathf.Deg2Rad;
        var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // The radial turned a quarter towards growing angles, so the head points onward only when
        // a1 is greater than a0.
        var tangent = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        var width = outer - inner;
        // The base overhangs the band by 0.75 of its width on each side, 2.5 widths in all. For
        // Restart the band is 9 wide, so the base runs from radius 19.25 to 41.75.
        var baseIn = c + radial * (inner - width * 0.75f);
        var baseOut = c + radial * (outer + width * 0.75f);
        // The tip lies 1.7 widths beyond a1, so the arc must leave room for it. Restart's 15.3
        // units at radius 30.5 take about 27 of the 78 degrees left open.
        var tip = c + radial * ((inner + outer) * 0.5f) + tangent * width * 1.7f;
        return path.Polygon(baseIn, baseOut, tip);
    }
}
