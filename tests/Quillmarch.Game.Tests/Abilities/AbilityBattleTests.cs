/*
 * Runs one whole battle in which nine player units and nine enemy units each carry a different
 * ability row, to prove that the dispatches work together and log no error. The two tables give
 * one row per cell, and the loop turns each row into a unit on an AbilityBoards fixture. The
 * battle then runs on the headless host until the player board has an outcome, while a handler on
 * the static LineShown event gathers the lines for the last check.
 */
using Quillmarch.Engine.Async;
using Quillmarch.Game.Data;
using static Quillmarch.Game.Tests.Abilities.AbilityBoards;

namespace Quillmarch.Game.Tests.Abilities;

public class AbilityBattleTests
{
    /// <summary>
    /// A row's index is its cell less one, so the row at index 0 stands in cell 1. The loop reads
    /// indexes 0 to 8: fewer than nine rows would throw, and a tenth would be left out.
    /// </summary>
    private static readonly (AbilityTrigger, AbilityType, TargetingStrategy, string)[] PlayerRows =
    [
        (AbilityTrigger.BeforeBattle, AbilityType.BuffAttackAndDefenseEqually, TargetingStrategy.Cell5, "1/1"),
        (AbilityTrigger.BeforeBattle, AbilityType.Attack, TargetingStrategy.Random, "1/2"),
        (AbilityTrigger.Death, AbilityType.SummonNGoats, TargetingStrategy.RandomEmptyAdjacentCell, "2/1"),
        (AbilityTrigger.StartOfRound, AbilityType.TriggerSpecialAbility, TargetingStrategy.NAdjacentCells, "2"),
        (AbilityTrigger.BeforeBattle, AbilityType.StealItem, TargetingStrategy.Random, "1"),
        (AbilityTrigger.EndOfRound, AbilityType.AttackNUnits, TargetingStrategy.LowestCell, "2/1"),
        (AbilityTrigger.BeforeBattle, AbilityType.CreateNegativeCellEffect, TargetingStrategy.None, "1"),
        (AbilityTrigger.OnKill, AbilityType.CopyUnit, TargetingStrategy.Self, "1"),
        (AbilityTrigger.BeforeBattle, AbilityType.TakeAttack, TargetingStrategy.HighestAttack, "1"),
    ];

    private static readonly (AbilityTrigger, AbilityType, TargetingStrategy, string)[] EnemyRows =
    [
        (AbilityTrigger.OnAttacked, AbilityType.Attack, TargetingStrategy.Attacker, "1"),
        (AbilityTrigger.OnAttacked, AbilityType.SwapAttack, TargetingStrategy.Attacker, ""),
        (AbilityTrigger.WhenDamagedBeforeReceiving, AbilityType.ReduceIncomingDamage, TargetingStrategy.Self, ""),
        (AbilityTrigger.StartOfRound, AbilityType.SelfBuffAttackAndDefenseEqually, TargetingStrategy.Self, "1"),
        (AbilityTrigger.Death, AbilityType.Summon, TargetingStrategy.EmptyCellsInCharactersAlliedRow, "EnemyGoat,1/1"),
        (AbilityTrigger.EndOfRound, AbilityType.TriggerItem, TargetingStrategy.AdjacentAlliesWithItem, "1"),
        (AbilityTrigger.BeforeBattle, AbilityType.ChangeTypeOfUnit, TargetingStrategy.HighestCell, "1"),
        (AbilityTrigger.BeforeBattle, AbilityType.PullUnitsToSide, TargetingStrategy.LowestCell, "1"),
        (AbilityTrigger.PostAdjacentUnitDeath, AbilityType.BuffAttack, TargetingStrategy.AlliesInSameRow, "1,1"),
    ];

    [Fact]
    public void A_battle_of_abilities_of_every_family_ends_without_a_failure()
    {
        using var f = new AbilityBoards();
        for (int cell = 1; cell <= 9; cell++)
        {
            var (pt, pty, ps, pv) = PlayerRows[cell - 1];
            var player = f.Place(f.Player, cell, Unit(pt, pty, ps, pv, attack: 2, health: 6));
            var (et, ety, es, ev) = EnemyRows[cell - 1];
            var enemy = f.Place(f.Enemy, cell, Unit(et, ety, es, ev, attack: 2, health: 6, id: CharacterId.EnemyPriest));
            // Gives each enemy an item with a Death row, so that item abilities can take part in
            // the battle beside the units' own.
            enemy.CharacterData!.Items = [Item(ItemId.OrbAttack, AbilityTrigger.Death, AbilityType.BuffAttack, TargetingStrategy.AlliesInColumn, "1")];
        }
        var lines = new List<string>();
        void OnLine(Game.Board.GridManager b, string l) => lines.Add(l);
        Game.Board.GridManager.LineShown += OnLine;
        try
        {
            f.Player.StartBattle().Forget(f.Player);
            Assert.True(f.Host.RunUntil(() => f.Player.Outcome is not null, 60_000), "The battle did not end.");
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test and go on
            // gathering lines from later battles.
            Game.Board.GridManager.LineShown -= OnLine;
        }
        Assert.Empty(f.Log.Errors.Select(static e => e.Message + e.Exception));
        // A battle could end with hardly an ability firing, so ten different lines are asked for;
        // repeats of one line count once.
        Assert.True(lines.Distinct().Count() >= 10, string.Join("\n", lines));
    }
}
