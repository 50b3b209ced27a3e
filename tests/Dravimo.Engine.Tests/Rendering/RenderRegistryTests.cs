/*
 * Checks that RenderWorld's lists of lights and cameras follow components as they are enabled,
 * disabled, deactivated and destroyed. Cameras must keep the order in which they were enabled,
 * while lights are compared as a set.
 */
namespace Dravimo.Engine.Tests.Rendering;

public sealed class RenderRegistryTests
{
    [Fact]
    public void DrawablesAreListedWhileEnabledAndCamerasKeepTheirEnableOrder()
    {
        var lights = new Light[4];
        var cameras = new Camera[3];
        using var host = TestHost.Boot(_ =>
        {
            for (var i = 0; i < lights.Length; i++)
                lights[i] = new GameObject("Lamp " + i).AddComponent<Light>();
            for (var i = 0; i < cameras.Length; i++)
                cameras[i] = new GameObject("Camera " + i).AddComponent<Camera>();
        });
        var world = RenderWorld.Of(host);

        // Leaving from the middle, leaving twice and joining again: every enabled light is listed exactly once.
        lights[1].enabled = false;
        lights[1].enabled = false;
        lights[0].gameObject.SetActive(false);
        lights[1].enabled = true;
        lights[1].enabled = true;
        // Both sides are sorted by name because the order of the light list is not part of what is
        // checked.
        Assert.Equal(new[] { lights[1], lights[2], lights[3] }.OrderBy(l => l.name), world.Lights.OrderBy(l => l.name));
        Object.Destroy(lights[3].gameObject);
        // The destroyed lamp is looked for only after a step, which lets the destruction take
        // effect.
        host.Step();
        Assert.Equal(new[] { lights[1], lights[2] }.OrderBy(l => l.name), world.Lights.OrderBy(l => l.name));

        cameras[0].enabled = false;
        cameras[0].enabled = true;
        // Enabling a camera again puts it at the end, not back in its old place.
        Assert.Equal([cameras[1], cameras[2], cameras[0]], world.Cameras);
    }
}
