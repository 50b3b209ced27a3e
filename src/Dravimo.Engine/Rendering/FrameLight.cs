/*
 * Copies a light's settings and world pose into read-only values, so later changes to the light
 * show only through Source. Reach then scores that copy against a box, rejecting by layer,
 * intensity, range and spot cone before it computes a falloff.
 */
using System.Numerics;

namespace Dravimo.Engine;

/// <summary>A point or spot light as it stands this frame, in world space (prepared once per frame for the renderer).</summary>
public readonly struct FrameLight
{
    public FrameLight(Light light)
    {
        Source = light;
        Type = light.type;
        Position = light.transform.position;
        Direction = light.transform.forward;
        Color = light.color;
        Intensity = Math.Max(0f, light.intensity);
        // The floor keeps the division by Range squared in Reach away from zero.
        Range = Math.Max(1e-3f, light.range);
        if (light.type == LightType.Spot)
        {
            light.SpotCosines(out var outer, out var inner);
            CosOuter = outer;
            CosInner = inner;
        }
        else
        {
            // Acos of -2 is NaN, so Reach reads CosOuter only for spots.
            CosOuter = -2f;
            CosInner = -1f;
        }
        CullingMask = light.cullingMask;
        Mode = light.renderMode;
        Glow = light.drawGlow;
    }

    public Light Source { get; }
    public LightType Type { get; }
    public Vector3 Position { get; }
    public Vector3 Direction { get; }
    public Color Color { get; }
    public float Intensity { get; }
    public float Range { get; }
    public float CosOuter { get; }
    public float CosInner { get; }
    public int CullingMask { get; }
    public LightRenderMode Mode { get; }
    public bool Glow { get; }

    /// <summary>How strongly this light reaches a box on <paramref name="layer"/> (0 when it does not), for ranking.</summary>
    public float Reach(in Bounds target, int layer)
    {
        if ((CullingMask & (1 << layer)) == 0 || Intensity <= 0f)
            return 0f;
        var d2 = target.SqrDistance(Position);
        if (d2 >= Range * Range)
            return 0f;
        if (Type == LightType.Spot)
        {
            var v = target.center - Position;
            var dist = v.Length();
            var radius = target.extents.Length();
            // A light within the box's bounding sphere skips the cone test, which also keeps v /
            // dist from dividing by zero.
            if (dist > radius)
            {
                var cosToCentre = Vector3.Dot(v / dist, Direction);
                var angle = MathF.Acos(Math.Clamp(cosToCentre, -1f, 1f));
                // Widens the cone's half-angle by the sphere's angular radius: 15° with radius 1
                // at distance 2 accepts centres up to 45° off axis.
                var spread = MathF.Acos(CosOuter) + MathF.Asin(Math.Min(1f, radius / dist));
                if (angle > spread)
                    return 0f;
            }
        }
        // At half the range f is 0.75, leaving 0.5625 of the strength.
        var f = 1f - d2 / (Range * Range);
        return Intensity * Color.maxColorComponent * f * f;
    }
}
