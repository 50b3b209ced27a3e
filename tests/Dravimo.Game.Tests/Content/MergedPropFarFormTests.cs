using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Content;

namespace Dravimo.Game.Tests.Content;

public sealed class MergedPropFarFormTests : IDisposable
{
    private readonly EngineHost host = EngineHost.StartHeadless();

    public void Dispose() => host.Dispose();

    private static readonly Material Leaves = new(new Color(0.2f, 0.5f, 0.2f), "Leaves");
    private static readonly Material Trunk = new(new Color(0.4f, 0.3f, 0.2f), "Trunk");
    private static readonly Material Hill = new(new Color(0.3f, 0.6f, 0.3f), "Hill");

    private static MeshRenderer Painted(MergedProp prop, float farFrom = float.PositiveInfinity)
        => Assert.Single(prop.Build(new GameObject("Prop").transform, farFrom: farFrom));

    [Fact]
    public void SmallRoundPiecesGetFewerFacetsFarOffWhileLargeOnesAndBoxesStayAsTheyAre()
    {
        var tree = new MergedProp();
        tree.Box(new Vector3(0f, -0.2f, 0f), new Vector3(80f, 0.4f, 50f), Hill);
        tree.Cylinder(new Vector3(0f, 1.1f, 0f), 0.35f, 2.2f, Trunk);
        tree.Sphere(new Vector3(0f, 3.2f, 0f), new Vector3(3.2f, 3f, 3.2f), Leaves);
        tree.Sphere(new Vector3(100f, -20f, 0f), new Vector3(130f, 65f, 80f), Hill);
        var r = Painted(tree, 100f);

        var full = r.mesh!;
        var far = Assert.IsType<Mesh>(r.farMesh);
        Assert.Equal(100f, r.farMeshDistance);
        Assert.InRange(far.triangleCount, 1, full.triangleCount - 100);
        // The same space in the same colours: only the facets of the trunk and crown change.
        Assert.Equal(full.bounds.min, far.bounds.min);
        Assert.Equal(full.bounds.max, far.bounds.max);
        Assert.Equal(full.Colors.ToArray().ToHashSet(), far.Colors.ToArray().ToHashSet());

        // The hill alone is too large to coarsen, so there is nothing to gain and no far form.
        var hill = new MergedProp();
        hill.Sphere(new Vector3(100f, -20f, 0f), new Vector3(130f, 65f, 80f), Hill);
        hill.Box(Vector3.Zero, Vector3.One, Trunk);
        Assert.Null(Painted(hill, 100f).farMesh);
    }

    [Fact]
    public void ATrunkStaysOpenAtBothEndsNearAndFar()
    {
        var prop = new MergedProp();
        prop.Trunk(new Vector3(0f, 1.1f, 0f), 0.35f, 2.2f, Trunk);
        var r = Painted(prop, 100f);
        var far = Assert.IsType<Mesh>(r.farMesh);
        // Fourteen facets near and eight far, sides only: no face looks up or down.
        Assert.Equal(28, r.mesh!.triangleCount);
        Assert.Equal(16, far.triangleCount);
        Assert.All(r.mesh.normals.Concat(far.normals), n => Assert.Equal(0f, n.Y, 5));
        Assert.Equal(r.mesh.bounds.min.Y, far.bounds.min.Y, 5);
        Assert.Equal(r.mesh.bounds.max.Y, far.bounds.max.Y, 5);
    }

    [Fact]
    public void FlatBoxesAreDrawnAsTheirTopsFarOffWhileThickerOnesStayWhole()
    {
        var paint = new Material(new Color(0.95f, 0.95f, 0.92f), "Paint");
        var road = new MergedProp();
        road.Box(new Vector3(0f, 0.015f, 0f), new Vector3(0.15f, 0.01f, 3f), paint);
        road.Box(new Vector3(2f, 0.015f, 0f), new Vector3(0.15f, 0.01f, 3f), paint, yaw: 30f);
        var r = Painted(road, 20f);
        var far = Assert.IsType<Mesh>(r.farMesh);
        Assert.Equal(2 * 12, r.mesh!.triangleCount);
        Assert.Equal(2 * 2, far.triangleCount);
        // The tops lie where the boxes' tops were, facing up, in the paint's colour.
        Assert.All(far.vertices, v => Assert.Equal(0.02f, v.Y, 5));
        Assert.All(far.normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(r.mesh.bounds.max, far.bounds.max);
        Assert.Equal(r.mesh.Colors.ToArray().ToHashSet(), far.Colors.ToArray().ToHashSet());
        // Seen from above, the top keeps the winding of the box's own top face.
        var t = far.triangles;
        var v0 = far.vertices[t[0]];
        Assert.True(Vector3.Dot(Vector3.Cross(far.vertices[t[1]] - v0, far.vertices[t[2]] - v0), Vector3.UnitY) * Vector3.Dot(TopFaceWinding(), Vector3.UnitY) > 0f);

        // A kerb a few centimetres tall shows its sides, so it keeps them.
        var kerb = new MergedProp();
        kerb.Box(new Vector3(0f, 0.05f, 0f), new Vector3(0.15f, 0.1f, 3f), paint);
        Assert.Null(Painted(kerb, 20f).farMesh);
    }

    /// <summary>The winding of the unit box's upward face, as the full mesh draws it.</summary>
    private static Vector3 TopFaceWinding()
    {
        var box = Mesh.CreateBox();
        var t = box.triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (box.vertices[t[i]], box.vertices[t[i + 1]], box.vertices[t[i + 2]]);
            if (a.Y > 0.4f && b.Y > 0.4f && c.Y > 0.4f)
                return Vector3.Cross(b - a, c - a);
        }
        throw new InvalidOperationException("the unit box has no top face");
    }

    [Theory]
    [InlineData("Traffic Sedan Red", 4)]
    [InlineData("Traffic Truck", 6)]
    public void AFarTrafficCarIsOneMeshWithItsWheelsWhichStandAsideForIt(string template, int wheelCount)
    {
        HighwayContent.Register(host.Content);
        var car = Object.Instantiate(host.Content.Get(template));
        var renderers = car.GetComponentsInChildren<MeshRenderer>();
        var wheels = renderers.Where(r => r.drawnFarBy is not null).ToList();
        Assert.Equal(wheelCount, wheels.Count);
        // Every wheel stands aside for this car's own body, not the template's.
        var body = Assert.IsType<MeshRenderer>(Assert.Single(wheels.Select(w => w.drawnFarBy).Distinct()));
        Assert.Contains(body, renderers);
        Assert.DoesNotContain(renderers, r => r.drawnFarBy == r);

        var far = Assert.IsType<Mesh>(body.farMesh);
        // The far body reaches down to the road under the wheels and holds their colours as well as the body's.
        Assert.Equal(0f, far.bounds.min.Y, 3);
        Assert.True(body.mesh!.bounds.min.Y > 0.2f);
        var colours = wheels.SelectMany(w => w.DrawMesh!.Colors.ToArray()).Union(body.DrawMesh!.Colors.ToArray()).ToHashSet();
        Assert.True(colours.SetEquals(far.Colors.ToArray()));
        // One draw with fewer triangles than the body and wheels near by.
        Assert.InRange(far.triangleCount, body.mesh.triangleCount + 1, body.mesh.triangleCount + wheels.Sum(w => w.DrawMesh!.triangleCount) - 1);
        Assert.Same(far, body.MeshAt(body.farMeshDistance * body.farMeshDistance));
    }

    [Fact]
    public void WithoutAFarDistanceAPropHasNoFarForm()
    {
        var prop = new MergedProp();
        prop.CylinderAlongX(Vector3.Zero, 0.66f, 0.3f, Trunk);
        var r = Painted(prop);
        Assert.Null(r.farMesh);
        Assert.Same(r.mesh, r.MeshAt(1e12f));
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(39.9f, false)]
    [InlineData(40f, true)]
    [InlineData(500f, true)]
    public void ACameraDrawsTheFarFormFromItsDistanceOn(float metres, bool far)
    {
        var prop = new MergedProp();
        prop.CylinderAlongX(Vector3.Zero, 0.66f, 0.3f, Trunk);
        var r = Painted(prop, 40f);
        Assert.NotNull(r.farMesh);
        Assert.Same(far ? r.farMesh : r.mesh, r.MeshAt(metres * metres));

        // An empty far form is never drawn in place of the real one.
        r.farMesh = new Mesh();
        Assert.Same(r.mesh, r.MeshAt(metres * metres));
    }
}
