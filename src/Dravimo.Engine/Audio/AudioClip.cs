namespace Dravimo.Engine;

/// <summary>
/// PCM sound: <see cref="samples"/> frames of <see cref="channels"/> interleaved floats in −1..1 at
/// <see cref="frequency"/> Hz. Clips are plain data shared by every host; do not change one while it plays.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] data;

    private AudioClip(string name, int lengthSamples, int channels, int frequency)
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

    /// <summary>Interleaved samples; the mixer reads them directly.</summary>
    internal float[] Data => data;

    /// <summary>An empty (silent) clip to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
        => new(name, lengthSamples, channels, frequency);

    /// <summary>A clip holding <paramref name="interleaved"/> (copied).</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        var clip = new AudioClip(name, interleaved.Length / channels, channels, frequency);
        Array.Copy(interleaved, clip.data, clip.data.Length);
        return clip;
    }

    /// <summary>Copies samples from frame <paramref name="offsetSamples"/> into <paramref name="destination"/>.</summary>
    public bool GetData(float[] destination, int offsetSamples)
    {
        var start = offsetSamples * channels;
        if (start < 0 || start > data.Length)
            return false;
        Array.Copy(data, start, destination, 0, Math.Min(destination.Length, data.Length - start));
        return true;
    }

    /// <summary>Writes samples from frame <paramref name="offsetSamples"/> on; values are clamped to −1..1.</summary>
    public bool SetData(float[] source, int offsetSamples)
    {
        var start = offsetSamples * channels;
        if (start < 0 || start > data.Length)
            return false;
        var n = Math.Min(source.Length, data.Length - start);
        for (var i = 0; i < n; i++)
            data[start + i] = float.IsFinite(source[i]) ? Math.Clamp(source[i], -1f, 1f) : 0f;
        return true;
    }

    public override string ToString() => $"{name} ({length:0.###} s, {channels} ch, {frequency} Hz)";
}
