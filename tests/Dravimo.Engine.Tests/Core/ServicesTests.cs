/*
 * Covers the engine services that game code reaches through static classes: random numbers,
 * logging, resources, the content catalogue, input, links and the screen. The state behind them
 * belongs to the running host, so a test starts a host, uses the static class and compares the
 * outcome with what the host recorded. Input and screen changes are prepared first and become
 * visible with the next host.Step. The small types at the top are probes for the reset and
 * resource tests.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests.Core;

/// <summary>
/// Static fields outlive a host, which is the leak the reset guards against. Nothing in the tests
/// calls Reset: the engine has to find it by its attribute, although it is private.
/// </summary>
public static class ResetProbe
{
    public static int counter;
    public static int resets;

    [EngineReset]
    private static void Reset()
    {
        counter = 0;
        resets++;
    }
}

public sealed class Settings
{
    public int timeScale;
    public string clip = "";
    public bool loaded;
}

/// <summary>
/// OnLoaded looks at clip, so resolved becomes true only if the engine fills the fields from JSON
/// before it makes the call.
/// </summary>
public sealed class LoadedSettings : IResourceLoaded
{
    public string clip = "";
    public bool resolved;

    public void OnLoaded() => resolved = clip.Length > 0;
}

public sealed class ServicesTests
{
    [Fact]
    public void EngineResetMethodsRunOnEveryBoot()
    {
        using (EngineHost.StartHeadless())
            ResetProbe.counter = 5;
        // Other tests in the process start hosts too, so resets has no fixed value here; only the
        // rise by one is checked.
        var before = ResetProbe.resets;
        using (EngineHost.StartHeadless())
        {
            Assert.Equal(0, ResetProbe.counter);
            Assert.Equal(before + 1, ResetProbe.resets);
        }
    }

    [Fact]
    public void RandomIsSeededPerHostWithInclusiveAndExclusiveRanges()
    {
        // Starts a host of its own for each call, so equal sequences must come from the seed and
        // not from a generator carried over.
        int[] Draw(int seed)
        {
            using var host = EngineHost.StartHeadless(new HostOptions { Seed = seed });
            return Enumerable.Range(0, 20).Select(_ => Random.Range(0, 1000)).ToArray();
        }
        Assert.Equal(Draw(3), Draw(3));
        Assert.NotEqual(Draw(3), Draw(4));

        using var h = EngineHost.StartHeadless(new HostOptions { Seed = 1 });
        // An empty range (5 to 5) and a reversed one (5 to 2) both give the lower argument and
        // don't throw.
        Assert.Equal(5, Random.Range(5, 5));
        Assert.Equal(5, Random.Range(5, 2));
        // The upper bound is exclusive for integers: 0, 1 and 2 turn up and 3 doesn't. With 2000
        // draws, missing one of the three by chance is practically impossible.
        var ints = Enumerable.Range(0, 2000).Select(_ => Random.Range(0, 3)).ToHashSet();
        Assert.Equal([0, 1, 2], ints.Order());
        var floats = Enumerable.Range(0, 2000).Select(_ => Random.Range(2f, 3f)).ToArray();
        Assert.All(floats, f => Assert.InRange(f, 2f, 3f));
        Assert.Equal(4f, Random.Range(4f, 4f));
    }

    [Fact]
    [ExpectErrorLine("broken")]
    public void LogLinesAreCapturedPerHostAndWrittenToTheLogFile()
    {
        string dir;
        using (var host = EngineHost.StartHeadless())
        {
            Log.Info("hello");
            Log.Warning("careful");
            Log.Error("broken");
            Assert.Equal([LogLevel.Info, LogLevel.Warning, LogLevel.Error], host.Logger.Lines.Select(l => l.Level));
            Assert.Equal(["broken"], host.Logger.Errors());
            dir = host.DataDirectory;
            // Read while the host is still running, so a line must be in the file as soon as it is
            // logged, not only after disposal.
            var file = File.ReadAllText(Path.Combine(dir, "logs", "dravimo.log"));
            Assert.Contains("Error: broken", file);
        }
        using (var host = EngineHost.StartHeadless())
            Assert.Empty(host.Logger.Lines);
    }

    [Fact]
    [ExpectErrorLine("Resource 'Broken' could not be read from ")]
    public void ResourcesLoadJsonAssetsByNameOnceAndReportMissingOnes()
    {
        var content = Path.Combine(Path.GetTempPath(), "dravimo-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "resources"));
        File.WriteAllText(Path.Combine(content, "resources", "Props.json"), "{ \"timeScale\": 2, \"clip\": \"horn\" }");
        File.WriteAllText(Path.Combine(content, "resources", "Loaded.json"), "{ \"clip\": \"horn\" }");
        File.WriteAllText(Path.Combine(content, "resources", "Broken.json"), "{ \"timeScale\": ");
        try
        {
            using var host = EngineHost.StartHeadless(new HostOptions { ContentDirectory = content });
            var a = Resources.Load<Settings>("Props");
            Assert.NotNull(a);
            Assert.Equal(2, a.timeScale);
            // The same instance comes back, so a resource is read once and shared: a change made
            // by one user is seen by the others.
            Assert.Same(a, Resources.Load<Settings>("Props"));
            Assert.True(Resources.Load<LoadedSettings>("Loaded")!.resolved);
            // Missing and broken both give null, but only the broken one counts as an error, as
            // the single entry checked below shows.
            Assert.Null(Resources.Load<Settings>("Missing"));
            Assert.Null(Resources.Load<Settings>("Broken"));
            Assert.Single(host.Logger.Errors());
            // A resource can also come from a factory in code, with no JSON file behind it.
            host.Resources.Register("Code", () => new Settings { timeScale = 9 });
            Assert.Equal(9, Resources.Load<Settings>("Code")!.timeScale);
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    [Fact]
    [ExpectErrorLine("Resource 'Broken' could not be read from ")]
    public void ABrokenResourceAskedForEveryFrameIsReportedOnceAsBroken()
    {
        var content = Path.Combine(Path.GetTempPath(), "dravimo-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "resources"));
        File.WriteAllText(Path.Combine(content, "resources", "Broken.json"), "{ \"timeScale\": ");
        try
        {
            using var host = EngineHost.StartHeadless(new HostOptions { ContentDirectory = content });
            // Stands for game code that asks again in each frame. The failure has to be
            // remembered, or the log would get a line per request.
            for (var frame = 0; frame < 3; frame++)
                Assert.Null(Resources.Load<Settings>("Broken"));
            Assert.Single(host.Logger.Lines, l => l.Text.Contains("'Broken'", StringComparison.Ordinal));
            // A remembered failure must not turn into "was not found" on later requests, since the
            // file does exist.
            Assert.DoesNotContain(host.Logger.Lines, l => l.Text.Contains("was not found", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void TheContentCatalogueBuildsTemplatesOnceByName()
    {
        using var host = TestHost.Boot(_ => { });
        var builds = 0;
        host.Content.Register("Cone", () =>
        {
            builds++;
            // The name given here is replaced by the registered one, so the template is called
            // Cone.
            return new GameObject("anything");
        });
        var t = Content.Get("Cone");
        Assert.Same(t, Content.Get("Cone"));
        Assert.Equal(1, builds);
        Assert.True(t.IsTemplate);
        Assert.Equal("Cone", t.name);
        // The template is kept out of scene searches; only what Instantiate makes from it is a
        // live object.
        Assert.Null(GameObject.Find("Cone"));
        var live = Object.Instantiate(t);
        Assert.False(live.IsTemplate);
        Assert.Equal("Cone(Clone)", live.name);
        var e = Assert.Throws<KeyNotFoundException>(() => Content.Get("Cone2"));
        Assert.Contains("Cone", e.Message);
    }

    [Fact]
    [ExpectErrorLine("Input axis 'Nonsense' is not set up.")]
    public void KeysHaveDownAndUpEdgesAndAxesReadScriptedValues()
    {
        using var host = TestHost.Boot(_ => { });
        // A scripted press counts from the next Step. GetKeyDown is true for that one frame, while
        // GetKey stays true until the release.
        host.Input.Press(KeyCode.Space);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        host.Step();
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        host.Input.Release(KeyCode.Space);
        host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        // A tap needs no release: the key goes down in one frame and up in the next.
        host.Input.Tap(KeyCode.P);
        host.Step();
        Assert.True(Input.GetKeyDown(KeyCode.P));
        host.Step();
        Assert.True(Input.GetKeyUp(KeyCode.P));

        // The value is limited to 1 and can be read without a step. Horizontal is known but was
        // not set, so it gives 0 with no error.
        host.Input.SetAxis("Vertical", 2f);
        Assert.Equal(1f, Input.GetAxis("Vertical"));
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.Equal(0, host.Logger.ErrorCount);
        Assert.Equal(0f, Input.GetAxis("Nonsense"));
        // Asked a second time to show that an unknown axis is reported once and still reads as 0.
        Assert.Equal(0f, Input.GetAxis("Nonsense"));
        Assert.Single(host.Logger.Errors());

        host.Input.Click(new Vector2(100, 200));
        host.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector3(100, 200, 0), Input.mousePosition);
    }

    [Fact]
    public void OnlyWebAndMailLinksAreOpened()
    {
        using var host = TestHost.Boot(_ => { });
        Application.OpenURL("https://example.org/game");
        Application.OpenURL("mailto:team@example.org");
        Application.OpenURL("file:///etc/passwd");
        Application.OpenURL("; rm -rf /");
        Assert.Equal(["https://example.org/game", "mailto:team@example.org"], host.OpenedUrls);
        // One warning for each of the two refused addresses, so a refusal leaves a trace in the
        // log.
        Assert.Equal(2, host.Logger.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void FullScreenChangesApplyAtTheEndOfTheFrame()
    {
        using var host = TestHost.Boot(_ => { });
        Screen.fullScreen = true;
        // The setter only files a request, so until the frame ends the property still gives the
        // old state.
        Assert.False(Screen.fullScreen);
        host.Step();
        Assert.True(Screen.fullScreen);
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
    }
}
