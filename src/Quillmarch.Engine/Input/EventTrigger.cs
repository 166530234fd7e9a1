using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;

namespace Quillmarch.Engine.Input;

public enum EventTriggerType
{
    PointerEnter,
    PointerExit,
    PointerOver,
    PointerDown,
    PointerUp,
    PointerClick,
    Select,
    Deselect,
    Submit,
    Cancel,
    Move,
}

/// <summary>A list of listeners called with the event data.</summary>
public sealed class TriggerEvent
{
    private readonly List<Action<BaseEventData>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<BaseEventData> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<BaseEventData> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls the listeners in the order they were added; a failing one is logged and the rest still run.</summary>
    public void Invoke(BaseEventData eventData)
    {
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener(eventData);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}

/// <summary>Passes the events its object receives to listeners set by scene builders or code, entry by entry in list order.</summary>
public sealed class EventTrigger : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerOverHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    ISelectHandler, IDeselectHandler, ISubmitHandler, ICancelHandler, IMoveHandler
{
    public List<Entry> Triggers { get; } = new();

    /// <summary>Adds an entry of the type with one listener and returns it.</summary>
    public Entry Add(EventTriggerType type, Action<BaseEventData>? listener = null)
    {
        var entry = new Entry(type);
        if (listener is not null) entry.Callback.AddListener(listener);
        Triggers.Add(entry);
        return entry;
    }

    /// <summary>Fires every entry of the type.</summary>
    public void Fire(EventTriggerType type, BaseEventData eventData)
    {
        foreach (var entry in Triggers.ToArray())
            if (entry.EventId == type) entry.Callback.Invoke(eventData);
    }

    public void OnPointerEnter(PointerEventData eventData) => Fire(EventTriggerType.PointerEnter, eventData);
    public void OnPointerExit(PointerEventData eventData) => Fire(EventTriggerType.PointerExit, eventData);
    public void OnPointerOver(PointerEventData eventData) => Fire(EventTriggerType.PointerOver, eventData);
    public void OnPointerDown(PointerEventData eventData) => Fire(EventTriggerType.PointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Fire(EventTriggerType.PointerUp, eventData);
    public void OnPointerClick(PointerEventData eventData) => Fire(EventTriggerType.PointerClick, eventData);
    public void OnSelect(BaseEventData eventData) => Fire(EventTriggerType.Select, eventData);
    public void OnDeselect(BaseEventData eventData) => Fire(EventTriggerType.Deselect, eventData);
    public void OnSubmit(BaseEventData eventData) => Fire(EventTriggerType.Submit, eventData);
    public void OnCancel(BaseEventData eventData) => Fire(EventTriggerType.Cancel, eventData);
    public void OnMove(AxisEventData eventData) => Fire(EventTriggerType.Move, eventData);

    public sealed class Entry
    {
        public Entry(EventTriggerType eventId) => EventId = eventId;

        public EventTriggerType EventId { get; set; }

        public TriggerEvent Callback { get; } = new();
    }
}
