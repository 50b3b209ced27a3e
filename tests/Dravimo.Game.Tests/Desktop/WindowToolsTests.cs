/*
 * Checks the tools around the game window: the message and exit code when there is no display, the
 * check that a screenshot holds a real picture, and the contents of the render benchmark's scene.
 * None of the tests opens a window; the pictures are made in memory and exported to a temporary
 * directory, and the benchmark scene runs in a headless host.
 */
using Dravimo.Desktop;
using Dravimo.Engine;
using Raylib_cs;

namespace Dravimo.Game.Tests.Desktop;

public sealed class WindowToolsTests
{
    [Fact]
    public void WithoutADisplayTheWindowSaysSoInOneLineAndExitsWithThree()
    {
        // Environment variables belong to the whole process, so both are kept and put back in the
        // finally block, even when an assertion fails. Both must be cleared, as either can point
        // to a display.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var err = new StringWriter();
            var code = WindowRunner.Run(new LaunchOptions(), new HostOptions(), 0, err);
            Assert.Equal(ExitCodes.NoDisplay, code);
            var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var line = Assert.Single(lines);
            Assert.Contains("no display", line);
            Assert.Contains("xvfb-run -a", line);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }

    [Fact]
    public void TheScreenshotCheckRejectsMissingForeignAndFlatPictures()
    {
        var dir = Directory.CreateTempSubdirectory("dravimo-shot-test").FullName;
        try
        {
            var flat = Path.Combine(dir, "flat.png");
            // The same size as the noise picture below, so the flat one can be refused for its
            // single colour but not for its dimensions.
            var image = Raylib.GenImageColor(64, 48, new Raylib_cs.Color(40, 60, 90, 255));
            Assert.True(Raylib.ExportImage(image, flat));
            // Raylib images hold native memory that the garbage collector does not free, so each
            // is unloaded once exported.
            Raylib.UnloadImage(image);

            var busy = Path.Combine(dir, "busy.png");
            var noise = Raylib.GenImagePerlinNoise(64, 48, 0, 0, 4f);
            Raylib.ImageColorTint(ref noise, new Raylib_cs.Color(255, 180, 90, 255));
            Assert.True(Raylib.ExportImage(noise, busy));
            Raylib.UnloadImage(noise);

            var text = Path.Combine(dir, "text.png");
            File.WriteAllText(text, "this is not a picture at all, only words");

            Assert.True(ScreenshotCheck.Check(busy).ok, ScreenshotCheck.Check(busy).detail);
            Assert.Contains("blank", ScreenshotCheck.Check(flat).detail);
            Assert.False(ScreenshotCheck.Check(flat).ok);
            // The .png name does not help: the file's content decides.
            Assert.Equal((false, "not a PNG file"), ScreenshotCheck.Check(text));
            Assert.False(ScreenshotCheck.Check(Path.Combine(dir, "missing.png")).ok);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void TheRenderBenchmarkSceneHoldsWhatItsFiguresClaim()
    {
        var options = RenderBench.CreateHostOptions(RenderBench.Launch(quality: 1, 1280, 720), window: false);
        options.DataDirectory = null;
        using var host = EngineHost.StartHeadless(options);
        host.LoadScene(0);
        host.Step();
        var world = RenderWorld.Of(host);
        // The name is tested as well as isStatic, so other static scenery does not count towards
        // the figure.
        var boxes = world.Renderers.Count(r => r.isStatic && r.gameObject.name == "Container");
        Assert.Equal(RenderBench.StaticBoxes, boxes);
        // The scene holds one mover more than the moving boxes that the figure counts.
        Assert.Equal(RenderBench.MovingBoxes + 1, Object.FindObjectsOfType<Dravimo.Game.Scenes.SandboxMover>().Length);
        // Directional lights are left out, so the 30 are lights with a place in the scene.
        Assert.True(world.Lights.Count(l => l.isActiveAndEnabled && l.type != LightType.Directional) >= 30);
        // Brings the batches up to date before they are read below; a batch may reach MaxVertices
        // but not pass it.
        world.EnsureStaticBatches();
        Assert.All(world.StaticBatches, b => Assert.True(b.Mesh.vertexCount <= StaticBatch.MaxVertices));
    }
}
