using System.Numerics;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Abilities;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Store;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Units;

/// <summary>What changes what a unit is: item gifts, random items, level-ups and the discard.</summary>
public partial class CharacterManager
{
    public const int LevelUpClip = 22;
    public const string EquipTwoIdenticalGoal = "goal/equip-2-identical-items";

    /// <summary>Kinds a random gift never draws.</summary>
    private static readonly ItemId[] NeverRandomlyGiven = [ItemId.KillAlly, ItemId.CellEffectTrigger, ItemId.RottenEgg, ItemId.LevelUp];

    /// <summary>The level goals: level reached, goal of reaching it, and the goal of having at least that many units at it.</summary>
    private static readonly (int Level, string Reached, string Many, int Count)[] LevelGoals =
    [
        (2, "goal/make-level-2-unit", "", 0),
        (3, "goal/make-level-3-unit", "goal/have-3-level-3-units", 3),
        (6, "goal/make-level-6-unit", "goal/have-2-level-6-units", 2),
        (9, "goal/make-level-9-unit", "goal/have-2-level-9-units", 2),
    ];

    public GameObject? ItemDeleteIndicator;

    /// <summary>
    /// Unlocks the goals of a unit of <paramref name="level"/> standing among <paramref name="board"/>'s units (counted
    /// with it on the board): the level reached, and having at least the goal's number of units at that level.
    /// </summary>
    public static void UnlockLevelGoals(GridManager board, int level)
    {
        foreach (var (goalLevel, reached, many, count) in LevelGoals)
        {
            if (goalLevel != level) continue;
            AttainmentsController.UnlockAttainment(reached);
            if (count > 0 && board.GetCharacters().Count(u => u.CharacterData?.Level == level) >= count) AttainmentsController.UnlockAttainment(many);
        }
    }

    /// <summary>Two items of one kind: the goal of equipping two identical items.</summary>
    public static bool TwoIdentical(IReadOnlyList<SerializableItemData?> items) => items.Count == 2 && items[0] is { } a && items[1] is { } b && a.Id == b.Id;

    /// <summary>The store that owns the unit: of its cell's board, else of its offer slot, else of its bench slot, else its own.</summary>
    public StoreManager? GetAssociatedStore() =>
        AssignedGridSpot?.Grid?.AssociatedStore ?? AssignedCharacterBuySpot?.StoreManager ?? AssignedHoldSpot?.AssociatedStore ?? AssociatedStore;

    /// <summary>The store the card was made for.</summary>
    public StoreManager? AssociatedStore;

    /// <summary>
    /// The order stamp of an item given now: later than every item of this unit and of its board, so a run orders its
    /// items the same way whenever it is played (a clock would make the order, and so merges, differ from play to play).
    /// </summary>
    private long NextItemStamp(CharacterData d)
    {
        var units = ParentGrid?.GetCharacters().Select(static u => u.CharacterData) ?? [];
        long latest = units.Append(d).SelectMany(static u => u?.Items ?? []).Select(static i => i?.TimeAdded ?? 0).DefaultIfEmpty(0).Max();
        return latest + 1;
    }

    /// <summary>
    /// Gives the item on <paramref name="item"/>'s card to the unit and consumes the card. A consumable acts and is not kept;
    /// otherwise a full unit loses its oldest item. <paramref name="playerPurchase"/> marks the player's own store move,
    /// which is logged and saved; gifts of abilities and indulgences pass false.
    /// </summary>
    public async Task GiveCharacterItem(Item item, int cost, Transform? fromTransform, bool addToBuyPrice, Transform? spriteAnimFrom, bool hideBacking,
        bool playerPurchase = false)
    {
        var record = item.ItemData ?? throw new InvalidOperationException($"{item.Name} has no item record.");
        ItemDeleteIndicator.SetActiveIfAlive(false);
        if (fromTransform.IsAlive())
        {
            item.Transform.Position = fromTransform.Position;
            if (hideBacking) item.OuterCardBacking?.GameObject.SetActive(false);
            await item.Transform.TweenJump(Transform.Position, 0.1f, 1, 0.2f);
            AudioController.Instance?.PlayButtonClick();
        }
        await ItemAbilityDispatch.ApplyItemEffectToBeRunBeforeActuallyPuttingItInItemArray(this, record);
        if (!this.IsAlive()) return;
        var d = Data;
        // A consumable is not kept, nor is any item by a unit without slots.
        int index = ItemSlots.Store(d, record, NextItemStamp(d));
        if (index >= 0)
        {
            AssignItemImagesAndDescriptions();
            if (spriteAnimFrom.IsAlive()) await FlyTinyItemSprite(index, record.Id, spriteAnimFrom);
        }
        if (addToBuyPrice && (AssignedCharacterBuySpot is not null || AssignedHoldSpot is not null)) d.BuyPrice += record.BuyPrice;
        d.SellPrice += 1;
        if (playerPurchase) RecordItemPurchase(item, cost);
        if (item.IsAlive()) Destroy(item.GameObject);

        if (IsOnPlayerGrid && TwoIdentical(d.Items)) AttainmentsController.UnlockAttainment(EquipTwoIdenticalGoal);
        await ItemAbilityDispatch.DoGainItemAbilities(this);
        if (!this.IsAlive()) return;
        await CheckForPrepareAndEnactItemAbility(record, AbilityTrigger.Immediate, d.Items.Length - 1);
        if (!this.IsAlive()) return;
        await OfferCurrentAbility(AbilityTrigger.Immediate);
        GameDataManager.SaveGameData(null, GameDataManager.GameDataKey, false);
    }

    /// <summary>Gives the unit <paramref name="record"/> on an out-of-view card made from its store's template, at no cost.</summary>
    public Task GiveCharacterItem(SerializableItemData record, Transform? fromTransform, bool addToBuyPrice, Transform? spriteAnimFrom, bool hideBacking) =>
        GiveCharacterItem(MakeItemCard(GetAssociatedStore(), record), 0, fromTransform, addToBuyPrice, spriteAnimFrom, hideBacking);

    /// <summary>The store bookkeeping of an item the player bought for a unit: the log entry, the saved board and the bought offer.</summary>
    private void RecordItemPurchase(Item item, int cost)
    {
        var store = GetAssociatedStore();
        if (AssignedGridSpot is { } cell)
        {
            if (item.AssignedHoldSpot is { } bench)
            {
                StoreManager.AppendStoreAction(StoreActionType.BuyItemFromHold, 0, cell.CellNumber - 1, cost);
                bench.AssignedItem = null;
                GameDataManager.GameData.HoldItems.Clear();
            }
            else if (item.AssignedDistillSpot is not null)
                StoreManager.AppendStoreAction(StoreActionType.BuyItemFromDistill, 0, cell.CellNumber - 1, cost);
            else
                StoreManager.AppendStoreAction(StoreActionType.BuyItem, store is null ? -1 : Array.IndexOf(store.ItemBuySpots, item.AssignedItemBuySpot), cell.CellNumber - 1, cost);
            store?.SaveBoard();
        }
        // A board save replaces the run record, so it is read again here.
        var run = GameDataManager.GameData;
        if (store is not null)
            for (int i = 0; i < store.ItemBuySpots.Length; i++)
            {
                if (store.ItemBuySpots[i].AssignedItem != item || i >= run.StoreItems.Count || run.StoreItems[i] is not { } offer) continue;
                offer.StoreFrozen = false;
                offer.Bought = true;
            }
        if (GameManager.Instance is { } gm && gm.SelectedItem == item) gm.SelectedItem = null;
    }

    /// <summary>The new item's small picture flies into its slot from <paramref name="from"/>.</summary>
    private async Task FlyTinyItemSprite(int index, ItemId id, Transform from)
    {
        if (ItemSpotGameObjects.ElementAtOrDefault(index) is not { } slot || !slot.IsAlive()
            || slot.Transform.Find("TinyItemSprites")?.Find(id.ToString()) is not { } sprite) return;
        var renderer = sprite.GameObject.GetComponent<Engine.Rendering.SpriteRenderer>();
        int order = renderer?.SortingOrder ?? 0;
        var scale = sprite.LocalScale;
        var home = sprite.Position;
        if (renderer is not null) renderer.SortingOrder = 999;
        sprite.Position = from.Position;
        PlaySendBuff();
        sprite.LocalScale = scale * 1.5f;
        _ = sprite.TweenPunchScale(scale * 1.5f, 0.25f, 0, 0);
        await sprite.TweenJump(home, 0.01f, 1, 0.25f);
        if (!sprite.IsAlive()) return;
        if (renderer is not null) renderer.SortingOrder = order;
        sprite.LocalScale = scale;
        sprite.Position = home;
    }

    public void PlaySendBuff() => PlaySoundNum(9);

    /// <summary>
    /// Gives up to <paramref name="count"/> items (at most the unit's item slots) drawn with replacement by the store
    /// board's seeded generator from the run's items, never the excluded kinds nor one the unit already holds.
    /// </summary>
    public async Task GetRandomItems(int count, Transform? fromTransform, bool addToBuyPrice, Transform? spriteAnimFrom, bool hideBacking)
    {
        if (GameManager.Instance is not { } gm) return;
        var d = Data;
        var candidates = new List<ItemData>();
        foreach (var id in GameDataManager.GameData.AvailableItemIdsForThisRun)
            if (gm.ItemDatabase.GetItemDataFromId(id) is { } template) candidates.Add(template);
        foreach (var excluded in NeverRandomlyGiven) RemoveFirst(candidates, excluded);
        if (d.Id is CharacterId.TheMadame or CharacterId.Cat && EngineRandom.Range(0, 10) >= 2) RemoveFirst(candidates, ItemId.TriggerSpecialAbility);
        foreach (var held in d.Items ?? []) RemoveFirst(candidates, held.Id);
        if (candidates.Count == 0)
        {
            Log.Warning($"{Name}: no item can be drawn for {d.Id}; it gets none.");
            return;
        }
        var store = GetAssociatedStore();
        var random = store?.Grid?.SeededRandom ?? ParentGrid?.SeededRandom ?? new Random(0);
        for (int i = 0; i < count && i < d.MaxItemCount && this.IsAlive(); i++)
        {
            var card = MakeItemCard(store, candidates[random.Next(candidates.Count)].ToSerializableItemData());
            await GiveCharacterItem(card, 0, fromTransform, addToBuyPrice, spriteAnimFrom, hideBacking);
        }
    }

    private static void RemoveFirst(List<ItemData> candidates, ItemId id)
    {
        int index = candidates.FindIndex(t => t.Id == id);
        if (index >= 0) candidates.RemoveAt(index);
    }

    /// <summary>An item card out of view for a gift, from the store's template (a bare card without one).</summary>
    public static Item MakeItemCard(StoreManager? store, SerializableItemData record)
    {
        var far = new Vector3(1000, 1000, 1000);
        var card = store?.ItemPrefab?.Instantiate<Item>(far) ?? new GameObject("Gift Item").AddComponent<Item>();
        card.Transform.Position = far;
        card.SetItemData(record, false);
        card.SetSortingOrderOfEverything(999);
        return card;
    }

    /// <summary>
    /// Makes the unit a fresh record of <paramref name="level"/> with the given numbers, item slots and items (the first
    /// <paramref name="maxItemCount"/>), unlocked; then the level goals, the level-up reactions and, in the store phase, the save.
    /// </summary>
    public async Task LevelUp(int level, List<SerializableItemData> items, int sumOfHealths, int sumOfAttacks, int maxItemCount, float waitTime, bool doAnim)
    {
        if (doAnim) AnimateLevelUp(waitTime).Forget(this);
        var fresh = GameJson.Copy(Data);
        fresh.Locked = false;
        fresh.Level = level;
        fresh.MaxItemCount = maxItemCount;
        CharacterData = fresh;
        fresh.Attack = sumOfAttacks;
        fresh.Health = sumOfHealths;
        fresh.Items = [.. items.Take(Math.Max(maxItemCount, 0))];
        if (IsOnPlayerGrid && ParentGrid is { } board)
        {
            UnlockLevelGoals(board, level);
            if (TwoIdentical(fresh.Items)) AttainmentsController.UnlockAttainment(EquipTwoIdenticalGoal);
        }
        AssignItemImagesAndDescriptions();
        UpdateDisplayNumbers();
        UpdateLevelPips();
        ShowNameAndLevel();
        fresh.SellPrice = fresh.Level + fresh.Items.Length;
        if (CompendiumMode) return;
        if (AssignedGridSpot is { Grid: { } grid } cell) await grid.OfferIndulgences(AbilityTrigger.OnUnitLevelUp, cell, this);
        if (!this.IsAlive()) return;
        await OfferCurrentAbility(AbilityTrigger.OnUnitLevelUp);
        if (GameManager.Instance is { CurrentPhase: GamePhase.Store }) GetAssociatedStore()?.SaveBoard();
    }

    private async Task AnimateLevelUp(float waitTime)
    {
        var flash = U.tils?.ColorGold ?? Color.White;
        if (InnerCardBacking.IsAlive())
        {
            InnerCardBacking.Color = flash;
            _ = InnerCardBacking.TweenColor(ogInnerCardBackingColor, 1f);
        }
        if (waitTime > 0) await U.TimeScaleWait(waitTime * 1000);
        if (!this.IsAlive()) return;
        if (GameManager.Instance?.LevelUpPlusses is { } plusses) plusses.Instantiate(Transform.Position);
        PlaySoundNum(LevelUpClip);
        _ = Transform.TweenPunchScale(new Vector3(0.1f), 0.2f, 1, 1);
    }

    /// <summary>One level more by the standard growth: twice the kind's level-1 numbers; nothing at the highest level.</summary>
    public void LevelUpSelectedCharacter()
    {
        var d = Data;
        if (d.Level >= GameManager.MAX_ALLOWED_CHARACTER_LEVEL || GridManager.FindTemplate(d.Id) is not { } template) return;
        StartLevelUpByOne(d, template);
    }

    /// <summary>
    /// Starts the level-up one above <paramref name="d"/> by the standard growth from <paramref name="template"/> (its items and
    /// slots kept, no wait, animated); the reactions finish on their own.
    /// </summary>
    public void StartLevelUpByOne(CharacterData d, Level1CharacterData template) =>
        LevelUp(d.Level + 1, [.. d.Items ?? []], d.Health + 2 * template.Health, d.Attack + 2 * template.Attack, d.MaxItemCount, 0, true).Forget(this);

    /// <summary>The unit leaves for essence: leaving the board, its discard abilities and the board's run first; then the card goes.</summary>
    public async Task Discard(bool discardingFromGrid)
    {
        if (discardingFromGrid && CurrentAbility is { } row)
        {
            await CheckForPrepareAndEnactSpecialAbility(row, AbilityTrigger.WhenDiscardedFromGrid, null);
            await CheckForPrepareAndEnactSpecialAbility(CurrentAbility, AbilityTrigger.WhenRemovedFromGrid, null);
        }
        if (discardingFromGrid && GetAssociatedStore()?.Grid is { } board) await board.OfferIndulgences(AbilityTrigger.WhenDiscardedFromGrid, null, this);
        if (this.IsAlive()) Destroy(GameObject);
    }
}
