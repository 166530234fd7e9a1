using Quillmarch.Engine.Core;
using Quillmarch.Game.Board;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Tests.Run;

public class RunDeterminismTests
{
    private const int Rank = 18;
    private const int Seed = 7;

    /// <summary>Seven recorded team sets of weak units for levels 0 to 8, so runs win, lose and draw team sets.</summary>
    private static readonly Action<string> Teams = RunFlowTests.Teams(Rank,
        [.. from id in new[] { "set-a", "set-b", "set-c", "set-d", "set-e", "set-f", "set-g" } from level in Enumerable.Range(0, 9) select (id, level, 1 + level % 3)]);

    public enum Moment
    {
        /// <summary>The process ends, with no quit steps, once the level's start has been saved and its preparation laid out.</summary>
        LevelStart,
        /// <summary>The player quits once the preparation has been laid out.</summary>
        Preparation,
        /// <summary>The player quits once the battle has begun its rounds.</summary>
        Battle,
        /// <summary>The player quits while the end-of-battle banner shows.</summary>
        BattleOver,
    }

    public static TheoryData<int, Moment> Moments => new()
    {
        { 0, Moment.LevelStart },
        { 1, Moment.LevelStart },
        { 0, Moment.Preparation },
        { 2, Moment.Preparation },
        { 0, Moment.Battle },
        { 2, Moment.Battle },
        { 0, Moment.BattleOver },
        { 1, Moment.BattleOver },
    };

    /// <summary>
    /// Neither the frame step nor the pace changes a run: a frame of the tools' pace stands for seconds of game time,
    /// and its waits still resume in the order they fall due, each at its own moment.
    /// </summary>
    [Theory]
    [InlineData(1f / 30, HeadlessBattle.Pace)]
    [InlineData(1f / 240, HeadlessBattle.Pace)]
    [InlineData(1f / 60, 1f)]
    [InlineData(1f / 30, 4f)]
    [InlineData(1f / 240, 16f)]
    public void TheSameSeedPlaysTheSameRunWhateverTheFrameStepAndPace(float frameStep, float pace)
    {
        var reference = Reference.Value;
        Assert.True(reference is { Ended: true, Stuck: false });
        Assert.Equal(reference.Lines, Play(frameStep, pace).Lines);
    }

    /// <summary>The run of the seed from a fresh profile, on the host's own frame step at the tools' pace.</summary>
    private static readonly Lazy<RunResult> Reference = new(() => Play(1f / 60, HeadlessBattle.Pace));

    private static RunResult Play(float frameStep, float pace)
    {
        using var fx = new RunFixture(Rank, Teams, ownPieces: true);
        fx.Host.FixedDeltaTime = frameStep;
        return new HeadlessRuns(fx.Host, Rank) { Pace = pace }.Play(Seed);
    }

    [Fact]
    public void ATeamDrawnAfreshForALevelComesFromTheRunWhateverTheGeneratorWasLeftAt()
    {
        string DrawAfter(int leftAt)
        {
            using var fx = new RunFixture(Rank, Teams, prefs: () => BetterPrefs.SetString(GameDataManager.GameDataKey,
                GameJson.ToJson(new SerializedGameData { Id = "run", Level = 2, Lives = 3, EnemyTeamSetId = "set-a", EnemyTeamSetIdLevel = 1 })));
            EngineRandom.InitState(leftAt);
            fx.Open();
            return fx.Run.EnemyTeamSetId;
        }
        Assert.Single(Enumerable.Range(1, 6).Select(DrawAfter).Distinct());
    }

    /// <summary>The lines from the opening of <paramref name="level"/> on: its team, offers, picks and battle, and the levels after it.</summary>
    private static List<string> FromLevel(IReadOnlyList<string> lines, int level) =>
        lines.SkipWhile(l => !l.StartsWith($"open level {level} ", StringComparison.Ordinal)).ToList();

    [Theory]
    [MemberData(nameof(Moments))]
    public void ALevelRestoredFromItsSaveInAFreshRuntimeDrawsTheSameOffersAndFightsTheSameBattle(int level, Moment moment)
    {
        var reference = Reference.Value;
        Assert.True(reference.Ended && !reference.Stuck);

        using var run = new RunFixture(Rank, Teams, ownPieces: true);
        var runs = new HeadlessRuns(run.Host, Rank);
        runs.Begin(Seed);
        // The banner shows once the record has moved on to the next level.
        var left = runs.PlayOn(() => moment switch
        {
            Moment.BattleOver => GameDataManager.GameData.Level == level + 1 && EndOfBattleDisplay.Instance is { Shown: true },
            Moment.Battle => GameDataManager.GameData.Level == level && GameManager.Instance is { PlayerGrid: { CurrentRound: >= 1, BattleEnded: false } },
            _ => GameDataManager.GameData.Level == level && GameManager.Instance is { PreparationDone: true, StoreOpen: true },
        });
        Assert.False(left.Ended);
        run.QuitAndRestart(quit: moment != Moment.LevelStart);

        var restored = new HeadlessRuns(run.Host, Rank).PlayOn();
        Assert.True(restored.Ended && !restored.Stuck);
        // After the battle the level is over: the restored run goes on from the next one. Quit in battle, the level
        // comes back in its battle view: its offers and picks are behind it.
        int from = moment == Moment.BattleOver ? level + 1 : level;
        var expected = FromLevel(reference.Lines, from);
        var actual = FromLevel(restored.Lines, from);
        if (moment == Moment.Battle)
        {
            static bool Preparation(string l) => l.StartsWith("offers ", StringComparison.Ordinal) || l.StartsWith("pick ", StringComparison.Ordinal);
            int fought = expected.FindIndex(l => l.StartsWith($"level {level} ", StringComparison.Ordinal));
            expected = [.. expected.Take(fought).Where(static l => !Preparation(l)), .. expected.Skip(fought)];
        }
        Assert.NotEmpty(expected);
        Assert.Equal(expected, actual);
    }
}
