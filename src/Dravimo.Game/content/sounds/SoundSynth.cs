using Dravimo.Engine;

namespace Dravimo.Game.Content;

/// <summary>The game's sound effects, synthesised as mono PCM at 44.1 kHz. Every call renders afresh; deterministic.</summary>
internal static class SoundSynth
{
    private const int R = Dsp.Rate;
    private const float TwoPi = MathF.PI * 2f;

    // Length of each clip in frames, known without rendering it (a silent stand-in keeps the same timing).
    public const int EngineLoopFrames = 800 * 64;
    public const int HornFrames = (int)(0.75f * R);
    public const int SirenFrames = (int)(2 * 1.5f * R);
    public const int NearMissFrames = (int)(0.8f * R);
    public const int BatteryBuzzFrames = (int)(0.6f * R);
    public const int LowBatteryFrames = (int)(0.65f * R);
    public const int ClickFrames = (int)(0.05f * R);
    public const int SlideFrames = (int)(0.35f * R);
    public const int WolfFrames = (int)(3.6f * R);
    public const int OwlFrames = (int)(2.6f * R);

    /// <summary>
    /// A four-cylinder engine at idle, 55 Hz firing, as a seamless loop of 64 firing periods. Vehicles raise the
    /// source's pitch with the revs; the firing pulses, uneven cylinders and exhaust rumble scale along.
    /// </summary>
    public static float[] EngineLoop()
    {
        const int period = 800;            // 44100 / 800 = 55.125 Hz
        const int periods = 64;
        const int n = EngineLoopFrames;
        var noise = new Noise(11);
        var jitter = new float[periods];
        for (var i = 0; i < periods; i++)
            jitter[i] = noise.Next();
        var x = new float[n];
        for (var p = 0; p < periods; p++)
        {
            // Uneven cylinders: every other pulse is weaker, and each carries a little random strength.
            var amp = (p % 2 == 0 ? 1f : 0.78f) * (1f + 0.12f * (jitter[p] + 0.5f * jitter[(p + 1) % periods]));
            var start = p * period;
            for (var i = 0; i < period * 2; i++)
            {
                var t = i / (float)R;
                var burst = MathF.Exp(-t / 0.0050f) * MathF.Sin(TwoPi * 150f * t)
                    + 0.45f * MathF.Exp(-t / 0.0028f) * MathF.Sin(TwoPi * 380f * t + 0.7f)
                    + 0.25f * MathF.Exp(-t / 0.0012f) * noise.Next();
                x[(start + i) % n] += amp * burst;
            }
        }
        // Half-order rumble from the uneven pulses and a low exhaust hum, both whole cycles over the loop.
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)R;
            x[i] += 0.22f * MathF.Sin(TwoPi * (R / (float)period / 2f) * t) + 0.12f * MathF.Sin(TwoPi * (R / (float)period) * t + 1.3f);
        }
        // Filter twice round the loop so the filter state at the seam is the steady one.
        var lp1 = new OnePole(1400f);
        var lp2 = new OnePole(2600f);
        var dc = new OnePole(25f);
        var y = new float[n];
        for (var pass = 0; pass < 3; pass++)
        {
            for (var i = 0; i < n; i++)
                y[i] = dc.High(lp2.Low(lp1.Low(x[i])));
        }
        Dsp.Normalize(y, 1f);
        for (var i = 0; i < n; i++)
            y[i] = MathF.Tanh(y[i] * 1.2f);
        Dsp.Normalize(y, 0.8f);
        return y;
    }

    /// <summary>A two-tone car horn (a major third apart), brassy but soft-edged, 0.75 s.</summary>
    public static float[] Horn()
    {
        var n = HornFrames;
        var x = new float[n];
        var bp = new Svf(1100f, 1.1f);
        var lp = new Svf(3200f, 0.7f);
        var dc = new OnePole(140f);
        double p1 = 0, p2 = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)R;
            // The pitch settles in the first 40 ms as the diaphragm gets going.
            var bend = 1f - 0.03f * MathF.Exp(-t / 0.04f);
            var f1 = 420f * bend;
            var f2 = 525f * bend;   // an exact major third: the two tones lock instead of beating
            p1 += f1 / R;
            p2 += f2 / R;
            var s = Dsp.Saw(p1, f1 / R) + 0.85f * Dsp.Saw(p2, f2 / R);
            s *= 1f + 0.04f * MathF.Sin(TwoPi * 31f * t);
            var v = lp.Low(bp.Band(s) * 2.2f + s * 0.25f);
            x[i] = dc.High(MathF.Tanh(v * 0.7f)) * Dsp.Hold(t, 0.66f, 0.015f, 0.08f);
        }
        Dsp.Normalize(x, 0.85f);
        Dsp.FadeEdges(x);
        return x;
    }

    /// <summary>An emergency wail rising and falling every 1.5 s; a seamless 3 s loop.</summary>
    public static float[] Siren()
    {
        const float period = 1.5f;
        var n = SirenFrames;
        var x = new float[n];
        var lp = new OnePole(4200f);
        var hp = new OnePole(500f);
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var t = i / (float)R;
                // f = 950 + 420 sin(2πt/T − π/2); the phase below is its exact integral, so the loop closes.
                var w = TwoPi / period;
                var phase = TwoPi * 950f * t - 420f * TwoPi / w * MathF.Cos(w * t - MathF.PI / 2f);
                var s = MathF.Sin(phase) + 0.3f * MathF.Sin(3 * phase) + 0.12f * MathF.Sin(5 * phase);
                x[i] = hp.High(lp.Low(s));
            }
        }
        Dsp.Normalize(x, 0.7f);
        return x;
    }

    /// <summary>Air rushing past a car that only just missed: a band of noise sweeping up and down, 0.8 s.</summary>
    public static float[] NearMissWhoosh()
    {
        var n = NearMissFrames;
        var x = new float[n];
        var noise = new Noise(21);
        var bp = new Svf(400f, 1.3f);
        var body = new OnePole(500f);
        double ph = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)R;
            var peak = MathF.Exp(-MathF.Pow((t - 0.33f) / 0.16f, 2));
            bp.Set(350f + 2400f * peak, 1.3f);
            var w = noise.Next();
            var env = Dsp.Smooth(t / 0.3f) * (t < 0.3f ? 1f : MathF.Exp(-(t - 0.3f) / 0.16f));
            var f = 640f - 220f * Dsp.Smooth((t - 0.25f) / 0.2f);
            ph += f / R;
            x[i] = env * (bp.Band(w) * 1.6f + body.Low(w) * 0.9f + 0.08f * MathF.Sin(TwoPi * (float)ph));
        }
        Dsp.Normalize(x, 0.8f);
        Dsp.FadeEdges(x);
        return x;
    }

    /// <summary>A battery picked up: a short electric buzz under a rising two-note chime, 0.6 s.</summary>
    public static float[] BatteryBuzz()
    {
        var n = BatteryBuzzFrames;
        var x = new float[n];
        var bp = new Svf(900f, 2f);
        double pb = 0, c1 = 0, c2 = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)R;
            const float fb = 110f;
            pb += fb / R;
            var buzz = bp.Band(Dsp.Saw(pb, fb / R)) * (0.6f + 0.4f * MathF.Sin(TwoPi * 55f * t)) * Dsp.AttackDecay(t, 0.01f, 0.12f);
            var glide = Dsp.Smooth(t / 0.3f);
            var f1 = 660f * (1f + glide);
            c1 += f1 / R;
            c2 += f1 * 1.5f / R;
            var chime = (MathF.Sin(TwoPi * (float)c1) + 0.4f * MathF.Sin(TwoPi * (float)c2)) * Dsp.AttackDecay(t - 0.04f, 0.01f, 0.22f);
            x[i] = 0.9f * buzz + 0.55f * chime;
        }
        Dsp.Normalize(x, 0.8f);
        Dsp.FadeEdges(x);
        return x;
    }

    /// <summary>Three falling warning beeps (A5, F♯5, D5), 0.65 s.</summary>
    public static float[] LowBattery()
    {
        float[] notes = [880f, 740f, 587.33f];
        var n = LowBatteryFrames;
        var x = new float[n];
        for (var k = 0; k < notes.Length; k++)
        {
            var start = k * 0.2f;
            for (var i = (int)(start * R); i < n; i++)
            {
                var t = i / (float)R - start;
                var env = Dsp.Hold(t, 0.11f, 0.006f, 0.05f);
                if (env <= 0 && t > 0.2f)
                    break;
                var f = notes[k];
                x[i] += env * (MathF.Sin(TwoPi * f * t) + 0.18f * MathF.Sin(TwoPi * 2 * f * t) + 0.06f * MathF.Sin(TwoPi * 3 * f * t));
            }
        }
        Dsp.Normalize(x, 0.7f);
        Dsp.FadeEdges(x);
        return x;
    }

    /// <summary>A soft, bright interface tick, 50 ms.</summary>
    public static float[] Click()
    {
        var n = ClickFrames;
        var x = new float[n];
        var noise = new Noise(31);
        var hp = new OnePole(3000f);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)R;
            x[i] = MathF.Sin(TwoPi * 2100f * t) * MathF.Exp(-t / 0.006f)
                + 0.6f * MathF.Sin(TwoPi * 1050f * t) * MathF.Exp(-t / 0.011f)
                + 0.3f * hp.High(noise.Next()) * MathF.Exp(-t / 0.0012f);
        }
        Dsp.Normalize(x, 0.6f);
        Dsp.FadeEdges(x, 0.0005f, 0.01f);
        return x;
    }

    /// <summary>A light swish for panels and labels sliding in, 0.35 s.</summary>
    public static float[] Slide()
    {
        var n = SlideFrames;
        var x = new float[n];
        var noise = new Noise(41);
        var bp = new Svf(600f, 1.6f);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)R;
            bp.Set(600f + 2200f * Dsp.Smooth(t / 0.3f), 1.6f);
            x[i] = bp.Band(noise.Next()) * Dsp.Smooth(t / 0.09f) * MathF.Exp(-MathF.Max(0, t - 0.09f) / 0.09f);
        }
        Dsp.Normalize(x, 0.5f);
        Dsp.FadeEdges(x);
        return x;
    }

    /// <summary>A distant wolf howl: a voice gliding up, holding with vibrato and falling away, in an open night, 3.6 s.</summary>
    public static float[] Wolf()
    {
        var n = WolfFrames;
        var dry = new float[n];
        var noise = new Noise(51);
        var breath = new Svf(1100f, 3f);
        var soft = new OnePole(1800f);
        double ph = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)R;
            float f;
            if (t < 0.7f)
                f = 330f + 230f * Dsp.Smooth(t / 0.7f);
            else if (t < 2.2f)
                f = 560f;
            else
                f = 560f - 140f * Dsp.Smooth((t - 2.2f) / 0.7f);
            f *= 1f + 0.014f * MathF.Sin(TwoPi * 5.5f * t) * Dsp.Smooth((t - 0.6f) / 0.4f);
            ph += f / R;
            var p = TwoPi * (float)ph;
            var env = Dsp.Hold(t, 2.5f, 0.35f, 0.5f);
            if ((i & 31) == 0)
                breath.Set(f * 2f, 3f);
            dry[i] = env * (MathF.Sin(p) + 0.35f * MathF.Sin(2 * p) + 0.12f * MathF.Sin(3 * p) + 0.05f * MathF.Sin(4 * p) + 0.5f * breath.Band(soft.Low(noise.Next())));
        }
        return Night(dry, 0.4f);
    }

    /// <summary>An owl's call: a long hoot, then three short ones, with the night around them, 2.6 s.</summary>
    public static float[] Owl()
    {
        var n = OwlFrames;
        var dry = new float[n];
        var noise = new Noise(61);
        var lp = new OnePole(700f);
        (float start, float length)[] hoots = [(0.05f, 0.42f), (0.8f, 0.16f), (1.02f, 0.16f), (1.24f, 0.38f)];
        foreach (var (start, length) in hoots)
        {
            double ph = 0;
            var end = Math.Min(n, (int)((start + length + 0.12f) * R));
            for (var i = (int)(start * R); i < end; i++)
            {
                var t = i / (float)R - start;
                var f = 372f * (1f - 0.05f * t / length);
                ph += f / R;
                var p = TwoPi * (float)ph;
                var env = MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * Math.Clamp(t / (length + 0.1f), 0f, 1f))), 1.5f);
                dry[i] += env * (MathF.Sin(p) + 0.07f * MathF.Sin(2 * p) + 0.25f * lp.Low(noise.Next()));
            }
        }
        return Night(dry, 0.35f);
    }

    /// <summary>Mixes a dry sound with a mono room tail.</summary>
    private static float[] Night(float[] dry, float wet)
    {
        var reverb = new Reverb(0.85f, 0.35f);
        var y = new float[dry.Length];
        for (var i = 0; i < dry.Length; i++)
        {
            reverb.Process(dry[i], out var l, out var r);
            y[i] = dry[i] + wet * (l + r);
        }
        Dsp.Normalize(y, 0.75f);
        Dsp.FadeEdges(y, 0.002f, 0.15f);
        return y;
    }
}
