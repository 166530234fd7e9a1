using Quillmarch.Engine.Core;
using Quillmarch.Engine.Scenes;

namespace Quillmarch.Game.Indulgences;

/// <summary>
/// What the boons and curses use of a board's store: its essence and essence display, the first bench slot, the
/// draw-again button with its price display, the essence token, and saving the board.
/// </summary>
public interface IIndulgenceStore
{
    /// <summary>The store's essence.</summary>
    int Gold { get; }

    /// <summary>Where the essence display stands; tokens fly from and to it.</summary>
    Transform? GoldDisplay { get; }

    /// <summary>The draw-again button.</summary>
    Transform? RollButton { get; }

    /// <summary>The unit on bench slot 1, or none.</summary>
    Units.CharacterManager? UnitInFirstHoldSpot { get; }

    /// <summary>The essence token template.</summary>
    Prefab? EssencePrefab { get; }

    /// <summary>Changes the essence by <paramref name="amt"/> and flies its tokens between the two places.</summary>
    Task ChangeGoldByAmountAndUpdateDisplay(int amt, Transform? essenceFromTransform, Transform? essenceToTransform, bool save,
        bool moveNegativeToToTransform, bool playSound, int sortingOrder);

    /// <summary>Shows a raised draw-again price: the number, the price square pulsing red, the broken coin instead of the understanding icon.</summary>
    void ShowRaisedRollPrice(int rollCost);

    /// <summary>Writes the board with its bench and offers into the run record in memory.</summary>
    void SaveBoard();
}
