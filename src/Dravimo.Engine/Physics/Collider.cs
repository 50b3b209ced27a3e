namespace Dravimo.Engine;

/// <summary>Base of every collider.</summary>
public abstract class Collider : Behaviour
{
    [SerializeField] private bool trigger;

    /// <summary>A trigger reports overlaps instead of colliding.</summary>
    public bool isTrigger { get => trigger; set => trigger = value; }
}

/// <summary>A contact between two colliders, reported to both objects.</summary>
public sealed class Collision
{
    /// <summary>The other collider of the contact.</summary>
    public Collider collider { get; internal set; } = null!;

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    /// <summary>Velocity of the other body relative to this one when the contact began, m/s.</summary>
    public System.Numerics.Vector3 relativeVelocity { get; internal set; }
}
