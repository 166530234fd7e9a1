using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;

namespace Quillmarch.Game.UI.Navigation;

/// <summary>A control and the navigation to give it.</summary>
public sealed class GamepadObjectNavigationSetup
{
    public Selectable? Selectable;
    public Engine.Input.Navigation Navigation;
}

/// <summary>Gives controls their navigation from a list.</summary>
public class GamepadNavigationManager : Behaviour
{
    public static void SetupNavigation(IEnumerable<GamepadObjectNavigationSetup> objects)
    {
        foreach (var setup in objects)
            if (setup.Selectable.IsAlive()) setup.Selectable!.Navigation = setup.Navigation;
    }
}

/// <summary>The game area's navigation: its panel's default control is selected once the opening picks are made.</summary>
public sealed class GamepadMaimGameAreaNavigationManager : GamepadNavigationManager
{
    public GamepadPanelUI? _gamepadPanel;

    public void DefaultNavigationSetup() => _gamepadPanel?.SelectCurrentDefaultSelectable();
}

/// <summary>Keeps the game area's own navigation, so it can be given back after each tutorial step changed it.</summary>
public sealed class GamepadTutorialController : GamepadNavigationManager
{
    public GamepadPanelUI? _gamepadPanel;
    public GamepadMaimGameAreaNavigationManager? _gameAreaNavigationManager;
    public List<Selectable> allSelectables = [];
    public List<GamepadObjectNavigationSetup> defaultNavigation = [];
    public Selectable? defaultSelectable;

    /// <summary>Remembers the current navigation of every control of the game area.</summary>
    public void Setup()
    {
        foreach (var selectable in allSelectables)
            if (selectable.IsAlive()) defaultNavigation.Add(new GamepadObjectNavigationSetup { Selectable = selectable, Navigation = selectable.Navigation });
    }

    /// <summary>Gives the remembered navigation back and selects the default control.</summary>
    public void SetDefaultNavigation()
    {
        SetupNavigation(defaultNavigation);
        if (!_gamepadPanel.IsAlive()) return;
        _gamepadPanel!._currentDefaultSelectable = defaultSelectable;
        _gamepadPanel.SelectCurrentDefaultSelectable();
    }

    public void SetDefaultSelectable(Selectable selectable) => defaultSelectable = selectable;
}

/// <summary>One tutorial step's navigation and the control it selects, after a delay of game time.</summary>
public sealed class GamepadTutorialStep : GamepadNavigationManager
{
    public GamepadPanelUI? gamepadPanelUI;
    public List<GamepadObjectNavigationSetup> navigationDuringStep = [];
    public Selectable? defaultSelectable;

    /// <summary>The step takes the selection only when it stands on one of these (any, when the list is empty).</summary>
    public List<Selectable> defaultSelectIfTheseSelected = [];

    public float delay;

    /// <summary>The pending selection of the last setup; none before.</summary>
    public Task? Selecting { get; private set; }

    public void SetupTutorialStep()
    {
        if (navigationDuringStep.Count > 0) SetupNavigation(navigationDuringStep);
        if (!defaultSelectable.IsAlive()) return;
        var system = EventSystem.Current;
        var current = system?.CurrentSelectedGameObject;
        if (defaultSelectIfTheseSelected.Count > 0 && !defaultSelectIfTheseSelected.Any(s => s.IsAlive() && s.GameObject == current)) return;
        if (system is { AlreadySelecting: false }) system.SetSelectedGameObject(null);
        Selecting = SelectWhenActive();
        Selecting.Forget(this);
    }

    private async Task SelectWhenActive()
    {
        await Wait.Seconds(delay);
        if (!this.IsAlive() || !gamepadPanelUI.IsAlive()) return;
        gamepadPanelUI!._currentDefaultSelectable = defaultSelectable;
        gamepadPanelUI.SelectCurrentDefaultSelectable();
    }
}
