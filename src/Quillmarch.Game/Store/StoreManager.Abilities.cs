using Quillmarch.Game.Abilities;
using Quillmarch.Game.Board;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Store;

/// <summary>The store as the abilities reach it: essence flying between a unit and the display, the refusal, the unit offers and saving the board.</summary>
public partial class StoreManager
{
    /// <summary>The abilities' view of every board's store; a board without one has no essence and no offers.</summary>
    public sealed class AbilityView : IAbilityStore
    {
        public bool HasStore(GridManager board) => board.AssociatedStore is not null;

        public int Gold(GridManager board) => board.AssociatedStore?.Gold ?? 0;

        public Task ChangeGoldByAmountAndUpdateDisplay(GridManager board, int amount, CharacterManager unit, bool moveNegativeToToTransform, int sortingOrder)
        {
            if (board.AssociatedStore is not { } store) return Task.CompletedTask;
            var display = store.GoldDisplay?.Transform;
            // A gain flies from the unit to the display; a loss leaves the display, towards the unit when asked.
            return amount >= 0
                ? store.ChangeGoldByAmountAndUpdateDisplay(amount, unit.Transform, display, true, moveNegativeToToTransform, true, sortingOrder)
                : store.ChangeGoldByAmountAndUpdateDisplay(amount, display, unit.Transform, true, moveNegativeToToTransform, true, sortingOrder);
        }

        public void IndicateNotEnoughMoney(GridManager board) => board.AssociatedStore?.IndicateNotEnoughMoney();

        public IReadOnlyList<CharacterManager?> OfferedUnits(GridManager board) =>
            (board.AssociatedStore?.CharacterBuySpots ?? []).Select(static s => s.AssignedCharacter).ToList();

        public void WriteBackOffer(GridManager board, CharacterManager offer) => board.AssociatedStore?.WriteBackOffer(offer);

        public void SaveBoard(GridManager board) => board.AssociatedStore?.SaveBoard();
    }
}
