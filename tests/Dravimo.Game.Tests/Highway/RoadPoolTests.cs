using System.Numerics;
using Dravimo.Engine;
using Dravimo.Game.Highway;
using Dravimo.Game.Tests.Match;
using static Dravimo.Game.Match.ZRK_GameplayHandler;

namespace Dravimo.Game.Tests.Highway;

public sealed class RoadPoolTests
{
    private const float SurfaceWidth = 10f;

    /// <summary>A plain road segment: a root with one driving-surface box of <paramref name="length"/> on the road layer.</summary>
    private static GameObject Segment(string name, float length)
    {
        var root = new GameObject(name);
        var surface = Box("Surface", new Vector3(SurfaceWidth, 0.2f, length), Vector3.Zero, LayerMask.NameToLayer("Road"));
        surface.transform.SetParent(root.transform, false);
        return root;
    }

    private static GameObject Box(string name, Vector3 size, Vector3 at, int layer = 0)
    {
        var box = new GameObject(name) { layer = layer };
        box.transform.position = at;
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.mesh = Mesh.CreateBox(size);
        renderer.isStatic = true;
        return box;
    }

    /// <summary>
    /// Boots a scene with a main camera and a road pool over the templates <paramref name="build"/> makes
    /// (the pool measures and lays the chain while the scene loads); the asphalt mask holds the comma-separated layers.
    /// </summary>
    private static (EngineHost host, ZRK_RoadPooling pool, GameObject[] templates, Transform camera) Boot(
        Func<GameObject[]> build, int copies, string asphaltLayers = "Road")
    {
        var host = EngineHost.StartHeadless(new HostOptions { Project = GameSetup.CreateProject() });
        ZRK_RoadPooling pool = null!;
        GameObject[] templates = [];
        Transform camera = null!;
        host.LoadScene("Test", _ =>
        {
            var cam = new GameObject("Camera") { tag = Tags.MainCamera };
            cam.AddComponent<Camera>();
            camera = cam.transform;
            templates = build();
            pool = new GameObject("Road Pool").AddComponent<ZRK_RoadPooling>();
            pool.roadAmountInPool = copies;
            pool.asphaltLayer = asphaltLayers.Split(',').Aggregate(0, (mask, layer) => mask | 1 << LayerMask.NameToLayer(layer));
            pool.roadObjects = [.. templates.Select(t => new ZRK_RoadPooling.RoadObjects { roadObject = t })];
        });
        return (host, pool, templates, camera);
    }

    /// <summary>
    /// A template whose first renderer (20 m, default layer) starts the measure, with a 50 m surface 40 m ahead on
    /// the road layer and a 200 m box on the vehicle layer; the mask decides which of them count.
    /// </summary>
    [Theory]
    [InlineData("Road", 75f)]            // first renderer (-10..10) grown by the surface (15..65)
    [InlineData("Vehicle", 200f)]        // the vehicle-layer box is the surface for this mask
    [InlineData("Road,Vehicle", 20f)]    // a two-layer mask is never exactly one renderer's layer: first renderer only
    [InlineData("TrafficCar", 20f)]      // no renderer on the mask's layer
    public void ARoadIsMeasuredByItsFirstRendererAndTheRenderersOnExactlyTheAsphaltLayer(string maskLayers, float expected)
    {
        var (host, pool, _, _) = Boot(() =>
        {
            var root = new GameObject("Measured");
            Box("First", new Vector3(4f, 1f, 20f), Vector3.Zero).transform.SetParent(root.transform, false);
            var deep = new GameObject("Deck");
            deep.transform.SetParent(root.transform, false);
            Box("Surface", new Vector3(4f, 0.2f, 50f), new Vector3(0f, 0f, 40f), LayerMask.NameToLayer("Road")).transform.SetParent(deep.transform, false);
            Box("Rails", new Vector3(4f, 1f, 200f), Vector3.Zero, LayerMask.NameToLayer("Vehicle")).transform.SetParent(root.transform, false);
            return [root];
        }, copies: 1, asphaltLayers: maskLayers);
        using (host)
        {
            Assert.Equal(expected, pool.GetRoadLength(0), 3);
            // Measuring copies are gone by the next frame; only the pooled copy is left.
            host.Step();
            Assert.Single(Object.FindObjectsOfType<Transform>(includeInactive: true), t => t.name == "Measured(Clone)");
        }
    }

    public static TheoryData<float[], int, float[]> Chains => new()
    {
        // lengths, copies per template, expected z of every copy (template 0 sits at z = 7)
        { [50f], 10, [7f, 57f, 107f, 157f, 207f, 257f, 307f, 357f, 407f, 457f] },
        { [50f, 30f, 20f], 2, [7f, 57f, 87f, 107f, 157f, 187f] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void CopiesAreLaidEndToEndInTemplateOrderUnderAllRoads(float[] lengths, int copies, float[] expectedZ)
    {
        var (host, pool, templates, _) = Boot(() =>
        {
            var list = lengths.Select((l, i) => Segment("Road " + i, l)).ToArray();
            list[0].transform.position = new Vector3(3f, 0.5f, 7f);
            for (var i = 1; i < list.Length; i++)
                list[i].transform.position = new Vector3(-20f, 0.25f * i, 900f);
            return list;
        }, copies);
        using var _ = host;
        var all = GameObject.Find("All Roads");
        Assert.NotNull(all);
        Assert.Equal(Vector3.Zero, all!.transform.position);
        Assert.Equal(expectedZ.Length, pool.Roads.Count);
        for (var j = 0; j < pool.Roads.Count; j++)
        {
            var road = pool.Roads[j];
            var template = j % lengths.Length;
            Assert.Equal("Road " + template + "(Clone)", road.name);
            Assert.Same(all.transform, road.transform.parent);
            Assert.True(road.activeSelf);
            var p = road.transform.position;
            Assert.Equal(j == 0 ? 3f : 0f, p.X, 3);
            Assert.Equal(templates[template].transform.position.Y, p.Y, 3);
            Assert.Equal(expectedZ[j], p.Z, 3);
            Assert.All(road.GetComponentsInChildren<Renderer>(true), r => Assert.False(r.isStatic));
        }
        var end = pool.Roads[^1].transform.position.Z + lengths[^1];
        Assert.Equal(lengths.Sum() * copies, end - 7f, 3);
        Assert.All(templates, t => Assert.False(t.activeSelf));
    }

    /// <summary>An empty slot or a template with nothing to measure is skipped, and the copies after it still meet end to end.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    [ExpectErrorLine("; the road chain skips it.")]
    public void AnUnusableTemplateSlotIsSkippedAndTheCopiesAfterItDoNotOverlap(bool emptySlot)
    {
        var (host, pool, _, _) = Boot(() =>
        {
            var first = Segment("Road 0", 50f);
            first.transform.position = new Vector3(0f, 0f, 7f);
            return [first, emptySlot ? null! : new GameObject("Bare"), Segment("Road 2", 30f)];
        }, copies: 2);
        using var _ = host;
        Assert.Single(host.Logger.Errors(), e => e.Contains("skips it", StringComparison.Ordinal));
        Assert.Equal(["Road 0(Clone)", "Road 2(Clone)", "Road 0(Clone)", "Road 2(Clone)"], pool.Roads.Select(r => r.name).ToArray());
        Assert.Equal([7f, 57f, 87f, 137f], pool.Roads.Select(r => r.transform.position.Z).ToArray());

        // Recycling uses the same lengths: the first copy jumps by the 160 m chain once the reference is 100 m past it.
        var marker = new GameObject("Reference").transform;
        pool.Reference = marker;
        marker.position = new Vector3(0f, 0f, 107.5f);
        host.Step();
        Assert.Equal(167f, pool.Roads[0].transform.position.Z);
    }

    [Theory]
    [InlineData(Mode.SinglePlayer)]
    [InlineData(Mode.Multiplayer)]
    public void ThePoolFollowsTheMainCameraUntilPlayerOneIsSpawned(Mode mode)
    {
        ZRK_RoadPooling road = null!;
        using var world = new MatchWorld(mode, GameType.HighwayMode, extra: _ =>
        {
            var template = Segment("Road", 50f);
            road = new GameObject("Road Pool").AddComponent<ZRK_RoadPooling>();
            road.roadAmountInPool = 2;
            road.asphaltLayer = 1 << LayerMask.NameToLayer("Road");
            road.roadObjects = [new ZRK_RoadPooling.RoadObjects { roadObject = template }];
        });
        Assert.NotNull(road.Reference);
        Assert.Same(Camera.main!.transform, road.Reference);
        world.Host.Step();
        Assert.Same(world.Player1.transform, road.Reference);
    }

    /// <summary>
    /// Templates of 50 and 20 m, one copy each (chain 0..50, 50..70, 70 m long): each copy waits for the reference
    /// to pass two of its own lengths, then jumps by the whole chain.
    /// </summary>
    [Theory]
    [InlineData(new[] { 50f }, 100f, new[] { 0f, 50f })]                // exactly two lengths past: stays
    [InlineData(new[] { 50f }, 100.01f, new[] { 100f, 50f })]           // one template, two copies: jump 100
    [InlineData(new[] { 50f, 20f }, 90f, new[] { 0f, 50f })]
    [InlineData(new[] { 50f, 20f }, 90.01f, new[] { 0f, 120f })]        // the 20 m copy goes at 50 + 2 × 20
    [InlineData(new[] { 50f, 20f }, 100.01f, new[] { 70f, 120f })]      // both, each into its slot after the chain
    public void ACopyJumpsByTheChainOnceTheReferenceIsTwoOfItsOwnLengthsPast(float[] lengths, float referenceZ, float[] expectedZ)
    {
        var copies = lengths.Length == 1 ? 2 : 1;
        var (host, pool, _, _) = Boot(() => [.. lengths.Select((l, i) => Segment("Road " + i, l))], copies);
        using var _ = host;
        var marker = new GameObject("Reference").transform;
        pool.Reference = marker;
        marker.position = new Vector3(0f, 0f, referenceZ);
        host.Step();
        Assert.Equal(expectedZ, pool.Roads.Select(r => r.transform.position.Z).ToArray());
    }

    [Fact]
    public void TheDefaultPoolOfOneFiftyMetreTemplateCoversFiveHundredMetresAndRecyclesBySegment()
    {
        var (host, pool, _, _) = Boot(() => [Segment("Road", 50f)], copies: 10);
        using var _ = host;
        var marker = new GameObject("Reference").transform;
        pool.Reference = marker;
        Assert.Equal(450f, pool.Roads[^1].transform.position.Z);
        for (var j = 0; j < 3; j++)
        {
            marker.position = new Vector3(0f, 0f, 50f * j + 100f);
            host.Step();
            Assert.Equal(50f * j, pool.Roads[j].transform.position.Z);
            marker.position = new Vector3(0f, 0f, 50f * j + 100.5f);
            host.Step();
            Assert.Equal(50f * j + 500f, pool.Roads[j].transform.position.Z);
            Assert.Equal(50f * (j + 1), pool.Roads[j + 1].transform.position.Z);
        }
    }

    /// <summary>
    /// Driving a long way, the copies never overlap and the road under and ahead of the reference has no hole,
    /// also when the templates differ in length.
    /// </summary>
    [Theory]
    [InlineData(new[] { 50f }, 10)]
    [InlineData(new[] { 50f, 20f, 35f }, 3)]
    public void TheChainStaysSeamlessAroundAMovingReference(float[] lengths, int copies)
    {
        var (host, pool, _, _) = Boot(() => [.. lengths.Select((l, i) => Segment("Road " + i, l))], copies);
        using var _ = host;
        var marker = new GameObject("Reference").transform;
        pool.Reference = marker;
        var chain = lengths.Sum() * copies;
        var ahead = chain - 2f * lengths.Max();
        for (var frame = 1; frame <= 600; frame++)
        {
            var z = frame * 7f;
            marker.position = new Vector3(0f, 0f, z);
            host.Step();
            var spans = pool.Roads.Select((r, j) => (start: r.transform.position.Z, end: r.transform.position.Z + lengths[j % lengths.Length]))
                .OrderBy(s => s.start).ToArray();
            for (var k = 1; k < spans.Length; k++)
                Assert.True(spans[k].start >= spans[k - 1].end - 1e-3f, $"frame {frame}: {spans[k - 1]} overlaps {spans[k]}");
            for (var probe = z; probe <= z + ahead; probe += 5f)
                Assert.True(spans.Any(s => s.start <= probe && probe <= s.end), $"frame {frame}: no road at z = {probe}");
        }
    }
}
