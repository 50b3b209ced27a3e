/*
 * Checks what happens to a body's colliders when its object is deactivated, destroyed while
 * inactive, or loses its enabled Rigidbody. Each test boots one car, changes its state, steps the
 * host, and then casts a ray straight down from y = 5 to see whether anything is left to hit. The
 * step after a change comes before the ray, so the results describe the world once a frame has
 * run.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests;

public sealed class ParkedBodyTests
{
    private static GameObject Car(Vector3 at)
    {
        var car = new GameObject("car");
        car.transform.position = at;
        car.AddComponent<Rigidbody>().useGravity = false;
        car.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 4f);
        // The trigger on a child gives the body a second collider. Rays hit triggers by default,
        // so a volume left behind by a hidden car would also show up in the downward ray.
        var volume = new GameObject("volume");
        volume.transform.SetParent(car.transform, false);
        volume.AddComponent<BoxCollider>().isTrigger = true;
        return car;
    }

    [Fact]
    public void AHiddenBodyIsOutOfTheWorldAndComesBackWhereItsTransformIs()
    {
        GameObject car = null!;
        using var host = TestHost.Boot(_ => car = Car(Vector3.Zero));
        var body = car.GetComponent<Rigidbody>()!;
        body.velocity = new Vector3(0f, 0f, 3f);
        host.Step(2);
        car.SetActive(false);
        host.Step();
        // The car has been moving along z, so the ray is aimed at its current z and not at the
        // origin.
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, car.transform.position.Z), -Vector3.UnitY, out _, 10f));

        // Moved while hidden, as a pool places its cars: it reappears there, still moving, and is hit again.
        car.transform.position = new Vector3(20f, 0f, 50f);
        car.SetActive(true);
        host.Step();
        Assert.True(Physics.Raycast(new Vector3(20f, 5f, car.transform.position.Z), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(car.GetComponent<BoxCollider>(), hit.collider);
        Assert.Equal(3f, body.velocity.Z, 3);
        // At 3 m/s a fixed step adds 0.06 m, so z stays just above 50; a return to the place where
        // it was hidden would be near 0.
        Assert.InRange(car.transform.position.Z, 50f, 50.2f);
    }

    [Fact]
    public void AHiddenBodyThatIsDestroyedLeavesTheWorld()
    {
        GameObject car = null!;
        using var host = TestHost.Boot(_ => car = Car(Vector3.Zero));
        host.Step();
        car.SetActive(false);
        host.Step();
        Object.Destroy(car);
        host.Step();
        Assert.False(car.IsAlive());
        Assert.False(Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _, 10f));
        Assert.Equal(0, host.Logger.ErrorCount);
    }

    [Fact]
    public void DisablingTheBodyComponentStillTurnsItsCollidersStatic()
    {
        GameObject car = null!;
        using var host = TestHost.Boot(_ => car = Car(Vector3.Zero));
        host.Step();
        // The object stays active here: its colliders can still be hit and follow the transform to
        // x = 5, but the hit no longer names a body.
        car.GetComponent<Rigidbody>()!.enabled = false;
        car.transform.position = new Vector3(5f, 0f, 0f);
        host.Step();
        Assert.True(Physics.Raycast(new Vector3(5f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Null(hit.rigidbody);
    }
}
