/*
 * Tests two separate pieces: the rotation of tips, whose position is kept in the preferences, and
 * the authored enemy teams of the tutorial. The tips test activates a prepared object and reads
 * the shown term and the stored index. The teams test loads the authored set, asks for a level far
 * past its end, and then feeds the checker a deliberately broken set to see that it reports all
 * the problems and not just the first.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Localization;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Tutorial;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Tests.Tutorial;

public class TipsAndTeamsTests
{
    /// <summary>
    /// The stored index names the tip to show now, and the one after it is stored. With three tips,
    /// 2 shows tip/2 and stores 3. That is out of range, so the next showing starts over at tip/0
    /// and stores 1, as a negative index does.
    /// </summary>
    [Theory]
    // tips, stored index (none when absent), term shown, index stored after
    [InlineData(3, null, "tip/0", 1)]
    [InlineData(3, 2, "tip/2", 3)]
    [InlineData(3, 3, "tip/0", 1)]
    [InlineData(3, -4, "tip/0", 1)]
    [InlineData(0, 5, "before", 5)]
    public void EachShowingPresentsTheNextTipAndNoTipsLeaveTheTextAlone(int count, int? stored, string shown, int after)
    {
        using var prefs = new PrefsScope();
        using var host = new HeadlessHost();
        if (stored is { } s) BetterPrefs.SetInt(Tips.IndexKey, s);
        var go = new GameObject("Tips");
        // Kept inactive while the components are added, so the tips and their text are assigned
        // before activation shows a tip.
        go.SetActive(false);
        var term = go.AddComponent<Localize>(l => l.Term = "before");
        go.AddComponent<Tips>(t =>
        {
            t.tipStrings = [.. Enumerable.Range(0, count).Select(static i => "tip/" + i)];
            t.tipLocalize = term;
        });
        go.SetActive(true);
        Assert.Equal(shown, term.Term);
        // The fallback of 5 differs from the 1 and 3 expected in the rows with tips, so a missing
        // key fails there.
        Assert.Equal(after, BetterPrefs.GetInt(Tips.IndexKey, 5));
    }

    /// <summary>
    /// Builds a new object at each read, so the two cells filled below don't share one unit.
    /// </summary>
    private static CharacterData Grunt => new() { Id = CharacterId.Grunt1, Level = 1, Attack = 1, Health = 2 };

    [Fact]
    public void TheAuthoredTeamsHoldTheMergeAndABrokenSetListsEveryProblem()
    {
        using var host = new HeadlessHost();
        var units = Scenes.StoreSceneBuilder.Databases.EnemyCharacters;
        TutorialTeams.Reset();
        Assert.True(TutorialTeams.Load(units).Count > TutorialTeams.MergeLevel);
        // One board per level up to the one asked for, as a recorded run holds; past the last level the last team is met again.
        var record = TutorialTeams.ForLevel(40, units);
        // Levels count from 0, so asking for level 40 gives 41 boards.
        Assert.Equal(41, record.FinalGridCharacterAndIndulgenceDatasByLevel.Count);
        // Compared as JSON, so the two teams must match in content but needn't be the same object.
        Assert.Equal(GameJson.ToJson(TutorialTeams.Load(units)[^1]), GameJson.ToJson(record.FinalGridCharacterAndIndulgenceDatasByLevel[^1]));

        var empty = new GridCharacterAndIndulgenceData();
        var bad = new GridCharacterAndIndulgenceData();
        // This one unit breaks three rules: its kind, its level of 12 and its health of 0. With
        // the empty board and the missing merge unit, that makes the five problems expected.
        bad.CharacterDatas[0] = new CharacterData { Id = CharacterId.Hermit, Level = 12, Attack = 1, Health = 0 };
        var noMerge = new GridCharacterAndIndulgenceData();
        noMerge.CharacterDatas[0] = Grunt;
        noMerge.CharacterDatas[1] = Grunt;
        // The messages count levels from 1, so the empty board is level 1 and the third is level
        // 3. That third board has units in cells 0 and 1, but cell 4 is the one required.
        var problems = TutorialTeams.Problems([empty, bad, noMerge], units);
        Assert.Equal(5, problems.Count);
        Assert.Contains(problems, static p => p.Contains("level 1: holds no unit"));
        Assert.Contains(problems, static p => p.Contains("Hermit is no enemy unit kind"));
        Assert.Contains(problems, static p => p.Contains("level 12"));
        Assert.Contains(problems, static p => p.Contains("health"));
        Assert.Contains(problems, static p => p.Contains("level 3 must hold a unit in cell 4"));
    }
}
