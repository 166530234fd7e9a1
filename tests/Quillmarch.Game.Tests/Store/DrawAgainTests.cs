/*
 * Checks how the store draws its offers and how the enemy's store replays recorded ones. A draw
 * takes its price, fills the unit and item slots, saves the offers in the run and logs itself, so
 * the tests compare those places with each other. `f.Roll` is used where only the finished draw
 * matters; the overlap test calls the store's `Roll` directly to hold two tasks at once. The
 * replay tests also check that the player's offers or run record stay as they were.
 */
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;

namespace Quillmarch.Game.Tests.Store;

public class DrawAgainTests
{
    [Fact]
    public void A_paid_draw_fills_every_slot_pays_logs_its_offers_and_keeps_a_bound_offer()
    {
        using var f = new StoreFixture(gold: 5);
        f.Roll(0);
        var bound = f.OfferedUnit(1)!;
        // Binding is recorded on the card's data and in the run, so both flags are set here, as a
        // press of the button would leave them.
        bound.CharacterData!.StoreFrozen = true;
        StoreFixture.Run.StoreCharacters[1]!.StoreFrozen = true;
        var boundId = bound.CharacterData.Id;
        // Copied into an array before the draw; a query left unevaluated would read the new offers
        // later on.
        var previous = Enumerable.Range(0, 3).Select(i => f.OfferedUnit(i)!.CharacterData!.Id).ToArray();

        f.Roll(2);

        Assert.Equal(3, f.Store.Gold);
        Assert.Equal(3, StoreFixture.Run.Gold);
        // Only the paid draw counts as spent: 0 + 2.
        Assert.Equal(2, StoreFixture.Run.TotalEssenceSpent);
        var rolls = StoreFixture.Actions.Where(a => a.StoreActionType == StoreActionType.Roll).ToList();
        Assert.Equal([0, 2], rolls.Select(r => r.ActionCost));
        Assert.Equal(3, rolls[1].StoreCharacters!.Count);
        Assert.Equal(2, rolls[1].StoreItems!.Count);
        Assert.Equal(boundId, f.OfferedUnit(1)!.CharacterData!.Id);
        Assert.True(f.OfferedUnit(1)!.CharacterData!.StoreFrozen);
        // A slot never offers again the kind it offered before the draw; the bound one is not drawn at all.
        Assert.NotEqual(previous[0], f.OfferedUnit(0)!.CharacterData!.Id);
        Assert.NotEqual(previous[2], f.OfferedUnit(2)!.CharacterData!.Id);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(f.OfferedUnit(i)!.CharacterData!.Id, StoreFixture.Run.StoreCharacters[i]!.Id));
        // For items the run holds the very object the card shows, so a change to one is a change
        // to the other.
        Assert.All(Enumerable.Range(0, 2), i => Assert.Same(f.OfferedItem(i)!.ItemData, StoreFixture.Run.StoreItems[i]));
    }

    [Fact]
    public void A_draw_without_enough_essence_is_refused_and_changes_nothing()
    {
        using var f = new StoreFixture(gold: 1);
        f.Roll(2);
        Assert.Equal(1, f.Store.Gold);
        Assert.Empty(StoreFixture.Actions);
        // Nothing was drawn before, so empty slots show that the refused draw stopped before
        // offering anything.
        Assert.All(f.Store.CharacterBuySpots, s => Assert.Null(s.AssignedCharacter));
    }

    [Fact]
    public void A_second_draw_started_while_one_runs_is_refused_and_pays_nothing_and_a_later_one_goes_ahead()
    {
        using var f = new StoreFixture(gold: 3);
        var first = f.Store.Roll(1);
        // Called before the host has taken a step, while the first draw is still under way. The
        // refused task must complete as well, or waiting for both would not end.
        var overlapping = f.Store.Roll(1);
        f.Host.RunTask(Task.WhenAll(first, overlapping));
        Assert.Equal(2, f.Store.Gold);
        Assert.Single(StoreFixture.Actions);

        // A draw must give up its hold on the store when it ends, or this one would be refused
        // too; the gold goes 3, 2, 1.
        f.Roll(1);
        Assert.Equal(1, f.Store.Gold);
        Assert.Equal(1, StoreFixture.Run.Gold);
        Assert.Equal([1, 1], StoreFixture.Actions.Select(a => a.ActionCost));
        Assert.All(f.Store.CharacterBuySpots, s => Assert.NotNull(s.AssignedCharacter));
    }

    [Fact]
    public void An_empty_pool_leaves_the_slots_empty_with_a_warning_and_the_draw_still_ends()
    {
        using var f = new StoreFixture(run: r =>
        {
            r.AvailableCharacterIdsForThisRun = [CharacterId.SentryDroid];
            r.AvailableItemIdsForThisRun = [];
        });
        f.Roll(0);
        var first = f.OfferedUnit(0)!.CharacterData!.Id;
        f.Roll(0);

        // The only kind was in every slot before, so no slot has a candidate left.
        Assert.Equal(CharacterId.SentryDroid, first);
        Assert.All(f.Store.CharacterBuySpots, s => Assert.Null(s.AssignedCharacter));
        Assert.All(f.Store.ItemBuySpots, s => Assert.Null(s.AssignedItem));
        Assert.All(StoreFixture.Run.StoreCharacters, Assert.Null);
        Assert.Contains(f.Log.Entries, e => e.Message.Contains("no unit could be drawn", StringComparison.Ordinal));
        Assert.Empty(f.Log.Errors);
        // The draw that found nothing is logged like the other one.
        Assert.Equal(2, StoreFixture.Actions.Count);
    }

    [Fact]
    public void The_one_less_unit_curse_empties_the_last_slot_and_clears_its_saved_offer()
    {
        using var f = new StoreFixture();
        f.Roll(0);
        Assert.NotNull(StoreFixture.Run.StoreCharacters[2]);
        // The curse lies on the enemy's grid but acts on the player's store. It comes after a
        // first draw, so the last slot has an earlier offer that must be cleared.
        f.Manager.EnemyGrid!.Indulgences = [new SerializableIndulgenceData { Id = IndulgenceId.CurseOneLessUnitToBuy }];
        f.Roll(0);

        Assert.NotNull(f.OfferedUnit(0));
        Assert.NotNull(f.OfferedUnit(1));
        Assert.Null(f.OfferedUnit(2));
        Assert.Null(StoreFixture.Run.StoreCharacters[2]);
        // The logged list keeps a null in the empty slot, so positions in it still match slot
        // numbers.
        Assert.Null(StoreFixture.Actions[^1].StoreCharacters![2]);
    }

    [Fact]
    public void The_weighted_draw_walks_the_running_sum_and_a_kind_listed_twice_counts_twice()
    {
        using var f = new StoreFixture();
        var a = new ItemData { Id = ItemId.OrbHealth, RandomWeight = 1000 };
        var b = new ItemData { Id = ItemId.OrbAttack, RandomWeight = 1000 };
        var counts = new Dictionary<ItemId, int> { [ItemId.OrbHealth] = 0, [ItemId.OrbAttack] = 0 };
        // `a` is listed twice, so it holds 2000 of the total weight 3000, about 0.667 of the
        // draws. Merging the duplicates would give 0.5, well outside the range below.
        for (int i = 0; i < 3000; i++) counts[f.Store.WeightedDraw([a, a, b], static t => t.RandomWeight, "item")!.Id]++;

        Assert.InRange(counts[ItemId.OrbHealth] / 3000.0, 0.62, 0.71);
        // With no weight to draw from, or no entries, the result is null rather than an exception.
        Assert.Null(f.Store.WeightedDraw([new ItemData { RandomWeight = 0 }], static t => t.RandomWeight, "item"));
        Assert.Null(f.Store.WeightedDraw(Array.Empty<ItemData>(), static t => t.RandomWeight, "item"));
    }

    [Fact]
    public void The_same_run_and_moves_draw_the_same_offers()
    {
        // Each call builds and disposes its own fixture, so both start from the same state; four
        // draws of three units give twelve ids to compare in order. Randomness that did not follow
        // from the run would make the two lists differ.
        CharacterId[] Draws()
        {
            using var f = new StoreFixture();
            var ids = new List<CharacterId>();
            for (int i = 0; i < 4; i++)
            {
                f.Roll(0);
                ids.AddRange(f.Store.CharacterBuySpots.Select(s => s.AssignedCharacter!.CharacterData!.Id));
            }
            return [.. ids];
        }

        Assert.Equal(Draws(), Draws());
    }

    [Fact]
    public void The_enemy_store_replays_a_recorded_draw_without_touching_the_players_offers()
    {
        using var f = new StoreFixture();
        f.Roll(0);
        var playerOffers = StoreFixture.Run.StoreCharacters.Select(c => c!.Id).ToList();
        var recorded = new StoreAction
        {
            StoreActionType = StoreActionType.Roll,
            StoreCharacters = [new CharacterData { Id = CharacterId.Friar, Level = 3 }, null, new CharacterData { Id = CharacterId.Welder }],
            StoreItems = [new SerializableItemData { Id = ItemId.AlarmBracelet }],
        };
        f.Host.RunTask(f.EnemyStore.SetStoreCharactersAndItemsFromRollAction(recorded, true));

        Assert.Equal(CharacterId.Friar, f.EnemyStore.CharacterBuySpots[0].AssignedCharacter!.CharacterData!.Id);
        // The record says level 3, but the replayed offer appears at level 1.
        Assert.Equal(1, f.EnemyStore.CharacterBuySpots[0].AssignedCharacter!.CharacterData!.Level);
        Assert.Null(f.EnemyStore.CharacterBuySpots[1].AssignedCharacter);
        Assert.Equal(ItemId.AlarmBracelet, f.EnemyStore.ItemBuySpots[0].AssignedItem!.ItemData!.Id);
        Assert.Equal(playerOffers, StoreFixture.Run.StoreCharacters.Select(c => c!.Id));
        Assert.Equal(playerOffers, f.Store.CharacterBuySpots.Select(s => s.AssignedCharacter!.CharacterData!.Id));
    }

    [Fact]
    public void The_enemy_store_acts_out_a_recorded_level_to_its_offers_and_board()
    {
        using var f = new StoreFixture();
        // A null id becomes an empty slot in the recorded draw.
        static StoreAction Roll(params CharacterId?[] units) => new()
        {
            StoreActionType = StoreActionType.Roll,
            StoreCharacters = [.. units.Select(u => u is { } id ? new CharacterData { Id = id, Level = 1 } : null)],
            StoreItems = [],
        };
        // What the indices mean depends on the type: a purchase goes from a slot to a cell, a move
        // from cell to cell, and a sale uses only the cell it starts from.
        static StoreAction Act(StoreActionType type, int from, int to) => new() { StoreActionType = type, FromIndex = from, ToIndex = to };
        // The friar goes to cell 0 and on to 8, and the droid to cell 4. After the second draw the
        // welder goes to cell 1 and the droid is sold. The last purchase points at slot 1, which
        // that draw left empty, so it cannot be carried out.
        var log = new StoreActionsForLevel
        {
            StoreActions =
            [
                Roll(CharacterId.Friar, CharacterId.Welder, CharacterId.SentryDroid),
                Act(StoreActionType.BuyCharacter, 0, 0),
                Act(StoreActionType.BuyCharacter, 2, 4),
                Act(StoreActionType.Move, 0, 8),
                Roll(CharacterId.Welder, null, CharacterId.Friar),
                Act(StoreActionType.BuyCharacter, 0, 1),
                Act(StoreActionType.SellCharacter, 4, 0),
                Act(StoreActionType.BuyCharacter, 1, 2),
            ],
        };
        f.Host.RunTask(f.EnemyStore.ReplayStoreActions(log));

        var board = f.Manager.EnemyGrid!.GridSpots.Select(s => s.AssignedCharacter?.CharacterData?.Id ?? CharacterId.None).ToArray();
        Assert.Equal([CharacterId.None, CharacterId.Welder, CharacterId.None, CharacterId.None, CharacterId.None, CharacterId.None, CharacterId.None, CharacterId.None, CharacterId.Friar], board);
        // The bought welder leaves slot 0 empty, slot 1 had no offer, and only the friar in slot 2
        // remains.
        Assert.Equal([CharacterId.None, CharacterId.None, CharacterId.Friar],
            f.EnemyStore.CharacterBuySpots.Select(s => s.AssignedCharacter?.CharacterData?.Id ?? CharacterId.None));
        // An impossible action is reported in the log and does not break off the replay with an
        // exception.
        Assert.Contains(f.Log.Entries, e => e.Message.Contains("cannot act out", StringComparison.Ordinal));
        Assert.Empty(StoreFixture.Run.StoreCharacters);
        Assert.Empty(StoreFixture.Actions);
    }
}
