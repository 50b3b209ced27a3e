using System.Numerics;

namespace Dravimo.Engine.UI;

/// <summary>What an event handler receives. Main thread only; the event system reuses these objects.</summary>
public class BaseEventData
{
    /// <summary>Set by a handler that has dealt with the event.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;
}

/// <summary>A pointer (mouse) event.</summary>
public sealed class PointerEventData : BaseEventData
{
    /// <summary>Pointer position in screen pixels, y up.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>Movement since the last frame, in pixels.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public int button { get; internal set; }

    /// <summary>The object that received the press, if any.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object under the pointer.</summary>
    public GameObject? pointerEnter { get; internal set; }

    /// <summary>Whether the pointer moved since it was pressed.</summary>
    public bool dragging { get; internal set; }
}

/// <summary>Keyboard or gamepad navigation.</summary>
public sealed class AxisEventData : BaseEventData
{
    public MoveDirection moveDir { get; internal set; }

    public Vector2 moveVector { get; internal set; }
}

public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
    None,
}

public interface IEventSystemHandler;

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>Called every frame the pointer moves while pressed on this object.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}

/// <summary>Called when the Submit button is released while this object is selected (hold buttons).</summary>
public interface ISubmitReleaseHandler : IEventSystemHandler
{
    void OnSubmitRelease(BaseEventData eventData);
}

public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}

public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}

public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData eventData);
}

/// <summary>Navigation input while selected; call Use() to keep the selection where it is.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}
