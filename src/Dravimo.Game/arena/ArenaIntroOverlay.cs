using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.Arena;

/// <summary>
/// The intro's own screen: the seconds left before the fight in large numbers, a line saying what to do, and the
/// skip button (Enter or the gamepad's A skips too). It hides itself once the fight is on.
/// </summary>
public sealed class ArenaIntroOverlay : Behaviour
{
    public Text? countdownLabel;
    public GameObject? panel;
    private int shown = -1;

    /// <summary>Builds the overlay on its own canvas, above the in-match screen; returns it and its skip button.</summary>
    public static (ArenaIntroOverlay overlay, GameObject skipButton) Build(string hint)
    {
        var canvas = UiFactory.CreateCanvas("Arena Intro UI", 20);
        var overlay = canvas.gameObject.AddComponent<ArenaIntroOverlay>();
        var root = canvas.transform;
        var panel = UiFactory.CreateRect(root, "Intro Panel");
        panel.Stretch();
        overlay.panel = panel.gameObject;

        var title = UiFactory.CreatePanel(panel, "Intro Title", UiPalette.Panel, new Vector2(640f, 64f));
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(640f, 64f), new Vector2(0.5f, 1f));
        UiFactory.CreateText(title.transform, "Intro Hint", hint, 24, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(620f, 60f));

        overlay.countdownLabel = UiFactory.CreateText(panel, "Countdown", "", 140, UiPalette.Accent, TextAnchor.MiddleCenter, new Vector2(300f, 200f));
        overlay.countdownLabel.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(300f, 200f), new Vector2(0.5f));

        var skip = UiFactory.CreateButton(root, "Skip Button", "Skip intro", null, new Vector2(200f, 60f), static () => ZRK_ArenaHandler.Instance?.SkipIntro(), UiPalette.Control);
        ((RectTransform)skip.transform).Place(new Vector2(1f, 0f), new Vector2(-32f, 32f), new Vector2(200f, 60f), new Vector2(1f, 0f));
        return (overlay, skip.gameObject);
    }

    protected override void Update()
    {
        var arena = ZRK_ArenaHandler.Instance;
        var intro = arena is not null && arena.InIntro;
        if (panel is not null && panel.activeSelf != intro)
            panel.SetActive(intro);
        if (!intro)
            return;
        if (Input.GetButtonDown("Submit"))
        {
            arena!.SkipIntro();
            return;
        }
        var left = arena!.IntroSecondsLeft;
        if (left != shown && countdownLabel is not null)
        {
            shown = left;
            countdownLabel.text = left > 0 ? NumberText.Of(left) : "GO!";
        }
    }
}
