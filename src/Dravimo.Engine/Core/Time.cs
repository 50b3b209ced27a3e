namespace Dravimo.Engine;

/// <summary>The clocks of one host. Game time (scaled) stands still at time scale 0.</summary>
internal sealed class TimeState
{
    public double time;
    public double unscaledTime;
    public double fixedTime;
    public double levelLoadTime;
    public float deltaTime;
    public float unscaledDeltaTime;
    public float fixedDeltaTime = 0.02f;
    public float timeScale = 1f;
    public float maximumDeltaTime = 0.3333333f;
    public int frameCount;
    public bool inFixedStep;
    public double accumulator;

    public void OnSceneLoaded() => levelLoadTime = time;
}

/// <summary>Frame and game clocks, in seconds.</summary>
public static class Time
{
    private static TimeState S => EngineHost.RequireCurrent().Time;

    /// <summary>Scaled seconds of this frame; inside FixedUpdate and physics callbacks, the fixed step.</summary>
    public static float deltaTime => S.inFixedStep ? S.fixedDeltaTime * (S.timeScale > 0 ? 1f : 0f) : S.deltaTime;

    public static float unscaledDeltaTime => S.unscaledDeltaTime;

    /// <summary>Fixed step in seconds of game time (0.02 by default).</summary>
    public static float fixedDeltaTime
    {
        get => S.fixedDeltaTime;
        set
        {
            if (!(value >= 0.0001f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a positive number of seconds.");
            S.fixedDeltaTime = value;
        }
    }

    /// <summary>Speed of game time; 0 freezes scaled waits, fixed steps and invokes.</summary>
    public static float timeScale
    {
        get => S.timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of at least 0.");
            S.timeScale = value;
        }
    }

    /// <summary>Game seconds since the host booted (inside a fixed step: the fixed-step clock).</summary>
    public static float time => (float)(S.inFixedStep ? S.fixedTime : S.time);

    public static float fixedTime => (float)S.fixedTime;

    public static float unscaledTime => (float)S.unscaledTime;

    public static float realtimeSinceStartup => (float)S.unscaledTime;

    public static float timeSinceLevelLoad => (float)(S.time - S.levelLoadTime);

    public static int frameCount => S.frameCount;

    /// <summary>Cap on one frame's scaled delta (and so on the fixed steps queued in one frame).</summary>
    public static float maximumDeltaTime
    {
        get => S.maximumDeltaTime;
        set => S.maximumDeltaTime = MathF.Max(value, 0.001f);
    }
}
