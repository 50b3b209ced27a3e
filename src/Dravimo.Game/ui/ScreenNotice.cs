using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Match;

namespace Dravimo.Game.UI;

/// <summary>
/// A small line at the bottom of the screen, up for a few seconds of real time (it shows while paused too), that
/// says when a gamepad is plugged in or pulled out and when the graphics were stepped down to keep the frame rate.
/// When the pad a player of the running match drives with goes away, the match pauses so that the car does not
/// drive on without them.
/// </summary>
public sealed class ScreenNotice : Behaviour
{
    /// <summary>Real seconds a message stays up.</summary>
    public const float ShowSeconds = 4f;

    public GameObject? panel;
    public Text? label;
    public Image? icon;

    private InputState? input;
    private AutoQuality? quality;
    private float hideAt;

    /// <summary>A hidden notice on its own canvas, above the in-match screen.</summary>
    public static ScreenNotice Create()
    {
        var canvas = UiFactory.CreateCanvas("Screen Notice", 900);
        var notice = canvas.gameObject.AddComponent<ScreenNotice>();
        var size = new Vector2(620f, 52f);
        var box = UiFactory.CreatePanel(canvas.transform, "Notice Panel", UiPalette.Panel, size);
        box.rectTransform.anchorMin = box.rectTransform.anchorMax = box.rectTransform.pivot = new Vector2(0.5f, 0f);
        // Below the pause panel, between the corner buttons.
        box.rectTransform.anchoredPosition = new Vector2(0f, 24f);
        notice.icon = UiFactory.CreateImage(box.transform, "Icon", Icons.Close, UiPalette.Accent, new Vector2(32f, 32f));
        notice.icon.rectTransform.anchoredPosition = new Vector2(-285f, 0f);
        notice.label = UiFactory.CreateText(box.transform, "Message", "", 22, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(540f, 46f));
        notice.label.rectTransform.anchoredPosition = new Vector2(20f, 0f);
        notice.panel = box.gameObject;
        box.gameObject.SetActive(false);
        return notice;
    }

    /// <summary>The message shown last, or "" while nothing is shown.</summary>
    public string Shown => panel is { activeSelf: true } && label is not null ? label.text : "";

    protected override void OnEnable()
    {
        if (EngineHost.Current is not { } host)
            return;
        input = host.Input;
        input.GamepadConnected += OnConnected;
        input.GamepadDisconnected += OnDisconnected;
        quality = AutoQuality.Of(host);
        quality.SteppedDown += OnQualityStepped;
    }

    protected override void OnDisable()
    {
        if (input is null)
            return;
        input.GamepadConnected -= OnConnected;
        input.GamepadDisconnected -= OnDisconnected;
        input = null;
        if (quality is not null)
            quality.SteppedDown -= OnQualityStepped;
        quality = null;
    }

    protected override void Update()
    {
        if (panel is { activeSelf: true } && Time.unscaledTime >= hideAt)
            panel.SetActive(false);
    }

    private void OnConnected(GamepadState pad)
    {
        var player = input?.PlayerOfGamepad(pad.Index) ?? 0;
        // On the join panel a pad is nobody's until its player presses A on it.
        var who = SplitScreenJoin.Instance is { IsOpen: true } ? ": press A to join" : player > 0 ? $" for player {player}" : "";
        Show($"Gamepad {pad.Index + 1} connected{who}", good: true);
    }

    private void OnDisconnected(GamepadState pad)
    {
        var player = input?.PlayerOfGamepad(pad.Index) ?? 0;
        if (DrivesInMatch(player) && ZRK_UIHandlerGameplay.Instance is { } screen && screen.PauseForLostGamepad())
        {
            Show($"Player {player}'s gamepad was disconnected: paused", good: false);
            return;
        }
        Show($"Gamepad {pad.Index + 1} disconnected", good: false);
    }

    private void OnQualityStepped(int level)
        => Show($"Graphics lowered to {QualitySettings.names[level]} to keep the game smooth", good: true);

    // Player 1 drives in every match, player 2 only on a split screen.
    private static bool DrivesInMatch(int player)
    {
        if (ZRK_GameplayHandler.Instance is not { } match || !match.IsAlive())
            return false;
        return player == 1 || (player == 2 && match.mode == ZRK_GameplayHandler.Mode.Multiplayer);
    }

    /// <summary>Puts up <paramref name="text"/>, with a tick (<paramref name="good"/>) or a cross beside it.</summary>
    public void Show(string text, bool good)
    {
        if (label is null || panel is null)
            return;
        label.text = text;
        if (icon is not null)
        {
            // The icon says it as well as the colour: a tick for a pad that came, a cross for one that went.
            icon.sprite = good ? Icons.Check : Icons.Close;
            icon.color = good ? UiPalette.Good : UiPalette.Danger;
        }
        panel.SetActive(true);
        hideAt = Time.unscaledTime + ShowSeconds;
    }
}
