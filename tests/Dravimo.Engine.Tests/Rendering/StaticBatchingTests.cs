/*
 * Checks how RenderWorld merges static renderers into batches, how members leave them, and the
 * ground and sight queries on Scenery. Box creates the renderers during boot, EnsureStaticBatches
 * builds the first batches, and later changes are picked up by the next host step. Tests therefore
 * change a member, step, and then look again at the batches.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests.Rendering;

public sealed class StaticBatchingTests
{
    /// <summary>
    /// The material is set as shared, so boxes given the same one keep a common instance and can be
    /// repainted together. Passing a mesh lets many boxes reuse it.
    /// </summary>
    private static MeshRenderer Box(Vector3 position, Material material, bool isStatic = true, Mesh? mesh = null)
    {
        var go = new GameObject("Box");
        go.transform.position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh ?? Mesh.CreateBox();
        r.sharedMaterial = material;
        r.isStatic = isStatic;
        return r;
    }

    [Fact]
    public void StaticRenderersMergePerPatchIntoSixteenBitChunks()
    {
        var red = new Material(Color.red, "Red");
        var blue = new Material(Color.blue, "Blue");
        var glow = new Material(Color.white, "Glow") { emission = Color.yellow };
        var box = Mesh.CreateBox();
        var renderers = new List<MeshRenderer>();
        MeshRenderer moving = null!, glass = null!;
        using var host = TestHost.Boot(_ =>
        {
            // 3,000 red boxes in one 40 m patch: 72,000 vertices, too many for one 16-bit chunk.
            for (var i = 0; i < 3000; i++)
                renderers.Add(Box(new Vector3(i % 30, i / 900, i / 30 % 30), red, mesh: box));
            // The box at x 5 falls in the patch of the red ones; the next, at x 205, lies in
            // another and needs its own batch.
            renderers.Add(Box(new Vector3(5f, 0f, 5f), blue, mesh: box));
            renderers.Add(Box(new Vector3(205f, 0f, 5f), blue, mesh: box));
            renderers.Add(Box(new Vector3(6f, 0f, 5f), glow, mesh: box));
            moving = Box(new Vector3(0f, 5f, 0f), red, isStatic: false);
            // It is static, so its alpha of 0.4 is the reason it stays out of the batches.
            glass = Box(new Vector3(1f, 5f, 0f), new Material(new Color(1f, 1f, 1f, 0.4f), "Glass"));
        });
        var world = RenderWorld.Of(host);
        world.EnsureStaticBatches();

        // Plain materials share batches with their colours in the vertices; the glowing one keeps its own.
        var batches = world.StaticBatches;
        // Two chunks for the home patch, one for the far blue box and one for the glowing box.
        Assert.Equal(4, batches.Count);
        var home = batches.Where(b => b.IsPlain && b.Bounds.center.X < 100f).ToList();
        Assert.Equal(2, home.Count);
        Assert.All(batches, b => Assert.True(b.Mesh.vertexCount <= StaticBatch.MaxVertices));
        // 3,000 red boxes and one blue, 24 vertices each, make 72,024. A 16-bit index reaches
        // 65,536 vertices, hence two chunks.
        Assert.Equal(3001 * 24, home.Sum(b => b.Mesh.vertexCount));
        Assert.Single(batches, b => b.Material == glow && !b.IsPlain);
        Assert.Single(batches, b => b.IsPlain && b.Bounds.center.X > 100f);
        var colours = home.SelectMany(b => b.Mesh.Colors.ToArray()).ToList();
        // Red and blue now share a batch, so the vertex colours are what still tells the boxes
        // apart.
        Assert.Equal(3000 * 24, colours.Count(c => c == Color.red));
        Assert.Equal(24, colours.Count(c => c == Color.blue));
        Assert.All(renderers, r => Assert.True(r.isBatched));
        Assert.False(moving.isBatched);
        Assert.False(glass.isBatched, "transparent surfaces are sorted and drawn one by one");

        // The merged geometry sits where the boxes are.
        Assert.Equal(3001, home.Sum(b => b.MemberCount));
        Assert.Contains(home, b => b.Bounds.Contains(renderers[0].bounds.center));

        // Repainting a baked material merges again with the new colour.
        red.color = Color.green;
        // The merge is redone during the step, so the batches are read from the world again
        // afterwards.
        host.Step();
        var after = world.StaticBatches.Where(b => b.IsPlain).SelectMany(b => b.Mesh.Colors.ToArray()).ToList();
        Assert.Equal(3000 * 24, after.Count(c => c == Color.green));
        Assert.DoesNotContain(Color.red, after);
    }

    [Fact]
    public void MembersThatMoveChangeOrStopLeaveTheirBatch()
    {
        var paint = new Material(Color.white, "Paint");
        var members = new List<MeshRenderer>();
        using var host = TestHost.Boot(_ =>
        {
            for (var i = 0; i < 5; i++)
                members.Add(Box(new Vector3(i * 2f, 0f, 0f), paint));
        });
        var world = RenderWorld.Of(host);
        world.EnsureStaticBatches();
        // The boxes stand at x 0 to 8 with one paint, so they form a single batch. The reference
        // is kept to see that this same object shrinks.
        var batch = Assert.Single(world.StaticBatches);
        Assert.Equal(5 * 24, batch.Mesh.vertexCount);

        // Four ways to leave a batch: moving, being disabled, getting a material of its own, and
        // getting an emission of its own. Only the fifth box is left alone.
        members[0].transform.position += Vector3.UnitY;
        members[1].enabled = false;
        members[2].material!.color = Color.red;
        DynamicGI.SetEmissive(members[3], Color.yellow);
        host.Step();

        Assert.Equal(1, batch.MemberCount);
        Assert.Equal(24, batch.Mesh.vertexCount);
        Assert.True(members[4].isBatched);
        Assert.False(members[0].isBatched);
        // Leaving a batch does not unlist a renderer; only the disabled one is gone from the
        // world's list.
        Assert.Equal(4, world.Renderers.Count);
        Assert.DoesNotContain(members[1], world.Renderers);

        members[4].gameObject.SetActive(false);
        host.Step();
        // A batch that has lost its last member is removed, not kept empty.
        Assert.Empty(world.StaticBatches);
    }

    [Fact]
    public void SceneryAnswersGroundHeightAndLineOfSight()
    {
        using var host = TestHost.Boot(_ =>
        {
            // Centred at y -0.5 and 1 high, so the top of the ground lies at 0.
            var ground = Box(new Vector3(0f, -0.5f, 0f), new Material());
            ground.transform.localScale = new Vector3(100f, 1f, 100f);
            var ramp = Box(new Vector3(10f, 1f, 0f), new Material());
            ramp.transform.rotation = Quaternion.Euler(0f, 0f, 20f);
            var wall = Box(new Vector3(0f, 2f, 20f), new Material());
            wall.transform.localScale = new Vector3(10f, 4f, 1f);
        });
        var world = RenderWorld.Of(host);
        world.EnsureStaticBatches();
        var scenery = world.Scenery;

        Assert.True(scenery.TryGetGroundHeight(new Vector3(3f, 2f, 3f), 10f, out var h));
        Assert.Equal(0f, h, 4);
        Assert.True(scenery.TryGetGroundHeight(new Vector3(10f, 3f, 0f), 10f, out var onRamp));
        // The tilted box stands over this point with its upper face at about 1.53, yet the answer
        // is the ground's 0: the tilted box is not taken as ground.
        Assert.Equal(0f, onRamp, 4);
        // The second argument limits how far down the search goes: from y 20 a reach of 10 stops
        // well above the ground at 0.
        Assert.False(scenery.TryGetGroundHeight(new Vector3(3f, 20f, 3f), 10f, out _), "too high above any ground");
        // The wall fills y 0 to 4 at z 20, so a line at height 2 hits it and one at height 6
        // passes above.
        Assert.True(scenery.IsBlocked(new Vector3(0f, 2f, 0f), new Vector3(0f, 2f, 40f)), "the wall stands between");
        Assert.False(scenery.IsBlocked(new Vector3(0f, 6f, 0f), new Vector3(0f, 6f, 40f)), "over the wall");
    }
}
