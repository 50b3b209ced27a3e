using Dravimo.Engine;

namespace Dravimo.Vehicles;

/// <summary>Makes the short-lived sound sources the game uses for one clip.</summary>
public static class AudioSourceFactory
{
    /// <summary>
    /// Creates a child object of <paramref name="go"/> named <paramref name="audioName"/>, at its position, with an
    /// <see cref="AudioSource"/> for <paramref name="clip"/>. A source with a maximum distance above 0 is placed in
    /// the world (full volume within <paramref name="minDistance"/> metres, fading out to
    /// <paramref name="maxDistance"/>); with 0 it is heard the same everywhere (interface sounds). With
    /// <paramref name="playNow"/> it starts at once (a loop also every time its object is shown again). With <paramref name="destroyAfterFinished"/> (and no loop) the
    /// sound is a one-shot: once the clip's length has passed on the sound's clock (real time, standing still while
    /// the listener is paused), whether or not it was started, its
    /// object is deactivated and kept, and the next one-shot of the same name on <paramref name="go"/> reuses it.
    /// </summary>
    /// <returns>The new (or reused) source.</returns>
    public static AudioSource Create(GameObject go, string audioName, float minDistance, float maxDistance, float volume,
        AudioClip? clip, bool loop, bool playNow, bool destroyAfterFinished)
    {
        ArgumentNullException.ThrowIfNull(go);
        var holderName = string.IsNullOrEmpty(audioName) ? clip?.name ?? "Audio" : audioName;
        var oneShot = destroyAfterFinished && !loop;
        var stored = oneShot ? FindPutAway(go.transform, holderName) : null;
        AudioSource source;
        if (stored is not null)
        {
            stored.Restart(clip?.length ?? 0f);
            stored.gameObject.SetActive(true);
            source = stored.GetComponent<AudioSource>()!;
            // Whatever the last user changed on the source goes back to how a new one starts.
            source.mute = false;
            source.ignoreListenerPause = false;
            source.rolloffMode = AudioRolloffMode.Logarithmic;
            source.pitch = 1f;
            source.panStereo = 0f;
        }
        else
        {
            var holder = new GameObject(holderName);
            holder.transform.SetParent(go.transform, false);
            holder.transform.localPosition = default;
            source = holder.AddComponent<AudioSource>();
            if (oneShot)
                holder.AddComponent<OneShotHolder>().Restart(clip?.length ?? 0f);
        }
        // A loop started at once starts again whenever its object is shown again (a pooled car's engine).
        source.playOnAwake = loop && playNow;
        source.clip = clip;
        source.volume = volume;
        source.loop = loop;
        source.minDistance = minDistance;
        source.maxDistance = maxDistance;
        source.spatialBlend = maxDistance > 0f ? 1f : 0f;
        if (playNow && clip is not null)
            source.Play();
        return source;
    }

    /// <summary>
    /// Makes, ahead of need, put-away one-shot objects named <paramref name="audioName"/> under <paramref name="go"/>
    /// until <paramref name="count"/> of them wait there: that many overlapping sounds of that name (near misses in
    /// quick succession) then create nothing while the game runs.
    /// </summary>
    public static void Prepare(GameObject go, string audioName, int count)
    {
        ArgumentNullException.ThrowIfNull(go);
        var waiting = 0;
        for (var i = 0; i < go.transform.childCount; i++)
        {
            var child = go.transform.GetChild(i);
            if (child.name == audioName && child.GetComponent<OneShotHolder>() is { PutAway: true } && child.GetComponent<AudioSource>() is not null)
                waiting++;
        }
        for (; waiting < count; waiting++)
        {
            var holder = new GameObject(audioName);
            holder.transform.SetParent(go.transform, false);
            holder.transform.localPosition = default;
            holder.AddComponent<AudioSource>().playOnAwake = false;
            holder.AddComponent<OneShotHolder>().PutAwayUnused();
        }
    }

    private static OneShotHolder? FindPutAway(Transform parent, string name)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.gameObject.activeSelf || child.name != name)
                continue;
            var holder = child.GetComponent<OneShotHolder>();
            if (holder is not null && holder.PutAway && child.GetComponent<AudioSource>() is not null)
                return holder;
        }
        return null;
    }

    /// <summary>The source on a direct child of <paramref name="go"/> named <paramref name="audioName"/> (a copied vehicle brings its own), or null.</summary>
    public static AudioSource? Reuse(GameObject go, string audioName)
        => go.transform.Find(audioName)?.GetComponent<AudioSource>();
}
