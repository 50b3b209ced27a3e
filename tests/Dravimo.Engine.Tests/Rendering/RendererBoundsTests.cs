/*
 * Checks world-space renderer bounds, the Bounds helper methods, and how renderers share or copy
 * materials. The bounds tests compare against boxes worked out by hand from the transforms. The
 * material test depends on its order: reading material gives a renderer its own copy, and the
 * later assertions look at who still uses the shared one.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests.Rendering;

public sealed class RendererBoundsTests
{
    [Fact]
    public void WorldBoundsFollowRotationScaleAndParents()
    {
        MeshRenderer turned = null!, child = null!;
        using var host = TestHost.Boot(_ =>
        {
            var a = new GameObject("Turned");
            a.transform.position = new Vector3(5f, 1f, 0f);
            a.transform.localScale = new Vector3(2f, 1f, 4f);
            // The quarter turn about y swaps the x and z sizes, so a unit box scaled to (2, 1, 4)
            // ends with half sizes (2, 0.5, 1).
            a.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
            turned = a.AddComponent<MeshRenderer>();
            turned.mesh = Mesh.CreateBox();

            var parent = new GameObject("Parent");
            parent.transform.localScale = new Vector3(3f, 3f, 3f);
            parent.transform.rotation = Quaternion.Euler(0f, 0f, 45f);
            var c = new GameObject("Child");
            // Passing false keeps the child's local pose as it is, so the parent's scale and turn
            // apply to it in full.
            c.transform.SetParent(parent.transform, false);
            c.transform.localPosition = new Vector3(1f, 0f, 0f);
            child = c.AddComponent<MeshRenderer>();
            child.mesh = Mesh.CreateBox();
        });

        var b = turned.bounds;
        Assert.True(Vector3.Distance(new Vector3(5f, 1f, 0f), b.center) < 1e-5f);
        Assert.True(Vector3.Distance(new Vector3(2f, 0.5f, 1f), b.extents) < 1e-5f, $"extents {b.extents}");

        // A 3 m cube turned 45° about z spans 3·√2 across x and y, centred 3 m out along the turned x axis.
        var cb = child.bounds;
        // About 2.121, which serves twice: as half of the span 3·√2 and as the centre's offset
        // 3·cos 45°.
        var s = 3f * MathF.Sqrt(2f) / 2f;
        Assert.True(Vector3.Distance(new Vector3(s, s, 0f), cb.center) < 1e-4f, $"centre {cb.center}");
        Assert.True(Vector3.Distance(new Vector3(s, s, 1.5f), cb.extents) < 1e-4f, $"extents {cb.extents}");
    }

    [Fact]
    public void BoundsHelpersAnswerContainmentAndRays()
    {
        var b = new Bounds(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        // The box runs from (-1, 0, -1) to (1, 2, 1), so this point is a corner: the faces count
        // as inside.
        Assert.True(b.Contains(new Vector3(1f, 2f, -1f)));
        Assert.False(b.Contains(new Vector3(1.01f, 1f, 0f)));
        Assert.True(b.IntersectRay(new Ray(new Vector3(-5f, 1f, 0f), Vector3.UnitX), out var d));
        // From x -5 to the near face at x -1 is 4.
        Assert.Equal(4f, d, 5);
        Assert.False(b.IntersectRay(new Ray(new Vector3(-5f, 3.5f, 0f), Vector3.UnitX)));
        Assert.False(b.IntersectRay(new Ray(new Vector3(-5f, 1f, 0f), -Vector3.UnitX)), "pointing away");
        b.Encapsulate(new Vector3(4f, 0f, 0f));
        // Only the side towards the new point grows: x now reaches 4, and the other limits stay
        // put.
        Assert.Equal(new Vector3(-1f, 0f, -1f), b.min);
        Assert.Equal(new Vector3(4f, 2f, 1f), b.max);
        Assert.Equal(0f, b.SqrDistance(new Vector3(3f, 1f, 0f)));
        // The point is 2 beyond the face at x 4, and 2 squared is 4.
        Assert.Equal(4f, b.SqrDistance(new Vector3(6f, 1f, 0f)), 5);
    }

    [Fact]
    public void MaterialPropertyGivesTheRendererItsOwnCopy()
    {
        MeshRenderer a = null!, b = null!;
        var shared = new Material(Color.white, "Paint");
        using var host = TestHost.Boot(_ =>
        {
            a = new GameObject("A").AddComponent<MeshRenderer>();
            b = new GameObject("B").AddComponent<MeshRenderer>();
            a.sharedMaterial = shared;
            b.sharedMaterial = shared;
        });
        // Reading material swaps in a private copy, so the red must not reach b or the shared
        // material.
        a.material!.color = Color.red;
        Assert.Equal(Color.white, b.sharedMaterial!.color);
        Assert.Equal(Color.white, shared.color);
        // A second read returns the same copy, and from then on sharedMaterial refers to it as
        // well.
        Assert.Same(a.material, a.material);
        Assert.NotSame(shared, a.sharedMaterial);

        var clone = Object.Instantiate(a.gameObject).GetComponent<MeshRenderer>()!;
        Assert.Contains(clone, RenderWorld.Of(host).Renderers);
        Assert.Same(a.mesh, clone.mesh);
        // The clone shares the mesh, but painting it must leave the renderer it was cloned from
        // red.
        clone.material!.color = Color.blue;
        Assert.Equal(Color.red, a.sharedMaterial!.color);

        // A colour property the material does not accept raises an error instead of being ignored.
        Assert.Throws<ArgumentException>(() => shared.SetColor("_Glossiness", Color.black));
        shared.SetColor("_EmissionColor", Color.yellow);
        Assert.Equal(Color.yellow, b.emission);
        // A value set on the renderer takes precedence over the yellow of its material.
        DynamicGI.SetEmissive(b, Color.green);
        Assert.Equal(Color.green, b.emission);
    }
}
