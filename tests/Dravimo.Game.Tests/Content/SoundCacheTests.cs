/*
 * Tests the on-disk sound cache and background synthesis with a short test tone whose renderer
 * counts its calls, which tells a cache hit from a new render. Cache() builds a new SoundCache
 * each time, so anything one finds of another's work has come through the shared directory. xUnit
 * creates a new instance of the class for each test, so the directory name, host and count start
 * fresh.
 */
using Dravimo.Engine;
using Dravimo.Game.Content;

namespace Dravimo.Game.Tests.Content;

public sealed class SoundCacheTests : IDisposable
{
    /// <summary>
    /// Only a name at this point: the cache has to create the directory itself.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dravimo-sound-cache-" + Guid.NewGuid().ToString("N"));
    private readonly EngineHost host = EngineHost.StartHeadless();
    /// <summary>
    /// Raised with Interlocked because a background render may run on another thread.
    /// </summary>
    private int renders;

    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(dir))
            Directory.Delete(dir, true);
    }

    /// <summary>
    /// Two channels of 1000 samples make the 2000 values returned. The variant alters both the wave
    /// and the recipe's last argument: variant 1 steps by 0.011 per value, variant 2 by 0.012.
    /// </summary>
    private ClipRecipe Tone(int variant = 0, ManualResetEventSlim? gate = null) => new("Test Tone", 2, 1000, () =>
    {
        // The wait is bounded, so a gate that is never opened delays the render by 10 s but cannot
        // hang the run.
        gate?.Wait(TimeSpan.FromSeconds(10));
        Interlocked.Increment(ref renders);
        return Enumerable.Range(0, 2000).Select(i => MathF.Sin(i * (0.01f + variant * 0.001f))).ToArray();
    }, typeof(SoundSynth).GetMethod(nameof(SoundSynth.Horn))!, variant);

    private SoundCache Cache() => new(dir, host.Logger);

    public static TheoryData<string> Damage() => new("truncated", "flipped sample", "foreign header", "empty");

    [Theory]
    [MemberData(nameof(Damage))]
    public void ASecondStartReadsTheCacheAndADamagedFileIsIgnoredAndRebuilt(string damage)
    {
        var made = Cache().LoadOrRender(Tone());
        Assert.Equal(1, renders);
        var path = Cache().PathFor(Tone());
        Assert.True(File.Exists(path));
        Assert.Equal(made, Cache().LoadOrRender(Tone()));
        Assert.Equal(1, renders);   // read, not synthesised

        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "truncated": bytes = bytes[..(bytes.Length - 7)]; break;
            // Length and opening bytes stay intact, so only a check of the contents can notice
            // this damage.
            case "flipped sample": bytes[^5] ^= 0x40; break;
            case "foreign header": bytes[0] = (byte)'X'; break;
            default: bytes = []; break;
        }
        File.WriteAllBytes(path, bytes);
        Assert.Equal(made, Cache().LoadOrRender(Tone()));
        Assert.Equal(2, renders);
        Assert.Contains(host.Logger.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("ignoring") && l.Text.Contains(path));
        Assert.Equal(made, Cache().LoadOrRender(Tone()));
        Assert.Equal(2, renders);   // the rebuilt file is good
    }

    [Fact]
    public void AChangedSynthesiserGetsANewFileAndTheOldOneGoes()
    {
        Cache().LoadOrRender(Tone(variant: 1));
        var old = Cache().PathFor(Tone(variant: 1));
        var changed = Cache().LoadOrRender(Tone(variant: 2));
        Assert.Equal(2, renders);
        Assert.NotEqual(old, Cache().PathFor(Tone(variant: 2)));
        // Storing variant 2 must delete the file of variant 1, or each change of a synthesiser
        // would leave a stale file behind.
        Assert.False(File.Exists(old));
        Assert.Equal(changed, Cache().LoadOrRender(Tone(variant: 2)));
        Assert.Equal(2, renders);
    }

    [Fact]
    public async Task BackgroundSynthesisLeavesTheClipSilentWithItsFullLengthUntilItIsDone()
    {
        // The closed gate holds the render back, so the Loading state can be asserted without a
        // race.
        using var gate = new ManualResetEventSlim();
        var recipe = Tone(gate: gate);
        var clips = SoundLibrary.CreateClips([recipe]);
        var clip = clips[recipe.Name];
        var done = SoundLibrary.FillInBackground([recipe], clips, Cache(), host.Logger);
        Assert.Equal(AudioDataLoadState.Loading, clip.loadState);
        Assert.Equal(1000, clip.samples);
        Assert.False(done.IsCompleted);
        gate.Set();
        await done.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
        var data = new float[2000];
        clip.GetData(data, 0);
        // The gate is still set, so this second render returns without waiting.
        Assert.Equal(recipe.Render(), data);
    }

    [Fact]
    public void AnUnwritableCacheStillGivesTheSoundAndSaysWhy()
    {
        // A plain file occupies the path the cache needs as its directory, so storing must fail
        // while the samples are still returned.
        File.WriteAllText(dir, "not a directory");
        try
        {
            Assert.Equal(2000, Cache().LoadOrRender(Tone()).Length);
            Assert.Contains(host.Logger.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("could not store"));
        }
        finally
        {
            // Dispose removes only a directory, so the file has to go here.
            File.Delete(dir);
        }
    }
}
