using System.Numerics;

namespace Dravimo.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>Canvas units between a focused control's edge and the focus ring drawn round it.</summary>
    public const float FocusRingOffset = 6f;

    /// <summary>Seconds of real time of one pulse of the focus ring.</summary>
    public const float FocusPulsePeriod = 1.2f;

    /// <summary>Colour of the focus ring (its alpha pulses between 0.7 and 1).</summary>
    public static readonly Color FocusColor = UiPalette.Accent;

    /// <summary>
    /// Whether keyboard and gamepad can reach <paramref name="s"/>: nothing else takes the pointer at its centre
    /// (an open panel's shade covers what lies behind it), so navigation stays inside the panel on top.
    /// Uses the hit targets of the last <see cref="CollectHitTargets"/>.
    /// </summary>
    internal bool IsReachable(Selectable s)
    {
        var hit = HitAt(s.ScreenCenter());
        if (hit is null)
            return true;
        for (var t = hit.transform; t is not null; t = t.parent)
        {
            if (t == s.transform)
                return true;
        }
        return false;
    }

    /// <summary>Whether navigation may land on <paramref name="s"/> now.</summary>
    internal bool IsNavigable(Selectable s)
        => s.isActiveAndEnabled && s.IsInteractable() && s.navigation != NavigationMode.None && IsReachable(s);

    /// <summary>Refreshes the hit targets before a navigation query, so a panel opened earlier this frame counts.</summary>
    internal void PrepareNavigation() => CollectHitTargets();

    /// <summary>
    /// Focuses the control a screen starts from when a direction is pressed with nothing focused: the reachable
    /// control marked <see cref="SelectOnEnable"/>, else the reachable one nearest the top, then the left.
    /// </summary>
    private void SelectDefault()
    {
        PrepareNavigation();
        Selectable? best = null;
        var bestMarked = false;
        var bestAt = Vector2.Zero;
        for (var i = 0; i < selectables.Count; i++)
        {
            var s = selectables[i];
            if (!IsNavigable(s))
                continue;
            var marked = s.gameObject.GetComponent<SelectOnEnable>() is { enabled: true };
            var at = s.ScreenCenter();
            var better = best is null
                || (marked && !bestMarked)
                || (marked == bestMarked && (at.Y > bestAt.Y + 0.5f || (MathF.Abs(at.Y - bestAt.Y) <= 0.5f && at.X < bestAt.X)));
            if (better)
            {
                best = s;
                bestMarked = marked;
                bestAt = at;
            }
        }
        if (best is not null)
            SetSelected(best.gameObject);
    }

    /// <summary>Adds a pulsing ring round the focused control, drawn over everything else.</summary>
    private void DrawFocusRing()
    {
        var go = Selected;
        if (go is null || go.transform is not RectTransform rt || Find<Selectable>(go) is not { } s || !s.IsInteractable())
            return;
        var alpha = GroupAlpha(rt);
        if (alpha <= 0f)
            return;
        var phase = (float)(Host.Time.unscaledTime % FocusPulsePeriod) / FocusPulsePeriod;
        var color = FocusColor;
        color.a = (0.85f + 0.15f * MathF.Cos(phase * MathF.Tau)) * alpha;
        var r = rt.rect;
        var ring = new Rect(r.xMin - FocusRingOffset, r.yMin - FocusRingOffset, r.width + 2f * FocusRingOffset, r.height + 2f * FocusRingOffset);
        var ctx = new UiDrawContext(drawList.ScreenHeight, 1f, TextMeasurer);
        Image.Sliced(drawList, ctx, rt.localToWorldMatrix, ring, color, Icons.FocusRing, 1f);
    }

    /// <summary>The product of the canvas groups' alphas above <paramref name="t"/>, as the draw walk applies them.</summary>
    private static float GroupAlpha(Transform t)
    {
        var alpha = 1f;
        for (var at = t; at is not null; at = at.parent)
        {
            if (at.gameObject.GetComponent<CanvasGroup>() is { enabled: true } g)
            {
                alpha *= g.alpha;
                if (g.ignoreParentGroups)
                    break;
            }
        }
        return alpha;
    }
}
