using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Dravimo.Engine;

/// <summary>
/// A ray-cast suspension wheel on the rigid body above it. Each physics step it casts a ray from
/// <see cref="center"/> down its object's up axis over <see cref="suspensionDistance"/> + <see cref="radius"/>,
/// pushes the body up with the spring and damper, and grips the ground along and across its rolling direction
/// with the friction curves, driven by <see cref="motorTorque"/> and held by <see cref="brakeTorque"/>.
/// Units: metres, kilograms, newton-metres, degrees for <see cref="steerAngle"/>. Main thread only.
/// </summary>
public sealed class WheelCollider : Collider
{
    [SerializeField] private Vector3 centerValue;
    [SerializeField] private float radiusValue = 0.5f;
    [SerializeField] private float suspensionDistanceValue = 0.3f;
    [SerializeField] private float massValue = 20f;
    [SerializeField] private float forceAppPointDistanceValue;
    [SerializeField] private float wheelDampingRateValue = 0.25f;
    [SerializeField] private JointSpring springValue = new(35000f, 4500f, 0.5f);
    [SerializeField] private WheelFrictionCurve forwardFrictionValue = WheelFrictionCurve.DefaultForward;
    [SerializeField] private WheelFrictionCurve sidewaysFrictionValue = WheelFrictionCurve.DefaultSideways;
    private float motor;
    private float brake;
    private float steer;
    private bool noBodyWarned;

    // Solver state (runtime only).
    internal float spin;            // wheel angular velocity about its axle, rad/s (positive rolls forward)
    internal float spinAngle;       // accumulated rotation for the rendered pose, radians
    internal bool grounded;
    internal RaycastHit groundHit;
    internal float travel;          // distance from the top of the travel to the wheel centre, metres
    internal float compression;     // metres from full extension (beyond suspensionDistance when bottomed out)
    internal Vector3 contactPoint;
    internal Vector3 contactNormal;
    internal Vector3 forwardDir;
    internal Vector3 sideDir;
    internal Vector3 upDir;
    internal Vector3 arm;           // from the centre of mass to the force application point
    internal Vector3 groundVelocity;
    internal float kUp;
    internal float kForward;
    internal float kSide;
    internal float normalImpulse;
    internal float bumpImpulse;
    internal float forwardImpulse;
    internal float sideImpulse;
    internal float brakeImpulse;
    internal float forwardLimit;
    internal float sideLimit;
    internal float sideCompliance;
    internal float forwardSlip;
    internal float sideSlip;
    internal float suspensionForce;

    /// <summary>Top of the wheel's travel in the object's local space (the wheel centre at full compression).</summary>
    public Vector3 center { get => centerValue; set => centerValue = RequireFinite(value, nameof(center)); }

    /// <summary>Tyre radius in metres.</summary>
    public float radius { get => radiusValue; set => radiusValue = MathF.Max(RequireFinite(value, nameof(radius), 0f), 1e-3f); }

    /// <summary>Length of the suspension travel in metres.</summary>
    public float suspensionDistance { get => suspensionDistanceValue; set => suspensionDistanceValue = RequireFinite(value, nameof(suspensionDistance), 0f); }

    /// <summary>Mass of the wheel in kilograms (its spin inertia is that of a disc: ½·m·r²).</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(mass), value, $"The wheel mass of '{name}' must be a positive, finite number of kilograms.");
            massValue = value;
        }
    }

    /// <summary>How far above the tyre's contact point (along the suspension) the forces act, metres. Higher lessens body roll.</summary>
    public float forceAppPointDistance { get => forceAppPointDistanceValue; set => forceAppPointDistanceValue = RequireFinite(value, nameof(forceAppPointDistance)); }

    /// <summary>Drag on the wheel's spin, N·m per rad/s.</summary>
    public float wheelDampingRate { get => wheelDampingRateValue; set => wheelDampingRateValue = RequireFinite(value, nameof(wheelDampingRate), 0f); }

    /// <summary>The suspension spring (N/m), damper (N·s/m) and rest point (0..1 of the travel).</summary>
    public JointSpring suspensionSpring
    {
        get => springValue;
        set
        {
            RequireFinite(value.spring, "spring", 0f);
            RequireFinite(value.damper, "damper", 0f);
            RequireFinite(value.targetPosition, "targetPosition");
            value.targetPosition = Math.Clamp(value.targetPosition, 0f, 1f);
            springValue = value;
        }
    }

    /// <summary>Grip along the rolling direction against the slip ratio.</summary>
    public WheelFrictionCurve forwardFriction { get => forwardFrictionValue; set => forwardFrictionValue = CheckCurve(value, nameof(forwardFriction)); }

    /// <summary>Grip across the rolling direction against the slip angle (radians).</summary>
    public WheelFrictionCurve sidewaysFriction { get => sidewaysFrictionValue; set => sidewaysFrictionValue = CheckCurve(value, nameof(sidewaysFriction)); }

    /// <summary>Drive torque on the axle, N·m (negative drives backwards).</summary>
    public float motorTorque { get => motor; set => motor = RequireFinite(value, nameof(motorTorque)); }

    /// <summary>Brake torque, N·m (at least 0); it slows the wheel's spin towards zero and holds it there.</summary>
    public float brakeTorque { get => brake; set => brake = RequireFinite(value, nameof(brakeTorque), 0f); }

    /// <summary>Steering angle in degrees about the suspension axis; positive turns the wheel's front to the right.</summary>
    public float steerAngle { get => steer; set => steer = RequireFinite(value, nameof(steerAngle)); }

    /// <summary>Wheel speed in revolutions per minute (positive rolling forward).</summary>
    public float rpm => spin * 60f / (2f * MathF.PI);

    /// <summary>Whether the wheel touched the ground in the last physics step.</summary>
    public bool isGrounded => grounded;

    /// <summary>The mass the suspension carries in the last step: its force divided by gravity, kilograms.</summary>
    public float sprungMass
    {
        get
        {
            var g = world?.Gravity.Length() ?? 9.81f;
            return g > 1e-6f ? suspensionForce / g : 0f;
        }
    }

    /// <summary>The ground contact of the last step; false when the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        if (!grounded)
        {
            hit = default;
            return false;
        }
        hit = new WheelHit
        {
            point = contactPoint,
            normal = contactNormal,
            forwardDir = forwardDir,
            sidewaysDir = sideDir,
            force = suspensionForce,
            forwardSlip = forwardSlip,
            sidewaysSlip = sideSlip,
            collider = groundHit.collider,
        };
        return true;
    }

    /// <summary>Where to draw the wheel: its centre on the suspension, turned by the steering and rolled by its spin.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        var t = transform;
        var rot = t.rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var top = t.TransformPoint(centerValue);
        var down = attached ? travel : suspensionDistanceValue;
        pos = top - up * down;
        quat = Quaternion.Normalize(rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer * Mathf.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle));
    }

    internal float SpinInertia => 0.5f * massValue * radiusValue * radiusValue;

    internal void WarnNoBody()
    {
        if (noBodyWarned)
            return;
        noBodyWarned = true;
        gameObject.host.Logger.Warning($"WheelCollider on '{name}' has no Rigidbody on its object or a parent; it does nothing.");
    }

    internal void ResetContact()
    {
        grounded = false;
        suspensionForce = 0f;
        forwardSlip = 0f;
        sideSlip = 0f;
        travel = suspensionDistanceValue;
    }

    internal override void GetLocalBounds(out Vector3 c, out Vector3 e)
    {
        var down = attached ? travel : suspensionDistanceValue;
        c = centerValue - Vector3.UnitY * down;
        e = new Vector3(radiusValue);
    }

    internal override void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool onBody, List<RigidBodyShape> output)
    {
        // The wheel is a ray, not a shape.
    }

    private static WheelFrictionCurve CheckCurve(WheelFrictionCurve c, string what)
    {
        RequireFinite(c.extremumSlip, what + ".extremumSlip", 0f);
        RequireFinite(c.extremumValue, what + ".extremumValue", 0f);
        RequireFinite(c.asymptoteSlip, what + ".asymptoteSlip", 0f);
        RequireFinite(c.asymptoteValue, what + ".asymptoteValue", 0f);
        RequireFinite(c.stiffness, what + ".stiffness", 0f);
        return c;
    }
}
