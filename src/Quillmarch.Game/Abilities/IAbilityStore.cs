using Quillmarch.Game.Board;
using Quillmarch.Game.Store;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Abilities;

/// <summary>
/// What the abilities use of a board's store: its essence, the not-enough-essence sign and its unit offers. Essence
/// changes only through the store.
/// </summary>
public interface IAbilityStore
{
    /// <summary>Whether the board has a store.</summary>
    bool HasStore(GridManager board);

    /// <summary>The store's essence; 0 without a store.</summary>
    int Gold(GridManager board);

    /// <summary>Changes the store's essence by <paramref name="amount"/>, a token flying between <paramref name="unit"/> and the essence display.</summary>
    Task ChangeGoldByAmountAndUpdateDisplay(GridManager board, int amount, CharacterManager unit, bool moveNegativeToToTransform, int sortingOrder);

    void IndicateNotEnoughMoney(GridManager board);

    /// <summary>The units of the store's unit offer slots, in slot order; an empty slot gives none.</summary>
    IReadOnlyList<CharacterManager?> OfferedUnits(GridManager board);

    /// <summary>Writes an offered unit's record back into the run record's offers, after an ability changed it.</summary>
    void WriteBackOffer(GridManager board, CharacterManager offer);

    /// <summary>Saves the board snapshot of the board's store into the run record ("gamedata").</summary>
    void SaveBoard(GridManager board);
}

/// <summary>The store the abilities reach: each board's own <see cref="StoreManager"/>.</summary>
public static class AbilityStore
{
    public static IAbilityStore Current { get; set; } = new StoreManager.AbilityView();
}
