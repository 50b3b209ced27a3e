using System.Numerics;

namespace Dravimo.Engine.UI;

/// <summary>
/// The host's UI: fits canvases to the window, runs the event system (pointer down, up, click, hover, drag;
/// keyboard and gamepad navigation, submit and cancel) in frame stage 7 before the animations, fades control tints,
/// and builds the frame's draw list for the backend, with a ring round the focused control. Everything runs on real (unscaled) time, so menus work while the
/// game is paused. Main thread only.
/// </summary>
public sealed partial class UiSystem : EngineSystem
{
    /// <summary>Seconds a held navigation direction waits before repeating.</summary>
    public const float RepeatDelay = 0.4f;

    /// <summary>Seconds between repeats of a held navigation direction.</summary>
    public const float RepeatInterval = 0.12f;

    private static readonly Comparison<Canvas> CanvasOrder = static (a, b)
        => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.registrationOrder.CompareTo(b.registrationOrder);

    private readonly List<Canvas> canvases = new(8);
    private readonly List<Canvas> roots = new(8);
    private readonly List<Selectable> selectables = new(64);
    private readonly List<Graphic> hitTargets = new(256);
    private readonly UiDrawList drawList = new();
    private int canvasCounter;

    /// <summary>Measures text for layout; the desktop backend sets its font measurer here.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new FixedAdvanceTextMeasurer();

    /// <summary>
    /// The player's text size: every <see cref="Text"/> draws at its font size times this (0.5..2, 1 by default).
    /// Above 1 a text grows only as far as its rectangle holds it, so larger text never spills out of its box.
    /// </summary>
    public float TextScale
    {
        get => textScale;
        set => textScale = float.IsFinite(value) ? Math.Clamp(value, MinTextScale, MaxTextScale) : 1f;
    }

    public const float MinTextScale = 0.5f;

    public const float MaxTextScale = 2f;

    private float textScale = 1f;

    /// <summary>Every enabled control, in the order they were enabled.</summary>
    public IReadOnlyList<Selectable> Selectables => selectables;

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c))
            return;
        c.registrationOrder = canvasCounter++;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    internal void Register(Selectable s)
    {
        if (!selectables.Contains(s))
            selectables.Add(s);
    }

    internal void Unregister(Selectable s) => selectables.Remove(s);

    public override void Animate(float dt)
    {
        _ = dt;
        ProcessEvents(Host.Time.unscaledDeltaTime);
    }

    public override void SceneUnloading()
    {
        pressTarget = clickTarget = dragTarget = hovered = null;
    }

    /// <summary>Root canvases in draw order, fitted to the window.</summary>
    private List<Canvas> PrepareCanvases()
    {
        roots.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.isActiveAndEnabled && c.isRootCanvas && c.transform is RectTransform)
                roots.Add(c);
        }
        roots.Sort(CanvasOrder);
        var w = Host.Window.Width;
        var h = Host.Window.Height;
        for (var i = 0; i < roots.Count; i++)
            roots[i].Fit(w, h);
        return roots;
    }

    /// <summary>Builds the frame's UI as triangles and text lines in draw order (backend screen pixels, y down).</summary>
    public UiDrawList BuildDrawList()
    {
        drawList.Clear();
        drawList.ScreenWidth = Host.Window.Width;
        drawList.ScreenHeight = Host.Window.Height;
        var list = PrepareCanvases();
        for (var i = 0; i < list.Count; i++)
            Walk(list[i].transform, 1f, true, WalkMode.Draw);
        DrawFocusRing();
        return drawList;
    }

    /// <summary>The topmost graphic that takes the pointer at a screen point (y up), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        CollectHitTargets();
        return HitAt(screenPoint);
    }

    /// <summary>Whether the pointer is over a UI graphic that takes it.</summary>
    public bool IsPointerOverGameObject() => hovered is not null;

    private Graphic? HitAt(Vector2 p)
    {
        for (var i = hitTargets.Count - 1; i >= 0; i--)
        {
            if (hitTargets[i].Raycast(p))
                return hitTargets[i];
        }
        return null;
    }

    private void CollectHitTargets()
    {
        hitTargets.Clear();
        var list = PrepareCanvases();
        for (var i = 0; i < list.Count; i++)
            Walk(list[i].transform, 1f, true, WalkMode.Hits);
    }

    private enum WalkMode
    {
        Draw,
        Hits,
    }

    private void Walk(Transform t, float alpha, bool blocks, WalkMode mode)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.destroyed)
            return;
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup { enabled: true } g)
            {
                alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
            }
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { enabled: true } gr || t is not RectTransform)
                continue;
            if (mode == WalkMode.Draw)
                gr.Populate(drawList, new UiDrawContext(drawList.ScreenHeight, alpha, TextMeasurer));
            else if (blocks && gr.raycastTarget)
                hitTargets.Add(gr);
        }
        var children = t.children;
        for (var i = 0; i < children.Count; i++)
            Walk(children[i], alpha, blocks, mode);
    }
}
