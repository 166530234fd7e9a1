using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;

namespace Quillmarch.Game.UI.Navigation;

/// <summary>A battle-speed button, as the pad steps through them.</summary>
public interface ISpeedButton
{
    /// <summary>Whether its speed is the one in force.</summary>
    bool thisSpeedIsHappening();

    /// <summary>The button's own press.</summary>
    void Press();
}

/// <summary>
/// Steps the battle speed up and down through the speed buttons, wrapping at either end; the scene binds the steps to
/// pad buttons, which step while the controls are enabled.
/// </summary>
public sealed class GamepadSpeedControls : Behaviour
{
    public List<ISpeedButton> _speedButtons = [];
    public int currentButtonIndex;

    /// <summary>The actions that step the speed up and down (either may be unset).</summary>
    public InputAction? IncreaseAction;
    public InputAction? DecreaseAction;

    protected override void Start()
    {
        int happening = _speedButtons.FindIndex(b => b.thisSpeedIsHappening());
        if (happening >= 0) currentButtonIndex = happening;
    }

    protected override void OnEnable()
    {
        Bind(IncreaseAction, OnIncrease, true);
        Bind(DecreaseAction, OnDecrease, true);
    }

    protected override void OnDisable()
    {
        Bind(IncreaseAction, OnIncrease, false);
        Bind(DecreaseAction, OnDecrease, false);
    }

    private static void Bind(InputAction? action, Action<InputAction.CallbackContext> step, bool on)
    {
        if (action is null) return;
        if (on)
        {
            action.Performed += step;
            action.Enable();
        }
        else
        {
            action.Performed -= step;
            action.Disable();
        }
    }

    private void OnIncrease(InputAction.CallbackContext context) => IncreaseSpeed();

    private void OnDecrease(InputAction.CallbackContext context) => DecreaseSpeed();

    public void IncreaseSpeed() => Step(1);

    public void DecreaseSpeed() => Step(-1);

    private void Step(int by)
    {
        if (_speedButtons.Count == 0) return;
        currentButtonIndex = ((currentButtonIndex + by) % _speedButtons.Count + _speedButtons.Count) % _speedButtons.Count;
        _speedButtons[currentButtonIndex].Press();
    }
}

/// <summary>The compendium's chosen unit level (1 to 9; 0 before one is chosen).</summary>
public interface IUnitLevelChoice
{
    int LastLevelSelected { get; set; }
}

/// <summary>One unit-level button of the compendium.</summary>
public interface IUnitLevelButton
{
    /// <summary>Chooses its level; <paramref name="ignoreLastSelected"/> chooses it even when it is the level already shown.</summary>
    void Select(bool ignoreLastSelected = false);
}

/// <summary>Steps the compendium's unit level left and right with the pad, wrapping from level 1 to 9 and back.</summary>
public sealed class GamepadLevelsListUI : Behaviour
{
    public List<IUnitLevelButton> buttons = [];
    public IUnitLevelChoice? _compendium;

    private int Level => _compendium?.LastLevelSelected ?? 0;

    protected override void OnEnable()
    {
        if (buttons.Count == 0) return;
        buttons[Level > 1 ? Math.Min(Level - 1, buttons.Count - 1) : 0].Select(ignoreLastSelected: true);
    }

    public void SelectLeft()
    {
        if (!GameObject.ActiveInHierarchy || buttons.Count == 0) return;
        buttons[Level >= 2 ? Level - 2 : buttons.Count - 1].Select();
    }

    public void SelectRight()
    {
        if (!GameObject.ActiveInHierarchy || buttons.Count == 0) return;
        if (Level == 0 && _compendium is not null) _compendium.LastLevelSelected = 1;
        buttons[Level + 1 <= buttons.Count ? Level : 0].Select();
    }
}
