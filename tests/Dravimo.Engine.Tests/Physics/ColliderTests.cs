/*
 * Covers how colliders behave in the simulation: resting heights, mesh floors, compound bodies,
 * switching on and off, world bounds, and the mass of a convex mesh. Most tests build a scene in
 * the Boot callback, run enough fixed steps for things to settle, and compare positions with
 * heights worked out from the shape sizes. The link between a collider and the Rigidbody on its
 * own object or a parent is checked through attachedRigidbody.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests.Simulation;

public sealed class ColliderTests
{
    /// <summary>
    /// Corners of a unit cube about the origin: 0 to 3 lie at z = -0.5 and 4 to 7 at z = 0.5, in
    /// the same order around.
    /// </summary>
    private static readonly Vector3[] CubeVertices =
    [
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
    ];

    /// <summary>
    /// Two triangles for each of the six faces. By the right-hand rule every normal points
    /// outwards: 0, 2, 1 gives -z, on the face at z = -0.5.
    /// </summary>
    private static readonly int[] CubeTriangles =
    [
        0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 1, 5, 0, 5, 4, 3, 7, 6, 3, 6, 2, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5,
    ];

    /// <summary>
    /// The rest height is half the shape's vertical extent: a capsule of height 2 gives 1.0, one
    /// lying along x only its radius of 0.5, and the default box scaled by 2 gives 1.0. Bodies may
    /// sink in by up to 2 cm.
    /// </summary>
    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule", 1.0f)]
    [InlineData("capsule-x", 0.5f)]
    [InlineData("convex", 0.5f)]
    [InlineData("scaled box", 1.0f)]
    public void EachShapeComesToRestAtItsHeight(string kind, float restHeight)
    {
        Rigidbody body = null!;
        using var host = TestHost.Boot(_ =>
        {
            PhysicsScene.Ground();
            var go = new GameObject(kind);
            go.transform.position = new Vector3(0, 3, 0);
            switch (kind)
            {
                case "box":
                    go.AddComponent<BoxCollider>();
                    break;
                case "sphere":
                    go.AddComponent<SphereCollider>().radius = 0.5f;
                    break;
                case "capsule":
                    go.AddComponent<CapsuleCollider>().height = 2f;
                    break;
                case "capsule-x":
                    var c = go.AddComponent<CapsuleCollider>();
                    c.direction = 0;
                    break;
                case "convex":
                    var m = go.AddComponent<MeshCollider>();
                    m.SetMesh(CubeVertices, CubeTriangles);
                    m.convex = true;
                    break;
                case "scaled box":
                    go.transform.localScale = new Vector3(2, 2, 2);
                    go.AddComponent<BoxCollider>();
                    break;
            }
            body = go.AddComponent<Rigidbody>();
            // Without the lock an upright capsule could tip over and come to rest on its side, at
            // its radius.
            body.constraints = RigidbodyConstraints.FreezeRotation;
        });
        PhysicsScene.FixedSteps(host, 150);
        Assert.InRange(body.transform.position.Y, restHeight - 0.02f, restHeight + 0.01f);
        Assert.True(body.velocity.Length() < 0.05f);
    }

    [Fact]
    public void StaticTriangleMeshHoldsABox()
    {
        Rigidbody box = null!;
        using var host = TestHost.Boot(_ =>
        {
            var floor = new GameObject("mesh floor");
            floor.transform.position = new Vector3(0, 1, 0);
            // Two triangles sharing the diagonal x = z, with normals pointing up by the right-hand
            // rule. The box comes down close to that diagonal, and its centre should end 0.5 above
            // the floor at y = 1.
            floor.AddComponent<MeshCollider>().SetMesh(
                [new(-10, 0, -10), new(10, 0, -10), new(10, 0, 10), new(-10, 0, 10)],
                [0, 2, 1, 0, 3, 2]);
            box = PhysicsScene.Box(new Vector3(0.3f, 4, 0.2f));
        });
        PhysicsScene.FixedSteps(host, 150);
        Assert.InRange(box.transform.position.Y, 1.48f, 1.51f);
    }

    [Fact]
    public void ChildCollidersFormOneCompoundBody()
    {
        Rigidbody body = null!;
        using var host = TestHost.Boot(_ =>
        {
            PhysicsScene.Ground();
            var root = new GameObject("dumbbell");
            root.transform.position = new Vector3(0, 2, 0);
            foreach (var x in new[] { -1f, 1f })
            {
                var end = new GameObject("end");
                end.transform.SetParent(root.transform, false);
                end.transform.localPosition = new Vector3(x, 0, 0);
                end.AddComponent<SphereCollider>().radius = 0.4f;
            }
            // The root has no collider of its own, so its Rigidbody must take in both child
            // spheres; carried by just one it would tip and fail the level check.
            body = root.AddComponent<Rigidbody>();
        });
        Assert.Equal(2, body.gameObject.GetComponentsInChildren<Collider>().Count(c => c.attachedRigidbody == body));
        PhysicsScene.FixedSteps(host, 150);
        // Both spheres carry the body: it rests level at their radius.
        Assert.InRange(body.transform.position.Y, 0.38f, 0.41f);
        Assert.True(MathF.Abs(body.transform.right.Y) < 0.01f);
    }

    [Fact]
    public void DisabledColliderLetsThingsThroughUntilEnabledAgain()
    {
        Rigidbody box = null!;
        BoxCollider ground = null!;
        using var host = TestHost.Boot(_ =>
        {
            ground = PhysicsScene.Ground().GetComponent<BoxCollider>()!;
            box = PhysicsScene.Box(new Vector3(0, 0.5f, 0));
        });
        PhysicsScene.FixedSteps(host, 10);
        Assert.InRange(box.transform.position.Y, 0.48f, 0.51f);
        ground.enabled = false;
        PhysicsScene.FixedSteps(host, 30);
        // 30 steps of 0.02 s are 0.6 s of free fall, about 1.8 m, which takes the box from 0.5 to
        // about -1.3.
        Assert.True(box.transform.position.Y < -1f);
        box.transform.position = new Vector3(0, 2, 0);
        box.velocity = Vector3.Zero;
        ground.enabled = true;
        PhysicsScene.FixedSteps(host, 100);
        Assert.InRange(box.transform.position.Y, 0.48f, 0.51f);
    }

    [Fact]
    public void BoundsEncloseTheColliderInWorldSpace()
    {
        BoxCollider box = null!;
        SphereCollider sphere = null!;
        using var host = TestHost.Boot(_ =>
        {
            box = PhysicsScene.StaticBox(new Vector3(1, 2, 3), new Vector3(2, 2, 2));
            box.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
            var go = new GameObject("ball");
            go.transform.position = new Vector3(0, 5, 0);
            go.transform.localScale = new Vector3(2, 2, 2);
            sphere = go.AddComponent<SphereCollider>();
            sphere.center = new Vector3(0, 1, 0);
        });
        var b = box.bounds;
        Assert.Equal(new Vector3(1, 2, 3), b.center);
        // Turned by 45 degrees, half sides of 1 reach cos 45° + sin 45° = 1.414 along x, while the
        // height is unchanged.
        Assert.Equal(MathF.Sqrt(2), b.extents.X, 4);
        Assert.Equal(1f, b.extents.Y, 4);
        var s = sphere.bounds;
        // The centre offset is scaled too: 5 + 1 · 2 = 7. The radius of 0.5 doubles to 1.
        Assert.Equal(new Vector3(0, 7, 0), s.center);
        Assert.Equal(1f, s.extents.X, 4);
    }

    [Fact]
    public void AddingAndRemovingARigidbodyMovesCollidersOnAndOffIt()
    {
        BoxCollider collider = null!;
        using var host = TestHost.Boot(_ =>
        {
            PhysicsScene.Ground();
            collider = PhysicsScene.StaticBox(new Vector3(0, 3, 0), Vector3.One, name: "crate");
        });
        PhysicsScene.FixedSteps(host, 10);
        Assert.Null(collider.attachedRigidbody);
        Assert.Equal(3f, collider.transform.position.Y);
        var rb = collider.gameObject.AddComponent<Rigidbody>();
        Assert.Same(rb, collider.attachedRigidbody);
        PhysicsScene.FixedSteps(host, 100);
        Assert.InRange(collider.transform.position.Y, 0.48f, 0.51f);
        Object.Destroy(rb);
        host.Step();
        Assert.Null(collider.attachedRigidbody);
        Assert.Empty(host.Physics.Bodies);
    }
}

public sealed class ConvexMassTests
{
    [Fact]
    public void AnOffCentreConvexMeshHasItsOwnCentreAndInertia()
    {
        Rigidbody body = null!;
        using var host = TestHost.Boot(_ =>
        {
            var go = new GameObject("hull");
            go.transform.position = new Vector3(0, 10, 0);
            var shifted = new Vector3[8];
            // The three low bits of i choose the low or high side of x, y and z: i = 5 gives (3.5,
            // -0.5, 0.5). The cube is thus centred at x = 3.
            for (var i = 0; i < 8; i++)
                shifted[i] = new Vector3((i & 1) - 0.5f + 3f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
            var mesh = go.AddComponent<MeshCollider>();
            // One triangle is enough here because the hull has to come from all the vertices; the
            // centre of triangle 0, 1, 2 alone would be at x = 2.83, not 3.
            mesh.SetMesh(shifted, [0, 1, 2]);
            mesh.convex = true;
            body = go.AddComponent<Rigidbody>();
            body.useGravity = false;
            // No damping, and below a speed limit well above the expected 6 rad/s, so neither
            // changes the result.
            body.angularDrag = 0f;
            body.maxAngularVelocity = 100f;
        });
        Assert.Equal(3f, body.centerOfMass.X, 2);
        Assert.Equal(0f, body.centerOfMass.Y, 2);
        // A unit cube of 1 kg turns at 6 rad/s from a 1 N·m·s twist about its own centre.
        body.AddTorque(Vector3.UnitY, ForceMode.Impulse);
        PhysicsScene.FixedSteps(host, 1);
        // A cube's inertia is mass · side² / 6, here 1/6. Taken about the object's origin it would
        // gain 3² and the speed would be only about 0.11.
        Assert.Equal(6f, body.angularVelocity.Y, 0.3f);
    }
}
