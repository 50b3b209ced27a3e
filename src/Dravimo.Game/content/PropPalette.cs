/*
 * Holds one set of scenery materials per instance, created with their daytime colours when the
 * palette is constructed. Props that use the same property share one material object, so changing
 * that object recolours them together with no need to visit each prop. SetNight relies on this: it
 * rewrites three of the materials in place and leaves the rest alone. Each call assigns fixed
 * values instead of adjusting the current ones, so it can be repeated or switched back and forth
 * without drift.
 */
using Dravimo.Engine;

namespace Dravimo.Game.Content;

/// <summary>
/// The shared materials of primitive-built scenery: one instance per scene, so a scene can switch its own
/// windows and lamp heads between day and night without touching another scene's.
/// </summary>
public sealed class PropPalette
{
    public Material Grass { get; } = new(new Color(0.42f, 0.66f, 0.3f), "Grass");
    public Material Hill { get; } = new(new Color(0.36f, 0.56f, 0.3f), "Hill");
    public Material Asphalt { get; } = new(new Color(0.25f, 0.26f, 0.28f), "Asphalt");
    public Material LaneWhite { get; } = new(new Color(0.93f, 0.93f, 0.9f), "Lane White");
    public Material LaneYellow { get; } = new(new Color(0.97f, 0.8f, 0.2f), "Lane Yellow");
    public Material Pavement { get; } = new(new Color(0.7f, 0.68f, 0.64f), "Pavement");
    public Material Kerb { get; } = new(new Color(0.82f, 0.82f, 0.8f), "Kerb");
    public Material Concrete { get; } = new(new Color(0.6f, 0.6f, 0.62f), "Concrete");
    public Material Roof { get; } = new(new Color(0.36f, 0.34f, 0.36f), "Roof");
    /// <summary>
    /// The starting colours of WindowLit and WindowDark are repeated as the day values in SetNight,
    /// so a change here must be made there too, or the windows shift colour the first time day is
    /// set.
    /// </summary>
    public Material WindowLit { get; } = new(new Color(0.3f, 0.42f, 0.55f), "Window");
    public Material WindowDark { get; } = new(new Color(0.26f, 0.36f, 0.48f), "Window Unlit");
    public Material Door { get; } = new(new Color(0.42f, 0.28f, 0.18f), "Door");
    public Material LampPole { get; } = new(new Color(0.3f, 0.32f, 0.35f), "Lamp Pole");
    public Material LampHead { get; } = new(new Color(0.95f, 0.92f, 0.8f), "Lamp Head");
    public Material ConeOrange { get; } = new(new Color(1f, 0.45f, 0.08f), "Cone");
    public Material ConeStripe { get; } = new(new Color(0.97f, 0.97f, 0.95f), "Cone Stripe");
    public Material RampYellow { get; } = new(new Color(0.98f, 0.78f, 0.15f), "Ramp");
    public Material RampRed { get; } = new(new Color(0.86f, 0.2f, 0.16f), "Ramp Red");
    public Material Trunk { get; } = new(new Color(0.45f, 0.3f, 0.18f), "Trunk");
    public Material Leaves { get; } = new(new Color(0.25f, 0.55f, 0.24f), "Leaves");
    public Material Crate { get; } = new(new Color(0.7f, 0.52f, 0.3f), "Crate");

    /// <summary>Facade colours for buildings, picked in turn.</summary>
    public Material[] Walls { get; } =
    [
        new(new Color(0.93f, 0.78f, 0.6f), "Wall Sand"),
        new(new Color(0.78f, 0.45f, 0.38f), "Wall Brick"),
        new(new Color(0.62f, 0.74f, 0.82f), "Wall Sky"),
        new(new Color(0.92f, 0.9f, 0.84f), "Wall Cream"),
        new(new Color(0.6f, 0.72f, 0.55f), "Wall Sage"),
    ];

    /// <summary>Bright paints for moving boxes and containers.</summary>
    public Material[] Paints { get; } =
    [
        new(new Color(0.2f, 0.45f, 0.85f), "Paint Blue"),
        new(new Color(0.88f, 0.25f, 0.22f), "Paint Red"),
        new(new Color(0.95f, 0.72f, 0.15f), "Paint Yellow"),
        new(new Color(0.25f, 0.65f, 0.4f), "Paint Green"),
        new(new Color(0.55f, 0.35f, 0.75f), "Paint Violet"),
    ];

    /// <summary>Lit windows and lamp heads glow at night and not by day.</summary>
    public void SetNight(bool night)
    {
        // The factor dims the warm glow slightly, to about 0.95, 0.74 and 0.43 in red, green and
        // blue. Black by day means no light is given off, leaving only the surface colour.
        WindowLit.emission = night ? new Color(1f, 0.78f, 0.45f) * 0.95f : Color.black;
        WindowLit.color = night ? new Color(0.95f, 0.8f, 0.55f) : new Color(0.3f, 0.42f, 0.55f);
        // Unlit windows change only their surface colour, going nearly black at night, so they
        // stand out against the glowing ones.
        WindowDark.color = night ? new Color(0.08f, 0.1f, 0.16f) : new Color(0.26f, 0.36f, 0.48f);
        // Only the glow switches here, as the head's surface colour suits both states. The factor
        // lifts it to about 1.2, 1.06 and 0.78, so red and green go above 1 and the lamps outshine
        // the windows.
        LampHead.emission = night ? new Color(1f, 0.88f, 0.65f) * 1.2f : Color.black;
    }
}
