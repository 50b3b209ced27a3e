namespace Dravimo.Engine;

public enum LightType
{
    /// <summary>A cone from the object's position along its forward (+z) axis: head lamps, street lamps.</summary>
    Spot,

    /// <summary>Parallel light along the object's forward axis: the sun or the moon.</summary>
    Directional,

    /// <summary>Light in every direction from the object's position, fading to nothing at its range.</summary>
    Point,
}

/// <summary>How much a light matters when the renderer picks the few lights that shade one draw.</summary>
public enum LightRenderMode
{
    /// <summary>Ranked by how brightly it reaches the object.</summary>
    Auto,

    /// <summary>Always chosen before Auto lights (player head lamps, sirens).</summary>
    ForcePixel,

    /// <summary>Chosen only when fewer than the allowed number of other lights reach the object.</summary>
    ForceVertex,
}

/// <summary>
/// A light. Point and spot lights shade the few draws nearest to them and show a glow sprite at their position,
/// sized by intensity (so a lamp still shows when its <see cref="cullingMask"/> is 0 and it lights nothing).
/// The brightest directional light is the sun unless <see cref="RenderSettings.sun"/> names one. Main thread only.
/// </summary>
public sealed class Light : Behaviour, IRenderRegistered
{
    public LightType type = LightType.Point;

    /// <summary>sRGB colour of the light.</summary>
    public Color color = Color.white;

    /// <summary>Brightness multiplier (1 = the colour as given).</summary>
    public float intensity = 1f;

    /// <summary>Metres after which a point or spot light adds nothing.</summary>
    public float range = 10f;

    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float spotAngle = 30f;

    public LightRenderMode renderMode = LightRenderMode.Auto;

    /// <summary>Layers this light shines on (bit per layer); 0 lights nothing but still draws the glow.</summary>
    public int cullingMask = -1;

    /// <summary>Whether a point or spot light draws its glow sprite.</summary>
    public bool drawGlow = true;

    private RenderSlot renderSlot = new();

    // The cone's cosines, worked out again only when the angle changes (every frame reads them for every spot light).
    private float conesFor = float.NaN;
    private float cosOuter;
    private float cosInner;

    /// <summary>The cosines of the cone's outer edge and of where its soft edge begins (the last fifth of the cone fades out).</summary>
    internal void SpotCosines(out float outer, out float inner)
    {
        if (spotAngle != conesFor)
        {
            var half = Math.Clamp(spotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad;
            cosOuter = MathF.Cos(half);
            cosInner = MathF.Cos(half * 0.8f);
            conesFor = spotAngle;
        }
        outer = cosOuter;
        inner = cosInner;
    }

    ref RenderSlot IRenderRegistered.RenderSlot => ref renderSlot;

    /// <summary>The render world that lists this component while it is enabled.</summary>
    internal RenderWorld? world => renderSlot.World;

    /// <summary>Whether this light shines on objects of <paramref name="layer"/>.</summary>
    public bool Affects(int layer) => (cullingMask & (1 << layer)) != 0;

    protected internal override void OnEnable() => RenderWorld.Of(gameObject.host).Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);
}
