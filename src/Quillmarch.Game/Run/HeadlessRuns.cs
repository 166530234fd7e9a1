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

namespace Quillmarch.Game.Run;

/// <summary>What one whole run came to: its battles' outcomes in order, whether it ended, whether it reached a victory, and its lines.</summary>
public sealed record RunResult(IReadOnlyList<BattleOutcome> Battles, bool Ended, bool Won, IReadOnlyList<string> Lines, bool Stuck)
{
    /// <summary>The battles the round cap ended.</summary>
    public int Capped { get; init; }
}

/// <summary>
/// Plays whole runs of the game scene on a headless host at the highest pace, playing the player's part: the
/// first offer of every pick, the affordable unit offers bought onto empty cells, the preparation ended, the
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
    private bool _runOver;
    private bool _stopped;
    private List<string>? _lines;

    public HeadlessRuns(HeadlessHost host, int rankDegree)
    {
        _host = host;
        _rankDegree = rankDegree;
        RunEndScreens.Current = new Ends(this);
        GameScenes.Register();
    }

    /// <summary>Plays one run from its creation to its end, seeded by <paramref name="seed"/>.</summary>
    public RunResult Play(int seed)
    {
        Begin(seed);
        return PlayOn();
    }

    /// <summary>Readies the progress for a new run at the rank degree, seeded by <paramref name="seed"/>; the first level creates it.</summary>
    public void Begin(int seed)
    {
        BetterPrefs.DeleteKey(GameDataManager.GameDataKey);
        BetterPrefs.DeleteKey(GameDataManager.RunEnemyTeamDataKey);
        EngineRandom.InitState(seed);
    }

    /// <summary>
    /// Plays the run the progress holds (a new one after <see cref="Begin"/>, or one continued from its save) to its
    /// end. Where <paramref name="stopWhen"/> holds at a frame the run is left there, unfinished, as a player who quits.
    /// </summary>
    public RunResult PlayOn(Func<bool>? stopWhen = null)
    {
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
            battles.Add(outcome);
            lines.Add(LevelLine(outcome));
        }
        GridManager.LineShown += OnLine;
        GridManager.BattleDecided += OnDecided;
        bool stuck = false;
        try
        {
            _runOver = false;
            for (int level = 0; level < MostLevels && !_runOver && !_stopped; level++)
            {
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
        }
        // A run is won once its wins reach an honourable victory (a total victory below the real rituals).
        bool won = GameDataManager.GameData.Wins >= GameManager.ENEMY_STARTING_LIVES * GameManager.LIFE_SETS_FOR_NORMAL_VICTORY;
        return new RunResult(battles, _runOver, won, lines, stuck) { Capped = capped };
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
            if (gm is { CurrentPhase: GamePhase.Battle, BeginBattleButton: { } begin } && begin.ActiveInHierarchy) gm.StartBattle().Forget(gm);
            if (EndOfBattleDisplay.Instance is { IsShown: true } display)
            {
                display.clicked = true;
                // After an honourable victory the player goes on in endless mode: the game scene opens again.
                if (GameDataManager.GameData.BattleOutcome == BattleOutcome.Honorable) return true;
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

        public Task ShowAllUnlocks(bool _hideEndOfBattle, bool _skipStats)
        {
            BetterPrefs.DeleteKey(GameDataManager.GameDataKey);
            runs._runOver = true;
            return Task.CompletedTask;
        }
    }
}
