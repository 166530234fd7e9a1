using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Store;

namespace Quillmarch.Game.Run;

/// <summary>
/// The player's part in the preparation: every pick takes its first offer (over the last slot of a full board), the
/// store's unit offers it can pay for are bought in slot order onto the empty cells, and the preparation is ended.
/// </summary>
public sealed partial class HeadlessRuns
{
    private static readonly PickerKind[] Pickers = [PickerKind.PlayerStore, PickerKind.EnemyStore, PickerKind.PlayerLinked, PickerKind.EnemyLinked];

    private readonly HashSet<IndulgencePicker> _slotPressed = [];
    private bool _prepared;

    private void PlayPreparation(GameManager gm)
    {
        foreach (var kind in Pickers) TakeFirstOffer(kind);
        if (_prepared || gm is not { CurrentPhase: GamePhase.Store, StoreOpen: true }) return;
        if (gm.PlayerGrid?.AssociatedStore is not { IsDrawing: false, isAnimating: false } store) return;
        _prepared = true;
        Trace(OffersLine(store));
        BuyIntoEmptyCells(store);
        PreparationFlow.Current.EndPreparation();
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

    /// <summary>Each unit offer the essence covers, in slot order, is paid through the store and set on the first empty cell.</summary>
    private static void BuyIntoEmptyCells(StoreManager store)
    {
        if (store.Grid is not { } board) return;
        for (int slot = 0; slot < store.CharacterBuySpots.Length; slot++)
        {
            var spot = store.CharacterBuySpots[slot];
            if (spot.AssignedCharacter is not { CharacterData: { } data } unit || data.BuyPrice > store.Gold) continue;
            if (board.GridSpots.FirstOrDefault(static c => !c.HasUnit) is not { } cell) return;
            if (!store.Buy(data.BuyPrice, spot.Transform, null)) continue;
            StoreManager.AppendStoreAction(StoreActionType.BuyCharacter, slot, cell.CellNumber - 1, data.BuyPrice, store.Gold);
            spot.AssignedCharacter = null;
            unit.AssignedCharacterBuySpot = null;
            unit.Transform.SetParent(null, true);
            cell.UpdateCharacterPosition(unit);
            store.SaveBoard();
        }
    }
}
