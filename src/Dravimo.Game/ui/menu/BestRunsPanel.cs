using System.Globalization;
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Replays;

namespace Dravimo.Game.UI;

/// <summary>
/// The main menu's best runs: one table at a time (a mode with a vehicle), its ten best runs with name, points,
/// near misses, best combo, top speed, distance and date, the previous and next table, and Watch on the row whose
/// run is kept as a replay (the best one). Reached from the first screen once any table holds a run; a watch begun
/// here comes back here, on the same table.
/// </summary>
public sealed class BestRunsPanel : Behaviour
{
    public const int Columns = 8;

    public Text? tableTitle;
    public Text? pageText;

    /// <summary>The rows' cells, row by row, <see cref="Columns"/> to a row.</summary>
    public Text[] cells = [];
    public Text? emptyText;
    public Button? previous;
    public Button? next;
    public Button? watch;
    public Button? back;
    public Action? closed;

    private string[] tables = [];
    private int shown;

    /// <summary>The table shown, or null when no table holds a run.</summary>
    public string? ShownTable => shown < tables.Length ? tables[shown] : null;

    /// <summary>Whether any table holds a run (the first screen offers this panel only then).</summary>
    public static bool AnyRuns()
    {
        var store = BestTables.Store;
        foreach (var key in store.TableKeys)
        {
            if (store.Entries(key).Count > 0)
                return true;
        }
        return false;
    }

    /// <summary>Opens on <paramref name="table"/> when it holds runs, else on the first table.</summary>
    public void Open(string? table = null)
    {
        var store = BestTables.Store;
        tables = [.. store.TableKeys.Where(k => store.Entries(k).Count > 0)];
        shown = table is null ? 0 : Math.Max(0, Array.IndexOf(tables, table));
        gameObject.SetActive(true);
        Fill();
        if (watch is { } w && w.gameObject.activeSelf)
            w.Select();
        else
            (next ?? back)?.Select();
    }

    public void Close()
    {
        gameObject.SetActive(false);
        closed?.Invoke();
    }

    public void ShowNext() => Turn(1);

    public void ShowPrevious() => Turn(-1);

    /// <summary>Watches the kept best run of the table shown; the menu opens here again afterwards.</summary>
    public void WatchShown()
    {
        if (ShownTable is { } table && EngineHost.Current is { } host && KeptRuns.Of(host) is { } runs)
        {
            if (!runs.Watch(table, host.ActiveScene.name, toBestRuns: true))
                Fill();   // the replay turned out damaged and was set aside: its button goes
        }
    }

    private void Turn(int by)
    {
        if (tables.Length == 0)
            return;
        shown = (shown + by + tables.Length) % tables.Length;
        Fill();
    }

    private void Fill()
    {
        var table = ShownTable;
        var entries = table is null ? [] : BestTables.Store.Entries(table);
        if (tableTitle is not null)
            tableTitle.text = table ?? "No runs yet";
        if (pageText is not null)
            pageText.text = tables.Length > 1 ? $"{shown + 1} of {tables.Length}" : "";
        var rows = cells.Length / Columns;
        for (var r = 0; r < rows; r++)
        {
            var entry = r < entries.Count ? entries[r] : null;
            for (var c = 0; c < Columns; c++)
                cells[r * Columns + c].text = entry is null ? "" : Cell(r, c, entry);
        }
        if (emptyText is not null)
            emptyText.enabled = entries.Count == 0;
        var kept = table is not null && entries.Count > 0 && KeptRuns.Of(EngineHost.Current)?.Store.Has(table) == true;
        watch?.gameObject.SetActive(kept);
        if (previous is not null)
            previous.interactable = tables.Length > 1;
        if (next is not null)
            next.interactable = tables.Length > 1;
        Link();
    }

    private static string Cell(int row, int column, BestEntry e) => column switch
    {
        0 => NumberText.Of(row + 1) + ".",
        1 => e.Name,
        2 => NumberText.Of(e.Points),
        3 => NumberText.Of(e.NearMisses),
        4 => RunSummary.Combo(e.BestCombo),
        5 => RunSummary.Speed(e.TopSpeedKmh),
        6 => RunSummary.Distance(e.DistanceMetres),
        _ => e.WhenUtc.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture),
    };

    // One column: the table switches side by side, then Watch when it shows, then Back.
    private void Link()
    {
        Selectable? watchRow = watch is { } w && w.gameObject.activeSelf ? w : null;
        foreach (var s in new Selectable?[] { previous, next, watch, back })
        {
            if (s is not null)
                s.navigation = NavigationMode.Explicit;
        }
        if (previous is not null && next is not null)
        {
            previous.selectOnRight = next;
            next.selectOnLeft = previous;
            previous.selectOnDown = next.selectOnDown = watchRow ?? back;
        }
        if (watchRow is not null)
        {
            watchRow.selectOnUp = next;
            watchRow.selectOnDown = back;
        }
        if (back is not null)
            back.selectOnUp = watchRow ?? next;
    }

    /// <summary>Back from a watch begun here: once the menu has settled on its first screen, the panel opens again.</summary>
    private sealed class Reopen : Behaviour
    {
        public BestRunsPanel? panel;

        protected override void Update()
        {
            enabled = false;
            if (panel is not null && EngineHost.Current is { } host && KeptRuns.Of(host) is { ReturnToBestRuns: { } table } runs)
            {
                runs.ReturnToBestRuns = null;
                ZRK_MenuHandlerMainMenu.Instance?.EnableMenu(null);
                panel.Open(table);
            }
        }
    }

    /// <summary>Builds the panel (hidden) under the menu's canvas.</summary>
    public static BestRunsPanel Build(Transform root, Action closed)
    {
        var size = new Vector2(1000f, 560f);
        var box = UiFactory.CreatePanel(root, "Best Runs", UiPalette.Panel, size);
        // A little below the middle, clear of the coin read-out above and the corner buttons below.
        box.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -12f), size, new Vector2(0.5f, 0.5f));
        var panel = box.gameObject.AddComponent<BestRunsPanel>();
        root.gameObject.AddComponent<Reopen>().panel = panel;
        panel.closed = closed;
        var rt = box.rectTransform;
        Text(rt, "Title", "Best runs", 34, UiPalette.Accent, TextAnchor.MiddleCenter, 0f, 240f, 600f);
        panel.previous = Button(rt, "Previous Table", "<", null, new Vector2(70f, 50f), -300f, 186f, panel.ShowPrevious);
        panel.next = Button(rt, "Next Table", ">", null, new Vector2(70f, 50f), 300f, 186f, panel.ShowNext);
        panel.tableTitle = Text(rt, "Table Title", "", 26, UiPalette.Text, TextAnchor.MiddleCenter, 0f, 194f, 500f);
        panel.pageText = Text(rt, "Table Page", "", 16, UiPalette.TextDim, TextAnchor.MiddleCenter, 0f, 166f, 300f);

        float[] x = [-440f, -300f, -140f, -10f, 95f, 200f, 315f, 420f];
        float[] widths = [50f, 200f, 100f, 120f, 70f, 110f, 100f, 110f];
        string[] heads = ["#", "Name", "Points", "Near misses", "Combo", "Top speed", "Distance", "Date"];
        var anchors = new[] { TextAnchor.MiddleRight, TextAnchor.MiddleLeft, TextAnchor.MiddleRight, TextAnchor.MiddleRight, TextAnchor.MiddleRight, TextAnchor.MiddleRight, TextAnchor.MiddleRight, TextAnchor.MiddleRight };
        for (var c = 0; c < Columns; c++)
            Text(rt, "Head " + heads[c], heads[c], 17, UiPalette.TextDim, anchors[c], x[c], 134f, widths[c]);
        panel.cells = new Text[BestTableStore.Capacity * Columns];
        for (var r = 0; r < BestTableStore.Capacity; r++)
        {
            var y = 102f - r * 32f;
            if (r % 2 == 0)
            {
                var stripe = UiFactory.CreateImage(rt, "Stripe " + (r + 1), null, UiPalette.PanelLight.WithAlpha(0.45f), new Vector2(size.X - 40f, 30f));
                stripe.rectTransform.anchoredPosition = new Vector2(0f, y);
                stripe.raycastTarget = false;
            }
            for (var c = 0; c < Columns; c++)
                panel.cells[r * Columns + c] = Text(rt, $"Cell {r + 1}.{c + 1}", "", 18, r == 0 ? UiPalette.Accent : UiPalette.Text, anchors[c], x[c], y, widths[c]);
        }
        panel.emptyText = Text(rt, "Empty", "No runs on this table yet", 20, UiPalette.TextDim, TextAnchor.MiddleCenter, 0f, 20f, 500f);
        panel.watch = Button(rt, "Watch", "Watch the best run", Icons.Play, new Vector2(300f, 50f), -170f, -230f, panel.WatchShown);
        panel.watch.gameObject.AddComponent<SelectOnEnable>();
        panel.back = Button(rt, "Back", "Back", Icons.Arrow, new Vector2(220f, 50f), 170f, -230f, panel.Close, UiPalette.ControlAlt);
        if (panel.back.transform.Find("Icon")?.GetComponent<Image>() is { } arrow)
            arrow.transform.localRotation = Quaternion.Euler(0f, 0f, 90f);
        box.gameObject.SetActive(false);
        return panel;
    }

    private static Text Text(RectTransform parent, string name, string text, int size, Color colour, TextAnchor anchor, float x, float y, float width)
    {
        var t = UiFactory.CreateText(parent, name, text, size, colour, anchor, new Vector2(width, 32f));
        t.rectTransform.anchoredPosition = new Vector2(x, y);
        t.raycastTarget = false;
        return t;
    }

    private static Button Button(RectTransform parent, string name, string label, Sprite? icon, Vector2 size, float x, float y, Action onClick, Color? colour = null)
    {
        var b = UiFactory.CreateButton(parent, name, label, icon, size, onClick, colour);
        ((RectTransform)b.transform).anchoredPosition = new Vector2(x, y);
        return b;
    }
}
