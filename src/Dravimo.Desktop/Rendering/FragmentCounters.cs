namespace Dravimo.Desktop.Rendering;

/// <summary>
/// Counts per frame, where the driver offers query objects, the fragments the shaders ran for and the samples
/// that passed the depth test. Results are read a few frames late and never waited for, so counting does not
/// hold the frame up; a frame whose query slot is still busy goes uncounted. Figures are smoothed over recent
/// frames. Main (GL) thread only, with the window's context current.
/// </summary>
internal sealed class FragmentCounters : IDisposable
{
    private const int Slots = 4;
    private readonly uint[] invocationQueries = new uint[Slots];
    private readonly uint[] sampleQueries = new uint[Slots];
    private readonly bool[] inFlight = new bool[Slots];
    private readonly bool countInvocations;
    private int current = -1;
    private int next;
    private bool seen;

    private FragmentCounters(bool countInvocations)
    {
        this.countInvocations = countInvocations;
        for (var i = 0; i < Slots; i++)
        {
            sampleQueries[i] = GlNative.GenQuery();
            if (countInvocations)
                invocationQueries[i] = GlNative.GenQuery();
        }
    }

    /// <summary>Counters for the current context, or null when the driver has no query objects.</summary>
    public static FragmentCounters? TryCreate()
        => GlNative.HasQueries ? new FragmentCounters(GlNative.HasExtension("GL_ARB_pipeline_statistics_query")) : null;

    /// <summary>Whether <see cref="FragmentInvocations"/> is measured (the driver offers pipeline statistics).</summary>
    public bool CountsInvocations => countInvocations;

    /// <summary>Fragment shader invocations per frame, smoothed over recent frames.</summary>
    public double FragmentInvocations { get; private set; }

    /// <summary>Samples that passed the depth test per frame, smoothed over recent frames.</summary>
    public double SamplesPassed { get; private set; }

    /// <summary>Starts counting a frame (call before its first draw).</summary>
    public void BeginFrame()
    {
        Collect();
        if (inFlight[next])
            return;
        current = next;
        GlNative.BeginQuery(GlNative.SamplesPassed, sampleQueries[current]);
        if (countInvocations)
            GlNative.BeginQuery(GlNative.FragmentShaderInvocations, invocationQueries[current]);
    }

    /// <summary>Stops counting the frame begun last (call after its last draw has been issued).</summary>
    public void EndFrame()
    {
        if (current < 0)
            return;
        GlNative.EndQuery(GlNative.SamplesPassed);
        if (countInvocations)
            GlNative.EndQuery(GlNative.FragmentShaderInvocations);
        inFlight[current] = true;
        next = (current + 1) % Slots;
        current = -1;
    }

    private void Collect()
    {
        for (var k = 0; k < Slots; k++)
        {
            // Oldest first, so the smoothing sees frames in order.
            var i = (next + k) % Slots;
            if (!inFlight[i] || !GlNative.TryGetResult(sampleQueries[i], out var samples))
                continue;
            var invocations = 0ul;
            if (countInvocations && !GlNative.TryGetResult(invocationQueries[i], out invocations))
                continue;
            inFlight[i] = false;
            var weight = seen ? 0.05 : 1.0;
            seen = true;
            SamplesPassed += (samples - SamplesPassed) * weight;
            FragmentInvocations += (invocations - FragmentInvocations) * weight;
        }
    }

    public void Dispose()
    {
        for (var i = 0; i < Slots; i++)
        {
            GlNative.DeleteQuery(sampleQueries[i]);
            if (countInvocations)
                GlNative.DeleteQuery(invocationQueries[i]);
        }
    }
}
