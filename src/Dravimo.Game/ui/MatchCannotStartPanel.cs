using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.UI;

/// <summary>
/// Tells the player, over the whole screen, that the match of this scene cannot start and why, with the way back
/// to the main menu. The match controller shows it when it has no vehicle to spawn.
/// </summary>
public static class MatchCannotStartPanel
{
    public const string Title = "The match cannot start";

    /// <summary>Shows the panel with <paramref name="reason"/> and hides the in-match read-outs, which have no car to show.</summary>
    public static GameObject Show(string reason)
    {
        ZRK_UIHandlerGameplay.Instance?.gameplayCanvas?.SetActive(false);
        var canvas = UiFactory.CreateCanvas("Match Cannot Start", 40);
        var shade = UiFactory.CreateImage(canvas.transform, "Shade", null, new Color(0.03f, 0.04f, 0.06f, 0.8f));
        shade.rectTransform.Stretch();
        var panel = UiFactory.CreatePanel(shade.transform, "Panel", UiPalette.Panel, new Vector2(720f, 300f));
        var title = UiFactory.CreateText(panel.transform, "Title", Title, 40, UiPalette.Danger, TextAnchor.MiddleCenter, new Vector2(680f, 60f));
        title.rectTransform.anchoredPosition = new Vector2(0f, 90f);
        var text = UiFactory.CreateText(panel.transform, "Reason", reason, 24, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(680f, 90f));
        text.rectTransform.anchoredPosition = new Vector2(0f, 10f);
        var home = UiFactory.CreateButton(panel.transform, "Main Menu", "Main menu", Icons.Home, new Vector2(260f, 64f), () => SceneManager.LoadScene(0), UiPalette.ControlAlt);
        ((RectTransform)home.transform).anchoredPosition = new Vector2(0f, -95f);
        return canvas.gameObject;
    }
}
