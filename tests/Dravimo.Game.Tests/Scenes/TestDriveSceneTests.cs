/*
 * Loads the test drive sandbox headless and checks its scenery, its lighting by day and night, and
 * the moving box's interpolated poses. Boot chooses the time of day through the launch options and
 * runs one step, so each test starts from a scene that is already running. The tests then read the
 * render world and the scene's objects directly, with no picture drawn.
 */
using Dravimo.Engine;
using Dravimo.Game.Scenes;

namespace Dravimo.Game.Tests.Scenes;

public sealed class TestDriveSceneTests
{
    private static EngineHost Boot(bool night)
    {
        var options = GameSetup.Configure(new HostOptions { Launch = new LaunchOptions { Night = night } });
        var host = EngineHost.StartHeadless(options);
        host.LoadScene(SceneCatalogue.TestDrive);
        host.Step();
        return host;
    }

    [Fact]
    public void TheSandboxHasACameraScenerySunAndLampsThatLightOnlyAtNight()
    {
        using var host = Boot(night: false);
        var world = RenderWorld.Of(host);
        Assert.NotNull(Camera.main);
        Assert.NotNull(world.Sun);
        // The batches are built on request here, since no renderer runs to ask for them before
        // they are inspected.
        world.EnsureStaticBatches();
        Assert.NotEmpty(world.StaticBatches);
        Assert.All(world.StaticBatches, b => Assert.True(b.Mesh.vertexCount <= StaticBatch.MaxVertices));
        // The box moves, so it must not be marked static: geometry merged into a batch would not
        // follow its transform.
        Assert.Contains(world.Renderers, r => !r.isStatic && r.gameObject.name == "Moving Box");
        Assert.NotEmpty(world.ParticleSystems);
        // Inactive objects are included so that lamps switched off by day are found too. The same
        // list is checked again after N is tapped, which proves that these very lights come on.
        var lamps = Object.FindObjectsOfType<Light>(includeInactive: true).Where(l => l.type == LightType.Spot && l.gameObject.name == "Lamp Light").ToList();
        Assert.True(lamps.Count >= 10);
        Assert.All(lamps, l => Assert.False(l.enabled));
        Assert.Equal(0, RenderSettings.sky.stars);

        host.Input.Tap(KeyCode.N);
        host.Step(2);
        Assert.All(lamps, l => Assert.True(l.enabled));
        Assert.True(RenderSettings.sky.stars > 0);
        Assert.True(world.Sun!.intensity < 0.5f);
        // At night at least one static batch must glow by its own material, apart from the light
        // that the lamps cast.
        Assert.Contains(world.StaticBatches, b => b.Material.emission.maxColorComponent > 0.5f);
    }

    [Fact]
    public void NightOptionOpensAtNight()
    {
        using var host = Boot(night: true);
        Assert.True(Object.FindObjectOfType<SandboxDayNight>()!.night);
        Assert.True(RenderSettings.sky.moon);
        Assert.True(RenderWorld.Of(host).FrameLights.Count >= 10);
    }

    [Fact]
    public void TheMovingBoxGivesSmoothPosesBetweenItsFixedSteps()
    {
        using var host = Boot(night: false);
        var mover = Object.FindObjectOfType<SandboxMover>()!;
        var a = mover.transform.position;
        host.Step(3);
        var b = mover.transform.position;
        Assert.NotEqual(a, b);
        // Factor 0 gives the pose before the latest fixed step and factor 1 the pose after it,
        // which must equal the current transform. Factor 0.5 must fall midway between them, within
        // a small rounding tolerance.
        Assert.True(mover.TryGetInterpolatedPose(0f, out var start, out _));
        Assert.True(mover.TryGetInterpolatedPose(1f, out var end, out _));
        Assert.Equal(b, end);
        Assert.True(mover.TryGetInterpolatedPose(0.5f, out var mid, out _));
        Assert.True(System.Numerics.Vector3.Distance((start + end) / 2f, mid) < 1e-4f);
    }
}
