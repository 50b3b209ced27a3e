using Dravimo.Engine;
using Dravimo.Game.UI;
using ScottPlot;
using EngineColor = Dravimo.Engine.Color;

namespace Dravimo.Desktop;

/// <summary>
/// --plot: the chart of the summary screens drawn for a run's telemetry as a PNG, with the same lines (each a share
/// of its run's top, in the palette the player chose, with its own dash) and legend. The file is written whole
/// or not at all: the picture goes to a temporary file beside it that then replaces it.
/// </summary>
public static class TelemetryPlot
{
    public const int Width = 1280;
    public const int Height = 480;

    private static readonly ScottPlot.Color Background = ScottPlot.Color.FromHex("#18202D");
    private static readonly ScottPlot.Color Ground = ScottPlot.Color.FromHex("#10161F");
    private static readonly ScottPlot.Color Ink = ScottPlot.Color.FromHex("#F4F7FB");
    private static readonly ScottPlot.Color Dim = ScottPlot.Color.FromHex("#AAB6C8");

    /// <summary>The face the game's own text uses where the machine has it, else the plotter's sans-serif.</summary>
    private static readonly Lazy<string> Face = new(() =>
    {
        foreach (var file in Ui.FontFiles.Candidates(Engine.UI.FontStyle.Normal))
        {
            if (!File.Exists(file))
                continue;
            Fonts.AddFontFile("Dravimo Sans", file);
            return "Dravimo Sans";
        }
        return Fonts.Sans;
    });

    /// <summary>Writes the chart of <paramref name="host"/>'s last run to <paramref name="path"/>; false with one stderr line when it cannot.</summary>
    public static bool TryWrite(string path, EngineHost host, TextWriter stderr)
    {
        var run = TelemetrySampler.LastRun(host);
        var palette = GamePalette.Of(host);
        string? temporary = null;
        try
        {
            var bytes = Render(run, series => palette[TelemetryStyle.MeaningOf(series)]);
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // A short name of its own, so a file name at the length limit still has room for it.
            temporary = Path.Combine(Path.GetDirectoryName(full)!, $".dravimo-plot-{Environment.ProcessId}.tmp");
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, full, overwrite: true);
            temporary = null;
            if (run is null || run.Count < 2)
                host.Logger.Warning("--plot: the run measured nothing (no match was played); the chart is empty.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"dravimo: cannot write the plot to '{CommandLineText.Escape(path)}': {CommandLineText.OneLine(e.Message)}");
            return false;
        }
        finally
        {
            if (temporary is not null)
                File.Delete(temporary);
        }
    }

    /// <summary>The chart of <paramref name="run"/> as PNG bytes; an empty chart for null or a run of under two samples.</summary>
    public static byte[] Render(TelemetryBuffer? run, Func<TelemetrySeries, EngineColor> colourOf)
    {
        var plot = new Plot();
        plot.Font.Set(Face.Value);
        plot.FigureBackground.Color = Background;
        plot.DataBackground.Color = Ground;
        plot.Axes.Color(Dim);
        plot.Grid.MajorLineColor = Dim.WithAlpha(0.25);
        plot.Title("Telemetry" + (run is { Count: > 1 } ? ": " + TelemetryStyle.TimeText((int)Math.Round(run.Duration)) + " of game time" : ": nothing measured"));
        plot.Axes.Title.Label.ForeColor = Ink;
        plot.XLabel("Game time (m:ss)");
        plot.YLabel("Share of the run's top (%)");

        var duration = run is { Count: > 1 } ? run.Duration : 1.0;
        if (run is { Count: > 1 })
        {
            var xs = new double[run.Count];
            for (var i = 0; i < run.Count; i++)
                xs[i] = run.TimeAt(i);
            foreach (var series in TelemetryStyle.Order)
            {
                var scale = TelemetryStyle.ScaleOf(run, series);
                var ys = new double[run.Count];
                for (var i = 0; i < run.Count; i++)
                    ys[i] = Math.Clamp(run.Value(series, i) / scale, 0f, 1f) * 100.0;
                var line = plot.Add.ScatterLine(xs, ys);
                var c = colourOf(series);
                line.Color = new ScottPlot.Color((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255));
                var (width, dash, _) = TelemetryStyle.LineOf(series);
                line.LineWidth = width;
                line.LinePattern = series switch
                {
                    TelemetrySeries.Speed => LinePattern.Solid,
                    TelemetrySeries.Points => LinePattern.Dashed,
                    TelemetrySeries.Combo => LinePattern.Dotted,
                    _ => dash > 0 ? LinePattern.DenselyDashed : LinePattern.Solid,
                };
                line.LegendText = TelemetryStyle.LegendOf(run, series);
            }
            plot.ShowLegend(Alignment.UpperLeft, Orientation.Horizontal);
            plot.Legend.BackgroundColor = Background.WithAlpha(0.85);
            plot.Legend.FontColor = Ink;
            plot.Legend.OutlineColor = Dim;
            plot.Legend.FontSize = 14;
            plot.Legend.FontName = Face.Value;
        }

        var ticks = new ScottPlot.TickGenerators.NumericManual();
        var step = TelemetryStyle.TimeStep(duration, 10);
        for (var at = 0; at <= duration + 1e-6; at += step)
            ticks.AddMajor(at, TelemetryStyle.TimeText(at));
        plot.Axes.Bottom.TickGenerator = ticks;
        // Room above 100% for the legend.
        plot.Axes.SetLimits(0, duration, 0, 118);
        var shares = new ScottPlot.TickGenerators.NumericManual();
        foreach (var share in new[] { 0, 25, 50, 75, 100 })
            shares.AddMajor(share, share + "%");
        plot.Axes.Left.TickGenerator = shares;
        return plot.GetImageBytes(Width, Height, ImageFormat.Png);
    }
}
