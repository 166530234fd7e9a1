using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Scenes;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Screens.RunEnd;

namespace Quillmarch.Game.Run;

/// <summary>What one whole run came to: its battles' outcomes in order, whether it ended, whether it reached a victory, and its lines.</summary>
public sealed record RunResult(IReadOnlyList<BattleOutcome> Battles, bool Ended, bool Won, IReadOnlyList<string> Lines, bool Stuck)
{
    /// <summary>The battles the round cap ended.</summary>
    public int Capped { get; init; }

    /// <summary>While recording: the team-set id (the run's id) and the run record of each level, as the game reads them.</summary>
    public RecordedTeamSet? Recorded { get; init; }

    /// <summary>What the run earned when it was settled at its end; none for a run left unfinished or abandoned.</summary>
    public EndOfRunAward? Award { get; init; }
}

/// <summary>
/// Plays whole runs of the game scene on a headless host at the highest pace, playing the player's part: the
/// offer of every pick that <see cref="PickPolicy"/> chooses, the affordable unit offers bought onto empty cells, the preparation ended, the
/// begin-battle button and the end-of-battle banner pressed, and endless mode chosen after an honourable victory.
/// </summary>
public sealed partial class HeadlessRuns
{
    /// <summary>Frames after which a level that has not reached its next scene is given up as stuck.</summary>
    public const int FramesPerLevel = 200_000;

    /// <summary>Levels after which a run that has not ended is given up (endless mode goes on as long as the player wins).</summary>
    public const int MostLevels = 60;

    /// <summary>The game-time scale the levels are played at.</summary>
    public float Pace { get; init; } = HeadlessBattle.Pace;

    private readonly HeadlessHost _host;
    private readonly int _rankDegree;
    private bool _levelOver;
    private bool _battleDecided;
    private bool _honourableSeen;
    private bool _runOver;
    private bool _stopped;
    private List<string>? _lines;
    private RunRecorder? _recorder;
    private EndOfRunAward? _award;

    public HeadlessRuns(HeadlessHost host, int rankDegree)
    {
        _host = host;
        _rankDegree = rankDegree;
        RunEndScreens.Current = new Ends(this);
        GameScenes.Register();
    }

    /// <summary>The switches and team folder every level of a run is built with; recording when it makes enemy teams.</summary>
    public TeamAuthoring Authoring { get; init; } = TeamAuthoring.Off;

    /// <summary>Plays one run from its creation to its end on a fresh profile, seeded by <paramref name="seed"/>.</summary>
    public RunResult Play(int seed)
    {
        Begin(seed);
        return PlayOn();
    }

    /// <summary>Readies a new run on a fresh profile, seeded by <paramref name="seed"/>; the first level creates it.</summary>
    public void Begin(int seed)
    {
        // Every run starts from a new profile, so a run's outcome depends only on its seed, not on the runs before it.
        BetterPrefs.DeleteAll();
        EngineRandom.InitState(seed);
    }

    /// <summary>
    /// Plays the run the progress holds (a new one after <see cref="Begin"/>, or one continued from its save) to its
    /// end. Where <paramref name="stopWhen"/> holds at a frame the run is left there, unfinished, as a player who quits.
    /// </summary>
    public RunResult PlayOn(Func<bool>? stopWhen = null)
    {
        TeamAuthoring.Current = Authoring;
        _recorder = Authoring.MakingEnemyTeams ? new RunRecorder() : null;
        BetterPrefs.SetInt(GameDataManager.CurrentOrderKey, _rankDegree);
        BetterPrefs.SetFloat(Speeds.AutoplayKey, 1f);
        BetterPrefs.SetString("tutorialDone", "done");
        var battles = new List<BattleOutcome>();
        var lines = new List<string>();
        _lines = lines;
        void OnLine(GridManager board, string line) => lines.Add((board.IsPlayerGrid ? "P " : "E ") + line);
        int capped = 0;
        void OnDecided(GridManager board, BattleOutcome outcome)
        {
            if (board.RoundCapReached) capped++;
            _battleDecided = true;
            battles.Add(outcome);
            lines.Add(LevelLine(outcome));
        }
        GridManager.LineShown += OnLine;
        GridManager.BattleDecided += OnDecided;
        bool stuck = false;
        try
        {
            _runOver = false;
            _honourableSeen = false;
            _award = null;
            for (int level = 0; level < MostLevels && !_runOver && !_stopped; level++)
            {
                if (_recorder is { } recorder && !recorder.BeforeLevel(level)) break;
                if (!PlayLevel(stopWhen))
                {
                    stuck = true;
                    Log.Error($"Level {level + 1} of the run did not end within {FramesPerLevel} frames.");
                    break;
                }
            }
        }
        finally
        {
            GridManager.LineShown -= OnLine;
            GridManager.BattleDecided -= OnDecided;
            _lines = null;
            TeamAuthoring.Current = TeamAuthoring.Off;
        }
        // A run is won once its wins reach an honourable victory (a total victory below the real rituals).
        bool won = GameDataManager.GameData.Wins >= GameManager.ENEMY_STARTING_LIVES * GameManager.LIFE_SETS_FOR_NORMAL_VICTORY;
        return new RunResult(battles, _runOver, won, lines, stuck) { Capped = capped, Recorded = _recorder?.Finish(), Award = _award };
    }

    /// <summary>The level as it was fought: its number, the run's counts, the enemy's team set and both boards' units and indulgences.</summary>
    private static string LevelLine(BattleOutcome outcome)
    {
        var run = GameDataManager.GameData;
        var gm = GameManager.Instance;
        static string Units(GridManager? board) => string.Join(",", (board?.GetCharacters() ?? []).Select(static u => u.CharacterData?.Id.ToString() ?? ""));
        static string Indulgences(GridManager? board) => string.Join(",", (board?.Indulgences ?? []).Select(static i => i.Id.ToString()));
        return string.Join(" ", "level", run.Level.ToString(System.Globalization.CultureInfo.InvariantCulture), outcome.ToString(),
            "wins", run.Wins.ToString(System.Globalization.CultureInfo.InvariantCulture), "lives", run.Lives.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "team", run.EnemyTeamSetId, "enemy", Units(gm?.EnemyGrid), Indulgences(gm?.EnemyGrid), "player", Units(gm?.PlayerGrid), Indulgences(gm?.PlayerGrid));
    }

    private bool PlayLevel(Func<bool>? stopWhen)
    {
        _levelOver = false;
        _battleDecided = false;
        _prepared = false;
        _stopped = false;
        SceneManager.LoadScene(StoreSceneBuilder.Name);
        _host.Step();
        bool opened = false;
        for (int frame = 0; frame < FramesPerLevel; frame++)
        {
            if (_levelOver || _runOver) return true;
            if (stopWhen?.Invoke() == true) return _stopped = true;
            var gm = GameManager.Instance;
            if (!opened && gm is { LevelStarted: true })
            {
                opened = true;
                Trace("open level " + GameDataManager.GameData.Level.ToString(System.Globalization.CultureInfo.InvariantCulture) + " team " + GameDataManager.GameData.EnemyTeamSetId);
            }
            if (gm.IsAlive()) PlayPreparation(gm);
            if (gm is { CurrentPhase: GamePhase.Battle, BeginBattleButton: { } begin } && begin.ActiveInHierarchy)
            {
                _recorder?.BattleStarting();
                gm.StartBattle().Forget(gm);
            }
            if (_battleDecided && EndOfBattleDisplay.Instance is { Shown: true } display)
            {
                display.clicked = true;
                // The first rite ends with its third win: the run is over, whatever its closing screens do next.
                if (GameManager.CurrentRankDegree() == 0 && GameDataManager.GameData.Wins >= GameManager.ENEMY_STARTING_LIVES)
                {
                    _runOver = true;
                    return true;
                }
                // After an honourable victory the player goes on in endless mode: the game scene opens again. Where it
                // is also the total victory the record is gone and the run-end reveal follows instead: opening the
                // scene then would start a stray run whose level goes on into the next run.
                if (GameDataManager.GameData.BattleOutcome == BattleOutcome.Honorable && !_honourableSeen
                    && BetterPrefs.HasKey(GameDataManager.GameDataKey))
                {
                    _honourableSeen = true;
                    return true;
                }
            }
            if (Time.TimeScale > 0) Time.TimeScale = Pace;
            _host.Step();
        }
        return false;
    }

    private void Trace(string line) => _lines?.Add(line);

    /// <summary>The end of a level or of the run is noted; the driver loads the next level itself.</summary>
    private sealed class Ends(HeadlessRuns runs) : IRunEndScreens
    {
        public void LoadNextLevel() => runs._levelOver = true;

        /// <summary>The run is settled as the end-of-run reveal settles it: the award stored, the record deleted.</summary>
        public Task ShowAllUnlocks(bool _hideEndOfBattle, bool _skipStats)
        {
            if (_skipStats) EndOfRunAward.Drop();
            else
            {
                var award = runs._award = EndOfRunAward.Settle(GameDataManager.GameData, GameManager.CurrentRankDegree());
                runs.Trace(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"settled experience {award.EarnedXp} understanding {award.BarsFilled}"));
            }
            runs._runOver = true;
            return Task.CompletedTask;
        }
    }
}
