using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.UI;

/// <summary>
/// The itemised rows of a run summary, label on the left and figure on the right: the run's figures, then the
/// coins it banks by source and their total, which <see cref="CoinCountUp"/> counts up. Shared by the game-over
/// screen and the town's objective-complete panel.
/// </summary>
public sealed class SummaryRows
{
    public Text[] labels = [];
    public Text[] values = [];

    /// <summary>The row that shows the coin total, or null when the summary is empty.</summary>
    public Text? Total { get; private set; }

    /// <summary>Makes <paramref name="rows"/> rows under <paramref name="parent"/> from <paramref name="top"/> down, <paramref name="pitch"/> apart.</summary>
    public static SummaryRows Build(Transform parent, int rows, float width, float top, float pitch)
    {
        var made = new SummaryRows { labels = new Text[rows], values = new Text[rows] };
        var labelWidth = width * 0.6f;
        var valueWidth = width * 0.5f;
        for (var i = 0; i < rows; i++)
        {
            var y = top - i * pitch;
            made.labels[i] = Cell(parent, "Summary Label " + (i + 1), UiPalette.TextDim, TextAnchor.MiddleLeft, (labelWidth - width) / 2f, y, labelWidth, pitch);
            made.values[i] = Cell(parent, "Summary Value " + (i + 1), UiPalette.Text, TextAnchor.MiddleRight, (width - valueWidth) / 2f, y, valueWidth, pitch);
        }
        return made;
    }

    private static Text Cell(Transform parent, string name, Color color, TextAnchor anchor, float x, float y, float width, float pitch)
    {
        var t = UiFactory.CreateText(parent, name, "", 18, color, anchor, new Vector2(width, pitch));
        t.rectTransform.anchoredPosition = new Vector2(x, y);
        return t;
    }

    /// <summary>What the rows show for <paramref name="run"/>, label and figure; the total's figure is left to the count.</summary>
    public static List<(string Label, string Value, bool Heading)> For(RunSummary run)
    {
        var rows = new List<(string, string, bool)>();
        foreach (var (label, value) in run.Lines())
            rows.Add((label, value, false));
        rows.Add(("Coins banked", "", true));
        var items = run.CoinItems();
        foreach (var (label, coins) in items)
            rows.Add(("   " + label, NumberText.Of(coins), false));
        if (items.Count == 0)
            rows.Add(("   None in this mode", "", false));
        rows.Add(("Total", "", true));
        return rows;
    }

    /// <summary>Shows <paramref name="run"/> (or clears the rows for null); rows beyond the room there is are left out.</summary>
    public void Fill(RunSummary? run)
    {
        var rows = run is null ? [] : For(run);
        Total = null;
        for (var i = 0; i < labels.Length; i++)
        {
            var shown = i < rows.Count;
            var (label, value, heading) = shown ? rows[i] : ("", "", false);
            labels[i].text = label;
            labels[i].color = heading ? UiPalette.Accent : UiPalette.TextDim;
            values[i].text = value;
            values[i].color = heading ? UiPalette.Accent : UiPalette.Text;
            if (shown && i == rows.Count - 1)
                Total = values[i];
        }
    }
}

/// <summary>
/// Counts a coin total up from zero on real time (the game may be frozen), quick at first and settling on the
/// total, with a click at each step at most every <see cref="ClickInterval"/> s, into any number of labels.
/// </summary>
public sealed class CoinCountUp
{
    /// <summary>Shortest gap between two clicks of the count.</summary>
    public const float ClickInterval = 0.06f;

    private readonly int[] shown;
    private readonly Text?[] labels;
    private float time;
    private float duration;
    private float lastClick;

    public CoinCountUp(params Text?[] labels)
    {
        this.labels = labels;
        shown = new int[labels.Length];
        Restart(0);
    }

    /// <summary>The total shown now.</summary>
    public int Counted { get; private set; }

    /// <summary>Clicks played so far.</summary>
    public int Clicks { get; private set; }

    /// <summary>Points the label at index <paramref name="slot"/> elsewhere (a summary's total row changes with the mode).</summary>
    public void SetLabel(int slot, Text? label)
    {
        labels[slot] = label;
        shown[slot] = int.MinValue;
    }

    /// <summary>Starts again from zero towards a total near <paramref name="target"/>: bigger totals take longer, 0.5 to 1.8 s.</summary>
    public void Restart(int target)
    {
        time = 0f;
        lastClick = float.NegativeInfinity;
        Array.Fill(shown, int.MinValue);
        Counted = 0;
        duration = Math.Clamp(0.5f + target / 4000f, 0.5f, 1.8f);
        Show(0);
    }

    /// <summary>Moves the count on by <paramref name="seconds"/> of real time towards <paramref name="target"/>.</summary>
    public void Step(float seconds, int target)
    {
        if (Counted == target && time >= duration)
            return;
        time += seconds;
        var t = Math.Clamp(time / duration, 0f, 1f);
        var eased = 1f - (1f - t) * (1f - t);
        Show(t >= 1f ? target : (int)(target * eased));
    }

    private void Show(int value)
    {
        var changed = value != Counted;
        Counted = value;
        for (var i = 0; i < labels.Length; i++)
        {
            if (labels[i] is { } label)
                ZRK_UIHandlerGameplay.SetText(label, value, ref shown[i]);
        }
        if (changed && time - lastClick >= ClickInterval)
        {
            lastClick = time;
            Clicks++;
            ZRK_ButtonSound.Play(0.6f, throughPause: true);
        }
    }
}
