using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Dravimo.Engine;

/// <summary>
/// The host's physics world: Jitter2 bodies behind the engine's rigid bodies and colliders. Stepped once per
/// fixed step after every FixedUpdate; trigger and collision callbacks follow the step. Single-threaded and
/// deterministic (the same inputs give the same states in every run and process). Main thread only.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    private World? jitter;
    private readonly List<Rigidbody> bodies = new(64);
    private readonly List<Collider> staticColliders = new(256);
    /// <summary>
    /// Colliders waiting for Flush. Each one's queued flag goes with its place here, so asking
    /// twice adds it once.
    /// </summary>
    private readonly List<Collider> queue = new(64);
    private readonly List<Rigidbody> massQueue = new(16);
    /// <summary>
    /// Scratch list that Attach fills and empties again within one call; nothing may hold on to its
    /// contents.
    /// </summary>
    private readonly List<RigidBodyShape> shapeBuffer = new(16);
    /// <summary>
    /// Shapes by Jitter's shape id, filled in Attach and emptied in Detach, so it holds attached
    /// shapes only.
    /// </summary>
    private readonly Dictionary<ulong, RigidBodyShape> shapesById = new(256);
    /// <summary>
    /// Incremented before use, so the first id is 1 and 0 can mean that a collider has no id yet.
    /// </summary>
    private int nextColliderId;
    /// <summary>
    /// While set, Flush returns at once and leaves both queues as they are, so shapes and masses
    /// stay put.
    /// </summary>
    private bool stepping;
    /// <summary>
    /// Length of the step in seconds, which the substep hook divides; it must be set before Jitter
    /// steps.
    /// </summary>
    private float stepSeconds;

    /// <summary>Fixed steps taken so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Gravity in m/s² (default (0, −9.81, 0)).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries report triggers when they do not say (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Jitter substeps per fixed step (2 by default); more is stiffer and slower.</summary>
    public int SubstepCount
    {
        get => Jitter.SubstepCount;
        // At least one substep is kept because the substep hook divides by this count; 0 becomes 1
        // and 40 becomes 16.
        set => Jitter.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>Solver iterations per substep.</summary>
    public int SolverIterations
    {
        get => Jitter.SolverIterations.solver;
        // Jitter takes both counts as a pair, so the relaxation count is read back and passed on
        // unchanged.
        set => Jitter.SolverIterations = (Math.Clamp(value, 1, 64), Jitter.SolverIterations.relaxation);
    }

    /// <summary>Rigid bodies in the world (dynamic and kinematic), in the order they joined.</summary>
    public IReadOnlyList<Rigidbody> Bodies => bodies;

    internal World Jitter => jitter ??= CreateWorld();

    private World CreateWorld()
    {
        var w = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = false,
            SubstepCount = 2,
            // Gravity is applied by the engine so that it acts in the first step and exactly once per step.
            Gravity = Jitter2.LinearMath.JVector.Zero,
        };
        WarmUpContacts(w);
        InstallFilters(w);
        w.PreSubStep += _ =>
        {
            ApplySubstepForces(stepSeconds / w.SubstepCount, w.SubstepCount);
            ApplyGroundPushes(w.SubstepCount);
        };
        return w;
    }

    /// <summary>Pairs of throw-away boxes the world's warm-up lets meet at once.</summary>
    private const int WarmUpPairs = 24;

    /// <summary>
    /// Lets pairs of throw-away boxes meet, rest on each other and part before anything else joins the world: Jitter's
    /// tables for contacts, arbiters and islands grow here once, and its pools of arbiters and islands fill with as
    /// many as a pile-up of cars needs, so the first time cars touch in a run (and part again) Jitter makes nothing
    /// mid-run. The contact gathering reads their contacts once too, so its first real contact finds everything it
    /// reads ready. The boxes leave the world again; no step counts and nothing is reported (they carry no colliders).
    /// </summary>
    private void WarmUpContacts(World w)
    {
        var boxes = new RigidBody[WarmUpPairs * 2];
        for (var i = 0; i < WarmUpPairs; i++)
        {
            var a = boxes[2 * i] = w.CreateRigidBody();
            var b = boxes[2 * i + 1] = w.CreateRigidBody();
            a.AddShape(new BoxShape(1f));
            b.AddShape(new BoxShape(1f));
            a.Position = new Jitter2.LinearMath.JVector(3f * i, 0f, 0f);
            b.Position = new Jitter2.LinearMath.JVector(3f * i, 0.95f, 0f);
            b.Velocity = new Jitter2.LinearMath.JVector(0f, -1f, 0f);
        }
        for (var i = 0; i < 4; i++)
            w.Step(0.02f, false);
        GatherCollisions(w);
        for (var i = 0; i < WarmUpPairs; i++)
        {
            var b = boxes[2 * i + 1];
            b.Position = new Jitter2.LinearMath.JVector(3f * i, 10f, 0f);
            b.Velocity = Jitter2.LinearMath.JVector.Zero;
        }
        for (var i = 0; i < 4; i++)
            w.Step(0.02f, false);
        foreach (var box in boxes)
            w.Remove(box);
        w.Step(0.02f, false);
        JitterInternals.ReserveArbiterShards(w, ReservedContacts);
    }

    /// <summary>Contacts and touching bodies a body's own sets (and each arbiter shard) hold before they grow.</summary>
    private const int ReservedContacts = 8;

    /// <summary>
    /// Jitter keeps, on each body, a set of its contacts and a list of the bodies it touches, both made empty: the
    /// first time a car touched another one mid-run both grew (about 170 bytes a body). Room for a few of each is
    /// made while the body joins the world instead. The order either is walked in does not depend on its room, so
    /// the simulation is the same.
    /// </summary>
    private static void ReserveContactRoom(RigidBody b)
    {
        JitterInternals.Contacts(b).EnsureCapacity(ReservedContacts);
        var touching = JitterInternals.Connections(b);
        if (touching.Capacity < ReservedContacts)
            touching.Capacity = ReservedContacts;
    }

    /// <summary>The nearest enabled rigid body on <paramref name="t"/> or a parent, or null.</summary>
    internal static Rigidbody? FindRigidbody(Transform t)
    {
        // The search starts at the transform itself. A destroyed body or one without a world is
        // passed over, so a collider below it falls to a body further up, if there is one.
        for (var p = t; p is not null; p = p.parentTransform)
        {
            var comps = p.gameObject.components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody { destroyed: false, world: not null } rb)
                    return rb;
            }
        }
        return null;
    }

    // ---- Registration -------------------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        // A parked collider keeps its shapes only if its body is already active again, so the body
        // must register before its colliders for this shortcut to apply. If it has also moved
        // relative to the body, it is rebuilt through the queue.
        if (c.parked && c.world == this && c.body is { parked: false } body && body.world == this && PlacedAsBefore(c, body))
        {
            c.parked = false;
            return;
        }
        c.parked = false;
        if (c.colliderId == 0)
            c.colliderId = ++nextColliderId;
        c.world = this;
        Requeue(c);
    }

    internal void Requeue(Collider c)
    {
        if (c.world != this || c.queued)
            return;
        c.queued = true;
        queue.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this)
            return;
        // This holds only if the body was parked first; otherwise the collider is detached below
        // and its shapes are removed.
        if (c.attached && !c.parked && c.body is { parked: true })
        {
            // Deactivated with its parked body: keep the shapes, forget the contacts (no exit is reported).
            ForgetPairs(c);
            if (c is WheelCollider wheel)
                wheel.ResetContact();
            c.parked = true;
            return;
        }
        c.parked = false;
        Detach(c);
        c.world = null;
        if (c.queued)
        {
            c.queued = false;
            queue.Remove(c);
        }
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.world == this && rb.parked)
        {
            Unpark(rb);
            return;
        }
        if (rb.world == this)
            return;
        rb.world = this;
        var t = rb.transform;
        var b = Jitter.CreateRigidBody();
        ReserveContactRoom(b);
        b.Damping = (0f, 0f);
        b.Tag = rb;
        b.EnableCcd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete;
        rb.jbody = b;
        rb.com = Vector3.Zero;
        var pos = t.position;
        var rot = t.rotation;
        b.Position = pos;
        b.Orientation = rot;
        b.Velocity = rb.isKinematic ? Vector3.Zero : FreezeLinear(rb.pendingVelocity, rb.constraints);
        b.AngularVelocity = rb.isKinematic ? Vector3.Zero : FreezeAngular(rb.pendingAngularVelocity, rb.constraints);
        rb.previousPosition = rb.currentPosition = pos;
        rb.previousRotation = rb.currentRotation = rot;
        rb.syncedVersion = t.Version;
        rb.hasMoveTarget = false;
        rb.ClearForces();
        ApplyMotion(rb);
        bodies.Add(rb);
        QueueMass(rb);
        // Colliders of the hierarchy that were static (or belong to a parent body) move onto this body.
        foreach (var c in rb.GetComponentsInChildren<Collider>())
            Requeue(c);
    }

    /// <summary>
    /// A deactivated body keeps its Jitter body and shapes, switched off (static, filtered out of contacts and
    /// queries, not stepped), so an object that is hidden and shown again (pooled traffic) costs no allocation.
    /// Destroying the object removes it for good.
    /// </summary>
    internal void Park(Rigidbody rb)
    {
        if (rb.world != this || rb.parked || rb.jbody is not { } b)
            return;
        // Saved for Unpark, then zeroed while the body can still move, before it turns static.
        rb.pendingVelocity = b.Velocity;
        rb.pendingAngularVelocity = b.AngularVelocity;
        b.Velocity = Jitter2.LinearMath.JVector.Zero;
        b.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        b.MotionType = MotionType.Static;
        rb.parked = true;
        bodies.Remove(rb);
        massQueue.Remove(rb);
    }

    private void Unpark(Rigidbody rb)
    {
        var b = rb.jbody!;
        rb.parked = false;
        var t = rb.transform;
        var pos = t.position;
        var rot = t.rotation;
        b.Orientation = rot;
        // Jitter's position is the centre of mass, not the transform's origin. With a centre of
        // (0, -0.5, 0), no rotation and a transform at height 2, the body goes to height 1.5.
        b.Position = pos + Vector3.Transform(rb.com, rot);
        // The body is static while parked, so its motion type must come back before its velocities
        // are set.
        ApplyMotion(rb);
        b.Velocity = rb.isKinematic ? Vector3.Zero : FreezeLinear(rb.pendingVelocity, rb.constraints);
        b.AngularVelocity = rb.isKinematic ? Vector3.Zero : FreezeAngular(rb.pendingAngularVelocity, rb.constraints);
        b.SetActivationState(true);
        rb.previousPosition = rb.currentPosition = pos;
        rb.previousRotation = rb.currentRotation = rot;
        rb.syncedVersion = t.Version;
        rb.hasMoveTarget = false;
        rb.ClearForces();
        bodies.Add(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.world != this)
            return;
        if (rb.parked)
        {
            rb.parked = false;
            for (var i = 0; i < rb.colliders.Count; i++)
                rb.colliders[i].parked = false;
            for (var i = 0; i < rb.wheels.Count; i++)
                rb.wheels[i].parked = false;
        }
        if (rb.jbody is { } b)
        {
            // Copied out before the Jitter body is removed; registering again starts from these
            // fields.
            rb.pendingVelocity = b.Velocity;
            rb.pendingAngularVelocity = b.AngularVelocity;
        }
        // Runs backwards because Detach removes the collider from this same list. The Jitter body
        // must still exist here, as Detach takes the shapes off it.
        for (var i = rb.colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.colliders[i];
            Detach(c);
            // By the next Flush this body has no world, so the collider moves to a parent body or
            // becomes static.
            Requeue(c);
        }
        for (var i = rb.wheels.Count - 1; i >= 0; i--)
        {
            var w = rb.wheels[i];
            Detach(w);
            Requeue(w);
        }
        if (rb.jbody is { } body)
            Jitter.Remove(body);
        rb.jbody = null;
        rb.world = null;
        bodies.Remove(rb);
        massQueue.Remove(rb);
    }

    /// <summary>Whether a parked collider still sits where its shapes were built on its body.</summary>
    private static bool PlacedAsBefore(Collider c, Rigidbody body)
    {
        var t = c.transform;
        var bt = body.transform;
        // Compares the pose in the body's own space, so moving the whole object does not count.
        // The limits are 0.0001 units of distance and about half a degree of turn; the dot product
        // is taken as absolute because q and -q are the same rotation. Scale must match exactly.
        var inv = Quaternion.Inverse(bt.rotation);
        var p = Vector3.Transform(t.position - bt.position, inv);
        var r = Quaternion.Normalize(inv * t.rotation);
        return Vector3.DistanceSquared(p, c.placedPosition) < 1e-8f && MathF.Abs(Quaternion.Dot(r, c.placedRotation)) > 0.99999f && t.lossyScale == c.placedScale;
    }

    internal void MassChanged(Rigidbody rb) => QueueMass(rb);

    internal void MotionChanged(Rigidbody rb)
    {
        ApplyMotion(rb);
        QueueMass(rb);
    }

    private void QueueMass(Rigidbody rb)
    {
        if (!massQueue.Contains(rb))
            massQueue.Add(rb);
    }

    private static void ApplyMotion(Rigidbody rb)
    {
        if (rb.jbody is not { } b)
            return;
        b.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Starts with six free axes and clears one per frozen flag; freezing position Y and
        // rotation X leaves four.
        var axes = MotionAxes.All;
        var c = rb.constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        b.AllowedMotion = axes;
        if (rb.isKinematic)
        {
            b.Velocity = Jitter2.LinearMath.JVector.Zero;
            b.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        }
    }

    /// <summary>Builds every queued collider's shapes and refreshes queued mass properties. Called before each step and query.</summary>
    internal void Flush()
    {
        if (stepping)
            return;
        for (var i = 0; i < queue.Count; i++)
        {
            var c = queue[i];
            // Cleared before the checks, so that a collider skipped here can be queued again
            // later.
            c.queued = false;
            if (c.world != this || c.destroyed)
                continue;
            // Detach does nothing for a collider that was not attached, so new and changed
            // colliders take the same route.
            Detach(c);
            Attach(c);
        }
        queue.Clear();
        // Comes after the colliders because Attach and Detach queue bodies here. A body that gains
        // five colliders is still computed once.
        for (var i = 0; i < massQueue.Count; i++)
        {
            var rb = massQueue[i];
            if (rb.world == this)
                UpdateMass(rb);
        }
        massQueue.Clear();
    }

    private void Attach(Collider c)
    {
        var t = c.transform;
        var rb = FindRigidbody(t);
        c.body = rb;
        c.syncedVersion = t.Version;
        c.placedScale = t.lossyScale;
        if (c is WheelCollider wheel)
        {
            if (rb is null)
            {
                wheel.WarnNoBody();
                // The wheel stays unattached until it is queued again, which happens when a body
                // above it registers.
                return;
            }
            // A wheel adds no shapes to Jitter; being in this list is what gets it probed and
            // solved.
            rb.wheels.Add(wheel);
            wheel.ResetContact();
            c.attached = true;
            return;
        }
        shapeBuffer.Clear();
        RigidBody target;
        if (rb is not null)
        {
            var bt = rb.transform;
            // Shapes on a body are built in its space, without its scale, so the collider's own
            // world scale is passed along.
            var inv = Quaternion.Inverse(bt.rotation);
            c.placedPosition = Vector3.Transform(t.position - bt.position, inv);
            c.placedRotation = Quaternion.Normalize(inv * t.rotation);
            c.BuildShapes(c.placedPosition, c.placedRotation, c.placedScale, true, shapeBuffer);
            target = rb.jbody!;
            rb.colliders.Add(c);
            QueueMass(rb);
        }
        else
        {
            // A static collider's pose goes on its own Jitter body, so its shapes are built around
            // the origin with only the scale applied.
            c.placedPosition = Vector3.Zero;
            c.placedRotation = Quaternion.Identity;
            c.BuildShapes(Vector3.Zero, Quaternion.Identity, c.placedScale, false, shapeBuffer);
            target = Jitter.CreateRigidBody();
            target.MotionType = MotionType.Static;
            target.Position = t.position;
            target.Orientation = t.rotation;
            target.Tag = c;
            c.staticBody = target;
            staticColliders.Add(c);
        }
        for (var i = 0; i < shapeBuffer.Count; i++)
        {
            var s = shapeBuffer[i];
            // Shapes are built relative to the transform, but Jitter places them relative to the
            // centre of mass, hence the shift.
            if (rb is not null && s is ColliderShape cs)
                cs.ApplyCenterOfMass(rb.com);
            // Preserve leaves mass and inertia alone; the queued UpdateMass sets them once all
            // shapes are in place.
            target.AddShape(s, MassInertiaUpdateMode.Preserve);
            c.shapes.Add(s);
            shapesById[s.ShapeId] = s;
        }
        shapeBuffer.Clear();
        c.attached = true;
    }

    private void Detach(Collider c)
    {
        if (!c.attached)
            return;
        c.attached = false;
        ForgetPairs(c);
        if (c is WheelCollider wheel)
        {
            c.body?.wheels.Remove(wheel);
            wheel.ResetContact();
            c.body = null;
            return;
        }
        // Done while the list still holds the shapes, since their ids are needed to find the
        // entries.
        for (var i = 0; i < c.shapes.Count; i++)
            shapesById.Remove(c.shapes[i].ShapeId);
        // A static body belongs to this collider alone and goes with its shapes. A rigid body may
        // carry other colliders, so only this one's shapes come off and its mass is queued.
        if (c.staticBody is { } sb)
        {
            Jitter.Remove(sb);
            c.staticBody = null;
            staticColliders.Remove(c);
        }
        else if (c.body is { jbody: { } b } rb)
        {
            for (var i = 0; i < c.shapes.Count; i++)
                b.RemoveShape(c.shapes[i], MassInertiaUpdateMode.Preserve);
            rb.colliders.Remove(c);
            QueueMass(rb);
        }
        c.shapes.Clear();
        c.body = null;
    }

    internal bool TryGetShape(ulong id, out RigidBodyShape shape) => shapesById.TryGetValue(id, out shape!);

    public override void Shutdown()
    {
        jitter?.Dispose();
        jitter = null;
    }
}

/// <summary>Jitter's contact tables that it keeps internal (the package version is pinned; a test notices a change).</summary>
internal static class JitterInternals
{
    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "InternalContacts")]
    public static extern ref HashSet<Arbiter> Contacts(RigidBody body);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "InternalConnections")]
    public static extern ref List<RigidBody> Connections(RigidBody body);

    /// <summary>
    /// Jitter files its arbiters in one table per shard (about as many as the machine has cores), each made empty:
    /// the first arbiter a shard held grew it mid-run (160 bytes). Gives every shard room for
    /// <paramref name="room"/> arbiters; where the tables are not where this version keeps them, nothing is reserved
    /// (the first-contact allocation test then fails).
    /// </summary>
    public static void ReserveArbiterShards(World w, int room)
    {
        const System.Reflection.BindingFlags Own = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        var table = typeof(World).GetField("arbiters", Own)?.GetValue(w);
        if (table?.GetType().GetField("dictionaries", Own)?.GetValue(table) is not Dictionary<ArbiterKey, Arbiter>[] shards)
            return;
        foreach (var shard in shards)
            shard.EnsureCapacity(room);
    }
}
