using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Dravimo.Engine;

public sealed partial class PhysicsWorld
{
    // The per-step loops over every body and wheel are marked to be compiled fully optimised at once: they run
    // many times a frame for the whole game, and quick unoptimised code could stay in use for seconds on a busy machine.

    /// <summary>
    /// One physics step of <paramref name="dt"/> seconds: game-code moves are taken over, forces, gravity, drag and
    /// wheels act, Jitter steps, poses go back to the transforms, then trigger and collision callbacks run.
    /// </summary>
    public override void FixedStep(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt))
            return;
        Flush();
        var w = Jitter;
        SyncFromTransforms();
        Flush();
        PrepareBodies(dt);
        StepWheels(dt);
        BeginContactGathering();
        stepping = true;
        stepSeconds = dt;
        try
        {
            w.Step(dt, false);
        }
        finally
        {
            stepping = false;
        }
        WriteBack();
        FinishWheels(dt);
        GatherCollisions(w);
        StepCount++;
        DispatchEvents();
    }

    /// <summary>Takes over every pose that game code changed since the last step: teleports of bodies, moved or re-parented colliders.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SyncFromTransforms()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.transform;
            if (t.Version != rb.syncedVersion)
            {
                var pos = t.position;
                var rot = t.rotation;
                if (pos != rb.currentPosition || rot != rb.currentRotation)
                {
                    var b = rb.jbody!;
                    // Each of Jitter's pose setters refits the body's bounds in the broad phase: one that would not
                    // change anything (a turn on the spot, a move without turning) is left out.
                    var centre = pos + Vector3.Transform(rb.com, rot);
                    if ((Vector3)b.Position != centre)
                        b.Position = centre;
                    if ((Quaternion)b.Orientation != rot)
                        b.Orientation = rot;
                    // A teleport is not motion: the rendered pose jumps with it.
                    rb.previousPosition = rb.currentPosition = pos;
                    rb.previousRotation = rb.currentRotation = rot;
                }
                rb.syncedVersion = t.Version;
            }
            for (var k = 0; k < rb.colliders.Count; k++)
                CheckColliderMoved(rb.colliders[k]);
        }
        for (var i = 0; i < staticColliders.Count; i++)
            CheckColliderMoved(staticColliders[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CheckColliderMoved(Collider c)
    {
        var t = c.transform;
        if (t.Version == c.syncedVersion)
            return;
        c.syncedVersion = t.Version;
        var rb = FindRigidbody(t);
        if (rb != c.body || t.lossyScale != c.placedScale)
        {
            Requeue(c);
            return;
        }
        if (c.staticBody is { } sb)
        {
            sb.Position = t.position;
            sb.Orientation = t.rotation;
            return;
        }
        if (rb is null)
            return;
        var bt = rb.transform;
        var inv = Quaternion.Inverse(bt.rotation);
        var p = Vector3.Transform(t.position - bt.position, inv);
        var r = Quaternion.Normalize(inv * t.rotation);
        if (Vector3.DistanceSquared(p, c.placedPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(r, c.placedRotation)) < 0.9999999f)
            Requeue(c);
    }

    /// <summary>Forces, gravity and drag into velocities; kinematic targets into velocities; velocity snapshot for contacts.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PrepareBodies(float dt)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.jbody!;
            if (rb.isKinematic)
            {
                rb.ClearForces();
                if (rb.hasMoveTarget)
                {
                    var current = (Vector3)b.Position - Vector3.Transform(rb.com, (Quaternion)b.Orientation);
                    b.Velocity = (rb.movePosition - current) / dt;
                    Quaternion q = b.Orientation;
                    var delta = Quaternion.Normalize(rb.moveRotation * Quaternion.Inverse(q));
                    if (delta.W < 0)
                        delta = -delta;
                    var angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                    var axis = new Vector3(delta.X, delta.Y, delta.Z);
                    var len = axis.Length();
                    b.AngularVelocity = len > 1e-7f ? axis / len * (angle / dt) : Vector3.Zero;
                }
                else
                {
                    b.Velocity = JVector.Zero;
                    b.AngularVelocity = JVector.Zero;
                }
                rb.preStepVelocity = b.Velocity;
                continue;
            }
            Vector3 v = b.Velocity;
            Vector3 av = b.AngularVelocity;
            v += rb.linearImpulse / rb.mass + rb.velocityChange;
            av += ApplyInverseInertia(rb, rb.angularImpulse) + rb.angularVelocityChange;
            rb.ClearForces();
            v *= MathF.Max(0f, 1f - rb.drag * dt);
            av *= MathF.Max(0f, 1f - rb.angularDrag * dt);
            v = FreezeLinear(v, rb.constraints);
            av = FreezeAngular(av, rb.constraints);
            if (!IsFinite(v) || !IsFinite(av))
            {
                // Forces too large for a float: the body stops rather than carry infinities into Jitter.
                ResetNonFinite(rb);
                rb.preStepVelocity = Vector3.Zero;
                continue;
            }
            b.Velocity = v;
            b.AngularVelocity = av;
            rb.preStepVelocity = v;
        }
    }

    /// <summary>
    /// Gravity and the wheels' push in every substep, a share each: each substep's contacts carry the weight
    /// (and report it), a car at rest on its wheels stays exactly at rest, and gravity adds exactly g × step per
    /// step in all, from a body's first step on.
    /// </summary>
    private void ApplySubstepForces(float substep, int substeps)
    {
        var dv = Gravity * substep;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.isKinematic)
                continue;
            var change = rb.wheelVelocityChange / substeps;
            if (rb.useGravity)
                change += FreezeLinear(dv, rb.constraints);
            var b = rb.jbody!;
            if (change != Vector3.Zero)
                b.Velocity = (Vector3)b.Velocity + change;
            if (rb.wheelAngularVelocityChange != Vector3.Zero)
                b.AngularVelocity = (Vector3)b.AngularVelocity + rb.wheelAngularVelocityChange / substeps;
        }
    }

    /// <summary>Poses back to the transforms; angular speed capped; non-finite states reset to the last good pose.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WriteBack()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.jbody!;
            if (rb.isKinematic && rb.hasMoveTarget)
            {
                // Land exactly on the target and stop: a kinematic body moves only when told to.
                rb.hasMoveTarget = false;
                b.Position = rb.movePosition + Vector3.Transform(rb.com, rb.moveRotation);
                b.Orientation = rb.moveRotation;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
            Vector3 pos = b.Position;
            Quaternion rot = b.Orientation;
            Vector3 v = b.Velocity;
            Vector3 av = b.AngularVelocity;
            if (!IsFinite(pos) || !IsFinite(v) || !IsFinite(av) || !float.IsFinite(rot.X + rot.Y + rot.Z + rot.W) || rot.LengthSquared() < 1e-12f)
            {
                ResetNonFinite(rb);
                continue;
            }
            var max = rb.maxAngularVelocity;
            if (av.LengthSquared() > max * max)
                b.AngularVelocity = av * (max / av.Length());
            rot = Quaternion.Normalize(rot);
            var objectPos = pos - Vector3.Transform(rb.com, rot);
            rb.previousPosition = rb.currentPosition;
            rb.previousRotation = rb.currentRotation;
            rb.currentPosition = objectPos;
            rb.currentRotation = rot;
            var t = rb.transform;
            t.SetPositionAndRotation(objectPos, rot);
            rb.syncedVersion = t.Version;
            for (var k = 0; k < rb.colliders.Count; k++)
                rb.colliders[k].syncedVersion = rb.colliders[k].transform.Version;
        }
    }

    private void ResetNonFinite(Rigidbody rb)
    {
        var b = rb.jbody!;
        if (!rb.nonFiniteReported)
        {
            rb.nonFiniteReported = true;
            Host.Logger.Error($"Rigidbody '{rb.name}' reached a non-finite state (a force or velocity too large); it was put back at its last pose and stopped.");
        }
        b.Position = rb.currentPosition + Vector3.Transform(rb.com, rb.currentRotation);
        b.Orientation = rb.currentRotation;
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        rb.previousPosition = rb.currentPosition;
        rb.previousRotation = rb.currentRotation;
    }

    /// <summary>Turns an angular impulse (world space) into the angular velocity change of the body.</summary>
    internal static Vector3 ApplyInverseInertia(Rigidbody rb, Vector3 angularImpulse)
    {
        if (angularImpulse == Vector3.Zero)
            return Vector3.Zero;
        var b = rb.jbody!;
        Quaternion q = b.Orientation;
        var local = Vector3.Transform(angularImpulse, Quaternion.Conjugate(q));
        var inv = b.InverseInertia;
        JVector jl = local;
        var dw = JVector.Transform(jl, inv);
        return FreezeAngular(Vector3.Transform((Vector3)dw, q), rb.constraints);
    }

    internal static Vector3 FreezeLinear(Vector3 v, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezePosition) == 0)
            return v;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    internal static Vector3 FreezeAngular(Vector3 v, RigidbodyConstraints c)
    {
        if ((c & RigidbodyConstraints.FreezeRotation) == 0)
            return v;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) v.X = 0;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) v.Y = 0;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) v.Z = 0;
        return v;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Takes over transform changes now (queries see moved objects without waiting for a step).</summary>
    public void SyncTransforms()
    {
        Flush();
        SyncFromTransforms();
        Flush();
    }
}
