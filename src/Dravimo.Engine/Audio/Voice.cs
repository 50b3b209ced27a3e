namespace Dravimo.Engine;

/// <summary>One sounding clip of a source: its main clip or one of its overlapping one-shots. Owned by the audio system's pool.</summary>
internal sealed class Voice
{
    public AudioSource Source = null!;
    public AudioClip Clip = null!;
    public bool OneShot;
    public float VolumeScale = 1f;

    /// <summary>Seconds into the clip on the game's clock.</summary>
    public double Time;

    /// <summary>Seconds to wait before sounding (PlayDelayed).</summary>
    public double Delay;

    /// <summary>The frame the voice started in: it does not advance until the next one.</summary>
    public int StartFrame;

    /// <summary>The mixer's read position in clip frames.</summary>
    public double MixCursor;

    /// <summary>Target gains of this frame and the gains the mixer reached.</summary>
    public float GainL, GainR, MixGainL, MixGainR;

    public bool Paused;

    public bool Loop => !OneShot && Source.loop;

    public void Reset()
    {
        Source = null!;
        Clip = null!;
        OneShot = false;
        VolumeScale = 1f;
        Time = Delay = MixCursor = 0;
        GainL = GainR = MixGainL = MixGainR = 0f;
        Paused = false;
    }
}
