using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Match;
using Dravimo.Vehicles;

namespace Dravimo.Game.UI;

/// <summary>Plays the click sound each time its button is pressed, by pointer or by Enter / A; quick presses overlap.</summary>
public sealed class ZRK_ButtonSound : Behaviour, IPointerClickHandler, ISubmitHandler
{
    public void OnPointerClick(PointerEventData eventData) => Play();

    public void OnSubmit(BaseEventData eventData) => Play();

    /// <summary>One click, heard the same everywhere, on a source under the scene's listener that goes when the clip ends.</summary>
    public static void Play() => Play(1f, throughPause: false);

    /// <summary>A click at <paramref name="volume"/>; <paramref name="throughPause"/> plays it while the listener is paused (a frozen result screen).</summary>
    public static void Play(float volume, bool throughPause)
    {
        var clip = ZRK_Properties.Instance?.buttonClickAudioClip;
        var listener = FindObjectOfType<AudioListener>();
        if (clip is null || listener is null)
            return;
        var source = AudioSourceFactory.Create(listener.gameObject, clip.name, 0f, 0f, volume, clip, loop: false, playNow: false, destroyAfterFinished: true);
        source.ignoreListenerPause = throughPause;
        source.Play();
    }
}
