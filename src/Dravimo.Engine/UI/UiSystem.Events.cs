/*
 * Turns a frame's mouse, key and axis input into handler calls on UI objects, and keeps track of
 * which object is selected. ProcessEvents drives each pass: it gathers hit targets, drops a
 * selection that can no longer take input, handles the pointer, then the keys, then updates the
 * controls' tints. Pointer events go to the nearest ancestor with a matching handler, while key
 * events go to the selected object itself. Hover, press and key-repeat state is kept in fields
 * between frames. EventSystem is a thin front that forwards game code's calls to the running
 * host's UiSystem.
 */
using System.Numerics;

namespace Dravimo.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// The three event objects are reused for every dispatch, so a handler must copy whatever it
    /// needs after it returns.
    /// </summary>
    private readonly PointerEventData pointer = new();
    private readonly BaseEventData baseData = new();
    private readonly AxisEventData axisData = new();
    /// <summary>
    /// May still point at a destroyed or inactive object until the next ProcessEvents; read
    /// Selected to get a usable one.
    /// </summary>
    private GameObject? selected;
    private GameObject? hovered;
    /// <summary>
    /// The object that last received pointer enter and is owed the matching exit.
    /// </summary>
    private GameObject? hoverHandler;
    /// <summary>
    /// Press, click and drag targets are fixed on button down and held until button up, whatever
    /// the pointer passes over meanwhile.
    /// </summary>
    private GameObject? pressTarget;
    private GameObject? clickTarget;
    private GameObject? dragTarget;
    private Vector2 lastPointer;
    /// <summary>
    /// Direction seen on the previous pass; comparing against it tells a fresh press from a held
    /// one.
    /// </summary>
    private MoveDirection heldDirection = MoveDirection.None;
    /// <summary>
    /// Unscaled time at which a held direction moves the focus again.
    /// </summary>
    private double nextRepeat;

    /// <summary>The selected control's object (keyboard and gamepad act on it), or null.</summary>
    public GameObject? Selected => selected.IsAlive() && selected.activeInHierarchy ? selected : null;

    /// <summary>Selects <paramref name="go"/> (null clears), sending deselect to the old and select to the new object.</summary>
    public void SetSelected(GameObject? go)
    {
        // Selecting the same object again sends no events.
        if (go == selected)
            return;
        var old = selected;
        // Assigned before either callback, so a handler that reads the selection already sees the
        // new object.
        selected = go;
        if (old.IsAlive())
            SendOwn<IDeselectHandler>(old, static (h, d) => h.OnDeselect(d));
        if (go.IsAlive())
            SendOwn<ISelectHandler>(go, static (h, d) => h.OnSelect(d));
    }

    private void ProcessEvents(float unscaledDelta)
    {
        // A leftover selection still needs the pass when no canvas remains, so that it can be
        // dropped below.
        if (canvases.Count == 0 && selected is null)
            return;
        CollectHitTargets();
        // A selection ends when its object is destroyed or inactive, has no enabled Selectable, or
        // is not interactable. Otherwise Submit and moves would keep going to a control the player
        // cannot use.
        if (selected is not null && (!selected.IsAlive() || !selected.activeInHierarchy || Find<Selectable>(selected) is not { } s || !s.IsInteractable()))
            SetSelected(null);
        ProcessPointer();
        ProcessKeys();
        // Runs after pointer and keys, so the tints follow the state this frame's events left
        // behind.
        for (var i = 0; i < selectables.Count; i++)
        {
            if (selectables[i] is HoldButton hb)
                hb.ReleaseIfBlocked();
            selectables[i].UpdateTint(unscaledDelta);
        }
    }

    private void ProcessPointer()
    {
        var input = Host.Input;
        var pos = input.MousePosition;
        var hit = HitAt(pos)?.gameObject;
        pointer.Reset();
        pointer.position = pos;
        pointer.delta = pos - lastPointer;
        pointer.button = 0;
        pointer.pointerEnter = hit;
        lastPointer = pos;

        // Hover: enter and exit go to the first handler up from the object under the pointer.
        hovered = hit;
        var newHover = hit is null ? null : FindObject<IPointerEnterHandler>(hit);
        // Compares handlers rather than hit graphics, so moving between two children of one
        // control sends neither exit nor enter.
        if (newHover != hoverHandler)
        {
            if (hoverHandler.IsAlive())
                SendPointer<IPointerExitHandler>(hoverHandler, static (h, d) => h.OnPointerExit(d));
            hoverHandler = newHover;
            if (newHover is not null)
                SendPointer<IPointerEnterHandler>(newHover, static (h, d) => h.OnPointerEnter(d));
        }

        if (input.GetKeyDown(KeyCode.Mouse0))
        {
            pointer.pressPosition = pos;
            pointer.dragging = false;
            // Each target is looked up on its own: the press may belong to a child while the drag
            // belongs to an ancestor.
            pressTarget = hit is null ? null : FindObject<IPointerDownHandler>(hit);
            clickTarget = hit is null ? null : FindObject<IPointerClickHandler>(hit);
            dragTarget = hit is null ? null : FindObject<IDragHandler>(hit);
            pointer.pointerPress = pressTarget ?? clickTarget;
            // Pointer presses move the selection only while the keyboard is in use, so a clicked HUD button is never
            // pressed again by Space or Enter later on.
            if (hit is null)
                SetSelected(null);
            else if (selected is not null && FindObject<Selectable>(hit) is { } sel && Find<Selectable>(sel) is { } selectable && selectable.IsInteractable())
                SetSelected(sel);
            if (pressTarget is not null)
                SendPointer<IPointerDownHandler>(pressTarget, static (h, d) => h.OnPointerDown(d));
        }
        else if (input.GetKey(KeyCode.Mouse0) && dragTarget.IsAlive() && pointer.delta != Vector2.Zero)
        {
            pointer.dragging = true;
            SendPointer<IDragHandler>(dragTarget, static (h, d) => h.OnDrag(d));
        }

        // Not an else branch: a press and release within one frame must still deliver both down
        // and up.
        if (input.GetKeyUp(KeyCode.Mouse0))
        {
            // Up goes to the pressed object even when the pointer has left it, so a control that
            // saw down also learns of the release.
            if (pressTarget.IsAlive())
                SendPointer<IPointerUpHandler>(pressTarget, static (h, d) => h.OnPointerUp(d));
            // A click needs the release to resolve to the handler that was pressed. Pressing a
            // button's label and releasing on its background counts; sliding off the button
            // cancels.
            if (clickTarget.IsAlive() && hit is not null && FindObject<IPointerClickHandler>(hit) == clickTarget)
                SendPointer<IPointerClickHandler>(clickTarget, static (h, d) => h.OnPointerClick(d));
            pressTarget = clickTarget = dragTarget = null;
            pointer.pointerPress = null;
        }
    }

    private void ProcessKeys()
    {
        var input = Host.Input;
        if (input.GetKeyDown(KeyCode.Tab))
        {
            var back = input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift);
            StepSelection(back ? -1 : 1);
        }
        var dir = NavigationDirection(input);
        // Unscaled time keeps key repeat independent of the game's time scale.
        var now = Host.Time.unscaledTime;
        var current = Selected;
        if (current is null)
        {
            // A fresh press focuses the screen's first control. A direction held from before (steering while a
            // panel opens) waits for its release, so driving never moves a focus the player cannot see coming.
            if (dir != heldDirection && dir != MoveDirection.None)
                SelectDefault();
            heldDirection = dir;
            // Stops the press that just focused the first control from also repeating; the
            // direction must change or be released before it moves the focus.
            nextRepeat = double.MaxValue;
            return;
        }

        var fire = false;
        // A new direction moves at once, then again after RepeatDelay, then every RepeatInterval.
        // Going straight from Left to Right counts as new and restarts the delay.
        if (dir != heldDirection)
        {
            heldDirection = dir;
            fire = dir != MoveDirection.None;
            nextRepeat = now + RepeatDelay;
        }
        else if (dir != MoveDirection.None && now >= nextRepeat)
        {
            fire = true;
            nextRepeat = now + RepeatInterval;
        }
        if (fire)
            Move(current, dir);

        // Read again because the move may have changed the selection, or a handler may have
        // deactivated the object; Submit and Cancel go to whatever is selected now.
        current = Selected;
        if (current is null)
            return;
        if (input.GetButtonDown("Submit"))
            Send<ISubmitHandler>(current, static (h, d) => h.OnSubmit(d));
        if (input.GetButtonUp("Submit"))
            Send<ISubmitReleaseHandler>(current, static (h, d) => h.OnSubmitRelease(d));
        if (input.GetButtonDown("Cancel"))
            Send<ICancelHandler>(current, static (h, d) => h.OnCancel(d));
    }

    private static MoveDirection NavigationDirection(InputState input)
    {
        // The arrows always navigate, also while they drive player 2 and so have left player 1's axes.
        var x = input.GetAxisRaw("Horizontal") + Arrow(input, KeyCode.RightArrow, KeyCode.LeftArrow);
        var y = input.GetAxisRaw("Vertical") + Arrow(input, KeyCode.UpArrow, KeyCode.DownArrow);
        // On a split screen with chosen devices, player 2's device (say the first gamepad) moves the focus too.
        if (input.Devices is not null && input.Bindings.Axes.ContainsKey("Horizontal2") && input.Bindings.Axes.ContainsKey("Vertical2"))
        {
            x += input.GetAxisRaw("Horizontal2");
            y += input.GetAxisRaw("Vertical2");
        }
        // Below 0.5 on both axes counts as no direction. Otherwise the larger axis wins, and a tie
        // goes horizontal: (0.6, -0.8) gives Down, (1, 1) gives Right.
        if (MathF.Abs(x) < 0.5f && MathF.Abs(y) < 0.5f)
            return MoveDirection.None;
        if (MathF.Abs(x) >= MathF.Abs(y))
            return x > 0 ? MoveDirection.Right : MoveDirection.Left;
        return y > 0 ? MoveDirection.Up : MoveDirection.Down;
    }

    private static float Arrow(InputState input, KeyCode positive, KeyCode negative)
        => (input.GetKey(positive) ? 1f : 0f) - (input.GetKey(negative) ? 1f : 0f);

    private void Move(GameObject current, MoveDirection dir)
    {
        axisData.Reset();
        axisData.moveDir = dir;
        axisData.moveVector = dir switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
        // The control gets the move first. If a handler marks the event used, the focus stays
        // where it is.
        Send<IMoveHandler>(current, static (h, d) => h.OnMove((AxisEventData)d), axisData);
        if (axisData.used)
            return;
        if (Find<Selectable>(current)?.FindSelectable(dir) is { } next)
            SetSelected(next.gameObject);
    }

    /// <summary>Tab order: the reachable, interactable controls in the order they were enabled.</summary>
    private void StepSelection(int step)
    {
        var count = selectables.Count;
        if (count == 0)
            return;
        PrepareNavigation();
        var at = -1;
        for (var i = 0; i < count; i++)
        {
            if (selectables[i].gameObject == Selected)
                at = i;
        }
        for (var n = 1; n <= count; n++)
        {
            // With nothing selected, forward tries 0, 1, 2 and so on, and backward starts from the
            // last. Otherwise it steps from the current index and wraps; adding count keeps the
            // remainder from going negative: at 0, step -1, count 4 gives -1, then 3. The last try
            // is the current control itself, so with no other candidate the selection stays.
            var i = at < 0 ? (step > 0 ? n - 1 : count - n) : ((at + step * n) % count + count) % count;
            var s = selectables[i];
            if (IsNavigable(s))
            {
                SetSelected(s.gameObject);
                return;
            }
        }
    }

    /// <summary>The first object from <paramref name="go"/> up whose enabled behaviours include a <typeparamref name="T"/>.</summary>
    private static GameObject? FindObject<T>(GameObject go) where T : class
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            if (Find<T>(t.gameObject) is not null)
                return t.gameObject;
        }
        return null;
    }

    /// <summary>
    /// Only enabled, undestroyed Behaviours match, so disabling a handler lets FindObject go on to
    /// an ancestor.
    /// </summary>
    private static T? Find<T>(GameObject go) where T : class
    {
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && comps[i] is Behaviour { enabled: true, destroyed: false })
                return h;
        }
        return null;
    }

    private void SendPointer<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            // Checked again for every component, since an earlier handler may have disabled,
            // destroyed or deactivated something. An exception is reported against its behaviour
            // and the remaining handlers still run.
            if (comps[i] is T h && comps[i] is Behaviour { enabled: true, destroyed: false } b && go.activeInHierarchy)
            {
                try { call(h, pointer); }
                catch (Exception e) { Host.ReportException(e, b, typeof(T).Name); }
            }
        }
    }

    private void Send<T>(GameObject go, Action<T, BaseEventData> call, BaseEventData? data = null) where T : class
    {
        var d = data ?? baseData;
        // Only the shared object is reset here; data passed in was filled by the caller, which may
        // read it back afterwards, as Move does with used.
        if (data is null)
            baseData.Reset();
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && comps[i] is Behaviour { enabled: true, destroyed: false } b && go.activeInHierarchy)
            {
                try { call(h, d); }
                catch (Exception e) { Host.ReportException(e, b, typeof(T).Name); }
            }
        }
    }

    private void SendOwn<T>(GameObject go, Action<T, BaseEventData> call) where T : class
    {
        baseData.Reset();
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
        {
            // Unlike Send, ignores the enabled and active state: a control that loses the
            // selection because it was disabled or hidden must still get its OnDeselect.
            if (comps[i] is T h && comps[i] is Behaviour { destroyed: false } b)
            {
                try { call(h, baseData); }
                catch (Exception e) { Host.ReportException(e, b, typeof(T).Name); }
            }
        }
    }
}

/// <summary>Game-facing access to the running host's event system.</summary>
public sealed class EventSystem
{
    private static readonly EventSystem Instance = new();

    private EventSystem() { }

    /// <summary>The running host's event system.</summary>
    public static EventSystem current => Instance;

    /// <summary>
    /// Looked up on every call rather than stored, so the shared instance follows whichever host is
    /// current.
    /// </summary>
    private static UiSystem Ui => EngineHost.RequireCurrent().UiSystem;

    public GameObject? currentSelectedGameObject => Ui.Selected;

    public void SetSelectedGameObject(GameObject? go) => Ui.SetSelected(go);

    /// <summary>Whether the pointer is over a UI graphic that takes it.</summary>
    public bool IsPointerOverGameObject() => Ui.IsPointerOverGameObject();
}
