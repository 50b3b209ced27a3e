using Dravimo.Engine;

namespace Dravimo.Vehicles.Tests;

public sealed class AudioSourceFactoryTests
{
    [Fact]
    public void MakesANamedChildSourceThatIsRemovedOnceTheClipHasPlayed()
    {
        GameObject owner = null!;
        using var host = VehicleScene.Boot(_ => owner = new GameObject("Owner"));
        var clip = TestClips.Make("buzz", 0.5f);
        var source = AudioSourceFactory.Create(owner, "Battery Buzz", 1f, 10f, 0.7f, clip, false, true, true);
        Assert.Equal("Battery Buzz", source.gameObject.name);
        Assert.Same(owner.transform, source.transform.parent);
        Assert.Equal((clip, 0.7f, 1f, 10f, false, 1f), (source.clip, source.volume, source.minDistance, source.maxDistance, source.loop, source.spatialBlend));
        Assert.True(source.isPlaying);
        host.StepSeconds(0.4);
        Assert.True(source.IsAlive());
        host.StepSeconds(0.2);
        Assert.False(source.IsAlive());
        Assert.Equal(0, owner.transform.childCount);
    }

    [Fact]
    public void AnInterfaceSoundIsFlatAndOneNotStartedIsStillRemovedAfterTheClipsLength()
    {
        GameObject owner = null!;
        using var host = VehicleScene.Boot(_ => owner = new GameObject("Listener"));
        var clip = TestClips.Make("slide", 0.3f);
        var source = AudioSourceFactory.Create(owner, clip.name, 0f, 0f, 1f, clip, false, false, true);
        Assert.Equal(0f, source.spatialBlend);
        Assert.False(source.isPlaying);
        Time.timeScale = 0f;                                   // removal runs in real time, as the sound would
        host.StepSeconds(0.35);
        Assert.False(source.IsAlive());
    }

    [Fact]
    public void ALoopingSourceOrOneToKeepStays()
    {
        GameObject owner = null!;
        using var host = VehicleScene.Boot(_ => owner = new GameObject("Car"));
        var clip = TestClips.Make("engine", 0.2f);
        var loop = AudioSourceFactory.Create(owner, "Engine", 1f, 50f, 1f, clip, true, true, true);
        var kept = AudioSourceFactory.Create(owner, "Horn", 1f, 50f, 1f, clip, false, true, false);
        host.StepSeconds(1);
        Assert.True(loop.IsAlive() && loop.isPlaying);
        Assert.True(kept.IsAlive());
        Assert.False(kept.isPlaying);
    }
}
