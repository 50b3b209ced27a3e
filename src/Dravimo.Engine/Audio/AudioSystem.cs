namespace Dravimo.Engine;

/// <summary>
/// The host's sound: keeps every voice's time at the end of each frame in real time (the game's time scale does not
/// slow sound; the listener's pause stops it), works out gains from volume, master volume, distance and pan, and
/// hands the mixer to the audio backend. Main thread only.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<Voice> voices = new(64);
    private readonly Stack<Voice> pool = new(64);
    private readonly List<AudioListener> listeners = new(2);
    private float listenerVolume = 1f;
    private bool reportedSilence;

    public AudioSystem() => Mixer = new AudioMixer(voices);

    /// <summary>The mixer the backend pulls samples from.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>Master volume 0..1.</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>While true, only sources that ignore the listener's pause advance and sound.</summary>
    public bool ListenerPaused { get; set; }

    /// <summary>Voices sounding now (main clips and one-shots).</summary>
    public int VoiceCount => voices.Count;

    /// <summary>The listener spatial sound is heard from, or null (then everything is heard as 2D).</summary>
    public AudioListener? ActiveListener
    {
        get
        {
            for (var i = 0; i < listeners.Count; i++)
            {
                if (listeners[i].isActiveAndEnabled)
                    return listeners[i];
            }
            return null;
        }
    }

    internal void Register(AudioListener l)
    {
        if (!listeners.Contains(l))
            listeners.Add(l);
    }

    internal void Unregister(AudioListener l) => listeners.Remove(l);

    internal Voice StartVoice(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        var v = pool.Count > 0 ? pool.Pop() : new Voice();
        v.Source = source;
        v.Clip = clip;
        v.OneShot = oneShot;
        v.VolumeScale = volumeScale;
        v.StartFrame = Host.Time.frameCount;
        voices.Add(v);
        return v;
    }

    private int sources;

    /// <summary>A new source: one more voice is kept ready (taken from the pool by Play), so a main clip starting never allocates.</summary>
    internal void AddSource()
    {
        sources++;
        while (voices.Count + pool.Count < sources)
            pool.Push(new Voice());
        if (voices.Capacity < sources)
            voices.Capacity = Math.Max(sources, 2 * voices.Capacity);
    }

    /// <summary>A source destroyed: its voice stays in the pool for the next source.</summary>
    internal void RemoveSource() => sources = Math.Max(0, sources - 1);

    internal void Release(Voice v)
    {
        if (voices.Remove(v))
        {
            v.Reset();
            pool.Push(v);
        }
    }

    public override void EndOfFrame()
    {
        var dt = Host.Time.unscaledDeltaTime;
        var frame = Host.Time.frameCount;
        var listener = ActiveListener;
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            var src = v.Source;
            if (!src.IsAlive())
            {
                voices.RemoveAt(i);
                v.Reset();
                pool.Push(v);
                continue;
            }
            v.Paused = src.pausedByUser || (ListenerPaused && !src.ignoreListenerPause);
            if (!v.Paused && v.StartFrame != frame)
            {
                if (v.Delay > 0)
                {
                    v.Delay -= dt;
                }
                else
                {
                    v.Time += dt * src.pitch;
                    var len = v.Clip.length;
                    if (v.Time >= len)
                    {
                        if (v.Loop && len > 0)
                        {
                            v.Time %= len;
                        }
                        else
                        {
                            Finish(src, v);
                            continue;
                        }
                    }
                }
            }
            Gains(src, listener, out var l, out var r);
            var silent = v.Paused || v.Delay > 0;
            v.GainL = silent ? 0f : l * v.VolumeScale;
            v.GainR = silent ? 0f : r * v.VolumeScale;
        }
        if (Host.Audio.IsAvailable)
        {
            Host.Audio.Update(Mixer);
        }
        else if (!reportedSilence && !Host.IsHeadless)
        {
            reportedSilence = true;
            Host.Logger.Warning("No audio device: the game runs silent (sounds still keep their timing).");
        }
    }

    public override void Shutdown() => Host.Audio.Shutdown();

    private void Finish(AudioSource src, Voice v)
    {
        if (src.main == v)
            src.main = null;
        else
            src.oneShots.Remove(v);
        Release(v);
    }

    internal void ComputeGains(AudioSource src, out float left, out float right) => Gains(src, ActiveListener, out left, out right);

    private void Gains(AudioSource src, AudioListener? listener, out float left, out float right)
    {
        var g = src.mute ? 0f : src.volume * listenerVolume;
        var blend = listener is null ? 0f : src.spatialBlend;
        var pan = src.panStereo * (1f - blend);
        if (blend > 0f && listener is not null)
        {
            var offset = src.transform.position - listener.transform.position;
            var d = offset.Length();
            g *= 1f - blend + blend * Attenuation(src, d);
            if (d > 1e-4f)
            {
                var local = listener.transform.InverseTransformDirection(offset / d);
                pan += blend * Math.Clamp(local.X, -1f, 1f);
            }
        }
        PanGains(Math.Clamp(pan, -1f, 1f), out left, out right);
        left *= g;
        right *= g;
    }

    /// <summary>Distance attenuation 0..1 of a source <paramref name="distance"/> metres from the listener.</summary>
    public static float Attenuation(AudioSource src, float distance)
    {
        var min = src.minDistance;
        var max = MathF.Max(src.maxDistance, min);
        if (distance <= min)
            return 1f;
        if (src.rolloffMode == AudioRolloffMode.Linear)
            return max <= min ? 0f : 1f - Math.Clamp((distance - min) / (max - min), 0f, 1f);
        return min <= 0f ? 0f : min / MathF.Min(distance, max);
    }

    /// <summary>Constant-power pan that keeps a centred sound at full level in both channels.</summary>
    public static void PanGains(float pan, out float left, out float right)
    {
        if (pan == 0f)
        {
            left = right = 1f;
            return;
        }
        var theta = (pan + 1f) * MathF.PI * 0.25f;
        left = MathF.Min(1f, MathF.Sqrt(2f) * MathF.Cos(theta));
        right = MathF.Min(1f, MathF.Sqrt(2f) * MathF.Sin(theta));
        if (left < 1e-6f)
            left = 0f;
        if (right < 1e-6f)
            right = 0f;
    }
}
