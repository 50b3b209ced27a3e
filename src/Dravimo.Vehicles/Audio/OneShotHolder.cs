using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>
/// Keeps a one-shot sound's object for as long as its clip plays (real time, as sounds run), then puts it away:
/// the object is deactivated and waits under its parent for the next one-shot of the same name, which
/// <see cref="AudioSourceFactory"/> hands the same object. Repeated sounds (near misses, pickups) so create nothing.
/// </summary>
public sealed class OneShotHolder : Behaviour
{
    /// <summary>Seconds of real time from the start of the sound to putting it away.</summary>
    public float lifetime;

    private float age;

    /// <summary>Whether the sound has finished and the object is waiting to be used again.</summary>
    public bool PutAway { get; private set; }

    /// <summary>Takes the object out of storage for a new sound of <paramref name="seconds"/>.</summary>
    internal void Restart(float seconds)
    {
        lifetime = seconds;
        age = 0f;
        PutAway = false;
    }

    protected override void Update()
    {
        age += Time.unscaledDeltaTime;
        if (age < lifetime)
            return;
        PutAway = true;
        gameObject.SetActive(false);
    }
}
