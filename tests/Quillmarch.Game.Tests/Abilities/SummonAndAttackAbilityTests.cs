/*
 * Drives summon and attack abilities one offer at a time and checks what the boards hold
 * afterwards. A test builds an AbilityBoards fixture, places units on the Player and Enemy boards
 * by cell number, then calls Offer, which returns false in the cases here where the ability does
 * nothing. Cells count from 1 but GridSpots from 0, so cell 3 is GridSpots[2]; cells 1, 2, 3 form
 * a column and cells 1, 4, 7 a row. A hit shows up either in AttackReceivedData or as lost health,
 * depending on the case.
 */
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using static Quillmarch.Game.Tests.Abilities.AbilityBoards;

namespace Quillmarch.Game.Tests.Abilities;

public class SummonAndAttackAbilityTests
{
    private const AbilityTrigger Start = AbilityTrigger.BeforeBattle;

    /// <summary>
    /// Gives the unit kind per grid spot in index order, with null for an empty spot, so index 2
    /// answers for cell 3.
    /// </summary>
    private static CharacterId?[] Kinds(Game.Board.GridManager board) =>
        [.. board.GridSpots.Select(static c => c.AssignedCharacter?.CharacterData?.Id)];

    /// <summary>
    /// With the unit in cell 1 and a plain unit in cell 2, cell 3 is the column's one free cell.
    /// The total of 3 shows that cell 2 kept its unit and that no goat landed outside the column.
    /// </summary>
    [Fact]
    public void Goats_down_the_column_fill_only_the_empty_cells()
    {
        using var f = new AbilityBoards();
        var unit = f.Place(f.Player, 1, Unit(Start, AbilityType.SummonNGoats, TargetingStrategy.EmptyCellsInCharactersAlliedColumn, "3/1"));
        f.Place(f.Player, 2, Plain());
        f.Offer(unit);
        // Passes the joined log as the failure message, so a missing goat is reported along with
        // whatever the ability logged.
        Assert.True(Kinds(f.Player)[2] == CharacterId.EnemyGoat, string.Join("\n", f.Log.Entries.Select(e => e.Message + e.Exception)));
        Assert.Equal(3, f.Player.GetCharacters().Count);
    }

    [Fact]
    public void The_row_summon_makes_the_named_kind_with_the_given_numbers_and_refuses_numbers_for_kinds()
    {
        using (var f = new AbilityBoards())
        {
            // The value reads as kind, attack and health: "EnemyGoat,2/3" must put a goat with 2
            // attack and 3 health at level 1 into cells 4 and 7, the rest of the row of cell 1.
            var unit = f.Place(f.Player, 1, Unit(Start, AbilityType.Summon, TargetingStrategy.EmptyCellsInCharactersAlliedRow, "EnemyGoat,2/3"));
            f.Offer(unit);
            foreach (int cell in new[] { 4, 7 })
            {
                var goat = f.Player.GridSpots[cell - 1].AssignedCharacter!;
                Assert.Equal((CharacterId.EnemyGoat, 2, 3, 1), (goat.CharacterData!.Id, Attack(goat), Health(goat), goat.CharacterData.Level));
            }
        }
        // A number in place of a kind name, an unknown name and a missing attack/health part must
        // each be refused: Offer returns false, an error is logged and the summoner stays alone.
        foreach (var value in new[] { "19,2/3", "NoSuchKind,2/3", "EnemyGoat" })
        {
            using var g = new AbilityBoards();
            var unit = g.Place(g.Player, 1, Unit(Start, AbilityType.Summon, TargetingStrategy.EmptyCellsInCharactersAlliedRow, value));
            Assert.False(g.Offer(unit));
            Assert.True(g.LoggedQmError);
            Assert.Single(g.Player.GetCharacters());
        }
    }

    [Fact]
    public void Random_run_units_come_from_the_pool_at_the_level_and_an_empty_pool_summons_nothing()
    {
        using (var f = new AbilityBoards())
        {
            // The pool is static game data, so it is set after the fixture is built. With one kind
            // in it, the random pick can have just one outcome.
            GameDataManager.GameData.AvailableCharacterIdsForThisRun = [CharacterId.Welder];
            var unit = f.Place(f.Player, 1, Unit(Start, AbilityType.Summon, TargetingStrategy.AdjacentCells, "5,2"));
            // Blocking cells 4 and 5 leaves cell 2 as the free neighbour of cell 1, so the place
            // of the summon is known. In "5,2" the second number is the level, and the attack must
            // match the template's figure for level 2.
            f.Place(f.Player, 4, Plain());
            f.Place(f.Player, 5, Plain());
            f.Offer(unit);
            var template = GameManagerTemplates(CharacterId.Welder);
            foreach (int cell in new[] { 2 })
            {
                var summon = f.Player.GridSpots[cell - 1].AssignedCharacter!;
                Assert.Equal((CharacterId.Welder, 2, template.AttackExtrapolatedForLevel(2)), (summon.CharacterData!.Id, summon.CharacterData.Level, Attack(summon)));
            }
        }
        // A second fixture that sets no pool covers the empty one. This counts as a normal
        // outcome: a message is logged, but not as an error.
        using var g = new AbilityBoards();
        var lonely = g.Place(g.Player, 1, Unit(Start, AbilityType.Summon, TargetingStrategy.AdjacentCells, "1,1"));
        g.Offer(lonely);
        Assert.Single(g.Player.GetCharacters());
        Assert.False(g.LoggedQmError);
        Assert.True(g.Log.Contains("no unit kind of the run"));
    }

    private static Level1CharacterData GameManagerTemplates(CharacterId id) => Game.Board.GridManager.FindTemplate(id)!;

    [Fact]
    public void Attack_rows_do_nothing_against_an_empty_board()
    {
        // One fixture serves the three pairs, with both units placed anew in each pass. The ally
        // in cell 2 adjoins the attacker, so its missing AttackReceivedData shows that an attack
        // does not fall back on allies when no enemy stands.
        using var f = new AbilityBoards();
        foreach (var (type, strategy) in new[] { (AbilityType.Attack, TargetingStrategy.Random), (AbilityType.Attack, TargetingStrategy.AdjacentCells),
                     (AbilityType.AttackNUnits, TargetingStrategy.LowestCell) })
        {
            var unit = f.Place(f.Player, 1, Unit(Start, type, strategy, "1/1"));
            f.Place(f.Player, 2, Plain());
            Assert.False(f.Offer(unit));
            Assert.Null(f.Player.GridSpots[1].AssignedCharacter!.AttackReceivedData);
        }
    }

    [Fact]
    public void Lowest_cell_attacks_count_only_occupied_cells_and_stop_at_the_count()
    {
        using var f = new AbilityBoards();
        // "2/3" means two targets for 3 damage. Enemies stand in cells 2, 5 and 9, so the empty
        // cells 1, 3 and 4 must not use up the count, and cell 9 is left out once two are hit.
        var unit = f.Place(f.Player, 1, Unit(Start, AbilityType.AttackNUnits, TargetingStrategy.LowestCell, "2/3"));
        var enemies = new[] { 2, 5, 9 }.Select(c => f.Place(f.Enemy, c, Plain(0, 10))).ToList();
        f.Offer(unit);
        Assert.Equal([3, 3, null], enemies.Select(static e => e.AttackReceivedData?.amount));
    }

    [Fact]
    public void Row_attacks_hit_the_enemies_of_the_row_only()
    {
        using var f = new AbilityBoards();
        // "3/2" allows three targets at 2 damage, yet the row of cell 4 holds two enemies. The
        // spare hit must not spill over to cell 5, which lies in another row.
        var unit = f.Place(f.Player, 4, Unit(Start, AbilityType.AttackNUnits, TargetingStrategy.UnitsInMatchingRow, "3/2"));
        var inRow = new[] { 1, 7 }.Select(c => f.Place(f.Enemy, c, Plain(0, 10))).ToList();
        var outside = f.Place(f.Enemy, 5, Plain(0, 10));
        f.Offer(unit);
        Assert.Equal([2, 2], inRow.Select(static e => e.AttackReceivedData?.amount));
        Assert.Null(outside.AttackReceivedData);

        // Cell 3 belongs to the row 3, 6, 9, where no enemy stands, so the offer does nothing.
        var lonely = f.Place(f.Player, 3, Unit(Start, AbilityType.AttackNUnits, TargetingStrategy.UnitsInMatchingRow, "3/2"));
        Assert.False(f.Offer(lonely));
    }

    [Fact]
    public void A_before_battle_attack_on_the_neighbours_records_round_0_and_index_0()
    {
        using var f = new AbilityBoards();
        // Round and active index are given non-zero values so that the recorded zeros cannot have
        // been copied from the board.
        f.Player.CurrentRound = 3;
        f.Player.CurrentlyActiveSpotIndex = 4;
        var unit = f.Place(f.Player, 5, Unit(Start, AbilityType.Attack, TargetingStrategy.AdjacentCells, "2"));
        var neighbour = f.Place(f.Player, 4, Plain(0, 10));
        // An enemy is placed although the allied neighbour is the target, because attacks do
        // nothing against an empty enemy board.
        f.Place(f.Enemy, 1, Plain());
        f.Offer(unit);
        Assert.Equal((0, 0, 2), (neighbour.AttackReceivedData!.round, neighbour.AttackReceivedData.attackingUnitIndex, neighbour.AttackReceivedData.amount));
    }

    [Fact]
    public void Retaliation_hits_the_first_damager_with_the_value_and_does_nothing_undamaged()
    {
        using var f = new AbilityBoards();
        var unit = f.Place(f.Player, 1, Unit(AbilityTrigger.OnAttacked, AbilityType.Attack, TargetingStrategy.Attacker, "2"));
        var first = f.Place(f.Enemy, 1, Plain(0, 10));
        var second = f.Place(f.Enemy, 2, Plain(0, 10));
        // Before any damage is recorded there is no attacker to answer, so the same unit must
        // refuse here and act after the two RecordDamage calls. The earlier damager is then hit,
        // not the latest.
        Assert.False(f.Offer(unit));
        Assert.Null(first.AttackReceivedData);
        unit.RecordDamage(0, 0, 1, first);
        unit.RecordDamage(0, 0, 1, second);
        f.Offer(unit);
        Assert.Equal(2, first.AttackReceivedData?.amount);
        Assert.Null(second.AttackReceivedData);
    }

    [Fact]
    public void A_chained_random_attack_is_received_at_once()
    {
        using var f = new AbilityBoards();
        var unit = f.Place(f.Player, 1, Unit(AbilityTrigger.OtherUnitSpecialAbility, AbilityType.Attack, TargetingStrategy.Random, "1/3"));
        var enemy = f.Place(f.Enemy, 1, Plain(0, 10));
        // The lone enemy makes the random target certain. Its health falls from 10 to 7 within the
        // offer, and AttackReceivedData stays null because the hit is not left recorded for later.
        f.Offer(unit);
        Assert.Equal(7, Health(enemy));
        Assert.Null(enemy.AttackReceivedData);
    }

    [Fact]
    public void The_newest_summon_attacks_with_its_attack_and_an_unarmed_summon_does_not()
    {
        using var f = new AbilityBoards();
        var unit = f.Place(f.Player, 1, Unit(AbilityTrigger.PostAdjacentSummon, AbilityType.TriggerAttack, TargetingStrategy.AdjacentAlliedSummons, "2"));
        var older = f.Place(f.Player, 2, Plain(5));
        older.CharacterData!.summonedAt = 1;
        var newest = f.Place(f.Player, 4, Plain(0));
        newest.CharacterData!.summonedAt = 2;
        var enemy = f.Place(f.Enemy, 1, Plain(0, 20));
        // The summon with the highest summonedAt is chosen before its attack is looked at. With 0
        // attack it does nothing, and the older summon with 5 attack does not step in.
        Assert.False(f.Offer(unit, [older, newest]));
        Assert.Equal(20, Health(enemy));
        // Once armed with 3 attack, the newest summon takes the enemy from 20 to 14: the value "2"
        // gives two times 3 damage.
        newest.CharacterData.Attack = 3;
        f.Offer(unit, [older, newest]);
        Assert.Equal(14, Health(enemy));
    }
}
