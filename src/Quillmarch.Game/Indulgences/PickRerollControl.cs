using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Indulgences;

/// <summary>
/// The reroll control of the open pick: shown while a pick waits for the player, a press or a submit draws three new
/// offers for 1 essence. The pad and the keys reach it down from the lowest offer of the player's picker.
/// </summary>
public class PickRerollControl : QMButton, ISubmitHandler
{
    private Action? _reroll;

    /// <summary>Shows the control for the open pick; <paramref name="reroll"/> is that pick's reroll.</summary>
    public void Show(Action reroll, IndulgencePicker? above)
    {
        _reroll = reroll;
        GameObject.SetActive(true);
        if (above?.IndulgenceButtons.LastOrDefault(static b => b.IsAlive() && b.GameObject.ActiveSelf) is not { } lowest
            || GetComponent<Selectable>() is not { } self) return;
        self.Navigation = new Navigation(NavigationMode.Explicit, false, lowest, null, null, null);
        lowest.Navigation = lowest.Navigation with { SelectOnDown = self };
    }

    public void Hide()
    {
        _reroll = null;
        if (EventSystem.Current?.CurrentSelectedGameObject == GameObject) EventSystem.Current.SetSelectedGameObject(null);
        GameObject.SetActive(false);
    }

    public override void OnMouseDown()
    {
        base.OnMouseDown();
        _reroll?.Invoke();
    }

    public void OnSubmit(BaseEventData eventData) => _reroll?.Invoke();
}
