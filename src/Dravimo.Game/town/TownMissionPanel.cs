/*
 * Creates the mission's widgets in code and returns references to those that change during play.
 * Build makes them under the given canvas once, and nothing in TownMissionPanel updates them
 * afterwards: whoever holds the returned object writes the texts and switches the objects on and
 * off. The three mission messages also carry a MessageFade, which hides them again by itself after
 * each activation. SecretMessages is a separate call whose texts have no such timer, so the code
 * that shows one must also hide it.
 */
using System.Numerics;
using Dravimo.Engine;
using Dravimo.Engine.UI;

namespace Dravimo.Game.Town;

/// <summary>
/// The rescue mission's part of the gameplay screen: the objective panel (icon and saved count), the new-patient and
/// to-the-hospital messages, the stop countdown, the slow-down hint, the objective-complete panel, and the secret
/// place's messages. Built under the gameplay canvas, so it hides with it at a match end.
/// </summary>
public sealed class TownMissionPanel
{
    /// <summary>
    /// The private init setters leave Build as the place that fills these properties. An instance
    /// made with a plain new would hold null in all of them, despite the non-nullable types.
    /// </summary>
    public GameObject CompletePanel { get; private init; } = null!;
    public GameObject SlowDown { get; private init; } = null!;
    public Text CountDown { get; private init; } = null!;
    public Text WellDone { get; private init; } = null!;
    public Text NewObjective { get; private init; } = null!;
    public Text BringPatient { get; private init; } = null!;
    public Text PatientCount { get; private init; } = null!;
    public ASObjectiveImageChanger Icon { get; private init; } = null!;
    public Button CloseButton { get; private init; } = null!;

    /// <summary>
    /// Order matters: ZRK_SecretPlaceTeleporter picks a message by the number of earlier visits,
    /// clamped to the last index. With four texts, a stored count of 0 gives the first, and 3 or
    /// more gives the last, so the final text must suit any number of returns.
    /// </summary>
    public static readonly string[] SecretTexts =
    [
        "You found the secret place!",
        "Back again? The island missed you.",
        "Third visit: you know the way by heart.",
        "A regular at the secret place!",
    ];

    /// <summary>Size of the objective-complete panel: it fits the 1280 × 720 screen, split or not.</summary>
    public static readonly Vector2 CompleteSize = new(920f, 480f);

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Painted on first use and then shared by every later Build. Shapes use a 100-unit square,
    /// which the painter's third argument scales to IconPixels, so the coordinates hold at any icon
    /// size. The white disc has to be filled before the cross that lies on it.
    /// </summary>
    private static readonly Lazy<Sprite> PatientIcon = new(() =>
    {
        var p = new VectorPainter(Icons.IconPixels, Icons.IconPixels, Icons.IconPixels / 100f);
        p.Fill(new ShapePath().Circle(new Vector2(50, 50), 48), Color.white);
        p.Fill(new ShapePath().Rect(40, 16, 60, 84).Rect(16, 40, 84, 60), new Color(0.86f, 0.12f, 0.12f));
        return new Sprite("Patient", p.ToImage());
    });

    private static readonly Lazy<Sprite> HospitalIcon = new(() =>
    {
        var p = new VectorPainter(Icons.IconPixels, Icons.IconPixels, Icons.IconPixels / 100f);
        p.Fill(new ShapePath().RoundedRect(6, 6, 94, 94, 14), new Color(0.15f, 0.45f, 0.95f));
        // Two uprights at x 26 to 40 and 60 to 74, with a bar from 40 to 60 that exactly closes
        // the gap, form an H centred on 50.
        p.Fill(new ShapePath().Rect(26, 20, 40, 80).Rect(60, 20, 74, 80).Rect(40, 43, 60, 57), Color.white);
        return new Sprite("Hospital", p.ToImage());
    });

    public static TownMissionPanel Build(Transform canvas)
    {
        var panel = UiFactory.CreatePanel(canvas, "Mission Panel", UiPalette.Panel, new Vector2(330f, 64f));
        Layout(panel.rectTransform, Top, new Vector2(0f, -16f), new Vector2(330f, 64f));
        var iconImage = UiFactory.CreateImage(panel.transform, "Objective Icon", PatientIcon.Value, Color.white, new Vector2(48f, 48f));
        Layout(iconImage.rectTransform, new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(48f, 48f));
        // The changer sits on the panel but swaps the sprite of the child image, so it needs that
        // image and both sprites handed over here. The image itself starts with the patient
        // sprite.
        var icon = panel.gameObject.AddComponent<ASObjectiveImageChanger>();
        icon.ObjectiveImg = iconImage;
        icon.PatientSprite = PatientIcon.Value;
        icon.HospitalSprite = HospitalIcon.Value;
        var saved = UiFactory.CreateText(panel.transform, "Saved Label", "PATIENTS SAVED", 18, UiPalette.TextDim, TextAnchor.MiddleLeft, new Vector2(170f, 40f));
        Layout(saved.rectTransform, new Vector2(0f, 0.5f), new Vector2(96f, 0f), new Vector2(170f, 40f));
        var count = UiFactory.CreateText(panel.transform, "Patient Count", "0", 32, UiPalette.Accent, TextAnchor.MiddleRight, new Vector2(60f, 48f));
        Layout(count.rectTransform, new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(60f, 48f));

        // All three messages share one position, so two that are active together draw over each
        // other.
        var newObjective = Message(canvas, "New Patient Message", "A patient needs help! Follow the arrow.", UiPalette.Text, -96f);
        var bring = Message(canvas, "Bring Patient Message", "Patient on board! Rush to the hospital!", UiPalette.Accent, -96f);
        var wellDone = Message(canvas, "Well Done Message", "Well done!", UiPalette.Good, -96f);

        var countDown = UiFactory.CreateText(canvas, "Stop Countdown", "", 72, UiPalette.Danger, TextAnchor.MiddleCenter, new Vector2(400f, 110f));
        Layout(countDown.rectTransform, Top, new Vector2(0f, -190f), new Vector2(400f, 110f));

        // The words are a child of this panel, so switching the returned SlowDown object hides the
        // box and its text together.
        var slow = UiFactory.CreatePanel(canvas, "Slow Down Hint", UiPalette.Accent, new Vector2(240f, 44f));
        Layout(slow.rectTransform, Top, new Vector2(0f, -140f), new Vector2(240f, 44f));
        UiFactory.CreateText(slow.transform, "Slow Down Text", "SLOW DOWN", 26, UiPalette.Panel, TextAnchor.MiddleCenter, new Vector2(230f, 40f));

        // The panel sums up the shift so far: the run's figures on the left, its telemetry on the right. It is opaque,
        // so the busy street behind does not show through the figures.
        var complete = UiFactory.CreatePanel(canvas, "Objective Complete", UiPalette.Panel.WithAlpha(1f), CompleteSize);
        // Below the read-outs along the top, which stay in view.
        Layout(complete.rectTransform, Centre, new Vector2(0f, -70f), CompleteSize);
        var title = UiFactory.CreateText(complete.transform, "Title", "Patient delivered!", 36, UiPalette.Good, TextAnchor.MiddleCenter, new Vector2(600f, 52f));
        Layout(title.rectTransform, Top, new Vector2(0f, -38f), new Vector2(600f, 52f));
        var line = UiFactory.CreateText(complete.transform, "Line", "The doctors take it from here. Ready for the next call?", 20, UiPalette.Text, TextAnchor.MiddleCenter, new Vector2(700f, 30f));
        Layout(line.rectTransform, Top, new Vector2(0f, -80f), new Vector2(700f, 30f));
        // In the 480-unit-high panel the line above ends 110 units from the top and this button
        // starts at 380, which leaves the band between them free for the shift's figures.
        var close = UiFactory.CreateButton(complete.transform, "Next Patient Button", "NEXT PATIENT", Icons.Check, new Vector2(240f, 56f), null, UiPalette.Good);
        Layout((RectTransform)close.transform, new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(240f, 56f));

        return new TownMissionPanel
        {
            CompletePanel = complete.gameObject,
            SlowDown = slow.gameObject,
            CountDown = countDown,
            WellDone = wellDone,
            NewObjective = newObjective,
            BringPatient = bring,
            PatientCount = count,
            Icon = icon,
            CloseButton = close,
        };
    }

    /// <summary>The secret place's messages, one per visit number, hidden until a visit shows one.</summary>
    public static GameObject[] SecretMessages(Transform canvas)
    {
        var made = new GameObject[SecretTexts.Length];
        for (var i = 0; i < made.Length; i++)
        {
            // Names count from 1 while the array counts from 0. The messages overlap at one spot,
            // so the previous one must be hidden before another is shown.
            var text = UiFactory.CreateText(canvas, "Secret Message " + (i + 1), SecretTexts[i], 34, new Color(0.75f, 0.55f, 1f), TextAnchor.MiddleCenter, new Vector2(900f, 60f));
            Layout(text.rectTransform, Centre, new Vector2(0f, 200f), new Vector2(900f, 60f));
            text.gameObject.SetActive(false);
            made[i] = text.gameObject;
        }
        return made;
    }

    private static Text Message(Transform canvas, string name, string words, Color color, float y)
    {
        var text = UiFactory.CreateText(canvas, name, words, 28, color, TextAnchor.MiddleCenter, new Vector2(800f, 48f));
        Layout(text.rectTransform, Top, new Vector2(0f, y), new Vector2(800f, 48f));
        // Added after the text exists, because MessageFade looks for a Text on its own object in
        // Awake.
        text.gameObject.AddComponent<MessageFade>();
        return text;
    }

    /// <summary>
    /// One vector serves as both anchors and the pivot, so position is the offset between matching
    /// points of parent and child. With Top, a y of -96 and a height of 48, a message covers 96 to
    /// 144 units below the parent's top edge.
    /// </summary>
    private static void Layout(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rect.SetLayout(anchor, anchor, anchor, size);
        rect.anchoredPosition = position;
    }
}

/// <summary>A message that shows for 3 s each time it is switched on, then fades out over a second and hides.</summary>
public sealed class MessageFade : Behaviour
{
    public const float Hold = 3f;
    public const float Fade = 1f;

    private Text? text;
    /// <summary>
    /// The colour as found in Awake, alpha included. Each activation restores it, so a colour set
    /// on the text later lasts only until the next fade or activation.
    /// </summary>
    private Color full;
    private float shown;

    protected override void Awake()
    {
        text = GetComponent<Text>();
        if (text is not null)
            full = text.color;
    }

    protected override void OnEnable()
    {
        // The timer restarts nowhere else, so a message has to be switched off and on again to get
        // its full time anew.
        shown = 0f;
        if (text is not null)
            text.color = full;
    }

    protected override void Update()
    {
        shown += Time.deltaTime;
        // Alpha is worked out from the full colour rather than the current one, so the fade
        // doesn't compound from frame to frame. At 3.5 s the factor is 1 - 0.5 / 1 = 0.5; the
        // clamp keeps it from going negative when a frame overshoots 4 s.
        if (text is not null && shown > Hold)
            text.color = full.WithAlpha(full.a * Mathf.Clamp01(1f - (shown - Hold) / Fade));
        // Runs even without a Text, so the object still hides on time.
        if (shown > Hold + Fade)
            gameObject.SetActive(false);
    }
}
