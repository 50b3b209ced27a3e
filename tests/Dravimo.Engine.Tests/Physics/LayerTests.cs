/*
 * Checks two ways to stop colliders from touching: by a pair of layers and by a pair of colliders.
 * Both tests let 1 m boxes fall and judge by height: below -1 the box went through the ground,
 * near 0.5 it rests on the top face at y = 0. The layer test also counts trigger callbacks through
 * a ContactLog, then switches the pair back on and drops the same box again.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests.Simulation;

public sealed class LayerTests
{
    [Fact]
    public void IgnoredLayersPassThroughAndDoNotTriggerUntilSwitchedBackOn()
    {
        Rigidbody ghost = null!, solid = null!;
        ContactLog zoneLog = null!;
        // The names have to reach the host at boot, because the scene callback looks the layers up
        // by name.
        var project = new ProjectSettings().SetLayer(8, "Ghost").SetLayer(9, "Floor");
        using var host = TestHost.Boot(_ =>
        {
            var ground = PhysicsScene.Ground();
            ground.layer = LayerMask.NameToLayer("Floor");
            var zone = PhysicsScene.StaticBox(new Vector3(0, 2, 0), new Vector3(10, 1, 10), trigger: true, name: "zone");
            zone.gameObject.layer = LayerMask.NameToLayer("Floor");
            zoneLog = zone.gameObject.AddComponent<ContactLog>();
            ghost = PhysicsScene.Box(new Vector3(0, 4, 0), name: "ghost");
            ghost.gameObject.layer = LayerMask.NameToLayer("Ghost");
            solid = PhysicsScene.Box(new Vector3(3, 4, 0), name: "solid");
        }, new HostOptions { Project = project });
        Physics.IgnoreLayerCollision(8, 9);
        // Asked with the layers swapped, since the setting holds for the pair in either order.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        PhysicsScene.FixedSteps(host, 60);
        Assert.True(ghost.transform.position.Y < -1f, "the ghost fell through the floor");
        // The solid box is on neither ignored layer's "Ghost" side, so it acts as the control: it
        // lands and sets off the zone.
        Assert.InRange(solid.transform.position.Y, 0.48f, 0.51f);
        Assert.Equal(0, zoneLog.Count("TriggerEnter:ghost"));
        Assert.Equal(1, zoneLog.Count("TriggerEnter:solid"));

        Physics.IgnoreLayerCollision(8, 9, false);
        ghost.transform.position = new Vector3(0, 4, 0);
        // A move through the transform keeps the velocity, so the speed gained in the first fall
        // is cleared before the second drop.
        ghost.velocity = Vector3.Zero;
        PhysicsScene.FixedSteps(host, 100);
        Assert.InRange(ghost.transform.position.Y, 0.48f, 0.51f);
        // The log still holds the first drop's events, so a total of 1 means that the enter came
        // from this drop.
        Assert.Equal(1, zoneLog.Count("TriggerEnter:ghost"));
    }

    [Fact]
    public void TwoCollidersCanIgnoreEachOther()
    {
        Rigidbody box = null!;
        using var host = TestHost.Boot(_ =>
        {
            var ground = PhysicsScene.Ground();
            box = PhysicsScene.Box(new Vector3(0, 2, 0));
            Physics.IgnoreCollision(ground.GetComponent<BoxCollider>()!, box.GetComponent<BoxCollider>()!);
        });
        PhysicsScene.FixedSteps(host, 60);
        Assert.True(box.transform.position.Y < -1f);
    }
}
