namespace Dravimo.Engine;

/// <summary>The play state of one clip of an <see cref="Animation"/>.</summary>
public sealed class AnimationState
{
    internal Transform?[]? targets;

    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
    }

    public string name { get; }

    public AnimationClip clip { get; }

    /// <summary>Seconds since the state started (grows past the length while looping).</summary>
    public float time { get; set; }

    /// <summary>Playback speed; negative plays backwards.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Overrides the clip's wrap mode when not Default.</summary>
    public WrapMode wrapMode { get; set; } = WrapMode.Default;

    /// <summary>Whether the state is playing.</summary>
    public bool enabled { get; set; }

    public float length => clip.length;

    public float normalizedTime
    {
        get => length > 0 ? time / length : 0f;
        set => time = value * length;
    }

    internal WrapMode EffectiveWrap(WrapMode component)
        => wrapMode != WrapMode.Default ? wrapMode : component != WrapMode.Default ? component : clip.wrapMode == WrapMode.Default ? WrapMode.Once : clip.wrapMode;
}

/// <summary>
/// Plays named clips on its object and children: <see cref="Play()"/> plays the default <see cref="clip"/>, Play(name) a
/// named one (stopping the others); a clip that is already playing carries on. Ticked by the animation system in frame
/// stage 7, on game time unless <see cref="useUnscaledTime"/>. Main thread only.
/// </summary>
public sealed class Animation : Behaviour
{
    /// <summary>The default clip.</summary>
    public AnimationClip? clip;

    /// <summary>Plays the default clip when enabled.</summary>
    public bool playAutomatically = true;

    /// <summary>Overrides the clips' wrap modes when not Default.</summary>
    public WrapMode wrapMode = WrapMode.Default;

    /// <summary>Runs on real time, so it plays while the game is paused.</summary>
    public bool useUnscaledTime;

    // Not readonly: Instantiate writes the copied lists into these fields.
#pragma warning disable IDE0044
    [SerializeField] private List<AnimationClip> clips = [];
    [SerializeField] private List<string> clipNames = [];
#pragma warning restore IDE0044
    private readonly List<AnimationState> states = [];

    /// <summary>Whether any clip is playing.</summary>
    public bool isPlaying
    {
        get
        {
            for (var i = 0; i < states.Count; i++)
            {
                if (states[i].enabled)
                    return true;
            }
            return false;
        }
    }

    public int GetClipCount() => clips.Count;

    /// <summary>The state of the clip named <paramref name="name"/>, or null.</summary>
    public AnimationState? this[string name] => State(name);

    /// <summary>Adds <paramref name="animationClip"/> under <paramref name="name"/> (replacing a clip of that name).</summary>
    public void AddClip(AnimationClip animationClip, string name)
    {
        ArgumentNullException.ThrowIfNull(animationClip);
        var i = clipNames.IndexOf(name);
        if (i >= 0)
        {
            clips[i] = animationClip;
            states.RemoveAll(s => s.name == name);
        }
        else
        {
            clips.Add(animationClip);
            clipNames.Add(name);
        }
    }

    public void RemoveClip(string name)
    {
        var i = clipNames.IndexOf(name);
        if (i < 0)
            return;
        clips.RemoveAt(i);
        clipNames.RemoveAt(i);
        states.RemoveAll(s => s.name == name);
    }

    public AnimationClip? GetClip(string name)
    {
        var i = clipNames.IndexOf(name);
        return i >= 0 ? clips[i] : null;
    }

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play()
    {
        if (clip is null)
            return false;
        var name = clipNames.IndexOf(clip.name) >= 0 && GetClip(clip.name) == clip ? clip.name : null;
        if (name is null)
        {
            AddClip(clip, clip.name);
            name = clip.name;
        }
        return Play(name);
    }

    /// <summary>Plays the clip named <paramref name="animationName"/>, stopping the others; false when there is no such clip.</summary>
    public bool Play(string animationName)
    {
        var s = State(animationName);
        if (s is null)
        {
            gameObject.host.Logger.Warning($"The animation on '{name}' has no clip named '{animationName}'.");
            return false;
        }
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i] != s)
                states[i].enabled = false;
        }
        if (!s.enabled)
        {
            s.time = s.speed < 0 ? s.length : 0f;
            s.enabled = true;
        }
        return true;
    }

    /// <summary>Whether the clip named <paramref name="animationName"/> is playing.</summary>
    public bool IsPlaying(string animationName) => State(animationName) is { enabled: true };

    /// <summary>Stops every clip and rewinds it; the pose stays as last applied.</summary>
    public void Stop()
    {
        for (var i = 0; i < states.Count; i++)
        {
            states[i].enabled = false;
            states[i].time = 0f;
        }
    }

    public void Stop(string animationName)
    {
        if (State(animationName) is { } s)
        {
            s.enabled = false;
            s.time = 0f;
        }
    }

    /// <summary>Puts every playing clip back to its start.</summary>
    public void Rewind()
    {
        for (var i = 0; i < states.Count; i++)
            states[i].time = 0f;
    }

    /// <summary>Applies the playing clips at their current times now.</summary>
    public void Sample()
    {
        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.enabled)
                ClipSampler.Apply(s.clip, s.targets ??= ClipSampler.Resolve(transform, s.clip), AnimationClip.WrapTime(s.time, s.length, s.EffectiveWrap(wrapMode), out _));
        }
    }

    private AnimationState? State(string name)
    {
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i].name == name)
                return states[i];
        }
        var c = clipNames.IndexOf(name);
        if (c < 0)
            return null;
        var st = new AnimationState(name, clips[c]);
        states.Add(st);
        return st;
    }

    protected internal override void OnEnable()
    {
        gameObject.host.AnimationSystem.Register(this);
        if (playAutomatically && clip is not null)
            Play();
    }

    protected internal override void OnDisable() => gameObject.host.AnimationSystem.Unregister(this);

    internal void Tick(float scaledDelta, float unscaledDelta)
    {
        var dt = useUnscaledTime ? unscaledDelta : scaledDelta;
        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.enabled)
                continue;
            s.time += dt * s.speed;
            var mode = s.EffectiveWrap(wrapMode);
            var at = AnimationClip.WrapTime(s.speed < 0 ? MathF.Max(0, s.time) : s.time, s.length, mode, out var ended);
            if (s.speed < 0 && s.time <= 0 && mode is WrapMode.Once)
                ended = true;
            ClipSampler.Apply(s.clip, s.targets ??= ClipSampler.Resolve(transform, s.clip), at);
            if (ended)
            {
                s.enabled = false;
                s.time = 0f;
            }
            if (!isActiveAndEnabled)
                return;
        }
    }
}
