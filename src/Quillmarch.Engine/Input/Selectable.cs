using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Input;

public enum NavigationMode
{
    /// <summary>Moves go nowhere.</summary>
    None,

    /// <summary>Each direction names its target.</summary>
    Explicit,
}

/// <summary>Where a move from a selectable goes. <see cref="WrapAround"/> travels with the record; explicit targets do not wrap.</summary>
public record struct Navigation(NavigationMode Mode, bool WrapAround, Selectable? SelectOnUp, Selectable? SelectOnDown, Selectable? SelectOnLeft, Selectable? SelectOnRight)
{
    public Navigation()
        : this(NavigationMode.Explicit, false, null, null, null, null)
    {
    }
}

/// <summary>
/// A control the navigation can select. A move goes to the explicit neighbour in that direction, passing over
/// neighbours that are gone, inactive, disabled or not interactable. Override the virtual steps or add handler
/// components (<see cref="ISubmitHandler"/>, <see cref="ICancelHandler"/>, ...) on the same object.
/// </summary>
public class Selectable : Behaviour, ISelectHandler, IDeselectHandler, IMoveHandler
{
    private bool _interactable = true;

    public Navigation Navigation { get; set; } = new();

    /// <summary>Whether the control takes part in navigation; making a selected control non-interactable clears the selection.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value && IsSelected) EventSystem.Current?.SetSelectedGameObject(null);
        }
    }

    public bool IsSelected => !IsDestroyed && EventSystem.Current?.CurrentSelectedGameObject == GameObject;

    public bool IsInteractable() => _interactable && IsActiveAndEnabled;

    /// <summary>A control that takes typed text while selected (a text field): pointing at it does not select it, and
    /// while it holds the selection the pointer does not take it away.</summary>
    public virtual bool TakesTypedText => false;

    /// <summary>Makes this the current selection of the event system (nothing while it is mid-change).</summary>
    public virtual void Select()
    {
        var system = EventSystem.Current;
        if (system is null || system.AlreadySelecting || IsDestroyed) return;
        system.SetSelectedGameObject(GameObject);
    }

    public Selectable? FindSelectableOnUp() => Follow(static n => n.SelectOnUp);

    public Selectable? FindSelectableOnDown() => Follow(static n => n.SelectOnDown);

    public Selectable? FindSelectableOnLeft() => Follow(static n => n.SelectOnLeft);

    public Selectable? FindSelectableOnRight() => Follow(static n => n.SelectOnRight);

    private Selectable? Follow(Func<Navigation, Selectable?> step)
    {
        if (Navigation.Mode == NavigationMode.None) return null;
        var seen = new HashSet<Selectable> { this };
        var next = step(Navigation);
        while (next.IsAlive() && seen.Add(next))
        {
            if (next.IsInteractable()) return next;
            if (next.Navigation.Mode == NavigationMode.None) return null;
            next = step(next.Navigation);
        }
        return null;
    }

    public virtual void OnMove(AxisEventData eventData)
    {
        var target = eventData.MoveDir switch
        {
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            _ => null,
        };
        if (target is null) return;
        var system = eventData.EventSystem ?? EventSystem.Current;
        if (system is null || system.AlreadySelecting) return;
        system.SetSelectedGameObject(target.GameObject);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
    }
}
