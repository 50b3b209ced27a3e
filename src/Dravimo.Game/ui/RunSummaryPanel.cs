using System.Numerics;
using System.Runtime.CompilerServices;
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Match;
using Dravimo.Game.Replays;

namespace Dravimo.Game.UI;

/// <summary>The best tables of the running game, opened from its data directory the first time they are needed.</summary>
public static class BestTables
{
    private static readonly ConditionalWeakTable<EngineHost, BestTableStore> Stores = [];

    public static BestTableStore Store
    {
        get
        {
            var host = EngineHost.Current ?? throw new InvalidOperationException("The best tables need a running game.");
            return Stores.GetValue(host, h => new BestTableStore(h.DataDirectory, h.Logger));
        }
    }
}

/// <summary>
/// The game-over screen's itemised run summary, the run's telemetry chart and the best table of the mode and
/// vehicle. When it first opens after a single-player run the player drove it puts the run on the table
/// (highlighted when it made the top ten) and counts the coin total up from zero, on the score board and on the
/// summary's total row, with a click for each step; the count runs on real time, as the game is frozen.
/// </summary>
public sealed class RunSummaryPanel : Behaviour
{
    /// <summary>The name a new best goes on the table under.</summary>
    public const string DefaultName = "Player";

    /// <summary>Rows of the summary: the longest mode's figures, the coin items and the total.</summary>
    public const int SummaryRowCount = 13;

    public RunTracker? tracker;
    public TelemetrySampler? sampler;
    public ZRK_UIHandlerGameplay? screen;
    public Text? tableTitle;
    public SummaryRows summary = new();
    public TelemetryChart? chart;
    public Text[] tableRows = [];
    public Text[] tableScores = [];
    public Image[] tableHighlights = [];
    public BestNameEntry? nameEntry;

    /// <summary>Plays the table's kept best run again; shown while the table has one and no name is being typed.</summary>
    public Button? watchButton;

    private bool submitted;
    private bool watchable;
    private CoinCountUp? count;

    public Text[] summaryLabels => summary.labels;

    public Text[] summaryValues => summary.values;

    /// <summary>The summary shown, or null before the panel opened.</summary>
    public RunSummary? Shown { get; private set; }

    /// <summary>The run's place on the table (0 = best), or -1 when it is not on it.</summary>
    public int Place { get; private set; } = -1;

    /// <summary>The coin total the count shows now.</summary>
    public int Counted => count?.Counted ?? 0;

    /// <summary>Clicks played by the count so far.</summary>
    public int Clicks => count?.Clicks ?? 0;

    protected override void OnEnable()
    {
        Shown = tracker?.Summary();
        summary.Fill(Shown);
        chart?.Show(sampler?.Buffer);
        var match = ZRK_GameplayHandler.Instance;
        // The driver bot's runs are not the player's: they are summed up but kept off the table. A replayed run is
        // already on it.
        var host = EngineHost.Current;
        if (!submitted && Shown is { } run && match.IsAlive() && match.mode == ZRK_GameplayHandler.Mode.SinglePlayer && !Application.launch.Autopilot
            && !KeptRuns.Replaying(host))
        {
            submitted = true;
            Place = BestTables.Store.Submit(run.TableKey, run.ToEntry(DefaultName, DateTime.UtcNow));
            KeptRuns.Of(host)?.RunPlaced(run.TableKey, Place);
        }
        FillTable(Shown);
        watchable = Shown is { } shown && !KeptRuns.Replaying(host) && KeptRuns.Of(host)?.Store.Has(shown.TableKey) == true;
        if (Place >= 0 && Shown is { } placed && nameEntry is not null)
        {
            nameEntry.row = tableRows[Place];
            nameEntry.Begin(placed.TableKey, Place);
        }
        count ??= new CoinCountUp(screen?.scoreText, null);
        count.SetLabel(1, summary.Total);
        count.Restart(Target);
    }

    /// <summary>
    /// The coin total counted to: the score the board was given, or the match's points when nothing gave it one (a
    /// single-player crash, whose banner is the result and whose board would otherwise read 0).
    /// </summary>
    private int Target => screen is { ScoreShown: true } s ? s.ShownScore : ZRK_GameplayHandler.Instance is { } m && m.IsAlive() ? m.collectedTotalCoins : 0;

    /// <summary>Watches the kept best run of this table; back in this mode afterwards.</summary>
    public void WatchBest()
    {
        // A replay that turned out damaged was set aside: its button goes.
        if (Shown is { } run && EngineHost.Current is { } host && KeptRuns.Of(host)?.Watch(run.TableKey, host.ActiveScene.name, toBestRuns: false) != true)
            watchable = false;
    }

    protected override void Update()
    {
        if (watchButton is not null)
        {
            var offered = watchable && BestNameEntry.Editing is null;
            if (watchButton.gameObject.activeSelf != offered)
                watchButton.gameObject.SetActive(offered);
        }
        count?.Step(Time.unscaledDeltaTime, Target);
    }

    private void FillTable(RunSummary? run)
    {
        var entries = run is null ? [] : BestTables.Store.Entries(run.TableKey);
        if (tableTitle is not null)
            tableTitle.text = run is null ? "Best runs" : "Best runs: " + run.ModeName + ", " + run.Vehicle;
        for (var i = 0; i < tableRows.Length; i++)
        {
            var entry = i < entries.Count ? entries[i] : null;
            var mine = i == Place;
            tableRows[i].text = entry is null ? (i == 0 ? "No runs yet" : "") : BestNameEntry.BestRowText(i, entry.Name);
            tableRows[i].color = mine ? UiPalette.Accent : i == 0 && entry is null ? UiPalette.TextDim : UiPalette.Text;
            if (i < tableScores.Length)
            {
                tableScores[i].text = entry is null ? "" : NumberText.Of(entry.Points);
                tableScores[i].color = mine ? UiPalette.Accent : UiPalette.Text;
            }
            if (i < tableHighlights.Length)
                tableHighlights[i].enabled = mine;
        }
    }

    /// <summary>
    /// Builds the summary to the left of the score board and the best table to its right, raised a little so the
    /// telemetry chart fits along the bottom, all under the game-over shade.
    /// </summary>
    public static RunSummaryPanel Build(Transform shade, ZRK_UIHandlerGameplay ui, RunTracker tracker, TelemetrySampler sampler)
    {
        // The score board's buttons, built before the panels, wait while a new best is named.
        var boardButtons = shade.GetComponentsInChildren<Selectable>();
        var panel = shade.gameObject.AddComponent<RunSummaryPanel>();
        panel.tracker = tracker;
        panel.sampler = sampler;
        panel.screen = ui;

        const float Width = 320f;
        const float Height = 420f;
        const float Offset = 280f + 16f + Width / 2f;
        const float Raise = 40f;
        if (shade.Find("Score Board") is RectTransform board)
            board.anchoredPosition += new Vector2(0f, Raise);
        var summary = UiFactory.CreatePanel(shade, "Run Summary", UiPalette.Panel, new Vector2(Width, Height));
        summary.rectTransform.anchoredPosition = new Vector2(-Offset, Raise);
        Heading(summary.transform, "Summary Title", "This run");
        panel.summary = SummaryRows.Build(summary.transform, SummaryRowCount, Width - 32f, 150f, 28f);

        var strip = UiFactory.CreatePanel(shade, "Telemetry", UiPalette.Panel, new Vector2(2 * Offset + Width, 172f));
        strip.rectTransform.anchoredPosition = new Vector2(0f, Raise - Height / 2f - 8f - 86f);
        panel.chart = TelemetryChart.Build(strip.transform, "Telemetry Chart", new Vector2(2 * Offset + Width - 24f, 160f));

        var table = UiFactory.CreatePanel(shade, "Best Table", UiPalette.Panel, new Vector2(Width, Height));
        table.rectTransform.anchoredPosition = new Vector2(Offset, Raise);
        panel.tableTitle = Heading(table.transform, "Best Table Title", "Best runs");
        panel.tableRows = new Text[BestTableStore.Capacity];
        panel.tableScores = new Text[BestTableStore.Capacity];
        panel.tableHighlights = new Image[BestTableStore.Capacity];
        for (var i = 0; i < BestTableStore.Capacity; i++)
        {
            var y = 140f - i * 32f;
            var highlight = UiFactory.CreateImage(table.transform, "Best Highlight " + (i + 1), null, UiPalette.Accent.WithAlpha(0.18f), new Vector2(Width - 16f, 30f));
            highlight.rectTransform.anchoredPosition = new Vector2(0f, y);
            highlight.enabled = false;
            panel.tableHighlights[i] = highlight;
            panel.tableRows[i] = Cell(table.transform, "Best Name " + (i + 1), UiPalette.Text, TextAnchor.MiddleLeft, -25f, y, 250f);
            panel.tableScores[i] = Cell(table.transform, "Best Points " + (i + 1), UiPalette.Text, TextAnchor.MiddleRight, 70f, y, 150f);
        }
        panel.watchButton = UiFactory.CreateButton(table.transform, "Watch Best", "Watch the best run", Icons.Play, new Vector2(Width - 60f, 40f), panel.WatchBest, UiPalette.ControlAlt);
        ((RectTransform)panel.watchButton.transform).anchoredPosition = new Vector2(0f, -184f);
        panel.watchButton.gameObject.AddComponent<ZRK_ButtonSound>();
        panel.watchButton.gameObject.SetActive(false);
        var hint = UiFactory.CreateText(table.transform, "Name Hint", "", 16, UiPalette.Accent, TextAnchor.MiddleCenter, new Vector2(Width - 20f, 48f));
        hint.rectTransform.anchoredPosition = new Vector2(0f, -180f);
        hint.enabled = false;
        panel.nameEntry = table.gameObject.AddComponent<BestNameEntry>();
        panel.nameEntry.hint = hint;
        panel.nameEntry.waiting = boardButtons;
        return panel;
    }

    private static Text Heading(Transform parent, string name, string text)
    {
        var t = UiFactory.CreateText(parent, name, text, 24, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(300f, 36f));
        t.rectTransform.anchoredPosition = new Vector2(0f, 182f);
        return t;
    }

    private static Text Cell(Transform parent, string name, Color color, TextAnchor anchor, float x, float y, float width)
    {
        var t = UiFactory.CreateText(parent, name, "", 18, color, anchor, new Vector2(width, 30f));
        t.rectTransform.anchoredPosition = new Vector2(x, y);
        return t;
    }
}
