using System.Numerics;

namespace Dravimo.Engine.Tests.Simulation;

public sealed class CollisionTests
{
    /// <summary>
    /// Per step the box covers 0.2 m, 0.198 m or 0.06 m, so contact begins at different points
    /// within a step. The reported speed must be the one from before the wall stopped the box.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(9.9f)]
    [InlineData(3f)]
    public void RelativeVelocityIsTheClosingSpeedWhenContactBegins(float speed)
    {
        Rigidbody box = null!;
        ContactLog boxLog = null!, wallLog = null!;
        using var host = TestHost.Boot(_ =>
        {
            wallLog = PhysicsScene.StaticBox(new Vector3(5, 0, 0), new Vector3(1, 4, 4), name: "wall").gameObject.AddComponent<ContactLog>();
            box = PhysicsScene.Box(new Vector3(0, 0, 0), name: "box");
            box.useGravity = false;
            box.velocity = new Vector3(speed, 0, 0);
            boxLog = box.gameObject.AddComponent<ContactLog>();
        });
        PhysicsScene.FixedSteps(host, 150);
        Assert.Equal(1, boxLog.EnterCount);
        Assert.Equal(1, wallLog.EnterCount);
        Assert.Equal(speed, boxLog.EnterRelativeVelocity.Length(), 0.05f);
        // Seen from the box, the wall comes towards it (−x); seen from the wall, the box does (+x).
        Assert.True(boxLog.EnterRelativeVelocity.X < 0);
        Assert.True(wallLog.EnterRelativeVelocity.X > 0);
        var hit = boxLog.Collisions[0];
        Assert.Equal("wall", hit.gameObject.name);
        // A static wall has no Rigidbody, so the box sees null here, while the wall's log names
        // the box's body.
        Assert.Null(hit.rigidbody);
        Assert.Same(box, wallLog.Collisions[0].rigidbody);
        Assert.Same(box.transform, wallLog.Collisions[0].transform);
        var contact = Assert.NotNull(boxLog.EnterContact);
        // The normal points from the wall towards the box, and the contact lies near the wall's
        // face at 5 - 0.5 = 4.5.
        Assert.Equal(-1f, contact.normal.X, 3);
        Assert.InRange(contact.point.X, 4.4f, 4.6f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]     // a pile-up: several pairs meet in the same step, each for the first time
    public void BodiesMeetingAndPartingMakeNothingTheFirstTimeOrAfter(int pairs)
    {
        // The first world runs every code path once (the runtime loads and compiles what a first contact needs);
        // the second is measured. Each body joins its world with room for its contacts, and the world's own
        // contact tables and pools grew as it was made: neither the first meeting nor any after it makes anything.
        MeetAndPartTwice(pairs);
        var (first, again) = MeetAndPartTwice(pairs);
        Assert.Equal(0, first);
        Assert.Equal(0, again);
    }

    /// <summary>Lets <paramref name="pairs"/> pairs of boxes in a new world meet and part twice; returns what each time allocated.</summary>
    private static (long First, long Again) MeetAndPartTwice(int pairs)
    {
        var a = new Rigidbody[pairs];
        var b = new Rigidbody[pairs];
        using var host = TestHost.Boot(_ =>
        {
            for (var i = 0; i < pairs; i++)
            {
                a[i] = PhysicsScene.Box(new Vector3(0, 0, 4 * i), name: "a" + i);
                b[i] = PhysicsScene.Box(new Vector3(3, 0, 4 * i), name: "b" + i);
                a[i].useGravity = false;
                b[i].useGravity = false;
            }
        });
        PhysicsScene.FixedSteps(host, 5);
        long MeetAndPart()
        {
            for (var i = 0; i < pairs; i++)
            {
                a[i].position = new Vector3(0, 0, 4 * i);
                b[i].position = new Vector3(3, 0, 4 * i);
                a[i].velocity = new Vector3(5, 0, 0);
                b[i].velocity = Vector3.Zero;
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            PhysicsScene.FixedSteps(host, 30);
            var metAt = b[pairs - 1].position.X;
            for (var i = 0; i < pairs; i++)
            {
                b[i].velocity = new Vector3(8, 0, 0);
                a[i].velocity = new Vector3(-8, 0, 0);
            }
            PhysicsScene.FixedSteps(host, 20);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(metAt > 3.2f, $"the boxes never met (b at {metAt})");
            Assert.All(Enumerable.Range(0, pairs), i => Assert.True(b[i].position.X - a[i].position.X > 3f, "the boxes did not part"));
            return allocated;
        }
        var first = MeetAndPart();
        return (first, MeetAndPart());
    }

    [Fact]
    public void ContactStaysWhileTouchingAndExitsWhenParted()
    {
        Rigidbody box = null!;
        ContactLog log = null!, rootLog = null!;
        using var host = TestHost.Boot(_ =>
        {
            PhysicsScene.Ground();
            var root = new GameObject("crate");
            root.transform.position = new Vector3(0, 2, 0);
            var shell = new GameObject("shell");
            shell.transform.SetParent(root.transform, false);
            shell.AddComponent<BoxCollider>();
            log = shell.AddComponent<ContactLog>();
            box = root.AddComponent<Rigidbody>();
            rootLog = root.AddComponent<ContactLog>();
        });
        PhysicsScene.FixedSteps(host, 100);
        Assert.Equal(1, log.Count("CollisionEnter:ground"));
        // Falling 1.5 m takes roughly 27 of the 100 steps, which leaves over 70 for stays.
        Assert.True(log.Count("CollisionStay:ground") > 60);
        // The collider sits on the child and the Rigidbody on the root; both objects must get the
        // same events in the same order.
        Assert.Equal(log.Events, rootLog.Events);
        box.transform.position = new Vector3(0, 5, 0);
        PhysicsScene.FixedSteps(host, 2);
        Assert.Equal(1, log.Count("CollisionExit:ground"));
        Assert.Equal("CollisionExit:ground", log.Events[^1]);
    }

    [Fact]
    public void ABodyDrivenIntoAWallEveryStepStaysInContactThoughEachStepPushesItOut()
    {
        // Each step the solver pushes the box back out of the wall, so the contact is no longer valid when the
        // step ends; it still touched, and a car scraping along a rail must hear about it every step.
        Rigidbody box = null!;
        ContactLog log = null!;
        using var host = TestHost.Boot(_ =>
        {
            log = PhysicsScene.StaticBox(new Vector3(1.6f, 0, 0), new Vector3(1, 4, 40), name: "wall").gameObject.AddComponent<ContactLog>();
            box = PhysicsScene.Box(new Vector3(0.6f, 0, 0), name: "box");
            box.useGravity = false;
        });
        for (var i = 0; i < 50; i++)
        {
            // Setting the velocity anew each step presses the box back into the wall and slides it
            // 0.1 m along, 5 m in all, well within the 40 m wall.
            box.velocity = new Vector3(2f, 0f, 5f);
            PhysicsScene.FixedSteps(host, 1);
        }
        Assert.Equal(1, log.Count("CollisionEnter:box"));
        // Of the 50 steps one is the enter, so 49 stays are the most there can be.
        Assert.InRange(log.Count("CollisionStay:box"), 45, 49);
        Assert.Equal(0, log.Count("CollisionExit:box"));
    }
}

public sealed class ContinuousCollisionTests
{
    /// <summary>
    /// From one step to the next the bullet goes from x = 8 to 12 and passes the wall at 10 in
    /// between, so only a check along its path can stop it.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, false)]
    [InlineData(CollisionDetectionMode.Continuous, true)]
    public void AFastBodyIsStoppedByAThinWallOnlyWithContinuousDetection(CollisionDetectionMode mode, bool stopped)
    {
        Rigidbody bullet = null!;
        using var host = TestHost.Boot(_ =>
        {
            PhysicsScene.StaticBox(new Vector3(10, 0, 0), new Vector3(0.1f, 4, 4), name: "wall");
            bullet = PhysicsScene.Box(Vector3.Zero, size: new Vector3(0.2f, 0.2f, 0.2f), name: "bullet");
            bullet.useGravity = false;
            bullet.collisionDetectionMode = mode;
            // 200 m/s covers 4 m per step: the wall is never touched at the start of a step.
            bullet.velocity = new Vector3(200, 0, 0);
        });
        PhysicsScene.FixedSteps(host, 10);
        Assert.Equal(stopped, bullet.transform.position.X < 10f);
    }
}
