/*
 * Checks the abilities that change attack and health: how their values are read, whom each
 * strategy picks and when the dispatch reports that it fired. Each test places units through
 * AbilityBoards, offers a row and compares the final stats with the starting ones, 1 attack and 5
 * health for an acting unit unless set otherwise. Battle is the fixture's default phase; tests
 * about the store ask for GamePhase.Store and call UseStore before the offer, because essence and
 * shop offers live there.
 */
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using static Quillmarch.Game.Tests.Abilities.AbilityBoards;

namespace Quillmarch.Game.Tests.Abilities;

public class StatAbilityTests
{
    private const AbilityTrigger Start = AbilityTrigger.BeforeBattle;

    [Fact]
    public void A_row_offered_another_trigger_does_nothing_shows_nothing_and_logs_nothing()
    {
        using var f = new AbilityBoards();
        var lines = new List<string>();
        void OnLine(GridManager b, string l) => lines.Add(l);
        // LineShown is a static event, so the handler is removed in the finally block; otherwise
        // it would go on collecting lines from other boards.
        GridManager.LineShown += OnLine;
        try
        {
            var unit = f.Place(f.Player, 1, Unit(Start, AbilityType.BuffAttack, TargetingStrategy.Self, "3"));
            Assert.False(f.Offer(unit, trigger: AbilityTrigger.Death));
            Assert.Equal(1, Attack(unit));
            // The row must be turned away before anything is shown or logged, not merely before
            // the stats change.
            Assert.Empty(lines);
            Assert.Empty(f.Log.Entries);
        }
        finally
        {
            GridManager.LineShown -= OnLine;
        }
    }

    /// <summary>
    /// Two numbers give attack and health separately, whether split by a slash or a comma. A single
    /// number depends on the strategy: for Self and AlliesInSameRow it raises attack alone, while
    /// for Random the 2 goes to both stats.
    /// </summary>
    public static TheoryData<TargetingStrategy, string, int, int, int, int> BuffCases => new()
    {
        // strategy, value, acting unit's gains (attack, health), the ally's gains (attack, health)
        { TargetingStrategy.Self, "3", 3, 0, 0, 0 },
        { TargetingStrategy.Self, "3/2", 3, 2, 0, 0 },
        { TargetingStrategy.Cell5, "1/3", 0, 0, 3, 1 },
        { TargetingStrategy.AlliesInSameRow, "2", 0, 0, 2, 0 },
        { TargetingStrategy.AlliesInSameRow, "2,1", 0, 0, 2, 1 },
        { TargetingStrategy.AdjacentCells, "1/2", 0, 0, 1, 2 },
        { TargetingStrategy.Random, "2", 0, 0, 2, 2 },
    };

    /// <summary>The acting unit stands in cell 2, its ally in cell 5 (the same row, adjacent, cell 5).</summary>
    [Theory]
    [MemberData(nameof(BuffCases))]
    public void Buffs_give_the_gains_their_value_reads(TargetingStrategy strategy, string value, int selfAttack, int selfHealth, int allyAttack, int allyHealth)
    {
        using var f = new AbilityBoards();
        var unit = f.Place(f.Player, 2, Unit(Start, AbilityType.BuffAttackAndDefenseDifferently, strategy, value, 1, 5));
        // The random buff may choose the acting unit itself; a killing item keeps it out.
        unit.CharacterData!.Items = [Item(ItemId.KillAlly, AbilityTrigger.None, AbilityType.None, TargetingStrategy.None, "")];
        var ally = f.Place(f.Player, 5, Plain(1, 5));
        f.Offer(unit);
        // The acting unit is checked in each case too, so a buff meant for the ally that also
        // reached its giver would fail.
        Assert.Equal((1 + selfAttack, 5 + selfHealth), (Attack(unit), Health(unit)));
        Assert.Equal((1 + allyAttack, 5 + allyHealth), (Attack(ally), Health(ally)));
        Assert.False(f.LoggedQmError);
    }

    [Fact]
    public void A_self_buff_reports_fired_only_when_its_effect_ran()
    {
        using var f = new AbilityBoards();
        var unit = f.Place(f.Player, 1, Unit(Start, AbilityType.BuffAttack, TargetingStrategy.Self, "3"));
        Assert.True(f.Offer(unit));
        // The attack of 4 comes from the first offer, 1 + 3. The negated second offer must add
        // nothing and must also report false.
        unit.AbilitiesNegated = true;
        Assert.False(f.Offer(unit));
        Assert.Equal(4, Attack(unit));
    }

    [Fact]
    public void A_negating_cell_shows_the_ability_then_plays_once_instead_of_the_effect()
    {
        using var f = new AbilityBoards();
        var unit = f.Place(f.Player, 1, Unit(Start, AbilityType.BuffAttack, TargetingStrategy.Self, "3"));
        // The negating effect is used up by the first offer: that offer returns false and clears
        // the cell, and the next one buffs from 1 to 4.
        f.Player.GridSpots[0].NegativeCellEffect = NegativeCellEffect.NegateSpecialAbility;
        Assert.False(f.Offer(unit));
        Assert.Equal(1, Attack(unit));
        Assert.Equal(NegativeCellEffect.None, f.Player.GridSpots[0].NegativeCellEffect);
        Assert.True(f.Offer(unit));
        Assert.Equal(4, Attack(unit));
    }

    /// <summary>
    /// The value 3/x has a good first number, so an attack still at 1 shows that no half of the
    /// buff is applied when the other half cannot be read.
    /// </summary>
    [Theory]
    [InlineData("three")]
    [InlineData("3/x")]
    [InlineData("")]
    public void A_value_that_is_not_a_number_fails_the_dispatch_logged(string value)
    {
        using var f = new AbilityBoards();
        var unit = f.Place(f.Player, 1, Unit(Start, AbilityType.BuffAttack, TargetingStrategy.Self, value));
        Assert.False(f.Offer(unit));
        Assert.True(f.LoggedQmError);
        // The FormatException is caught and logged by the dispatch, so the offer returns false
        // instead of throwing into the test.
        Assert.Contains(f.Log.Entries, e => e.Exception is FormatException);
        Assert.Equal(1, Attack(unit));
    }

    [Fact]
    public void Row_attack_is_the_sum_of_the_others_in_the_row_times_the_multiplier()
    {
        using (var f = new AbilityBoards())
        {
            // The result replaces the unit's attack and is not added to it: (3 + 4) × 2 = 14. Its
            // own 9 is left out of the sum.
            var unit = f.Place(f.Player, 1, Unit(Start, AbilityType.BuffAttack, TargetingStrategy.SelfFromRow, "2", attack: 9));
            f.Place(f.Player, 4, Plain(3));
            f.Place(f.Player, 7, Plain(4));
            Assert.True(f.Offer(unit));
            Assert.Equal(14, Attack(unit));
        }
        using var g = new AbilityBoards();
        // With nobody else in the row the sum would be 0. The ability does not fire then, and the
        // unit keeps its 9.
        var alone = g.Place(g.Player, 1, Unit(Start, AbilityType.BuffAttack, TargetingStrategy.SelfFromRow, "2", attack: 9));
        Assert.False(g.Offer(alone));
        Assert.Equal(9, Attack(alone));
    }

    [Fact]
    public void Random_adjacent_buffs_skip_the_excluded_and_stop_at_the_count()
    {
        using (var f = new AbilityBoards())
        {
            var unit = f.Place(f.Player, 5, Unit(Start, AbilityType.BuffAttack, TargetingStrategy.NAdjacentCells, "2/5"));
            var neighbours = new[] { 1, 2, 3 }.Select(c => f.Place(f.Player, c, Plain(1))).ToList();
            var row = unit.CurrentAbility!;
            // The exclusion is set on the row object, so that same object has to be handed to the
            // dispatch below. The count of 5 is more than the neighbours left, and cells 1 and 3
            // each get the 2 once.
            row.DisallowedTargetCharacters.Add(neighbours[1]);
            f.Host.RunTask(unit.CheckForPrepareAndEnactSpecialAbility(row, Start, null), 20_000);
            Assert.Equal([3, 1, 3], neighbours.Select(Attack));
        }
        using var g = new AbilityBoards();
        // Without a second number no count is given, and no neighbour is buffed.
        var noCount = g.Place(g.Player, 5, Unit(Start, AbilityType.BuffAttack, TargetingStrategy.NAdjacentCells, "2"));
        var other = g.Place(g.Player, 4, Plain(1));
        g.Offer(noCount);
        Assert.Equal(1, Attack(other));
    }

    [Fact]
    public void Spending_essence_buffs_while_there_is_essence_and_fires_only_then()
    {
        using var f = new AbilityBoards(GamePhase.Store);
        var store = f.UseStore(1);
        // One essence pays for one buff of 2 attack and 1 health, taking 1/5 to 3/6 and the store
        // to 0. The second offer finds nothing to spend: the stats stay, and the store shows once
        // that there is not enough.
        var unit = f.Place(f.Player, 1, Unit(Start, AbilityType.BuffAttack, TargetingStrategy.Essence, "2/1"));
        Assert.True(f.Offer(unit));
        Assert.Equal((3, 6, 0), (Attack(unit), Health(unit), store.Essence));
        Assert.False(f.Offer(unit));
        Assert.Equal((3, 6, 1), (Attack(unit), Health(unit), store.NotEnoughShown));
    }

    [Fact]
    public void Shop_unit_buffs_stop_in_battle_and_buff_the_offers_in_preparation()
    {
        using (var battle = new AbilityBoards())
        {
            // The same row is used in both halves, so the phase and the store set up with it make
            // the difference.
            var unit = battle.Place(battle.Player, 1, Unit(Start, AbilityType.BuffAttack, TargetingStrategy.ShopUnits, "1/1"));
            Assert.False(battle.Offer(unit));
        }

        using var prep = new AbilityBoards(GamePhase.Store);
        var store = prep.UseStore(0);
        var seller = prep.Place(prep.Player, 1, Unit(Start, AbilityType.BuffAttack, TargetingStrategy.ShopUnits, "1/1"));
        var offer = prep.Place(prep.Enemy, 9, Plain(1, 1));
        // The empty first entry stands for a shop place without a unit, which the buff has to pass
        // over to reach the offer.
        store.Offers = [null, offer];
        Assert.True(prep.Offer(seller));
        // The offer's stats are read only after settling, so buff work still running when the
        // offer returns can finish.
        prep.Settle();
        Assert.Equal((2, 2), (Attack(offer), Health(offer)));
    }

    [Fact]
    public void The_attack_swap_trades_attacks_and_refuses_a_dying_or_missing_attacker()
    {
        using var f = new AbilityBoards();
        var unit = f.Place(f.Player, 1, Unit(AbilityTrigger.OnAttacked, AbilityType.SwapAttack, TargetingStrategy.Attacker, "", attack: 2));
        var attacker = f.Place(f.Enemy, 1, Plain(7));
        // No target list and an empty one both mean there is no attacker. The swap is refused
        // without an error being logged.
        Assert.False(f.Offer(unit));
        Assert.False(f.Offer(unit, []));
        Assert.False(f.LoggedQmError);
        Assert.True(f.Offer(unit, [attacker]));
        Assert.Equal((7, 2), (Attack(unit), Attack(attacker)));
        // An attacker marked to die is still on the board but no longer takes part in a swap, so
        // both keep the 7 and 2 from the swap before.
        attacker.MarkedToDie = true;
        Assert.False(f.Offer(unit, [attacker]));
        Assert.Equal((7, 2), (Attack(unit), Attack(attacker)));
    }
}
