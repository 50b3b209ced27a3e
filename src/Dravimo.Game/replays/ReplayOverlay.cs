using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.UI;

namespace Dravimo.Game.Replays;

/// <summary>
/// The label over a watched best run: "Replay" with the run's table and how to leave. It reads the player's own
/// devices (the game reads the replay): Escape, Backspace or the gamepad's B or Back leave at once; when the replay
/// has played out, the last frame stays for <see cref="HoldSeconds"/> of real time and the watch ends by itself.
/// </summary>
public sealed class ReplayOverlay : Behaviour
{
    /// <summary>Real seconds the end of a replay stays on screen before going back.</summary>
    public const float HoldSeconds = 3f;

    public Text? title;
    public Text? hint;
    public RectTransform? panel;

    private float endedFor;

    /// <summary>The label for a watched run of <paramref name="table"/>, on its own canvas above the match's screens.</summary>
    public static ReplayOverlay Create(string table)
    {
        var canvas = UiFactory.CreateCanvas("Replay Overlay", 950);
        var overlay = canvas.gameObject.AddComponent<ReplayOverlay>();
        var size = new Vector2(560f, 76f);
        var box = UiFactory.CreatePanel(canvas.transform, "Replay Panel", UiPalette.Panel, size);
        box.rectTransform.anchorMin = box.rectTransform.anchorMax = box.rectTransform.pivot = new Vector2(0.5f, 1f);
        box.rectTransform.anchoredPosition = new Vector2(0f, -12f);
        box.raycastTarget = false;
        overlay.panel = box.rectTransform;
        var badge = UiFactory.CreatePanel(box.transform, "Replay Badge", UiPalette.Danger, new Vector2(124f, 40f));
        badge.rectTransform.anchoredPosition = new Vector2(-200f, 0f);
        UiFactory.CreateText(badge.transform, "Replay Label", "REPLAY", 24, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(120f, 36f));
        overlay.title = UiFactory.CreateText(box.transform, "Replay Title", "Best run: " + table, 20, UiPalette.Text, TextAnchor.MiddleLeft, new Vector2(380f, 30f));
        overlay.title.rectTransform.anchoredPosition = new Vector2(66f, 14f);
        overlay.hint = UiFactory.CreateText(box.transform, "Replay Hint", "Escape or B: leave the replay", 16, UiPalette.TextDim, TextAnchor.MiddleLeft, new Vector2(380f, 24f));
        overlay.hint.rectTransform.anchoredPosition = new Vector2(66f, -16f);
        return overlay;
    }

    protected override void Update()
    {
        if (EngineHost.Current is not { } host || KeptRuns.Of(host) is not { WatchedTable: not null } runs)
            return;
        var devices = host.DeviceInput;
        if (devices.GetKeyDown(KeyCode.Escape) || devices.GetKeyDown(KeyCode.Backspace) || PadPressed(devices, GamepadButton.B) || PadPressed(devices, GamepadButton.Back))
        {
            runs.Leave();
            return;
        }
        // The game-over screen's banner takes the top: the label goes below its panels.
        if (panel is not null && ZRK_UIHandlerGameplay.Instance?.gameoverCanvas is { activeSelf: true } && panel.anchorMin.Y > 0.5f)
        {
            panel.anchorMin = panel.anchorMax = panel.pivot = new Vector2(0.5f, 0f);
            panel.anchoredPosition = new Vector2(0f, 16f);
        }
        if (runs.WatchedInput is not { Finished: true })
            return;
        if (hint is not null)
            hint.text = "The run is over: back in a moment (Escape or B: now)";
        endedFor += Time.unscaledDeltaTime;
        if (endedFor >= HoldSeconds)
            runs.Leave();
    }

    private readonly bool[] padWasDown = new bool[InputState.MaxGamepads * 2];

    /// <summary>A gamepad button pressed this frame on any pad (edges kept here: the devices' pads hold only levels).</summary>
    private bool PadPressed(InputState devices, GamepadButton button)
    {
        var pressed = false;
        var slot = button == GamepadButton.B ? 0 : 1;
        for (var p = 0; p < InputState.MaxGamepads; p++)
        {
            var pad = devices.GetGamepad(p);
            var down = pad.IsConnected && pad.Button(button);
            ref var was = ref padWasDown[p * 2 + slot];
            pressed |= down && !was;
            was = down;
        }
        return pressed;
    }
}
