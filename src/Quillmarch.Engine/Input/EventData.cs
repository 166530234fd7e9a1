using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Input;

/// <summary>What every pointer and navigation event carries.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem = null) => EventSystem = eventSystem;

    /// <summary>The event system that sent a navigation event; null for pointer events sent without one.</summary>
    public EventSystem? EventSystem { get; }

    /// <summary>The object currently selected for navigation, if any.</summary>
    public GameObject? SelectedObject => EventSystem?.CurrentSelectedGameObject;

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;
}

/// <summary>A pointer event on a collider.</summary>
public sealed class PointerEventData : BaseEventData
{
    internal PointerEventData(PointerButton button, Vector2 position, Vector3 worldPosition)
        : base(EventSystem.Current)
    {
        Button = button;
        Position = position;
        WorldPosition = worldPosition;
    }

    public PointerButton Button { get; }

    /// <summary>Game-screen pixels, origin top left.</summary>
    public Vector2 Position { get; }

    /// <summary>The pointer through the main camera (the screen position when there is no camera).</summary>
    public Vector3 WorldPosition { get; }

    /// <summary>1 for a single click, 2 for a double click on the same object, and so on.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>The object the button went down on, while it is held and on its release.</summary>
    public GameObject? PressedObject { get; internal set; }

    /// <summary>The object under the pointer (the collider's object), if any.</summary>
    public GameObject? HoveredObject { get; internal set; }
}

public enum MoveDirection
{
    None,
    Left,
    Up,
    Right,
    Down,
}

/// <summary>A navigation move.</summary>
public sealed class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem? eventSystem, MoveDirection direction, Vector2 vector)
        : base(eventSystem)
    {
        MoveDir = direction;
        MoveVector = vector;
    }

    public MoveDirection MoveDir { get; }

    public Vector2 MoveVector { get; }
}

public interface IEventSystemHandler;

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>Called every frame while the pointer rests on the object, the frame it enters included.</summary>
public interface IPointerOverHandler : IEventSystemHandler
{
    void OnPointerOver(PointerEventData eventData);
}

public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Sent to the object the button went down on, wherever the pointer is at the release.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>A down and an up of the same button on the same object.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}

public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData eventData);
}

public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}

public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}

public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}
