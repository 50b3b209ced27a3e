namespace Dravimo.Engine;

/// <summary>Whether a clip's samples are there yet.</summary>
public enum AudioDataLoadState
{
    /// <summary>The samples arrive later (they are being rendered or read); until then the clip plays silently, with its full length.</summary>
    Loading,

    /// <summary>The samples are there.</summary>
    Loaded,
}

/// <summary>
/// PCM sound: <see cref="samples"/> frames of <see cref="channels"/> interleaved floats in −1..1 at
/// <see cref="frequency"/> Hz. Clips are plain data shared by every host; do not change one while it plays.
/// A deferred clip (<see cref="CreateDeferred"/>) has its length at once and its samples when
/// <see cref="SetSamples"/> hands them over, from any thread; it keeps time like any clip and sounds silent until then.
/// </summary>
public sealed class AudioClip
{
    private volatile float[]? data;

    private AudioClip(string name, int lengthSamples, int channels, int frequency, bool deferred)
    {
        if (lengthSamples < 0)
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), lengthSamples, "A clip cannot have a negative length.");
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 (mono) or 2 (stereo) channels.");
        if (frequency is < 1000 or > 192000)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A clip's sample rate must be 1000..192000 Hz.");
        this.name = name;
        samples = lengthSamples;
        this.channels = channels;
        this.frequency = frequency;
        if (!deferred)
            data = new float[lengthSamples * channels];
    }

    public string name { get; set; }

    /// <summary>Length in frames (one sample per channel).</summary>
    public int samples { get; }

    public int channels { get; }

    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float length => samples / (float)frequency;

    /// <summary>Whether the samples are there (a deferred clip is <see cref="AudioDataLoadState.Loading"/> until <see cref="SetSamples"/>).</summary>
    public AudioDataLoadState loadState => data is null ? AudioDataLoadState.Loading : AudioDataLoadState.Loaded;

    /// <summary>Interleaved samples, or null while a deferred clip waits for them; the mixer reads them directly.</summary>
    internal float[]? Data => data;

    /// <summary>An empty (silent) clip to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
        => new(name, lengthSamples, channels, frequency, deferred: false);

    /// <summary>A clip holding <paramref name="interleaved"/> (copied).</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        var clip = new AudioClip(name, interleaved.Length / channels, channels, frequency, deferred: false);
        Array.Copy(interleaved, clip.data!, clip.data!.Length);
        return clip;
    }

    /// <summary>A clip of known length whose samples come later through <see cref="SetSamples"/>; silent until then.</summary>
    public static AudioClip CreateDeferred(string name, int lengthSamples, int channels, int frequency)
        => new(name, lengthSamples, channels, frequency, deferred: true);

    /// <summary>
    /// Hands a deferred clip its samples: exactly <see cref="samples"/> × <see cref="channels"/> interleaved floats,
    /// kept (not copied), so the caller must not change them afterwards. Safe from any thread; a clip that already has
    /// samples refuses (returns false).
    /// </summary>
    public bool SetSamples(float[] interleaved)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (interleaved.Length != samples * channels)
            throw new ArgumentException($"{name} takes {samples * channels} samples, got {interleaved.Length}.", nameof(interleaved));
        return Interlocked.CompareExchange(ref data, interleaved, null) is null;
    }

    /// <summary>Copies samples from frame <paramref name="offsetSamples"/> into <paramref name="destination"/> (zeros while a deferred clip waits).</summary>
    public bool GetData(float[] destination, int offsetSamples)
    {
        var start = offsetSamples * channels;
        var length = samples * channels;
        if (start < 0 || start > length)
            return false;
        var n = Math.Min(destination.Length, length - start);
        if (data is { } d)
            Array.Copy(d, start, destination, 0, n);
        else
            Array.Clear(destination, 0, n);
        return true;
    }

    /// <summary>Writes samples from frame <paramref name="offsetSamples"/> on; values are clamped to −1..1.</summary>
    public bool SetData(float[] source, int offsetSamples)
    {
        var start = offsetSamples * channels;
        var length = samples * channels;
        if (start < 0 || start > length)
            return false;
        var d = data;
        if (d is null)
        {
            Interlocked.CompareExchange(ref data, new float[length], null);
            d = data!;
        }
        var n = Math.Min(source.Length, length - start);
        for (var i = 0; i < n; i++)
            d[start + i] = float.IsFinite(source[i]) ? Math.Clamp(source[i], -1f, 1f) : 0f;
        return true;
    }

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {frequency} Hz)";
}
