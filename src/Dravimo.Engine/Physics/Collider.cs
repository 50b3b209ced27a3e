using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Dravimo.Engine;

/// <summary>
/// Base of every collider. A collider joins the host's physics world while it is enabled on an active
/// object: with a <see cref="Rigidbody"/> on its object or a parent it becomes part of that body (colliders
/// on a body's children form one compound body); without one it is static. Main thread only.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField] private bool trigger;

    // World bookkeeping (runtime only, never copied by Instantiate).
    internal PhysicsWorld? world;
    internal int colliderId;
    internal Rigidbody? body;
    internal Jitter2.Dynamics.RigidBody? staticBody;
    internal readonly List<RigidBodyShape> shapes = new(1);
    internal bool attached;
    internal bool parked;
    internal bool queued;
    internal int syncedVersion = -1;
    internal Vector3 placedPosition;
    internal Quaternion placedRotation = Quaternion.Identity;
    internal Vector3 placedScale;
    private bool scaleWarned;

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Exit) instead of colliding.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value)
                return;
            trigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (world is not null)
            {
                world.Flush();
                return body;
            }
            return PhysicsWorld.FindRigidbody(transform);
        }
    }

    /// <summary>The world-space box that encloses the collider, in metres.</summary>
    public Bounds bounds
    {
        get
        {
            GetLocalBounds(out var c, out var e);
            return new Bounds(c, e * 2f).Transformed(transform.localToWorldMatrix);
        }
    }

    /// <summary>The closest point on the collider's bounds to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position)
    {
        var b = bounds;
        return Vector3.Clamp(position, b.min, b.max);
    }

    protected internal override void OnEnable() => gameObject.host.Physics.Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);

    protected internal override void OnDestroy()
    {
        if (parked)
            world?.Unregister(this);
    }

    /// <summary>Call after changing the geometry: the shapes are rebuilt before the next step or query.</summary>
    protected void ShapeChanged() => world?.Requeue(this);

    /// <summary>The collider's box in its transform's local (unscaled) space.</summary>
    internal abstract void GetLocalBounds(out Vector3 center, out Vector3 extents);

    /// <summary>
    /// Creates the collider's Jitter shapes. <paramref name="position"/> and <paramref name="rotation"/> place the
    /// collider's transform in its body's frame; <paramref name="scale"/> is the transform's world scale.
    /// </summary>
    internal abstract void BuildShapes(Vector3 position, Quaternion rotation, Vector3 scale, bool onBody, List<RigidBodyShape> output);

    /// <summary>The scale made safe for geometry: absolute, and never below 0.1 mm (with one warning).</summary>
    internal Vector3 SafeScale(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        const float min = 1e-4f;
        if (s.X >= min && s.Y >= min && s.Z >= min)
            return s;
        if (!scaleWarned)
        {
            scaleWarned = true;
            gameObject.host.Logger.Warning($"{GetType().Name} on '{name}' has a zero or tiny scale {scale}; its size is clamped to {min} m on that axis.");
        }
        return Vector3.Max(s, new Vector3(min));
    }

    /// <summary>A size made safe for geometry: finite and at least 0.1 mm.</summary>
    internal static float SafeSize(float v) => float.IsFinite(v) ? MathF.Max(MathF.Abs(v), 1e-4f) : 1e-4f;

    internal static Vector3 RequireFinite(Vector3 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{what} must be finite, got {v}.");
        return v;
    }

    internal static float RequireFinite(float v, string what, float min = float.NegativeInfinity)
    {
        if (!float.IsFinite(v))
            throw new ArgumentException($"{what} must be finite, got {v}.");
        if (v < min)
            throw new ArgumentOutOfRangeException(what, v, $"{what} must be at least {min}.");
        return v;
    }
}
