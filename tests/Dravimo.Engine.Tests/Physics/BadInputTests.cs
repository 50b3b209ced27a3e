/*
 * Checks what the physics does with unusable numbers. Setters and force calls must throw on values
 * such as NaN, infinity or a negative size. Forces that are each finite but overflow together, and
 * a zero scale, must instead be contained and logged once. Each test boots its own host, hands in
 * the bad value and, where motion matters, steps the simulation to see that nothing spread.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests.Simulation;

public sealed class BadInputTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ZeroNegativeOrNonFiniteMassIsRefused(float mass)
    {
        Rigidbody body = null!;
        using var host = TestHost.Boot(_ => body = PhysicsScene.Box(Vector3.Zero, 3f, name: "crate"));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => body.mass = mass);
        Assert.Contains("'crate'", e.Message);
        Assert.Equal(3f, body.mass);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.GetComponent<BoxCollider>()!.gameObject.AddComponent<WheelCollider>().mass = mass);
    }

    [Fact]
    public void NonFiniteForcesAndVelocitiesAreRefusedAndChangeNothing()
    {
        Rigidbody body = null!;
        using var host = TestHost.Boot(_ =>
        {
            body = PhysicsScene.Box(new Vector3(0, 5, 0));
            // With gravity off, the box in mid-air has no reason to move, so any change of
            // position or velocity after the steps would come from a call that threw yet still
            // took effect.
            body.useGravity = false;
        });
        var nan = new Vector3(float.NaN, 0, 0);
        var inf = new Vector3(0, float.PositiveInfinity, 0);
        Assert.Throws<ArgumentException>(() => body.AddForce(nan));
        Assert.Throws<ArgumentException>(() => body.AddForce(inf, ForceMode.Impulse));
        Assert.Throws<ArgumentException>(() => body.AddTorque(nan));
        Assert.Throws<ArgumentException>(() => body.AddForceAtPosition(Vector3.UnitX, nan));
        Assert.Throws<ArgumentException>(() => body.velocity = nan);
        Assert.Throws<ArgumentException>(() => body.angularVelocity = inf);
        Assert.Throws<ArgumentException>(() => body.MovePosition(nan));
        Assert.Throws<ArgumentException>(() => body.drag = float.NaN);
        PhysicsScene.FixedSteps(host, 5);
        Assert.Equal(new Vector3(0, 5, 0), body.transform.position);
        Assert.Equal(Vector3.Zero, body.velocity);
    }

    [Fact]
    [ExpectErrorLine("Rigidbody 'wild' reached a non-finite state")]
    public void ForcesTooLargeForAFloatStopTheBodyWithOneLogLineAndSpreadNothing()
    {
        Rigidbody wild = null!, neighbour = null!;
        using var host = TestHost.Boot(_ =>
        {
            PhysicsScene.Ground();
            wild = PhysicsScene.Box(new Vector3(0, 0.5f, 0), name: "wild");
            neighbour = PhysicsScene.Box(new Vector3(1.2f, 0.5f, 0), name: "neighbour");
        });
        PhysicsScene.FixedSteps(host, 20);
        var before = wild.transform.position;
        for (var i = 0; i < 3; i++)
        {
            // 3e38 is below the float limit of about 3.4e38, so each call is accepted; together
            // they make 6e38, which overflows to infinity. VelocityChange leaves mass out of it.
            // The loop does this in three steps, yet only one log line may appear.
            wild.AddForce(new Vector3(3e38f, 0, 0), ForceMode.VelocityChange);
            wild.AddForce(new Vector3(3e38f, 0, 0), ForceMode.VelocityChange);
            PhysicsScene.FixedSteps(host, 1);
        }
        Assert.Single(host.Logger.Errors(), l => l.Contains("Rigidbody 'wild' reached a non-finite state"));
        PhysicsScene.FixedSteps(host, 20);
        foreach (var b in host.Physics.Bodies)
        {
            Assert.True(PhysicsWorldTestAccess.IsFinite(b.transform.position) && PhysicsWorldTestAccess.IsFinite(b.velocity), $"{b.name} is finite");
        }
        // The body has to stay where it was before the overflow, keep its collider there for the
        // raycast to hit, and leave the neighbour 1.2 m away unmoved to within a centimetre.
        Assert.Equal(before.X, wild.transform.position.X, 3);
        Assert.InRange(neighbour.transform.position.X, 1.19f, 1.21f);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("wild", hit.collider.name);
    }

    [Fact]
    public void ZeroScaleIsClampedWithOneWarningAndStillCollides()
    {
        Rigidbody plate = null!;
        using var host = TestHost.Boot(_ =>
        {
            PhysicsScene.Ground();
            plate = PhysicsScene.Box(new Vector3(0, 2, 0), name: "plate");
            plate.transform.localScale = new Vector3(1, 0, 1);
            // Rotation is locked so that the plate lands flat. Its centre then rests at about 0,
            // the ground's height, because the clamped thickness is tiny.
            plate.constraints = RigidbodyConstraints.FreezeRotation;
        });
        PhysicsScene.FixedSteps(host, 100);
        Assert.Single(host.Logger.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'plate' has a zero or tiny scale"));
        Assert.InRange(plate.transform.position.Y, -0.01f, 0.02f);
        Assert.True(PhysicsWorldTestAccess.IsFinite(plate.velocity));
    }

    [Fact]
    public void BadShapeSizesAreRefused()
    {
        using var host = TestHost.Boot(_ => { });
        var go = new GameObject("shape");
        Assert.Throws<ArgumentException>(() => go.AddComponent<BoxCollider>().size = new Vector3(1, float.NaN, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => go.AddComponent<SphereCollider>().radius = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => go.AddComponent<CapsuleCollider>().direction = 3);
        // Two indices make no whole triangle, which is an ArgumentException; index 5 with a single
        // vertex is an ArgumentOutOfRangeException. Assert.Throws wants the exact type, so the two
        // are not interchangeable.
        Assert.Throws<ArgumentException>(() => go.AddComponent<MeshCollider>().SetMesh([Vector3.Zero], [0, 0]));
        Assert.Throws<ArgumentOutOfRangeException>(() => go.AddComponent<MeshCollider>().SetMesh([Vector3.Zero], [0, 0, 5]));
        Assert.Throws<ArgumentOutOfRangeException>(() => go.AddComponent<WheelCollider>().brakeTorque = -1f);
    }
}

internal static class PhysicsWorldTestAccess
{
    /// <summary>
    /// Passes on to the engine's own check, so tests and engine agree on what finite means.
    /// </summary>
    public static bool IsFinite(Vector3 v) => PhysicsWorld.IsFinite(v);
}
