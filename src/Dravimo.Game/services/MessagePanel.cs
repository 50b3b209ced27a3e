/*
 * Assembles the panel in code: the card with its title, body and close button, then the two slide
 * clips, and last the FBMessaging component that plays them. The card starts at the hidden height.
 * The clips change only its vertical position and, when hiding, its active state.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.Services;

/// <summary>Builds the push message panel of a scene: a card that slides down from the top edge and back up.</summary>
public static class MessagePanel
{
    /// <summary>
    /// Anchored Y positions of the card: showing moves it down by 230 units, from 480 to 250, and
    /// hiding reverses that.
    /// </summary>
    private const float Shown = 250f;
    private const float Hidden = 480f;

    /// <summary>A hidden panel on its own canvas with an <see cref="FBMessaging"/> wired to it, subscribed to <paramref name="topic"/>.</summary>
    public static FBMessaging Create(string topic)
    {
        var canvas = UiFactory.CreateCanvas("Push Messages", 800);
        var panel = UiFactory.CreatePanel(canvas.transform, "Message Panel", UiPalette.PanelLight, new Vector2(560f, 170f));
        panel.rectTransform.anchoredPosition = new Vector2(0f, Hidden);
        var title = UiFactory.CreateText(panel.transform, "Title", "", 28, UiPalette.Accent, TextAnchor.MiddleLeft, new Vector2(440f, 44f));
        title.rectTransform.anchoredPosition = new Vector2(-40f, 50f);
        var body = UiFactory.CreateText(panel.transform, "Body", "", 20, UiPalette.Text, TextAnchor.UpperLeft, new Vector2(520f, 80f));
        body.rectTransform.anchoredPosition = new Vector2(0f, -25f);
        var close = UiFactory.CreateButton(panel.transform, "Close Message", "", Icons.Close, new Vector2(44f, 44f), null, UiPalette.ControlAlt);
        ((RectTransform)close.transform).anchoredPosition = new Vector2(240f, 50f);

        var show = new AnimationClip("MessageShow") { wrapMode = WrapMode.ClampForever };
        show.SetCurve("", AnimatedProperty.AnchoredPositionY, AnimationCurve.EaseInOut(0f, Hidden, 0.35f, Shown));
        var hide = new AnimationClip("MessageHide") { wrapMode = WrapMode.Once };
        hide.SetCurve("", AnimatedProperty.AnchoredPositionY, AnimationCurve.EaseInOut(0f, Shown, 0.3f, Hidden));
        // The key at 0.29 s holds the card active at 1 until the slide is nearly over; with only
        // the end keys the value would start falling at once. It reaches 0 at 0.3 s, just as the
        // card arrives at Hidden.
        hide.SetCurve("", AnimatedProperty.Active, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.29f, 1f), new Keyframe(0.3f, 0f)));
        var animation = panel.gameObject.AddComponent<Animation>();
        animation.playAutomatically = false;
        animation.useUnscaledTime = true;
        // Both clip names must match the strings FBMessaging passes to Play.
        animation.AddClip(show, "MessageShow");
        animation.AddClip(hide, "MessageHide");

        // The component sits on the canvas, not the card, so it stays active when the hide clip
        // deactivates the card.
        var messaging = canvas.gameObject.AddComponent<FBMessaging>();
        messaging.TopicName = topic;
        messaging.FBMessageUI = panel.gameObject;
        messaging.TitleTxt = title;
        messaging.BodyTxt = body;
        messaging.MessageUICloseBtn = close;
        return messaging;
    }
}
