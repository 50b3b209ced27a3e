/*
 * Answers ray, swept-sphere and sphere-overlap questions from Jitter's dynamic tree, limited by
 * layer mask, trigger setting and an optional body to leave out. A public query checks its input,
 * then BeginQuery brings the tree up to date with the transforms and stores the filter in fields.
 * Nearest-hit casts hand the tree a cached delegate to Accepts, while the multi-result ones
 * collect candidates by bounds, run Accepts themselves and then test the exact shape. Filter
 * fields and lists are shared and overwritten by the next query, so one query must finish before
 * another begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Dravimo.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// ValidRay caps a cast at this length, so an infinite maxDistance stays usable: a zero
    /// direction component times infinity would give NaN in the sphere sweep's end point.
    /// </summary>
    private const float InfiniteDistance = 1e7f;

    // Query state read by the cached filter delegates (queries never run concurrently).
    private int queryMask;
    private bool queryTriggers;
    /// <summary>
    /// Null leaves no body out; a wheel query puts its own car's body here.
    /// </summary>
    private Jitter2.Dynamics.RigidBody? queryIgnoreBody;

    // Rays skip the colliders they start inside, as game code expects (a car's side rays start in its own body).
    private JVector? queryRayOrigin;
    /// <summary>
    /// Created on the first query and reused, so a cast does not allocate a delegate. This works
    /// because Accepts reads its settings from fields instead of captured arguments.
    /// </summary>
    private DynamicTree.RayCastFilterPre? rayPre;
    private DynamicTree.SweepCastFilterPre? sweepPre;
    /// <summary>
    /// Holds what the tree's bounds test returned, before filtering; it is cleared just before each
    /// fill.
    /// </summary>
    private readonly List<IDynamicTreeProxy> candidates = new(64);
    private readonly List<RaycastHit> hitBuffer = new(32);
    private readonly List<Collider> colliderBuffer = new(32);

    internal readonly Collider[] SingleCollider = new Collider[1];
    /// <summary>
    /// List.Sort is not stable, so hits at equal distance come out in no particular order.
    /// </summary>
    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) => a.distance.CompareTo(b.distance);

    /// <summary>
    /// Holds a reference to the list, so even a copy of this struct appends to the same candidates.
    /// </summary>
    private struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    /// <summary>
    /// The one filter behind both the tree casts and the candidate loops. It judges a single shape,
    /// not a whole collider, and leaves the costlier point test for last.
    /// </summary>
    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs)
            return false;
        var c = cs.Owner;
        // The mask is tested by bit: a collider on layer 3 needs bit value 8, so mask 8 accepts it
        // and mask 4 rejects it.
        if (!c.attached || c.parked || (c.isTrigger && !queryTriggers) || (queryMask & (1 << c.gameObject.layer)) == 0)
            return false;
        if (queryIgnoreBody is not null && ((RigidBodyShape)proxy).RigidBody == queryIgnoreBody)
            return false;
        // Applies to rays alone: sweeps and overlaps leave the origin null and so keep shapes they
        // start inside. A ray that starts in one shape of a collider can still hit another shape
        // of it.
        return queryRayOrigin is not { } origin || !ContainsPoint((RigidBodyShape)proxy, origin);
    }

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers, Jitter2.Dynamics.RigidBody? ignore = null)
    {
        // Inside a step the tree is in use by Jitter and FixedStep has already synced, so the
        // poses are taken as they stand.
        if (!stepping)
        {
            Flush();
            SyncFromTransforms();
            // SyncFromTransforms may requeue colliders that were moved, rescaled or re-parented,
            // so a second flush has to follow it.
            Flush();
        }
        queryMask = layerMask;
        queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => QueriesHitTriggers,
        };
        queryIgnoreBody = ignore;
        // Drops an origin left behind by a ray that threw. Ray methods must therefore set theirs
        // after this call, not before.
        queryRayOrigin = null;
        rayPre ??= Accepts;
        sweepPre ??= Accepts;
    }

    /// <summary>
    /// Throws on non-finite input but returns false for a ray that cannot hit anything. On success
    /// direction has length 1, so the lambda of a ray is a distance: direction (0, 0, 5) with
    /// infinite range becomes (0, 0, 1) and 1e7.
    /// </summary>
    private static bool ValidRay(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        if (!IsFinite(origin) || !IsFinite(direction))
            throw new ArgumentException($"A ray needs a finite origin and direction, got {origin} and {direction}.");
        // NaN needs its own test, because the comparison with 0 below is false for it and would
        // let it through.
        if (float.IsNaN(maxDistance))
            throw new ArgumentException("The distance of a cast must be a number.", nameof(maxDistance));
        var len = direction.Length();
        if (len < 1e-12f || maxDistance <= 0f)
            return false;
        direction /= len;
        maxDistance = MathF.Min(maxDistance, InfiniteDistance);
        return true;
    }

    /// <summary>The nearest hit of a ray; false when nothing is hit within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!ValidRay(origin, ref direction, ref maxDistance))
            return false;
        BeginQuery(layerMask, triggers);
        queryRayOrigin = origin;
        try
        {
            return RaycastNearest(origin, direction, maxDistance, out hit);
        }
        finally
        {
            queryRayOrigin = null;
        }
    }

    /// <summary>Nearest hit with the query state already set (used by wheels inside the step too).</summary>
    internal bool RaycastNearest(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        // lambda counts multiples of direction, so it is a distance only if the caller passes a
        // unit vector, as Raycast does after ValidRay.
        if (!Jitter.DynamicTree.RayCast(origin, direction, maxDistance, rayPre, null, out var proxy, out var normal, out var lambda) || proxy is not IColliderShape cs)
            return false;
        hit = MakeHit(cs.Owner, origin + direction * lambda, normal, lambda, direction);
        return true;
    }

    /// <summary>
    /// Replaces BeginQuery for wheels and does no syncing. The mask is the layer's row of the
    /// collision matrix, so a wheel finds just the layers its own layer collides with; pairs set
    /// through IgnoreCollision are not looked at.
    /// </summary>
    internal void BeginWheelQuery(int layer, Jitter2.Dynamics.RigidBody own)
    {
        queryMask = collisionMasks[layer & 31];
        queryTriggers = false;
        queryIgnoreBody = own;
        queryRayOrigin = null;
        rayPre ??= Accepts;
        sweepPre ??= Accepts;
    }

    private static RaycastHit MakeHit(Collider c, Vector3 point, Vector3 normal, float distance, Vector3 direction)
    {
        // A cast that starts inside a shape has no surface normal: report the reverse of the cast.
        if (normal.LengthSquared() < 1e-12f)
            normal = -direction;
        else
            normal = Vector3.Normalize(normal);
        return new RaycastHit { point = point, normal = normal, distance = distance, collider = c };
    }

    /// <summary>Every collider a ray hits (nearest hit per collider), nearest first, written to <paramref name="results"/>; returns the count.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!ValidRay(origin, ref direction, ref maxDistance))
            return 0;
        BeginQuery(layerMask, triggers);
        queryRayOrigin = origin;
        candidates.Clear();
        var sink = new ProxySink(candidates);
        JVector o = origin;
        JVector d = direction;
        // This query takes neither a filter nor a length, so the loop below applies Accepts and
        // maxDistance itself.
        Jitter.DynamicTree.Query(ref sink, o, d);
        hitBuffer.Clear();
        for (var i = 0; i < candidates.Count; i++)
        {
            var proxy = candidates[i];
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape)
                continue;
            if (!shape.RayCast(o, d, out var normal, out var lambda) || lambda > maxDistance)
                continue;
            AddNearestPerCollider(MakeHit(((IColliderShape)shape).Owner, origin + direction * lambda, normal, lambda, direction));
        }
        queryRayOrigin = null;
        return CopyHits(results);
    }

    /// <summary>
    /// Tests the point against the shape at its body's current pose; a shape without a body
    /// contains nothing.
    /// </summary>
    private static bool ContainsPoint(RigidBodyShape shape, JVector point)
    {
        var body = shape.RigidBody;
        if (body is null)
            return false;
        var orientation = JMatrix.CreateFromQuaternion(body.Orientation);
        var position = body.Position;
        return Jitter2.Collision.NarrowPhase.PointTest(shape, orientation, position, point);
    }

    /// <summary>
    /// A collider can own several shapes, so hits are merged here: distances 5, 3 and 7 on one
    /// collider leave the hit at 3. On a tie the first one stays.
    /// </summary>
    private void AddNearestPerCollider(RaycastHit hit)
    {
        for (var i = 0; i < hitBuffer.Count; i++)
        {
            if (hitBuffer[i].collider == hit.collider)
            {
                if (hit.distance < hitBuffer[i].distance)
                    hitBuffer[i] = hit;
                return;
            }
        }
        hitBuffer.Add(hit);
    }

    private int CopyHits(RaycastHit[] results)
    {
        // Sorting comes before the cut, so a short array gets the nearest hits: 9, 2 and 5 into
        // two slots give 2 and 5. Slots past the returned count keep their old contents.
        hitBuffer.Sort(ByDistance);
        var n = Math.Min(results.Length, hitBuffer.Count);
        for (var i = 0; i < n; i++)
            results[i] = hitBuffer[i];
        hitBuffer.Clear();
        return n;
    }

    /// <summary>Counts the hits of a ray (as <see cref="RaycastNonAlloc"/>) into a fresh array.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        // Caps the result at the 256 nearest colliders.
        var buffer = new RaycastHit[256];
        var n = RaycastNonAlloc(origin, direction, buffer, maxDistance, layerMask, triggers);
        return buffer.AsSpan(0, n).ToArray();
    }

    /// <summary>Sweeps a sphere and reports the first collider it touches; a sphere that starts in contact reports distance 0.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        radius = ValidRadius(radius);
        if (!ValidRay(origin, ref direction, ref maxDistance))
            return false;
        BeginQuery(layerMask, triggers);
        JVector o = origin;
        JVector d = direction;
        if (!Jitter.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, null, out var proxy, out _, out var pointB, out var normal, out var lambda) || proxy is not IColliderShape cs)
            return false;
        // Here lambda is already a distance, since the unit direction and the length were passed
        // separately.
        hit = MakeSweepHit(cs.Owner, pointB, -(Vector3)normal, lambda, direction, origin);
        return true;
    }

    private static RaycastHit MakeSweepHit(Collider c, Vector3 point, Vector3 normal, float lambda, Vector3 direction, Vector3 origin)
    {
        // No normal means the sweep began in contact, so the contact point and lambda are dropped
        // for the origin and distance 0.
        if (normal.LengthSquared() < 1e-12f)
            return new RaycastHit { point = origin, normal = -direction, distance = 0f, collider = c };
        normal = Vector3.Normalize(normal);
        // Jitter's sweep normal points from the caster to the hit shape; a hit normal faces the caster.
        if (Vector3.Dot(normal, direction) > 0f)
            normal = -normal;
        return new RaycastHit { point = point, normal = normal, distance = lambda, collider = c };
    }

    /// <summary>Every collider a swept sphere touches, nearest first, into <paramref name="results"/>; returns the count.</summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        radius = ValidRadius(radius);
        if (!ValidRay(origin, ref direction, ref maxDistance))
            return 0;
        BeginQuery(layerMask, triggers);
        var end = origin + direction * maxDistance;
        // Min and Max keep the box valid for negative directions. From the origin along +x for 10
        // with radius 1 it spans (-1, -1, -1) to (11, 1, 1).
        var box = new JBoundingBox(Vector3.Min(origin, end) - new Vector3(radius), Vector3.Max(origin, end) + new Vector3(radius));
        candidates.Clear();
        var sink = new ProxySink(candidates);
        Jitter.DynamicTree.Query(ref sink, box);
        hitBuffer.Clear();
        var sphere = new SupportPrimitives.Sphere(radius);
        var identity = JQuaternion.Identity;
        JVector o = origin;
        JVector sweep = direction * maxDistance;
        for (var i = 0; i < candidates.Count; i++)
        {
            var proxy = candidates[i];
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape)
                continue;
            if (!shape.Sweep(sphere, identity, o, sweep, out _, out var pointB, out var normal, out var lambda))
                continue;
            // The whole path was passed as the sweep, so lambda is a fraction of it: 0.25 of a 20
            // m cast is 5 m. Above 1 the hit lies past the end.
            var distance = lambda * maxDistance;
            if (distance > maxDistance)
                continue;
            // Jitter reports the time of impact in units of the sweep; points are at the sweep's start.
            var hit = MakeSweepHit(((IColliderShape)shape).Owner, pointB, normal, distance, direction, origin);
            AddNearestPerCollider(hit);
        }
        return CopyHits(results);
    }

    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        // Caps the result at the 256 nearest colliders, as RaycastAll does.
        var buffer = new RaycastHit[256];
        var n = SphereCastNonAlloc(origin, radius, direction, buffer, maxDistance, layerMask, triggers);
        return buffer.AsSpan(0, n).ToArray();
    }

    /// <summary>Every collider touching or inside a sphere, into <paramref name="results"/> in a fixed order; returns the count.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask, QueryTriggerInteraction triggers)
    {
        ArgumentNullException.ThrowIfNull(results);
        radius = ValidRadius(radius);
        Collider.RequireFinite(position, nameof(position));
        BeginQuery(layerMask, triggers);
        var box = new JBoundingBox(position - new Vector3(radius), position + new Vector3(radius));
        candidates.Clear();
        var sink = new ProxySink(candidates);
        Jitter.DynamicTree.Query(ref sink, box);
        colliderBuffer.Clear();
        var sphere = new SupportPrimitives.Sphere(radius);
        var identity = JQuaternion.Identity;
        JVector p = position;
        for (var i = 0; i < candidates.Count; i++)
        {
            var proxy = candidates[i];
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape)
                continue;
            var owner = ((IColliderShape)shape).Owner;
            // One overlapping shape is enough; a collider whose earlier shapes missed is not in
            // the buffer and is still tested.
            if (colliderBuffer.Contains(owner))
                continue;
            var b = shape.RigidBody;
            JQuaternion orientation = b.Orientation;
            JVector bp = b.Position;
            // The box query also returns shapes near its corners: with radius 1, the point (0.9,
            // 0.9, 0.9) is inside the box but about 1.56 from the centre.
            if (Jitter2.Collision.NarrowPhase.Overlap(sphere, shape, identity, orientation, p, bp))
                colliderBuffer.Add(owner);
        }
        // Ordering by id makes the result independent of the tree's layout. When results is too
        // short, the highest ids are lost, not the farthest colliders.
        colliderBuffer.Sort(static (a, b) => a.colliderId.CompareTo(b.colliderId));
        var n = Math.Min(results.Length, colliderBuffer.Count);
        for (var i = 0; i < n; i++)
            results[i] = colliderBuffer[i];
        colliderBuffer.Clear();
        return n;
    }

    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask, QueryTriggerInteraction triggers)
    {
        // At most 1024 colliders are returned, those with the lowest ids.
        var buffer = new Collider[1024];
        var n = OverlapSphereNonAlloc(position, radius, buffer, layerMask, triggers);
        return buffer.AsSpan(0, n).ToArray();
    }

    private static float ValidRadius(float radius)
    {
        if (!float.IsFinite(radius) || radius < 0f)
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A radius must be a finite number of at least 0 metres.");
        // Radius 0 is allowed but raised to 0.0001, so the sphere keeps some extent.
        return MathF.Max(radius, 1e-4f);
    }
}
