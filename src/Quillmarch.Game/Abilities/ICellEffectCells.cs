using Quillmarch.Game.Board;
using Quillmarch.Game.Data;

namespace Quillmarch.Game.Abilities;

/// <summary>Giving a cell an effect and taking its effects away, as the cells do it.</summary>
public interface ICellEffectCells
{
    void SetPositiveSpellEffect(GridSpot cell, PositiveCellEffect effect, bool blink);

    void SetNegativeCellEffect(GridSpot cell, NegativeCellEffect effect, bool blink);

    void DeactivatePositiveCellEffects(GridSpot cell);

    void DeactivateNegativeCellEffects(GridSpot cell);
}

/// <summary>The cell-effect steps the abilities use; until the cells show their effects, the default sets the cell's effect values only.</summary>
public static class CellEffects
{
    public static ICellEffectCells Current { get; set; } = new EffectValuesOnly();

    private sealed class EffectValuesOnly : ICellEffectCells
    {
        public void SetPositiveSpellEffect(GridSpot cell, PositiveCellEffect effect, bool blink) => cell.PositiveCellEffect = effect;

        public void SetNegativeCellEffect(GridSpot cell, NegativeCellEffect effect, bool blink) => cell.NegativeCellEffect = effect;

        public void DeactivatePositiveCellEffects(GridSpot cell) => cell.PositiveCellEffect = PositiveCellEffect.None;

        public void DeactivateNegativeCellEffects(GridSpot cell) => cell.NegativeCellEffect = NegativeCellEffect.None;
    }
}
