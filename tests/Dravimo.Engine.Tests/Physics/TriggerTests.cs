/*
 * Checks which trigger callbacks arrive, on which objects and in what order, when bodies enter,
 * cross or leave a trigger zone. The Fixture boots a zone and a ball, with a ContactLog on the
 * zone, on the ball's root and on the child that holds its collider. Tests run fixed steps and
 * then read the logs, where an entry names the other collider's object: the zone logs "shell", and
 * the ball's two logs say "zone". Expected positions follow from a start at x = -3 and the speed
 * given.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests.Simulation;

public sealed class TriggerTests
{
    /// <summary>A 2 m trigger zone at the origin and a ball (with its collider on a child) flying through it along x.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly EngineHost Host;
        public BoxCollider Zone = null!;
        public ContactLog ZoneLog = null!, BallLog = null!, ShellLog = null!;
        public Rigidbody Ball = null!;

        /// <summary>
        /// The collider sits on the child and the Rigidbody on the root, so the two logs can show
        /// separately who is told. Gravity is off to keep the flight on the x axis.
        /// </summary>
        public Fixture(float speed = 5f, bool kinematic = false)
        {
            Host = TestHost.Boot(_ =>
            {
                Zone = PhysicsScene.StaticBox(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "zone");
                ZoneLog = Zone.gameObject.AddComponent<ContactLog>();
                var root = new GameObject("ball");
                root.transform.position = new Vector3(-3, 0, 0);
                var shell = new GameObject("shell");
                shell.transform.SetParent(root.transform, false);
                shell.AddComponent<SphereCollider>().radius = 0.25f;
                ShellLog = shell.AddComponent<ContactLog>();
                Ball = root.AddComponent<Rigidbody>();
                Ball.useGravity = false;
                Ball.isKinematic = kinematic;
                Ball.velocity = new Vector3(speed, 0, 0);
                BallLog = root.AddComponent<ContactLog>();
            });
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void EnterStayOnEveryStepAndExitReachBothObjectsAndTheBody()
    {
        using var f = new Fixture();
        // At 5 m/s the ball's 0.5 m sphere overlaps the 2 m zone for 2.5 m: 25 steps.
        PhysicsScene.FixedSteps(f.Host, 80);
        // 80 steps at 0.1 m take the ball from -3 to 5, well past the zone, so one enter and one
        // exit must both have come.
        Assert.Equal(1, f.ZoneLog.Count("TriggerEnter:shell"));
        Assert.Equal(1, f.ZoneLog.Count("TriggerExit:shell"));
        var stays = f.ZoneLog.Count("TriggerStay:shell");
        // The range leaves room for the steps that report the enter and the exit in place of a
        // stay.
        Assert.InRange(stays, 22, 26);
        Assert.Equal("TriggerEnter:shell", f.ZoneLog.Events[0]);
        Assert.Equal("TriggerExit:shell", f.ZoneLog.Events[^1]);
        // The collider's object and its rigid body's object both hear about the zone.
        Assert.Equal(f.ZoneLog.Events.Count, f.ShellLog.Events.Count);
        // Both logs see the same other collider, so their entries must match one for one and in
        // order.
        Assert.Equal(f.ShellLog.Events, f.BallLog.Events);
        Assert.Equal("TriggerEnter:zone", f.BallLog.Events[0]);
        // A trigger does not stop what passes through it.
        Assert.Equal(5f, f.Ball.velocity.X, 4);
    }

    [Fact]
    public void KinematicBodyMovedIntoAStaticTriggerIsReported()
    {
        using var f = new Fixture(kinematic: true);
        // The ball has to be clear of the zone at first, or the enter would not come from the move
        // below.
        PhysicsScene.FixedSteps(f.Host, 5);
        Assert.Empty(f.ZoneLog.Events);
        f.Ball.MovePosition(new Vector3(0, 0, 0));
        // Jitter finds overlaps at the start of a step, so the arrival is reported in the step after the move.
        PhysicsScene.FixedSteps(f.Host, 3);
        // Of the three steps, the first moves the ball, the second reports the enter and the third
        // a stay.
        Assert.Equal(["TriggerEnter:shell", "TriggerStay:shell"], f.ZoneLog.Events);
        f.Ball.MovePosition(new Vector3(5, 0, 0));
        // The exit lags in the same way, so two steps are needed: one to move and one to report.
        PhysicsScene.FixedSteps(f.Host, 2);
        Assert.Equal("TriggerExit:shell", f.ZoneLog.Events[^1]);
    }

    [Fact]
    public void EachColliderPairIsReportedOnItsOwn()
    {
        ContactLog zone = null!, body = null!;
        using var host = TestHost.Boot(_ =>
        {
            zone = PhysicsScene.StaticBox(Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "zone").gameObject.AddComponent<ContactLog>();
            var root = new GameObject("pair");
            root.transform.position = new Vector3(-4, 0, 0);
            // The spheres reach out to z = ±0.8, inside the zone's ±1, so both pass through it,
            // and they are 0.4 m apart, so they do not touch each other.
            foreach (var (name, z) in new[] { ("left", -0.5f), ("right", 0.5f) })
            {
                var part = new GameObject(name);
                part.transform.SetParent(root.transform, false);
                part.transform.localPosition = new Vector3(0, 0, z);
                part.AddComponent<SphereCollider>().radius = 0.3f;
            }
            var rb = root.AddComponent<Rigidbody>();
            rb.useGravity = false;
            rb.velocity = new Vector3(5, 0, 0);
            body = root.AddComponent<ContactLog>();
        });
        // 100 steps at 0.1 m carry the pair from x = -4 to 6, clear of the zone on the far side.
        PhysicsScene.FixedSteps(host, 100);
        Assert.Equal(1, zone.Count("TriggerEnter:left"));
        Assert.Equal(1, zone.Count("TriggerEnter:right"));
        Assert.Equal(1, zone.Count("TriggerExit:left"));
        Assert.Equal(1, zone.Count("TriggerExit:right"));
        // The body's object hears both of its colliders' visits.
        Assert.Equal(2, body.Count("TriggerEnter:zone"));
        Assert.Equal(2, body.Count("TriggerExit:zone"));
    }

    [Fact]
    public void APairWithoutARigidbodyReportsNothing()
    {
        ContactLog log = null!;
        using var host = TestHost.Boot(_ =>
        {
            var zone = PhysicsScene.StaticBox(Vector3.Zero, new Vector3(4, 4, 4), trigger: true, name: "zone");
            log = zone.gameObject.AddComponent<ContactLog>();
            // The rock overlaps the zone from the start, so an empty log is due to the missing
            // body and not to a lack of contact.
            PhysicsScene.StaticBox(Vector3.Zero, Vector3.One, name: "rock");
        });
        PhysicsScene.FixedSteps(host, 10);
        Assert.Empty(log.Events);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("disable collider")]
    public void LeavingTheWorldInsideATriggerReportsNoExit(string how)
    {
        using var f = new Fixture(speed: 2f);
        // At 2 m/s, 60 steps cover 2.4 m and leave the ball at x = -0.6. It overlaps the zone from
        // -1.25 to 1.25, so it is well inside.
        PhysicsScene.FixedSteps(f.Host, 60);
        Assert.Equal(1, f.ZoneLog.Count("TriggerEnter:shell"));
        switch (how)
        {
            case "destroy":
                Object.Destroy(f.Ball.gameObject);
                // The destruction is given a frame to take effect before the events are counted;
                // the other two cases are counted at once.
                f.Host.Step();
                break;
            case "deactivate":
                f.Ball.gameObject.SetActive(false);
                break;
            default:
                // ShellLog sits on the object that holds the ball's collider, so it leads to it.
                f.ShellLog.GetComponent<SphereCollider>()!.enabled = false;
                break;
        }
        var seen = f.ZoneLog.Events.Count;
        PhysicsScene.FixedSteps(f.Host, 20);
        Assert.Equal(0, f.ZoneLog.Count("TriggerExit:shell"));
        Assert.Equal(0, f.BallLog.Count("TriggerExit:zone"));
        // Had the ball stayed in the world it would have moved 0.8 m to x = 0.2, still inside, and
        // logged a stay on each of the 20 steps.
        Assert.True(f.ZoneLog.Events.Count <= seen + 1, "no stays after the ball left the world");
        if (how == "deactivate")
        {
            // Back on, far away: still no exit for the old visit.
            f.Ball.transform.position = new Vector3(30, 0, 0);
            // The position is set while the object is still inactive, so the ball comes back at x
            // = 30 and not inside the zone.
            f.Ball.gameObject.SetActive(true);
            PhysicsScene.FixedSteps(f.Host, 5);
            Assert.Equal(0, f.ZoneLog.Count("TriggerExit:shell"));
        }
    }

    [Fact]
    [ExpectErrorLine("InvalidOperationException in OnTriggerEnter of Thrower on 'zone': boom")]
    public void AnExceptionInATriggerCallbackIsLoggedAndOthersStillRun()
    {
        using var f = new Fixture();
        // Thrower shares the zone's object with ZoneLog, so the same enter goes to both. The ball
        // passes through once, which gives one throw.
        f.Zone.gameObject.AddComponent<Thrower>();
        PhysicsScene.FixedSteps(f.Host, 80);
        Assert.True(f.Host.Logger.Contains("InvalidOperationException in OnTriggerEnter of Thrower on 'zone'"));
        Assert.Equal(1, f.ZoneLog.Count("TriggerEnter:shell"));
        // The exit comes many steps after the throw, so it shows that later callbacks still
        // arrive.
        Assert.Equal(1, f.BallLog.Count("TriggerExit:zone"));
    }

    /// <summary>
    /// The class name and its message are part of the expected error line, so renaming one means
    /// changing that text too.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
