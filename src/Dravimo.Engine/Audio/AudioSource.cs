using System.Numerics;

namespace Dravimo.Engine;

/// <summary>
/// Plays clips at its object's position. Timing is kept by the engine in real time whether or not a sound device
/// exists: <see cref="isPlaying"/> stays true until the clip's length (divided by the pitch) has passed, one-shots
/// overlap, and the listener's pause freezes the source unless it ignores the pause. Main thread only.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;

    /// <summary>Plays <see cref="clip"/> when the source is enabled.</summary>
    public bool playOnAwake = true;

    public bool loop;

    public bool mute;

    /// <summary>Keeps playing while the listener is paused (music, menu sounds).</summary>
    public bool ignoreListenerPause;

    public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    [SerializeField] private float volumeValue = 1f;
    [SerializeField] private float pitchValue = 1f;
    [SerializeField] private float spatialBlendValue;
    [SerializeField] private float panValue;
    [SerializeField] private float minDistanceValue = 1f;
    [SerializeField] private float maxDistanceValue = 500f;

    internal Voice? main;
    internal bool pausedByUser;
    internal readonly List<Voice> oneShots = new(2);

    /// <summary>0..1.</summary>
    public float volume { get => volumeValue; set => volumeValue = Clamp(value, 0f, 1f); }

    /// <summary>Playback speed 0..3 (1 = as recorded); also raises the tone.</summary>
    public float pitch { get => pitchValue; set => pitchValue = Clamp(value, 0f, 3f); }

    /// <summary>0 = heard the same everywhere (2D), 1 = placed in the world (3D), between blends.</summary>
    public float spatialBlend { get => spatialBlendValue; set => spatialBlendValue = Clamp(value, 0f, 1f); }

    /// <summary>Left (−1) to right (1) placement of the 2D part.</summary>
    public float panStereo { get => panValue; set => panValue = Clamp(value, -1f, 1f); }

    /// <summary>Metres within which the sound is at full volume.</summary>
    public float minDistance { get => minDistanceValue; set => minDistanceValue = Clamp(value, 0f, float.MaxValue); }

    /// <summary>Metres past which it fades no further (logarithmic) or is silent (linear).</summary>
    public float maxDistance { get => maxDistanceValue; set => maxDistanceValue = Clamp(value, 0f, float.MaxValue); }

    /// <summary>Whether the main clip or a one-shot is sounding (a source paused with <see cref="Pause"/> is not; one frozen by the listener's pause is).</summary>
    public bool isPlaying => !pausedByUser && (main is not null || oneShots.Count > 0);

    /// <summary>Position in the main clip, seconds.</summary>
    public float time
    {
        get => main is null ? 0f : (float)main.Time;
        set
        {
            if (main is null || clip is null)
                return;
            main.Time = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, clip.length);
            main.MixCursor = main.Time * clip.frequency;
        }
    }

    /// <summary>Position in the main clip, frames.</summary>
    public int timeSamples
    {
        get => clip is null ? 0 : (int)(time * clip.frequency);
        set
        {
            if (clip is not null)
                time = value / (float)clip.frequency;
        }
    }

    /// <summary>Starts <see cref="clip"/> from the beginning (restarting it if it plays).</summary>
    public void Play() => Play(0.0);

    /// <summary>Starts <see cref="clip"/> after <paramref name="delay"/> seconds of real time.</summary>
    public void PlayDelayed(float delay) => Play(Math.Max(0f, delay));

    private void Play(double delay)
    {
        if (!CanPlay(nameof(Play)) || clip is null)
            return;
        var sys = gameObject.host.AudioSystem;
        if (main is not null)
            sys.Release(main);
        main = sys.StartVoice(this, clip, oneShot: false, 1f);
        main.Delay = delay;
        pausedByUser = false;
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever plays; overlapping calls overlap.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null)
        {
            gameObject.host.Logger.Warning($"PlayOneShot on '{name}' was called without a clip.");
            return;
        }
        if (!CanPlay(nameof(PlayOneShot)))
            return;
        oneShots.Add(gameObject.host.AudioSystem.StartVoice(this, oneShotClip, oneShot: true, Clamp(volumeScale, 0f, 1f)));
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        if (destroyed)
            return;
        var sys = gameObject.host.AudioSystem;
        if (main is not null)
        {
            sys.Release(main);
            main = null;
        }
        for (var i = 0; i < oneShots.Count; i++)
            sys.Release(oneShots[i]);
        oneShots.Clear();
        pausedByUser = false;
    }

    /// <summary>Holds the source where it is until <see cref="UnPause"/> (or <see cref="Play()"/>).</summary>
    public void Pause() => pausedByUser = main is not null || oneShots.Count > 0;

    public void UnPause() => pausedByUser = false;

    /// <summary>Gains (0..1) this frame's mix gives the left and right channel: volume, master volume, distance and pan.</summary>
    public void GetOutputGains(out float left, out float right) => gameObject.host.AudioSystem.ComputeGains(this, out left, out right);

    /// <summary>Plays a clip once at a world point from a temporary object that removes itself when the clip ends.</summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var src = go.AddComponent<AudioSource>();
        src.clip = clip;
        src.spatialBlend = 1f;
        src.volume = volume;
        src.Play();
        Destroy(go, clip.length + 0.05f);
        return src;
    }

    private bool holdsVoice;

    // Each source brings a voice into the audio system's pool when it is made, so playing its clip later (a pooled
    // car shown again, its engine starting) takes that voice and allocates nothing.
    protected internal override void Awake()
    {
        gameObject.host.AudioSystem.AddSource();
        holdsVoice = true;
    }

    protected internal override void OnDestroy()
    {
        if (holdsVoice)
            gameObject.host.AudioSystem.RemoveSource();
        holdsVoice = false;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    private bool CanPlay(string what)
    {
        if (isActiveAndEnabled)
            return true;
        gameObject.host.Logger.Warning($"Cannot {what} on '{name}': the audio source is disabled or its object is inactive.");
        return false;
    }

    private static float Clamp(float v, float lo, float hi) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : lo;
}
