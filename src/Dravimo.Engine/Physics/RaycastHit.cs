using System.Numerics;

namespace Dravimo.Engine;

/// <summary>What a ray or sphere cast hit.</summary>
public struct RaycastHit
{
    /// <summary>The hit point in world space (for a sphere cast: the touching point on the hit collider).</summary>
    public Vector3 point { get; set; }

    /// <summary>The unit surface normal at the hit point, facing the caster.</summary>
    public Vector3 normal { get; set; }

    /// <summary>Distance along the cast from its origin, metres.</summary>
    public float distance { get; set; }

    public Collider collider { get; set; }

    /// <summary>The hit collider's rigid body, or null for a static collider.</summary>
    public readonly Rigidbody? rigidbody => collider?.body;

    /// <summary>The rigid body's transform when there is one, else the collider's.</summary>
    public readonly Transform transform => collider.body?.transform ?? collider.transform;

    public override readonly string ToString() => $"{collider?.name} at {point} (distance {distance})";
}
