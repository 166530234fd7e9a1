using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Store;

/// <summary>Drawing again: every unbound offer replaced by a weighted draw from the run's pools, paid and logged.</summary>
public partial class StoreManager
{
    private Random? _drawRandom;

    /// <summary>True while a draw again runs; a second one is refused until it ends.</summary>
    public bool IsDrawing { get; private set; }

    /// <summary>
    /// The store's own random source, seeded from the run (its id for the player, its enemy team for the enemy) and the
    /// level, so a run's draws repeat for the same moves.
    /// </summary>
    public Random DrawRandom => _drawRandom ??= new Random(DrawSeed());

    private int DrawSeed()
    {
        var run = GameDataManager.GameData;
        string identity = IsPlayerStore ? run.Id : run.EnemyTeamSetId;
        return StableHash.Of(identity + "/store/" + run.Level.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Draws again for <paramref name="cost"/> essence. Refused without paying while another draw runs or when essence is short.</summary>
    public async Task Roll(int cost)
    {
        if (IsDrawing)
        {
            Log.Info($"{Name}: a draw again is still running; the new one was not started.");
            return;
        }
        if (cost > 0 && Gold - cost < 0)
        {
            IndicateNotEnoughMoney();
            return;
        }
        IsDrawing = true;
        try
        {
            // Checked and paid in one step, before the first wait.
            var rollButton = RollButton.IsAlive() ? RollButton.GetComponent<RollButton>() : null;
            ChangeGoldByAmountAndUpdateDisplay(-cost, GoldDisplay?.Transform, RollButton?.Transform, true, false, true, -1).Forget(this);
            await U.TimeScaleWait(50);
            await U.TimeScaleWait(50);
            await RollWrapped(cost, rollButton);
        }
        finally
        {
            IsDrawing = false;
        }
    }

    private async Task RollWrapped(int cost, RollButton? rollButton)
    {
        var (unitList, itemList) = TutorialOfferLists();
        var run = GameDataManager.GameData;
        int unitCount = CharacterBuySpots.Length;
        var enemy = GameManager.Instance?.EnemyGrid;
        if (IsPlayerStore && enemy is not null)
            unitCount -= enemy.Indulgences.Count(static i => i is not null && i.Id == IndulgenceId.CurseOneLessUnitToBuy);
        unitCount = Math.Max(unitCount, 0);

        int maxBump = run.Wins < 9 ? run.Wins / 3 + 1 : 3;
        int bumpSlot = DrawRandom.Next(0, 10) <= 4 && unitCount > 0 ? DrawRandom.Next(0, unitCount) : -1;

        for (int i = 0; i < CharacterBuySpots.Length; i++)
        {
            var slot = CharacterBuySpots[i];
            slot.Poof?.SetTrigger("Play");
            var previous = CharacterId.None;
            if (slot.AssignedCharacter is { } old)
            {
                previous = old.CharacterData?.Id ?? CharacterId.None;
                Destroy(old.GameObject);
                slot.AssignedCharacter = null;
            }
            if (i >= unitCount)
            {
                // The slot taken by the curse keeps no offer, in the cards or in the run record.
                if (IsPlayerStore && i < run.StoreCharacters.Count) run.StoreCharacters[i] = null;
                await OfferDuringPreparationToEnemyIndulgences(enemy);
                break;
            }
            await U.TimeScaleWait(100);
            var kept = IsPlayerStore ? run.StoreCharacters.ElementAtOrDefault(i) : null;
            CharacterData? offer = kept is { StoreFrozen: true } ? kept : DrawUnitOffer(previous, unitList.ElementAtOrDefault(i), i == bumpSlot, maxBump);
            if (offer is null)
            {
                if (IsPlayerStore && i < run.StoreCharacters.Count) run.StoreCharacters[i] = null;
                continue;
            }
            offer.SetEncountered();
            PlaceCharacterInBuySpot(offer, i, false);
        }

        bool anyLocked = Grid?.GridSpots.Any(static s => s.AssignedCharacter?.CharacterData is { Locked: true }) ?? false;
        for (int i = 0; i < ItemBuySpots.Length; i++)
        {
            var slot = ItemBuySpots[i];
            slot.Poof?.SetTrigger("Play");
            if (slot.AssignedItem is { } old)
            {
                Destroy(old.GameObject);
                slot.AssignedItem = null;
            }
            await U.TimeScaleWait(100);
            var kept = IsPlayerStore ? run.StoreItems.ElementAtOrDefault(i) : null;
            SerializableItemData? offer = kept is { StoreFrozen: true } ? kept : DrawItemOffer(itemList.ElementAtOrDefault(i), anyLocked);
            if (offer is null)
            {
                if (IsPlayerStore && i < run.StoreItems.Count) run.StoreItems[i] = null;
                continue;
            }
            if (GameManager.CurrentRankDegree() > 0 || run.Level > 0) offer.SetEncountered();
            PlaceItemInBuySpot(offer, i, false);
        }

        var action = AppendStoreAction(StoreActionType.Roll, actionCost: cost);
        action.StoreCharacters = OfferUnitRecords().Select(static c => c is null ? null : GameJson.Copy(c)).ToList();
        action.StoreItems = OfferItemRecords().Select(static c => c is null ? null : GameJson.Copy(c)).ToList();

        int rolls = CountActionsThisLevel(StoreActionType.Roll);
        if (rolls > 1 && rollButton.IsAlive()) rollButton.ShowRisenPrice(run.RollCost);
        if (rolls > 3)
        {
            AttainmentsController.UnlockAttainment(StoreTerms.DrawAgainGoal);
            AttainmentsController.UnlockAchievement(StoreTerms.DrawAgainAchievement);
        }
        if (Grid is { } grid)
            for (int i = 0; i < grid.Indulgences.Count; i++)
                await IndulgenceSlots.Current.CheckForPrepareAndEnactIndulgenceAbility(grid, i, grid.Indulgences[i], AbilityTrigger.OnDrawingAgain, null, null);
        if (IsPlayerStore && HoldSpots.ElementAtOrDefault(0)?.AssignedCharacter?.CharacterData is { } held)
            GameDataManager.GameData.HoldCharacters = [held];
        if (IsPlayerStore)
        {
            GameDataManager.GameData.ShouldAutoRollNextTimeInStore = false;
            GameDataManager.SaveGameData(null, GameDataManager.GameDataKey, false);
        }
    }

    /// <summary>The records of the unit offers as they stand: the run record's for the player, the cards' for the enemy.</summary>
    private IEnumerable<CharacterData?> OfferUnitRecords() => IsPlayerStore
        ? GameDataManager.GameData.StoreCharacters
        : CharacterBuySpots.Select(static s => s.AssignedCharacter?.CharacterData);

    private IEnumerable<SerializableItemData?> OfferItemRecords() => IsPlayerStore
        ? GameDataManager.GameData.StoreItems
        : ItemBuySpots.Select(static s => s.AssignedItem?.ItemData);

    private static async Task OfferDuringPreparationToEnemyIndulgences(Board.GridManager? enemy)
    {
        if (enemy is null) return;
        for (int j = 0; j < enemy.Indulgences.Count; j++)
            await IndulgenceSlots.Current.CheckForPrepareAndEnactIndulgenceAbility(enemy, j, enemy.Indulgences[j], AbilityTrigger.DuringPreparation, null, null);
    }

    private CharacterData? DrawUnitOffer(CharacterId previous, CharacterId tutorialKind, bool bump, int maxBump)
    {
        var candidates = new List<Level1CharacterData>();
        foreach (var id in GameDataManager.GameData.AvailableCharacterIdsForThisRun)
            if (id != previous && GetLevel1CharacterDataFromId(id) is { } template) candidates.Add(template);
        var pick = WeightedDraw(candidates, static t => t.RandomWeight, "unit");
        if (tutorialKind != CharacterId.None)
            pick = candidates.FirstOrDefault(c => c.Id == tutorialKind) ?? pick;
        if (pick is null) return null;
        var offer = pick.ToCharacterData();
        if (bump)
        {
            int level = DrawRandom.Next(1, maxBump + 1);
            offer.Level = level;
            offer.Health = pick.HealthExtrapolatedForLevel(level);
            offer.Attack = pick.AttackExtrapolatedForLevel(level);
            offer.BuyPrice = pick.BuyPriceExtrapolatedForLevel(level);
        }
        return offer;
    }

    private SerializableItemData? DrawItemOffer(ItemId tutorialKind, bool anyLocked)
    {
        var database = GameManager.Instance?.ItemDatabase;
        var candidates = new List<ItemData>();
        foreach (var id in GameDataManager.GameData.AvailableItemIdsForThisRun)
            if (database?.GetItemDataFromId(id) is { } template) candidates.Add(template);
        // The item that frees locked units is drawn twice as often while one stands on the board.
        int WeightOf(ItemData t) => t.Id == ItemId.MovementAllower ? (anyLocked ? 2000 : 1000) : t.RandomWeight;
        var pick = WeightedDraw(candidates, WeightOf, "item");
        if (tutorialKind != ItemId.None)
            pick = candidates.FirstOrDefault(c => c.Id == tutorialKind) ?? pick;
        return pick?.ToSerializableItemData();
    }

    /// <summary>
    /// A candidate drawn by weight from the store's random source: the first whose running sum of weights exceeds a
    /// draw in [0, total). None, with a log line, for an empty list or a total weight that is not positive.
    /// </summary>
    public T? WeightedDraw<T>(IReadOnlyList<T> candidates, Func<T, int> weightOf, string what) where T : class
    {
        long total = 0;
        foreach (var c in candidates) total += Math.Max(weightOf(c), 0);
        if (candidates.Count == 0 || total <= 0)
        {
            Log.Warning($"{Name}: no {what} could be drawn ({candidates.Count} candidates, total weight {total}); the slot stays empty.");
            return null;
        }
        long r = DrawRandom.NextInt64(0, total);
        long sum = 0;
        foreach (var c in candidates)
        {
            sum += Math.Max(weightOf(c), 0);
            if (sum > r) return c;
        }
        return candidates[^1];
    }

    /// <summary>The tutorial's fixed offers by slot (later rules override earlier ones); empty lists otherwise.</summary>
    private (CharacterId[] Units, ItemId[] Items) TutorialOfferLists()
    {
        string step = StoreTutorial.Current.CurrentStepName;
        CharacterId[] units = [];
        ItemId[] items = [];
        if (step == "TutorialAddAllies") units = [CharacterId.Hermit, CharacterId.BloodKeeper, CharacterId.DroidAssassin];
        if (step == "Resurrection")
        {
            units = [CharacterId.Fish, CharacterId.Hermit, CharacterId.DroidAssassin];
            items = [ItemId.OrbAttack, ItemId.OrbHealth];
        }
        if (GameManager.CurrentRankDegree() == 0 && GameDataManager.GameData.Level == 2
            && Grid?.GridSpots.FirstOrDefault(static s => s.HasUnit)?.AssignedCharacter?.CharacterData is { } first)
            units = [first.Id, first.Id, first.Id];
        return (units, items);
    }
}
