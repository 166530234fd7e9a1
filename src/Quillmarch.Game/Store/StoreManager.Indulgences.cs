using Quillmarch.Engine.Core;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Indulgences;

namespace Quillmarch.Game.Store;

/// <summary>What the board's boons and curses use of its store.</summary>
public partial class StoreManager : IIndulgenceStore
{
    int IIndulgenceStore.Gold => Gold;

    Transform? IIndulgenceStore.GoldDisplay => GoldDisplay.IsAlive() ? GoldDisplay.Transform : null;

    Transform? IIndulgenceStore.RollButton => RollButton.IsAlive() ? RollButton.Transform : null;

    Units.CharacterManager? IIndulgenceStore.UnitInFirstHoldSpot => HoldSpots.FirstOrDefault()?.AssignedCharacter;

    Prefab? IIndulgenceStore.EssencePrefab => EssencePrefab;

    /// <summary>The draw-again button shows its raised price, with the broken coin and without the free-draw icon.</summary>
    public void ShowRaisedRollPrice(int rollCost)
    {
        if (RollButton.IsAlive() && RollButton.GetComponent<RollButton>() is { } button)
        {
            button.BrokenCoinIcon.SetActiveIfAlive(true);
            button.UnderstandingIcon.SetActiveIfAlive(false);
            button.ShowRisenPrice(rollCost);
        }
    }
}
