using Dravimo.Engine;

namespace Dravimo.Game.UI;

/// <summary>A music player that keeps playing while the game pauses the listener (options panel, match end).</summary>
public sealed class ZRK_Soundtracks : Behaviour
{
    private AudioSource? source;

    protected override void Start()
    {
        source = GetComponent<AudioSource>();
        if (source is not null)
            source.ignoreListenerPause = true;
    }
}
