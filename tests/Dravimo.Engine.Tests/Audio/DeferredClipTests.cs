/*
 * Checks that an audio clip created before its samples exist plays as silence while its playback
 * position advances, then becomes audible in the same source once SetSamples delivers the data.
 * Host steps move time and the mixer is rendered by hand, so silence and sound are read straight
 * from the buffer.
 */
namespace Dravimo.Engine.Tests.Audio;

public sealed class DeferredClipTests
{
    [Fact]
    public void ADeferredClipKeepsTimeSilentlyAndSoundsOnceItsSamplesArrive()
    {
        var clip = AudioClip.CreateDeferred("later", 48000, 1, 48000);
        Assert.Equal(AudioDataLoadState.Loading, clip.loadState);
        var read = new float[4];
        // The 9s prove that GetData writes zeros for a clip without samples instead of leaving the
        // array untouched.
        Array.Fill(read, 9f);
        Assert.True(clip.GetData(read, 0));
        Assert.All(read, v => Assert.Equal(0f, v));

        AudioSource? src = null;
        using var host = TestHost.Boot(_ =>
        {
            src = new GameObject("s").AddComponent<AudioSource>();
            src.clip = clip;
            src.loop = true;
        });
        host.Step();
        var buffer = new float[2 * 480];
        var mixer = host.AudioSystem.Mixer;
        mixer.Render(buffer);
        Assert.All(buffer, v => Assert.Equal(0f, v));
        host.Step(29);
        Assert.True(src!.isPlaying);
        Assert.InRange(src.time, 0.45f, 0.55f);   // half a second of a one-second clip, heard or not

        var samples = new float[48000];
        Array.Fill(samples, 0.5f);
        Assert.True(clip.SetSamples(samples));     // handed over from a worker thread in the game
        Assert.Equal(AudioDataLoadState.Loaded, clip.loadState);
        mixer.Render(buffer);
        mixer.Render(buffer);
        Assert.All(buffer, v => Assert.Equal(0.5f, v, 4));

        Assert.False(clip.SetSamples(new float[48000]));   // a clip's sound is handed over once
        // Ten frames of two channels need 20 values, so an array of 10 is refused.
        Assert.Throws<ArgumentException>(() => AudioClip.CreateDeferred("short", 10, 2, 48000).SetSamples(new float[10]));
    }
}
