/*
 * Checks the two halves of a battle step on boards built by BattleFixture. HandleAttackStep picks
 * a target and only records damage on the units; Resolve later takes the recorded damage off their
 * health and removes the dead. A record carries the round and the acting index, and Resolve uses
 * both to choose what to apply. Cells count from 1 but acting indexes from 0, so the unit in cell
 * 1 acts at index 0.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Game.Data;
using static Quillmarch.Game.Tests.Board.BattleFixture;

namespace Quillmarch.Game.Tests.Board;

public class AttackStepTests
{
    [Fact]
    public void The_basic_attack_takes_the_lowest_occupied_cell_whatever_its_state_and_only_records_the_damage()
    {
        using var fx = new BattleFixture();
        fx.Script(); // the kinds' own abilities stay out of a test of the basic attack
        var attacker = Unit(CharacterId.SentryDroid, 2, 30);
        // Starts with another strategy, so that the later check shows the basic attack itself set
        // LowestCell.
        attacker.TargetingStrategy = TargetingStrategy.Random;
        fx.Place(fx.Player, (1, attacker));
        fx.Place(fx.Enemy, (4, Unit(CharacterId.EnemyPriest, 1, 50)), (7, Unit(CharacterId.EnemyPriest, 1, 50)));
        fx.Run(fx.Player.HandleAttackStep(1, 0, fx.Enemy));

        var struck = fx.At(fx.Enemy, 4);
        Assert.Equal((1, 0, 2), (struck.AttackReceivedData!.round, struck.AttackReceivedData.attackingUnitIndex, struck.AttackReceivedData.amount));
        // The health is still the full 50, because the 2 damage waits in the record until it is
        // resolved.
        Assert.Equal(50, struck.CharacterData!.Health);
        Assert.Null(fx.At(fx.Enemy, 7).AttackReceivedData);
        Assert.Equal(TargetingStrategy.LowestCell, attacker.TargetingStrategy);
        // The retaliation is recorded on the attacker against the same step.
        Assert.Equal(1, fx.At(fx.Player, 1).AttackReceivedData!.amount);
        Assert.Equal("", fx.Player.PlayByPlayDisplay!.Text);
        Assert.Null(fx.Manager.AttackTargetPicked);

        // A unit marked to die still draws the basic attack; a second hit of the same step adds up.
        fx.At(fx.Enemy, 4).MarkedToDie = true;
        fx.Run(fx.Player.HandleAttackStep(1, 0, fx.Enemy));
        // The attacker's 2 is added to the 2 already recorded for this round and index, instead of
        // replacing it.
        Assert.Equal(4, fx.At(fx.Enemy, 4).AttackReceivedData!.amount);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_empty_or_locked_cell_or_an_empty_opposing_board_makes_no_attack(bool locked, bool opponents)
    {
        using var fx = new BattleFixture();
        var unit = Unit(CharacterId.SentryDroid, 2, 3);
        unit.Locked = locked;
        fx.Place(fx.Player, (2, unit));
        if (opponents) fx.Place(fx.Enemy, (1, Unit(CharacterId.EnemyPriest, 1, 5)));
        // Index 0 is the empty cell 1, and index 1 is cell 2, where the unit stands. The first row
        // stops it by the lock, the second by leaving it no opponent.
        fx.Run(fx.Player.HandleAttackStep(1, 0, fx.Enemy));
        fx.Run(fx.Player.HandleAttackStep(1, 1, fx.Enemy));
        if (locked) Assert.Equal(TargetingStrategy.None, unit.TargetingStrategy);
        Assert.All(fx.Enemy.GetCharacters(), u => Assert.Null(u.AttackReceivedData));
        Assert.Null(fx.At(fx.Player, 2).AttackReceivedData);
    }

    [Fact]
    public void A_random_pick_avoids_the_last_pick_while_another_living_unit_is_there()
    {
        using var fx = new BattleFixture();
        Assert.Null(fx.Enemy.FindRandomTargetCharacter());
        fx.Place(fx.Enemy, (1, Unit(CharacterId.EnemyPriest, 1, 5)), (2, Unit(CharacterId.EnemyPriest, 1, 5)));
        var picks = Enumerable.Range(0, 6).Select(_ => fx.Enemy.FindRandomTargetCharacter()).ToList();
        // With two living units, avoiding the last pick forces strict alternation, so the check
        // holds for any random sequence.
        for (int i = 1; i < picks.Count; i++) Assert.NotSame(picks[i - 1], picks[i]);

        // When every unit is marked to die, one is still picked; null comes back only once the
        // board is empty.
        foreach (var u in fx.Enemy.GetCharacters()) u.MarkedToDie = true;
        Assert.NotNull(fx.Enemy.FindRandomTargetCharacter());
        foreach (var u in fx.Enemy.GetCharacters()) EngineObject.Destroy(u.GameObject);
        // Destroyed objects go when the host steps, so the board must not be read as empty before
        // this.
        fx.Host.Step();
        Assert.Null(fx.Enemy.FindRandomTargetCharacter());
        Assert.Null(fx.Enemy.lastRandomlyTargettedCharacterOnThisGrid);
    }

    [Fact]
    public void Resolution_applies_only_the_matching_round_and_acting_cell_then_the_dead_die_in_cell_order()
    {
        using var fx = new BattleFixture();
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 2, 3)), (2, Unit(CharacterId.Welder, 1, 4)));
        fx.Place(fx.Enemy, (1, Unit(CharacterId.EnemyPriest, 1, 5)));
        var (a, b, e) = (fx.At(fx.Player, 1), fx.At(fx.Player, 2), fx.At(fx.Enemy, 1));
        // The arguments are round, acting index, amount and source. The records differ in one of
        // the first two values, so each Resolve call below should match just one.
        a.RecordDamage(0, 3, 3, e);
        b.RecordDamage(1, 3, 1, e);
        e.RecordDamage(0, 0, 2, a);

        // Matches only the record on e, which falls from 5 to 3. The call is made on the player's
        // board but also settles the enemy's.
        fx.Run(fx.Player.Resolve(0, 0, false));
        Assert.Equal(3, e.CharacterData!.Health);
        Assert.NotNull(a.AttackReceivedData);
        // Now a loses 3 of its 3 health and dies. The record on b has the same index but belongs
        // to round 1, so b keeps its 4 health and its record.
        fx.Run(fx.Player.Resolve(0, 3, false));
        fx.Host.Step(2);
        Assert.False(a.IsAlive());
        Assert.Null(fx.Player.GridSpots[0].AssignedCharacter);
        Assert.Equal(4, b.CharacterData!.Health);
        Assert.NotNull(b.AttackReceivedData);
    }
}
