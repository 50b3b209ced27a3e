namespace Dravimo.Engine;

/// <summary>Small sound-synthesis building blocks for the clip synthesiser. Not thread-safe per instance.</summary>
public static class Dsp
{
    public const int Rate = 44100;

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>.</summary>
    public static void Normalize(float[] x, float peak)
    {
        var max = 0f;
        foreach (var v in x)
            max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f)
            return;
        var k = peak / max;
        for (var i = 0; i < x.Length; i++)
            x[i] *= k;
    }

    /// <summary>Short fades at both ends so a one-shot starts and stops without a click.</summary>
    public static void FadeEdges(float[] x, float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        var a = Math.Min(x.Length / 2, (int)(inSeconds * Rate));
        var b = Math.Min(x.Length / 2, (int)(outSeconds * Rate));
        for (var i = 0; i < a; i++)
            x[i] *= i / (float)a;
        for (var i = 0; i < b; i++)
            x[x.Length - 1 - i] *= i / (float)b;
    }

    /// <summary>Folds everything past <paramref name="loopLength"/> back onto the start, so a rendered loop with ringing tails repeats seamlessly.</summary>
    public static float[] WrapTail(float[] x, int loopLength)
    {
        var y = new float[loopLength];
        for (var i = 0; i < x.Length; i++)
            y[i % loopLength] += x[i];
        return y;
    }

    /// <summary>0 → 1 smoothly over <paramref name="t"/> in 0..1.</summary>
    public static float Smooth(float t) => t <= 0 ? 0 : t >= 1 ? 1 : t * t * (3 - 2 * t);

    /// <summary>Attack-decay envelope: linear rise over <paramref name="attack"/>, exponential fall with time constant <paramref name="decay"/>.</summary>
    public static float AttackDecay(float t, float attack, float decay)
        => t < 0 ? 0 : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>A held note: rise over <paramref name="attack"/>, full until <paramref name="length"/>, then fall over <paramref name="release"/>.</summary>
    public static float Hold(float t, float length, float attack, float release)
    {
        if (t < 0)
            return 0;
        var a = attack > 0 ? MathF.Min(1, t / attack) : 1;
        if (t <= length)
            return a;
        return release <= 0 ? 0 : a * MathF.Max(0, 1 - (t - length) / release);
    }

    /// <summary>Band-limited sawtooth of a phase in cycles (0..1), smoothed at the jump by <paramref name="dt"/> (frequency / rate).</summary>
    public static float Saw(double phase, double dt)
    {
        var p = phase - Math.Floor(phase);
        return (float)(2 * p - 1 - PolyBlep(p, dt));
    }

    public static float Square(double phase, double dt)
    {
        var p = phase - Math.Floor(phase);
        var v = p < 0.5 ? 1.0 : -1.0;
        v += PolyBlep(p, dt);
        v -= PolyBlep((p + 0.5) % 1.0, dt);
        return (float)v;
    }

    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
            return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}

/// <summary>Seeded white noise in −1..1 (the same sound every run).</summary>
public sealed class Noise(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / 2147483648f - 1f;
    }
}

/// <summary>A one-pole low-pass filter.</summary>
public sealed class OnePole
{
    private float a;
    private float y;

    public OnePole(float cutoff) => SetCutoff(cutoff);

    public void SetCutoff(float hz) => a = 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(hz, Dsp.Rate * 0.45f) / Dsp.Rate);

    public float Low(float x) => y += a * (x - y);

    public float High(float x) => x - Low(x);
}

/// <summary>A state-variable filter (trapezoidal, stable under sweeps) with low, band and high outputs.</summary>
public sealed class Svf
{
    private float ic1, ic2;
    private float g, k, a1, a2, a3;

    public Svf(float cutoff, float q = 0.707f) => Set(cutoff, q);

    public float LowOut { get; private set; }

    public float BandOut { get; private set; }

    public float HighOut { get; private set; }

    public void Set(float cutoff, float q)
    {
        g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 10f, Dsp.Rate * 0.45f) / Dsp.Rate);
        k = 1f / MathF.Max(q, 0.05f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public void Process(float x)
    {
        var v3 = x - ic2;
        var v1 = a1 * ic1 + a2 * v3;
        var v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        LowOut = v2;
        BandOut = v1;
        HighOut = x - k * v1 - v2;
    }

    public float Low(float x)
    {
        Process(x);
        return LowOut;
    }

    public float Band(float x)
    {
        Process(x);
        return BandOut;
    }

    public float High(float x)
    {
        Process(x);
        return HighOut;
    }
}

/// <summary>A small stereo room reverb: eight damped combs and four all-passes per side, the right side spread.</summary>
public sealed class Reverb
{
    private static readonly int[] CombTuning = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassTuning = [556, 441, 341, 225];
    private const int Spread = 23;
    private readonly float[][] combs = new float[16][];
    private readonly float[] combStore = new float[16];
    private readonly int[] combIndex = new int[16];
    private readonly float[][] allpasses = new float[8][];
    private readonly int[] allpassIndex = new int[8];
    private readonly float feedback;
    private readonly float damp;

    public Reverb(float room = 0.8f, float damping = 0.25f)
    {
        feedback = 0.7f + room * 0.28f;
        damp = damping;
        for (var i = 0; i < 8; i++)
        {
            combs[i] = new float[CombTuning[i]];
            combs[i + 8] = new float[CombTuning[i] + Spread];
        }
        for (var i = 0; i < 4; i++)
        {
            allpasses[i] = new float[AllpassTuning[i]];
            allpasses[i + 4] = new float[AllpassTuning[i] + Spread];
        }
    }

    public void Process(float input, out float left, out float right)
    {
        var x = input * 0.015f;
        left = Side(x, 0);
        right = Side(x, 8);
    }

    private float Side(float x, int comb0)
    {
        var sum = 0f;
        for (var i = comb0; i < comb0 + 8; i++)
        {
            var buf = combs[i];
            var idx = combIndex[i];
            var y = buf[idx];
            combStore[i] = y * (1 - damp) + combStore[i] * damp;
            buf[idx] = x + combStore[i] * feedback;
            combIndex[i] = idx + 1 == buf.Length ? 0 : idx + 1;
            sum += y;
        }
        var ap0 = comb0 / 2;
        for (var i = ap0; i < ap0 + 4; i++)
        {
            var buf = allpasses[i];
            var idx = allpassIndex[i];
            var b = buf[idx];
            var y = -sum + b;
            buf[idx] = sum + b * 0.5f;
            allpassIndex[i] = idx + 1 == buf.Length ? 0 : idx + 1;
            sum = y;
        }
        return sum;
    }
}
