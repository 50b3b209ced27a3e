/*
 * Pins the conventions of the engine's rotation, transform and interpolation helpers with values
 * that can be worked out by hand. The axes are x right, y up and z forward, and angles are in
 * degrees. Results are compared with small tolerances because they pass through float
 * trigonometry. The hierarchy test needs a booted host for its game objects; the others call pure
 * functions.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests.Core;

public sealed class MathTests
{
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(350, 200, 120)]
    [InlineData(10, 0, 0)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        // Angles come back in the 0 to 360 range, so 350 returns as 350 and not as -10.
        var back = Quaternion.Euler(x, y, z).eulerAngles;
        Assert.Equal(x, back.X, 0.01f);
        Assert.Equal(y, back.Y, 0.01f);
        Assert.Equal(z, back.Z, 0.01f);
    }

    [Fact]
    public void PositiveYawTurnsForwardTowardsRightAndPositivePitchLooksDown()
    {
        var yawed = Vector3.Transform(Vector3.forward, Quaternion.Euler(0, 90, 0));
        Assert.Equal(1f, yawed.X, 1e-5f);
        var pitched = Vector3.Transform(Vector3.forward, Quaternion.Euler(30, 0, 0));
        // Pitching forward by 30 degrees gives Y = -sin 30 = -0.5.
        Assert.True(pitched.Y < -0.49f);
        var look = Quaternion.LookRotation(new Vector3(1, 0, 1));
        Assert.Equal(45f, look.eulerAngles.Y, 0.01f);
    }

    [Fact]
    public void TransformHierarchiesComposePoseAndScale()
    {
        using var host = TestHost.Boot(_ => { });
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Quaternion.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);
        // Scale, then rotation, then translation: (0, 0, 1) doubles to (0, 0, 2), yaw 90 turns it
        // to (2, 0, 0), and the parent adds 10.
        AssertNear(new Vector3(12, 0, 0), child.position);
        AssertNear(new Vector3(1, 0, 0), child.forward);
        AssertNear(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.position));
        // Detaching keeps the world pose, so the parent's scale of 2 moves into the child's local
        // scale.
        child.SetParent(null);
        AssertNear(new Vector3(12, 0, 0), child.position);
        Assert.Equal(2f, child.localScale.X, 1e-5f);
        Assert.Throws<ArgumentException>(() => child.position = new Vector3(float.NaN, 0, 0));
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
    }

    [Fact]
    public void LerpsClampAndAnglesTakeTheShortArc()
    {
        Assert.Equal(10f, Mathf.Lerp(0, 10, 2));
        Assert.Equal(15f, Mathf.LerpUnclamped(0, 10, 1.5f));
        Assert.Equal(1f, Mathf.InverseLerp(0, 10, 20));
        // An empty range gives 0 instead of dividing by zero.
        Assert.Equal(0f, Mathf.InverseLerp(5, 5, 7));
        // From 350 to 10 the short way is +20, so halfway is 360, which equals 0.
        Assert.Equal(0f, Mathf.LerpAngle(350, 10, 0.5f) % 360f, 1e-4f);
        Assert.Equal(-20f, Mathf.DeltaAngle(10, 350), 1e-4f);
        Assert.Equal(3f, Mathf.MoveTowards(0, 10, 3));
        var v = 0f;
        var x = 0f;
        // 200 steps of 0.02 make 4 seconds, far beyond the 0.3 smoothing time. The velocity in v
        // must carry over between calls.
        for (var i = 0; i < 200; i++)
            x = Mathf.SmoothDamp(x, 10f, ref v, 0.3f, float.PositiveInfinity, 0.02f);
        Assert.Equal(10f, x, 0.01f);
        var s = Vector3.Slerp(new Vector3(2, 0, 0), new Vector3(0, 0, 4), 0.5f);
        // Slerp blends length and direction separately: halfway between lengths 2 and 4 is 3, at
        // half of the 90 degree angle.
        Assert.Equal(3f, s.Length(), 1e-4f);
        Assert.Equal(45f, Vector3.Angle(Vector3.right, s), 0.01f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
