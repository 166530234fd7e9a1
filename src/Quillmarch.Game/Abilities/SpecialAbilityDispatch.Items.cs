/*
 * Carries out effects on items, essence and locks. Items are taken from opposing units or handed
 * out at random, essence moves through the store of the unit's board, and a lock sets the Locked
 * flag on a target's record. Item slots are addressed by index, so an entry from HeldItems is
 * valid only until the holder's items change, and the list has to be built again after that. Gains
 * and losses of essence share one method that differs only in the sign of its step.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Abilities;

/// <summary>Blocks 27 to 34: stealing, getting and giving items, essence and locks.</summary>
public static partial class SpecialAbilityDispatch
{
    /// <summary>The (item, holder, slot) entries of the units on <paramref name="cells"/>, cell by cell, slot by slot.</summary>
    private static List<(SerializableItemData Item, CharacterManager Holder, int Slot)> HeldItems(IEnumerable<GridSpot> cells)
    {
        // Empty slots yield no entry but still count toward the index: with slot 0 empty and an
        // item in slot 1, the entry says slot 1. Cells without a unit or record are passed over.
        var entries = new List<(SerializableItemData, CharacterManager, int)>();
        foreach (var cell in cells)
        {
            if (cell.AssignedCharacter is not { CharacterData: { } d } holder) continue;
            var items = d.Items ?? [];
            for (int p = 0; p < items.Length; p++)
                if (items[p] is { } item) entries.Add((item, holder, p));
        }
        return entries;
    }

    /// <summary>
    /// Takes items from opposing units and gives them to this one. The cells are shuffled once,
    /// while the items are listed anew for each theft.
    /// </summary>
    private static async Task<Flow> StealBlock(SpecialDispatchState s)
    {
        var random = AbilityRandom.Fresh();
        // Random targeting draws on the whole opposing board, other targeting only on the opposing
        // row.
        var pool = s.Data.TargetingStrategy == TargetingStrategy.Random ? [.. s.Opposing?.GridSpots ?? []] : OpposingRowCells(s);
        var shuffled = AbilityRandom.Shuffle(pool, random);
        if (HeldItems(shuffled).Count == 0) return Flow.Stop;
        await Enact(s, async () =>
        {
            int thefts = AbilityValue.Whole(s.Data.Value);
            for (int k = 0; k < thefts && s.Unit.IsAlive(); k++)
            {
                // Each theft takes the first item still held, in the shuffled order.
                var entries = HeldItems(shuffled);
                if (entries.Count == 0) break;
                // The first entry comes from the first cell in the shuffled order that still has
                // an item, so a holder with two items loses both before the next cell is touched.
                var (item, holder, slot) = entries[0];
                var copy = GameJson.Copy(item);
                // The icon is looked up by slot before the removal and redraw, because its
                // transform is passed along with the item as the place it comes from.
                var from = holder.ItemSpotGameObjects.ElementAtOrDefault(slot);
                // Removed before the await below, so that neither the next theft nor anything
                // running meanwhile finds the item still with its old holder.
                ItemSlots.RemoveAt(holder.CharacterData!, slot);
                holder.AssignItemImagesAndDescriptions();
                AudioController.Instance?.PlayCrowCaw();
                await s.Unit.GiveCharacterItem(copy, from?.Transform, true, null, true);
            }
        });
        return Flow.Next;
    }

    private static async Task<Flow> GetRandomItemsBlock(SpecialDispatchState s)
    {
        int count = AbilityValue.Whole(s.Data.Value);
        // A value above 2 sets the unit's slots to exactly 3, even for a value of 5. This happens
        // before Enact, so the slots exist when the items arrive.
        if (count > 2)
        {
            s.Record.MaxItemCount = 3;
            ItemSlots.TrimToSlots(s.Record);
            s.Unit.AssignItemImagesAndDescriptions();
        }
        await Enact(s, () => s.Unit.GetRandomItems(AbilityValue.Whole(s.Data.Value), null, false, s.Unit.GetActiveSpriteGameObjectForCharacter()?.Transform, false));
        return Flow.Next;
    }

    /// <summary>
    /// The value gives the items per unit and the number of units. Adjacent targeting takes the
    /// neighbours whatever their slots; otherwise units of the whole board qualify if they have at
    /// least one slot.
    /// </summary>
    private static async Task<Flow> GiveRandomItemsBlock(SpecialDispatchState s)
    {
        var (perUnit, units) = AbilityValue.SecondOptional(s.Data.Value);
        // The lookup table works with cell numbers from 1, the board's list with indexes from 0.
        var candidates = s.Data.TargetingStrategy == TargetingStrategy.AdjacentCells
            ? UnitsOf(GridLookups.CellToAdjacentCellsLookup[s.RequireCell().CellNumber].Select(n => s.RequireBoard().GridSpots[n - 1]))
            : [.. s.RequireBoard().GetCharacters().Where(static u => u.CharacterData is { MaxItemCount: > 0 })];
        candidates = AbilityRandom.Shuffle(candidates, AbilityRandom.Fresh());
        await Enact(s, async () =>
        {
            for (int i = 0; i < units && i < candidates.Count; i++)
            {
                var target = candidates[i];
                // A unit that died since the draw still uses up its place; no other unit is drawn
                // instead.
                if (!target.IsAlive() || target.CharacterData is not { } d) continue;
                // Makes room for the gift: a unit with one slot that is due two items gets two
                // slots, while a larger maximum is left alone.
                if (d.MaxItemCount < perUnit) d.MaxItemCount = perUnit;
                await target.GetRandomItems(perUnit, null, false, s.Unit.Transform, false);
            }
        });
        return Flow.Next;
    }

    private static async Task<Flow> GainEssenceBlock(SpecialDispatchState s) => await EssenceBlock(s, +1);

    private static async Task<Flow> TakeEssenceBlock(SpecialDispatchState s) => await EssenceBlock(s, -1);

    /// <summary>Essence one token at a time; taking stops when the store has none left, so essence never goes below 0.</summary>
    private static async Task<Flow> EssenceBlock(SpecialDispatchState s, int step)
    {
        await Wait(200);
        int amount = AbilityValue.Whole(s.Data.Value);
        var board = s.RequireBoard();
        await Enact(s, async () =>
        {
            var store = AbilityStore.Current;
            // A board without a store has no essence to change, so the effect ends quietly here,
            // although it was enacted.
            if (!store.HasStore(board)) return;
            // The unit must live through each token; if it dies midway, the tokens already moved
            // stay moved.
            for (int i = 0; i < amount && s.Unit.IsAlive(); i++)
            {
                // Checked before each token, not once for the whole amount: taking 3 from a store
                // with 2 removes 2 and then stops.
                if (step < 0 && store.Gold(board) < 1) break;
                await store.ChangeGoldByAmountAndUpdateDisplay(board, step, s.Unit, step < 0, -1);
                await Wait(100);
            }
        });
        return Flow.Next;
    }

    /// <summary>
    /// Locks the first unit in s.Targets. The web's flight is only for show: without a prefab the
    /// lock is still set.
    /// </summary>
    private static async Task<Flow> LockUnitBlock(SpecialDispatchState s)
    {
        // Set off without a target (by a chained trigger, say), the lock has nothing to lock and does not fire.
        if (s.Targets?.FirstOrDefault() is not { } target) return Flow.Stop;
        await Enact(s, async () =>
        {
            var web = GameManager.Instance?.LockInPlaceWebPrefab?.Instantiate(s.Unit.Transform.Position);
            AudioController.Instance?.PlayWeb();
            if (web.IsAlive() && target.IsAlive())
            {
                await web.Transform.TweenJump(target.Transform.Position, 0.01f, 1, 0.4f);
                EngineObject.Destroy(web);
            }
            // The target may have died while the web was in the air.
            if (!target.IsAlive() || target.CharacterData is not { } d) return;
            // AttackLockedBlock searches for this flag; SwapSpotsBlock and PullBlock clear it,
            // along with the visual, when they move the unit.
            d.Locked = true;
            target.LockedInPlaceVisual.SetActiveIfAlive(true);
            AudioController.Instance?.PlayChain();
        });
        return Flow.Next;
    }
}
