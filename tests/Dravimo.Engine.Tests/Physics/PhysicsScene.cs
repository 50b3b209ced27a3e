/*
 * Builds the grounds, boxes and static colliders that the physics tests share, advances a host in
 * frames of 0.02 s, and records contact callbacks. Tests call the builders inside the boot
 * callback, keep the returned component, and then run FixedSteps. A ContactLog on an object
 * gathers its callbacks in order during those steps, and tests read its lists afterwards. Nothing
 * empties the lists, so counts run over the whole test.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests.Simulation;

/// <summary>Builders for small physics fixtures.</summary>
internal static class PhysicsScene
{
    /// <summary>A static ground box whose top face is at y = <paramref name="top"/>.</summary>
    public static GameObject Ground(float size = 200f, float top = 0f, string name = "ground")
    {
        var go = new GameObject(name);
        // The box is 1 m thick, so its centre lies half a metre below the top face: top = 0 puts
        // it at y = -0.5.
        go.transform.position = new Vector3(0, top - 0.5f, 0);
        go.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        return go;
    }

    /// <summary>
    /// A null size gives a 1 m cube, which rests on a ground at y = 0 with its centre at 0.5.
    /// Gravity is left on, so callers that want a floating body switch it off.
    /// </summary>
    public static Rigidbody Box(Vector3 position, float mass = 1f, Vector3? size = null, string name = "box")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size ?? Vector3.One;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>
    /// No Rigidbody is added, which makes the collider static; as a trigger it reports what passes
    /// through without stopping it.
    /// </summary>
    public static BoxCollider StaticBox(Vector3 position, Vector3 size, bool trigger = false, string name = "static")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var c = go.AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>Steps whole fixed steps (one frame of 0.02 s each).</summary>
    public static void FixedSteps(EngineHost host, int steps)
    {
        for (var i = 0; i < steps; i++)
            host.RunFrame(0.02f);
    }
}

/// <summary>Records every trigger and collision callback it receives, as "Kind:other".</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = [];
    /// <summary>
    /// Filled on enter but not on stay or exit, so its length matches EnterCount.
    /// </summary>
    public readonly List<Collision> Collisions = [];
    public Vector3 EnterRelativeVelocity;
    /// <summary>
    /// Null before the first enter, and again when the latest enter brought no contact points,
    /// since each enter overwrites it.
    /// </summary>
    public ContactPoint? EnterContact;
    public int EnterCount;

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter:" + other.name);

    protected internal override void OnTriggerStay(Collider other) => Events.Add("TriggerStay:" + other.name);

    protected internal override void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("CollisionEnter:" + collision.collider.name);
        EnterRelativeVelocity = collision.relativeVelocity;
        EnterContact = collision.contactCount > 0 ? collision.GetContact(0) : null;
        EnterCount++;
        Collisions.Add(collision);
    }

    protected internal override void OnCollisionStay(Collision collision) => Events.Add("CollisionStay:" + collision.collider.name);

    protected internal override void OnCollisionExit(Collision collision) => Events.Add("CollisionExit:" + collision.collider.name);

    /// <summary>
    /// Compares the whole entry, so the other collider's name is part of the key, as in
    /// "TriggerEnter:shell".
    /// </summary>
    public int Count(string e) => Events.Count(x => x == e);
}
