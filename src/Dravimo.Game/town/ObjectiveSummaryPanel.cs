using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.UI;

namespace Dravimo.Game.Town;

/// <summary>
/// The objective-complete panel's summary of the shift so far: each time the panel opens it itemises player 1's run
/// as the game-over screen does (patients delivered, batteries, the coins banked by source), charts the telemetry
/// and counts the coin total up from zero with a click for each step.
/// </summary>
public sealed class ObjectiveSummaryPanel : Behaviour
{
    /// <summary>Rows of the summary: the town's figures, the coins banked and the total.</summary>
    public const int RowCount = 11;

    public RunTracker? tracker;
    public TelemetrySampler? sampler;
    public SummaryRows rows = new();
    public TelemetryChart? chart;

    private CoinCountUp? count;

    /// <summary>The summary shown when the panel last opened, or null.</summary>
    public RunSummary? Shown { get; private set; }

    /// <summary>The coin total the count shows now.</summary>
    public int Counted => count?.Counted ?? 0;

    /// <summary>Clicks played by the count so far.</summary>
    public int Clicks => count?.Clicks ?? 0;

    /// <summary>Puts the summary and the chart on the objective-complete <paramref name="panel"/>.</summary>
    public static ObjectiveSummaryPanel Attach(GameObject panel, ZRK_UIHandlerGameplay screen)
    {
        var summary = panel.AddComponent<ObjectiveSummaryPanel>();
        summary.tracker = screen.GetComponent<RunTracker>();
        summary.sampler = screen.GetComponent<TelemetrySampler>();
        var size = TownMissionPanel.CompleteSize;
        const float RowsWidth = 380f;
        var left = UiFactory.CreateRect(panel.transform, "Run Summary", new Vector2(RowsWidth, 300f));
        left.anchoredPosition = new Vector2(-size.X / 2f + 24f + RowsWidth / 2f, -8f);
        summary.rows = SummaryRows.Build(left, RowCount, RowsWidth, 133f, 24f);
        var chartSize = new Vector2(size.X - RowsWidth - 72f, 256f);
        summary.chart = TelemetryChart.Build(panel.transform, "Telemetry Chart", chartSize);
        summary.chart.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(size.X / 2f - 24f - chartSize.X / 2f, 0f);
        return summary;
    }

    // The panel opens inside the delivery, before the delivery is announced: the run is summed up on the next frame.
    private bool pending;

    protected override void OnEnable()
    {
        pending = true;
        rows.Fill(null);
    }

    private void Fill()
    {
        pending = false;
        Shown = tracker?.Summary();
        rows.Fill(Shown);
        chart?.Show(sampler?.Buffer);
        count ??= new CoinCountUp(new Text?[1]);
        count.SetLabel(0, rows.Total);
        count.Restart(Target);
    }

    private int Target => Shown?.CoinTotal ?? 0;

    protected override void Update()
    {
        if (pending)
            Fill();
        count?.Step(Time.unscaledDeltaTime, Target);
    }
}
