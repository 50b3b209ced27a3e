using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// How far behind and how high a chase camera sits for this vehicle, metres. In automatic mode both are worked
/// out when the vehicle is created from the size of its models: with the vehicle's rotation reset for the
/// measurement, distance = 1.25 × and height = 0.9 × the largest half-extent of the combined bounds of its
/// renderers (renderers of particle effects and trails left out).
/// </summary>
public sealed class VehicleCameraConfig : Behaviour
{
    /// <summary>Horizontal distance behind the vehicle, metres.</summary>
    public float distance = 6f;

    /// <summary>Height above the vehicle's origin, metres.</summary>
    public float height = 2.5f;

    /// <summary>Size the values from the models when the vehicle is created.</summary>
    public bool automatic = true;

    /// <summary>Distance per metre of the largest half-extent.</summary>
    public const float DistanceFactor = 1.25f;

    /// <summary>Height per metre of the largest half-extent.</summary>
    public const float HeightFactor = 0.9f;

    protected override void Awake()
    {
        if (automatic)
            Fit();
    }

    /// <summary>Measures the models and sets <see cref="distance"/> and <see cref="height"/>; false when there is nothing to measure.</summary>
    public bool Fit()
    {
        var saved = transform.rotation;
        transform.rotation = Quaternion.Identity;
        var found = TryMeasure(out var bounds);
        transform.rotation = saved;
        if (!found)
            return false;
        var e = bounds.extents;
        var largest = MathF.Max(e.X, MathF.Max(e.Y, e.Z));
        distance = DistanceFactor * largest;
        height = HeightFactor * largest;
        return true;
    }

    private bool TryMeasure(out Bounds bounds)
    {
        bounds = default;
        var found = false;
        var renderers = GetComponentsInChildren<Renderer>();
        for (var i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (IsEffect(r))
                continue;
            if (!found)
            {
                bounds = r.bounds;
                found = true;
            }
            else
            {
                bounds.Encapsulate(r.bounds);
            }
        }
        return found;
    }

    /// <summary>Particle effects and trails change size as they play, so they never count.</summary>
    private static bool IsEffect(Renderer r)
    {
        if (r.GetComponent<ParticleSystem>() is not null)
            return true;
        var type = r.GetType().Name;
        return type.Contains("Particle", StringComparison.Ordinal) || type.Contains("Trail", StringComparison.Ordinal);
    }
}
