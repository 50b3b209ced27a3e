/*
 * Checks how a rigid body's motion follows from gravity, forces, drag, constraints, kinematic
 * moves, its centre of mass and changes to its transform. Most tests take a body from FloatingBox,
 * apply something to it, run fixed steps of 0.02 s and compare the velocity or position with a
 * value worked out by hand. Forces are gathered until the next step, so a step has to come between
 * applying one and reading its effect. Tolerances are given as decimal places, tighter for exact
 * rules and looser for pushes and spin.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests.Simulation;

public sealed class RigidbodyTests
{
    /// <summary>
    /// Gravity and angular drag are off, so the body keeps the motion a test gives it. The setup
    /// action runs last, inside boot, and can override these values. The caller owns the returned
    /// host and must dispose it, which is why the tests bind it to a using variable.
    /// </summary>
    private static (EngineHost host, Rigidbody body) FloatingBox(float mass = 2f, Action<Rigidbody>? setup = null)
    {
        Rigidbody body = null!;
        var host = TestHost.Boot(_ =>
        {
            body = PhysicsScene.Box(new Vector3(0, 10, 0), mass);
            body.useGravity = false;
            body.angularDrag = 0f;
            setup?.Invoke(body);
        });
        return (host, body);
    }

    [Fact]
    public void GravityActsFromTheFirstStepAndCanBeSwitchedOff()
    {
        Rigidbody falling = null!, floating = null!;
        using var host = TestHost.Boot(_ =>
        {
            falling = PhysicsScene.Box(new Vector3(0, 100, 0), name: "falling");
            floating = PhysicsScene.Box(new Vector3(5, 100, 0), name: "floating");
            floating.useGravity = false;
        });
        PhysicsScene.FixedSteps(host, 1);
        Assert.Equal(-9.81f * 0.02f, falling.velocity.Y, 5);
        // 49 more steps make 50, or 1 s of fall, so the speed reaches 9.81 m/s.
        PhysicsScene.FixedSteps(host, 49);
        Assert.Equal(-9.81f, falling.velocity.Y, 3);
        // Semi-implicit Euler in s substeps of h = dt/s: the drop after N = 50·s substeps is g·h²·N(N+1)/2.
        var s = host.Physics.SubstepCount;
        var h = 0.02f / s;
        // With one substep, h = 0.02 and N = 50 give a drop of 9.81 × 0.0004 × 1275 ≈ 5.003 m, a
        // little more than the 4.905 m of exact motion. The substep count is read from the host,
        // so the check holds if it changes.
        Assert.Equal(100f - 9.81f * h * h * (50 * s) * (50 * s + 1) / 2, falling.transform.position.Y, 3);
        Assert.Equal(100f, floating.transform.position.Y, 5);
        Assert.Equal(Vector3.Zero, floating.velocity);
    }

    [Theory]
    [InlineData(ForceMode.Force, 100f, 1f)]           // 100 N on 2 kg over 0.02 s
    [InlineData(ForceMode.Acceleration, 250f, 5f)]    // 250 m/s² over 0.02 s
    [InlineData(ForceMode.Impulse, 10f, 5f)]          // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 3f, 3f)]
    public void ForceModesChangeTheSpeedInTheNextStepOnly(ForceMode mode, float amount, float expectedSpeed)
    {
        var (host, body) = FloatingBox();
        using var hostScope = host;
        body.AddForce(new Vector3(amount, 0, 0), mode);
        // The force waits for the step, so the velocity is still unchanged here.
        Assert.Equal(0f, body.velocity.X);
        PhysicsScene.FixedSteps(host, 1);
        Assert.Equal(expectedSpeed, body.velocity.X, 4);
        // Three more steps without a new force must leave the speed as it is: the force was used
        // up in one step.
        PhysicsScene.FixedSteps(host, 3);
        Assert.Equal(expectedSpeed, body.velocity.X, 4);
    }

    [Fact]
    public void RelativeForceAndTorqueFollowTheBodysAxes()
    {
        var (host, body) = FloatingBox(1f, b => b.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        using var hostScope = host;
        body.AddRelativeForce(Vector3.UnitZ, ForceMode.VelocityChange);
        body.AddRelativeTorque(Vector3.UnitZ, ForceMode.VelocityChange);
        PhysicsScene.FixedSteps(host, 1);
        // Local forward of a body turned 90° about y is world +x.
        Assert.Equal(1f, body.velocity.X, 4);
        Assert.Equal(0f, body.velocity.Z, 4);
        // The same quarter turn carries the torque about local z to a spin about world +x.
        Assert.Equal(1f, body.angularVelocity.X, 3);
    }

    [Fact]
    public void ForceAtAPointTurnsTheBodyAndPointVelocityFollowsTheSpin()
    {
        // The push below spins the body at 30 rad/s, above the default cap of 7, so the cap is
        // raised first.
        var (host, body) = FloatingBox(1f, b => b.maxAngularVelocity = 100f);
        using var hostScope = host;
        var com = body.worldCenterOfMass;
        // 10 N·s on 1 kg gives 10 m/s along z, and the torque impulse of -5 over an inertia of 1/6
        // gives -30 rad/s about y.
        body.AddForceAtPosition(new Vector3(0, 0, 10), com + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        PhysicsScene.FixedSteps(host, 1);
        Assert.Equal(10f, body.velocity.Z, 3);
        // r × F = (0.5,0,0) × (0,0,10) = (0,−5,0); a 1 kg unit cube has inertia 1/6.
        Assert.Equal(-30f, body.angularVelocity.Y, 1);

        // Clearing the linear velocity leaves the spin as the sole source of the point's velocity:
        // (0,2,0) × (1,0,0) = (0,0,-2).
        body.velocity = Vector3.Zero;
        body.angularVelocity = new Vector3(0, 2, 0);
        var p = body.worldCenterOfMass + new Vector3(1, 0, 0);
        var pv = body.GetPointVelocity(p);
        Assert.Equal(0f, pv.X, 4);
        Assert.Equal(-2f, pv.Z, 4);
    }

    [Fact]
    public void DragSlowsAndAngularSpeedIsCapped()
    {
        var (host, body) = FloatingBox(1f, b =>
        {
            b.drag = 1f;
            b.velocity = new Vector3(10, 0, 0);
            b.angularVelocity = new Vector3(0, 50, 0);
        });
        using var hostScope = host;
        PhysicsScene.FixedSteps(host, 50);
        // Each step scales the speed by 1 - 1 × 0.02 = 0.98, so after 50 steps about 3.64 m/s are
        // left.
        Assert.Equal(10f * MathF.Pow(0.98f, 50), body.velocity.X, 2);
        // Angular drag is zero here, so it is the cap that brings 50 rad/s down to 7; the small
        // excess allows for rounding.
        Assert.True(body.angularVelocity.Length() <= 7.0001f, $"angular speed {body.angularVelocity.Length()}");
    }

    [Fact]
    public void FrozenAxesNeitherMoveNorTurn()
    {
        // Z is left free as the control, so the test can tell a frozen axis from a body that does
        // not move at all.
        var (host, body) = FloatingBox(1f, b => b.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation);
        using var hostScope = host;
        var start = body.transform.position;
        body.AddForce(new Vector3(5, 0, 5), ForceMode.VelocityChange);
        body.AddTorque(new Vector3(3, 3, 3), ForceMode.VelocityChange);
        PhysicsScene.FixedSteps(host, 10);
        Assert.Equal(start.X, body.transform.position.X, 5);
        // 5 m/s over ten steps is 1 m, so half a metre leaves ample room.
        Assert.True(body.transform.position.Z > start.Z + 0.5f);
        // A quaternion and its negative describe the same rotation, hence the absolute value of
        // the dot product.
        Assert.Equal(1f, MathF.Abs(Quaternion.Dot(body.transform.rotation, Quaternion.Identity)), 5);
    }

    [Fact]
    public void KinematicBodyMovesExactlyWhereToldAndPushesDynamicBodies()
    {
        Rigidbody pusher = null!, box = null!;
        using var host = TestHost.Boot(_ =>
        {
            PhysicsScene.Ground();
            pusher = PhysicsScene.Box(new Vector3(-2, 0.5f, 0), name: "pusher");
            pusher.isKinematic = true;
            box = PhysicsScene.Box(new Vector3(0, 0.5f, 0), name: "box");
        });
        // The pusher still has gravity switched on, so staying put over these steps shows that a
        // kinematic body does not fall.
        PhysicsScene.FixedSteps(host, 10);
        Assert.Equal(new Vector3(-2, 0.5f, 0), pusher.transform.position);
        for (var i = 1; i <= 50; i++)
        {
            // Moves of 0.04 m per step amount to 2 m/s and bring the pusher's centre from -2 to 0.
            // Its front face ends at 0.5, which drives the 1 m box to about x = 1.
            var target = new Vector3(-2 + i * 0.04f, 0.5f, 0);
            pusher.MovePosition(target);
            pusher.MoveRotation(Quaternion.Identity);
            PhysicsScene.FixedSteps(host, 1);
            Assert.Equal(target.X, pusher.transform.position.X, 4);
        }
        Assert.True(box.transform.position.X > 0.9f, $"the box was pushed to {box.transform.position.X}");
        // A kinematic body ignores forces, even a velocity change this large.
        pusher.AddForce(Vector3.UnitY * 1000f, ForceMode.VelocityChange);
        PhysicsScene.FixedSteps(host, 5);
        Assert.Equal(0.5f, pusher.transform.position.Y, 4);
    }

    [Fact]
    public void CenterOfMassComesFromTheCollidersUnlessSet()
    {
        Rigidbody body = null!;
        using var host = TestHost.Boot(_ =>
        {
            var root = new GameObject("compound");
            root.transform.position = new Vector3(0, 10, 0);
            var big = new GameObject("big");
            big.transform.SetParent(root.transform, false);
            big.transform.localPosition = new Vector3(1, 0, 0);
            big.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
            var small = new GameObject("small");
            small.transform.SetParent(root.transform, false);
            small.transform.localPosition = new Vector3(-1, 0, 0);
            small.AddComponent<BoxCollider>().size = Vector3.One;
            body = root.AddComponent<Rigidbody>();
            body.useGravity = false;
        });
        // Volumes 8 and 1 at x = +1 and −1: the centre lies at 7/9.
        Assert.Equal(7f / 9f, body.centerOfMass.X, 4);
        Assert.Equal(new Vector3(7f / 9f, 10, 0), body.worldCenterOfMass);
        // The value is in the body's own space; with the root at y = 10 it becomes (-1, 10, 0) in
        // the world.
        body.centerOfMass = new Vector3(-1, 0, 0);
        Assert.Equal(new Vector3(-1, 10, 0), body.worldCenterOfMass);
        // A push through the new centre moves the body without turning it.
        body.AddForceAtPosition(Vector3.UnitZ, body.worldCenterOfMass, ForceMode.Impulse);
        PhysicsScene.FixedSteps(host, 5);
        Assert.Equal(0f, body.angularVelocity.Length(), 4);
        // The push moves the body along z, so z is cleared before comparing; x and y must not have
        // changed.
        Assert.Equal(new Vector3(0, 10, 0), body.transform.position with { Z = 0 });
        // Drops the value set by hand and goes back to the one worked out from the colliders.
        body.ResetCenterOfMass();
        Assert.Equal(7f / 9f, body.centerOfMass.X, 4);
    }

    [Fact]
    public void MovingTheTransformTeleportsTheBodyAndKeepsItsVelocity()
    {
        var (host, body) = FloatingBox(1f, b => b.velocity = new Vector3(1, 0, 0));
        using var hostScope = host;
        PhysicsScene.FixedSteps(host, 5);
        body.transform.position = new Vector3(50, 3, 0);
        PhysicsScene.FixedSteps(host, 1);
        // The step starts from the new place and adds 1 m/s × 0.02 s, which gives 50.02.
        Assert.Equal(50.02f, body.transform.position.X, 4);
        Assert.Equal(3f, body.transform.position.Y, 4);
        Assert.Equal(1f, body.velocity.X, 4);
    }
}
