/*
 * Drops a box onto the ground and checks, through its ContactLog, that it comes to rest after a
 * single collision enter followed by repeated stays.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests.Physics;

public sealed class SmokeTests
{
    [Fact]
    public void BoxFallsAndRestsOnGround()
    {
        Rigidbody box = null!;
        ContactLog log = null!;
        using var host = TestHost.Boot(_ =>
        {
            PhysicsScene.Ground();
            box = PhysicsScene.Box(new Vector3(0, 3, 0));
            log = box.gameObject.AddComponent<ContactLog>();
        });
        PhysicsScene.FixedSteps(host, 150);
        Assert.InRange(box.transform.position.Y, 0.48f, 0.52f);
        Console.WriteLine(string.Join(",", log.Events.Take(12)));
        Assert.Equal(1, log.Count("CollisionEnter:ground"));
        // The 2.5 m fall takes about 0.71 s, or 36 steps, leaving over 110 of the 150 for stays.
        Assert.True(log.Count("CollisionStay:ground") > 50);
        Console.WriteLine($"y={box.transform.position.Y} rv={log.EnterRelativeVelocity} n={log.Collisions[0].GetContact(0).normal}");
    }
}
