using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Store;

namespace Quillmarch.Game.Run;

/// <summary>
/// The player's part in the preparation: every pick takes the offer <see cref="PickPolicy"/> chooses, the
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
        foreach (var kind in Pickers) TakeChosenOffer(kind);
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

    /// <summary>
    /// Presses the offer <see cref="PickPolicy"/> chooses on a shown picker twice (hint, then pick); on a full board it
    /// then presses the slot the policy gives up.
    /// </summary>
    private void TakeChosenOffer(PickerKind kind)
    {
        if (IndulgencePicker.RunView.PickerFor(kind) is not { } picker || !picker.IsAlive() || !picker.GameObject.ActiveInHierarchy || picker.IndulgenceWasPicked) return;
        var shown = picker.IndulgenceButtons.Where(static b => b.IsAlive() && b.GameObject.ActiveInHierarchy && b.indulgence is not null).ToList();
        if (Tweens.IsTweening(picker.Transform) || shown.Count == 0) return;
        var run = GameDataManager.GameData;
        if (picker.IndulgenceClicked < 0)
        {
            _slotPressed.Remove(picker);
            // A linked pair is pressed through its boon panel, which presses the curse with it; a curse shown alone is pressed itself.
            if (kind == PickerKind.EnemyLinked && shown[0].Linked.IsAlive() && IndulgencePicker.RunView.PickerFor(PickerKind.PlayerLinked) is { } boons
                && boons.IsAlive() && boons.GameObject.ActiveInHierarchy) return;
            int chosen = kind switch
            {
                PickerKind.PlayerLinked when shown[0].Linked.IsAlive() => PickPolicy.ChooseLinked(
                    [.. shown.Select(static b => (b.indulgence, b.Linked?.CurseButton?.indulgence))], run.Id, run.Level),
                PickerKind.EnemyStore or PickerKind.EnemyLinked => PickPolicy.ChooseCurse([.. shown.Select(static b => b.indulgence)], run.Id, run.Level),
                _ => PickPolicy.ChooseBoon([.. shown.Select(static b => b.indulgence)], run.Id, run.Level),
            };
            var button = shown[Math.Max(0, chosen)];
            static string Offer(IndulgenceButton b) => b.indulgence?.Id + (b.Linked?.CurseButton?.indulgence is { } curse ? "+" + curse.Id : "");
            Trace($"pick {kind} " + string.Join(",", shown.Select(Offer)) + " takes " + Offer(button));
            button.OnSubmit(new BaseEventData());
            button.OnSubmit(new BaseEventData());
            return;
        }
        if (shown.Any(static b => b.chooseReplacementSpot) && picker.Grid is { SelectedIndulgenceSpot: < 0 } board && _slotPressed.Add(picker))
        {
            int slot = PickPolicy.ReplacedSlot(board.Indulgences, board.IsPlayerGrid, run.Id, run.Level);
            board.IndulgenceSpots.ElementAtOrDefault(slot)?.OnSubmit(new BaseEventData());
        }
    }

    /// <summary>The store as the preparation finds it: its essence and its unit and item offers.</summary>
    private static string OffersLine(StoreManager store)
    {
        var run = GameDataManager.GameData;
        static string Unit(CharacterData? u) => u is null ? "-" : $"{u.Id}:{u.Level}";
        return $"offers essence {store.Gold} units " + string.Join(",", run.StoreCharacters.Select(Unit)) + " items " + string.Join(",", run.StoreItems.Select(static i => i?.Id.ToString() ?? "-"));
    }
}
