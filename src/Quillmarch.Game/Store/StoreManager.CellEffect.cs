using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;

namespace Quillmarch.Game.Store;

/// <summary>Buying a random positive cell effect for a random cell of the store's board.</summary>
public partial class StoreManager
{
    /// <summary>True when a cell effect was bought; false when essence is short (with the refusal) or no cell can take one.</summary>
    public async Task<bool> CellEffectButton(int cost)
    {
        if (Gold - cost < 0)
        {
            IndicateNotEnoughMoney();
            return false;
        }
        if (Grid is not { } grid) return false;
        var effect = (PositiveCellEffect)DrawRandom.Next(1, 10);
        var candidates = grid.GridSpots.Where(static s => s.PositiveCellEffect == PositiveCellEffect.None && s.NegativeCellEffect == NegativeCellEffect.None).ToList();
        if (candidates.Count == 0) candidates = grid.GridSpots.Where(static s => s.NegativeCellEffect == NegativeCellEffect.None).ToList();
        if (candidates.Count == 0) return false;

        var button = CellEffectButtonGameObject.IsAlive() ? CellEffectButtonGameObject.Transform : null;
        ChangeGoldByAmountAndUpdateDisplay(-cost, GoldDisplay?.Transform, button, true, false, true, -1).Forget(this);
        AudioController.Instance?.PlayPointerSound();
        var cell = candidates[DrawRandom.Next(0, candidates.Count)];
        // The effect is the board's from here on; the particle only shows where it went.
        cell.SetPositiveSpellEffect(effect, true);
        SaveBoard();
        if (GameManager.Instance?.CellEffectParticlePrefab is { } particlePrefab && button is not null)
        {
            var particle = particlePrefab.Instantiate(button.Position);
            await particle.Transform.TweenJump(cell.Transform.Position, 0.01f, 1, 0.4f);
            if (particle.IsAlive()) Destroy(particle);
        }
        AudioController.Instance?.PlayButtonClick();
        return true;
    }
}
