using System.Numerics;

namespace Dravimo.Engine.UI;

/// <summary>How a canvas is placed. Only overlay canvases (drawn over the cameras, in screen pixels) exist.</summary>
public enum RenderMode
{
    ScreenSpaceOverlay,
}

/// <summary>
/// The root of a UI tree, drawn over every camera. Put it on an object with a <see cref="RectTransform"/>; each frame
/// the canvas spans the window, scaled by the <see cref="CanvasScaler"/> on the same object, so its children lay out
/// in reference units and its world space is screen pixels (y up). Canvases draw by <see cref="sortingOrder"/>, then
/// in creation order; within a canvas, children draw after (over) their parents. A canvas under another canvas is
/// part of the outer one.
/// </summary>
[DisallowMultipleComponent]
public sealed class Canvas : Behaviour
{
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>Higher orders draw over lower ones and receive the pointer first.</summary>
    public int sortingOrder;

    internal int registrationOrder;

    /// <summary>Canvas units to screen pixels.</summary>
    public float scaleFactor { get; private set; } = 1f;

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"The canvas on '{name}' needs a RectTransform: create it with new GameObject(name, typeof(RectTransform)).");

    /// <summary>Whether no canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                if (t.gameObject.GetComponent<Canvas>() is { } c && c.enabled)
                    return false;
            }
            return true;
        }
    }

    protected internal override void OnEnable() => gameObject.host.UiSystem.Register(this);

    protected internal override void OnDisable() => gameObject.host.UiSystem.Unregister(this);

    /// <summary>Fits the canvas to a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    internal void Fit(int width, int height)
    {
        var rt = rectTransform;
        var scaler = gameObject.GetComponent<CanvasScaler>();
        var s = scaler is { enabled: true } ? scaler.ComputeScale(width, height) : 1f;
        if (!(s > 0f) || !float.IsFinite(s))
            s = 1f;
        scaleFactor = s;
        var size = new Vector2(width / s, height / s);
        if (rt.sizeDelta != size || rt.pivot != new Vector2(0.5f, 0.5f))
            rt.SetLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), size);
        var scale = new Vector3(s, s, 1f);
        if (rt.localScale != scale)
            rt.localScale = scale;
        var center = new Vector3(width * 0.5f, height * 0.5f, 0f);
        if (rt.position != center)
            rt.position = center;
        if (rt.rotation != Quaternion.Identity)
            rt.rotation = Quaternion.Identity;
    }
}

/// <summary>How a <see cref="CanvasScaler"/> turns the window size into the canvas scale.</summary>
public enum ScaleMode
{
    /// <summary>Canvas units are pixels times <see cref="CanvasScaler.scaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps the reference resolution's proportions, matching width, height or between.</summary>
    ScaleWithScreenSize,
}

/// <summary>Scales its canvas with the window. Defaults: scale with screen size, reference 1280 × 720, matching halfway.</summary>
[DisallowMultipleComponent]
public sealed class CanvasScaler : Behaviour
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;

    public Vector2 referenceResolution = new(1280f, 720f);

    /// <summary>0 matches the width, 1 the height, values between blend on a logarithmic scale.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>The scale in <see cref="ScaleMode.ConstantPixelSize"/> mode.</summary>
    public float scaleFactor = 1f;

    /// <summary>Canvas scale for a window of the given size, in pixels per canvas unit.</summary>
    public float ComputeScale(int width, int height)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize)
            return scaleFactor > 0f ? scaleFactor : 1f;
        if (referenceResolution.X <= 0f || referenceResolution.Y <= 0f || width <= 0 || height <= 0)
            return 1f;
        var logW = MathF.Log2(width / referenceResolution.X);
        var logH = MathF.Log2(height / referenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * Mathf.Clamp01(matchWidthOrHeight));
    }
}

/// <summary>Fades and switches off a whole UI subtree: alpha multiplies every graphic below it.</summary>
public sealed class CanvasGroup : Behaviour
{
    /// <summary>0 (invisible) to 1.</summary>
    public float alpha = 1f;

    /// <summary>When false, controls below it ignore the pointer and keyboard.</summary>
    public bool interactable = true;

    /// <summary>When false, graphics below it let the pointer through.</summary>
    public bool blocksRaycasts = true;

    /// <summary>Ignores the groups above this one.</summary>
    public bool ignoreParentGroups;
}
