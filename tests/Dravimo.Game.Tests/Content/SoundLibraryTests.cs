using Dravimo.Engine;
using Dravimo.Game.Content;
using Dravimo.Game.Scenes;

namespace Dravimo.Game.Tests.Content;

public sealed class SoundLibraryTests
{
    public static TheoryData<string> Names() => new(SoundNames.All);

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryClipIsAudibleCleanWithinRangeAndAsLongAsItsSilentStandIn(string name)
    {
        var data = SoundLibrary.Render(name);
        var clip = SoundLibrary.Get(name)!;
        Assert.Equal(clip.samples * clip.channels, data.Length);
        Assert.All(data, v => Assert.True(float.IsFinite(v)));
        var peak = data.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.95f);
        var mean = data.Average(v => (double)v);
        Assert.True(Math.Abs(mean) < 0.06, $"{name} has a DC offset of {mean:0.000}");
        var rms = Math.Sqrt(data.Average(v => (double)v * v));
        Assert.True(rms > 0.02, $"{name} is almost silent (RMS {rms:0.000})");
    }

    [Theory]
    [InlineData(SoundNames.EngineLoop, 1)]
    [InlineData(SoundNames.Siren, 1)]
    public void LoopsJoinWithoutAClick(string name, int ch)
    {
        var data = SoundLibrary.Render(name);
        // The step across the seam is no bigger than the steps the clip takes anyway.
        var seam = MathF.Abs(data[0] - data[^ch]);
        var steps = new List<float>();
        for (var i = ch; i < data.Length; i += ch)
            steps.Add(MathF.Abs(data[i] - data[i - ch]));
        steps.Sort();
        Assert.True(seam <= steps[(int)(steps.Count * 0.999)], $"{name}: seam step {seam:0.0000}");
    }

    [Theory]
    [InlineData(SoundNames.MusicHighway)]
    [InlineData(SoundNames.MusicMenu)]
    public void MusicLoopSeamSoundsLikeAnyOtherBarLine(string name)
    {
        // The loop starts on a downbeat, so the seam carries a drum attack; it must be no sharper than the other bar lines.
        var data = SoundLibrary.Render(name);
        var frames = data.Length / 2;
        float Step(int frame) => MathF.Abs(data[frame * 2] - data[((frame - 1 + frames) % frames) * 2]);
        var barLines = Enumerable.Range(1, 7).Select(k => Step((int)Math.Round(k * frames / 8.0))).ToArray();
        Assert.True(Step(0) <= 1.5f * barLines.Max() + 0.01f, $"{name}: seam {Step(0):0.000}, bar lines up to {barLines.Max():0.000}");
    }

    [Fact]
    public void AHeadlessGameLoadsClipsByNameAndSynthesisesNothing()
    {
        using var host = EngineHost.StartHeadless(GameSetup.Configure(new HostOptions { Seed = 1 }));
        host.LoadScene(SceneCatalogue.Highway);
        host.StepSeconds(2);
        var clip = Resources.Load<AudioClip>(SoundNames.Horn);
        Assert.Same(SoundLibrary.Get(SoundNames.Horn), clip);
        Assert.Equal(2, SoundLibrary.Get(SoundNames.Music(MusicKind.Arena))!.channels);
        Assert.InRange(SoundLibrary.Get(SoundNames.Click)!.length, 0.02f, 0.1f);
        Assert.Null(SoundLibrary.Get("Tuba"));
        // Nobody can hear a headless run: every clip is still a silent stand-in, and the data directory holds no sound cache.
        Assert.All(SoundNames.All, n => Assert.Equal(AudioDataLoadState.Loading, SoundLibrary.Get(n)!.loadState));
        Assert.False(Directory.Exists(GameSetup.SoundCacheDirectory(host)));
    }
}
