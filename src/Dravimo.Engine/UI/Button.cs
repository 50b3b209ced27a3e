namespace Dravimo.Engine.UI;

/// <summary>A click (pointer released over it, or Submit while selected) runs <see cref="onClick"/> when interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Serializable]
    public sealed class ButtonClickedEvent : UiEvent;

    public ButtonClickedEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == 0)
            Press();
    }

    public void OnSubmit(BaseEventData eventData)
    {
        if (!Press())
            return;
        // Show the pressed tint for a moment, as a pointer press would.
        flashUntil = gameObject.host.Time.unscaledTime + MathF.Max(colors.fadeDuration, 0.1f);
    }

    private bool Press()
    {
        if (!isActiveAndEnabled || !IsInteractable())
            return false;
        onClick.Invoke();
        return true;
    }
}

/// <summary>
/// A button held down rather than clicked (a weapon trigger): <see cref="onStateChanged"/> gets true when the pointer
/// goes down on it (or Submit is pressed while selected) and false when released. A press always ends with a release,
/// also when the button is switched off or made non-interactable while held.
/// </summary>
public sealed class HoldButton : Selectable, ISubmitHandler, ISubmitReleaseHandler
{
    public UiEvent<bool> onStateChanged = new();

    /// <summary>Whether the button is held now.</summary>
    public bool isHeld { get; private set; }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == 0)
            SetHeld(true);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (eventData.button == 0)
            SetHeld(false);
    }

    public void OnSubmit(BaseEventData eventData) => SetHeld(true);

    public void OnSubmitRelease(BaseEventData eventData) => SetHeld(false);

    public override void OnDeselect(BaseEventData eventData)
    {
        base.OnDeselect(eventData);
        if (!pointerDown)
            SetHeld(false);
    }

    protected internal override void OnDisable()
    {
        SetHeld(false);
        base.OnDisable();
    }

    /// <summary>Releases a held button that was made non-interactable (checked every frame by the event system).</summary>
    internal void ReleaseIfBlocked()
    {
        if (isHeld && !IsInteractable())
            SetHeld(false);
    }

    private void SetHeld(bool held)
    {
        if (held == isHeld)
            return;
        if (held && (!isActiveAndEnabled || !IsInteractable()))
            return;
        isHeld = held;
        onStateChanged.Invoke(held);
    }
}

/// <summary>Selects its object when it is enabled, so keyboard and gamepad work on a panel as soon as it opens.</summary>
public sealed class SelectOnEnable : Behaviour
{
    protected internal override void OnEnable() => gameObject.GetComponent<Selectable>()?.Select();
}
