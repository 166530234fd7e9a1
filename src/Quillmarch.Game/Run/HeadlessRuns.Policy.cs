using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Store;

namespace Quillmarch.Game.Run;

/// <summary>
/// The player's part in the preparation: every pick takes its first offer (over the last slot of a full board), the
/// store is played by <see cref="PlayPolicy"/>, and the preparation is ended.
/// </summary>
public sealed partial class HeadlessRuns
{
    private static readonly PickerKind[] Pickers = [PickerKind.PlayerStore, PickerKind.EnemyStore, PickerKind.PlayerLinked, PickerKind.EnemyLinked];

    /// <summary>Moves after which a level's store is left, whatever the policy would still do.</summary>
    private const int MostStoreMoves = 60;

    private readonly HashSet<IndulgencePicker> _slotPressed = [];
    private bool _prepared;

    private void PlayPreparation(GameManager gm)
    {
        foreach (var kind in Pickers) TakeFirstOffer(kind);
        if (_prepared || gm is not { CurrentPhase: GamePhase.Store, StoreOpen: true }) return;
        if (gm.PlayerGrid?.AssociatedStore is not { IsDrawing: false, isAnimating: false } store) return;
        _prepared = true;
        Trace(OffersLine(store));
        PlayStore(gm, store).Forget(gm);
    }

    /// <summary>The policy's moves one after another, then the end of preparation, also when a move failed.</summary>
    private static async Task PlayStore(GameManager gm, StoreManager store)
    {
        var policy = new PlayPolicy(gm, store);
        try
        {
            for (int move = 0; move < MostStoreMoves; move++)
            {
                await policy.Settle();
                if (!gm.IsAlive() || gm.CurrentPhase != GamePhase.Store || !await policy.Next()) break;
            }
            await policy.Settle();
        }
        catch (Exception e)
        {
            Engine.Logging.Log.Error($"The player's store moves failed: {e}");
        }
        if (gm.IsAlive() && gm.CurrentPhase == GamePhase.Store) PreparationFlow.Current.EndPreparation();
    }

    /// <summary>Presses the first offer of a shown picker twice (hint, then pick); on a full board it then presses the board's last slot.</summary>
    private void TakeFirstOffer(PickerKind kind)
    {
        if (IndulgencePicker.RunView.PickerFor(kind) is not { } picker || !picker.IsAlive() || !picker.GameObject.ActiveInHierarchy || picker.IndulgenceWasPicked) return;
        if (Tweens.IsTweening(picker.Transform) || picker.IndulgenceButtons.ElementAtOrDefault(0) is not { } first || !first.GameObject.ActiveInHierarchy) return;
        if (picker.IndulgenceClicked < 0)
        {
            _slotPressed.Remove(picker);
            // A linked pair is pressed through its boon panel, which presses the curse with it; a curse shown alone is pressed itself.
            if (kind == PickerKind.EnemyLinked && first.Linked.IsAlive() && IndulgencePicker.RunView.PickerFor(PickerKind.PlayerLinked) is { } boons
                && boons.IsAlive() && boons.GameObject.ActiveInHierarchy) return;
            Trace($"pick {kind} " + string.Join(",", picker.IndulgenceButtons.Where(static b => b.IsAlive() && b.GameObject.ActiveInHierarchy).Select(static b => b.indulgence?.Id.ToString())));
            first.OnSubmit(new BaseEventData());
            first.OnSubmit(new BaseEventData());
            return;
        }
        if (first.chooseReplacementSpot && picker.Grid is { SelectedIndulgenceSpot: < 0 } board && _slotPressed.Add(picker))
            board.IndulgenceSpots.LastOrDefault()?.OnSubmit(new BaseEventData());
    }

    /// <summary>The store as the preparation finds it: its essence and its unit and item offers.</summary>
    private static string OffersLine(StoreManager store)
    {
        var run = GameDataManager.GameData;
        static string Unit(CharacterData? u) => u is null ? "-" : $"{u.Id}:{u.Level}";
        return $"offers essence {store.Gold} units " + string.Join(",", run.StoreCharacters.Select(Unit)) + " items " + string.Join(",", run.StoreItems.Select(static i => i?.Id.ToString() ?? "-"));
    }
}
