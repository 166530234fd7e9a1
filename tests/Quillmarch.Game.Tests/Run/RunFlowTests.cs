/*
 * Opens runs on a headless host and checks the run record, the boards and the phase that result.
 * Most tests build a RunFixture for a rank degree, with an optional callback that writes recorded
 * enemy teams and another that seeds the saved run under "gamedata", then call Open and read
 * fx.Run, fx.Manager and fx.Store. QuitAndRestart followed by Open stands for leaving and coming
 * back, so what holds afterwards has survived through saved state. AbilityDispatch.Current is
 * static and outlives a fixture, so tests that replace it restore the previous one in a finally
 * block.
 */
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Tests.Run;

public class RunFlowTests
{
    /// <summary>
    /// Fills cells 0 to units - 1 with the same weak unit in each snapshot, so units may not exceed
    /// the nine cells of a board. The snapshot count sets which levels the record covers: two
    /// snapshots give indexes 0 and 1 only.
    /// </summary>
    internal static string RecordJson(int units, int snapshots = 1)
    {
        var record = new SerializedGameData();
        for (int s = 0; s < snapshots; s++)
        {
            var snapshot = new GridCharacterAndIndulgenceData();
            for (int i = 0; i < units; i++) snapshot.CharacterDatas[i] = new CharacterData { Id = CharacterId.Grunt3, Level = 1, Attack = 1, Health = 1 };
            record.FinalGridCharacterAndIndulgenceDatasByLevel.Add(snapshot);
        }
        return GameJson.ToJson(record);
    }

    /// <summary>Recorded teams at a rank degree: the id list (with a blank line and stray spaces) and level files of each set.</summary>
    internal static Action<string> Teams(int rank, params (string Id, int Level, int Units)[] records) => root =>
    {
        string folder = Path.Combine(root, "EnemyTeamData", rank.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        // An id appears in records once for each level it has, but must stand in the list once.
        var ids = records.Select(static r => r.Id).Distinct().ToList();
        // For ids a and b the text is "\na\r\n\n  b\n", so a reader has to skip empty lines,
        // accept both line endings and trim spaces to get back exactly a and b.
        File.WriteAllText(Path.Combine(folder, "EnemyTeamIds"), "\n" + string.Join("\r\n\n  ", ids) + "\n");
        foreach (var (id, level, units) in records)
        {
            Directory.CreateDirectory(Path.Combine(folder, id));
            // The file lands at EnemyTeamData/rank/id/level. It gets level + 1 snapshots so that
            // the index equal to the level exists, and since they all hold the same number of
            // units, that number tells a test which file was used.
            File.WriteAllText(Path.Combine(folder, id, level.ToString(System.Globalization.CultureInfo.InvariantCulture)), RecordJson(units, level + 1));
        }
    };

    [Fact]
    public void ANewRunGrantsTheLevelsEssenceOnceAndComesBackAfterAQuit()
    {
        using var fx = new RunFixture(5);
        fx.Open();
        var run = fx.Run;
        // ReceivedGoldOnLevel equal to Level marks the essence of this level as paid; here both
        // are 0 and the gold is already 7.
        Assert.Equal((0, 6, 7, 0), (run.Level, run.Lives, run.Gold, run.ReceivedGoldOnLevel));
        // Thirty-two lowercase hexadecimal digits are the form of a GUID written without dashes.
        Assert.Matches("^[0-9a-f]{32}$", run.Id);
        Assert.Single(run.StoreActionsByLevel);
        Assert.Single(run.FinalGridCharacterAndIndulgenceDatasByLevel);
        Assert.Contains(ItemId.MovementAllower, run.AvailableItemIdsForThisRun);
        Assert.DoesNotContain(CharacterId.EnemyGoldenOne, run.AvailableCharacterIdsForThisRun);
        Assert.NotEmpty(run.AvailableCharacterIdsForThisRun);
        // Without recorded teams the enemy is generated: the golden one in cell 5.
        Assert.Equal(CharacterId.EnemyGoldenOne, fx.Manager.EnemyGrid!.GridSpots[4].AssignedCharacter?.CharacterData?.Id);
        string id = run.Id;
        // 3 differs from the 7 a new run starts with, so finding 3 after the restart proves both
        // that the changed gold was kept and that the level's essence was not granted a second
        // time.
        fx.Run.Gold = 3;

        fx.QuitAndRestart();
        fx.Open();
        Assert.Equal((id, 0, 3), (fx.Run.Id, fx.Run.Level, fx.Run.Gold));
    }

    /// <summary>
    /// Nine wins make an honourable victory, so a run without one is held at 8 on loading, one
    /// short of it: 12 becomes 8 and so does 9. The 12 stays when the victory is already won at
    /// that rank, and at rank 45 even without it.
    /// </summary>
    [Theory]
    // rank, saved wins, honourable victory won at the rank, wins after loading
    [InlineData(30, 12, false, 8)]
    [InlineData(30, 12, true, 12)]
    [InlineData(45, 12, false, 12)]
    [InlineData(17, 9, false, 8)]
    public void AContinuedRunCapsItsWinsOnlyBeforeEndlessMode(int rank, int wins, bool honourable, int expected)
    {
        using var fx = new RunFixture(rank, prefs: () =>
        {
            BetterPrefs.SetString("gamedata", GameJson.ToJson(new SerializedGameData { Id = "run", Wins = wins, Lives = 2, Level = wins, ReceivedGoldOnLevel = wins }));
            // The key starts with the rank degree, so a victory counts for the rank it was won at.
            if (honourable) BetterPrefs.SetString($"{rank}-honorable-victory", "won");
        });
        fx.Open();
        Assert.Equal(expected, fx.Run.Wins);
    }

    [Fact]
    public void TeamIdsComeOnlyFromTheListAndChangeOnlyWhenTheLevelAdvances()
    {
        // The saved set id is a relative path that is not in the list, so opening must replace it
        // with a listed one. The unit counts tell the teams apart: at level 0 set a has 2 and set
        // b has 3, while at level 1 both have 4.
        using var fx = new RunFixture(20, Teams(20, ("a", 0, 2), ("b", 0, 3), ("a", 1, 4), ("b", 1, 4)), prefs: () =>
            BetterPrefs.SetString("gamedata", GameJson.ToJson(new SerializedGameData { Id = "run", EnemyTeamSetId = "../../../data", Lives = 3 })));
        Assert.Equal(["a", "b"], GameManager.EnemyTeamIds(20));

        fx.Open();
        string first = fx.Run.EnemyTeamSetId;
        Assert.Contains(first, new[] { "a", "b" });
        // Ties the id in the record to the board: the units placed must come from the set that was
        // drawn.
        Assert.Equal(first == "a" ? 2 : 3, fx.Manager.EnemyGrid!.GetCharacters().Count);

        // Reopened at the same level (a reload): the same team.
        for (int i = 0; i < 4; i++)
        {
            // Repeated four times because a single fresh draw from two ids could land on the same
            // one by chance; an even draw would match four times running only once in sixteen.
            fx.QuitAndRestart();
            fx.Open();
            Assert.Equal(first, fx.Run.EnemyTeamSetId);
        }

        // The next level draws afresh and remembers the level it drew for.
        fx.Run.Level = 1;
        // StartedBattle holds the level whose preparation has ended. At 0, one below the new
        // level, it makes the run reopen in the preparation of level 1 and not in a battle.
        fx.Run.StartedBattle = 0;
        // The record was edited directly, so it is saved by hand before the restart reads it back.
        GameDataManager.SaveGameData(_important: false);
        fx.QuitAndRestart();
        fx.Open();
        Assert.Equal(1, fx.Run.EnemyTeamSetIdLevel);
        Assert.Equal(4, fx.Manager.EnemyGrid!.GetCharacters().Count);
    }

    /// <summary>
    /// The rows fit attack 9 + 6n and health 99 + 9n(n + 1) for endless level n: n = 3 gives 27 and
    /// 207. The unit's level starts at 1 with 9 wins and goes up every three wins, so 12 wins give
    /// 2 and 35 give 9; 36 wins would give 10 but stay at 9.
    /// </summary>
    [Theory]
    // endless level, wins (9 make an honourable victory), attack, health, level
    [InlineData(0, 9, 9, 99, 1)]
    [InlineData(1, 12, 15, 117, 2)]
    [InlineData(3, 11, 27, 207, 1)]
    [InlineData(10, 35, 69, 1089, 9)]
    [InlineData(2, 36, 21, 153, 9)]
    public void TheEndlessTeamIsTheGoldenOneInCellFive(int endless, int wins, int attack, int health, int level)
    {
        using var fx = new RunFixture(20, prefs: () =>
        {
            BetterPrefs.SetString("gamedata", GameJson.ToJson(new SerializedGameData { Id = "run", Wins = wins, Lives = 2, Level = wins, CurrentEndlessLevel = endless }));
            BetterPrefs.SetString("20-honorable-victory", "won");
        });
        fx.Open();
        var team = fx.Manager.CreateEndlessEnemyTeam(wins + 1);
        // The other eight cells hold records with the id None, not null, so the team can be walked
        // without null checks.
        Assert.All(team.Where((_, i) => i != 4), static c => Assert.Equal(CharacterId.None, c.Id));
        Assert.Equal((CharacterId.EnemyGoldenOne, attack, health, level), (team[4].Id, team[4].Attack, team[4].Health, team[4].Level));
    }

    [Fact]
    public void ARecordShortOfTheLevelsCellEffectsStillPlacesItsTeam()
    {
        // Level 2 of a set recorded with two snapshots: index 2 is past the end.
        using var fx = new RunFixture(9, root =>
        {
            // The helper supplies the id list and a one-unit file for level 0. The level 2 file is
            // written separately because the helper would give it three snapshots, and this case
            // needs two.
            Teams(9, ("a", 0, 1))(root);
            File.WriteAllText(Path.Combine(root, "EnemyTeamData", "9", "a", "2"), RecordJson(2, 2));
        }, prefs: () => BetterPrefs.SetString("gamedata", GameJson.ToJson(new SerializedGameData
        {
            Id = "run", EnemyTeamSetId = "a", Lives = 3, Level = 2, Wins = 2, ReceivedGoldOnLevel = 2, StartedBattle = 1,
            FinalGridCharacterAndIndulgenceDatasByLevel = [new(), new()],
        })));
        fx.Open();
        // Two units can only come from the level 2 file, since the level 0 file has one. The
        // missing snapshot costs the cell effects, not the team.
        Assert.Equal(2, fx.Manager.EnemyGrid!.GetCharacters().Count);
    }

    [Fact]
    public void ARecordWithoutTheLevelsBoardLeavesTheCellsEmptyButKeepsTheCursesAndTheirPick()
    {
        // Level 4 of a set recorded with two snapshots: fewer than the level, so no enemy units.
        using var fx = new RunFixture(20, root =>
        {
            // Lists set a, so that the saved set id is a known one; the short level 4 file is
            // added next to its level 0 file.
            Teams(20, ("a", 0, 1))(root);
            File.WriteAllText(Path.Combine(root, "EnemyTeamData", "20", "a", "4"), RecordJson(3, 2));
        }, prefs: () => BetterPrefs.SetString("gamedata", GameJson.ToJson(new SerializedGameData
        {
            Id = "run", EnemyTeamSetId = "a", EnemyTeamSetIdLevel = 4, Lives = 3, Level = 4, Wins = 3, ReceivedGoldOnLevel = 4, RemainingEnemyLifeSets = 99999,
            EnemyCurses = [new SerializableIndulgenceData { Id = IndulgenceId.CurseNegativeCellEffect }],
        })));
        var pickers = fx.UsePickers();
        // Opening stops as soon as the enemy's linked pick is up. Reaching it shows that a missing
        // board does not hold back the pick that goes with the curses.
        fx.Open(() => pickers.IsOpen(PickerKind.EnemyLinked));
        Assert.Empty(fx.Manager.EnemyGrid!.GetCharacters());
        Assert.Equal(IndulgenceId.CurseNegativeCellEffect, fx.Manager.EnemyGrid.Indulgences.Single().Id);
    }

    [Fact]
    public void TheFixedCursesComeAtTheFirstLevelOnly()
    {
        using var fx = new RunFixture(38);
        var pickers = fx.UsePickers();
        fx.Open(() => pickers.IsOpen(PickerKind.EnemyLinked));
        // The order matters as well as the set. Take(4) leaves room for further curses after the
        // fixed ones.
        Assert.Equal([IndulgenceId.CurseRocks, IndulgenceId.CurseLock, IndulgenceId.CurseNegativeCellEffect, IndulgenceId.CurseRottenEgg],
            fx.Run.EnemyCurses.Select(static c => c.Id).Take(4));
        // Receiving a curse also marks it as encountered in the preferences, outside the run
        // record.
        Assert.True(BetterPrefs.HasKey(fx.Run.EnemyCurses[0].EnounteredString));
    }

    [Fact]
    public void ARerollDrawsAgainInsideTheOnePendingPick()
    {
        using var fx = new RunFixture(45);
        var pickers = fx.UsePickers();
        // The store opens only after this pick is answered, so opening has to stop at the pick
        // itself.
        fx.Open(() => pickers.IsOpen(PickerKind.PlayerStore));
        var first = pickers.Shown[^1].Offers;
        Assert.Equal(3, first.Distinct().Count());

        fx.Manager.RerollPlayerIndulgencePick();
        // The reroll does its work over the following frames, so the host is stepped before the
        // new offers are read.
        fx.Host.Step(3);
        Assert.Equal(2, pickers.Shown.Count);
        Assert.Empty(pickers.Shown[^1].Offers.Intersect(first));
        // The run has 8 essence at this rank, and one reroll takes its price from that once.
        Assert.Equal(8 - GameManager.RerollPrice, fx.Run.Gold);
        fx.Manager.RerollPlayerIndulgencePick();
        fx.Host.Step(3);
        Assert.Equal(3, pickers.Shown.Count);
        // Only the offers just replaced are excluded. A boon from the first draw may return in the
        // third, so the comparison is with the draw before and not with all earlier ones.
        Assert.Empty(pickers.Shown[^1].Offers.Intersect(pickers.Shown[^2].Offers));
        // Without the essence a reroll changes nothing.
        fx.Store.SetGold(fx.Manager.PlayerGrid!, 0);
        fx.Manager.RerollPlayerIndulgencePick();
        fx.Host.Step(3);
        // Still three: the first draw and two paid rerolls. The refused one showed nothing new.
        Assert.Equal(3, pickers.Shown.Count);

        pickers.Pick(PickerKind.PlayerStore, 1);
        Assert.True(fx.Host.RunUntil(() => fx.Store.Opened > 0, 5000));
        // Three draws were shown but one choice is recorded, with the index of the picked offer in
        // the last draw.
        var choice = Assert.Single(fx.Run.StoreActionsByLevel[0].StoreActions, static a => a.StoreActionType == StoreActionType.ChooseIndulgence);
        Assert.Equal(1, choice.FromIndex);
        Assert.Equal(pickers.Shown[^1].Offers[1], fx.Manager.PlayerGrid!.Indulgences.Single().Id);
        // Once the choice is made, the record holds no pending offers.
        Assert.Empty(fx.Run.StoreIndulgences);
    }

    [Fact]
    public void APickWithNothingToOfferIsSkippedAndThePreparationGoesOn()
    {
        using var fx = new RunFixture(45);
        using var log = new CaptureLogSink();
        var pickers = fx.UsePickers();
        // The condition doubles as a hook. It is polled while the run opens, so the database is
        // replaced on each poll before the store phase, and it ends the wait once the store has
        // opened.
        fx.Open(() =>
        {
            // The scene's boon database emptied before the pick draws.
            if (GameManager.Instance is { CurrentPhase: not GamePhase.Store } gm) gm.IndulgenceDatabase = new IndulgenceDatabase();
            return fx.Store.Opened > 0;
        });
        Assert.Empty(pickers.Shown);
        // The log entry proves that the pick was reached and skipped; an empty list of shown picks
        // alone could also mean that it never came up.
        Assert.Contains(log.Entries, static e => e.Message.Contains("No boon can be offered"));
    }

    /// <summary>
    /// The stored board is used when both its run id and its level match the played run, which is
    /// "run" at level 0. If either differs, the generated golden one stands there instead.
    /// </summary>
    [Theory]
    [InlineData("run", 0, CharacterId.Grunt3)]
    [InlineData("another run", 0, CharacterId.EnemyGoldenOne)]
    [InlineData("run", 1, CharacterId.EnemyGoldenOne)]
    public void ASavedEnemyBoardIsUsedOnlyForItsOwnRunAndLevelAndOnlyOnce(string savedFor, int savedAtLevel, CharacterId expected)
    {
        // Two snapshots are made so that savedAtLevel can index either 0 or 1.
        var stored = new SerializedGameData { Id = savedFor, Level = savedAtLevel, FinalGridCharacterAndIndulgenceDatasByLevel = [new(), new()] };
        stored.FinalGridCharacterAndIndulgenceDatasByLevel[savedAtLevel].CharacterDatas[0] = new CharacterData { Id = CharacterId.Grunt3, Level = 1, Attack = 1, Health = 1 };
        var played = new SerializedGameData { Id = "run", Lives = 3, ReceivedGoldOnLevel = 0, StoreActionsByLevel = [new() { StoreActions = [new(), new()] }] };
        using var fx = new RunFixture(5, prefs: () =>
        {
            BetterPrefs.SetString("gamedata", GameJson.ToJson(played));
            BetterPrefs.SetString(GameDataManager.RunEnemyTeamDataKey, GameJson.ToJson(stored));
        });
        var abilities = new Board.ScriptedAbilities();
        var previous = Game.Abilities.AbilityDispatch.Current;
        Game.Abilities.AbilityDispatch.Current = abilities;
        try
        {
            fx.Open();
            Assert.Equal(expected, fx.Manager.EnemyGrid!.GetCharacters().Single().CharacterData!.Id);
            // Holds in all three rows: the stored board is removed on opening even when it did not
            // match, so it cannot turn up at a later one.
            Assert.False(BetterPrefs.HasKey(GameDataManager.RunEnemyTeamDataKey));
            // A restored enemy board has had its start-of-preparation abilities already.
            Assert.Equal(expected != CharacterId.Grunt3, abilities.Offers.Any(static o => o.Trigger == AbilityTrigger.StartOfPreparation));
        }
        finally
        {
            Game.Abilities.AbilityDispatch.Current = previous;
        }
    }

    [Fact]
    public void AQuitAfterThePreparationEndedGoesStraightBackToTheBattleView()
    {
        using var fx = new RunFixture(18);
        var abilities = new Board.ScriptedAbilities();
        var previous = Game.Abilities.AbilityDispatch.Current;
        Game.Abilities.AbilityDispatch.Current = abilities;
        try
        {
            fx.Open();
            var unit = new GridCharacterAndIndulgenceData();
            unit.CharacterDatas[0] = new CharacterData { Id = CharacterId.Grunt3, Level = 1, Attack = 1, Health = 5 };
            // Gives the player a unit, so that the restored board can be told from an empty one at
            // the end.
            fx.Host.RunTask(fx.Manager.PlayerGrid!.PopulateGridData(unit, false), 600);
            fx.Host.RunTask(fx.Manager.EndPreparation(), 5000);
            // Ending the preparation sets StartedBattle from its default of -1 to the current
            // level, 0. That match is what sends the reopened run to the battle.
            Assert.Equal(0, fx.Run.StartedBattle);
            int ends = abilities.Offers.Count(static o => o.Trigger == AbilityTrigger.EndOfPreparation);
            Assert.Equal(1, ends);

            fx.QuitAndRestart();
            // The scripted abilities object lives on through the restart, so the offers of the
            // first session are cleared to count only the second.
            abilities.Offers.Clear();
            // The store does not open on this path, so the wait is for the battle phase with its
            // controls shown.
            fx.Open(() => GameManager.Instance is { CurrentPhase: GamePhase.Battle, BattleControls.ActiveSelf: true });
            // No store opening and the same 8 essence show that the preparation was not played or
            // paid again.
            Assert.Equal((0, 0, 8), (fx.Run.StartedBattle, fx.Store.Opened, fx.Run.Gold));
            Assert.DoesNotContain(abilities.Offers, static o => o.Trigger == AbilityTrigger.EndOfPreparation);
            Assert.Equal(CharacterId.Grunt3, fx.Manager.PlayerGrid!.GridSpots[0].AssignedCharacter?.CharacterData?.Id);
        }
        finally
        {
            Game.Abilities.AbilityDispatch.Current = previous;
        }
    }

    [Fact]
    public void TheGamepadBeginsTheBattleAndTheNextLevelFollows()
    {
        using var fx = new RunFixture(5);
        fx.Host.ConnectGamepad();
        fx.Open();
        // Runs to its end first, because the button can begin the battle only when the battle
        // controls are up.
        fx.Host.RunTask(fx.Manager.EndPreparation(), 5000);
        Assert.True(fx.Manager.BattleControls!.ActiveSelf);
        fx.Host.TapGamepadButton(Quillmarch.Engine.Input.GamepadButton.South);
        Assert.True(fx.Host.RunUntil(() => fx.Run.Level == 1, 20_000));
        // The empty board loses to the generated enemy: a candle out, the next level due.
        Assert.Equal((BattleOutcome.Lose, 5, 1), (fx.Manager.PlayerGrid!.Outcome!.Value, fx.Run.Lives, fx.Run.Level));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    [InlineData(90)]
    [InlineData(400)]
    public void AQuitAtAnyMomentOfALevelContinuesTheSameRun(int frames)
    {
        using var fx = new RunFixture(18);
        fx.Open();
        string id = fx.Run.Id;
        // Started without waiting for it, so that the test decides by frame count how far the
        // level gets before the quit.
        fx.Manager.EndPreparation().Forget(fx.Manager);
        fx.Host.RunUntil(() => fx.Manager.CurrentPhase == GamePhase.Battle && fx.Manager.BattleControls!.ActiveSelf, 2000);
        fx.Manager.StartBattle().Forget(fx.Manager);
        fx.Host.Step(frames);
        // Read just before the quit: after few frames the battle is still on, after many the level
        // may have advanced. The expected level therefore cannot be a fixed number in the rows.
        int level = fx.Run.Level;

        fx.QuitAndRestart();
        fx.Open();
        Assert.Equal((id, level), (fx.Run.Id, fx.Run.Level));
    }

    /// <summary>
    /// The pairs close in on the thresholds. The player's row is hidden at 18 and shown at 19, so
    /// it starts exactly there; the enemy's row starts somewhere from 6 to 9.
    /// </summary>
    [Theory]
    // rank degree, the player's slot row shown, the enemy's shown
    [InlineData(5, false, false)]
    [InlineData(9, false, true)]
    [InlineData(18, false, true)]
    [InlineData(19, true, true)]
    public void TheSlotRowsShowFromTheirRankDegreesOn(int rank, bool player, bool enemy)
    {
        using var fx = new RunFixture(rank);
        fx.Open();
        Assert.Equal(player, fx.Manager.PlayerIndulgenceSpotsRow!.ActiveSelf);
        Assert.Equal(enemy, fx.Manager.EnemyIndulgenceSpotsRow!.ActiveSelf);
    }

    [Fact]
    public void TheSameSeedPlaysTheSameRuns()
    {
        // Nothing here looks at the picture, so the draw list is not built.
        using var host = new HeadlessHost(new HeadlessHostOptions { BuildsDrawList = false });
        var runs = new HeadlessRuns(host, 20);
        // Each run starts from a fresh profile, whatever the progress store held before.
        RunResult Fresh()
        {
            // Disposed when the play ends, so the second play cannot see what the first one saved.
            // Both use the same host and runs object, which must not carry anything over either.
            using var prefs = new PrefsScope();
            return runs.Play(3);
        }
        var a = Fresh();
        var b = Fresh();
        Assert.True(a.Ended && !a.Stuck);
        Assert.Equal(a.Battles, b.Battles);
        // Compares the full log in order, so a single different pick, purchase or blow shows up
        // even if the battles end alike.
        Assert.Equal(a.Lines, b.Lines);
        // The run ends when its candles are out: at least one battle a candle.
        Assert.True(a.Battles.Count >= GameManager.PLAYER_STARTING_LIVES);
        // The player's part buys units into the store phase, so the player's side fights.
        Assert.Contains(a.Lines, static l => l.StartsWith("P ", StringComparison.Ordinal));
        // The linked pick of the first level is chosen, and the ended run is settled as the game settles it.
        Assert.Contains(a.Lines, static l => l.StartsWith("pick PlayerLinked ", StringComparison.Ordinal) && l.Contains(" takes ", StringComparison.Ordinal));
        Assert.True(a.Award is { EarnedXp: > 0 });
    }

    [Fact]
    public void ACandleLostEarlierInTheRunStaysOutWhenTheNextLevelOpens()
    {
        // Two lives leave the player two of three candles. One win with one set remaining takes
        // one of the enemy's three, so both sides should show the third candle out.
        using var fx = new RunFixture(0, prefs: () =>
            BetterPrefs.SetString("gamedata", GameJson.ToJson(new SerializedGameData { Id = "run", Lives = 2, Level = 1, Wins = 1, ReceivedGoldOnLevel = 1, RemainingEnemyLifeSets = 1 })));
        fx.Open();
        // Gives the animators time to settle in the state that is read below.
        fx.Host.Step(40);
        string State(Game.Board.GridManager board, int i) =>
            board.LivesParent!.GetChild(i).GameObject.GetComponent<Engine.Animation.Animator>()!.IsInState(Game.Board.GridManager.CandleOut) ? "out" : "lit";
        Assert.Equal(["lit", "lit", "out"], Enumerable.Range(0, 3).Select(i => State(fx.Manager.PlayerGrid!, i)));
        Assert.Equal(["lit", "lit", "out"], Enumerable.Range(0, 3).Select(i => State(fx.Manager.EnemyGrid!, i)));
    }

    /// <summary>
    /// The count is perSet less the remainder of wins by perSet: 10 wins with 9 candles leave 9 - 1
    /// = 8. A full set of wins gives 9 again and not 0, because the next set is lit at once.
    /// </summary>
    [Theory]
    // wins, candles per set, lit
    [InlineData(0, 9, 9)]
    [InlineData(8, 9, 1)]
    [InlineData(9, 9, 9)]
    [InlineData(10, 9, 8)]
    [InlineData(2, 3, 1)]
    public void EnemyCandlesStartOverAfterEverySet(int wins, int perSet, int lit) =>
        Assert.Equal(lit, GameManager.EnemyCandlesLit(wins, perSet));

    /// <summary>
    /// The rows fit a numbering that starts over at ranks 0, 9 and 27, with three ranks in part 1,
    /// three in part 2 and the rest in part 3. Rank 26 is 17 past 9; less the six of the first two
    /// parts that is 11, counted from one as 3-12. Rank 38 is 11 past 27, which gives 3-6.
    /// </summary>
    [Theory]
    [InlineData(0, "1-1")]
    [InlineData(2, "1-3")]
    [InlineData(3, "2-1")]
    [InlineData(6, "3-1")]
    [InlineData(9, "1-1")]
    [InlineData(26, "3-12")]
    [InlineData(27, "1-1")]
    [InlineData(38, "3-6")]
    public void RankStrings(int rank, string text) => Assert.Equal(text, GameManager.GetRankString(rank));
}
