using System.Numerics;
using Jitter2.Dynamics;

namespace Dravimo.Engine;

/// <summary>
/// Puts an object under physics: gravity, forces and contacts move it, and its pose is written to the
/// transform after every fixed step. Units: kilograms, metres, seconds, radians. Main thread only.
/// Moving the transform from game code teleports the body (its velocity is kept).
/// </summary>
[DisallowMultipleComponent]
public sealed partial class Rigidbody : Behaviour, IInterpolatedPose
{
    [SerializeField] private float massValue = 1f;
    [SerializeField] private float dragValue;
    [SerializeField] private float angularDragValue = 0.05f;
    [SerializeField] private float maxAngularVelocityValue = 7f;
    [SerializeField] private bool gravityOn = true;
    [SerializeField] private bool kinematic;
    [SerializeField] private RigidbodyConstraints constraintsValue;
    [SerializeField] private bool customCenterOfMass;
    [SerializeField] private Vector3 centerOfMassValue;
    [SerializeField] private RigidbodyInterpolation interpolationValue = RigidbodyInterpolation.Interpolate;
    [SerializeField] private CollisionDetectionMode detectionMode;

    // Runtime state, owned by the physics world.
    internal PhysicsWorld? world;
    internal RigidBody? jbody;
    internal readonly List<Collider> colliders = new(4);
    internal readonly List<WheelCollider> wheels = new(4);
    internal Vector3 com;
    internal int syncedVersion = -1;
    internal Vector3 linearImpulse;
    internal Vector3 velocityChange;
    internal Vector3 angularImpulse;
    internal Vector3 angularVelocityChange;
    internal Vector3 pendingVelocity;
    internal Vector3 pendingAngularVelocity;
    internal Vector3 preStepVelocity;
    internal Vector3 wheelVelocityChange;
    internal Vector3 wheelAngularVelocityChange;
    internal bool hasMoveTarget;
    internal Vector3 movePosition;
    internal Quaternion moveRotation = Quaternion.Identity;
    internal Vector3 previousPosition;
    internal Quaternion previousRotation = Quaternion.Identity;
    internal Vector3 currentPosition;
    internal Quaternion currentRotation = Quaternion.Identity;
    internal bool nonFiniteReported;
    internal bool parked;

    /// <summary>Mass in kilograms. Zero, negative or non-finite values are refused with an exception.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(mass), value, $"The mass of '{name}' must be a positive, finite number of kilograms.");
            if (massValue == value)
                return;
            massValue = value;
            world?.MassChanged(this);
        }
    }

    /// <summary>Linear drag per second: each step the velocity shrinks by drag × step (0 = none).</summary>
    public float drag { get => dragValue; set => dragValue = Collider.RequireFinite(value, nameof(drag), 0f); }

    /// <summary>Angular drag per second (0.05 by default).</summary>
    public float angularDrag { get => angularDragValue; set => angularDragValue = Collider.RequireFinite(value, nameof(angularDrag), 0f); }

    /// <summary>Cap on the angular speed in rad/s, applied after every step (7 by default).</summary>
    public float maxAngularVelocity { get => maxAngularVelocityValue; set => maxAngularVelocityValue = Collider.RequireFinite(value, nameof(maxAngularVelocity), 0f); }

    /// <summary>Whether gravity (<see cref="Physics.gravity"/>) accelerates this body.</summary>
    public bool useGravity { get => gravityOn; set => gravityOn = value; }

    /// <summary>A kinematic body ignores forces and contacts; move it with <see cref="MovePosition"/> and <see cref="MoveRotation"/>. It still pushes dynamic bodies.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value)
                return;
            kinematic = value;
            world?.MotionChanged(this);
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set
        {
            constraintsValue = value;
            world?.MotionChanged(this);
        }
    }

    /// <summary>Discrete (default) or continuous contact detection for fast bodies.</summary>
    public CollisionDetectionMode collisionDetectionMode
    {
        get => detectionMode;
        set
        {
            detectionMode = value;
            if (jbody is { } b)
                b.EnableCcd = value != CollisionDetectionMode.Discrete;
        }
    }

    /// <summary>Whether the rendered pose is interpolated between physics steps.</summary>
    public RigidbodyInterpolation interpolation { get => interpolationValue; set => interpolationValue = value; }

    /// <summary>
    /// Centre of mass in the object's local space (metres, unscaled). Computed from the colliders until it is
    /// set; <see cref="ResetCenterOfMass"/> returns to the computed one.
    /// </summary>
    public Vector3 centerOfMass
    {
        get
        {
            world?.Flush();
            return customCenterOfMass ? centerOfMassValue : com;
        }
        set
        {
            centerOfMassValue = Collider.RequireFinite(value, nameof(centerOfMass));
            customCenterOfMass = true;
            world?.MassChanged(this);
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        customCenterOfMass = false;
        world?.MassChanged(this);
    }

    internal bool HasCustomCenterOfMass => customCenterOfMass;

    internal Vector3 CustomCenterOfMass => centerOfMassValue;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass
    {
        get
        {
            var c = centerOfMass;
            return transform.position + Vector3.Transform(c, transform.rotation);
        }
    }

    /// <summary>Linear velocity in m/s (world space).</summary>
    public Vector3 velocity
    {
        get => jbody is { } b ? b.Velocity : pendingVelocity;
        set
        {
            Collider.RequireFinite(value, nameof(velocity));
            if (jbody is { } b)
            {
                if (!kinematic)
                    b.Velocity = PhysicsWorld.FreezeLinear(value, constraintsValue);
            }
            else
            {
                pendingVelocity = value;
            }
        }
    }

    /// <summary>Angular velocity in rad/s (world space; the axis is the rotation axis).</summary>
    public Vector3 angularVelocity
    {
        get => jbody is { } b ? b.AngularVelocity : pendingAngularVelocity;
        set
        {
            Collider.RequireFinite(value, nameof(angularVelocity));
            if (jbody is { } b)
            {
                if (!kinematic)
                    b.AngularVelocity = PhysicsWorld.FreezeAngular(value, constraintsValue);
            }
            else
            {
                pendingAngularVelocity = value;
            }
        }
    }

    /// <summary>The body's position (its transform's position). Setting it teleports the body.</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    /// <summary>The body's rotation (its transform's rotation). Setting it teleports the body.</summary>
    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Velocity of a world point that moves with the body, in m/s.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
        => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>Velocity of a point given in the object's local space, in m/s.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> during the next physics step, pushing what it meets.
    /// On a dynamic body it teleports.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        Collider.RequireFinite(position, nameof(position));
        if (!kinematic || world is null)
        {
            transform.position = position;
            return;
        }
        if (!hasMoveTarget)
            moveRotation = transform.rotation;
        movePosition = position;
        hasMoveTarget = true;
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next physics step. On a dynamic body it teleports.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W) || rotation.LengthSquared() < 1e-12f)
            throw new ArgumentException($"rotation must be a finite, non-zero quaternion, got {rotation}.");
        rotation = Quaternion.Normalize(rotation);
        if (!kinematic || world is null)
        {
            transform.rotation = rotation;
            return;
        }
        if (!hasMoveTarget)
            movePosition = transform.position;
        moveRotation = rotation;
        hasMoveTarget = true;
    }

    /// <summary>Pose of the body for rendering, <paramref name="interpolation"/> (0..1) of the way from the previous step to the last one.</summary>
    public void GetInterpolatedPose(float interpolation, out Vector3 position, out Quaternion rotation)
    {
        if (interpolationValue == RigidbodyInterpolation.None || world is null)
        {
            position = transform.position;
            rotation = transform.rotation;
            return;
        }
        var t = Math.Clamp(interpolation, 0f, 1f);
        position = Vector3.Lerp(previousPosition, currentPosition, t);
        rotation = Quaternion.Slerp(previousRotation, currentRotation, t);
    }

    /// <summary>
    /// The renderer's view of <see cref="GetInterpolatedPose"/>: false (draw the transform as it is) when the body is
    /// not interpolated, not simulated, or was moved by game code since the last step (a teleport).
    /// </summary>
    public bool TryGetInterpolatedPose(float interpolation, out Vector3 position, out Quaternion rotation)
    {
        if (interpolationValue == RigidbodyInterpolation.None || world is null || transform.Version != syncedVersion)
        {
            position = transform.position;
            rotation = transform.rotation;
            return false;
        }
        GetInterpolatedPose(interpolation, out position, out rotation);
        return true;
    }

    /// <summary>
    /// The local-to-world matrix to draw <paramref name="part"/> (this body's transform or one of its
    /// descendants) with, carried along by the interpolated body pose. Transforms themselves keep the physics pose.
    /// </summary>
    public Matrix4x4 GetRenderMatrix(Transform part, float interpolation)
        => part.localToWorldMatrix * GetInterpolationCorrection(interpolation);

    /// <summary>
    /// The matrix that carries any world pose attached to this body (a child's matrix, a wheel's
    /// <see cref="WheelCollider.GetWorldPose"/>) from the physics pose to the rendered one: world × correction.
    /// </summary>
    public Matrix4x4 GetInterpolationCorrection(float interpolation)
    {
        if (interpolationValue == RigidbodyInterpolation.None || world is null)
            return Matrix4x4.Identity;
        GetInterpolatedPose(interpolation, out var p, out var r);
        var body = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
        Matrix4x4.Invert(body, out var toBody);
        return toBody * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
    }

    protected internal override void OnEnable() => gameObject.host.Physics.Register(this);

    // A deactivated object parks its body (kept, switched off) so showing it again costs nothing; disabling the
    // component or destroying the object removes the body.
    protected internal override void OnDisable()
    {
        if (gameObject.activeInHierarchy)
            world?.Unregister(this);
        else
            world?.Park(this);
    }

    protected internal override void OnDestroy() => world?.Unregister(this);
}
