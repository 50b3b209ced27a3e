using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Match;

namespace Dravimo.Game.UI;

/// <summary>What a colour tells the player; every one of them is backed by a shape, an icon or a word as well.</summary>
public enum Meaning
{
    /// <summary>Coins and the points they make (the coin pickups, the overspeed bar).</summary>
    Coin,
    /// <summary>Batteries and the battery bar.</summary>
    Battery,
    /// <summary>Danger: the weapon, leaving the match, a wrecked car.</summary>
    Danger,
    Player1,
    Player2,
    /// <summary>The nitrous bar, which sits under the battery bar.</summary>
    Nitrous,
    /// <summary>The town's guidance arrow.</summary>
    Pointer,
    /// <summary>The traffic's turn-signal lamps (beside the red brake lamps).</summary>
    SignalLamp,
}

/// <summary>
/// The colours that carry meaning, in two sets: the standard one and a colour-blind-safe one, chosen so that with
/// any of the three common colour-vision deficiencies (red-weak, green-weak and blue-weak sight) coins, batteries,
/// danger and the two players stay apart, and the signal lamps stay apart from the brake lamps. The HUD parts, the
/// pickups, the pointer and the signal lamps that take a colour from here follow a switch of the set at once.
/// One per host; the choice is kept in the preferences.
/// </summary>
public sealed class GamePalette : EngineSystem
{
    /// <summary>The colours of the standard set, by <see cref="Meaning"/>.</summary>
    public static readonly Color[] Standard =
    [
        UiPalette.Accent,              // coin gold
        UiPalette.Good,                // battery green
        UiPalette.Danger,              // red
        Vehicles.PlayerMarker.Player1, // pink
        Vehicles.PlayerMarker.Player2, // cyan
        UiPalette.Control,             // nitrous blue
        new(1f, 0.8f, 0.1f),           // pointer yellow
        new(1f, 0.6f, 0.1f),           // signal amber
    ];

    /// <summary>The colours of the colour-blind-safe set, by <see cref="Meaning"/>.</summary>
    public static readonly Color[] ColourBlindSafe =
    [
        Color.FromHex("#FFD000"),      // coin: a bright yellow
        Color.FromHex("#2B3DFF"),      // battery: a deep blue
        Color.FromHex("#E8222A"),      // danger: red
        Color.FromHex("#E06080"),      // player 1: pink
        Color.FromHex("#00B4FF"),      // player 2: sky blue
        Color.FromHex("#F4F4F4"),      // nitrous: white, apart from the battery's blue by lightness
        Color.FromHex("#F4F4F4"),      // pointer: white, bright against grass and road alike
        Color.FromHex("#FFD000"),      // signal: yellow, far lighter than the brake lamps' red
    ];

    private readonly List<(Material material, Meaning meaning, float glow)> materials = [];

    /// <summary>The palette of <paramref name="host"/>, created on first use with the player's stored choice.</summary>
    public static GamePalette Of(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.GetSystem<GamePalette>() is { } palette)
            return palette;
        palette = host.AddSystem(new GamePalette());
        palette.ColourBlind = host.Prefs.GetInt(StoredKeys.ColourBlindPalette, 0) != 0;
        return palette;
    }

    /// <summary>The running host's colour for <paramref name="meaning"/> (the standard one without a host).</summary>
    public static Color Current(Meaning meaning)
        => EngineHost.Current is { } host ? Of(host)[meaning] : Standard[(int)meaning];

    /// <summary>Switches the running host to the colour-blind-safe set or back.</summary>
    public static void Use(bool colourBlind)
    {
        if (EngineHost.Current is { } host)
            Of(host).Set(colourBlind);
    }

    /// <summary>Whether the colour-blind-safe set is in use.</summary>
    public bool ColourBlind { get; private set; }

    /// <summary>Goes up by one at each switch of the set (tints compare it to know when to repaint).</summary>
    public int Version { get; private set; }

    public Color this[Meaning meaning] => (ColourBlind ? ColourBlindSafe : Standard)[(int)meaning];

    public void Set(bool colourBlind)
    {
        if (colourBlind == ColourBlind)
            return;
        ColourBlind = colourBlind;
        Version++;
        foreach (var (material, meaning, glow) in materials)
            Paint(material, meaning, glow);
    }

    /// <summary>
    /// Paints <paramref name="material"/> in the colour for <paramref name="meaning"/> now and at every switch. Its
    /// glow keeps the strength it had against its colour.
    /// </summary>
    public Material Track(Material material, Meaning meaning)
    {
        var c = material.color;
        var e = material.emission;
        var glow = MathF.Max(c.r, MathF.Max(c.g, c.b)) is var top and > 0f ? MathF.Max(e.r, MathF.Max(e.g, e.b)) / top : 0f;
        materials.RemoveAll(m => m.material == material);
        materials.Add((material, meaning, glow));
        Paint(material, meaning, glow);
        return material;
    }

    public override void Shutdown() => materials.Clear();

    private void Paint(Material material, Meaning meaning, float glow)
    {
        var c = this[meaning];
        material.color = c;
        if (glow > 0f)
            material.emission = new Color(c.r * glow, c.g * glow, c.b * glow);
    }
}

/// <summary>Keeps a HUD part's colour (its alpha kept) on the palette's colour for <see cref="meaning"/>.</summary>
public sealed class PaletteTint : Behaviour
{
    public Meaning meaning;
    public Graphic? target;
    private int painted = -1;

    /// <summary>Puts a tint for <paramref name="meaning"/> on <paramref name="graphic"/> and paints it now.</summary>
    public static T On<T>(T graphic, Meaning meaning) where T : Graphic
    {
        var tint = graphic.gameObject.AddComponent<PaletteTint>();
        tint.meaning = meaning;
        tint.target = graphic;
        tint.LateUpdate();
        return graphic;
    }

    protected override void LateUpdate()
    {
        if (target is null || EngineHost.Current is not { } host)
            return;
        var palette = GamePalette.Of(host);
        if (palette.Version == painted)
            return;
        painted = palette.Version;
        var c = palette[meaning];
        target.color = new Color(c.r, c.g, c.b, target.color.a);
    }
}
