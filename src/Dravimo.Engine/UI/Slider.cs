using System.Numerics;

namespace Dravimo.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill rectangle (its anchors span
/// 0..<see cref="normalizedValue"/>) and an optional handle. Dragging or clicking sets it when interactable; left and
/// right (or up and down for vertical sliders) step it by <see cref="keyStep"/> (a tenth by default) while selected.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IMoveHandler
{
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;

    /// <summary>How far one press of left or right moves the value; 0 for a tenth of the range (1 with whole numbers).</summary>
    public float keyStep;

    /// <summary>
    /// Raw stored value; it can lie outside the range after minValue or maxValue changes, so reads
    /// go through Clamp.
    /// </summary>
    [SerializeField] private float valueField;

    public UiEvent<float> onValueChanged = new();

    public float value
    {
        get => Clamp(valueField);
        set => Set(value, true);
    }

    /// <summary>The value as 0..1 of the range (0 when the range is empty).</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        // Goes through the value setter, so rounding and notification apply: 0.25 of 0..10 gives
        // 2.5, stored as 2 with wholeNumbers.
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == 0 && IsInteractable())
            SetFromPointer(eventData.position, press: true);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == 0 && IsInteractable())
            SetFromPointer(eventData.position, press: false);
    }

    public void OnMove(AxisEventData eventData)
    {
        if (!IsInteractable())
            return;
        var step = keyStep > 0f ? keyStep : wholeNumbers ? 1f : (maxValue - minValue) * 0.1f;
        var sign = 0f;
        if (Horizontal && eventData.moveDir is MoveDirection.Left or MoveDirection.Right)
            sign = eventData.moveDir == MoveDirection.Right ? 1f : -1f;
        else if (!Horizontal && eventData.moveDir is MoveDirection.Up or MoveDirection.Down)
            sign = eventData.moveDir == MoveDirection.Up ? 1f : -1f;
        if (sign == 0f)
            return;
        value += (Reversed ? -sign : sign) * step;
        eventData.Use();
    }

    /// <summary>Places the fill and handle for the current value.</summary>
    public void UpdateVisuals()
    {
        // Only anchors along the slider's axis change. For TopToBottom at 0.3 the fill spans 0.7
        // to 1 vertically and the handle sits at 0.7.
        var n = normalizedValue;
        var axis = Horizontal ? 0 : 1;
        if (fillRect.IsAlive())
        {
            Vector2 min = fillRect.anchorMin, max = fillRect.anchorMax;
            if (Reversed)
            {
                min = axis == 0 ? new Vector2(1 - n, min.Y) : new Vector2(min.X, 1 - n);
                max = axis == 0 ? new Vector2(1, max.Y) : new Vector2(max.X, 1);
            }
            else
            {
                min = axis == 0 ? new Vector2(0, min.Y) : new Vector2(min.X, 0);
                max = axis == 0 ? new Vector2(n, max.Y) : new Vector2(max.X, n);
            }
            fillRect.SetLayout(min, max, fillRect.pivot, fillRect.sizeDelta);
        }
        if (handleRect.IsAlive())
        {
            var at = Reversed ? 1 - n : n;
            Vector2 min = handleRect.anchorMin, max = handleRect.anchorMax;
            if (axis == 0)
            {
                min.X = at;
                max.X = at;
            }
            else
            {
                min.Y = at;
                max.Y = at;
            }
            handleRect.SetLayout(min, max, handleRect.pivot, handleRect.sizeDelta);
        }
    }

    private void SetFromPointer(Vector2 screen, bool press)
    {
        // The fill's parent (the fill area) spans the track; without a fill, the slider itself does.
        var area = fillRect.IsAlive() && fillRect.parent is RectTransform p ? p : transform as RectTransform;
        if (area is null)
            return;
        var local = area.InverseTransformPoint(new Vector3(screen, 0f));
        var r = area.rect;
        // A slider that is a whole row (a label beside its track) takes a press beside the track as a focus only;
        // a drag that starts on the track may run past its ends.
        var reach = handleRect.IsAlive() ? MathF.Max(handleRect.rect.width, handleRect.rect.height) : 0f;
        if (press && (Horizontal ? local.X < r.xMin - reach || local.X > r.xMax + reach : local.Y < r.yMin - reach || local.Y > r.yMax + reach))
            return;
        var t = Horizontal ? Mathf.InverseLerp(r.xMin, r.xMax, local.X) : Mathf.InverseLerp(r.yMin, r.yMax, local.Y);
        normalizedValue = Reversed ? 1 - t : t;
    }

    private float Clamp(float v)
    {
        // Ordering the bounds first accepts a swapped range; Math.Clamp throws when the minimum
        // exceeds the maximum.
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        // NaN would pass through Math.Clamp, so it becomes the low bound, as does either infinity.
        if (!float.IsFinite(v))
            v = lo;
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        var clamped = Clamp(v);
        // An unchanged value raises no event, which also ends recursion when a listener writes the
        // same value back, but it still redraws because the range or direction may have changed.
        if (clamped == valueField)
        {
            UpdateVisuals();
            return;
        }
        // Stored and drawn before the event, so listeners read the new value.
        valueField = clamped;
        UpdateVisuals();
        if (notify)
            onValueChanged.Invoke(clamped);
    }
}
