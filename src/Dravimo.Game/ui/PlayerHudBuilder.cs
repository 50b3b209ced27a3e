using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;
using Dravimo.Game.Match;

namespace Dravimo.Game.UI;

/// <summary>
/// Builds one player's heads-up read-outs: a panel in a top corner of the player's view with the speed, battery,
/// nitrous and score, and the overspeed bar that slides down while the car is over the overspeed speed. Both
/// players get the same panel on a split screen, mirrored at the outer corners, with their bars on the inner side.
/// </summary>
internal static class PlayerHudBuilder
{
    public const float PanelWidth = 320f;
    public const float SplitPanelWidth = 280f;
    public const float PanelHeight = 172f;
    public const float OverspeedWidth = 260f;
    public const float SplitOverspeedWidth = 200f;
    public const float OverspeedHeight = 64f;

    /// <summary>
    /// The largest text scale a split screen's read-outs and overspeed bars grow to: at 1.15 a half of the 1280-wide
    /// screen still holds the panel (16 from the edge), a gap, and the bar (40 from the middle).
    /// </summary>
    public const float SplitMaxScale = 1.15f;

    /// <summary>Canvas units between a split screen's overspeed bar and the middle, where the pause button sits.</summary>
    public const float SplitOverspeedInset = 40f;

    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 MidLeft = new(0f, 0.5f);
    private static readonly Vector2 MidRight = new(1f, 0.5f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>What one player's read-outs are made of.</summary>
    public sealed record Parts(Slider Battery, Slider Nitrous, Text Points, Text OverspeedCoins, Animator OverspeedAnimator, PlayerReadouts Readouts);

    /// <param name="gameplay">The in-match screen.</param>
    /// <param name="screen">The gameplay screen controller, which learns the players.</param>
    /// <param name="playerIndex">0 for player 1, 1 for player 2.</param>
    /// <param name="split">Whether the screen is split (player 1 left, player 2 right).</param>
    public static Parts Build(RectTransform gameplay, ZRK_UIHandlerGameplay screen, int playerIndex, bool split)
    {
        var right = playerIndex == 1;
        var who = "Player " + (playerIndex + 1);
        // Narrower on a split screen, so the panel and the bar beside it fit a half down to a 4:3 window.
        var width = split ? SplitPanelWidth : PanelWidth;
        var barWidth = width - 70f;
        var panel = UiFactory.CreatePanel(gameplay, who + " Read-outs", UiPalette.Panel, new Vector2(width, PanelHeight));
        Place(panel.rectTransform, right ? TopRight : TopLeft, new Vector2(right ? -16f : 16f, -16f), new Vector2(width, PanelHeight), right ? TopRight : TopLeft);
        var p = panel.transform;

        // Speed: the big number, its unit, and on a split screen whose half this is.
        var speed = Label(p, "Speed", "0", 44, UiPalette.Text, TextAnchor.MiddleRight, new Vector2(18f, -36f), new Vector2(110f, 52f));
        speed.fontStyle = FontStyle.Bold;
        Label(p, "Speed Unit", "km/h", 20, UiPalette.TextDim, TextAnchor.MiddleLeft, new Vector2(134f, -42f), new Vector2(70f, 30f));
        if (split)
            // In the colour of the player's arrow over their car; the name says it in words too.
            PaletteTint.On(Label(p, "Player Name", who.ToUpperInvariant(), 16, right ? UiPalette.Accent : UiPalette.Control, TextAnchor.MiddleRight, new Vector2(width - 146f, -36f), new Vector2(130f, 30f)), right ? Meaning.Player2 : Meaning.Player1).fontStyle = FontStyle.Bold;

        IconAt(p, Icons.Battery, new Vector2(30f, -82f));
        var battery = Tinted(BarAt(p, "Battery Bar", new Vector2(56f + barWidth * 0.5f, -82f), barWidth, UiPalette.Good), Meaning.Battery);
        IconAt(p, Icons.Arrow, new Vector2(30f, -114f));
        var nitrous = Tinted(BarAt(p, "Nitrous Bar", new Vector2(56f + barWidth * 0.5f, -114f), barWidth, UiPalette.Control), Meaning.Nitrous);

        Label(p, "Score Label", split ? "TEAM SCORE" : "SCORE", 16, UiPalette.TextDim, TextAnchor.MiddleLeft, new Vector2(18f, -148f), new Vector2(120f, 30f)).fontStyle = FontStyle.Bold;
        IconAt(p, Icons.Coin, new Vector2(split ? 142f : 102f, -148f));
        var points = Label(p, "Points", "0", 24, UiPalette.Text, TextAnchor.MiddleLeft, new Vector2(split ? 162f : 122f, -148f), new Vector2(150f, 30f));

        // One player: top centre. Split: each bar on its half's inner side, beside the pause button on the divide.
        var inner = SplitOverspeedInset + SplitOverspeedWidth * 0.5f;
        var (coins, animator) = BuildOverspeedBar(gameplay, who, split ? (right ? inner : -inner) : 0f, split ? SplitOverspeedWidth : OverspeedWidth);

        // The read-outs fill their boxes: the text size grows the whole panel (on a split screen only as far as
        // leaves the panel clear of the overspeed bar beside it).
        panel.gameObject.AddComponent<ScaleWithText>().maxScale = split ? SplitMaxScale : UiSystem.MaxTextScale;

        var readouts = panel.gameObject.AddComponent<PlayerReadouts>();
        readouts.screen = screen;
        readouts.playerIndex = playerIndex;
        readouts.speedText = speed;
        return new Parts(battery, nitrous, points, coins, animator, readouts);
    }

    /// <summary>
    /// The overspeed bar, hidden above the top edge until its animator's "BarEnabled" brings it down. It says what
    /// its number counts: 10 a second while the car stays over the overspeed speed.
    /// </summary>
    private static (Text coins, Animator animator) BuildOverspeedBar(RectTransform gameplay, string who, float x, float width)
    {
        var bar = PaletteTint.On(UiFactory.CreatePanel(gameplay, who == "Player 1" ? "Overspeed Bar" : "Overspeed Bar 2", UiPalette.Accent, new Vector2(width, OverspeedHeight)), Meaning.Coin);
        // A split screen's bar keeps its inner edge beside the middle as the text size grows it.
        var pivot = x == 0f ? Top : new Vector2(x > 0f ? 0f : 1f, 1f);
        var inner = x == 0f ? 0f : x - MathF.Sign(x) * width * 0.5f;
        Place(bar.rectTransform, Top, new Vector2(inner, 80f), new Vector2(width, OverspeedHeight), pivot);
        var threshold = ZRK_Properties.Instance?.minimumSpeedForOverSpeed ?? 60f;
        var title = Label(bar.transform, "Overspeed Title", "OVERSPEED", 18, UiPalette.Panel, TextAnchor.MiddleLeft, new Vector2(16f, 12f), new Vector2(width - 60f, 26f), MidLeft);
        title.fontStyle = FontStyle.Bold;
        // Half a screen leaves less room for the rule: the same words, shorter.
        var rule = (width < OverspeedWidth ? "10/s over " : "10 a second over ") + NumberText.Of((int)MathF.Round(threshold)) + " km/h";
        Label(bar.transform, "Overspeed Rule", rule, 13, UiPalette.Panel, TextAnchor.MiddleLeft, new Vector2(16f, -12f), new Vector2(width - 60f, 22f), MidLeft);
        var coins = Label(bar.transform, "Overspeed Coins", "0", 30, UiPalette.Panel, TextAnchor.MiddleRight, new Vector2(-16f, 0f), new Vector2(80f, 44f), MidRight);
        coins.fontStyle = FontStyle.Bold;
        bar.gameObject.AddComponent<ScaleWithText>().maxScale = x == 0f ? UiSystem.MaxTextScale : SplitMaxScale;
        var animator = bar.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = OverspeedController();
        return (coins, animator);
    }

    private static AnimatorController OverspeedController()
    {
        var shown = new AnimationClip("Overspeed Shown") { wrapMode = WrapMode.ClampForever };
        shown.SetCurve("", AnimatedProperty.AnchoredPositionY, AnimationCurve.EaseInOut(0f, 80f, 0.25f, -16f));
        var hidden = new AnimationClip("Overspeed Hidden") { wrapMode = WrapMode.ClampForever };
        hidden.SetCurve("", AnimatedProperty.AnchoredPositionY, AnimationCurve.EaseInOut(0f, -16f, 0.25f, 80f));
        var controller = new AnimatorController("Overspeed Bar").AddParameter("BarEnabled", AnimatorControllerParameterType.Bool);
        var off = controller.AddState("Hidden", hidden);
        var on = controller.AddState("Shown", shown);
        controller.defaultState = off;
        off.AddTransition(on).AddCondition(AnimatorConditionMode.If, 0f, "BarEnabled");
        on.AddTransition(off).AddCondition(AnimatorConditionMode.IfNot, 0f, "BarEnabled");
        return controller;
    }

    /// <summary>A text placed from the parent's top-left corner (or <paramref name="anchor"/>), pivot on the same side.</summary>
    private static Text Label(Transform parent, string name, string text, int size, Color color, TextAnchor align, Vector2 at, Vector2 box, Vector2? anchor = null)
    {
        var t = UiFactory.CreateText(parent, name, text, size, color, align, box);
        var a = anchor ?? TopLeft;
        var pivot = a == TopLeft ? MidLeft : a;
        t.rectTransform.Place(a, at, box, pivot);
        return t;
    }

    private static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
        => rt.Place(anchor, position, size, pivot);

    private static void IconAt(Transform parent, Sprite icon, Vector2 topLeftOffset)
    {
        var img = UiFactory.CreateImage(parent, icon.name + " Icon", icon, Color.white, new Vector2(28f, 28f));
        Place(img.rectTransform, TopLeft, topLeftOffset, new Vector2(28f, 28f), Centre);
    }

    private static Slider Tinted(Slider bar, Meaning meaning)
    {
        if (bar.fillRect?.GetComponent<Image>() is { } fill)
            PaletteTint.On(fill, meaning);
        return bar;
    }

    private static Slider BarAt(Transform parent, string name, Vector2 topLeftCentre, float width, Color fill)
    {
        var bar = UiFactory.CreateBar(parent, name, new Vector2(width, 18f), fill);
        Place((RectTransform)bar.transform, TopLeft, topLeftCentre, new Vector2(width, 18f), Centre);
        bar.value = 1f;
        return bar;
    }
}
