using System.Globalization;
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.UI;

/// <summary>
/// How the run's telemetry is charted, shared by the summary screens and --plot: one line per series against game
/// time, each drawn as a share of its own top value (so speed, combo, battery and points fit one scale), in the
/// colour of what it stands for and with its own dash, named with its top in the legend.
/// </summary>
public static class TelemetryStyle
{
    public static readonly TelemetrySeries[] Order = [TelemetrySeries.Speed, TelemetrySeries.Points, TelemetrySeries.Combo, TelemetrySeries.Battery];

    /// <summary>The palette meaning whose colour a series takes.</summary>
    public static Meaning MeaningOf(TelemetrySeries series) => series switch
    {
        TelemetrySeries.Speed => Meaning.Nitrous,
        TelemetrySeries.Combo => Meaning.Danger,
        TelemetrySeries.Battery => Meaning.Battery,
        _ => Meaning.Coin,
    };

    /// <summary>Line width and dash pattern (0 = solid), in pixels of the 1280 × 720 screen.</summary>
    public static (float Width, float Dash, float Gap) LineOf(TelemetrySeries series) => series switch
    {
        TelemetrySeries.Speed => (3f, 0f, 0f),
        TelemetrySeries.Points => (3f, 14f, 5f),
        TelemetrySeries.Combo => (2f, 4f, 4f),
        _ => (2.5f, 9f, 4f),
    };

    /// <summary>What the value is divided by to chart it: its top over the run (100 for the battery), never below 1.</summary>
    public static float ScaleOf(TelemetryBuffer run, TelemetrySeries series)
        => series == TelemetrySeries.Battery ? 100f : MathF.Max(1f, run.Top(series));

    /// <summary>The legend's words for a series, with the run's top.</summary>
    public static string LegendOf(TelemetryBuffer run, TelemetrySeries series)
    {
        var top = run.Top(series);
        return series switch
        {
            TelemetrySeries.Speed => "Speed (top " + NumberText.Of((int)MathF.Round(top)) + " km/h)",
            TelemetrySeries.Points => top > 0f ? "Points (" + NumberText.Of((int)top) + ")" : "Points (none)",
            TelemetrySeries.Combo => top > 0f ? "Combo (best x" + NumberText.Of((int)top) + ")" : "Combo (none)",
            _ => "Battery (0-100%)",
        };
    }

    /// <summary>Seconds between the time axis's marks: the first of a few round steps that gives at most <paramref name="marks"/> marks.</summary>
    public static int TimeStep(double duration, int marks)
    {
        int[] steps = [1, 2, 5, 10, 15, 30, 60, 120, 300, 600, 1200, 1800, 3600, 7200, 21600, 43200, 86400];
        foreach (var step in steps)
        {
            if (duration / step <= marks)
                return step;
        }
        return (int)Math.Ceiling(duration / marks / 86400.0) * 86400;
    }

    /// <summary>A time mark as m:ss, or h:mm:ss past an hour.</summary>
    public static string TimeText(int seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        return t.TotalHours >= 1
            ? ((int)t.TotalHours).ToString(CultureInfo.InvariantCulture) + ":" + t.ToString(@"mm\:ss", CultureInfo.InvariantCulture)
            : ((int)t.TotalMinutes).ToString(CultureInfo.InvariantCulture) + ":" + t.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The telemetry chart of the summary screens, drawn by the game's UI: a plot area with a share axis (0, 50 and
/// 100% lines) and a time axis with marks, one <see cref="LineGraph"/> per series and a legend that names each line
/// by its colour and dash. Everything is made once when the screen is built; showing a run only moves points.
/// </summary>
public sealed class TelemetryChart : Behaviour
{
    /// <summary>Most points drawn per line; a longer run is shown through evenly spread samples.</summary>
    public const int DrawnPoints = 600;

    private const int TimeMarks = 7;

    public LineGraph[] lines = [];
    public Text[] legend = [];
    public LineGraph[] swatches = [];
    public Text[] timeLabels = [];
    public Image[] timeTicks = [];
    public Text? empty;
    public RectTransform? plot;

    /// <summary>The run shown, or null.</summary>
    public TelemetryBuffer? Shown { get; private set; }

    /// <summary>Builds a chart of <paramref name="size"/> under <paramref name="parent"/> (legend along its top, plot below).</summary>
    public static TelemetryChart Build(Transform parent, string name, Vector2 size)
    {
        var root = UiFactory.CreateRect(parent, name, size);
        var chart = root.gameObject.AddComponent<TelemetryChart>();

        // The legend takes one row on a wide chart, two on a narrow one.
        var columns = size.X >= 800f ? 4 : 2;
        const float Left = 48f, Right = 14f, Bottom = 26f, LegendRow = 24f;
        var legendHeight = LegendRow * (TelemetryStyle.Order.Length / columns);
        var plotSize = new Vector2(size.X - Left - Right, size.Y - Bottom - legendHeight - 6f);
        var plotRect = UiFactory.CreateRect(root, "Plot", plotSize);
        plotRect.Place(new Vector2(0f, 0f), new Vector2(Left, Bottom), plotSize, new Vector2(0f, 0f));
        chart.plot = plotRect;
        UiFactory.CreateImage(plotRect, "Plot Ground", null, new Color(0f, 0f, 0f, 0.25f)).rectTransform.Stretch();

        // The share axis: lines at 0, 50 and 100% with their labels.
        for (var i = 0; i <= 2; i++)
        {
            var y = plotSize.Y * i / 2f;
            var rule = UiFactory.CreateImage(plotRect, "Share Line " + i * 50, null, i == 0 ? UiPalette.TextDim : UiPalette.TextDim.WithAlpha(0.25f), new Vector2(plotSize.X, i == 0 ? 2f : 1f));
            rule.rectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, y), new Vector2(plotSize.X, i == 0 ? 2f : 1f), new Vector2(0f, 0.5f));
            var label = UiFactory.CreateText(plotRect, "Share Label " + i * 50, i * 50 + "%", 14, UiPalette.TextDim, TextAnchor.MiddleRight, new Vector2(44f, 20f));
            label.rectTransform.Place(new Vector2(0f, 0f), new Vector2(-6f, y), new Vector2(44f, 20f), new Vector2(1f, 0.5f));
        }
        var axis = UiFactory.CreateImage(plotRect, "Share Axis", null, UiPalette.TextDim, new Vector2(2f, plotSize.Y));
        axis.rectTransform.Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(2f, plotSize.Y), new Vector2(0.5f, 0f));

        chart.timeLabels = new Text[TimeMarks + 1];
        chart.timeTicks = new Image[TimeMarks + 1];
        for (var i = 0; i <= TimeMarks; i++)
        {
            var tick = UiFactory.CreateImage(plotRect, "Time Tick " + i, null, UiPalette.TextDim, new Vector2(2f, 6f));
            tick.rectTransform.Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(2f, 6f), new Vector2(0.5f, 1f));
            chart.timeTicks[i] = tick;
            var label = UiFactory.CreateText(plotRect, "Time Label " + i, "", 14, UiPalette.TextDim, TextAnchor.MiddleCenter, new Vector2(64f, 20f));
            label.rectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, -8f), new Vector2(64f, 20f), new Vector2(0.5f, 1f));
            chart.timeLabels[i] = label;
        }

        var order = TelemetryStyle.Order;
        chart.lines = new LineGraph[order.Length];
        chart.legend = new Text[order.Length];
        chart.swatches = new LineGraph[order.Length];
        var slot = (size.X - Left) / columns;
        for (var i = 0; i < order.Length; i++)
        {
            var series = order[i];
            var (width, dash, gap) = TelemetryStyle.LineOf(series);
            var line = Line(plotRect, series + " Line", width, dash, gap);
            line.rectTransform.Stretch();
            chart.lines[i] = PaletteTint.On(line, TelemetryStyle.MeaningOf(series));

            var at = new Vector2(Left + i % columns * slot, -LegendRow * (i / columns) - LegendRow / 2f);
            var swatch = Line(root, series + " Swatch", width, dash, gap);
            swatch.rectTransform.Place(new Vector2(0f, 1f), at, new Vector2(30f, 10f), new Vector2(0f, 0.5f));
            swatch.Add(0f, 0.5f);
            swatch.Add(1f, 0.5f);
            chart.swatches[i] = PaletteTint.On(swatch, TelemetryStyle.MeaningOf(series));
            var words = UiFactory.CreateText(root, series + " Legend", series.ToString(), 15, UiPalette.Text, TextAnchor.MiddleLeft, new Vector2(slot - 40f, LegendRow));
            words.rectTransform.Place(new Vector2(0f, 1f), at + new Vector2(36f, 0f), new Vector2(slot - 40f, LegendRow), new Vector2(0f, 0.5f));
            chart.legend[i] = words;
        }

        chart.empty = UiFactory.CreateText(plotRect, "No Samples", "Nothing measured yet", 16, UiPalette.TextDim, TextAnchor.MiddleCenter, plotSize);
        chart.Show(null);
        return chart;
    }

    private static LineGraph Line(Transform parent, string name, float width, float dash, float gap)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = 5 };
        go.transform.SetParent(parent, false);
        var line = go.AddComponent<LineGraph>();
        line.lineWidth = width;
        line.dash = dash;
        line.gap = gap;
        return line;
    }

    /// <summary>Draws <paramref name="run"/> (or an empty chart for null or a run of under two samples).</summary>
    public void Show(TelemetryBuffer? run)
    {
        Shown = run;
        var count = run?.Count ?? 0;
        var drawn = Math.Min(count, DrawnPoints);
        var duration = run?.Duration ?? 0;
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            line.Clear();
            var series = TelemetryStyle.Order[i];
            // A series that stayed at nothing (no points or combos in the town) is named dim and not drawn over the axis.
            var flat = run is null || run.Top(series) <= 0f;
            legend[i].text = run is null ? series.ToString() : TelemetryStyle.LegendOf(run, series);
            legend[i].color = flat ? UiPalette.TextDim : UiPalette.Text;
            if (i < swatches.Length)
                swatches[i].enabled = !flat;
            if (drawn < 2 || run is null || flat)
                continue;
            var scale = TelemetryStyle.ScaleOf(run, series);
            for (var k = 0; k < drawn; k++)
            {
                var index = (int)((long)k * (count - 1) / (drawn - 1));
                line.Add((float)(run.TimeAt(index) / duration), run.Value(series, index) / scale);
            }
        }
        if (empty is not null)
            empty.enabled = drawn < 2;
        PlaceTimeMarks(drawn >= 2 ? duration : 0);
    }

    private void PlaceTimeMarks(double duration)
    {
        var width = plot?.rect.width ?? 0f;
        var step = duration > 0 ? TelemetryStyle.TimeStep(duration, TimeMarks) : 0;
        for (var i = 0; i < timeLabels.Length; i++)
        {
            var at = (double)i * step;
            var shown = step > 0 && at <= duration + 1e-6;
            timeLabels[i].enabled = shown;
            timeTicks[i].enabled = shown;
            if (!shown)
                continue;
            var x = (float)(at / duration) * width;
            timeLabels[i].text = TelemetryStyle.TimeText((int)at);
            timeLabels[i].rectTransform.anchoredPosition = new Vector2(x, -8f);
            timeTicks[i].rectTransform.anchoredPosition = new Vector2(x, 0f);
        }
    }
}
