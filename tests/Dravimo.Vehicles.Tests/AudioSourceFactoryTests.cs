/*
 * Checks how AudioSourceFactory creates, plays, puts away and reuses sound sources on child
 * objects of an owner. The tests boot a headless host, create the owner in the scene callback, and
 * step host time to points before or after the end of a silent clip of known length. A source is
 * put away by deactivating its object, so a later Create with the same owner and name can take it
 * up again. The last three arguments of Create say, in order, whether the source loops, starts at
 * once, and is put away when its time is up.
 */
using Dravimo.Engine;

namespace Dravimo.Vehicles.Tests;

public sealed class AudioSourceFactoryTests
{
    [Fact]
    public void MakesANamedChildSourceThatIsPutAwayOnceTheClipHasPlayed()
    {
        GameObject owner = null!;
        using var host = VehicleScene.Boot(_ => owner = new GameObject("Owner"));
        // The clip is 4000 samples at 8000 Hz, so 0.5 s. The steps below reach 0.4 s and then 0.6
        // s, one check on either side of its end.
        var clip = TestClips.Make("buzz", 0.5f);
        var source = AudioSourceFactory.Create(owner, "Battery Buzz", 1f, 10f, 0.7f, clip, false, true, true);
        Assert.Equal("Battery Buzz", source.gameObject.name);
        Assert.Same(owner.transform, source.transform.parent);
        Assert.Equal((clip, 0.7f, 1f, 10f, false, 1f), (source.clip, source.volume, source.minDistance, source.maxDistance, source.loop, source.spatialBlend));
        Assert.True(source.isPlaying);
        host.StepSeconds(0.4);
        Assert.True(source.gameObject.activeInHierarchy);
        host.StepSeconds(0.2);
        Assert.False(source.gameObject.activeInHierarchy);
        Assert.False(source.isPlaying);
    }

    /// <summary>A battery buzz caught by the pause menu holds where it was and plays out after the pause.</summary>
    [Fact]
    public void AOneShotCaughtByAPauseFinishesAfterThePauseInsteadOfBeingPutAway()
    {
        GameObject owner = null!;
        using var host = VehicleScene.Boot(_ => owner = new GameObject("Car"));
        var clip = TestClips.Make("buzz", 0.5f);
        var source = AudioSourceFactory.Create(owner, "Battery Buzz", 1f, 500f, 1f, clip, false, true, true);
        host.StepSeconds(0.3);
        // With 0.3 s played, 0.2 s remain. The 2 s stepped while paused far outlast that, so a
        // countdown that ran on would put the object away. Afterwards 0.1 s brings the clip to 0.4
        // s, and 0.2 s more takes it past its end.
        Time.timeScale = 0f;
        AudioListener.pause = true;
        host.StepSeconds(2);
        Assert.True(source.gameObject.activeInHierarchy);
        Assert.True(source.isPlaying);
        Time.timeScale = 1f;
        AudioListener.pause = false;
        host.StepSeconds(0.1);
        Assert.True(source.gameObject.activeInHierarchy && source.isPlaying);
        host.StepSeconds(0.2);
        Assert.False(source.gameObject.activeInHierarchy);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void TheNextOneShotOfTheSameNameReusesThePutAwayObjectWithFreshSettings()
    {
        GameObject owner = null!;
        using var host = VehicleScene.Boot(_ => owner = new GameObject("Car"));
        var buzz = TestClips.Make("buzz", 0.2f);
        var first = AudioSourceFactory.Create(owner, "Near Miss", 1f, 10f, 1f, buzz, false, true, true);
        // Create takes no pitch or mute, so these values would leak into the next sound unless
        // reuse resets them; the check on the reused source wants 1 and false.
        first.pitch = 2f;
        first.mute = true;
        // While the first still plays, a second one-shot of the name gets an object of its own.
        var overlapping = AudioSourceFactory.Create(owner, "Near Miss", 1f, 10f, 1f, buzz, false, true, true);
        Assert.NotSame(first, overlapping);
        host.StepSeconds(0.3);

        var longer = TestClips.Make("chime", 0.5f);
        var again = AudioSourceFactory.Create(owner, "Near Miss", 0f, 0f, 0.25f, longer, false, true, true);
        // Both 0.2 s sounds have ended by now, so either object may be taken.
        Assert.True(again == first || again == overlapping);
        Assert.True(again.gameObject.activeInHierarchy && again.isPlaying);
        Assert.Equal((longer, 0.25f, 0f, 1f, false), (again.clip, again.volume, again.spatialBlend, again.pitch, again.mute));
        // One "Near Miss" object is still put away, yet a sound of another name must not take it,
        // so a third child appears.
        var other = AudioSourceFactory.Create(owner, "Battery", 1f, 10f, 1f, buzz, false, true, true);
        Assert.NotSame(first, other);
        Assert.NotSame(overlapping, other);
        Assert.Equal(3, owner.transform.childCount);

        // The reused object lives for its new clip's length, not the old one's.
        host.StepSeconds(0.4);
        Assert.True(again.gameObject.activeInHierarchy);
        host.StepSeconds(0.2);
        Assert.False(again.gameObject.activeInHierarchy);
    }

    [Fact]
    public void PreparedOneShotsServeOverlappingSoundsWithoutMakingOrAllocatingAnything()
    {
        GameObject owner = null!;
        using var host = VehicleScene.Boot(_ => owner = new GameObject("Match"));
        var whoosh = TestClips.Make("whoosh", 0.8f);
        AudioSourceFactory.Prepare(owner, "whoosh", 3);
        AudioSourceFactory.Prepare(owner, "whoosh", 3);       // the ones waiting count: still three
        Assert.Equal(3, owner.transform.childCount);
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(owner.transform.GetChild(i).gameObject.activeSelf));
        // Adds the fourth child and runs Create once before the measurement, so what it allocates
        // only on first use is not counted.
        AudioSourceFactory.Create(owner, "chime", 0f, 0f, 1f, TestClips.Make("chime", 0.1f), false, true, true);
        host.StepSeconds(0.5);                                 // another sound has played once and is put away

        // The array is made before the first counter reading and the asserts, which allocate, come
        // after the second. Only the loop and one frame are measured, on this thread alone.
        var sources = new AudioSource[3];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3; i++)
            sources[i] = AudioSourceFactory.Create(owner, "whoosh", 0f, 0f, 0.25f, whoosh, false, true, true);
        host.Step();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(4, owner.transform.childCount);
        Assert.Equal(3, sources.Distinct().Count());
        Assert.All(sources, s => Assert.True(s.isPlaying && s.clip == whoosh));
        Assert.Equal(0, allocated);
        Assert.NotSame(sources[0], AudioSourceFactory.Create(owner, "whoosh", 0f, 0f, 0.25f, whoosh, false, true, true));
        Assert.Equal(5, owner.transform.childCount);         // a fourth at once gets an object of its own
    }

    [Fact]
    public void AnInterfaceSoundIsFlatAndOneNotStartedIsStillPutAwayAfterTheClipsLength()
    {
        GameObject owner = null!;
        using var host = VehicleScene.Boot(_ => owner = new GameObject("Listener"));
        var clip = TestClips.Make("slide", 0.3f);
        var source = AudioSourceFactory.Create(owner, clip.name, 0f, 0f, 1f, clip, false, false, true);
        Assert.Equal(0f, source.spatialBlend);
        Assert.False(source.isPlaying);
        // Scaled time stands still, so the 0.3 s wait can end within these 0.35 s only if it is
        // counted in unscaled time.
        Time.timeScale = 0f;                                   // put away in real time, as the sound would end
        host.StepSeconds(0.35);
        Assert.False(source.gameObject.activeInHierarchy);
    }

    [Fact]
    public void ALoopingSourceOrOneToKeepStays()
    {
        GameObject owner = null!;
        using var host = VehicleScene.Boot(_ => owner = new GameObject("Car"));
        var clip = TestClips.Make("engine", 0.2f);
        // Looping overrides the final true, which would otherwise put the source away; the horn
        // stays because its final argument is false. The 1 s step is five clip lengths.
        var loop = AudioSourceFactory.Create(owner, "Engine", 1f, 50f, 1f, clip, true, true, true);
        var kept = AudioSourceFactory.Create(owner, "Horn", 1f, 50f, 1f, clip, false, true, false);
        host.StepSeconds(1);
        Assert.True(loop.IsAlive() && loop.isPlaying && loop.gameObject.activeInHierarchy);
        Assert.True(kept.IsAlive() && kept.gameObject.activeInHierarchy);
        Assert.False(kept.isPlaying);
        // Reuse finds the horn by name even though its object is still active, since it has
        // stopped playing.
        Assert.Same(kept, AudioSourceFactory.Reuse(owner, "Horn"));

        // A loop that started at once picks up again when its object comes back; the horn waits to be played.
        owner.SetActive(false);
        host.Step();
        Assert.False(loop.isPlaying);
        owner.SetActive(true);
        host.Step();
        Assert.True(loop.isPlaying);
        Assert.False(kept.isPlaying);
    }
}
