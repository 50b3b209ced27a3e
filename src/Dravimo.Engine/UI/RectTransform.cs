using System.Numerics;

namespace Dravimo.Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed by anchors (fractions of the parent rectangle), a pivot (fraction
/// of its own rectangle), <see cref="anchoredPosition"/> (pivot relative to the anchor reference point) and
/// <see cref="sizeDelta"/> (size beyond the anchor span). Units are canvas units (pixels of the 1280 × 720 reference
/// with a scaling canvas), y up. The local position stays the one truth: when a rectangle changes size, the children
/// move so their anchored positions hold. Set the parent before the anchored position. Main thread only.
/// </summary>
public sealed class RectTransform : Transform
{
    [SerializeField] private Vector2 anchorMinValue = new(0.5f, 0.5f);
    [SerializeField] private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    [SerializeField] private Vector2 pivotValue = new(0.5f, 0.5f);
    [SerializeField] private Vector2 sizeDeltaValue = new(100f, 100f);

    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMin { get => anchorMinValue; set => SetLayout(value, anchorMaxValue, pivotValue, sizeDeltaValue); }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 anchorMax { get => anchorMaxValue; set => SetLayout(anchorMinValue, value, pivotValue, sizeDeltaValue); }

    /// <summary>The point of this rectangle that <see cref="anchoredPosition"/> places, as a fraction of its size.</summary>
    public Vector2 pivot { get => pivotValue; set => SetLayout(anchorMinValue, anchorMaxValue, value, sizeDeltaValue); }

    /// <summary>Size added to the span between the anchors (the full size when both anchors coincide).</summary>
    public Vector2 sizeDelta { get => sizeDeltaValue; set => SetLayout(anchorMinValue, anchorMaxValue, pivotValue, value); }

    /// <summary>The pivot's position relative to the anchor reference point, in canvas units.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            var lp = localPosition;
            return new Vector2(lp.X, lp.Y) - AnchorReference(ParentRect());
        }
        set
        {
            var r = AnchorReference(ParentRect()) + value;
            localPosition = new Vector3(r.X, r.Y, localPosition.Z);
        }
    }

    /// <summary>This element's rectangle in its own local space (relative to the pivot).</summary>
    public Rect rect => RectFor(ParentRect());

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDeltaValue * pivotValue;
        set
        {
            var max = offsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var min = offsetMin;
            SetOffsets(min, value);
        }
    }

    /// <summary>Anchors spanning the whole parent, with insets (left, bottom, right, top) in canvas units.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        SetLayout(Vector2.Zero, Vector2.One, pivotValue, sizeDeltaValue);
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    /// <summary>Places the element: anchors and pivot at <paramref name="anchor"/>, at <paramref name="position"/> with <paramref name="size"/>.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        SetLayout(anchor, anchor, pivotPoint ?? anchor, size);
        anchoredPosition = position;
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentRect();
        var span = (anchorMaxValue - anchorMinValue) * parent.size;
        var d = sizeDeltaValue;
        if (axis == 0)
            d.X = size - span.X;
        else
            d.Y = size - span.Y;
        sizeDelta = d;
    }

    /// <summary>The four corners in world space (for an overlay canvas: screen pixels, y up): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4)
            throw new ArgumentException("GetWorldCorners needs an array of at least 4 corners.", nameof(corners));
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    /// <summary>Whether a screen point (y up) lies inside this rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var local = InverseTransformPoint(new Vector3(screenPoint, 0f));
        return rect.Contains(new Vector2(local.X, local.Y));
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        var size = max - min;
        var pos = min + size * pivotValue;
        SetLayout(anchorMinValue, anchorMaxValue, pivotValue, size);
        anchoredPosition = pos;
    }

    /// <summary>Changes anchors, pivot and size at once; the anchored position holds and the children follow.</summary>
    public void SetLayout(Vector2 newAnchorMin, Vector2 newAnchorMax, Vector2 newPivot, Vector2 newSizeDelta)
    {
        Check(newAnchorMin, nameof(anchorMin));
        Check(newAnchorMax, nameof(anchorMax));
        Check(newPivot, nameof(pivot));
        Check(newSizeDelta, nameof(sizeDelta));
        var parent = ParentRect();
        var anchored = anchoredPosition;
        var before = RectFor(parent);
        anchorMinValue = newAnchorMin;
        anchorMaxValue = newAnchorMax;
        pivotValue = newPivot;
        sizeDeltaValue = newSizeDelta;
        var r = AnchorReference(parent) + anchored;
        var lp = localPosition;
        if (lp.X != r.X || lp.Y != r.Y)
            localPosition = new Vector3(r.X, r.Y, lp.Z);
        ChildrenFollow(before, RectFor(parent));
    }

    private void ChildrenFollow(Rect before, Rect after)
    {
        if (before == after)
            return;
        for (var i = 0; i < childCount; i++)
        {
            if (GetChild(i) is RectTransform child)
                child.ParentRectChanged(before, after);
        }
    }

    private void ParentRectChanged(Rect before, Rect after)
    {
        var shift = AnchorReference(after) - AnchorReference(before);
        if (shift != Vector2.Zero)
        {
            var lp = localPosition;
            localPosition = new Vector3(lp.X + shift.X, lp.Y + shift.Y, lp.Z);
        }
        ChildrenFollow(RectFor(before), RectFor(after));
    }

    /// <summary>The parent's rectangle; a root rectangle (a canvas) measures against an empty one at its own origin.</summary>
    private Rect ParentRect() => parent is RectTransform p ? p.rect : default;

    private Vector2 AnchorReference(Rect parentRect)
    {
        var aMin = parentRect.min + anchorMinValue * parentRect.size;
        var aMax = parentRect.min + anchorMaxValue * parentRect.size;
        return aMin + (aMax - aMin) * pivotValue;
    }

    private Rect RectFor(Rect parentRect)
    {
        var size = (anchorMaxValue - anchorMinValue) * parentRect.size + sizeDeltaValue;
        return new Rect(-pivotValue * size, size);
    }

    private void Check(Vector2 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
            throw new ArgumentException($"{what} of '{name}' must be finite, got {v}.");
    }
}
