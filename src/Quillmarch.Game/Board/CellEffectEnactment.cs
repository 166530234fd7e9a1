using Quillmarch.Game.Data;

namespace Quillmarch.Game.Board;

/// <summary>How cell effects act in a battle: the start-of-battle effects of a board, and one cell's effect on its unit.</summary>
public interface ICellEffectEnactment
{
    Task DoStartOfBattleCellEffects(GridManager board);

    Task<bool> DoCellEffect(GridSpot cell);
}

/// <summary>
/// The enactment the cells use. Until the whole catalogue of cell effects is built in, only the one-shot negative
/// effects that damage and buffs consult act: each announces itself on the cell's board and leaves the cell.
/// </summary>
public static class CellEffectEnactment
{
    public static ICellEffectEnactment Current { get; set; } = new OneShotNegativeEffects();

    private sealed class OneShotNegativeEffects : ICellEffectEnactment
    {
        public Task DoStartOfBattleCellEffects(GridManager board) => Task.CompletedTask;

        public Task<bool> DoCellEffect(GridSpot cell)
        {
            if (cell.NegativeCellEffect is not (NegativeCellEffect.NegateSpecialAbility or NegativeCellEffect.DoubleDamageCellEffect
                or NegativeCellEffect.StopBuffsCellEffect))
                return Task.FromResult(false);
            var ability = new AbilityData { Trigger = AbilityTrigger.ByCellEffect };
            cell.Grid?.SetPlayByPlayText("", PlayByPlayTextTypes.NegativeCellEffect, ability,
                cell.CellNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
            cell.NegativeCellEffect = NegativeCellEffect.None;
            return Task.FromResult(true);
        }
    }
}
