using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Dravimo.Engine;

public sealed partial class PhysicsWorld
{
    // Bit b of collisionMasks[a] is set when layer a collides with layer b (kept symmetric).
    private readonly int[] collisionMasks = CreateMasks();
    private readonly HashSet<long> ignoredPairs = [];

    private static int[] CreateMasks()
    {
        var m = new int[32];
        Array.Fill(m, ~0);
        return m;
    }

    /// <summary>Whether objects on layers <paramref name="a"/> and <paramref name="b"/> collide (and trigger).</summary>
    public bool LayersCollide(int a, int b) => (collisionMasks[a & 31] & (1 << (b & 31))) != 0;

    /// <summary>Switches collisions (and trigger reports) between two layers off or back on; applied in the broad phase.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31)
            throw new ArgumentOutOfRangeException(a is < 0 or > 31 ? nameof(a) : nameof(b), "A layer is a number from 0 to 31.");
        if (ignore)
        {
            collisionMasks[a] &= ~(1 << b);
            collisionMasks[b] &= ~(1 << a);
        }
        else
        {
            collisionMasks[a] |= 1 << b;
            collisionMasks[b] |= 1 << a;
        }
    }

    /// <summary>Switches collisions between two particular colliders off or back on.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.colliderId == 0)
            a.colliderId = ++nextColliderId;
        if (b.colliderId == 0)
            b.colliderId = ++nextColliderId;
        var key = PairKey(a, b);
        if (ignore)
            ignoredPairs.Add(key);
        else
            ignoredPairs.Remove(key);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => a.colliderId != 0 && b.colliderId != 0 && ignoredPairs.Contains(PairKey(a, b));

    internal static long PairKey(Collider a, Collider b)
    {
        int lo = a.colliderId, hi = b.colliderId;
        if (lo > hi)
            (lo, hi) = (hi, lo);
        return ((long)lo << 32) | (uint)hi;
    }

    private void InstallFilters(World w)
    {
        w.BroadPhaseFilter = new BroadPhase(this);
        w.NarrowPhaseFilter = new NarrowPhase(this, w.NarrowPhaseFilter);
    }

    /// <summary>Layer matrix, ignored pairs, and triggers whose pair never reaches the narrow phase.</summary>
    private sealed class BroadPhase(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb)
                return true;
            var a = sa.Owner;
            var b = sb.Owner;
            if (a.parked || b.parked)
                return false;
            if (!owner.LayersCollide(a.gameObject.layer, b.gameObject.layer))
                return false;
            if (owner.ignoredPairs.Count > 0 && owner.ignoredPairs.Contains(PairKey(a, b)))
                return false;
            if (!a.isTrigger && !b.isTrigger)
                return true;
            // A trigger pair needs at least one rigid body.
            if (a.body is null && b.body is null)
                return false;
            var aDynamic = a.body is { isKinematic: false };
            var bDynamic = b.body is { isKinematic: false };
            if (aDynamic || bDynamic)
                return true;
            // Kinematic against static or kinematic: Jitter skips the narrow phase, so test the overlap here.
            var ra = (RigidBodyShape)proxyA;
            var rbs = (RigidBodyShape)proxyB;
            var ba = ra.RigidBody;
            var bb = rbs.RigidBody;
            if (Jitter2.Collision.NarrowPhase.Overlap(ra, rbs, ba.Orientation, bb.Orientation, ba.Position, bb.Position))
                owner.ObserveTrigger(a, b);
            return false;
        }
    }

    /// <summary>Turns trigger contacts into overlap reports; everything else goes on to Jitter's own filter.</summary>
    private sealed class NarrowPhase(PhysicsWorld owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is IColliderShape sa && shapeB is IColliderShape sb && (sa.Owner.isTrigger || sb.Owner.isTrigger))
            {
                // A negative penetration is a speculative contact: the shapes are close, not overlapping.
                if (penetration >= 0f)
                    owner.ObserveTrigger(sa.Owner, sb.Owner);
                return false;
            }
            return inner is null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
