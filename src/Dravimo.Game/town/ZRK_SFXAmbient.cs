/*
 * Starts night sounds by testing the whole-second game clock each frame, holding the last source
 * of each animal to tell whether it still plays.
 */
using Dravimo.Engine;
using Dravimo.Vehicles;

namespace Dravimo.Game.Town;

/// <summary>Night ambience: a wolf every 20 s and an owl every 28 s of game time.</summary>
public sealed class ZRK_SFXAmbient : Behaviour
{
    public AudioClip? wolfSound;
    public AudioClip? owlSound;
    private AudioSource? wolfSource;
    private AudioSource? owlSource;

    protected override void Update()
    {
        var t = (int)Time.time;
        // True for every frame of a matching second (0, 20, 40), so the isPlaying check is what
        // stops a fresh source being made on each of them.
        if (t % 20 == 0)
        {
            if (wolfSource.IsAlive() && wolfSource.isPlaying)
                return;
            if (wolfSound is not null)
                wolfSource = AudioSourceFactory.Create(gameObject, "Ambient SFX Wolf", 0f, 0f, 0.2f, wolfSound, false, true, true);
        }
        if (t % 28 == 0)
        {
            if (owlSource.IsAlive() && owlSource.isPlaying)
                return;
            if (owlSound is not null)
                owlSource = AudioSourceFactory.Create(gameObject, "Ambient SFX Owl", 0f, 0f, 0.2f, owlSound, false, true, true);
        }
    }
}
