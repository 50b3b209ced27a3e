/*
 * Checks three things that change smoothly between frames: lens flare visibility, the blend
 * between recorded fixed-step poses, and the host's interpolation factor. The flare test places a
 * wall between camera and flare, removes it, then moves the flare behind the camera. The pose
 * history is tested directly, without a host.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests.Rendering;

public sealed class FlareAndPoseTests
{
    [Fact]
    public void FlaresFadeInWhenSeenAndOutBehindScenery()
    {
        FlareLayer layer = null!;
        LensFlare flare = null!;
        GameObject wall = null!;
        using var host = TestHost.Boot(_ =>
        {
            var cam = new GameObject("Camera") { tag = "MainCamera" };
            cam.AddComponent<Camera>();
            layer = cam.AddComponent<FlareLayer>();
            var f = new GameObject("Flare");
            f.transform.position = new Vector3(0f, 0f, 50f);
            flare = f.AddComponent<LensFlare>();
            flare.fadeSpeed = 2f;
            wall = new GameObject("Wall");
            wall.transform.position = new Vector3(0f, 0f, 25f);
            wall.transform.localScale = new Vector3(10f, 10f, 1f);
            var r = wall.AddComponent<MeshRenderer>();
            r.mesh = Mesh.CreateBox();
            r.sharedMaterial = new Material();
            r.isStatic = true;
        });
        host.StepSeconds(0.5f);
        // At a fade speed of 2 an unblocked flare would be fully visible after 0.5 s, so zero here
        // is the wall's doing.
        Assert.Equal(0f, layer.GetVisibility(flare));

        wall.SetActive(false);
        // The wall is static, so the batches are rebuilt once it is inactive and no longer contain
        // it.
        RenderWorld.Of(host).BuildStaticBatches();
        host.StepSeconds(0.25f);
        // 0.25 s × 2 per second gives 0.5, with a margin for frame steps.
        Assert.InRange(layer.GetVisibility(flare), 0.4f, 0.6f);
        host.StepSeconds(0.5f);
        // The sum would be 1.5, so an exact 1 shows the clamp.
        Assert.Equal(1f, layer.GetVisibility(flare));

        flare.transform.position = new Vector3(0f, 0f, -50f);
        host.StepSeconds(1f);
        Assert.Equal(0f, layer.GetVisibility(flare));
    }

    [Fact]
    public void PoseHistoryBlendsTheLastTwoFixedSteps()
    {
        var h = new FixedStepPoseHistory();
        Assert.False(h.TryGet(0.5f, out _, out _));
        h.Record(Vector3.Zero, Quaternion.Identity);
        // With a single pose there is nothing to blend, and any factor returns that pose.
        Assert.True(h.TryGet(0.5f, out var p0, out _));
        Assert.Equal(Vector3.Zero, p0);
        h.Record(new Vector3(2f, 0f, 0f), Quaternion.Euler(0f, 90f, 0f));
        h.TryGet(0.25f, out var p, out var q);
        // A quarter of the way from the older pose to the newer: 0.25 × 2 m, and 0.25 × 90° =
        // 22.5° below.
        Assert.Equal(new Vector3(0.5f, 0f, 0f), p);
        Assert.Equal(22.5f, Quaternion.Angle(Quaternion.Identity, q), 3);
        h.TryGet(7f, out var clamped, out _);
        Assert.Equal(new Vector3(2f, 0f, 0f), clamped);
        // Without the reset, factor 0 would return the previous pose at x = 2 and a teleported
        // object would be drawn sliding across.
        h.Reset();
        h.Record(new Vector3(9f, 0f, 0f), Quaternion.Identity);
        h.TryGet(0f, out var teleported, out _);
        Assert.Equal(new Vector3(9f, 0f, 0f), teleported);
    }

    [Fact]
    public void HostInterpolationLiesBetweenFixedSteps()
    {
        using var host = TestHost.Boot(_ => { });
        // 1/60 s frames against 1/50 s steps: the remainder walks through 0..1.
        var seen = new HashSet<int>();
        for (var i = 0; i < 12; i++)
        {
            host.Step();
            Assert.InRange(host.Interpolation, 0f, 1f);
            // Each frame adds 0.833 of a step, so the remainder runs 0.83, 0.67, 0.5, 0.33, 0.17,
            // 0 and repeats. That fills about six tenths, and asking for four allows for rounding.
            seen.Add((int)(host.Interpolation * 10f));
        }
        Assert.True(seen.Count >= 4, "the factor should vary from frame to frame");
    }
}
