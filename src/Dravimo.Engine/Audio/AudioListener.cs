namespace Dravimo.Engine;

/// <summary>
/// The ears of the scene: spatial sounds are heard from the first enabled listener's position and facing.
/// <see cref="volume"/> is the master volume and <see cref="pause"/> freezes every source that does not ignore it.
/// Both belong to the running host. Main thread only.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume 0..1 of the running host.</summary>
    public static float volume
    {
        get => EngineHost.RequireCurrent().AudioSystem.ListenerVolume;
        set => EngineHost.RequireCurrent().AudioSystem.ListenerVolume = value;
    }

    /// <summary>While true, sources without ignoreListenerPause are silent and keep their place.</summary>
    public static bool pause
    {
        get => EngineHost.RequireCurrent().AudioSystem.ListenerPaused;
        set => EngineHost.RequireCurrent().AudioSystem.ListenerPaused = value;
    }

    protected internal override void OnEnable() => gameObject.host.AudioSystem.Register(this);

    protected internal override void OnDisable() => gameObject.host.AudioSystem.Unregister(this);
}

/// <summary>How a spatial sound fades with distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full volume up to minDistance, then minDistance / distance, held from maxDistance on.</summary>
    Logarithmic,

    /// <summary>Full volume up to minDistance, falling in a straight line to silence at maxDistance.</summary>
    Linear,
}
