/*
 * Checks how a saved snapshot becomes a live board, and that the sample board files parse into
 * boards with units. The first test puts a recording slot handler in the static
 * IndulgenceSlots.Current, adds two enemy templates, and populates the enemy board over a unit
 * already standing there. It then compares units, stats and slot bindings with the snapshot. The
 * handler is global state, so it is put back in a finally block.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Run;
using Quillmarch.Game.Units;
using static Quillmarch.Game.Tests.Board.BattleFixture;

namespace Quillmarch.Game.Tests.Board;

public class BoardSetupTests
{
    /// <summary>
    /// Stands in for the indulgence handler: it notes each binding and answers every ability check
    /// with false, so no indulgence acts during the test. An empty slot is noted with a null id.
    /// </summary>
    private sealed class SlotLog : IIndulgenceSlots
    {
        public readonly List<(int Slot, IndulgenceId? Id)> Bound = new();

        public void Activate(GridManager board, int slotIndex, SerializableIndulgenceData? indulgence) => Bound.Add((slotIndex, indulgence?.Id));

        public Task<bool> CheckForPrepareAndEnactIndulgenceAbility(GridManager board, int slotIndex, SerializableIndulgenceData? indulgence,
            AbilityTrigger _triggerToMatch, GridSpot? affectedCell, CharacterManager? affectedUnit) => Task.FromResult(false);

        public Task AnimateLilIndulgenceAbilityExclamation(GridManager board, int slotIndex, bool item, float customWait) => Task.CompletedTask;
    }

    [Fact]
    public void A_saved_board_takes_the_current_templates_and_its_level_numbers_and_binds_its_slots()
    {
        using var fx = new BattleFixture();
        // BattleFixture restores the ability dispatch and the end screens but not this handler, so
        // the test keeps the previous one and restores it itself.
        var previous = IndulgenceSlots.Current;
        var slots = new SlotLog();
        IndulgenceSlots.Current = slots;
        try
        {
            var templates = fx.Manager.EnemyCharacterDatabase;
            templates.Characters =
            [
                .. templates.Characters,
                new Level1CharacterData { Id = CharacterId.Grunt3, DisplayName = "unit/name/grunt", Attack = 2, Health = 3, AbilityTriggers = [AbilityTrigger.EndOfRound], AbilityTypes = [AbilityType.BuffAttack], AbilityTargetingStrategies = [TargetingStrategy.Self], AbilityValues = ["1"] },
                new Level1CharacterData { Id = CharacterId.EnemyGoldenOne, Attack = 1, Health = 1 },
            ];
            var snapshot = new GridCharacterAndIndulgenceData { Indulgences = [new() { Id = IndulgenceId.SellBonus }, new() { Id = IndulgenceId.None }, new() { Id = IndulgenceId.SummonPlusOne }] };
            snapshot.CharacterDatas[0] = Unit(CharacterId.Grunt1, 99, 99, level: 2);
            snapshot.CharacterDatas[1] = Unit(CharacterId.EnemyGoldenOne, 40, 50, level: 3);
            // Puts a unit in cell 1 first, so that populating the board has something to replace.
            // The reference is taken now because At returns the newcomer afterwards.
            fx.Place(fx.Enemy, (1, Unit(CharacterId.EnemyPriest, 1, 5)));
            var replaced = fx.At(fx.Enemy, 1);
            fx.Enemy.SetIndulgencesFromData(snapshot);
            // Drops whatever was noted while the indulgences were set, so that the count below
            // covers the bindings made by PopulateGridData alone.
            slots.Bound.Clear();
            fx.Run(fx.Enemy.PopulateGridData(snapshot, extrapolateStatsFromLevel: true));
            fx.Host.Step();

            var grunt = fx.At(fx.Enemy, 1).CharacterData!;
            // The board takes over the snapshot's own unit object and rewrites it in place, so a
            // caller who wants to keep a snapshot unchanged has to pass a copy.
            Assert.Same(snapshot.CharacterDatas[0], grunt);
            // The saved Grunt1 of level 2 turns into Grunt3, and its saved 99/99 gives way to 6/9,
            // three times the template's 2/3. The trigger comes from the template as well.
            Assert.Equal((CharacterId.Grunt3, 6, 9, AbilityTrigger.EndOfRound), (grunt.Id, grunt.Attack, grunt.Health, grunt.AbilityTriggers[0]));
            // This unit keeps its saved 40/50 although its template says 1/1 and stats are being
            // worked out from the level.
            Assert.Equal((40, 50), (fx.At(fx.Enemy, 2).CharacterData!.Attack, fx.At(fx.Enemy, 2).CharacterData!.Health));
            Assert.False(replaced.IsAlive());
            // Every slot is bound, filled or not. The entry with id None and the slots past the
            // end of the three-entry list arrive as null.
            Assert.Equal(GameManager.NUM_INDULGENCE_SPOTS, slots.Bound.Count);
            Assert.Equal([IndulgenceId.SellBonus, null, IndulgenceId.SummonPlusOne, null], slots.Bound.Take(4).Select(b => b.Id));

            // An id without a template makes populating fail with an exception instead of leaving
            // the cell empty.
            snapshot.CharacterDatas[2] = Unit((CharacterId)999, 1, 1);
            Assert.Throws<InvalidOperationException>(() => fx.Run(fx.Enemy.PopulateGridData(snapshot, false)));
        }
        finally
        {
            IndulgenceSlots.Current = previous;
        }
    }

    [Fact]
    public void The_sample_boards_of_the_battle_command_are_boards_of_authored_kinds()
    {
        using var host = new Quillmarch.Engine.Hosting.HeadlessHost();
        var databases = GameDatabases.Load();
        // Four sets with two sides each give eight files; the file name doubles as the parser's
        // label and the failure message.
        foreach (var file in new[] { "watch", "abilities", "effects", "indulgences" }.SelectMany(static set => new[] { $"teams/{set}-player.json", $"teams/{set}-enemy.json" }))
            Assert.True(BoardSnapshots.Parse(Engine.Content.ContentFiles.LoadText(file), file, databases).HasAnyUnit(), file);
    }
}
