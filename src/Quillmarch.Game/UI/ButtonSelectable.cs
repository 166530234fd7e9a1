using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;

namespace Quillmarch.Game.UI;

/// <summary>
/// Lets the navigation (gamepad, arrows, Enter) reach the <see cref="QMButton"/> on the same object: a selection is
/// the pointer resting on it, a submit is a press and its release.
/// </summary>
public sealed class ButtonSelectable : Selectable, ISubmitHandler
{
    private QMButton? _button;

    public QMButton? Button => _button.IsAlive() ? _button : _button = GetComponent<QMButton>();

    public override void OnSelect(BaseEventData eventData) => Button?.OnMouseEnter();

    public override void OnDeselect(BaseEventData eventData) => Button?.OnMouseExit();

    public void OnSubmit(BaseEventData eventData)
    {
        var button = Button;
        if (button is null) return;
        button.OnMouseDown();
        if (button.IsAlive()) button.OnMouseUp();
    }

    /// <summary>Links the selectables of a column (or row) to each other in order: up/down, or left/right when <paramref name="horizontal"/>.</summary>
    public static void Chain(IReadOnlyList<Selectable> items, bool horizontal = false)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var previous = i > 0 ? items[i - 1] : null;
            var next = i < items.Count - 1 ? items[i + 1] : null;
            var nav = items[i].Navigation;
            items[i].Navigation = horizontal
                ? nav with { SelectOnLeft = previous ?? nav.SelectOnLeft, SelectOnRight = next ?? nav.SelectOnRight }
                : nav with { SelectOnUp = previous ?? nav.SelectOnUp, SelectOnDown = next ?? nav.SelectOnDown };
        }
    }
}
