/*
 * Checks rays, sphere casts and overlap tests against a fixed row of 1 m boxes along +x. Each test
 * builds its own Fixture, which boots a host and disposes it at the end, and then calls the static
 * Physics queries, in nearly all cases without stepping first. The expected numbers come from box
 * faces, which lie 0.5 m either side of a centre. The tests cover nearest-first order, layer
 * masks, trigger handling, caller-owned buffers, allocations and bad input.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests.Simulation;

public sealed class QueryTests
{
    /// <summary>Along +x from the origin: a body box at x = 5, a trigger at x = 10, a static wall at x = 15, and a box on "Ignore Raycast" at x = 3.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly EngineHost Host;
        public Rigidbody Crate = null!;
        public BoxCollider Zone = null!, Wall = null!, Hidden = null!;

        /// <summary>
        /// The tests use the fields as soon as this returns, so they rely on Boot having run the
        /// callback by then.
        /// </summary>
        public Fixture()
        {
            Host = TestHost.Boot(_ =>
            {
                Crate = PhysicsScene.Box(new Vector3(5, 0, 0), name: "crate");
                // Without gravity the crate stays on the ray's line in the test that steps the
                // host.
                Crate.useGravity = false;
                Zone = PhysicsScene.StaticBox(new Vector3(10, 0, 0), Vector3.One, trigger: true, name: "zone");
                Wall = PhysicsScene.StaticBox(new Vector3(15, 0, 0), Vector3.One, name: "wall");
                Hidden = PhysicsScene.StaticBox(new Vector3(3, 0, 0), Vector3.One, name: "hidden");
                // Layer 2 is missing from DefaultRaycastLayers, so this box, though nearest, is
                // found when a query passes AllLayers.
                Hidden.gameObject.layer = 2;
            });
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void RaycastReportsTheNearestHitWithItsDetails()
    {
        using var f = new Fixture();
        // The direction is 3 long but distances are still in metres. The crate's near face is at 5
        // - 0.5 = 4.5.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX * 3f, out var hit));
        Assert.Same(f.Crate.GetComponent<BoxCollider>(), hit.collider);
        Assert.Same(f.Crate, hit.rigidbody);
        Assert.Same(f.Crate.transform, hit.transform);
        Assert.Equal(4.5f, hit.distance, 4);
        Assert.Equal(new Vector3(4.5f, 0, 0), hit.point);
        Assert.Equal(-1f, hit.normal.X, 4);
        // A reach of 4 m ends short of the face at 4.5.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 4f));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitX));
        // With the crate's layer masked out the wall is next (the trigger is skipped when asked to ignore triggers).
        Assert.True(Physics.Raycast(new Vector3(6, 0, 0), Vector3.UnitX, out hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        // The ray starts at x = 6, past the crate's far face at 5.5, so the zone and the wall are
        // what remains ahead of it.
        Assert.Same(f.Wall, hit.collider);
        Assert.Null(hit.rigidbody);
        // The same ray with triggers included stops at the zone's face at 9.5, before the wall's
        // at 14.5.
        Assert.True(Physics.Raycast(new Vector3(6, 0, 0), Vector3.UnitX, out hit, 100f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Collide));
        Assert.Same(f.Zone, hit.collider);
    }

    [Fact]
    public void LayerMasksAndTheIgnoreRaycastLayerFilterHits()
    {
        using var f = new Fixture();
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("crate", hit.collider.name);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, Physics.AllLayers));
        Assert.Equal("hidden", hit.collider.name);
        // Changing the layer takes effect on the next query without a step.
        f.Crate.gameObject.layer = 8;
        // Clearing bit 8 drops the crate, and the AND keeps layer 2 out as well; without it the
        // hidden box at 2.5 would be hit first.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, ~(1 << 8) & Physics.DefaultRaycastLayers));
        Assert.Equal("zone", hit.collider.name);
    }

    [Fact]
    public void RaycastAllReturnsEveryColliderNearestFirst()
    {
        using var f = new Fixture();
        var hits = Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f);
        Assert.Equal(["crate", "zone", "wall"], hits.Select(h => h.collider.name));
        Assert.Equal([4.5f, 9.5f, 14.5f], hits.Select(h => MathF.Round(h.distance, 3)));
        // Three colliders lie on the ray but the buffer holds two: the count stops at 2, and the
        // nearest two are kept in order.
        var buffer = new RaycastHit[2];
        Assert.Equal(2, Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, buffer, 100f));
        Assert.Equal("zone", buffer[1].collider.name);
        // A reach of 12 m takes in the crate at 4.5 and the zone at 9.5 but not the wall; ignoring
        // triggers leaves the crate.
        Assert.Single(Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 12f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void SphereCastStopsAtTheFirstTouch()
    {
        using var f = new Fixture();
        Assert.True(Physics.SphereCast(new Vector3(0, 0.8f, 0), 0.5f, Vector3.UnitX, out var hit, 100f));
        Assert.Equal("crate", hit.collider.name);
        // The sphere's centre is 0.3 m above the crate's top: it touches the crate's corner edge at x ≈ 4.5 − 0.4.
        Assert.InRange(hit.distance, 4.0f, 4.2f);
        // The hit point lies on the crate's edge, while the distance is the travel of the sphere's
        // centre: √(0.5² - 0.3²) = 0.4, so 4.5 - 0.4 = 4.1.
        Assert.InRange(hit.point.X, 4.45f, 4.55f);
        // At a height of 1.2 the sphere's lowest point is 0.7, above the boxes' tops at 0.5, so it
        // passes over the whole row.
        Assert.False(Physics.SphereCast(new Vector3(0, 1.2f, 0), 0.5f, Vector3.UnitX, out _, 100f));
        var all = Physics.SphereCastAll(new Vector3(0, 0, 0), 0.25f, Vector3.UnitX, 100f);
        Assert.Equal(["crate", "zone", "wall"], all.Select(h => h.collider.name));
        // A head-on cast stops one radius before the face: 4.5 - 0.25 = 4.25.
        Assert.Equal(4.25f, all[0].distance, 2);
        Assert.Equal(-1f, all[0].normal.X, 2);
    }

    [Fact]
    public void OverlapSphereFindsWhatTouchesIt()
    {
        using var f = new Fixture();
        // The crate's far face at 5.5 and the zone's near face at 9.5 are both 2 m from the
        // centre, so 2.1 touches the two and 1.9 touches neither.
        var found = Physics.OverlapSphere(new Vector3(7.5f, 0, 0), 2.1f);
        // The names are sorted first, so the test does not depend on the order of overlap results.
        Assert.Equal(["crate", "zone"], found.Select(c => c.name).Order());
        Assert.Empty(Physics.OverlapSphere(new Vector3(7.5f, 0, 0), 1.9f));
        Assert.Single(Physics.OverlapSphere(new Vector3(7.5f, 0, 0), 2.1f, Physics.AllLayers, QueryTriggerInteraction.Ignore));
        var buffer = new Collider[4];
        // The sphere spans x = 2.8 to 5.2, which reaches the hidden box and the crate; AllLayers
        // is what lets the hidden one count.
        Assert.Equal(2, Physics.OverlapSphereNonAlloc(new Vector3(4, 0, 0), 1.2f, buffer, Physics.AllLayers));
        // The sphere reaches down to y = 0.4, just below the wall's top at 0.5.
        Assert.True(Physics.CheckSphere(new Vector3(15, 0.9f, 0), 0.5f));
    }

    [Fact]
    public void QueriesSeeObjectsMovedSinceTheLastStep()
    {
        using var f = new Fixture();
        PhysicsScene.FixedSteps(f.Host, 2);
        // No step follows the move, so the ray finds the wall here because the query itself takes
        // in the new transform. Its top is at 10.5, which is 9.5 m below the ray's start.
        f.Wall.transform.position = new Vector3(0, 10, 0);
        Assert.True(Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));
        Assert.Same(f.Wall, hit.collider);
        Assert.Equal(9.5f, hit.distance, 3);
    }

    [Fact]
    public void QueriesIntoTheCallersBufferAllocateNothing()
    {
        using var f = new Fixture();
        var hits = new RaycastHit[8];
        var colliders = new Collider[8];
        void Run()
        {
            Physics.Raycast(Vector3.Zero, Vector3.UnitX, out _, 100f);
            Physics.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, hits, 100f);
            Physics.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitX, out _, 100f);
            Physics.SphereCastNonAlloc(Vector3.Zero, 0.3f, Vector3.UnitX, hits, 100f);
            Physics.OverlapSphereNonAlloc(new Vector3(5, 0, 0), 3f, colliders);
        }
        // One run before measuring keeps one-time costs, such as compiling the methods, out of the
        // count.
        Run();
        // The counter covers the current thread, so tests running in parallel on other threads do
        // not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
            Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void BadQueryInputIsRefused()
    {
        using var f = new Fixture();
        Assert.Throws<ArgumentException>(() => Physics.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitX));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.OverlapSphere(Vector3.Zero, -1f));
        // A zero direction is answered with a miss, unlike NaN and a negative radius, which throw.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero));
    }
}
