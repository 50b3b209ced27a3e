namespace Dravimo.Engine;

/// <summary>
/// Steps the graphics level down one notch when the frame rate stays under a target for a few seconds, and never
/// back up by itself. It acts only while armed with a target (a match arms it for its frame rate and it disarms
/// itself when the scene goes) and while <see cref="Enabled"/>. Frames of a paused game, and the first second after
/// arming or after a step (loading and the level change itself make slow frames), are not counted.
/// </summary>
public sealed class AutoQuality : EngineSystem
{
    /// <summary>Seconds of frames under the target that make a step.</summary>
    public const float SustainSeconds = 3f;

    /// <summary>Seconds after arming or a step whose frames are not counted.</summary>
    public const float SettleSeconds = 1f;

    /// <summary>A half second counts as slow when its frame rate is under this share of the target.</summary>
    public const float Slack = 0.9f;

    /// <summary>Seconds over which the frame rate is averaged.</summary>
    public const float WindowSeconds = 0.5f;

    private float slowSeconds;
    private float windowSeconds;
    private int windowFrames;
    private float settle;

    /// <summary>The auto quality of <paramref name="host"/>, created on first use.</summary>
    public static AutoQuality Of(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.GetSystem<AutoQuality>() ?? host.AddSystem(new AutoQuality());
    }

    /// <summary>Whether it may step at all (the player's switch in the options).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The frame rate it holds to, or 0 while disarmed.</summary>
    public int TargetFrameRate { get; private set; }

    /// <summary>Steps down taken since the host started.</summary>
    public int Steps { get; private set; }

    /// <summary>Real seconds of the frame just run; the host's frame time unless a test or tool puts in its own.</summary>
    public Func<float>? FrameSeconds { get; set; }

    /// <summary>Raised after a step down, with the new level.</summary>
    public event Action<int>? SteppedDown;

    /// <summary>Starts watching the frame rate against <paramref name="framesPerSecond"/> (0 or less disarms).</summary>
    public void Arm(int framesPerSecond)
    {
        TargetFrameRate = Math.Max(0, framesPerSecond);
        Restart();
    }

    private void Restart()
    {
        slowSeconds = 0f;
        windowSeconds = 0f;
        windowFrames = 0;
        settle = SettleSeconds;
    }

    public void Disarm() => Arm(0);

    public override void SceneUnloading() => Disarm();

    public override void EndOfFrame()
    {
        if (TargetFrameRate <= 0 || !Enabled)
        {
            Restart();
            return;
        }
        var frame = FrameSeconds?.Invoke() ?? Host.Time.unscaledDeltaTime;
        if (!float.IsFinite(frame) || frame <= 0f || Host.Time.timeScale == 0f)
            return;
        if (settle > 0f)
        {
            settle -= frame;
            return;
        }
        // The frame rate is judged over half-second windows, so that a single hitch or a stutter of alternate slow
        // and quick frames is read as the rate it averages to.
        windowSeconds += frame;
        windowFrames++;
        if (windowSeconds < WindowSeconds)
            return;
        var rate = windowFrames / windowSeconds;
        if (rate < TargetFrameRate * Slack)
            slowSeconds += windowSeconds;
        else
            slowSeconds = 0f;
        windowSeconds = 0f;
        windowFrames = 0;
        if (slowSeconds < SustainSeconds || Host.QualityLevel <= 0)
            return;
        Host.QualityLevel = QualitySettings.Clamp(Host.QualityLevel - 1);
        Steps++;
        Restart();
        Host.Logger.Info($"The frame rate stayed under {TargetFrameRate} per second: graphics stepped down to {QualitySettings.names[Host.QualityLevel]}.");
        SteppedDown?.Invoke(Host.QualityLevel);
    }
}
