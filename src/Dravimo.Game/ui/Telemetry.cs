using System.Runtime.CompilerServices;
using Dravimo.Engine;
using Dravimo.Game.Match;

namespace Dravimo.Game.UI;

/// <summary>What the run's telemetry samples.</summary>
public enum TelemetrySeries
{
    /// <summary>Player 1's speed, km/h.</summary>
    Speed,
    /// <summary>Player 1's running near-miss combo.</summary>
    Combo,
    /// <summary>Player 1's battery, 0 to 100.</summary>
    Battery,
    /// <summary>The match's points.</summary>
    Points,
}

/// <summary>
/// The samples of one run, every <see cref="BaseInterval"/> s of game time, in arrays made once. When they are full
/// every second sample is dropped and the spacing doubles, so a run of any length fits: the first
/// <see cref="Capacity"/> × 0.1 s (five minutes) at full detail, a run twice as long at 0.2 s, and so on. Adding
/// a sample allocates nothing.
/// </summary>
public sealed class TelemetryBuffer
{
    /// <summary>Most samples kept (even, so a thinning keeps every other one).</summary>
    public const int Capacity = 3000;

    /// <summary>Game seconds between two samples until the buffer first fills.</summary>
    public const double BaseInterval = 0.1;

    public static readonly int SeriesCount = Enum.GetValues<TelemetrySeries>().Length;

    private readonly float[][] values;
    private readonly float[] top;

    public TelemetryBuffer()
    {
        values = new float[SeriesCount][];
        for (var s = 0; s < SeriesCount; s++)
            values[s] = new float[Capacity];
        top = new float[SeriesCount];
    }

    /// <summary>Samples kept.</summary>
    public int Count { get; private set; }

    /// <summary>Game seconds between two kept samples: 0.1 s, doubled at each thinning.</summary>
    public double Interval { get; private set; } = BaseInterval;

    /// <summary>How often the buffer was thinned.</summary>
    public int Thinnings { get; private set; }

    /// <summary>Game seconds from the first sample to the last.</summary>
    public double Duration => Count > 1 ? (Count - 1) * Interval : 0;

    /// <summary>Game seconds at which sample <paramref name="index"/> was taken.</summary>
    public double TimeAt(int index) => index * Interval;

    /// <summary>When the next sample is due, in game seconds from the first.</summary>
    public double NextDue => Count * Interval;

    public float Value(TelemetrySeries series, int index)
        => (uint)index < (uint)Count ? values[(int)series][index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The highest value of <paramref name="series"/> over the whole run (thinned-out samples included).</summary>
    public float Top(TelemetrySeries series) => top[(int)series];

    public void Clear()
    {
        Count = 0;
        Interval = BaseInterval;
        Thinnings = 0;
        Array.Clear(top);
    }

    /// <summary>
    /// Raises the run's top of <paramref name="series"/> to a value seen between two samples, so a top reached in
    /// the frames between them (the speed at the moment of a crash) is the one the summary reports.
    /// </summary>
    public void NoteTop(TelemetrySeries series, float value)
    {
        if (float.IsFinite(value))
            top[(int)series] = MathF.Max(top[(int)series], value);
    }

    /// <summary>Adds the sample due at <see cref="NextDue"/>.</summary>
    public void Add(float speed, float combo, float battery, float points)
    {
        if (Count == Capacity)
            Thin();
        Put(TelemetrySeries.Speed, speed);
        Put(TelemetrySeries.Combo, combo);
        Put(TelemetrySeries.Battery, battery);
        Put(TelemetrySeries.Points, points);
        Count++;
    }

    private void Put(TelemetrySeries series, float value)
    {
        var v = float.IsFinite(value) ? value : 0f;
        values[(int)series][Count] = v;
        top[(int)series] = MathF.Max(top[(int)series], v);
    }

    private void Thin()
    {
        foreach (var column in values)
        {
            for (var i = 0; i < Capacity / 2; i++)
                column[i] = column[2 * i];
        }
        Count = Capacity / 2;
        Interval *= 2;
        Thinnings++;
    }
}

/// <summary>
/// Samples player 1's speed, combo and battery and the match's points every 0.1 s of game time from the start of the
/// match to its end, for the summary's chart and --plot. A frozen or paused game takes no samples.
/// </summary>
public sealed class TelemetrySampler : Behaviour
{
    // A frame length is rarely a whole share of 0.1 s; a sample due within this much is taken now.
    private const double Tolerance = 1e-6;

    private static readonly ConditionalWeakTable<EngineHost, Runs> ByHost = [];

    private ZRK_PlayerHandler? player;
    private bool running;
    private double elapsed;

    public TelemetryBuffer Buffer { get; } = new();

    /// <summary>Whether the match is being sampled now.</summary>
    public bool Running => running;

    private sealed class Runs
    {
        public TelemetryBuffer? Latest;
        public TelemetryBuffer? Before;
    }

    /// <summary>
    /// The run to chart once the game is over: the latest one, or the one before it when the latest has under a
    /// second of samples (a driver bot's restart just before the end); null when nothing was sampled.
    /// </summary>
    public static TelemetryBuffer? LastRun(EngineHost host)
    {
        if (!ByHost.TryGetValue(host, out var runs))
            return null;
        if (runs.Latest is { Duration: < 1.0 } && runs.Before is { Count: > 1 } before)
            return before;
        return runs.Latest;
    }

    protected override void OnEnable() => ZRK_PlayerHandler.OnPlayerSpawned += Spawned;

    protected override void OnDisable() => ZRK_PlayerHandler.OnPlayerSpawned -= Spawned;

    private void Spawned(ZRK_PlayerHandler p) => player ??= p;

    protected override void Update()
    {
        var match = ZRK_GameplayHandler.Instance;
        if (!player.IsAlive() || player.Disabled || !match.IsAlive() || !match.gameStarted)
        {
            running = false;
            return;
        }
        if (!running && Buffer.Count == 0)
        {
            running = true;
            elapsed = 0;
            if (EngineHost.Current is { } host)
            {
                var runs = ByHost.GetOrCreateValue(host);
                if (runs.Latest != Buffer)
                    (runs.Before, runs.Latest) = (runs.Latest, Buffer);
            }
            Sample(match);
            return;
        }
        if (!running)
            return;
        elapsed += Time.deltaTime;
        // The run tracker beside this sampler reads the same speed every frame for the summary's top speed.
        Buffer.NoteTop(TelemetrySeries.Speed, player.Speed);
        while (elapsed + Tolerance >= Buffer.NextDue)
            Sample(match);
    }

    private void Sample(ZRK_GameplayHandler match)
        => Buffer.Add(player!.Speed, player.Combo, player.totalEnergy, match.collectedTotalCoins);
}
