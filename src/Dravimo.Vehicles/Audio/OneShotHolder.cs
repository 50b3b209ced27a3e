using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// Keeps a one-shot sound's object for as long as its clip plays, then puts it away: the object is deactivated and
/// waits under its parent for the next one-shot of the same name, which <see cref="AudioSourceFactory"/> hands the
/// same object. Repeated sounds (near misses, pickups) so create nothing. The clip's time is counted on the sound's
/// own clock, which stands still while the listener is paused (the pause menu, the frozen game over), so a sound
/// caught by a pause finishes when play resumes instead of being put away half-way.
/// </summary>
public sealed class OneShotHolder : Behaviour
{
    /// <summary>Seconds of sound time (real time outside a listener pause) from the start of the sound to putting it away.</summary>
    public float lifetime;

    private float age;
    private AudioSource? source;

    /// <summary>Whether the sound has finished and the object is waiting to be used again.</summary>
    public bool PutAway { get; private set; }

    /// <summary>Takes the object out of storage for a new sound of <paramref name="seconds"/>.</summary>
    internal void Restart(float seconds)
    {
        lifetime = seconds;
        age = 0f;
        PutAway = false;
    }

    /// <summary>Puts a new, unused object straight into storage (made ahead of its first sound).</summary>
    internal void PutAwayUnused()
    {
        PutAway = true;
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        // The listener's pause holds the sound where it is, and so its count.
        source ??= GetComponent<AudioSource>();
        if (AudioListener.pause && !(source is not null && source.ignoreListenerPause))
            return;
        age += Time.unscaledDeltaTime;
        if (age < lifetime)
            return;
        PutAway = true;
        gameObject.SetActive(false);
    }
}
