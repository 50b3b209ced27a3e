using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Platform.Sharing;

/// <summary>The system clipboard, where the window offers one.</summary>
public interface IClipboard
{
    void SetText(string text);
}

/// <summary>
/// The store addresses the prompts send the player to. Settings of the studio: the developer page (path
/// "/store/apps/developer", query key "id") and the game's own page, which the rate window opens.
/// </summary>
public sealed record StoreLinks
{
    public string DeveloperPage { get; init; } = "https://store.example.com/store/apps/developer?id=DravimoGames";

    public string RatePage { get; init; } = "https://store.example.com/store/apps/details?id=com.dravimo.game";
}

/// <summary>A small modal panel over the game, built in the active scene on demand and reused until the scene goes.</summary>
public abstract class PromptPanel
{
    private GameObject? root;
    private Text? message;
    private GameObject? firstButton;
    private GameObject? openedFrom;

    /// <summary>The panel now on screen (null while closed).</summary>
    public GameObject? Showing => root.IsAlive() && root.activeInHierarchy ? root : null;

    /// <summary>Times the panel was opened.</summary>
    public int Openings { get; private set; }

    /// <summary>Hides the panel.</summary>
    public void Close()
    {
        if (!root.IsAlive() || !root.activeSelf)
            return;
        root.SetActive(false);
        if (openedFrom.IsAlive() && openedFrom.activeInHierarchy)
            EventSystem.current?.SetSelectedGameObject(openedFrom);
    }

    protected void Show(string name, string title, string text, params (string label, Action action)[] buttons)
    {
        Openings++;
        if (Showing is null)
            openedFrom = EventSystem.current?.currentSelectedGameObject;
        if (!root.IsAlive())
        {
            firstButton = null;
            Build(name, title, buttons);
        }
        message!.text = text;
        root!.SetActive(true);
        // The keyboard and pads land on the panel, not on whatever opened it.
        EventSystem.current?.SetSelectedGameObject(firstButton);
    }

    private void Build(string name, string title, (string label, Action action)[] buttons)
    {
        var canvas = UiFactory.CreateCanvas(name, 900);
        root = canvas.gameObject;
        UiFactory.CreateImage(canvas.transform, "Backdrop", null, Color.FromHex("#000000A0"), new Vector2(8000f, 8000f));
        var panel = UiFactory.CreatePanel(canvas.transform, name + " Panel", UiPalette.PanelLight, new Vector2(560f, 300f));
        var heading = UiFactory.CreateText(panel.transform, "Title", title, 36, UiPalette.Accent, TextAnchor.MiddleCenter, new Vector2(520f, 60f));
        heading.rectTransform.anchoredPosition = new Vector2(0f, 100f);
        message = UiFactory.CreateText(panel.transform, "Message", "", 22, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(520f, 120f));
        message.rectTransform.anchoredPosition = new Vector2(0f, 10f);
        var x = -(buttons.Length - 1) * 115f;
        foreach (var (label, action) in buttons)
        {
            var button = UiFactory.CreateButton(panel.transform, label, label, null, new Vector2(210f, 56f), action,
                label == buttons[0].label ? UiPalette.Control : UiPalette.ControlAlt);
            ((RectTransform)button.transform).anchoredPosition = new Vector2(x, -95f);
            firstButton ??= button.gameObject;
            x += 230f;
        }
    }
}

/// <summary>The rate window: an in-game panel whose button opens the game's store page outside the game.</summary>
public sealed class RatePanel(StoreLinks links) : PromptPanel, IRatePrompt
{
    public void Open() => Show("Rate Dravimo", "Enjoying Dravimo?", "A rating in the store helps the game a lot.",
        ("Rate now", RateNow), ("Later", Close));

    private void RateNow()
    {
        Application.OpenURL(links.RatePage);
        Close();
    }
}

/// <summary>The share sheet: copies the title and text to the clipboard and says so in an in-game panel.</summary>
public sealed class SharePanel(IClipboard? clipboard) : PromptPanel, IShareSheet
{
    /// <summary>What the last opening put on the clipboard.</summary>
    public string? Copied { get; private set; }

    public void Open(ShareRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var text = request.Title + "\n" + request.Text.Trim();
        string said;
        if (clipboard is null)
        {
            Log.Info("Share: no clipboard in this run; the text to share is shown on screen.");
            said = request.Text.Trim();
        }
        else
        {
            clipboard.SetText(text);
            Copied = text;
            said = "Copied to the clipboard:\n" + request.Text.Trim();
        }
        Show("Share Dravimo", request.Title, said, ("OK", Close));
    }
}
