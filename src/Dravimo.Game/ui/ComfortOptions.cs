using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Match;

namespace Dravimo.Game.UI;

/// <summary>The three steps of the text size option.</summary>
public enum TextSize
{
    Small,
    Medium,
    Large,
}

/// <summary>
/// The player's comfort switches, kept in the preferences: automatic graphics (on unless switched off), the
/// colour-blind-safe palette (off unless switched on) and the text size of the HUD and menus (medium to begin with).
/// </summary>
public static class ComfortOptions
{
    /// <summary>How much larger than medium each text size draws, by <see cref="TextSize"/>.</summary>
    public static readonly float[] TextScales = [0.85f, 1f, 1.25f];

    /// <summary>Frame rate a one-player match holds to before the graphics step down.</summary>
    public const int SoloFrameRate = 60;

    /// <summary>Frame rate a split-screen match holds to.</summary>
    public const int SplitFrameRate = 30;

    /// <summary>Whether the graphics may step down by themselves when the frame rate stays low.</summary>
    public static bool AutoQuality
    {
        get => PlayerPrefs.GetInt(StoredKeys.AutoQuality, 1) != 0;
        set
        {
            PlayerPrefs.SetInt(StoredKeys.AutoQuality, value ? 1 : 0);
            if (EngineHost.Current is { } host)
                Engine.AutoQuality.Of(host).Enabled = value;
        }
    }

    /// <summary>Whether the HUD, pointer, pickups and signal lamps use the colour-blind-safe colours.</summary>
    public static bool ColourBlind
    {
        get => PlayerPrefs.GetInt(StoredKeys.ColourBlindPalette, 0) != 0;
        set
        {
            PlayerPrefs.SetInt(StoredKeys.ColourBlindPalette, value ? 1 : 0);
            GamePalette.Use(value);
        }
    }

    /// <summary>The text size of the HUD and menus; setting it keeps it and applies it to every text at once.</summary>
    public static TextSize TextSize
    {
        get => StoredTextSize(PlayerPrefs.GetInt(StoredKeys.TextSize, (int)TextSize.Medium));
        set
        {
            var size = StoredTextSize((int)value);
            PlayerPrefs.SetInt(StoredKeys.TextSize, (int)size);
            if (EngineHost.Current is { } host)
                host.UiSystem.TextScale = TextScales[(int)size];
        }
    }

    /// <summary>The next text size, round from large back to small (what pressing the option does).</summary>
    public static TextSize NextTextSize(TextSize size) => (TextSize)(((int)StoredTextSize((int)size) + 1) % TextScales.Length);

    /// <summary>Puts the stored text size in force on a freshly booted <paramref name="host"/>.</summary>
    public static void ApplyTextSize(EngineHost host)
        => host.UiSystem.TextScale = TextScales[(int)StoredTextSize(host.Prefs.GetInt(StoredKeys.TextSize, (int)TextSize.Medium))];

    // A stored number out of range (an edited preferences file) reads as medium.
    private static TextSize StoredTextSize(int stored) => stored is >= 0 and <= (int)TextSize.Large ? (TextSize)stored : TextSize.Medium;

    /// <summary>A match starts watching its frame rate: 60 per second alone, 30 on a split screen.</summary>
    public static void ArmAutoQuality(bool split)
    {
        if (EngineHost.Current is not { } host)
            return;
        var auto = Engine.AutoQuality.Of(host);
        auto.Enabled = AutoQuality;
        auto.Arm(split ? SplitFrameRate : SoloFrameRate);
    }
}

/// <summary>
/// A button of the options that shows a setting's state in words ("Auto quality: on", "Text size: Large") and in its
/// icon, so neither colour nor icon alone carries it. Pressing it moves the setting on (flips a switch, or steps a
/// choice round).
/// </summary>
public sealed class OptionSwitch : Behaviour
{
    public Text? label;
    public Image? icon;
    public string caption = "";
    public Func<string>? state;
    public Func<Sprite>? stateIcon;
    public Action? next;

    /// <summary>An on/off switch on <paramref name="parent"/> for the setting <paramref name="read"/>/<paramref name="write"/> stand for.</summary>
    public static Button Create(Transform parent, string name, string caption, Func<bool> read, Action<bool> write, System.Numerics.Vector2 size)
        => Create(parent, name, caption, () => read() ? "on" : "off", () => read() ? Icons.Check : Icons.Close, () => write(!read()), size);

    /// <summary>A button on <paramref name="parent"/> saying "<paramref name="caption"/>: <paramref name="state"/>" that runs <paramref name="next"/> when pressed.</summary>
    public static Button Create(Transform parent, string name, string caption, Func<string> state, Func<Sprite> stateIcon, Action next, System.Numerics.Vector2 size)
    {
        OptionSwitch? view = null;
        var button = UiFactory.CreateButton(parent, name, caption, stateIcon(), size, () => view?.Flip(), UiPalette.ControlAlt);
        view = button.gameObject.AddComponent<OptionSwitch>();
        view.caption = caption;
        view.state = state;
        view.stateIcon = stateIcon;
        view.next = next;
        view.label = button.transform.Find("Label")?.GetComponent<Text>();
        foreach (var img in button.GetComponentsInChildren<Image>())
        {
            if (img.gameObject != button.gameObject)
            {
                view.icon = img;
                break;
            }
        }
        view.Refresh();
        return button;
    }

    /// <summary>The text size choice: Small, Medium, Large and round again; a narrow button says only "Text: Medium".</summary>
    public static Button CreateTextSize(Transform parent, System.Numerics.Vector2 size, string caption = "Text size")
        => Create(parent, "Text Size", caption, static () => ComfortOptions.TextSize.ToString(), static () => Icons.Arrow,
            static () => ComfortOptions.TextSize = ComfortOptions.NextTextSize(ComfortOptions.TextSize), size);

    /// <summary>The setting's state in words ("on", "Large").</summary>
    public string State => state?.Invoke() ?? "";

    public void Flip()
    {
        next?.Invoke();
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    private void Refresh()
    {
        var text = caption + ": " + State;
        if (label is not null && label.text != text)
            label.text = text;
        if (icon is not null && stateIcon is not null)
            icon.sprite = stateIcon();
    }
}

/// <summary>Fixed ways between a pair of option buttons side by side and their neighbours above and below.</summary>
public static class OptionPair
{
    /// <summary>
    /// Left and right lead to each other, up and down to the given neighbours: the nearest-button search would
    /// otherwise jump from the right button to a wide one below the row rather than across to its partner.
    /// </summary>
    public static void Link(Selectable left, Selectable right, Selectable? upLeft, Selectable? upRight, Selectable? downLeft, Selectable? downRight)
    {
        left.navigation = NavigationMode.Explicit;
        right.navigation = NavigationMode.Explicit;
        left.selectOnRight = right;
        right.selectOnLeft = left;
        left.selectOnUp = upLeft;
        right.selectOnUp = upRight;
        left.selectOnDown = downLeft;
        right.selectOnDown = downRight;
    }
}
