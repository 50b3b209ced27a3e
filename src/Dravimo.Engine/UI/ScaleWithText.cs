using System.Numerics;

namespace Dravimo.Engine.UI;

/// <summary>
/// Grows a whole panel with the host's text scale (<see cref="UiSystem.TextScale"/>), about its pivot: its box, bars,
/// icons and texts alike, for heads-up read-outs whose texts fill their boxes and could not grow inside them. Texts
/// in the panel when the component is added draw at their own size, the panel's scale making them larger.
/// </summary>
public sealed class ScaleWithText : Behaviour
{
    /// <summary>The largest scale the panel takes, when its place on screen leaves room for no more.</summary>
    public float maxScale = UiSystem.MaxTextScale;

    private Vector3 baseScale = Vector3.One;
    private float applied = float.NaN;

    protected internal override void Awake()
    {
        baseScale = transform.localScale;
        foreach (var text in GetComponentsInChildren<Text>(true))
            text.scaledWithPanel = true;
        Apply();
    }

    protected internal override void LateUpdate() => Apply();

    /// <summary>The scale the panel draws at now.</summary>
    public float Scale => MathF.Min(gameObject.host.UiSystem.TextScale, maxScale);

    private void Apply()
    {
        var s = Scale;
        if (s == applied)
            return;
        applied = s;
        transform.localScale = baseScale * s;
    }
}
