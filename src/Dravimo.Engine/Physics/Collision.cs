using System.Numerics;

namespace Dravimo.Engine;

/// <summary>One point of a contact, seen from the object that receives the callback.</summary>
public readonly struct ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider)
{
    /// <summary>The contact point in world space.</summary>
    public Vector3 point { get; } = point;

    /// <summary>Unit normal pointing from the other collider towards this one.</summary>
    public Vector3 normal { get; } = normal;

    public Collider thisCollider { get; } = thisCollider;

    public Collider otherCollider { get; } = otherCollider;
}

/// <summary>
/// A contact between two colliders as one of them sees it (OnCollisionEnter/Stay/Exit). The engine reuses
/// these objects while the contact lasts; copy what you need to keep past the callback.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] points = new ContactPoint[4];

    /// <summary>The other collider of the contact.</summary>
    public Collider collider { get; internal set; } = null!;

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? rigidbody { get; internal set; }

    /// <summary>The other collider's object.</summary>
    public GameObject gameObject => collider.gameObject;

    /// <summary>The other object's transform (its rigid body's transform when it has one).</summary>
    public Transform transform => rigidbody?.transform ?? collider.transform;

    /// <summary>Velocity of the other body relative to this one when the contact began, m/s.</summary>
    public Vector3 relativeVelocity { get; internal set; }

    /// <summary>Normal impulse this collider took from the contact over the last step, N·s (divide by the step for the force).</summary>
    public Vector3 impulse { get; internal set; }

    /// <summary>Number of contact points of the last step (up to 4; 0 in OnCollisionExit).</summary>
    public int contactCount { get; internal set; }

    /// <summary>A contact point of the last step.</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {contactCount} contact points.");
        return points[index];
    }

    internal void SetContact(int index, in ContactPoint p) => points[index] = p;
}
