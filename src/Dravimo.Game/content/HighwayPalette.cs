/*
 * Creates one material for each look on the highway, which the builders in HighwayContent share
 * through its Palette property. MergedProp.Build copies the colour of a plain material into vertex
 * colours, so changing that colour later affects only props built afterwards; materials with
 * emission keep a mesh and stay live. LampHead alone changes between day and night, through
 * SetNight, and ChangesAtRunTime tells Build to leave it unbaked. Paints is read by position, so
 * new paints belong at its end.
 */
using Dravimo.Engine;

namespace Dravimo.Game.Content;

/// <summary>The materials of the highway's road, scenery, traffic and pickups; lamp heads glow at night.</summary>
public sealed class HighwayPalette
{
    public Material Asphalt { get; } = new(new Color(0.23f, 0.24f, 0.26f), "Highway Asphalt");
    public Material Shoulder { get; } = new(new Color(0.33f, 0.33f, 0.34f), "Highway Shoulder");
    public Material LaneWhite { get; } = new(new Color(0.95f, 0.95f, 0.92f), "Highway Lane White");
    public Material Rail { get; } = new(new Color(0.78f, 0.8f, 0.82f), "Guard Rail");
    public Material Post { get; } = new(new Color(0.45f, 0.46f, 0.48f), "Rail Post");
    public Material Grass { get; } = new(new Color(0.4f, 0.63f, 0.29f), "Verge Grass");
    public Material Hill { get; } = new(new Color(0.36f, 0.57f, 0.3f), "Hill");
    public Material HillFar { get; } = new(new Color(0.45f, 0.6f, 0.42f), "Far Hill");
    public Material Trunk { get; } = new(new Color(0.45f, 0.3f, 0.18f), "Tree Trunk");
    public Material Leaves { get; } = new(new Color(0.22f, 0.5f, 0.22f), "Tree Leaves");
    public Material Pine { get; } = new(new Color(0.16f, 0.4f, 0.25f), "Pine");
    public Material Concrete { get; } = new(new Color(0.66f, 0.65f, 0.63f), "Bridge Concrete");
    public Material SignBlue { get; } = new(new Color(0.12f, 0.36f, 0.7f), "Sign Blue");
    public Material SignWhite { get; } = new(new Color(0.96f, 0.96f, 0.96f), "Sign White");
    public Material LampPole { get; } = new(new Color(0.32f, 0.34f, 0.37f), "Highway Lamp Pole");
    /// <summary>
    /// Starts without emission, its daytime look; SetNight adds the glow.
    /// </summary>
    public Material LampHead { get; } = new(new Color(0.95f, 0.92f, 0.8f), "Highway Lamp Head");
    public Material Tyre { get; } = new(new Color(0.08f, 0.08f, 0.09f), "Tyre");
    public Material Glass { get; } = new(new Color(0.18f, 0.24f, 0.32f), "Car Glass");
    /// <summary>
    /// The constant emission makes the lens look lit by day too and gives it a mesh of its own on
    /// each car.
    /// </summary>
    public Material HeadLamp { get; } = new(new Color(1f, 0.97f, 0.85f), "Head Lamp") { emission = new Color(0.6f, 0.58f, 0.5f) };
    public Material TailLamp { get; } = new(new Color(0.8f, 0.08f, 0.06f), "Tail Lamp") { emission = new Color(0.35f, 0.02f, 0.02f) };
    /// <summary>
    /// No emission, so it is baked into the car's painted mesh; blinking has to come from the Light
    /// objects beside it.
    /// </summary>
    public Material Indicator { get; } = new(new Color(1f, 0.6f, 0.1f), "Indicator");
    /// <summary>
    /// Also used for the wheel hubs and the truck's load box.
    /// </summary>
    public Material Chrome { get; } = new(new Color(0.75f, 0.76f, 0.78f), "Chrome");
    public Material BatteryBody { get; } = new(new Color(0.2f, 0.75f, 0.35f), "Battery Body") { emission = new Color(0.05f, 0.25f, 0.08f) };
    public Material BatteryCap { get; } = new(new Color(0.95f, 0.95f, 0.95f), "Battery Cap");
    public Material Gold { get; } = new(new Color(1f, 0.78f, 0.18f), "Coin Gold") { emission = new Color(0.35f, 0.25f, 0.02f) };

    /// <summary>Body paints of the traffic, picked in turn.</summary>
    public Material[] Paints { get; } =
    [
        new(new Color(0.85f, 0.2f, 0.18f), "Traffic Red"),
        new(new Color(0.2f, 0.42f, 0.82f), "Traffic Blue"),
        new(new Color(0.93f, 0.93f, 0.9f), "Traffic White"),
        new(new Color(0.16f, 0.17f, 0.19f), "Traffic Black"),
        new(new Color(0.95f, 0.72f, 0.14f), "Traffic Yellow"),
        new(new Color(0.3f, 0.62f, 0.38f), "Traffic Green"),
        new(new Color(0.62f, 0.64f, 0.67f), "Traffic Silver"),
    ];

    /// <summary>Materials whose look changes at run time and so keep a mesh of their own.</summary>
    public bool ChangesAtRunTime(Material m) => m == LampHead;

    /// <summary>
    /// Segments share this one material, so a single call changes the lamp heads of those already
    /// built. The factor 1.3 lifts red to 1.3 and green to about 1.14, brighter than plain white in
    /// those channels. Black by day means no glow. The lamps' Light components are not touched
    /// here.
    /// </summary>
    public void SetNight(bool night) => LampHead.emission = night ? new Color(1f, 0.88f, 0.65f) * 1.3f : Color.black;
}
