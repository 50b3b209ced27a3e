namespace Dravimo.Engine;

/// <summary>
/// A flare seen by cameras that carry a <see cref="FlareLayer"/>: a bright star at the object's position and
/// ghosts across the view, fading in and out as static scenery hides or reveals the source.
/// </summary>
public sealed class LensFlare : Behaviour, IRenderRegistered
{
    /// <summary>Overall size and strength (1 = normal).</summary>
    public float brightness = 1f;

    public Color color = new(1f, 0.95f, 0.8f);

    /// <summary>Fades per second; 0 uses <see cref="RenderSettings.flareFadeSpeed"/>.</summary>
    public float fadeSpeed;

    private RenderSlot renderSlot = new();

    ref RenderSlot IRenderRegistered.RenderSlot => ref renderSlot;

    /// <summary>The render world that lists this component while it is enabled.</summary>
    internal RenderWorld? world => renderSlot.World;

    protected internal override void OnEnable() => RenderWorld.Of(gameObject.host).Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);
}

/// <summary>Put on a camera's object so the camera draws lens flares; it keeps each flare's fade for this camera.</summary>
public sealed class FlareLayer : Behaviour
{
    private readonly Dictionary<LensFlare, float> fades = new(ReferenceEqualityComparer.Instance);

    /// <summary>How visible <paramref name="flare"/> is to this camera, 0..1.</summary>
    public float GetVisibility(LensFlare flare) => fades.TryGetValue(flare, out var v) ? v : 0f;

    internal void Fade(LensFlare flare, bool visible, float step)
    {
        fades.TryGetValue(flare, out var v);
        v = visible ? Math.Min(1f, v + step) : Math.Max(0f, v - step);
        fades[flare] = v;
    }

    internal void Forget(LensFlare flare) => fades.Remove(flare);
}
