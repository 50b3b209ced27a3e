using System.Diagnostics;

namespace Dravimo.Engine;

public sealed partial class EngineHost
{
    /// <summary>The frame length of a headless host: 1/60 s.</summary>
    public const float HeadlessFrameSeconds = 1f / 60f;

    private readonly Stopwatch frameWatch = new();

    /// <summary>Frame timings and allocations of this host.</summary>
    public FrameStats Stats { get; } = new();

    /// <summary>Game seconds since boot: the frames' lengths times the time scale (0 while the game is frozen).</summary>
    public double GameSeconds => Time.time;

    /// <summary>Unscaled seconds since boot: the frames' own lengths (1/60 s each headless), whatever the time scale.</summary>
    public double RealSeconds => Time.unscaledTime;

    /// <summary>The current time scale (see <see cref="Engine.Time.timeScale"/>).</summary>
    public float TimeScale => Time.timeScale;

    public int FrameCount => Time.frameCount;

    /// <summary>Interpolation factor of the last frame: 0..1 between the last two fixed steps.</summary>
    public float Interpolation { get; private set; }

    /// <summary>Runs one headless frame of 1/60 s.</summary>
    public void Step() => RunFrame(HeadlessFrameSeconds);

    /// <summary>Runs <paramref name="frames"/> headless frames.</summary>
    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
            Step();
    }

    /// <summary>Runs headless frames for <paramref name="seconds"/> of real time (1/60 s each).</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Round(seconds / HeadlessFrameSeconds));

    /// <summary>Steps frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 10)
    {
        var frames = (int)Math.Ceiling(maxSeconds / HeadlessFrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
                return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Runs one frame of <paramref name="unscaledDelta"/> real seconds: input, starts, fixed steps, update,
    /// coroutines and invokes, animations, late update, render, end of frame.
    /// </summary>
    public void RunFrame(float unscaledDelta)
    {
        if (shutDown)
            throw new InvalidOperationException("This host was shut down.");
        current = this;
        unscaledDelta = FrameLength(unscaledDelta);
        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        frameWatch.Restart();
        var t = Time;
        t.frameCount++;
        t.unscaledDeltaTime = unscaledDelta;
        t.unscaledTime += unscaledDelta;
        var dt = Math.Min(unscaledDelta, t.maximumDeltaTime) * t.timeScale;
        t.deltaTime = dt;
        t.time += dt;

        // 1. Input, and work posted from other threads.
        PollInput(unscaledDelta);
        Input.BeginFrame(unscaledDelta);
        while (posted.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Logger.Exception($"Posted action failed: {e.GetType().Name}: {e.Message}", e); }
        }

        // 2. Starts of everything created or enabled since the last frame.
        Lifecycle.RunStarts();

        // 3. Fixed steps from the accumulator of scaled time, capped so a slow frame cannot snowball.
        t.accumulator += dt;
        var maxSteps = (int)Math.Ceiling(t.maximumDeltaTime / t.fixedDeltaTime) + 1;
        var steps = 0;
        while (t.accumulator + 1e-7 >= t.fixedDeltaTime && t.fixedDeltaTime > 0)
        {
            if (steps++ >= maxSteps)
            {
                t.accumulator = 0;
                break;
            }
            t.accumulator -= t.fixedDeltaTime;
            t.fixedTime += t.fixedDeltaTime;
            t.inFixedStep = true;
            try
            {
                Lifecycle.RunFixedUpdate();
                for (var i = 0; i < systems.Count; i++)
                    systems[i].FixedStep(t.fixedDeltaTime);
                Coroutines.TickStage(WaitKind.FixedUpdate);
            }
            finally
            {
                t.inFixedStep = false;
            }
        }
        if (t.accumulator < 0)
            t.accumulator = 0;
        Interpolation = t.fixedDeltaTime > 0 ? (float)Math.Clamp(t.accumulator / t.fixedDeltaTime, 0, 1) : 0f;

        // 4. Starts of behaviours created during the fixed steps. 5. Update.
        Lifecycle.RunStarts();
        Lifecycle.RunUpdate();

        // 6. Coroutines and invokes due this frame.
        Coroutines.TickFrame();
        Coroutines.TickInvokes();

        // 7. Animations. 8. Late update.
        for (var i = 0; i < systems.Count; i++)
            systems[i].Animate(dt);
        Lifecycle.RunLateUpdate();

        // 9. Render.
        for (var i = 0; i < systems.Count; i++)
            systems[i].BeforeRender(Interpolation);
        try
        {
            Renderer.Render(this, Interpolation);
        }
        catch (Exception e)
        {
            Logger.Exception($"Rendering failed: {e.GetType().Name}: {e.Message}", e);
        }

        // 10. End of frame.
        Coroutines.TickStage(WaitKind.EndOfFrame);
        Lifecycle.ProcessDestroys();
        for (var i = 0; i < systems.Count; i++)
            systems[i].EndOfFrame();
        Scenes.ProcessPending();
        if (pendingFullScreen is { } fs)
        {
            pendingFullScreen = null;
            if (fs != Window.IsFullScreen)
                Window.SetFullScreen(fs);
        }
        Prefs.SaveIfDue(t.unscaledTime);
        if (Window.CloseRequested)
            QuitRequested = true;

        Stats.Record(frameWatch.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - allocBefore);
    }
}

/// <summary>
/// Frame timings (milliseconds of work per frame) and managed allocation per frame, without allocating. Every figure
/// leaves out a warm-up at the start of the run (<see cref="WarmUpFrames"/>), where scenes load, pooled objects first
/// show and code is compiled; a run no longer than the warm-up counts its second half instead.
/// </summary>
public sealed class FrameStats
{
    private const double BucketMs = 0.001;
    private readonly int[] histogram = new int[60000];
    private double measuredMs;
    private long measuredAllocated;
    private int measuredFrames;
    private int warmUpFrames = DefaultWarmUpFrames;
    private double[] earlyMs = new double[DefaultWarmUpFrames];
    private long[] earlyAllocated = new long[DefaultWarmUpFrames];
    private int earlyCount;

    /// <summary>
    /// Frames left out at the start: 20 s of 1/60 s frames by default, the time a scene takes to show each of its
    /// pooled objects once (a pooled object's first start sets up its timers). Set it before the first frame.
    /// </summary>
    public int WarmUpFrames
    {
        get => warmUpFrames;
        set
        {
            warmUpFrames = Math.Max(0, value);
            if (earlyMs.Length < warmUpFrames)
            {
                earlyMs = new double[warmUpFrames];
                earlyAllocated = new long[warmUpFrames];
            }
        }
    }

    public const int DefaultWarmUpFrames = 1200;

    /// <summary>Every frame run, warm-up included.</summary>
    public int Frames { get; private set; }

    /// <summary>Frames the figures below are taken over (after the warm-up, or the second half of a short run once <see cref="Finish"/> was called).</summary>
    public int MeasuredFrames => measuredFrames;

    /// <summary>Frames left out of the figures at the start of the run.</summary>
    public int ExcludedFrames => Frames - measuredFrames;

    public double MeanFrameMs => measuredFrames == 0 ? 0 : measuredMs / measuredFrames;

    /// <summary>Managed bytes allocated on the main thread per measured frame.</summary>
    public double AllocatedBytesPerFrame => measuredFrames == 0 ? 0 : (double)measuredAllocated / measuredFrames;

    internal void Record(double ms, long allocated)
    {
        Frames++;
        if (Frames > warmUpFrames)
            Measure(ms, allocated);
        else if (earlyCount < earlyMs.Length)
        {
            earlyMs[earlyCount] = ms;
            earlyAllocated[earlyCount] = allocated;
            earlyCount++;
        }
    }

    /// <summary>Call when the run ends: a run no longer than the warm-up counts its second half.</summary>
    public void Finish()
    {
        if (measuredFrames > 0 || earlyCount < 2)
            return;
        for (var i = earlyCount / 2; i < earlyCount; i++)
            Measure(earlyMs[i], earlyAllocated[i]);
    }

    public double PercentileFrameMs(double p)
    {
        if (measuredFrames == 0)
            return 0;
        var target = (int)Math.Ceiling(measuredFrames * p);
        var seen = 0;
        for (var i = 0; i < histogram.Length; i++)
        {
            seen += histogram[i];
            if (seen >= target)
                return (i + 1) * BucketMs;
        }
        return histogram.Length * BucketMs;
    }

    private void Measure(double ms, long allocated)
    {
        measuredFrames++;
        measuredMs += ms;
        measuredAllocated += allocated;
        histogram[(int)Math.Min(histogram.Length - 1, ms / BucketMs)]++;
    }
}
