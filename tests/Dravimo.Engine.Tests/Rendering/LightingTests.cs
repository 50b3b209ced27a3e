/*
 * Checks how the render world lists a scene's lights, picks the ones that matter to a single draw
 * and settles on a sun, and how scene-wide look settings reset. The tests boot a headless host,
 * build lights in the scene callback and read the results from RenderWorld.Of(host). FrameLights
 * reflects the last PrepareFrame or host step, so one of these must run before the list is read;
 * Sun and RenderSettings show a change at once.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests.Rendering;

public sealed class LightingTests
{
    private static Light AddLight(Vector3 position, LightType type = LightType.Point, float range = 10f, float intensity = 1f)
    {
        var go = new GameObject("Light");
        go.transform.position = position;
        var l = go.AddComponent<Light>();
        l.type = type;
        l.range = range;
        l.intensity = intensity;
        return l;
    }


    [Fact]
    public void EachDrawGetsTheStrongestLightsThatReachIt()
    {
        Light near = null!, mid = null!, far = null!, outOfRange = null!, masked = null!, forced = null!, spotAway = null!, spotAt = null!;
        using var host = TestHost.Boot(_ =>
        {
            near = AddLight(new Vector3(1f, 0f, 0f));
            mid = AddLight(new Vector3(4f, 0f, 0f));
            far = AddLight(new Vector3(7f, 0f, 0f));
            outOfRange = AddLight(new Vector3(30f, 0f, 0f));
            masked = AddLight(new Vector3(0.5f, 0f, 0f));
            masked.cullingMask = 0;
            forced = AddLight(new Vector3(0f, 0f, 9.4f), intensity: 0.1f);
            forced.renderMode = LightRenderMode.ForcePixel;
            // Both spots hang three units above the target, so aim alone separates them: -90
            // degrees turns this one away from the box, 90 turns spotAt onto it.
            spotAway = AddLight(new Vector3(0f, 3f, 0f), LightType.Spot);
            spotAway.transform.rotation = Quaternion.Euler(-90f, 0f, 0f);
            spotAt = AddLight(new Vector3(0f, 3f, 0.5f), LightType.Spot, intensity: 0.2f);
            spotAt.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
            AddLight(Vector3.Zero, LightType.Directional);
        });
        var world = RenderWorld.Of(host);
        world.PrepareFrame();
        var target = new Bounds(Vector3.Zero, Vector3.One);
        // SelectLights writes indexes into FrameLights here and returns how many it wrote. Only
        // the first n entries count: five of the eight in this case.
        var chosen = new int[8];
        var n = world.SelectLights(target, 0, chosen);
        var picked = chosen.Take(n).Select(i => world.FrameLights[i].Source).ToList();

        Assert.Equal(forced, picked[0]);
        // ForcePixel outranks strength, so forced leads despite an intensity of 0.1 at 9.4 units.
        // The others follow by falling strength, and the exact list also shows that the
        // directional light is not returned.
        Assert.Equal([forced, near, mid, far, spotAt], picked);
        Assert.DoesNotContain(outOfRange, picked);
        Assert.DoesNotContain(masked, picked);
        Assert.DoesNotContain(spotAway, picked);

        // A short buffer must keep the front of the same ranking, not the first lights found:
        // forced was added sixth and still comes first.
        var two = new int[2];
        Assert.Equal(2, world.SelectLights(target, 0, two));
        Assert.Equal(forced, world.FrameLights[two[0]].Source);
        Assert.Equal(near, world.FrameLights[two[1]].Source);
        // Nine lights were added, so one is left out of the frame list; the count does not tell
        // which.
        Assert.Equal(8, world.FrameLights.Count);
    }

    [Fact]
    public void EachFrameSeesItsLightsAsTheyStandThen()
    {
        Light spot = null!;
        using var host = TestHost.Boot(_ => spot = AddLight(new Vector3(0f, 3f, 0f), LightType.Spot));
        var world = RenderWorld.Of(host);
        host.Step();
        var first = world.FrameLights.Single();
        // A new spot opens 30 degrees in full, so the outer half angle is 15; the inner one is 80
        // % of that, 12.
        Assert.Equal(MathF.Cos(15f * Mathf.Deg2Rad), first.CosOuter, 5);
        Assert.Equal(MathF.Cos(12f * Mathf.Deg2Rad), first.CosInner, 5);

        // A wider cone and a move between frames show in the next frame's list, not before.
        spot.spotAngle = 90f;
        spot.transform.position = new Vector3(2f, 3f, 0f);
        Assert.Equal(first.CosOuter, world.FrameLights.Single().CosOuter);
        host.Step();
        var second = world.FrameLights.Single();
        Assert.Equal(MathF.Cos(45f * Mathf.Deg2Rad), second.CosOuter, 5);
        Assert.Equal(MathF.Cos(36f * Mathf.Deg2Rad), second.CosInner, 5);
        Assert.Equal(new Vector3(2f, 3f, 0f), second.Position);

        spot.enabled = false;
        host.Step();
        Assert.Empty(world.FrameLights);
    }

    [Fact]
    public void TheSunIsTheNamedOneOrTheBrightestDirectionalLight()
    {
        Light dim = null!, bright = null!;
        using var host = TestHost.Boot(_ =>
        {
            dim = AddLight(Vector3.Zero, LightType.Directional, intensity: 0.3f);
            bright = AddLight(Vector3.Zero, LightType.Directional, intensity: 1.2f);
            // The strongest light of the scene, but a point light, so it must not become the sun.
            AddLight(Vector3.Zero, LightType.Point, intensity: 5f);
        });
        var world = RenderWorld.Of(host);
        Assert.Same(bright, world.Sun);
        RenderSettings.sun = dim;
        Assert.Same(dim, world.Sun);
        // The named sun counts only while enabled; RenderSettings.sun still refers to dim when the
        // choice falls back to the brightest.
        dim.enabled = false;
        Assert.Same(bright, world.Sun);
    }

    [Fact]
    public void EveryScenePicksItsLookFreshFromADefaultDay()
    {
        using var host = TestHost.Boot(_ =>
        {
            RenderSettings.fog = true;
            RenderSettings.sky = Sky.Night();
            RenderSettings.ambientLight = Color.black;
        });
        Assert.True(RenderSettings.fog);
        // Setting ambientLight alone also sets the ground colour.
        Assert.Equal(Color.black, RenderSettings.ambientGroundColor);
        host.LoadScene("Next", _ => { });
        Assert.False(RenderSettings.fog);
        Assert.Equal(0, RenderSettings.sky.stars);
        Assert.NotEqual(Color.black, RenderSettings.ambientSkyColor);
        Assert.Throws<ArgumentNullException>(() => RenderSettings.sky = null!);
    }
}
