/*
 * Turns a unit or an item into a single distillation item, priced and waiting in the distill slot.
 * Both Distill overloads take the same path: CanDistill guards the slot, the source place is
 * unlinked and the action recorded, the old card is destroyed, and FinishDistillation builds the
 * new item from a trigger, a strength and a base price. PlaceItemInDistillSpot then makes the
 * card. The steps up to placement run synchronously, so the slot found empty at the start is still
 * the one being filled at the end.
 */
using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Store;

/// <summary>Distilling a unit or an item into a distillation item that waits in the distill slot.</summary>
public partial class StoreManager
{
    private static readonly Vector3 OutOfView = new(1000, 1000, 1000);

    /// <summary>Distils a unit: refused (nothing changes) while the distill slot already holds an item.</summary>
    public Task Distill(CharacterManager character)
    {
        // Both checks come before the first change, so a refusal leaves the card, its slot and the
        // action record as they were.
        if (!CanDistill() || character.CharacterData is not { } data) return Task.CompletedTask;
        var run = GameDataManager.GameData;
        // Stays 0 for a unit taken from the board, so its distillation costs nothing; the bench
        // and offer branches charge the unit's BuyPrice.
        int basePrice = 0;
        if (character.AssignedHoldSpot is { } bench)
        {
            bench.AssignedCharacter = null;
            character.AssignedHoldSpot = null;
            AppendStoreAction(StoreActionType.DistillCharacterFromHold, totalMoneyAfterAction: run.Gold);
            basePrice = data.BuyPrice;
        }
        else if (character.AssignedGridSpot is { } cell)
        {
            cell.AssignedCharacter = null;
            AppendStoreAction(StoreActionType.DistillCharacterFromGrid, cell.CellNumber - 1, totalMoneyAfterAction: run.Gold);
            // A movement indulgence is used up only when nothing else permits the unit to leave:
            // neither the board's placement rule nor an item the unit carries.
            if (cell.Grid is { } board && board.HasMovementAllowerIndulgencesThatHaventBeenUsedThisTurn()
                && !board.ShouldAllowMovementAfterPlacement() && !character.HasMovementAllowerItem())
                board.TriggerFirstAvailableMovementAllowerIndulgence();
        }
        else if (character.AssignedCharacterBuySpot is { } offer)
        {
            offer.AssignedCharacter = null;
            character.AssignedCharacterBuySpot = null;
            AppendStoreAction(StoreActionType.DistillCharacterFromBuySpot, Array.IndexOf(CharacterBuySpots, offer), totalMoneyAfterAction: run.Gold);
            basePrice = data.BuyPrice;
        }

        var spot = DistillSpot!;
        character.Transform.Position = spot.Transform.Position;
        // The level, triggers and items are read from this copy, so the calculation below does not
        // depend on the card that is about to be destroyed.
        var record = GameJson.Copy(data);
        // Drops the selection first, so that it does not keep pointing at a destroyed card.
        if (GameManager.Instance is { } gm && gm.SelectedCharacter == character) gm.SelectedCharacter = null;
        character.AssignedGridSpot = null;
        spot.ThingBeingDestroyed = character.GameObject;

        int level = record.Level;
        var trigger = record.AbilityTriggers.ElementAtOrDefault(level - 1);
        // Strength is the level plus one for each carried item whose first trigger matches the
        // unit's trigger at that level. A level 2 unit uses its second trigger; with two items,
        // one of them matching, the strength is 3.
        int strength = level + (record.Items ?? []).Count(i => i is not null && i.AbilityTriggers.ElementAtOrDefault(0) == trigger);
        Destroy(character.GameObject);
        FinishDistillation(trigger, strength, basePrice);
        return Task.CompletedTask;
    }

    /// <summary>Distils an item: refused (nothing changes) while the distill slot already holds an item.</summary>
    public Task Distill(Item item)
    {
        if (!CanDistill() || item.ItemData is not { } data) return Task.CompletedTask;
        var run = GameDataManager.GameData;
        int basePrice = 0;
        if (item.AssignedHoldSpot is { } bench)
        {
            bench.AssignedItem = null;
            item.AssignedHoldSpot = null;
            run.HoldItems = [];
            AppendStoreAction(StoreActionType.DistillItemFromHold, totalMoneyAfterAction: run.Gold);
            basePrice = data.BuyPrice;
        }
        else if (item.AssignedItemBuySpot is { } offer)
        {
            offer.AssignedItem = null;
            item.AssignedItemBuySpot = null;
            AppendStoreAction(StoreActionType.DistillItemFromBuySpot, Array.IndexOf(ItemBuySpots, offer), totalMoneyAfterAction: run.Gold);
            basePrice = data.BuyPrice;
        }
        var spot = DistillSpot!;
        item.Transform.Position = spot.Transform.Position;
        var record = GameJson.Copy(data);
        if (GameManager.Instance is { } gm && gm.SelectedItem == item) gm.SelectedItem = null;
        spot.ThingBeingDestroyed = item.GameObject;
        var trigger = record.AbilityTriggers.ElementAtOrDefault(0);
        // The distilled form loses the cell condition and keeps only the round start.
        if (trigger == AbilityTrigger.StartOfRoundIfInCell5) trigger = AbilityTrigger.StartOfRound;
        Destroy(item.GameObject);
        // An item has no level, so its strength is a fixed 1.
        FinishDistillation(trigger, 1, basePrice);
        return Task.CompletedTask;
    }

    /// <summary>Whether a distillation may start: the slot exists and is empty (an item already there would be lost).</summary>
    private bool CanDistill()
    {
        // A missing slot refuses silently; only an occupied one logs a warning.
        if (DistillSpot is not { } spot || !spot.IsAlive()) return false;
        if (spot.AssignedItem is null) return true;
        Log.Warning($"{Name}: the distill slot already holds an item; nothing was distilled.");
        return false;
    }

    private void FinishDistillation(AbilityTrigger trigger, int strength, int basePrice)
    {
        // Starts from the shared distillation template and overwrites what depends on the source.
        // The strength is stored as text in DescriptionReplaceValues, and the name falls back to
        // the useless variant when there is no trigger.
        var item = DistilledItemData.ToSerializableItemData();
        item.AbilityTriggers = WithFirst(item.AbilityTriggers, trigger);
        item.AbilityTypes = WithFirst(item.AbilityTypes, AbilityType.Distillation_TriggerSpecialAbility);
        item.DescriptionReplaceValues = strength.ToString(CultureInfo.InvariantCulture);
        item.DisplayName = trigger != AbilityTrigger.None
            ? string.Format(CultureInfo.InvariantCulture, StoreTerms.DistillationName, strength)
            : StoreTerms.DistillationUseless;
        // FinalPrice may also play a sound and animate the indulgence, so call it once per
        // distillation.
        item.BuyPrice = FinalPrice(basePrice);
        item.AmountOfTimesTriggered = 0;
        PlaceItemInDistillSpot(item);
    }

    /// <summary>Makes the card of a distillation item in the distill slot; nothing while the slot is missing or holds one.</summary>
    public void PlaceItemInDistillSpot(SerializableItemData item)
    {
        if (DistillSpot is not { } spot || !spot.IsAlive() || spot.AssignedItem is not null) return;
        // Created far off screen and moved to the slot two lines on.
        var card = NewItemCard(OutOfView, false);
        spot.AssignedItem = card;
        card.Transform.Position = (spot.UnitBacking ?? spot.Transform).Position + InFront;
        card.Transform.SetParent(Transform, true);
        card.SetItemData(item, false);
        card.AssignedDistillSpot = spot;
        spot.ShowPrice(item.BuyPrice);
    }

    private static T[] WithFirst<T>(T[]? values, T first)
    {
        // Clones before writing, so the caller's array is not altered. [A, B] with first X gives
        // [X, B]; null or empty gives [X].
        var copy = values is { Length: > 0 } ? (T[])values.Clone() : new T[1];
        copy[0] = first;
        return copy;
    }
}
