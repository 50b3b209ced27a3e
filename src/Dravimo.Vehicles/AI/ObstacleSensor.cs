using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// Three feelers from a computer driver's front bumper (ahead and 25 degrees to each side). They report how
/// much to swerve to keep clear of walls and parked obstacles; the body being chased is never avoided.
/// </summary>
public sealed class ObstacleSensor
{
    /// <summary>Feeler length at a standstill, metres; it grows by 0.25 m per km/h.</summary>
    public float BaseRange { get; set; } = 7f;

    /// <summary>Swerve -1 (left) .. 1 (right); 0 when the way is clear.</summary>
    public float Swerve { get; private set; }

    /// <summary>True when something blocks the way straight ahead.</summary>
    public bool Blocked { get; private set; }

    /// <summary>Casts the feelers for a car at <paramref name="car"/> moving at <paramref name="speedKmh"/>.</summary>
    public void Sense(Transform car, Rigidbody? self, Transform? chased, float speedKmh, float bumper)
    {
        var range = BaseRange + MathF.Max(0f, speedKmh) * 0.25f;
        var origin = car.TransformPoint(new Vector3(0f, 0.6f, bumper));
        var forward = car.forward;
        var left = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(car.up, -25f * Mathf.Deg2Rad));
        var right = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(car.up, 25f * Mathf.Deg2Rad));
        var ahead = Cast(origin, forward, range, self, chased);
        var l = Cast(origin, left, range * 0.8f, self, chased);
        var r = Cast(origin, right, range * 0.8f, self, chased);
        Blocked = ahead < range;
        if (!Blocked && l >= range * 0.8f && r >= range * 0.8f)
        {
            Swerve = 0f;
            return;
        }
        // Turn towards the freer side, harder the closer the obstacle.
        var closeness = 1f - MathF.Min(ahead, MathF.Min(l, r)) / range;
        var side = r > l ? 1f : r < l ? -1f : (Swerve >= 0f ? 1f : -1f);
        Swerve = side * Math.Clamp(0.4f + closeness, 0f, 1f);
    }

    private static float Cast(Vector3 origin, Vector3 dir, float range, Rigidbody? self, Transform? chased)
    {
        if (!Physics.Raycast(origin, dir, out var hit, range, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            return range;
        if (self is not null && hit.rigidbody == self)
            return range;
        if (chased is not null && hit.transform.IsChildOf(chased.root))
            return range;
        // Ground seen at a grazing angle is not an obstacle.
        if (Vector3.Dot(hit.normal, Vector3.UnitY) > 0.7f)
            return range;
        return hit.distance;
    }
}
