/*
 * Applies item gifts and level-ups directly to a unit's record, refreshes its card and then offers
 * the change to the board's indulgences and the unit's abilities. GetRandomItems draws from the
 * run's pool and passes each pick to GiveCharacterItem, so random and chosen gifts take the same
 * path. Awaited reactions can destroy the unit, which is why the steps check IsAlive between them
 * and stop early.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Run;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Abilities;

/// <summary>
/// The item gift, random items and level-up on the unit's record: the item's pre-add effect, the slots, the gain
/// indulgences and the unit's and the item's reactions; the card shows the result without a flight.
/// </summary>
public sealed class RecordItemSteps : IUnitItemSteps
{
    /// <summary>Kinds a random gift never draws, each removed once from the candidates.</summary>
    private static readonly ItemId[] NeverDrawn = [ItemId.KillAlly, ItemId.CellEffectTrigger, ItemId.RottenEgg, ItemId.LevelUp];

    public async Task GiveCharacterItem(CharacterManager unit, SerializableItemData item, GameObject? from)
    {
        if (unit.CharacterData is not { } d) return;
        if (from.IsAlive())
        {
            await FlyIcon(unit, item.Id, from);
            if (!unit.IsAlive()) return;
            AudioController.Instance?.PlayButtonClick();
        }
        await ItemAbilityDispatch.ApplyItemEffectToBeRunBeforeActuallyPuttingItInItemArray(unit, item);
        if (!unit.IsAlive()) return;
        // Store keeps a copy stamped with the current time and drops the oldest items when the
        // slots are full. It refuses consumables and units without slots, yet the reactions below
        // are still offered.
        ItemSlots.Store(d, item, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        unit.AssignItemImagesAndDescriptions();
        await ItemAbilityDispatch.DoGainItemAbilities(unit);
        if (!unit.IsAlive()) return;
        // Items are sorted by time added, and the sort is stable, so a newly stored item sits last
        // even when two share a second. A unit holding nothing gives -1, which places the
        // exclamation over the card.
        await unit.CheckForPrepareAndEnactItemAbility(item, AbilityTrigger.Immediate, (d.Items?.Length ?? 0) - 1);
        if (!unit.IsAlive()) return;
        if (unit.CurrentAbility is { } row) await unit.CheckForPrepareAndEnactSpecialAbility(row, AbilityTrigger.Immediate, null);
        GameDataManager.SaveGameData(_important: false);
    }

    public async Task GetRandomItems(CharacterManager unit, int count, GameObject? spriteAnimFrom)
    {
        if (unit.CharacterData is not { } d || GameManager.Instance is not { } gm) return;
        var candidates = new List<ItemData>();
        foreach (var id in GameDataManager.GameData.AvailableItemIdsForThisRun)
            if (gm.ItemDatabase.Items.FirstOrDefault(t => t.Id == id) is { } template) candidates.Add(template);
        foreach (var id in NeverDrawn) RemoveFirst(candidates, id);
        // The roll applies to both kinds: 2 to 9 out of 0 to 9 removes the item, so it stays
        // drawable in two cases out of ten.
        if (d.Id is CharacterId.TheMadame or CharacterId.Cat && EngineRandom.Range(0, 10) >= 2) RemoveFirst(candidates, ItemId.TriggerSpecialAbility);
        foreach (var held in d.Items ?? []) if (held is not null) RemoveFirst(candidates, held.Id);
        if (candidates.Count == 0)
        {
            Log.Warning($"No item of the run's pool is left to give {d.Id}; no item was given.");
            return;
        }
        // Draws follow the board's seeded generator; a unit without a board gets a fixed seed and
        // so the same sequence on each call.
        var random = unit.ParentGrid?.SeededRandom ?? new Random(0);
        // Candidates are not reduced between draws, so one call can give the same kind twice. A
        // count of 3 with two slots gives two items.
        for (int i = 0; i < count && i < d.MaxItemCount && unit.IsAlive(); i++)
            await GiveCharacterItem(unit, candidates[random.Next(0, candidates.Count)].ToSerializableItemData(), spriteAnimFrom);
    }

    public async Task LevelUp(CharacterManager unit, int level, List<SerializableItemData> items, int sumOfHealths, int sumOfAttacks, int maxItemCount)
    {
        if (unit.CharacterData is not { } old) return;
        // The changes go into a copy that then replaces the unit's record, leaving the old
        // record's values as they were.
        var d = GameJson.Copy(old);
        d.Locked = false;
        d.Level = level;
        d.MaxItemCount = maxItemCount;
        d.Attack = sumOfAttacks;
        d.Health = sumOfHealths;
        // Only the first items that fit are kept: three items with two slots keep the first two,
        // and a negative slot count keeps none.
        d.Items = [.. items.Take(Math.Max(maxItemCount, 0))];
        unit.CharacterData = d;
        unit.LockedInPlaceVisual.SetActiveIfAlive(false);
        unit.AssignItemImagesAndDescriptions();
        unit.UpdateDisplayNumbers();
        unit.UpdateLevelPips();
        // Counted after the trim, so level 3 with two kept items sells for 5.
        d.SellPrice = d.Level + d.Items.Length;
        // A compendium card shows the new numbers but gets no sound, reactions or save.
        if (unit.CompendiumMode) return;
        AudioController.Instance?.PlayLevelUp();
        if (unit.AssignedGridSpot is { } cell && unit.ParentGrid is { } board)
            for (int i = 0; i < board.Indulgences.Count; i++)
                await IndulgenceSlots.Current.CheckForPrepareAndEnactIndulgenceAbility(board, i, board.Indulgences[i], AbilityTrigger.OnUnitLevelUp, cell, unit);
        if (!unit.IsAlive()) return;
        await unit.CheckForPrepareAndEnactSpecialAbility(unit.CurrentAbility, AbilityTrigger.OnUnitLevelUp, null);
        if (GameManager.Instance is { CurrentPhase: GamePhase.Store } && unit.ParentGrid is { } home) AbilityStore.Current.SaveBoard(home);

    }

    /// <summary>The item's small picture jumps from where it was to the unit.</summary>
    private static async Task FlyIcon(CharacterManager unit, ItemId id, GameObject from)
    {
        if (unit.ItemIconFactory is not { } make) return;
        var icon = make(id);
        icon.Transform.Position = from.Transform.Position;
        icon.Transform.LocalScale = unit.Transform.LocalScale * 1.5f;
        foreach (var r in icon.GetComponentsInChildren<Renderer>(true)) r.SortingOrder = 999;
        await icon.Transform.TweenJump(unit.Transform.Position, 0.1f, 1, 0.2f);
        EngineObject.Destroy(icon);
    }

    /// <summary>
    /// Takes out at most one entry, so a kind listed twice in the pool can still be drawn.
    /// </summary>
    private static void RemoveFirst(List<ItemData> candidates, ItemId id)
    {
        int index = candidates.FindIndex(t => t.Id == id);
        if (index >= 0) candidates.RemoveAt(index);
    }
}
