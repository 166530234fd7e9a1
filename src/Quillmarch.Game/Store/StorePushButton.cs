using Quillmarch.Engine.Input;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Store;

/// <summary>A store push button under the gamepad: selection hovers it, submit presses and releases it.</summary>
public abstract class StorePushButton : QMPushButton, ISelectHandler, IDeselectHandler, ISubmitHandler
{
    /// <summary>The store among the button's parents (or set by the scene).</summary>
    public StoreManager? StoreManager;

    protected override void Start()
    {
        base.Start();
        StoreManager ??= GetComponentInParent<StoreManager>();
    }

    public virtual void OnSelect(BaseEventData eventData) => OnMouseEnter();

    public virtual void OnDeselect(BaseEventData eventData) => OnMouseExit();

    public virtual void OnSubmit(BaseEventData eventData)
    {
        OnMouseDown();
        OnMouseUp();
    }
}
