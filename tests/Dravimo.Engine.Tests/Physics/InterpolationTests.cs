/*
 * Checks the pose used for drawing, which is blended between fixed steps while the transform holds
 * the last step's pose. One test runs frames through Step and recomputes the blend from the step
 * count and the interpolation factor; the other moves a body through its transform and reads the
 * pose the blend starts from. In GetInterpolatedPose a factor of 0 gives the earlier pose and 1
 * the later one.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests.Simulation;

public sealed class InterpolationTests
{
    [Fact]
    public void RenderedPoseLiesBetweenTheLastTwoStepsWhileTheTransformKeepsThePhysicsPose()
    {
        Rigidbody body = null!;
        Transform part = null!;
        using var host = TestHost.Boot(_ =>
        {
            body = PhysicsScene.Box(Vector3.Zero, name: "mover");
            body.useGravity = false;
            body.velocity = new Vector3(3, 0, 0);
            // The child has no x offset and sits 1 m up, so its render matrix must show the body's
            // blended x and y = 1.
            var child = new GameObject("part");
            child.transform.SetParent(body.transform, false);
            child.transform.localPosition = new Vector3(0, 1, 0);
            part = child.transform;
        });
        for (var frame = 0; frame < 30; frame++)
        {
            host.Step();
            var alpha = host.Interpolation;
            Assert.InRange(alpha, 0f, 1f);
            var physicsX = body.transform.position.X;
            // The transform is the last step's pose: exactly 3 m/s × steps taken.
            Assert.Equal(3f * 0.02f * host.Physics.StepCount, physicsX, 3);
            body.GetInterpolatedPose(alpha, out var shown, out _);
            // With no step taken there is no movement to blend, so the body must still show at its
            // start.
            if (host.Physics.StepCount == 0)
            {
                Assert.Equal(0f, shown.X);
                continue;
            }
            // One step covers 3 m/s × 0.02 s = 0.06 m. After two steps with alpha 0.25 the
            // transform is at 0.12 and the shown x is 0.06 + 0.015 = 0.075.
            var previousX = physicsX - 0.06f;
            Assert.Equal(previousX + alpha * 0.06f, shown.X, 4);
            var m = body.GetRenderMatrix(part, alpha);
            Assert.Equal(shown.X, m.Translation.X, 4);
            Assert.Equal(1f, m.Translation.Y, 4);
        }
        // With interpolation off the factor has no effect, and the transform's pose comes back
        // exactly.
        body.interpolation = RigidbodyInterpolation.None;
        body.GetInterpolatedPose(0.3f, out var raw, out _);
        Assert.Equal(body.transform.position, raw);
    }

    [Fact]
    public void ATeleportIsNotSmearedAcrossTheJump()
    {
        Rigidbody body = null!;
        using var host = TestHost.Boot(_ =>
        {
            body = PhysicsScene.Box(Vector3.Zero);
            body.useGravity = false;
        });
        PhysicsScene.FixedSteps(host, 3);
        body.transform.position = new Vector3(100, 0, 0);
        PhysicsScene.FixedSteps(host, 1);
        // Factor 0 asks for the earlier pose; a blend across the jump would start near x = 0.
        body.GetInterpolatedPose(0f, out var start, out _);
        Assert.Equal(100f, start.X, 4);
    }
}
