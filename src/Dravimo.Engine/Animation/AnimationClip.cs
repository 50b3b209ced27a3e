namespace Dravimo.Engine;

/// <summary>How a clip behaves at its end.</summary>
public enum WrapMode
{
    /// <summary>The clip's own mode (or, for a clip, Once).</summary>
    Default,

    /// <summary>Plays to the end, leaves the last frame applied, and stops.</summary>
    Once,

    Loop,

    /// <summary>Forwards, then backwards, and again.</summary>
    PingPong,

    /// <summary>Plays to the end and holds the last frame, still playing.</summary>
    ClampForever,

    /// <summary>The same as Once.</summary>
    Clamp = Once,
}

/// <summary>What a curve of a clip drives on its target object.</summary>
public enum AnimatedProperty
{
    LocalPositionX, LocalPositionY, LocalPositionZ,
    /// <summary>Local Euler angles in degrees.</summary>
    LocalRotationX, LocalRotationY, LocalRotationZ,
    LocalScaleX, LocalScaleY, LocalScaleZ,
    /// <summary>The object's active switch: on above 0.5.</summary>
    Active,
    /// <summary>The colour of the object's UI graphic (image or text).</summary>
    ColorR, ColorG, ColorB, ColorA,
    /// <summary>The alpha of the object's canvas group.</summary>
    GroupAlpha,
    AnchoredPositionX, AnchoredPositionY,
    SizeDeltaX, SizeDeltaY,
}

/// <summary>One curve of a clip: the object at <see cref="Path"/> below the animated object ("" for itself) and the property it drives.</summary>
public sealed record ClipBinding(string Path, AnimatedProperty Property, AnimationCurve Curve);

/// <summary>
/// Curves over time for an object and its children: positions, rotations, scales, the active switch and UI colour
/// or alpha. Clips are data, shareable between objects and hosts.
/// </summary>
public sealed class AnimationClip(string name = "Clip")
{
    private readonly List<ClipBinding> bindings = [];
    private float? fixedLength;

    public string name { get; set; } = name;

    public WrapMode wrapMode { get; set; } = WrapMode.Once;

    /// <summary>Seconds: the last key of any curve, unless set.</summary>
    public float length
    {
        get
        {
            if (fixedLength is { } l)
                return l;
            var max = 0f;
            foreach (var b in bindings)
            {
                if (b.Curve.keys.Length > 0)
                    max = MathF.Max(max, b.Curve.keys[^1].time);
            }
            return max;
        }
        set => fixedLength = MathF.Max(0f, value);
    }

    public IReadOnlyList<ClipBinding> Bindings => bindings;

    /// <summary>Drives <paramref name="property"/> of the object at <paramref name="relativePath"/> ("" = the animated object, "a/b" = a child path).</summary>
    public AnimationClip SetCurve(string relativePath, AnimatedProperty property, AnimationCurve curve)
    {
        bindings.RemoveAll(b => b.Path == relativePath && b.Property == property);
        bindings.Add(new ClipBinding(relativePath ?? "", property, curve));
        return this;
    }

    /// <summary>The same by property name: "localPosition.x", "localEulerAngles.y", "localScale.z", "active", "color.a", "alpha", "anchoredPosition.x", "sizeDelta.y".</summary>
    public AnimationClip SetCurve(string relativePath, string propertyName, AnimationCurve curve)
        => SetCurve(relativePath, Parse(propertyName), curve);

    public void ClearCurves() => bindings.Clear();

    private static AnimatedProperty Parse(string p) => p switch
    {
        "localPosition.x" => AnimatedProperty.LocalPositionX,
        "localPosition.y" => AnimatedProperty.LocalPositionY,
        "localPosition.z" => AnimatedProperty.LocalPositionZ,
        "localEulerAngles.x" or "localRotation.x" => AnimatedProperty.LocalRotationX,
        "localEulerAngles.y" or "localRotation.y" => AnimatedProperty.LocalRotationY,
        "localEulerAngles.z" or "localRotation.z" => AnimatedProperty.LocalRotationZ,
        "localScale.x" => AnimatedProperty.LocalScaleX,
        "localScale.y" => AnimatedProperty.LocalScaleY,
        "localScale.z" => AnimatedProperty.LocalScaleZ,
        "active" or "isActive" => AnimatedProperty.Active,
        "color.r" => AnimatedProperty.ColorR,
        "color.g" => AnimatedProperty.ColorG,
        "color.b" => AnimatedProperty.ColorB,
        "color.a" => AnimatedProperty.ColorA,
        "alpha" => AnimatedProperty.GroupAlpha,
        "anchoredPosition.x" => AnimatedProperty.AnchoredPositionX,
        "anchoredPosition.y" => AnimatedProperty.AnchoredPositionY,
        "sizeDelta.x" => AnimatedProperty.SizeDeltaX,
        "sizeDelta.y" => AnimatedProperty.SizeDeltaY,
        _ => throw new ArgumentException($"Clips cannot animate '{p}'. Known: localPosition.x/y/z, localEulerAngles.x/y/z, localScale.x/y/z, active, color.r/g/b/a, alpha, anchoredPosition.x/y, sizeDelta.x/y.", nameof(p)),
    };

    /// <summary>Where a play position of <paramref name="time"/> seconds falls in the clip under <paramref name="mode"/>; <paramref name="ended"/> once a non-repeating clip is past its end.</summary>
    internal static float WrapTime(float time, float length, WrapMode mode, out bool ended)
    {
        ended = false;
        if (length <= 0f)
        {
            ended = mode is WrapMode.Once or WrapMode.Default;
            return 0f;
        }
        switch (mode)
        {
            case WrapMode.Loop:
                return Mathf.Repeat(time, length);
            case WrapMode.PingPong:
                return Mathf.PingPong(time, length);
            case WrapMode.ClampForever:
                return Math.Clamp(time, 0f, length);
            default:
                if (time >= length)
                    ended = true;
                return Math.Clamp(time, 0f, length);
        }
    }
}
