/*
 * Pins down the saved form of a run and of the winning teams. SampleRun builds a record with
 * nested boards, store slots and actions, which the tests send through GameJson to check the
 * written numbers, the way back and the independence of copies. The others check defaults, fixed
 * array sizes and the ring that keeps the latest winning boards of a level.
 */
using Newtonsoft.Json.Linq;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Tests.Run;

public class RunRecordTests
{
    /// <summary>
    /// Sets values that differ from the defaults, such as RollCost 2 and StartedBattle 3, so that a
    /// member lost on the way shows up. Each call builds a new record, so tests may change theirs
    /// freely.
    /// </summary>
    private static SerializedGameData SampleRun()
    {
        var board = new GridCharacterAndIndulgenceData
        {
            Indulgences = [new SerializableIndulgenceData { Id = IndulgenceId.CurseOneLessUnitToBuy, wasTriggeredOnLevel = 2 }],
            NegativeCellEffects = Enumerable.Repeat(NegativeCellEffect.ImpCellEffect, 9).ToList(),
            PositiveCellEffects = Enumerable.Repeat(PositiveCellEffect.CopyHighestDefense, 9).ToList(),
        };
        // Uses the last of the nine cells, so a reader that stops short loses it. TimeAdded is
        // larger than a signed 32-bit integer can hold.
        board.CharacterDatas[8] = new CharacterData
        {
            Id = CharacterId.StoneMan, Level = 3, Attack = 5, Health = 7, TargetingStrategy = TargetingStrategy.Essence,
            AbilityTriggers = [AbilityTrigger.TriggeredByItem], AbilityTypes = [AbilityType.TriggerAttack],
            AbilityTargetingStrategies = [TargetingStrategy.LowestCell], AbilityValues = ["1/2"], AbilityDescriptionReplaceValues = ["1,2"],
            Items = [new SerializableItemData { Id = ItemId.RottenEgg, TimeAdded = 4_102_444_800 }], summonedAt = 12.5f,
        };
        return new SerializedGameData
        {
            Id = "0123456789abcdef0123456789abcdef", EnemyTeamSetId = "team-7", Rank = 45, Gold = 11, ReceivedGoldOnLevel = 3,
            Wins = 4, Lives = 2, Level = 3, RollCost = 2, BattleOutcome = BattleOutcome.LossInEndless, StartedBattle = 3,
            StoreCharacters = [new CharacterData { Id = CharacterId.Rat }, null, new CharacterData { Id = CharacterId.Horse }],
            StoreItems = [null, new SerializableItemData { Id = ItemId.TakeEnemyAttack }],
            AvailableCharacterIdsForThisRun = [CharacterId.StoneMan, CharacterId.Friar],
            AvailableItemIdsForThisRun = [ItemId.RottenEgg],
            AvailableIndulgenceIdsForThisRun = [IndulgenceId.CurseOneLessUnitToBuy],
            StoreActionsByLevel = [new StoreActionsForLevel { StoreActions = [new StoreAction { StoreActionType = StoreActionType.GetFreeCellEffect, ToIndex = 8 }] }],
            FinalGridCharacterAndIndulgenceDatasByLevel = [board],
            EnemyCurses = [new SerializableIndulgenceData { Id = IndulgenceId.CurseRocks }],
        };
    }

    [Fact]
    public void RunRecordWritesEnumerationsAsNumbersAndReadsBackEqual()
    {
        var run = SampleRun();
        var json = GameJson.ToJson(run);
        var tree = JObject.Parse(json);

        // Saved runs store these numbers, not the names, so renumbering an enumeration would
        // change the meaning of existing saves. The literals here make such a change fail.
        Assert.Equal(6, (int)tree["BattleOutcome"]!);
        Assert.Equal(new[] { 47, 3 }, tree["AvailableCharacterIdsForThisRun"]!.Select(t => (int)t));
        Assert.Equal(37, (int)tree["StoreActionsByLevel"]![0]!["StoreActions"]![0]!["StoreActionType"]!);
        var cell9 = tree["FinalGridCharacterAndIndulgenceDatasByLevel"]![0]!["CharacterDatas"]![8]!;
        Assert.Equal(47, (int)cell9["Id"]!);
        Assert.Equal(53, (int)cell9["TargetingStrategy"]!);
        Assert.Equal(40, (int)cell9["AbilityTriggers"]![0]!);
        Assert.Equal(9, (int)tree["FinalGridCharacterAndIndulgenceDatasByLevel"]![0]!["NegativeCellEffects"]![0]!);
        // An empty store slot is written as an explicit null, which keeps the slots after it at
        // their index.
        Assert.Equal(JTokenType.Null, tree["StoreCharacters"]![1]!.Type);
        Assert.Equal("Id", tree.Properties().First().Name);

        var back = GameJson.FromJson<SerializedGameData>(json)!;
        // Comparing the text of a second writing covers all written members at once, without an
        // equality method on the records.
        Assert.Equal(json, GameJson.ToJson(back));
        Assert.Null(back.StoreCharacters[1]);
        Assert.Equal(CharacterId.Horse, back.StoreCharacters[2]!.Id);
        Assert.Equal(4_102_444_800, back.FinalGridCharacterAndIndulgenceDatasByLevel[0].CharacterDatas[8].Items[0].TimeAdded);
    }

    [Fact]
    public void MissingMembersKeepDefaultsAndUnknownMembersAreIgnored()
    {
        var run = GameJson.FromJson<SerializedGameData>("""{ "Gold": 5, "NotAField": [1, 2], "Level": 2 }""")!;
        // Gold and Level come from the text, the rest from the defaults. StartedBattle starts at
        // -1 because 0 is already a real level. Level stands after the unknown array, so reading
        // must skip that array whole and go on.
        Assert.Equal((5, 2, 1, -1, BattleOutcome.Renounce), (run.Gold, run.Level, run.RollCost, run.StartedBattle, run.BattleOutcome));
        Assert.Empty(run.StoreActionsByLevel);
        Assert.Equal("", run.Id);
        Assert.Null(run.DistillItem);

        var unit = GameJson.FromJson<CharacterData>("""{ "Id": 3, "Items": [ { "Id": 1 } ] }""")!;
        // MaxItemCount is missing from the text and keeps 2. The weight of 1000 is the default of
        // a new ItemData and has nothing to do with the text read.
        Assert.Equal((2, ItemId.OrbHealth, 1000), (unit.MaxItemCount, unit.Items[0].Id, new ItemData().RandomWeight));
        Assert.Empty(unit.AbilityTriggers);
    }

    [Fact]
    public void CopiesAreDeep()
    {
        var run = SampleRun();
        var copy = GameJson.Copy(run);
        // Changes one object and one list deep inside the copy; a shallow copy would share both
        // with the first record, and the next checks would fail.
        copy.FinalGridCharacterAndIndulgenceDatasByLevel[0].CharacterDatas[8].Attack = 99;
        copy.StoreActionsByLevel[0].StoreActions.Clear();
        Assert.Equal(5, run.FinalGridCharacterAndIndulgenceDatasByLevel[0].CharacterDatas[8].Attack);
        Assert.Single(run.StoreActionsByLevel[0].StoreActions);
        Assert.Equal(GameJson.ToJson(run), GameJson.ToJson(GameJson.Copy(run)));
    }

    [Fact]
    public void NewRecordsHaveTheirFixedShapes()
    {
        var snapshot = new GridCharacterAndIndulgenceData();
        Assert.Equal(9, snapshot.CharacterDatas.Length);
        // Empty cells hold a unit with the id None, which is why callers can set members of a cell
        // without creating it first.
        Assert.All(snapshot.CharacterDatas, c => Assert.Equal(CharacterId.None, c.Id));
        // Null, not an empty list, so readers must allow for a snapshot without indulgences.
        Assert.Null(snapshot.Indulgences);

        var action = new StoreAction();
        Assert.Null(action.StoreCharacters);
        Assert.Equal(StoreActionType.ChooseIndulgence, action.StoreActionType);

        var teams = new SavedWinningTeams();
        Assert.Equal(15, teams.Levels.Length);
        Assert.All(teams.Levels, l => Assert.Equal(6, l.GridCharacterAndIndulgenceDatas.Length));
        // Levels run from 0 to 14; the first one past the end gives null and does not throw.
        Assert.Null(teams.ForLevel(15));
    }

    [Fact]
    public void SevenWinningBoardsFillTheRingAndOverwriteSlotZero()
    {
        var teams = new SavedWinningTeams();
        var ring = teams.ForLevel(4)!;
        // Attack carries the number of the board, 0 to 6, so each can be recognised after the
        // round trip.
        var boards = Enumerable.Range(0, 7).Select(i =>
        {
            var b = new GridCharacterAndIndulgenceData();
            b.CharacterDatas[0] = new CharacterData { Id = CharacterId.Rat, Attack = i };
            return b;
        }).ToList();
        foreach (var b in boards) ring.Write(b);

        // Six writes fill slots 0 to 5, the seventh wraps round to slot 0, and the next one goes
        // to slot 1: 7 mod 6 = 1.
        Assert.Equal(1, ring.NextTeamToWrite);
        // The ring keeps the reference it was given, so changing a board after Write would change
        // the stored team too.
        Assert.Same(boards[6], ring.GridCharacterAndIndulgenceDatas[0]);
        Assert.Same(boards[5], ring.GridCharacterAndIndulgenceDatas[5]);
        Assert.Equal(6, ring.TeamsWithUnits().Count());
        // Each level has its own ring, so the writes for level 4 leave level 3 without a team.
        Assert.Empty(teams.ForLevel(3)!.TeamsWithUnits());

        var back = GameJson.FromJson<SavedWinningTeams>(GameJson.ToJson(teams))!;
        // Slot 0 must still hold the seventh board, whose attack is 6, and not the first, whose
        // attack was 0.
        Assert.Equal(6, back.Levels[4].GridCharacterAndIndulgenceDatas[0].CharacterDatas[0].Attack);
    }
}
