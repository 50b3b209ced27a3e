/*
 * Checks that physics bodies enter and leave the simulation together with their game objects: on
 * deactivation, destruction, scene change and instantiation. Two counts are compared: the engine's
 * own list of Rigidbody components, and the bodies held by Jitter underneath, which include the
 * ground.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests.Simulation;

public sealed class WorldLifecycleTests
{
    [Fact]
    public void SceneLoadDestroyAndDeactivateTakeBodiesOutOfTheWorld()
    {
        Rigidbody a = null!, b = null!, kept = null!;
        using var host = TestHost.Boot(_ =>
        {
            PhysicsScene.Ground();
            a = PhysicsScene.Box(new Vector3(0, 1, 0), name: "a");
            b = PhysicsScene.Box(new Vector3(3, 1, 0), name: "b");
            kept = PhysicsScene.Box(new Vector3(-3, 1, 0), name: "kept");
            Object.DontDestroyOnLoad(kept.gameObject);
        });
        // Ground and three boxes make four. What remains is the world's own baseline, needed for
        // the count after the scene change.
        var emptyWorld = JitterBodies(host) - 4;
        PhysicsScene.FixedSteps(host, 5);
        Assert.Equal(3, host.Physics.Bodies.Count);

        b.velocity = new Vector3(0, 0, 1);
        b.gameObject.SetActive(false);
        Assert.Equal(2, host.Physics.Bodies.Count);
        // The ray ends at y = 0.6, above the ground but below the top of the box, so only a
        // leftover box could be hit.
        Assert.False(Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out var hit, 4.4f));
        b.gameObject.SetActive(true);
        PhysicsScene.FixedSteps(host, 1);
        Assert.Equal(3, host.Physics.Bodies.Count);
        Assert.True(b.velocity.Z > 0.5f, "a reactivated body keeps its velocity");

        Object.Destroy(a.gameObject);
        // Destruction is checked after a frame has run, not straight after the call.
        host.Step();
        Assert.DoesNotContain(a, host.Physics.Bodies);

        host.LoadScene("Next", _ => PhysicsScene.Ground(name: "new ground"));
        Assert.Equal([kept], host.Physics.Bodies);
        // Only the new ground and the kept box remain in Jitter.
        Assert.Equal(emptyWorld + 2, JitterBodies(host));
        PhysicsScene.FixedSteps(host, 50);
        // Half the height of a unit box: the kept body has landed on the new scene's ground.
        Assert.InRange(kept.transform.position.Y, 0.48f, 0.51f);
        Assert.True(Physics.Raycast(new Vector3(-3, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal("kept", hit.collider.name);
    }

    [Fact]
    public void InstantiatedPrefabBringsItsOwnBody()
    {
        GameObject original = null!;
        using var host = TestHost.Boot(_ =>
        {
            PhysicsScene.Ground();
            original = PhysicsScene.Box(new Vector3(0, 1, 0), 7f, name: "crate").gameObject;
        });
        var clone = Object.Instantiate(original, new Vector3(5, 3, 0), Quaternion.Identity);
        var rb = clone.GetComponent<Rigidbody>()!;
        Assert.Equal(7f, rb.mass);
        Assert.Equal(2, host.Physics.Bodies.Count);
        PhysicsScene.FixedSteps(host, 100);
        Assert.InRange(clone.transform.position.Y, 0.48f, 0.51f);
        // The clone must simulate from its own spawn point and not from the original's place at x
        // = 0.
        Assert.Equal(5f, clone.transform.position.X, 2);
    }

    private static int JitterBodies(EngineHost host) => host.Physics.Jitter.RigidBodies.Count;
}
