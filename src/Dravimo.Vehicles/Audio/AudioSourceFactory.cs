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
    /// <paramref name="playNow"/> it starts at once; with <paramref name="destroyAfterFinished"/> (and no loop) the
    /// object is removed once the clip's length has passed in real time, whether or not it was started.
    /// </summary>
    /// <returns>The new source.</returns>
    public static AudioSource Create(GameObject go, string audioName, float minDistance, float maxDistance, float volume,
        AudioClip? clip, bool loop, bool playNow, bool destroyAfterFinished)
    {
        ArgumentNullException.ThrowIfNull(go);
        var holder = new GameObject(string.IsNullOrEmpty(audioName) ? clip?.name ?? "Audio" : audioName);
        holder.transform.SetParent(go.transform, false);
        holder.transform.localPosition = default;
        var source = holder.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.volume = volume;
        source.loop = loop;
        source.minDistance = minDistance;
        source.maxDistance = maxDistance;
        source.spatialBlend = maxDistance > 0f ? 1f : 0f;
        if (playNow && clip is not null)
            source.Play();
        if (destroyAfterFinished && !loop)
        {
            var removal = holder.AddComponent<RemoveAfterRealTime>();
            removal.lifetime = clip?.length ?? 0f;
        }
        return source;
    }

    /// <summary>The source on a direct child of <paramref name="go"/> named <paramref name="audioName"/> (a copied vehicle brings its own), or null.</summary>
    public static AudioSource? Reuse(GameObject go, string audioName)
        => go.transform.Find(audioName)?.GetComponent<AudioSource>();
}
