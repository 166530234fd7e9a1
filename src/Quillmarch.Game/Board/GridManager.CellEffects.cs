using Quillmarch.Engine.Core;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;

namespace Quillmarch.Game.Board;

/// <summary>The board's cell effects: restored from the run record, and acting one cell at a time when the battle starts.</summary>
public partial class GridManager
{
    /// <summary>The effects that act later in the battle; a cell holding one sits out the start of battle.</summary>
    private static bool ActsLater(NegativeCellEffect effect) =>
        effect is NegativeCellEffect.NegateSpecialAbility or NegativeCellEffect.DoubleDamageCellEffect or NegativeCellEffect.StopBuffsCellEffect;

    /// <summary>Each cell with a unit, in cell order, enacts its effect; the next starts when the previous one is over.</summary>
    public async Task DoStartOfBattleCellEffects()
    {
        foreach (var spot in GridSpots)
            if (spot.AssignedCharacter.IsAlive() && !ActsLater(spot.NegativeCellEffect)) await spot.DoCellEffect();
    }

    /// <summary>Puts saved effects on the cells by index (negative first); an entry of none removes the cell's effect, a missing list is skipped.</summary>
    public void LoadCellEffectsFromSaveData(List<PositiveCellEffect>? _positiveCellEffects, List<NegativeCellEffect>? _negativeCellEffects)
    {
        for (int i = 0; _negativeCellEffects is not null && i < _negativeCellEffects.Count && i < GridSpots.Length; i++)
        {
            if (_negativeCellEffects[i] != NegativeCellEffect.None) GridSpots[i].SetNegativeCellEffect(_negativeCellEffects[i], true);
            else GridSpots[i].DeactivateNegativeCellEffects();
        }
        for (int i = 0; _positiveCellEffects is not null && i < _positiveCellEffects.Count && i < GridSpots.Length; i++)
        {
            if (_positiveCellEffects[i] != PositiveCellEffect.None) GridSpots[i].SetPositiveSpellEffect(_positiveCellEffects[i], true);
            else GridSpots[i].DeactivatePositiveCellEffects();
        }
    }

    /// <summary>The current level's board snapshot, added (with any missing levels) when absent.</summary>
    private static GridCharacterAndIndulgenceData CurrentSnapshot()
    {
        var levels = GameDataManager.GameData.FinalGridCharacterAndIndulgenceDatasByLevel;
        int level = Math.Max(GameDataManager.GameData.Level, 0);
        while (levels.Count <= level) levels.Add(new GridCharacterAndIndulgenceData());
        return levels[level] ??= new GridCharacterAndIndulgenceData();
    }

    /// <summary>
    /// One random negative effect on a random cell (units and other effects ignored), and one time in twenty a second
    /// one on another cell; drawn by the engine's random source.
    /// </summary>
    public void CreateRandomNegativeCellEffects()
    {
        var effects = Enumerable.Repeat(NegativeCellEffect.None, GridSpots.Length).ToList();
        CurrentSnapshot().NegativeCellEffects = effects;
        int first = EngineRandom.Range(0, GridSpots.Length);
        Place(first);
        if (EngineRandom.Range(0, 20) == 1)
        {
            int second = EngineRandom.Range(0, GridSpots.Length);
            if (second != first) Place(second);
        }
        GameDataManager.SaveGameData(null, GameDataManager.GameDataKey, false);

        void Place(int index)
        {
            var effect = (NegativeCellEffect)EngineRandom.Range(1, 10);
            GridSpots[index].SetNegativeCellEffect(effect, true);
            effects[index] = effect;
        }
    }

    /// <summary>
    /// One random positive effect on a cell without a negative effect (also without a unit up to level 2), the cell
    /// chosen by the board's seeded generator; nothing on a board without such a cell.
    /// </summary>
    public void CreateRandomPositiveCellEffects()
    {
        var effects = Enumerable.Repeat(PositiveCellEffect.None, GridSpots.Length).ToList();
        CurrentSnapshot().PositiveCellEffects = effects;
        bool early = GameDataManager.GameData.Level <= 2;
        var eligible = Enumerable.Range(0, GridSpots.Length)
            .Where(i => GridSpots[i].NegativeCellEffect == NegativeCellEffect.None && !(early && GridSpots[i].HasUnit)).ToList();
        var order = eligible.Select(i => (Index: i, Key: SeededRandom.Next())).OrderBy(static p => p.Key).ToList();
        if (order.Count > 0)
        {
            var effect = (PositiveCellEffect)EngineRandom.Range(1, 10);
            GridSpots[order[0].Index].SetPositiveSpellEffect(effect, true);
            effects[order[0].Index] = effect;
        }
        GameDataManager.SaveGameData(null, GameDataManager.GameDataKey, false);
    }
}
