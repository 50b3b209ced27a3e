/*
 * Turns a fixed table of tempo, chords and rhythm divisions into finished music, with nothing read
 * from disk. Render walks the bars and has the instrument methods add their notes into shared left
 * and right buffers, while the pad, snare, pluck and bell also feed a mono send buffer. Only once
 * the notes are in place does the reverb run over that send; then come the tail fold, soft
 * limiting and level. SoundLibrary takes a clip's length from LoopFrames and its samples from
 * Render, so both must agree on the frame count.
 */
using Dravimo.Engine;

namespace Dravimo.Game.Content;

/// <summary>The mood of a music loop.</summary>
public enum MusicKind
{
    /// <summary>Relaxed: the main menu and garage.</summary>
    Menu,

    /// <summary>Bright and easy: driving round the town.</summary>
    Town,

    /// <summary>Driving and steady: the highway.</summary>
    Highway,

    /// <summary>Tense and fast: the arena.</summary>
    Arena,
}

/// <summary>
/// Renders eight-bar music loops as interleaved stereo at 44.1 kHz: pads, bass, drums, a plucked arpeggio or bell
/// melody, and a room. Everything that rings past the end is folded onto the start, so the loop repeats seamlessly.
/// </summary>
internal static class MusicSynth
{
    private const int R = Dsp.Rate;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Roots are MIDI note numbers, and Minor runs parallel to them, one entry per chord. The
    /// divisions count notes per beat, and an ArpDivision of 0 turns the arpeggio off.
    /// </summary>
    private sealed record Style(float Bpm, int[] Roots, bool[] Minor, bool FourOnFloor, int HatDivision, int ArpDivision, bool Bell, int BassDivision, float Drive, uint Seed);

    /// <summary>
    /// The last arm serves Arena and would also catch an undefined kind, so a new kind needs its
    /// own arm before it.
    /// </summary>
    private static Style StyleOf(MusicKind kind) => kind switch
    {
        // C Am F G
        MusicKind.Menu => new(96f, [48, 45, 41, 43], [false, true, false, false], false, 2, 0, true, 1, 0f, 101),
        // G D Em C
        MusicKind.Town => new(112f, [43, 50, 52, 48], [false, false, true, false], false, 2, 2, false, 2, 0.1f, 202),
        // Am F C G
        MusicKind.Highway => new(128f, [45, 41, 48, 43], [true, false, false, false], true, 4, 4, false, 2, 0.2f, 303),
        // Dm Bb C A
        _ => new(140f, [50, 46, 48, 45], [true, false, false, false], true, 4, 4, false, 4, 0.35f, 404),
    };

    /// <summary>
    /// Four chords of two bars each make exactly eight bars; another count that is not a multiple
    /// of eight would cut the progression short at the seam.
    /// </summary>
    private const int Bars = 8;

    /// <summary>Length of a kind's loop in frames, known without rendering it.</summary>
    public static int LoopFrames(MusicKind kind) => (int)MathF.Round(Bars * 4 * (60f / StyleOf(kind).Bpm) * R);

    /// <summary>
    /// Returns two floats per frame, left first. At 96 BPM, 32 beats last 20 s, which gives 882,000
    /// frames and 1,764,000 floats.
    /// </summary>
    public static float[] Render(MusicKind kind)
    {
        var s = StyleOf(kind);
        var beat = 60f / s.Bpm;
        const int bars = Bars;
        var loop = LoopFrames(kind);
        // Three spare seconds let late notes and the reverb ring on; Add drops whatever falls
        // beyond them.
        var total = loop + 3 * R;
        var l = new float[total];
        var r = new float[total];
        var send = new float[total];
        // Snares, hats and plucks draw from this one generator in call order, so adding or moving
        // a hit changes the noise in those that follow.
        var noise = new Noise(s.Seed);

        for (var bar = 0; bar < bars; bar++)
        {
            // Bars 0 and 1 use chord 0, bars 2 and 3 chord 1, and bars 6 and 7 chord 3.
            var chord = bar / 2 % 4;
            var root = s.Roots[chord];
            int[] triad = [0, s.Minor[chord] ? 3 : 4, 7];
            var barStart = bar * 4 * beat;

            // Pads: one held chord per two bars, two detuned saws per note, spread left and right.
            if (bar % 2 == 0)
            {
                for (var k = 0; k < 3; k++)
                    Pad(l, r, send, Dsp.MidiToHz(root + 12 + triad[k]), barStart, 8 * beat, k - 1);
            }

            // Bass on the root, in halves, eighths or sixteenths.
            var bassStep = 4f * beat / (4 * s.BassDivision);
            var bassNotes = 4 * s.BassDivision;
            for (var i = 0; i < bassNotes; i++)
            {
                // With a kick on each beat and two bass notes per beat, the even steps coincide
                // with the kick; skipping them makes the bass answer between kicks.
                var offbeatOnly = s.BassDivision == 2 && s.FourOnFloor;
                if (offbeatOnly && i % 2 == 0)
                    continue;
                // In sixteenths, the last note of each beat jumps up a fifth: root 50 gives 38,
                // 38, 38, 45.
                var note = root - 12 + (s.BassDivision == 4 && i % 4 == 3 ? 7 : 0);
                Bass(l, r, Dsp.MidiToHz(note), barStart + i * bassStep, bassStep * 0.9f, s.Drive);
            }

            // Drums.
            for (var b = 0; b < 4; b++)
            {
                var t = barStart + b * beat;
                if (s.FourOnFloor || b % 2 == 0)
                    Kick(l, r, t);
                if (b % 2 == 1)
                    Snare(l, r, send, t, noise, kind == MusicKind.Menu ? 0.45f : 0.8f);
                for (var h = 0; h < s.HatDivision; h++)
                    Hat(l, r, t + h * beat / s.HatDivision, noise, h % 2 == 1 ? 0.5f : 0.32f, open: kind == MusicKind.Arena && h == 2);
            }
            if (kind == MusicKind.Arena && bar % 2 == 1)
                Kick(l, r, barStart + 3.5f * beat);

            // Arpeggio of the chord tones, plucked, or a slow bell melody.
            if (s.ArpDivision > 0)
            {
                // Values 0 to 2 pick a chord tone and 3 means the octave above the root. For a
                // minor chord on 45 the notes are 69, 72, 76, 81, 76, 72, 76, 81.
                int[] order = [0, 1, 2, 3, 2, 1, 2, 3];
                var steps = 4 * s.ArpDivision;
                for (var i = 0; i < steps; i++)
                {
                    var o = order[i % order.Length];
                    var note = root + 24 + (o < 3 ? triad[o] : 12);
                    Pluck(l, r, send, Dsp.MidiToHz(note), barStart + i * beat / s.ArpDivision, noise, i % 2 == 0 ? 0.32f : 0.22f);
                }
            }
            if (s.Bell)
            {
                // These are indexes into the triad, and adding the bar number shifts the starting
                // point: bar 0 plays fifth, third, root, third, while bar 1 plays third, root,
                // third and then rests.
                int[] melody = [2, 1, 0, 1];
                for (var i = 0; i < 4; i++)
                {
                    if (bar % 2 == 1 && i == 3)
                        continue;
                    var tone = triad[melody[(i + bar) % 4]];
                    Bell(l, r, send, Dsp.MidiToHz(root + 24 + tone), barStart + i * beat, 0.22f);
                }
            }
        }

        // The reverb covers the spare seconds too, and must finish before WrapTail so that its
        // ringing is folded along with the dry notes.
        var reverb = new Reverb(0.82f, 0.3f);
        for (var i = 0; i < total; i++)
        {
            reverb.Process(send[i], out var wl, out var wr);
            l[i] += 0.55f * wl;
            r[i] += 0.55f * wr;
        }
        var ll = Dsp.WrapTail(l, loop);
        var rr = Dsp.WrapTail(r, loop);
        var outBuf = new float[loop * 2];
        for (var i = 0; i < loop; i++)
        {
            // Tanh bends each sample on its own, with no memory of earlier ones, so it rounds off
            // peaks without disturbing the seam.
            outBuf[i * 2] = MathF.Tanh(ll[i] * 0.9f);
            outBuf[i * 2 + 1] = MathF.Tanh(rr[i] * 0.9f);
        }
        Dsp.Normalize(outBuf, 0.8f);
        return outBuf;
    }

    /// <summary>
    /// Panning only lowers the far side: pan 1 halves the left and leaves the right whole, and pan
    /// 0 leaves both at full level. Positions outside the buffer are ignored, so callers need not
    /// trim their notes.
    /// </summary>
    private static void Add(float[] l, float[] r, int i, float v, float pan)
    {
        if (i < 0 || i >= l.Length)
            return;
        l[i] += v * (1f - 0.5f * MathF.Max(0, pan));
        r[i] += v * (1f + 0.5f * MathF.Min(0, pan));
    }

    private static void Pad(float[] l, float[] r, float[] send, float f, float start, float length, float pan)
    {
        var lp = new Svf(900f, 0.8f);
        var n = (int)((length + 0.8f) * R);
        var s0 = (int)(start * R);
        // Phases count cycles, and the unequal starting points keep the two saws from beginning in
        // step.
        double p1 = 0.13, p2 = 0.61;
        // A 0.4% shift each way puts a 220 Hz note at 220.88 and 219.12 Hz, a slow beat of about
        // 1.8 Hz.
        var f1 = f * 1.004f;
        var f2 = f * 0.996f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)R;
            p1 += f1 / R;
            p2 += f2 / R;
            // The cutoff drifts between 200 and 1200 Hz and is renewed every 32 frames, which is
            // enough for so slow a sweep. Using start + t carries the sweep on from chord to chord
            // instead of restarting it.
            if ((i & 31) == 0)
                lp.Set(700f + 500f * MathF.Sin(TwoPi * 0.12f * (start + t)), 0.8f);
            var v = lp.Low(Dsp.Saw(p1, f1 / R) + Dsp.Saw(p2, f2 / R)) * Dsp.Hold(t, length, 0.35f, 0.7f) * 0.05f;
            Add(l, r, s0 + i, v, pan * 0.6f);
            if (s0 + i < send.Length)
                send[s0 + i] += v * 0.8f;
        }
    }

    private static void Bass(float[] l, float[] r, float f, float start, float length, float drive)
    {
        var lp = new Svf(300f, 1.2f);
        var n = (int)((length + 0.05f) * R);
        var s0 = (int)(start * R);
        double p = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)R;
            p += f / R;
            // Each note opens at 1080 Hz and closes towards 180 Hz, reaching about 511 Hz after 60
            // ms, which gives it a plucked front.
            if ((i & 15) == 0)
                lp.Set(180f + 900f * MathF.Exp(-t / 0.06f), 1.2f);
            var saw = lp.Low(Dsp.Saw(p, f / R));
            var v = (saw * (1f + drive) + 0.6f * MathF.Sin(TwoPi * (float)p)) * Dsp.Hold(t, length, 0.004f, 0.04f) * 0.22f;
            Add(l, r, s0 + i, MathF.Tanh(v * (1f + 2f * drive)), 0f);
        }
    }

    private static void Kick(float[] l, float[] r, float start)
    {
        var n = (int)(0.4f * R);
        var s0 = (int)(start * R);
        double ph = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)R;
            var f = 48f + 110f * MathF.Exp(-t / 0.035f);
            // The pitch drops from 158 towards 48 Hz, so phase is summed frame by frame;
            // multiplying the current frequency by t would give the wrong pitch during the drop.
            ph += f / R;
            var v = MathF.Sin(TwoPi * (float)ph) * MathF.Exp(-t / 0.16f) * 0.55f + (t < 0.002f ? 0.2f * (1 - t / 0.002f) : 0);
            Add(l, r, s0 + i, v, 0f);
        }
    }

    private static void Snare(float[] l, float[] r, float[] send, float start, Noise noise, float level)
    {
        var n = (int)(0.25f * R);
        var s0 = (int)(start * R);
        var bp = new Svf(1900f, 0.7f);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)R;
            var v = (bp.Band(noise.Next()) * 1.3f * MathF.Exp(-t / 0.07f) + 0.5f * MathF.Sin(TwoPi * 190f * t) * MathF.Exp(-t / 0.05f)) * 0.3f * level;
            Add(l, r, s0 + i, v, 0.1f);
            if (s0 + i < send.Length)
                send[s0 + i] += v * 0.5f;
        }
    }

    private static void Hat(float[] l, float[] r, float start, Noise noise, float level, bool open)
    {
        // Both lengths are a little over three decay times, so the noise has faded to about 4%
        // when it is cut off.
        var n = (int)((open ? 0.25f : 0.06f) * R);
        var s0 = (int)(start * R);
        var hp = new Svf(7500f, 0.8f);
        var decay = open ? 0.08f : 0.018f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)R;
            Add(l, r, s0 + i, hp.High(noise.Next()) * MathF.Exp(-t / decay) * 0.09f * level, -0.3f);
        }
    }

    /// <summary>A plucked string (Karplus–Strong): a burst of filtered noise circulating in a delay the length of one period.</summary>
    private static void Pluck(float[] l, float[] r, float[] send, float f, float start, Noise noise, float level)
    {
        // The delay holds whole frames, so pitch is rounded: 440 Hz needs 100.2 frames and gets
        // 100. The minimum of 2 keeps the two averaged cells distinct.
        var period = Math.Max(2, (int)MathF.Round(R / f));
        var line = new float[period];
        var pre = new OnePole(3500f);
        for (var i = 0; i < period; i++)
            line[i] = pre.Low(noise.Next());
        var n = (int)(0.9f * R);
        var s0 = (int)(start * R);
        var idx = 0;
        // Pan comes from the frequency, from -0.5 up to just below 0.5, so a given note keeps its
        // place: 440 Hz lands at about 0.36.
        var pan = (f % 7f) / 7f - 0.5f;
        for (var i = 0; i < n; i++)
        {
            var next = idx + 1 == period ? 0 : idx + 1;
            var v = line[idx];
            // Averaging neighbours dulls the high partials first, and the two weights sum to
            // 0.993, so the string also loses 0.7% per pass.
            line[idx] = 0.4965f * (v + line[next]);
            idx = next;
            var o = v * level * 0.7f;
            Add(l, r, s0 + i, o, pan);
            if (s0 + i < send.Length)
                send[s0 + i] += o * 0.7f;
        }
    }

    /// <summary>A soft FM bell.</summary>
    private static void Bell(float[] l, float[] r, float[] send, float f, float start, float level)
    {
        var n = (int)(1.6f * R);
        var s0 = (int)(start * R);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)R;
            // The modulation depth falls from 1.8 towards 0.2, so the strike is bright and the
            // ring nearly a pure sine. A modulator at twice the pitch adds only odd harmonics.
            var index = 1.6f * MathF.Exp(-t / 0.25f) + 0.2f;
            var v = MathF.Sin(TwoPi * f * t + index * MathF.Sin(TwoPi * 2f * f * t)) * Dsp.AttackDecay(t, 0.004f, 0.5f) * level * 0.5f;
            Add(l, r, s0 + i, v, 0.25f);
            if (s0 + i < send.Length)
                send[s0 + i] += v;
        }
    }
}
