using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;

namespace Quillmarch.Game.UI.Navigation;

/// <summary>One row of a <see cref="GamepadGridUI"/>.</summary>
public sealed class GamepadGridUIRow
{
    public List<GameObject> elements = [];
}

/// <summary>
/// Rows of controls with explicit neighbours: left and right within a row, up and down to the same column of the next
/// row (or its last control when that row is shorter). Selecting an element shows what it holds.
/// </summary>
public sealed class GamepadGridUI : Behaviour
{
    public List<GamepadGridUIRow> _grid = [];
    public Action<BaseEventData>? _onCancelAction;
    public Selectable? _currentDefaultSelectable;

    protected override void Awake()
    {
        for (int r = 0; r < _grid.Count; r++)
            for (int c = 0; c < _grid[r].elements.Count; c++)
            {
                var element = _grid[r].elements[c];
                if (element.GetComponent<Selectable>() is not { } control) continue;
                var row = _grid[r].elements;
                control.Navigation = new Engine.Input.Navigation(NavigationMode.Explicit, false,
                    At(r - 1, c), At(r + 1, c),
                    c > 0 ? row[c - 1].GetComponent<Selectable>() : null,
                    c < row.Count - 1 ? row[c + 1].GetComponent<Selectable>() : null);
                Bind(element);
            }
        _currentDefaultSelectable = At(0, 0);
    }

    /// <summary>The control of row <paramref name="r"/> at column <paramref name="c"/>, or that row's last when it is shorter; none past the first or last row.</summary>
    private Selectable? At(int r, int c)
    {
        if (r < 0 || r >= _grid.Count) return null;
        var row = _grid[r].elements;
        if (row.Count == 0) return null;
        return row[Math.Min(c, row.Count - 1)].GetComponent<Selectable>();
    }

    private void Bind(GameObject element)
    {
        var trigger = element.GetComponent<EventTrigger>() ?? element.AddComponent<EventTrigger>();
        var shown = FindShown(element);
        trigger.Add(EventTriggerType.Select, shown is ISelectHandler select ? select.OnSelect : null);
        trigger.Add(EventTriggerType.Deselect, shown is IDeselectHandler deselect ? deselect.OnDeselect : null);
        trigger.Add(EventTriggerType.Cancel, e => _onCancelAction?.Invoke(e));
    }

    /// <summary>What the element shows: the first component on it or below it, other than the controls themselves, that takes a selection.</summary>
    private static Component? FindShown(GameObject element)
    {
        foreach (var c in element.GetComponentsInChildren<Component>(includeInactive: true))
            if (c is ISelectHandler and not Selectable and not EventTrigger) return c;
        return null;
    }

    public void SelectCurrentDefaultSelectable()
    {
        var system = EventSystem.Current;
        if (system is null || !_currentDefaultSelectable.IsAlive()) return;
        system.SetSelectedGameObject(_currentDefaultSelectable!.GameObject);
    }
}
