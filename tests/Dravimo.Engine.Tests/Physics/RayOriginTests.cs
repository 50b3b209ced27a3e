/*
 * Checks that a ray does not report a collider it starts inside, for both the nearest-hit and the
 * all-hits query, using two overlapping-free boxes side by side with the ray starting in the
 * first.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests;

public sealed class RayOriginTests
{
    [Fact]
    public void RaysSkipTheCollidersTheyStartInside()
    {
        using var host = TestHost.Boot(_ =>
        {
            var car = new GameObject("car");
            car.AddComponent<Rigidbody>().useGravity = false;
            car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.2f, 4f);
            var other = new GameObject("other");
            other.AddComponent<Rigidbody>().isKinematic = true;
            other.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.2f, 4f);
            other.transform.position = new Vector3(2f, 0f, 0f);
        });
        host.Step();
        // The other box's near face is at 2 - 0.9 = 1.1, within the reach of 1.25.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 1.25f));
        Assert.Equal("other", hit.collider.name);
        Assert.Equal(1.1f, hit.distance, 3);
        // The car's own side is 0.9 m away, so a miss shows that leaving a box is not a hit
        // either.
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitX, out _, 1.25f));
        var all = Physics.RaycastAll(Vector3.Zero, Vector3.UnitX, 5f);
        Assert.Equal(["other"], all.Select(h => h.collider.name));
    }
}
