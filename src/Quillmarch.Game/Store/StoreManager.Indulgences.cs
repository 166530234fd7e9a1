using Quillmarch.Engine.Core;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Store;

/// <summary>The store as the boons and curses reach it.</summary>
public partial class StoreManager : IIndulgenceStore
{
    int IIndulgenceStore.Gold => Gold;

    Transform? IIndulgenceStore.GoldDisplay => GoldDisplay?.Transform;

    Transform? IIndulgenceStore.RollButton => RollButton.IsAlive() ? RollButton.Transform : null;

    CharacterManager? IIndulgenceStore.UnitInFirstHoldSpot => HoldSpots.ElementAtOrDefault(0)?.AssignedCharacter;

    Prefab? IIndulgenceStore.EssencePrefab => EssencePrefab;

    void IIndulgenceStore.ShowRaisedRollPrice(int rollCost)
    {
        if (RollButton.IsAlive() && RollButton.GetComponent<RollButton>() is { } button)
        {
            button.BrokenCoinIcon.SetActiveIfAlive(rollCost > 1);
            button.UnderstandingIcon.SetActiveIfAlive(false);
            button.ShowRisenPrice(rollCost);
        }
    }
}
