/*
 * Tests sound sources on three levels: whether and how long they play, the left and right gains
 * worked out from their position, and the samples the mixer renders. Constant makes clips of one
 * repeated sample value and Source puts a clip on a new object, so lengths and levels can be
 * predicted by hand. Most tests run on a headless test host, where playback time advances only as
 * the host is stepped. The last one starts a windowed host and feeds it frame times directly.
 */
using System.Numerics;

namespace Dravimo.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// The sample count is seconds times rate, cut to a whole number: 0.5 s at 48000 gives 24000
    /// mono samples. With a flat signal, any change in rendered output comes from gain or a gap,
    /// not from the waveform.
    /// </summary>
    private static AudioClip Constant(string name, float seconds, float value = 0.5f, int rate = 48000)
    {
        var data = new float[(int)(seconds * rate)];
        Array.Fill(data, value);
        return AudioClip.Create(name, data, 1, rate);
    }

    /// <summary>
    /// The clip and flag are set after the component is added. Sources made in the boot callback
    /// with playOnAwake left on are already playing when the boot returns, before any step.
    /// </summary>
    private static AudioSource Source(string name, AudioClip clip, bool playOnAwake = true)
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.clip = clip;
        s.playOnAwake = playOnAwake;
        return s;
    }

    /// <summary>
    /// Frames are 60 * 0.5 / pitch: doubling the pitch halves the 30 frames to 15, and halving it
    /// doubles them to 60.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)]
    [InlineData(0.5f, 60)]
    public void PlaysUntilTheClipLengthHasPassedHeadless(float pitch, int frames)
    {
        AudioSource? src = null;
        using var host = TestHost.Boot(_ =>
        {
            src = Source("s", Constant("half", 0.5f));
            src.pitch = pitch;
        });
        Assert.True(src!.isPlaying);
        // Stops one frame short of the end, so the test catches a clip that ends too early as well
        // as one that ends too late.
        host.Step(frames - 1);
        Assert.True(src.isPlaying);
        host.Step();   // half a second (of clip time) has passed
        Assert.False(src.isPlaying);
        Assert.Equal(0, host.AudioSystem.VoiceCount);
    }

    [Fact]
    public void OneShotsOverlapAndStopEndsThemAll()
    {
        AudioSource? src = null;
        var clip = Constant("shot", 0.5f);
        using var host = TestHost.Boot(_ => src = Source("s", clip, playOnAwake: false));
        src!.PlayOneShot(clip);
        host.StepSeconds(0.3);
        src.PlayOneShot(clip);
        host.Step();
        Assert.Equal(2, host.AudioSystem.VoiceCount);
        // The first shot is now about 0.62 s old and over, while the second, started 0.3 s later,
        // still has some of its 0.5 s left.
        host.StepSeconds(0.3);
        Assert.Equal(1, host.AudioSystem.VoiceCount);
        Assert.True(src.isPlaying);
        host.StepSeconds(0.3);
        Assert.False(src.isPlaying);

        src.PlayOneShot(clip);
        src.PlayOneShot(clip);
        // Takes effect at once: the voices are gone without another step.
        src.Stop();
        Assert.False(src.isPlaying);
        Assert.Equal(0, host.AudioSystem.VoiceCount);
    }

    [Fact]
    public void ListenerPauseFreezesSourcesExceptThoseThatIgnoreIt()
    {
        AudioSource? engine = null, music = null;
        using var host = TestHost.Boot(_ =>
        {
            new GameObject("ears").AddComponent<AudioListener>();
            engine = Source("engine", Constant("loop", 2f));
            engine.loop = true;
            music = Source("music", Constant("song", 10f));
            music.ignoreListenerPause = true;
        });
        host.StepSeconds(0.5);
        Time.timeScale = 0f;   // the game's time scale does not slow sound
        AudioListener.pause = true;
        var frozenAt = engine!.time;
        var musicAt = music!.time;
        host.StepSeconds(1);
        Assert.Equal(frozenAt, engine.time);
        // A listener pause leaves isPlaying true, unlike the source's own Pause further down,
        // which makes it false.
        Assert.True(engine.isPlaying);
        Assert.Equal(musicAt + 1f, music.time, 2);
        Assert.Equal(0f, engine.main!.GainL);   // silent in the mix while frozen
        Assert.Equal(1f, music.main!.GainL);

        AudioListener.pause = false;
        // Two seconds is the loop's whole length, so from about 0.5 s the position must pass the
        // end and wrap.
        host.StepSeconds(2);
        Assert.True(engine.isPlaying);   // a loop goes round
        Assert.InRange(engine.time, 0f, 2f);

        engine.Pause();
        Assert.False(engine.isPlaying);
        var held = engine.time;
        host.StepSeconds(0.5);
        Assert.Equal(held, engine.time);
        engine.UnPause();
        host.Step(2);
        Assert.True(engine.time > held);
    }

    [Fact]
    public void SpatialSoundFadesWithDistanceAndPansToItsSide()
    {
        AudioSource? src = null;
        using var host = TestHost.Boot(_ =>
        {
            new GameObject("ears").AddComponent<AudioListener>();
            src = Source("horn", Constant("horn", 5f));
            src.spatialBlend = 1f;
            src.minDistance = 2f;
        });
        src!.transform.position = new Vector3(0, 0, 1.5f);   // ahead, inside the minimum distance
        // Gains are worked out from the current positions on each call, so moving the source needs
        // no host step.
        src.GetOutputGains(out var l, out var r);
        Assert.Equal(1f, l, 4);
        Assert.Equal(1f, r, 4);

        src.transform.position = new Vector3(20, 0, 0);   // to the right, ten times the minimum distance
        src.GetOutputGains(out l, out r);
        Assert.Equal(0f, l, 4);
        // Gain falls as minimum distance over distance: 2 / 20 = 0.1. The source is fully to the
        // right, so the left side gets nothing.
        Assert.Equal(0.1f, r, 4);

        src.transform.position = new Vector3(-2000, 0, 0);   // beyond the maximum distance it fades no further
        src.GetOutputGains(out l, out r);
        // The distance is capped at 500, so at 2000 the gain is still 2 / 500 = 0.004, now all on
        // the left.
        Assert.Equal(2f / 500f, l, 5);

        src.rolloffMode = AudioRolloffMode.Linear;
        src.transform.position = new Vector3(0, 0, 251);
        src.GetOutputGains(out l, out _);
        // Linear rolloff runs from 1 at distance 2 to 0 at 500: (500 - 251) / (500 - 2) = 0.5.
        Assert.Equal(0.5f, l, 3);

        src.spatialBlend = 0f;   // 2D: heard at full level anywhere, scaled by volume and master volume
        src.volume = 0.5f;
        AudioListener.volume = 0.5f;
        src.GetOutputGains(out l, out r);
        // Source volume times listener volume, 0.5 * 0.5; the distance of 251 no longer counts.
        Assert.Equal(0.25f, l, 4);
        Assert.Equal(0.25f, r, 4);
    }

    [Fact]
    public void MixerScalesLoopsSeamlesslyAndFallsSilentOnStop()
    {
        AudioSource? src = null;
        using var host = TestHost.Boot(_ =>
        {
            src = Source("tone", Constant("dc", 0.01f, 0.5f, 48000));
            src.loop = true;
            src.volume = 0.5f;
        });
        host.Step();
        // Two interleaved channels of 4800 frames, 0.1 s at 48000.
        var buffer = new float[2 * 4800];
        var mixer = host.AudioSystem.Mixer;
        mixer.Render(buffer);   // ramps up from silence
        mixer.Render(buffer);   // 0.1 s of a 0.01 s loop: ten times round without a gap
        // Sample value 0.5 times volume 0.5. The first buffer is overwritten because its ramp
        // would fail this check; a gap at any loop seam would show up as a sample off 0.25.
        Assert.All(buffer, s => Assert.Equal(0.25f, s, 4));

        src!.Stop();
        host.Step();
        mixer.Render(buffer);
        // The whole buffer must be zero, so no tail of the stopped loop may reach it.
        Assert.All(buffer, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void DisabledSourceDoesNotPlayAndSaysSo()
    {
        AudioSource? src = null;
        using var host = TestHost.Boot(_ => src = Source("s", Constant("c", 1f), playOnAwake: false));
        src!.enabled = false;
        src.Play();
        Assert.False(src.isPlaying);
        Assert.Contains(host.Logger.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("disabled"));
        src.enabled = true;
        // Enabling alone is not relied on to start the sound, as playOnAwake is off here; Play is
        // called again.
        src.Play();
        src.gameObject.SetActive(false);   // deactivating stops it
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void WindowedHostWithoutASoundDeviceSaysSoOnceAndKeepsTime()
    {
        using var host = EngineHost.Start(new HostOptions());
        AudioSource? src = null;
        host.LoadScene("s", _ => src = Source("s", Constant("c", 0.2f)));
        // Frame lengths are given in seconds: two make 0.16 s, short of the 0.2 s clip, and the
        // third makes 0.24 s, past its end.
        host.RunFrame(0.08f);
        host.RunFrame(0.08f);
        Assert.True(src!.isPlaying);
        host.RunFrame(0.08f);
        Assert.False(src.isPlaying);
        // Three frames have run by now, so a warning repeated per frame would fail this.
        Assert.Single(host.Logger.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("No audio device"));
        // A headless host is not expected to have a device, so it must stay quiet about it.
        using var headless = TestHost.Boot();
        headless.Step(3);
        Assert.DoesNotContain(headless.Logger.Lines, l => l.Text.StartsWith("No audio device"));
    }
}
