/*
 * Covers abilities that set off other abilities, and abilities that change cells, sides, kinds or
 * numbers of units. Each test places units on the player and enemy boards of an AbilityBoards
 * fixture, offers one unit's row and reads the result from the units and grid spots. The chain
 * tests depend on AbilityNesting, whose Depth is static and has to be back at zero once a chain
 * ends. Cells are numbered from one and GridSpots from zero, so cell 5 is GridSpots[4].
 */
using Quillmarch.Game.Abilities;
using Quillmarch.Game.Data;
using static Quillmarch.Game.Tests.Abilities.AbilityBoards;

namespace Quillmarch.Game.Tests.Abilities;

public class ChainAndBoardAbilityTests
{
    private const AbilityTrigger Start = AbilityTrigger.BeforeBattle;

    [Fact]
    public void A_chained_trigger_fires_the_neighbour_once_and_never_returns_along_the_chain()
    {
        using var f = new AbilityBoards();
        // The chain runs from cell 1 to 2 to 3. Unit b has both a and c as neighbours and may
        // trigger one, so it reaches c only if a, already part of the chain, is ruled out.
        var a = f.Place(f.Player, 1, Unit(Start, AbilityType.TriggerSpecialAbility, TargetingStrategy.NAdjacentCells, "1"));
        var b = f.Place(f.Player, 2, Unit(AbilityTrigger.Death, AbilityType.TriggerSpecialAbility, TargetingStrategy.NAdjacentCells, "1"));
        var c = f.Place(f.Player, 3, Unit(AbilityTrigger.Death, AbilityType.BuffAttack, TargetingStrategy.Self, "2"));
        Assert.True(f.Offer(a));
        // 1 attack plus one buff of 2 gives 3; a second run of c's ability would give 5.
        Assert.Equal(3, Attack(c));
        Assert.Equal((1, 1), (Attack(a), Attack(b)));
    }

    [Fact]
    public void Candidates_without_an_ability_and_a_baker_in_battle_are_never_triggered()
    {
        using var f = new AbilityBoards();
        // The value allows two targets and two neighbours stand ready, one without an ability and
        // one a baker. The false result therefore comes from both being refused, not from an empty
        // neighbourhood.
        var unit = f.Place(f.Player, 1, Unit(Start, AbilityType.TriggerSpecialAbility, TargetingStrategy.NAdjacentCells, "2"));
        f.Place(f.Player, 2, Plain());
        var baker = f.Place(f.Player, 4, Unit(AbilityTrigger.Death, AbilityType.BuffAttack, TargetingStrategy.Self, "2", id: CharacterId.Baker));
        Assert.False(f.Offer(unit));
        Assert.Equal(1, Attack(baker));
    }

    [Fact]
    public void A_chain_that_would_never_end_is_stopped_at_the_nesting_limit_and_logged()
    {
        using var f = new AbilityBoards();
        // Each unit's item runs its own ability, which runs the neighbour's item: a loop no holder guard covers.
        var loopItem = Item(ItemId.TriggerSpecialAbility, AbilityTrigger.None, AbilityType.TriggerSpecialAbility, TargetingStrategy.None, "");
        var x = f.Place(f.Player, 1, Unit(AbilityTrigger.TriggeredByItem, AbilityType.TriggerItem, TargetingStrategy.AdjacentAlliesWithItem, "1"));
        var y = f.Place(f.Player, 2, Unit(AbilityTrigger.TriggeredByItem, AbilityType.TriggerItem, TargetingStrategy.AdjacentAlliesWithItem, "1"));
        x.CharacterData!.Items = [loopItem];
        // The second unit gets its own copy, so the two holders do not share one mutable item
        // record.
        y.CharacterData!.Items = [GameJsonCopy(loopItem)];
        f.Offer(x);
        Assert.True(f.Log.Contains("ability chain reached its limit"));
        // Reaching the limit is logged as an expected stop and must not count as an error.
        Assert.False(f.LoggedQmError);
        // Depth outlives the fixture, so a level left behind would shorten the chains of whatever
        // runs next.
        Assert.Equal(0, AbilityNesting.Depth);
    }

    [Fact]
    public void A_chain_that_branches_is_bounded_in_all()
    {
        using var f = new AbilityBoards();
        // Three units sit close together with two items each, and the value lets a unit trigger up
        // to four. Each step can start several more, so a limit on depth alone would still let the
        // number of runs multiply; the test finishes in reasonable time only if the total is
        // bounded too.
        var units = new[] { 1, 2, 4 }.Select(c => f.Place(f.Player, c,
            Unit(AbilityTrigger.TriggeredByItem, AbilityType.TriggerItem, TargetingStrategy.AdjacentAlliesWithItem, "4"))).ToList();
        foreach (var unit in units)
            unit.CharacterData!.Items = [.. Enumerable.Range(0, 2).Select(static _ =>
                Item(ItemId.TriggerSpecialAbility, AbilityTrigger.None, AbilityType.TriggerSpecialAbility, TargetingStrategy.None, ""))];
        f.Offer(units[0]);
        Assert.True(f.Log.Contains("ability chain reached its limit"));
        Assert.Equal(0, AbilityNesting.Depth);
    }

    /// <summary>
    /// Copies by way of JSON, which gives a separate object with the same contents.
    /// </summary>
    private static SerializableItemData GameJsonCopy(SerializableItemData item) => Game.Utilities.GameJson.Copy(item);

    [Fact]
    public void Trigger_item_takes_a_guarded_holders_trigger_item_nine_times_only()
    {
        using var f = new AbilityBoards();
        var unit = f.Place(f.Player, 1, Unit(Start, AbilityType.TriggerItem, TargetingStrategy.AdjacentAlliesWithItem, "1"));
        var cat = f.Place(f.Player, 2, Unit(AbilityTrigger.None, AbilityType.BuffAttack, TargetingStrategy.Self, "1", id: CharacterId.Cat));
        cat.CharacterData!.Items = [Item(ItemId.TriggerSpecialAbility, AbilityTrigger.None, AbilityType.TriggerSpecialAbility, TargetingStrategy.None, "")];
        // Ten offers are made and nine get through. The cat's attack goes from 1 to 1 + 9 × 1 =
        // 10, and the tenth offer adds nothing. The count is kept on the triggering unit, not on
        // the cat.
        for (int i = 0; i < 10; i++) f.Offer(unit);
        Assert.Equal(9, unit.infiniteStopper);
        Assert.Equal(10, Attack(cat));
        Assert.False(f.LoggedQmError);
    }

    [Fact]
    public void Negative_cell_effects_go_only_on_free_opposing_cells()
    {
        using var f = new AbilityBoards();
        var unit = f.Place(f.Player, 1, Unit(Start, AbilityType.CreateNegativeCellEffect, TargetingStrategy.None, "3"));
        // Positive effects on cells 1 to 7 leave just cells 8 and 9 free. The row asks for three
        // negative effects, so two is the most that can be placed, and the filled cells must stay
        // as they were.
        for (int i = 0; i < 7; i++) f.Enemy.GridSpots[i].PositiveCellEffect = PositiveCellEffect.StartOfBattlePlusAttack;
        f.Offer(unit);
        Assert.Equal(2, f.Enemy.GridSpots.Count(static c => c.NegativeCellEffect == NegativeCellEffect.DeathAtStartOfBattle));
        Assert.DoesNotContain(f.Enemy.GridSpots.Take(7), static c => c.NegativeCellEffect != NegativeCellEffect.None);
    }

    [Fact]
    public void Positive_cell_effects_with_no_count_replace_only_the_own_cells_effects()
    {
        using var f = new AbilityBoards();
        // The strategy names the neighbours as well, but with a count of 0 only the acting unit's
        // own cell gets an effect. The lock effect put there beforehand shows that the new effect
        // replaces a negative one.
        var unit = f.Place(f.Player, 5, Unit(Start, AbilityType.CreatePositiveCellEffect, TargetingStrategy.SelfAndAdjacentCells, "0"));
        f.Player.GridSpots[4].NegativeCellEffect = NegativeCellEffect.LockUnitCellEffect;
        f.Offer(unit);
        Assert.Equal(NegativeCellEffect.None, f.Player.GridSpots[4].NegativeCellEffect);
        Assert.NotEqual(PositiveCellEffect.None, f.Player.GridSpots[4].PositiveCellEffect);
        Assert.Equal(1, f.Player.GridSpots.Count(static c => c.PositiveCellEffect != PositiveCellEffect.None));
    }

    [Fact]
    public void Damage_reduction_fires_only_for_two_or_more_pending_damage()
    {
        using var f = new AbilityBoards();
        var unit = f.Place(f.Player, 1, Unit(AbilityTrigger.WhenDamagedBeforeReceiving, AbilityType.ReduceIncomingDamage, TargetingStrategy.Self, ""));
        var enemy = f.Place(f.Enemy, 1, Plain());
        // The two records differ in the third argument alone: 1 is under the threshold of two and
        // the ability stays quiet, 4 is over it and the ability fires.
        unit.RecordDamage(1, 0, 1, enemy);
        Assert.False(f.Offer(unit));
        unit.RecordDamage(1, 0, 4, enemy);
        Assert.True(f.Offer(unit));
    }

    [Fact]
    public void Taking_attack_takes_from_the_lowest_of_the_highest_and_not_below_zero()
    {
        using var f = new AbilityBoards();
        var unit = f.Place(f.Player, 1, Unit(Start, AbilityType.TakeAttack, TargetingStrategy.HighestAttack, "5"));
        // Both enemies have 3 attack, so the tie is settled by the lower cell, 3. Taking 5 from 3
        // stops at 0, and the unit in cell 7 keeps its 3.
        var low = f.Place(f.Enemy, 3, Plain(3));
        var later = f.Place(f.Enemy, 7, Plain(3));
        Assert.True(f.Offer(unit));
        Assert.Equal((0, 3), (Attack(low), Attack(later)));
        // The attack taken is not added to the taker, which stays at 1.
        Assert.Equal(1, Attack(unit));
        // TakeAttack returns what was really taken, not what was asked for. From 3 it takes 2 and
        // leaves 1; the next call asks for 5 and gets the 1 that remains.
        Assert.Equal(2, SpecialAbilityDispatch.TakeAttack(later, 2));
        Assert.Equal(1, SpecialAbilityDispatch.TakeAttack(later, 5));
    }

    [Fact]
    public void A_swap_changes_the_sides_of_both_units()
    {
        using var f = new AbilityBoards();
        var unit = f.Place(f.Player, 4, Unit(Start, AbilityType.SwapSpots, TargetingStrategy.MatchingCell, ""));
        var enemy = f.Place(f.Enemy, 4, Plain());
        // A lock does not keep the enemy from being swapped, and it is gone afterwards.
        enemy.CharacterData!.Locked = true;
        f.Offer(unit);
        // The grid spot and the parent grid are separate references, and both must change sides.
        // If one were left behind, the unit would stand on one board and belong to the other.
        Assert.Equal((f.Enemy.GridSpots[3], f.Enemy), (unit.AssignedGridSpot!, unit.ParentGrid!));
        Assert.Equal((f.Player.GridSpots[3], f.Player), (enemy.AssignedGridSpot!, enemy.ParentGrid!));
        Assert.False(enemy.CharacterData.Locked);
    }

    [Fact]
    public void A_transform_takes_the_highest_cells_kind_at_the_level_and_keeps_its_items()
    {
        using var f = new AbilityBoards();
        // The value 3 is the level the new kind takes. Of the enemies in cells 2 and 6 the one in
        // cell 6 is copied, so the unit becomes a Friar.
        var unit = f.Place(f.Player, 1, Unit(Start, AbilityType.ChangeTypeOfUnit, TargetingStrategy.HighestCell, "3", id: CharacterId.SentryDroid));
        unit.CharacterData!.Items = [Item(ItemId.OrbAttack, AbilityTrigger.None, AbilityType.None, TargetingStrategy.None, "")];
        f.Place(f.Enemy, 2, Plain(id: CharacterId.Welder));
        f.Place(f.Enemy, 6, Plain(id: CharacterId.Friar));
        f.Offer(unit);
        var friar = Game.Board.GridManager.FindTemplate(CharacterId.Friar)!;
        var d = unit.CharacterData!;
        // The expected attack and health are worked out from the Friar template, so a change to
        // its base numbers does not break the test.
        Assert.Equal((CharacterId.Friar, 3, friar.AttackExtrapolatedForLevel(3), friar.HealthExtrapolatedForLevel(3)), (d.Id, d.Level, d.Attack, d.Health));
        Assert.Equal(ItemId.OrbAttack, Assert.Single(d.Items).Id);
    }

    [Fact]
    public void Pulling_takes_the_lowest_enemies_into_the_lowest_free_cells_until_none_is_left()
    {
        using var f = new AbilityBoards();
        // The acting unit stands in cell 9 to keep cells 1 and 2 free. The value allows four pulls
        // but there are two enemies: the one in cell 3 goes first, to cell 1, then the one in cell
        // 5, to cell 2, and the pulling ends.
        var unit = f.Place(f.Player, 9, Unit(Start, AbilityType.PullUnitsToSide, TargetingStrategy.LowestCell, "4"));
        var first = f.Place(f.Enemy, 3, Plain());
        var second = f.Place(f.Enemy, 5, Plain());
        first.CharacterData!.Locked = true;
        f.Offer(unit);
        Assert.Equal((f.Player.GridSpots[0], f.Player.GridSpots[1]), (first.AssignedGridSpot!, second.AssignedGridSpot!));
        Assert.Equal(f.Player, first.ParentGrid);
        Assert.False(first.CharacterData.Locked);
        Assert.Empty(f.Enemy.GetCharacters());
    }

    [Fact]
    public void Copies_fill_the_empty_neighbours_with_the_units_numbers_and_a_dying_unit_makes_none()
    {
        using var f = new AbilityBoards();
        // Cell 1 touches cells 2, 4 and 5. With 5 taken, copies can go to 2 and 4. They carry the
        // unit's 4 attack, 6 health and level 2, not the 3 and 5 of the row's value.
        var unit = f.Place(f.Player, 1, Unit(Start, AbilityType.CopyUnit, TargetingStrategy.Self, "3,5", attack: 4, health: 6, level: 2));
        f.Place(f.Player, 5, Plain());
        f.Offer(unit);
        var copies = new[] { 2, 4 }.Select(c => f.Player.GridSpots[c - 1].AssignedCharacter!).ToList();
        Assert.All(copies, c => Assert.Equal((CharacterId.SentryDroid, 4, 6, 2), (c.CharacterData!.Id, Attack(c), Health(c), c.CharacterData.Level)));

        // Cells 6 and 8 beside it are free, so the refusal comes from its health of 0 and not from
        // lack of room.
        var dying = f.Place(f.Player, 9, Unit(Start, AbilityType.CopyUnit, TargetingStrategy.Self, "3", health: 0));
        Assert.False(f.Offer(dying));
        // The five are the first unit, the plain unit in cell 5, two copies and the dying unit.
        Assert.Equal(5, f.Player.GetCharacters().Count);
    }
}
