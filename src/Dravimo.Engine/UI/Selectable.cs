using System.Numerics;

namespace Dravimo.Engine.UI;

/// <summary>Tints of a control per state, multiplied onto its target graphic.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;

    /// <summary>Multiplies every tint (values above 1 brighten).</summary>
    public float colorMultiplier;

    /// <summary>Seconds of real time a tint change takes.</summary>
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.9f, 0.9f, 0.9f),
        pressedColor = new Color(0.72f, 0.72f, 0.72f),
        // Focus brightens (hover darkens), and the event system rings the focused control.
        selectedColor = new Color(1.3f, 1.3f, 1.3f),
        disabledColor = new Color(0.75f, 0.75f, 0.75f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>The visual state of a control.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>How keyboard and gamepad navigation leaves a control.</summary>
public enum NavigationMode
{
    /// <summary>
    /// Navigation never lands on the control: for in-game shortcuts (pause, reset) whose keys the player drives
    /// with, so steering or the handbrake never focuses or presses them.
    /// </summary>
    None,

    /// <summary>To the nearest control in the pressed direction.</summary>
    Automatic,

    /// <summary>To the controls named in selectOnUp/Down/Left/Right.</summary>
    Explicit,
}

/// <summary>
/// Base of the controls (buttons, toggles, sliders): interactable flag, hover/pressed/selected/disabled tints on
/// <see cref="targetGraphic"/> (faded in real time, so they work while the game is paused) and navigation.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    [SerializeField] private bool interactableValue = true;

    public ColorBlock colors = ColorBlock.defaultColorBlock;

    /// <summary>The graphic the tints apply to (the control's own image when left empty).</summary>
    public Graphic? targetGraphic;

    public NavigationMode navigation = NavigationMode.Automatic;

    public Selectable? selectOnUp;
    public Selectable? selectOnDown;
    public Selectable? selectOnLeft;
    public Selectable? selectOnRight;

    internal bool pointerInside;
    internal bool pointerDown;
    internal bool selected;
    internal double flashUntil;
    private Color tintFrom = Color.white;
    private Color tintTo = Color.white;
    private float tintElapsed;
    private bool tintStarted;

    /// <summary>Whether the control reacts. A non-interactable control shows its disabled tint.</summary>
    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue == value)
                return;
            interactableValue = value;
            if (!value && gameObject.host.UiSystem.Selected == gameObject)
                gameObject.host.UiSystem.SetSelected(null);
        }
    }

    /// <summary>The state shown now.</summary>
    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (pointerDown || gameObject.host.Time.unscaledTime < flashUntil)
                return SelectionState.Pressed;
            if (selected)
                return SelectionState.Selected;
            return pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>Interactable, and no canvas group above switches interaction off.</summary>
    public bool IsInteractable()
    {
        if (!interactableValue)
            return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<CanvasGroup>() is { enabled: true } g)
            {
                if (!g.interactable)
                    return false;
                if (g.ignoreParentGroups)
                    break;
            }
        }
        return true;
    }

    /// <summary>Makes this the selected control (keyboard and gamepad act on it).</summary>
    public void Select()
    {
        if (isActiveAndEnabled && IsInteractable())
            gameObject.host.UiSystem.SetSelected(gameObject);
    }

    protected internal override void Awake() => targetGraphic ??= gameObject.GetComponent<Graphic>();

    protected internal override void OnEnable()
    {
        gameObject.host.UiSystem.Register(this);
        tintStarted = false;
    }

    protected internal override void OnDisable()
    {
        var ui = gameObject.host.UiSystem;
        ui.Unregister(this);
        if (ui.Selected == gameObject)
            ui.SetSelected(null);
        pointerInside = false;
        pointerDown = false;
        selected = false;
        if (targetGraphic.IsAlive())
            targetGraphic.tint = Color.white;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button == 0 && IsInteractable())
            pointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button == 0)
            pointerDown = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => pointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => pointerInside = false;

    public virtual void OnSelect(BaseEventData eventData) => selected = true;

    public virtual void OnDeselect(BaseEventData eventData) => selected = false;

    /// <summary>
    /// The control navigation reaches from here in <paramref name="dir"/>, or null. Automatic navigation only lands on
    /// controls nothing covers (see <see cref="UiSystem"/>), so it stays inside an open panel.
    /// </summary>
    public Selectable? FindSelectable(MoveDirection dir)
    {
        if (navigation == NavigationMode.None)
            return null;
        if (navigation == NavigationMode.Explicit)
        {
            return dir switch
            {
                MoveDirection.Up => selectOnUp,
                MoveDirection.Down => selectOnDown,
                MoveDirection.Left => selectOnLeft,
                MoveDirection.Right => selectOnRight,
                _ => null,
            };
        }
        var d = dir switch
        {
            MoveDirection.Up => Vector2.UnitY,
            MoveDirection.Down => -Vector2.UnitY,
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            _ => Vector2.Zero,
        };
        if (d == Vector2.Zero)
            return null;
        var from = ScreenCenter();
        Selectable? best = null;
        var bestScore = 0f;
        var ui = gameObject.host.UiSystem;
        ui.PrepareNavigation();
        var all = ui.Selectables;
        for (var i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s == this || !ui.IsNavigable(s))
                continue;
            var delta = s.ScreenCenter() - from;
            var along = Vector2.Dot(d, delta);
            // Within 70 degrees of the pressed direction: a button in the row below is reached by Down, not by Left.
            if (along <= 0f || MathF.Abs(d.X * delta.Y - d.Y * delta.X) > along * ConeSlope)
                continue;
            // Prefer what lies straight ahead and near: the along share over the squared distance.
            var score = along / delta.LengthSquared();
            if (score > bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }

    /// <summary>tan 70°: how far off the pressed direction automatic navigation still looks.</summary>
    private const float ConeSlope = 2.75f;

    internal Vector2 ScreenCenter()
    {
        if (transform is not RectTransform rt)
            return Vector2.Zero;
        var c = rt.rect.center;
        var w = rt.TransformPoint(new Vector3(c, 0f));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Moves the target graphic's tint towards the current state's colour.</summary>
    internal void UpdateTint(float unscaledDelta)
    {
        if (!targetGraphic.IsAlive())
            return;
        var target = currentSelectionState switch
        {
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        } * colors.colorMultiplier;
        if (!tintStarted || colors.fadeDuration <= 0f)
        {
            tintStarted = true;
            tintFrom = tintTo = target;
            tintElapsed = colors.fadeDuration;
            targetGraphic.tint = target;
            return;
        }
        if (target != tintTo)
        {
            tintFrom = targetGraphic.tint;
            tintTo = target;
            tintElapsed = 0f;
        }
        tintElapsed += unscaledDelta;
        targetGraphic.tint = Color.Lerp(tintFrom, tintTo, tintElapsed / colors.fadeDuration);
    }
}
