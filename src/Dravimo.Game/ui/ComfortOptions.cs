using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Match;

namespace Dravimo.Game.UI;

/// <summary>
/// The player's comfort switches, kept in the preferences: automatic graphics (on unless switched off) and the
/// colour-blind-safe palette (off unless switched on).
/// </summary>
public static class ComfortOptions
{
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
/// An on/off button of the options: its label says the state in words ("Auto quality: on") and its icon shows it
/// (a tick or a cross), so neither colour nor icon alone carries it. Pressing it flips the setting.
/// </summary>
public sealed class OptionSwitch : Behaviour
{
    public Text? label;
    public Image? icon;
    public string caption = "";
    public Func<bool>? read;
    public Action<bool>? write;

    /// <summary>A switch button on <paramref name="parent"/> for the setting <paramref name="read"/>/<paramref name="write"/> stand for.</summary>
    public static Button Create(Transform parent, string name, string caption, Func<bool> read, Action<bool> write, System.Numerics.Vector2 size)
    {
        OptionSwitch? view = null;
        var button = UiFactory.CreateButton(parent, name, caption, Icons.Check, size, () => view?.Flip(), UiPalette.ControlAlt);
        view = button.gameObject.AddComponent<OptionSwitch>();
        view.caption = caption;
        view.read = read;
        view.write = write;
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

    public bool IsOn => read?.Invoke() ?? false;

    public void Flip()
    {
        write?.Invoke(!IsOn);
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    private void Refresh()
    {
        var on = IsOn;
        var text = caption + (on ? ": on" : ": off");
        if (label is not null && label.text != text)
            label.text = text;
        if (icon is not null)
            icon.sprite = on ? Icons.Check : Icons.Close;
    }
}
