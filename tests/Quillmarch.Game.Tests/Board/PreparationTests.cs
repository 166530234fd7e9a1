/*
 * Checks what a player can do between battles: buying, moving, benching, merging and levelling
 * units, giving items, and the warnings shown on cells. A StoreFixture supplies the store, both
 * boards and a run record. Most tests set the manager's SelectedCharacter or SelectedItem, press a
 * cell, card or bench spot, and then compare the board, the gold and the last logged StoreAction.
 * Presses that return a task are run to their end by the host, while the others need some steps
 * before their effect can be read. Cells are numbered from 1 when units are placed, but GridSpots
 * and the logged indexes count from 0.
 */
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Tests.Store;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Tests.Board;

public class PreparationTests
{
    /// <summary>
    /// A new record is made for every call, so a test can change one unit's data without touching
    /// another's. The two item slots matter to the tests that fill a unit up.
    /// </summary>
    private static CharacterData Unit(CharacterId id, int attack = 2, int health = 3, int level = 1, int price = 3) =>
        new() { Id = id, Level = level, Attack = attack, Health = health, BuyPrice = price, MaxItemCount = 2 };

    /// <summary>
    /// Looks the entry up afresh at each use, so it follows the newest action; it throws when
    /// nothing has been logged.
    /// </summary>
    private static StoreAction Last => StoreFixture.Actions[^1];

    [Fact]
    public void An_offer_bought_onto_an_empty_cell_is_paid_logged_and_the_press_takes_the_selection_at_once()
    {
        using var f = new StoreFixture(gold: 10);
        f.Roll(0);
        var offer = f.OfferedUnit(0)!;
        // With the two level-3 units placed below, the purchase makes the third one and completes
        // the goal checked at the end.
        offer.CharacterData!.Level = 3;
        // The price is read before the purchase, because buying sets the unit's own BuyPrice to 0.
        int price = offer.CharacterData.BuyPrice;
        var cell = f.Manager.PlayerGrid!.GridSpots[4];
        f.PlaceOnCell(1, Unit(CharacterId.Welder, level: 3));
        f.PlaceOnCell(2, Unit(CharacterId.Friar, level: 3));

        f.Manager.SelectedCharacter = offer;
        f.Host.RunTask(cell.InteractWrapped());

        Assert.Same(offer, cell.AssignedCharacter);
        Assert.Null(f.Store.CharacterBuySpots[0].AssignedCharacter);
        // The unit goes from buy spot 0 to index 4, which is cell 5, and the log keeps the price
        // that was paid.
        Assert.Equal((StoreActionType.BuyCharacter, 0, 4, price), (Last.StoreActionType, Last.FromIndex, Last.ToIndex, Last.ActionCost));
        Assert.Equal(10 - price, f.Store.Gold);
        Assert.Equal(0, offer.CharacterData.BuyPrice);
        // The bought unit counts among the board's level-3 units.
        Assert.True(Game.Prefs.BetterPrefs.HasKey("goal/have-3-level-3-units"));
    }

    /// <summary>An enemy reaction to a move that lasts a few frames.</summary>
    private sealed class SlowReaction : Game.Abilities.IAbilityDispatch
    {
        public async Task<bool> CheckForPrepareAndEnactSpecialAbility(CharacterManager unit, AbilityData? _abilityData, AbilityTrigger _triggerToMatch,
            List<CharacterManager>? _targetCharacters)
        {
            // Just the reaction to a move takes time. It keeps the first press unfinished long
            // enough for a second one to arrive, while other triggers answer at once.
            if (_triggerToMatch == AbilityTrigger.EnemyMovesCell) await Engine.Async.Wait.Frames(5);
            return false;
        }

        public Task<bool> CheckForPrepareAndEnactItemAbility(CharacterManager unit, SerializableItemData? _itemData, AbilityTrigger _triggerToMatch, int _itemIndex) =>
            Task.FromResult(false);

        public Task AnimateLilAbilityExclamation(CharacterManager unit, int itemIndex, bool normalAttack) => Task.CompletedTask;
    }

    [Fact]
    public void A_second_press_while_a_move_awaits_its_reactions_moves_nothing()
    {
        using var f = new StoreFixture();
        var previous = Game.Abilities.AbilityDispatch.Current;
        Game.Abilities.AbilityDispatch.Current = new SlowReaction();
        try
        {
            var enemy = f.Manager.EnemyGrid!;
            // The card is created first and then given a record with the EnemyMovesCell trigger,
            // so that the player's move has an enemy reaction to wait for.
            var reactor = f.Store.InstantiateCharacter(Unit(CharacterId.Friar), enemy.GridSpots[0].Transform.Position, true);
            var reactorData = Unit(CharacterId.Friar);
            reactorData.AbilityTriggers = [AbilityTrigger.EnemyMovesCell];
            reactor.SetCharacterData(reactorData, false);
            enemy.GridSpots[0].UpdateCharacterPosition(reactor);
            var a = f.PlaceOnCell(1, Unit(CharacterId.SentryDroid));
            var cells = f.Manager.PlayerGrid!.GridSpots;
            int before = StoreFixture.Actions.Count;

            f.Manager.SelectedCharacter = a;
            // The press is left running on purpose. The check below proves that it is still
            // waiting; had it finished, the second press would be an ordinary one and the test
            // would show nothing.
            var first = cells[1].InteractWrapped();
            Assert.False(first.IsCompleted);
            var second = cells[2].InteractWrapped();
            f.Host.RunTask(first);
            f.Host.RunTask(second);

            Assert.Same(a, cells[1].AssignedCharacter);
            Assert.Null(cells[2].AssignedCharacter);
            // One new entry in total: the second press neither moves the unit nor logs an action.
            Assert.Equal(before + 1, StoreFixture.Actions.Count);
        }
        finally
        {
            Game.Abilities.AbilityDispatch.Current = previous;
        }
    }

    [Fact]
    public void A_purchase_without_the_essence_keeps_the_selection_and_logs_nothing()
    {
        // Without gold the offer cannot be paid, so the press must leave the selection, the log
        // and the cell as they were.
        using var f = new StoreFixture(gold: 0);
        f.Roll(0);
        var offer = f.OfferedUnit(0)!;
        int before = StoreFixture.Actions.Count;
        f.Manager.SelectedCharacter = offer;
        f.Host.RunTask(f.Manager.PlayerGrid!.GridSpots[0].InteractWrapped());
        Assert.Same(offer, f.Manager.SelectedCharacter);
        Assert.Equal(before, StoreFixture.Actions.Count);
        Assert.Null(f.Manager.PlayerGrid.GridSpots[0].AssignedCharacter);
    }

    [Theory]
    [InlineData(2, false)] // empty cell: a move
    [InlineData(3, true)]  // another unit's cell: a swap
    [InlineData(1, false)] // its own cell: put back, from and to the same index
    public void A_board_unit_moves_swaps_or_is_put_back_with_one_move_logged(int target, bool swap)
    {
        using var f = new StoreFixture();
        var a = f.PlaceOnCell(1, Unit(CharacterId.SentryDroid));
        var b = f.PlaceOnCell(3, Unit(CharacterId.Welder));
        int before = StoreFixture.Actions.Count;
        var cells = f.Manager.PlayerGrid!.GridSpots;

        f.Manager.SelectedCharacter = a;
        f.Host.RunTask(cells[target - 1].InteractWrapped());

        // Putting a unit back on its own cell also logs one move, from index 0 to index 0.
        Assert.Equal(before + 1, StoreFixture.Actions.Count);
        Assert.Equal((StoreActionType.Move, 0, target - 1), (Last.StoreActionType, Last.FromIndex, Last.ToIndex));
        Assert.Same(a, cells[target - 1].AssignedCharacter);
        // The first cell ends up with the other unit after a swap, with the same unit after a
        // put-back, and with nothing after a plain move.
        Assert.Same(swap ? b : target == 1 ? a : null, cells[0].AssignedCharacter);
        Assert.Null(f.Manager.SelectedCharacter);
    }

    [Fact]
    public void Three_alike_on_a_line_merge_into_the_placed_unit_with_summed_numbers_and_essence()
    {
        using var f = new StoreFixture(gold: 0);
        // Cells 1, 4 and 7 form the top row. The unit in cell 4 is the one checked, so it is the
        // one that stays.
        f.PlaceOnCell(1, Unit(CharacterId.Friar, 2, 3));
        var u = f.PlaceOnCell(4, Unit(CharacterId.Friar, 2, 3));
        f.PlaceOnCell(7, Unit(CharacterId.Friar, 3, 4, level: 4));
        var cell = f.Manager.PlayerGrid!.GridSpots[3];

        // Two checks started together: the second finds the line's units already merging and leaves them alone.
        var first = cell.CheckAndLevelUp(u);
        var second = cell.CheckAndLevelUp(u);
        f.Host.RunTask(first);
        f.Host.RunTask(second);
        // The extra steps give the merge time to finish before the board's units are counted.
        f.Host.Step(120);

        var d = u.CharacterData!;
        // Attack is 2 + 2 + 3 = 7 and health 3 + 3 + 4 = 10. The level is not summed: it is one
        // above the highest, 4 + 1 = 5. A second merge from the doubled check would show up here
        // or in the gold.
        Assert.Equal((5, 7, 10), (d.Level, d.Attack, d.Health));
        Assert.Single(f.Manager.PlayerGrid.GetCharacters());
        Assert.Equal(1, f.Store.Gold);
    }

    [Fact]
    public void A_movement_allower_is_marked_before_the_move_is_saved()
    {
        using var f = new StoreFixture(rankDegree: 18);
        int saved = GameManager.START_LOCK_IN_PLACE_ON_LEVEL;
        // The threshold is static. Lowering it to 0 brings the locking rule into force at the
        // fixture's level, and the finally block restores it for other tests.
        GameManager.START_LOCK_IN_PLACE_ON_LEVEL = 0;
        try
        {
            var board = f.Manager.PlayerGrid!;
            // The mark of -1 stands for an indulgence that has not been used yet.
            board.Indulgences = [new SerializableIndulgenceData { AbilityTriggers = [AbilityTrigger.MoveAllyInStore], wasTriggeredOnLevel = -1 }];
            var a = f.PlaceOnCell(1, Unit(CharacterId.SentryDroid));
            f.Manager.SelectedCharacter = a;
            f.Host.RunTask(board.GridSpots[1].InteractWrapped());

            int level = StoreFixture.Run.Level;
            var snapshot = StoreFixture.Run.FinalGridCharacterAndIndulgenceDatasByLevel[level]!;
            // Use is marked as the level plus one. The snapshot must already hold that mark; if
            // the board were saved first it would still hold -1, and a restored run could use the
            // move again.
            Assert.Equal(level + 1, snapshot.Indulgences![0].wasTriggeredOnLevel);
            Assert.False(board.HasMovementAllowerIndulgencesThatHaventBeenUsedThisTurn());
        }
        finally
        {
            GameManager.START_LOCK_IN_PLACE_ON_LEVEL = saved;
        }
    }

    [Fact]
    public void A_bench_unit_lifted_then_another_card_pressed_goes_back_to_the_bench()
    {
        using var f = new StoreFixture();
        f.Roll(0);
        var offer = f.OfferedUnit(0)!;
        f.Manager.SelectedCharacter = offer;
        f.Store.HoldSpots[0].Interact(false);
        Assert.Same(offer, f.Store.HoldSpots[0].AssignedCharacter);
        Assert.Equal(StoreActionType.MoveCharacterToHoldFromStore, Last.StoreActionType);

        // The bench is now the unit's home, so this press lifts it from there and not from the
        // store's offer.
        offer.Interact(false);
        f.Host.Step();
        Assert.Same(offer, f.Manager.SelectedCharacter);
        // Pressing an item card changes the selection from the unit to the item, so the unit has
        // to return to its bench spot.
        f.OfferedItem(0)!.Interact();
        Assert.Equal(f.Store.HoldSpots[0].Transform.Position.X, offer.Transform.Position.X, 3);
        Assert.NotNull(f.Manager.SelectedItem);
    }

    [Fact]
    public void An_item_bought_for_a_board_unit_is_logged_once_but_a_gift_from_elsewhere_is_not()
    {
        using var f = new StoreFixture(gold: 20);
        f.Roll(0);
        var unit = f.PlaceOnCell(2, Unit(CharacterId.SentryDroid));
        var item = f.OfferedItem(0)!;
        int price = item.ItemData!.BuyPrice;
        f.Manager.SelectedItem = item;
        unit.Interact(false);
        // Interact returns no task to wait for, so the host is stepped until the item has been
        // given.
        f.Host.Step(120);
        // The item came from offer 0, and the unit in cell 2 is logged as index 1.
        Assert.Equal((StoreActionType.BuyItem, 0, 1, price), (Last.StoreActionType, Last.FromIndex, Last.ToIndex, Last.ActionCost));
        Assert.Equal(20 - price, f.Store.Gold);
        Assert.Null(f.Manager.SelectedItem);
        Assert.True(StoreFixture.Run.StoreItems[0]!.Bought);

        // A gift while the player holds another item is not the player's purchase.
        int before = StoreFixture.Actions.Count;
        // Another item is selected on purpose: a held item must not be enough to log the gift as a
        // purchase, since the gift is a different card.
        f.Manager.SelectedItem = f.OfferedItem(1);
        var gift = CharacterManager.MakeItemCard(f.Store, new SerializableItemData { Id = ItemId.AlarmBracelet });
        f.Host.RunTask(unit.GiveCharacterItem(gift, 0, null, false, null, false));
        Assert.Equal(before, StoreFixture.Actions.Count);
        Assert.Equal(2, unit.CharacterData!.Items.Length);
    }

    [Fact]
    public void A_full_unit_loses_its_oldest_item_and_random_items_with_no_candidate_give_nothing()
    {
        using var f = new StoreFixture();
        var unit = f.PlaceOnCell(1, Unit(CharacterId.SentryDroid));
        // Both slots are full, and TimeAdded decides which item is the oldest: the one with 1
        // gives way and the one with 2 stays.
        unit.CharacterData!.Items = [new SerializableItemData { Id = ItemId.TargetRandom, TimeAdded = 1 }, new SerializableItemData { Id = ItemId.Cell5Book, TimeAdded = 2 }];
        var gift = CharacterManager.MakeItemCard(f.Store, new SerializableItemData { Id = ItemId.AlarmBracelet });
        f.Host.RunTask(unit.GiveCharacterItem(gift, 0, null, false, null, false));
        Assert.Equal([ItemId.Cell5Book, ItemId.AlarmBracelet], unit.CharacterData.Items.Select(static i => i.Id));

        // Neither id in this pool can be drawn for the unit, so asking for three items adds
        // nothing and leaves a message in the log.
        StoreFixture.Run.AvailableItemIdsForThisRun = [ItemId.KillAlly, ItemId.AlarmBracelet];
        f.Host.RunTask(unit.GetRandomItems(3, null, false, null, false));
        Assert.Equal(2, unit.CharacterData.Items.Length);
        Assert.Contains(f.Log.Messages, static l => l.Contains("no item can be drawn", StringComparison.Ordinal));
    }

    [Fact]
    public void A_unit_without_item_slots_keeps_no_gift_but_takes_its_self_buff()
    {
        using var f = new StoreFixture();
        var unit = f.PlaceOnCell(1, Unit(CharacterId.SentryDroid));
        var d = unit.CharacterData!;
        // With no slots the item itself cannot be kept, which separates its immediate effect from
        // its place in the list.
        d.MaxItemCount = 0;
        d.Items = [];
        // The numbers are copied before the gift, because the buff changes them.
        var (attack, health) = (d.Attack, d.Health);
        var buff = new SerializableItemData
        {
            Id = ItemId.AlarmBracelet,
            AbilityTriggers = [AbilityTrigger.Immediate],
            AbilityTypes = [AbilityType.SelfBuffAttackAndDefenseEqually],
            AbilityTargetingStrategies = [TargetingStrategy.Self],
            AbilityValues = ["2/3"],
        };
        f.Host.RunTask(unit.GiveCharacterItem(buff, null, false, null, false));
        Assert.Empty(unit.CharacterData!.Items);
        // The value "2/3" is split into attack and health: attack goes from 2 to 4 and health from
        // 3 to 6.
        Assert.Equal((attack + 2, health + 3), (unit.CharacterData.Attack, unit.CharacterData.Health));
    }

    [Fact]
    public void A_level_up_makes_a_fresh_unlocked_record_shows_the_new_level_and_counts_goals_with_the_unit_on_the_board()
    {
        using var f = new StoreFixture();
        f.PlaceOnCell(1, Unit(CharacterId.Welder, level: 3));
        f.PlaceOnCell(2, Unit(CharacterId.Welder, level: 3));
        var u = f.PlaceOnCell(5, Unit(CharacterId.SentryDroid, level: 2));
        u.CharacterData!.Locked = true;
        var items = new List<SerializableItemData> { new() { Id = ItemId.AlarmBracelet }, new() { Id = ItemId.AlarmBracelet }, new() { Id = ItemId.Cell5Book } };
        // Health comes before attack among the arguments: 9 becomes the health and 8 the attack.
        // Three items are passed, but two remain because the unit has two slots.
        f.Host.RunTask(u.LevelUp(3, items, 9, 8, 2, 0, false));
        // The record is fetched after the call, since levelling up replaces it; the lock set on
        // the old one is gone.
        var d = u.CharacterData!;
        Assert.Equal((3, 8, 9, 2, false, 5), (d.Level, d.Attack, d.Health, d.Items.Length, d.Locked, d.SellPrice));
        Assert.Contains("LVL 3", u.NameDisplay!.Text);
        // The two level-3 units placed first are not enough for this goal, so the levelled unit
        // must be counted on the board as well.
        Assert.True(Game.Prefs.BetterPrefs.HasKey("goal/have-3-level-3-units"));
        Assert.True(Game.Prefs.BetterPrefs.HasKey(CharacterManager.EquipTwoIdenticalGoal));
    }

    [Fact]
    public void With_the_pad_a_submit_on_a_cell_picks_its_unit_up_and_a_submit_on_another_cell_places_it()
    {
        using var f = new StoreFixture();
        var a = f.PlaceOnCell(1, Unit(CharacterId.SentryDroid));
        var cells = f.Manager.PlayerGrid!.GridSpots;
        var submit = new Engine.Input.BaseEventData(Engine.Input.EventSystem.Current);

        // The submit goes through the event system to the cell and not to the unit's card, as it
        // does when the pad has the cell in focus.
        Engine.Input.ExecuteEvents.Execute<Engine.Input.ISubmitHandler>(cells[0].GameObject, h => h.OnSubmit(submit));
        f.Host.Step();
        Assert.Same(a, f.Manager.SelectedCharacter);
        Engine.Input.ExecuteEvents.Execute<Engine.Input.ISubmitHandler>(cells[5].GameObject, h => h.OnSubmit(submit));
        // The handler returns no task, so the host is stepped until the move is finished.
        f.Host.Step(30);
        Assert.Same(a, cells[5].AssignedCharacter);
        Assert.Null(f.Manager.SelectedCharacter);
        Assert.Equal((StoreActionType.Move, 0, 5), (Last.StoreActionType, Last.FromIndex, Last.ToIndex));
    }

    [Fact]
    public void A_locked_unit_is_not_picked_up_and_repeated_pad_presses_show_the_message_once()
    {
        using var f = new StoreFixture();
        var a = f.PlaceOnCell(1, Unit(CharacterId.SentryDroid));
        a.CharacterData!.Locked = true;
        a.Interact(false);
        f.Host.Step();
        Assert.Null(f.Manager.SelectedCharacter);
        // After the first refusal the flag is off, which keeps further presses from showing the
        // message again.
        Assert.False(a.LockedInPlaceMessageAllowed);

        // An unused movement-allowing indulgence lets it be picked up.
        f.Manager.PlayerGrid!.Indulgences = [new SerializableIndulgenceData { AbilityTriggers = [AbilityTrigger.MoveAllyInStore], wasTriggeredOnLevel = -1 }];
        a.Interact(false);
        f.Host.Step();
        Assert.Same(a, f.Manager.SelectedCharacter);
    }

    /// <summary>
    /// The goat in cell 1 singles out cell 4 in its row but not cell 2, which lies below it in the
    /// same column. The jester's case uses the same cell number on both boards, and the mothman's
    /// uses 9 against 1.
    /// </summary>
    [Theory]
    [InlineData(CharacterId.EnemyGoat, 1, 4, "target-warning/goat")]   // cells 1 and 4 share a row
    [InlineData(CharacterId.EnemyGoat, 1, 2, null)]
    [InlineData(CharacterId.EnemyJester, 5, 5, "target-warning/jester")]
    [InlineData(CharacterId.EnemyMothman, 9, 1, "target-warning/mothman")]
    public void Cells_warn_of_the_enemy_units_that_single_them_out(CharacterId foe, int foeCell, int cell, string? term)
    {
        using var f = new StoreFixture();
        f.Manager.CurrentPhase = GamePhase.Store;
        var enemy = f.Manager.EnemyGrid!;
        var card = f.EnemyStore.InstantiateCharacter(Unit(foe), enemy.GridSpots[foeCell - 1].Transform.Position, true);
        card.SetCharacterData(Unit(foe), false);
        enemy.GridSpots[foeCell - 1].UpdateCharacterPosition(card);
        f.PlaceOnCell(cell, Unit(CharacterId.SentryDroid, attack: 5));
        // The warnings are read after one step, once both units are in place.
        f.Host.Step();
        var spot = f.Manager.PlayerGrid!.GridSpots[cell - 1];
        // A null term means that no warning may be showing, and then its text is not compared.
        Assert.Equal(term is not null, spot.BeingTargettedWarning!.ActiveSelf);
        if (term is not null) Assert.Equal(term, spot.WarningTerm);
    }

    [Fact]
    public void A_board_unit_benched_loses_its_price_and_comes_back_for_nothing()
    {
        // With no gold at all, the unit can come back from the bench only if that costs nothing.
        using var f = new StoreFixture(gold: 0);
        var a = f.PlaceOnCell(3, Unit(CharacterId.SentryDroid, price: 3));
        var bench = f.Store.HoldSpots[0];
        f.Manager.SelectedCharacter = a;
        bench.Interact(false);
        Assert.Equal((StoreActionType.MoveCharacterToHoldFromGrid, 2), (Last.StoreActionType, Last.FromIndex));
        // Benching clears the price, so the later placement logs a cost of 0.
        Assert.Equal(0, a.CharacterData!.BuyPrice);
        Assert.Null(f.Manager.PlayerGrid!.GridSpots[2].AssignedCharacter);
        Assert.Equal(CharacterId.SentryDroid, Assert.Single(StoreFixture.Run.HoldCharacters).Id);

        f.Manager.SelectedCharacter = a;
        f.Host.RunTask(f.Manager.PlayerGrid.GridSpots[6].InteractWrapped());
        // The return is logged as a purchase from the hold, from bench spot 0 to index 6, and it
        // empties both the spot and the run's list of held units.
        Assert.Equal((StoreActionType.BuyCharacterFromHold, 0, 6, 0), (Last.StoreActionType, Last.FromIndex, Last.ToIndex, Last.ActionCost));
        Assert.Null(bench.AssignedCharacter);
        Assert.Empty(StoreFixture.Run.HoldCharacters);
    }
}
