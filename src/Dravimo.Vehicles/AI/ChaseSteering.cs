using System.Numerics;

namespace Dravimo.Vehicles;

/// <summary>Pedals and steering a computer driver chooses to reach a point.</summary>
public readonly record struct DriveCommand(float Throttle, float Brake, float Steer);

/// <summary>
/// How a computer driver heads for a point: steer towards it in proportion to the angle, full throttle when it
/// lies ahead, easing off and braking for sharp turns at speed so the car does not spin out.
/// </summary>
public static class ChaseSteering
{
    /// <summary>Angle off the nose, degrees, at which the steering is fully over.</summary>
    public const float FullLockAngle = 35f;

    /// <summary>Sideways acceleration a computer driver trusts its tyres with, m/s².</summary>
    public const float CorneringGrip = 8f;

    /// <summary>
    /// The command for a target at <paramref name="localTarget"/> (in the car's own axes: x right, z forward)
    /// while the car moves forward at <paramref name="forwardSpeedKmh"/>.
    /// </summary>
    public static DriveCommand Toward(Vector3 localTarget, float forwardSpeedKmh)
    {
        var flat = new Vector2(localTarget.X, localTarget.Z);
        if (flat.LengthSquared() < 1e-6f)
            return new DriveCommand(0f, 1f, 0f);
        var angle = MathF.Atan2(flat.X, flat.Y) * (180f / MathF.PI);
        var steer = Math.Clamp(angle / FullLockAngle, -1f, 1f);
        var off = MathF.Abs(angle);
        float throttle, brake = 0f;
        if (off < 30f)
        {
            throttle = 1f;
        }
        else if (off < 90f)
        {
            throttle = forwardSpeedKmh > 70f ? 0.3f : 0.8f;
        }
        else
        {
            // Behind: turn round at a moderate speed, braking first if still fast.
            throttle = forwardSpeedKmh > 40f ? 0f : 0.6f;
            brake = forwardSpeedKmh > 40f ? 0.6f : 0f;
        }
        // Too fast to make the turn: brake rather than circle round the point. The circle that starts along the
        // nose and passes through the point has radius d / (2 sin angle); a tyre holds about 0.8 g on it.
        var dist = flat.Length();
        var sin = MathF.Sin(MathF.Min(off, 90f) * (MathF.PI / 180f));
        if (sin > 0.1f)
        {
            var radius = dist / (2f * sin);
            var turnable = MathF.Sqrt(CorneringGrip * radius) * 3.6f;
            if (forwardSpeedKmh > turnable + 5f)
            {
                throttle = 0f;
                brake = MathF.Max(brake, 0.7f);
            }
            else if (forwardSpeedKmh > turnable)
            {
                throttle = MathF.Min(throttle, 0.2f);
            }
        }
        return new DriveCommand(throttle, brake, steer);
    }
}
