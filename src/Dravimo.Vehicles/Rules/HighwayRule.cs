using System.Numerics;
using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// Keeps a car on the endless highway (which runs along +z with its centre line at x = 0). The rule applies
/// only in a scene with a road pool, while the match runs (or there is no match), more than 1 s after the scene
/// loaded and while the body is not kinematic. Then a car slower than 5 km/h, or more than 10 m from the road
/// sideways or vertically, is put back: 2 m up on the centre line, 5 m further along, upright facing +z,
/// without spin and moving forward at 10 m/s. A vehicle that is out of the match (a wreck on a split screen
/// where the other player drives on) is left where it lies.
/// </summary>
public static class HighwayRule
{
    /// <summary>Speed, m/s, a car is given when it is put back (half the road's minimum of 20 m/s).</summary>
    public const float ResumeSpeed = 10f;

    /// <summary>
    /// How fast a player's car on the highway turns its nose back along the road once the steering is let go, per
    /// second of heading error: the heading falls to a third in about 0.3 s, so a tap of a key moves the car over
    /// and leaves it driving straight.
    /// </summary>
    public const float StraighteningRate = 5f;

    /// <summary>
    /// How quickly, per second, a let-go car's velocity turns to follow its nose (the tyres' grip on a dry road;
    /// the steering assistance's own rate is gentler).
    /// </summary>
    public const float StraighteningGripRate = 12f;

    /// <summary>
    /// How quickly, per second, a player's car on the highway takes the yaw rate its steering (or the
    /// straightening) asks for: within a physics step or two, so the front tyres cannot slew it round.
    /// </summary>
    public const float YawHoldRate = 40f;

    /// <summary>Below this steering input (either way) the steering counts as let go.</summary>
    public const float SteeringLetGo = 0.05f;

    /// <summary>Below this forward speed, km/h, a car is left alone to turn (three-point turns, reversing).</summary>
    public const float StraighteningMinSpeed = 15f;

    /// <summary>
    /// The yaw rate, rad/s about world up (positive turns +z towards +x), that brings a car heading along
    /// <paramref name="forward"/> back along the road (+z). Zero for a car facing more than 90° off the road.
    /// </summary>
    public static float StraighteningYawRate(Vector3 forward)
    {
        var heading = MathF.Atan2(forward.X, forward.Z);
        return MathF.Abs(heading) > MathF.PI * 0.5f ? 0f : -StraighteningRate * heading;
    }

    /// <summary>Whether the rule is in force this frame.</summary>
    public static bool Applies(bool highwayPresent, IVehicleMatch? match, float secondsSinceLevelLoad, bool kinematic)
        => highwayPresent && (match is null || match.gameStarted) && secondsSinceLevelLoad > 1f && !kinematic;

    /// <summary>Whether a car at <paramref name="position"/> moving at <paramref name="speedKmh"/> must be put back.</summary>
    public static bool NeedsReset(Vector3 position, float speedKmh)
        => speedKmh < 5f || MathF.Abs(position.X) > 10f || MathF.Abs(position.Y) > 10f;

    /// <summary>Where a car at <paramref name="position"/> is put back.</summary>
    public static Vector3 ResetPosition(Vector3 position) => new(0f, 2f, position.Z + 5f);

    /// <summary>The velocity it is given, m/s.</summary>
    public static Vector3 ResetVelocity => new(0f, 0f, ResumeSpeed);

    /// <summary>
    /// Applies the rule to a vehicle this frame: when it is in force and the vehicle (moving at
    /// <paramref name="speedKmh"/>) needs it, puts the vehicle back on the road.
    /// </summary>
    public static void Enforce(bool highwayPresent, Transform vehicle, Rigidbody body, float speedKmh)
    {
        var match = VehicleMatch.Current;
        if (!Applies(highwayPresent, match, Time.timeSinceLevelLoad, body.isKinematic)
            || !NeedsReset(vehicle.position, speedKmh)
            || (match is not null && match.IsOut(vehicle.gameObject)))
            return;
        vehicle.SetPositionAndRotation(ResetPosition(vehicle.position), Quaternion.Identity);
        body.angularVelocity = Vector3.Zero;
        body.velocity = ResetVelocity;
    }
}
