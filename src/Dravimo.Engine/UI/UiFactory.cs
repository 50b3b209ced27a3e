using System.Numerics;

namespace Dravimo.Engine.UI;

/// <summary>Colours of the built-in look: dark translucent panels, blue controls, white icons and text.</summary>
public static class UiPalette
{
    public static readonly Color Panel = Color.FromHex("#18202DEB");
    public static readonly Color PanelLight = Color.FromHex("#2A3547");
    public static readonly Color Control = Color.FromHex("#2F80ED");
    public static readonly Color ControlAlt = Color.FromHex("#3D4B63");
    public static readonly Color Accent = Color.FromHex("#F2B632");
    public static readonly Color Danger = Color.FromHex("#E5484D");
    public static readonly Color Good = Color.FromHex("#30A46C");
    public static readonly Color Text = Color.FromHex("#F4F7FB");
    public static readonly Color TextDim = Color.FromHex("#AAB6C8");
}

/// <summary>
/// Builds UI objects in code: canvases, panels, images, texts and the controls with their parts wired. Every
/// element is parented before it is placed, as RectTransform expects. Call inside a scene build or later.
/// </summary>
public static class UiFactory
{
    /// <summary>A screen canvas scaling from the 1280 × 720 reference.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = 5 };
        go.AddComponent<CanvasScaler>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty UI object under <paramref name="parent"/>, centred, of <paramref name="size"/>.</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2? size = null)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = 5 };
        // The cast holds because the object was created with a RectTransform as its transform.
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.localScale = Vector3.One;
        rt.localPosition = Vector3.Zero;
        // These defaults centre the element at 100 × 100 when no size is given; callers that need
        // another placement overwrite them with Place, Stretch or SetLayout.
        rt.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), size ?? new Vector2(100f, 100f));
        rt.anchoredPosition = Vector2.Zero;
        return rt;
    }

    public static Image CreateImage(Transform parent, string name, Sprite? sprite, Color color, Vector2? size = null)
    {
        var img = CreateRect(parent, name, size).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color;
        return img;
    }

    /// <summary>A rounded, nine-sliced panel.</summary>
    public static Image CreatePanel(Transform parent, string name, Color color, Vector2 size)
    {
        var img = CreateImage(parent, name, Icons.RoundedPanel, color, size);
        img.type = ImageType.Sliced;
        return img;
    }

    public static Text CreateText(Transform parent, string name, string text, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? size = null)
    {
        // Without a size the box is 200 wide and one and a half font sizes high: font size 24
        // gives 200 × 36.
        var t = CreateRect(parent, name, size ?? new Vector2(200f, fontSize * 1.5f)).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        return t;
    }

    /// <summary>A rounded button with an optional icon (left of the label, or centred without one) and label.</summary>
    public static Button CreateButton(Transform parent, string name, string label, Sprite? icon, Vector2 size, Action? onClick = null, Color? color = null)
    {
        var bg = CreatePanel(parent, name, color ?? UiPalette.Control, size);
        // The button shares the background's object, so a pointer hit on the label finds it by
        // walking up the parents.
        var b = bg.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        AddContent(bg.rectTransform, label, icon, size);
        if (onClick is not null)
            b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A button that reports pressed and released (a weapon trigger).</summary>
    public static HoldButton CreateHoldButton(Transform parent, string name, Sprite icon, Vector2 size, Action<bool>? onState = null, Color? color = null)
    {
        var bg = CreateImage(parent, name, Icons.Circle, color ?? UiPalette.Danger, size);
        var b = bg.gameObject.AddComponent<HoldButton>();
        b.targetGraphic = bg;
        // The empty label makes AddContent leave the icon in the centre and create no text.
        AddContent(bg.rectTransform, "", icon, size);
        if (onState is not null)
            b.onStateChanged.AddListener(onState);
        return b;
    }

    /// <summary>
    /// Fills a button background with an icon, a label or both. Positions come from the size passed
    /// in, so they are not recomputed if the button is resized later.
    /// </summary>
    private static void AddContent(RectTransform bg, string label, Sprite? icon, Vector2 size)
    {
        // 62% of the height, at most 48: a height of 60 gives 37.2, a height of 100 gives 48.
        var iconSize = MathF.Min(size.Y * 0.62f, 48f);
        if (icon is not null)
        {
            var img = CreateImage(bg, "Icon", icon, Color.white, new Vector2(iconSize));
            img.raycastTarget = false;
            img.preserveAspect = true;
            // Beside a label the icon's centre moves to half the height from the left edge; alone
            // it keeps the centring from CreateRect.
            if (label.Length > 0)
                img.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(size.Y * 0.5f, 0f), new Vector2(iconSize), new Vector2(0.5f));
        }
        if (label.Length > 0)
        {
            // Leaves room for the icon: at height 60 the icon covers about 11.4 to 48.6, and the
            // label starts at 54.
            var left = icon is null ? 10f : size.Y * 0.9f;
            // The font is 36% of the height, rounded and at most 24: height 60 gives 21.6, so 22.
            var t = CreateText(bg, "Label", label, (int)MathF.Round(MathF.Min(size.Y * 0.36f, 24f)), UiPalette.Text, icon is null ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft);
            t.fontStyle = FontStyle.Bold;
            t.rectTransform.Stretch(left, 4f, 10f, 4f);
        }
    }

    /// <summary>A horizontal slider: a rounded track, a fill and a round handle.</summary>
    public static Slider CreateSlider(Transform parent, string name, Vector2 size, float min = 0f, float max = 1f, float value = 0f, Color? fill = null)
    {
        var root = CreateRect(parent, name, size);
        var (fillRect, handle) = SliderParts(root, size, fill);
        var s = root.gameObject.AddComponent<Slider>();
        s.targetGraphic = handle;
        return Configure(s, fillRect, handle.rectTransform, min, max, value);
    }

    /// <summary>
    /// Makes <paramref name="owner"/> (a row of a settings screen, say) the slider: focus, keys and tints are the
    /// whole row's, while the track of <paramref name="trackSize"/>, with its fill and handle, sits in a child
    /// named "Track" for the caller to place. A press on the row beside the track leaves the value alone.
    /// </summary>
    public static Slider AddSlider(RectTransform owner, Vector2 trackSize, float min, float max, float value, out RectTransform track)
    {
        track = CreateRect(owner, "Track", trackSize);
        var (fillRect, handle) = SliderParts(track, trackSize, null);
        var s = owner.gameObject.AddComponent<Slider>();
        s.targetGraphic = owner.GetComponent<Image>() ?? (Graphic)handle;
        return Configure(s, fillRect, handle.rectTransform, min, max, value);
    }

    private static (RectTransform fill, Image handle) SliderParts(RectTransform root, Vector2 size, Color? fill)
    {
        var track = CreatePanel(root, "Background", UiPalette.ControlAlt, size);
        track.rectTransform.Stretch(0f, size.Y * 0.3f, 0f, size.Y * 0.3f);
        track.pixelsPerUnitMultiplier = MathF.Max(1f, 2f * Icons.PanelRadius / (size.Y * 0.4f));
        var area = CreateRect(root, "Fill Area");
        area.Stretch(0f, size.Y * 0.3f, 0f, size.Y * 0.3f);
        var fillImg = CreatePanel(area, "Fill", fill ?? UiPalette.Control, Vector2.Zero);
        fillImg.pixelsPerUnitMultiplier = track.pixelsPerUnitMultiplier;
        fillImg.raycastTarget = false;
        fillImg.rectTransform.SetLayout(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero);
        fillImg.rectTransform.anchoredPosition = Vector2.Zero;
        var handleArea = CreateRect(root, "Handle Slide Area");
        handleArea.Stretch(size.Y * 0.5f, 0f, size.Y * 0.5f, 0f);
        var handle = CreateImage(handleArea, "Handle", Icons.Circle, Color.white, new Vector2(size.Y));
        handle.rectTransform.SetLayout(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0.5f), new Vector2(size.Y, 0f));
        handle.rectTransform.anchoredPosition = Vector2.Zero;
        return (fillImg.rectTransform, handle);
    }

    private static Slider Configure(Slider s, RectTransform fill, RectTransform handle, float min, float max, float value)
    {
        s.fillRect = fill;
        s.handleRect = handle;
        s.minValue = min;
        s.maxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A read-only bar (battery, nitrous): a slider that does not take the pointer.</summary>
    public static Slider CreateBar(Transform parent, string name, Vector2 size, Color fill)
    {
        var root = CreateRect(parent, name, size);
        var track = CreatePanel(root, "Background", Color.FromHex("#00000080"), size);
        track.rectTransform.Stretch();
        // Same corner ratio as in CreateSlider, but the track here takes the full height.
        track.pixelsPerUnitMultiplier = MathF.Max(1f, 2f * Icons.PanelRadius / size.Y);
        var fillImg = CreatePanel(root, "Fill", fill, Vector2.Zero);
        fillImg.pixelsPerUnitMultiplier = track.pixelsPerUnitMultiplier;
        // Stretched over the root, 4 smaller each way and shifted 2 right, which leaves a border
        // of 2 on all sides: a 200 × 20 bar has a fill area of 196 × 16.
        fillImg.rectTransform.SetLayout(Vector2.Zero, new Vector2(1f, 1f), new Vector2(0f, 0.5f), new Vector2(-4f, -4f));
        fillImg.rectTransform.anchoredPosition = new Vector2(2f, 0f);
        var s = root.gameObject.AddComponent<Slider>();
        // Not interactable and without navigation, so the bar is a display only; its value is set
        // from code.
        s.interactable = false;
        s.navigation = NavigationMode.None;
        // A control that is never interactable shows its disabled colour, so that one is made
        // white and the other defaults stay.
        s.colors = ColorBlock.defaultColorBlock with { disabledColor = Color.white };
        s.fillRect = fillImg.rectTransform;
        s.SetValueWithoutNotify(1f);
        track.raycastTarget = false;
        fillImg.raycastTarget = false;
        return s;
    }

    /// <summary>A toggle: a rounded box with a check mark, and a label to its right.</summary>
    public static Toggle CreateToggle(Transform parent, string name, string label, bool isOn, Vector2 size)
    {
        var root = CreateRect(parent, name, size);
        // An invisible image over the whole root takes the pointer, so a click on the label or the
        // gap also reaches the Toggle on this object.
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.clear;
        var box = CreatePanel(root, "Background", UiPalette.ControlAlt, new Vector2(size.Y));
        box.rectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size.Y), new Vector2(0f, 0.5f));
        box.pixelsPerUnitMultiplier = MathF.Max(1f, 2f * Icons.PanelRadius / (size.Y * 0.6f));
        var check = CreateImage(box.rectTransform, "Checkmark", Icons.Check, UiPalette.Accent, new Vector2(size.Y * 0.8f));
        check.raycastTarget = false;
        var t = CreateText(root, "Label", label, (int)MathF.Round(size.Y * 0.5f), UiPalette.Text, TextAnchor.MiddleLeft);
        // The label starts 12 past the square box: at 52 for a height of 40.
        t.rectTransform.Stretch(size.Y + 12f, 0f, 0f, 0f);
        var toggle = root.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        toggle.graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        // Needed for a toggle that starts off: it is off already, so SetIsOnWithoutNotify(false)
        // returns before it touches the graphic, and the check mark would stay visible.
        check.enabled = isOn;
        return toggle;
    }
}
