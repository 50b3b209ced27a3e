namespace Dravimo.Engine;

/// <summary>
/// Mixes the sounding voices into interleaved stereo float frames at <see cref="SampleRate"/>: linear resampling
/// (clip rate and pitch), seamless loops, gains ramped across each block so changes never click, and a soft limiter.
/// Called by the audio backend on the main thread; allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<Voice> voices;

    internal AudioMixer(List<Voice> voices) => this.voices = voices;

    /// <summary>Output rate in Hz; the backend sets it to the device's rate.</summary>
    public int SampleRate { get; set; } = 48000;

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, right, ...) with the next block of sound.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        if (frames == 0)
            return;
        for (var i = 0; i < voices.Count; i++)
            MixVoice(voices[i], stereo, frames);
        for (var i = 0; i < stereo.Length; i++)
            stereo[i] = Limit(stereo[i]);
    }

    private void MixVoice(Voice v, Span<float> output, int frames)
    {
        var clip = v.Clip;
        var data = clip.Data;
        var n = clip.samples;
        if (n == 0 || data is null)
            return;
        // Follow the game's clock when the mix has drifted from it (seek, pause, a slow frame).
        var clockFrame = v.Time * clip.frequency;
        if (Math.Abs(v.MixCursor - clockFrame) > clip.frequency * 0.15)
            v.MixCursor = clockFrame;
        var startL = v.MixGainL;
        var startR = v.MixGainR;
        var endL = v.GainL;
        var endR = v.GainR;
        v.MixGainL = endL;
        v.MixGainR = endR;
        if (startL == 0f && startR == 0f && endL == 0f && endR == 0f)
            return;
        var step = v.Source.pitch * clip.frequency / (double)SampleRate;
        if (v.Paused)
            step = 0;
        var cursor = v.MixCursor;
        var stereo = clip.channels == 2;
        var loop = v.Loop;
        var inv = 1f / frames;
        for (var f = 0; f < frames; f++)
        {
            if (cursor >= n)
            {
                if (!loop)
                    break;
                cursor %= n;
            }
            var i0 = (int)cursor;
            var i1 = i0 + 1;
            if (i1 >= n)
                i1 = loop ? 0 : n - 1;
            var frac = (float)(cursor - i0);
            float l, r;
            if (stereo)
            {
                l = data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * frac;
                r = data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * frac;
            }
            else
            {
                l = r = data[i0] + (data[i1] - data[i0]) * frac;
            }
            var t = f * inv;
            output[f * 2] += l * (startL + (endL - startL) * t);
            output[f * 2 + 1] += r * (startR + (endR - startR) * t);
            cursor += step;
        }
        v.MixCursor = loop && n > 0 ? cursor % n : cursor;
    }

    private static float Limit(float x)
    {
        var a = MathF.Abs(x);
        if (a <= 0.8f)
            return x;
        return MathF.Sign(x) * (0.8f + 0.2f * MathF.Tanh((a - 0.8f) / 0.2f));
    }
}
