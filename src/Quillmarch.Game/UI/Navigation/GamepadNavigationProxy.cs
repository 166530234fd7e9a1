using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens.Ranks;

namespace Quillmarch.Game.UI.Navigation;

/// <summary>Passes a selection on to the first shown control of a list that passes <see cref="ExtraCheck"/>, else to a fallback.</summary>
public class GamepadNavigationProxy : Behaviour
{
    public Selectable? fallbackSelectable;
    public List<Selectable> objectsToSelectInstead = [];

    public void OnPassSelect() => PassSelect().Forget(this);

    /// <summary>The pass itself; awaitable for callers that need the selection made.</summary>
    public async Task PassSelect()
    {
        Log.Info("Pass Select", this);
        while (EventSystem.Current is { AlreadySelecting: true }) await Wait.NextFrame();
        var system = EventSystem.Current;
        if (system is null || !this.IsAlive()) return;
        foreach (var candidate in objectsToSelectInstead)
        {
            if (!candidate.IsAlive() || !candidate.GameObject.ActiveInHierarchy || !ExtraCheck(candidate.GameObject)) continue;
            system.SetSelectedGameObject(null);
            system.SetSelectedGameObject(candidate.GameObject);
            return;
        }
        if (!fallbackSelectable.IsAlive()) return;
        system.SetSelectedGameObject(null);
        system.SetSelectedGameObject(fallbackSelectable!.GameObject);
    }

    public virtual bool ExtraCheck(GameObject candidate) => true;

    /// <summary>Nothing is held in the game scene (no unit or item picked up).</summary>
    protected static bool NothingHeld() =>
        !GameManager.Instance.IsAlive() || (!GameManager.Instance!.SelectedCharacter.IsAlive() && !GameManager.Instance.SelectedItem.IsAlive());
}

/// <summary>Passes the selection to the degree button of the chosen rank degree.</summary>
public sealed class GamepadNavigationProxyDegreeButtons : GamepadNavigationProxy
{
    public override bool ExtraCheck(GameObject candidate) =>
        candidate.GetComponent<ChooseSetButton>() is { } button && button.ButtonForOrder == GameManager.CurrentRankDegree();
}

/// <summary>Passes the selection on only while nothing is held.</summary>
public sealed class GamepadNavigationProxyDisabledForUnitsAndItems : GamepadNavigationProxy
{
    public override bool ExtraCheck(GameObject candidate) => NothingHeld();
}

/// <summary>An indulgence slot of a board, as the pad's proxy sees it.</summary>
public interface IIndulgenceSlot
{
    /// <summary>The parent of the indulgence pictures; shown while the slot holds one.</summary>
    GameObject? IndulgenceSprites { get; }
}

/// <summary>Passes the selection on to a slot that shows an indulgence, while nothing is held.</summary>
public sealed class GamepadNavigationProxyIndulgenceSpot : GamepadNavigationProxy
{
    public override bool ExtraCheck(GameObject candidate) =>
        NothingHeld() && candidate.GetComponent<IIndulgenceSlot>() is { } slot && slot.IndulgenceSprites.IsAlive() && slot.IndulgenceSprites!.ActiveSelf;
}

/// <summary>A small reward panel, as the pad's proxy sees it.</summary>
public interface IRewardPanel
{
    bool interactable { get; }
}

/// <summary>Passes the selection on while nothing is held, past reward panels that cannot be chosen.</summary>
public sealed class GamepadNavigationProxyRewardPanel : GamepadNavigationProxy
{
    public override bool ExtraCheck(GameObject candidate) =>
        NothingHeld() && (candidate.GetComponent<IRewardPanel>() is not { } panel || panel.interactable);
}
