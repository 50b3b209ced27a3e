/*
 * Checks camera projection, picking rays, split-screen rectangles, the choice of main camera and
 * frustum culling against values that can be worked out by hand. The camera tests boot a host
 * whose screen is 1280 × 720 and build their cameras in the scene callback, while the frustum test
 * needs no host. Viewport points run from 0 to 1 and screen points are in pixels, both from the
 * bottom left, with Z carrying the depth in metres.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests.Rendering;

public sealed class CameraMathTests
{
    /// <summary>
    /// The default tag makes the camera a candidate for Camera.main, so tests that want a camera
    /// left out pass another tag.
    /// </summary>
    private static Camera AddCamera(Vector3 position, Quaternion rotation, float fov = 60f, string tag = "MainCamera")
    {
        var go = new GameObject("Camera") { tag = tag };
        go.transform.SetPositionAndRotation(position, rotation);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    [Fact]
    public void ViewportAndScreenPointsFollowTheLeftHandedWorld()
    {
        Camera cam = null!;
        using var host = TestHost.Boot(_ => cam = AddCamera(Vector3.Zero, Quaternion.Identity));

        // A point straight ahead lands in the middle, and Z keeps the distance of 10 m instead of
        // a normalised depth.
        Assert.Equal(new Vector3(0.5f, 0.5f, 10f), cam.WorldToViewportPoint(new Vector3(0f, 0f, 10f)));
        var right = cam.WorldToViewportPoint(new Vector3(3f, 0f, 10f));
        var up = cam.WorldToViewportPoint(new Vector3(0f, 3f, 10f));
        Assert.True(right.X > 0.5f && MathF.Abs(right.Y - 0.5f) < 1e-6f, $"+x should be right of centre, got {right}");
        Assert.True(up.Y > 0.5f && MathF.Abs(up.X - 0.5f) < 1e-6f, $"+y should be above centre, got {up}");

        // A point on the top edge of the view: tan(30°) × 10 metres up at 10 metres.
        var top = cam.WorldToViewportPoint(new Vector3(0f, MathF.Tan(30f * Mathf.Deg2Rad) * 10f, 10f));
        Assert.Equal(1f, top.Y, 4);
        // Right edge: the horizontal half-angle follows the 16:9 aspect.
        var edge = cam.WorldToViewportPoint(new Vector3(MathF.Tan(30f * Mathf.Deg2Rad) * 10f * 1280f / 720f, 0f, 10f));
        Assert.Equal(1f, edge.X, 4);

        var screen = cam.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
        Assert.Equal(new Vector3(640f, 360f, 5f), screen);
        // X and Y alone cannot tell front from back, so callers depend on the sign of Z.
        Assert.True(cam.WorldToViewportPoint(new Vector3(0f, 0f, -4f)).Z < 0f, "a point behind the camera has negative depth");
    }

    [Fact]
    public void ScreenPointToRayPassesThroughTheProjectedPointForATurnedCamera()
    {
        Camera cam = null!;
        // Pitch, yaw, an offset position and a different field of view are combined so that a
        // mistake in any of them shows up as a miss.
        using var host = TestHost.Boot(_ => cam = AddCamera(new Vector3(4f, 7f, -12f), Quaternion.Euler(25f, 40f, 0f), 50f));
        Vector3[] points = [new(10f, 2f, 5f), new(-3f, 0f, 20f), new(4f, 7f, 30f)];
        foreach (var p in points)
        {
            var s = cam.WorldToScreenPoint(p);
            Assert.True(s.Z > 0f);
            var ray = cam.ScreenPointToRay(s);
            // Projecting the point onto the ray gives the nearest place on it, so miss is the
            // perpendicular distance. This relies on the direction having unit length.
            var along = Vector3.Dot(p - ray.origin, ray.direction);
            var miss = Vector3.Distance(ray.GetPoint(along), p);
            Assert.True(miss < 1e-3f, $"ray through {s} misses {p} by {miss} m");
            // The ray starts on the near plane.
            Assert.Equal(cam.nearClipPlane, Vector3.Dot(ray.origin - cam.transform.position, cam.transform.forward), 3);
        }
        // Bottom-left origin: a ray through the top right of the screen goes up and to the right.
        var corner = cam.ScreenPointToRay(new Vector3(1280f, 720f, 0f));
        // Back in camera space, right and up are plain +X and +Y whatever the camera's yaw and
        // pitch.
        var local = cam.transform.InverseTransformDirection(corner.direction);
        Assert.True(local.X > 0f && local.Y > 0f, $"top right should be up and right, got {local}");
    }

    [Fact]
    public void SplitScreenViewportsMapIntoTheirHalves()
    {
        Camera left = null!, right = null!;
        using var host = TestHost.Boot(_ =>
        {
            left = AddCamera(Vector3.Zero, Quaternion.Identity);
            left.rect = new Rect(0f, 0f, 0.5f, 1f);
            right = AddCamera(Vector3.Zero, Quaternion.Identity, tag: "Untagged");
            right.rect = new Rect(0.5f, 0f, 0.5f, 1f);
        });
        // rect is a fraction of the screen: 0.5 × 1280 gives both the offset and the width of 640.
        // The aspect must then follow the half, 640 / 720, and not the full screen.
        Assert.Equal(new Rect(640f, 0f, 640f, 720f), right.pixelRect);
        Assert.Equal(640f / 720f, right.aspect, 5);
        Assert.Equal(320f, left.WorldToScreenPoint(new Vector3(0f, 0f, 10f)).X, 3);
        // Screen points stay in whole-screen pixels: the right half starts at 640 and its middle
        // is 320 further on.
        Assert.Equal(960f, right.WorldToScreenPoint(new Vector3(0f, 0f, 10f)).X, 3);
        // The inverse has to take the same offset off again, or pixel 960 would not map to the
        // centre of the right view.
        var ray = right.ScreenPointToRay(new Vector3(960f, 360f, 0f));
        Assert.True(Vector3.Distance(ray.direction, Vector3.UnitZ) < 1e-5f);
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMainCamera()
    {
        Camera untagged = null!, first = null!, second = null!;
        using var host = TestHost.Boot(_ =>
        {
            untagged = AddCamera(Vector3.Zero, Quaternion.Identity, tag: "Untagged");
            first = AddCamera(Vector3.One, Quaternion.Identity);
            second = AddCamera(Vector3.One * 2f, Quaternion.Identity);
        });
        // The untagged camera was created first, so being first is not enough without the tag.
        Assert.Same(first, Camera.main);
        first.enabled = false;
        Assert.Same(second, Camera.main);
        // Deactivating the object must rule a camera out just as disabling the component does.
        second.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        // The list leaves out the disabled and the inactive camera but ignores tags, so the
        // untagged one remains although main is null.
        Assert.Equal(1, Camera.allCamerasCount);
        Assert.Same(untagged, Camera.allCameras[0]);
    }

    [Fact]
    public void FrustumKeepsWhatTheCameraSeesAndDropsTheRest()
    {
        var f = Frustum.FromPerspective(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.3f, 100f);
        Assert.True(f.Intersects(new Bounds(new Vector3(0f, 0f, 20f), Vector3.One)));
        // The box spans 99.9 to 100.9 m, so its centre is beyond the far plane while a part is
        // still inside.
        Assert.True(f.Intersects(new Bounds(new Vector3(0f, 0f, 100.4f), Vector3.One)), "straddling the far plane");
        Assert.False(f.Intersects(new Bounds(new Vector3(0f, 0f, -5f), Vector3.One)), "behind");
        Assert.False(f.Intersects(new Bounds(new Vector3(0f, 0f, 120f), Vector3.One)), "beyond the far plane");
        // At 10 m the view reaches about 10.3 m sideways and 5.8 m up, so the boxes at 40 m and 15
        // m lie clearly outside.
        Assert.False(f.Intersects(new Bounds(new Vector3(40f, 0f, 10f), Vector3.One)), "far to the right");
        Assert.False(f.Intersects(new Bounds(new Vector3(0f, 15f, 10f), Vector3.One)), "above");
        var turned = Frustum.FromPerspective(Vector3.Zero, Quaternion.Euler(0f, 90f, 0f), 60f, 1f, 0.3f, 100f);
        Assert.True(turned.Intersects(new Bounds(new Vector3(20f, 0f, 0f), Vector3.One)), "yaw 90 looks along +x");
        // The same box was accepted by the unturned frustum, which shows that the planes rotate
        // with the camera.
        Assert.False(turned.Intersects(new Bounds(new Vector3(0f, 0f, 20f), Vector3.One)));
    }
}
