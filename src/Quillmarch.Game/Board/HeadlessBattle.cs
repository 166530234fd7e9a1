using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Scenes;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens;

namespace Quillmarch.Game.Board;

/// <summary>What one battle came to: its outcome, whether the round cap ended it, its lines in order, and the frames it took.</summary>
public sealed record BattleResult(BattleOutcome? Outcome, bool Capped, IReadOnlyList<string> Lines, int Rounds, long Frames);

/// <summary>
/// Fights battles of the game scene on a headless host at the highest pace, playing the player's part: autoplay
/// on, the speed held at <see cref="Pace"/>, and the end-of-battle banner pressed once it shows.
/// </summary>
public sealed class HeadlessBattle
{
    /// <summary>The game-time scale battles run at; every wait of play then passes in a frame or two.</summary>
    public const float Pace = 960f;

    /// <summary>
    /// The real time one frame of a headless battle stands for: a player's frame. The outcome does not depend on it,
    /// but what runs on real time (a pop's rise, a line's punch) is over in fewer frames than with shorter ones.
    /// </summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Frames after which a battle that has not ended is given up (it is reported without an outcome).</summary>
    public const int FrameLimit = 200_000;

    private readonly HeadlessHost _host;

    public HeadlessBattle(HeadlessHost host, int rankDegree)
    {
        _host = host;
        _host.FixedDeltaTime = FrameSeconds;
        BetterPrefs.SetInt(GameDataManager.CurrentOrderKey, rankDegree);
        BetterPrefs.SetFloat(Speeds.AutoplayKey, 1f);
        RunEndScreens.Current = new StayInScene();
        GameScenes.Register();
    }

    /// <summary>Fights one battle in a freshly loaded game scene, with a fresh run record.</summary>
    public BattleResult Fight(BattleRequest request)
    {
        GameDataManager.GameData = new SerializedGameData { Lives = 3, Id = "battle-" + request.Seed, EnemyTeamSetId = "team-" + request.Seed };
        var lines = new List<string>();
        void OnLine(GridManager board, string line) => lines.Add((board.IsPlayerGrid ? "P " : "E ") + line);
        GridManager.LineShown += OnLine;
        try
        {
            BattleDirector.Pending = request;
            SceneManager.LoadScene(StoreSceneBuilder.Name);
            long start = Time.FrameCount;
            _host.Step();
            GridManager? player = GameManager.Instance?.PlayerGrid;
            var director = EngineObject.FindObjectOfType<BattleDirector>();
            for (int frame = 0; frame < FrameLimit && player.IsAlive(); frame++)
            {
                // A battle that could not start, or whose end could not be judged, is over without an outcome.
                if (director is { Failed: true } || (player.BattleEnded && player.Outcome is null)) break;
                if (player.Outcome is not null && EndOfBattleDisplay.Instance is { Shown: true } display)
                {
                    display.clicked = true;
                    break;
                }
                if (Time.TimeScale > 0) Time.TimeScale = Pace;
                _host.Step();
            }
            var outcome = player?.Outcome;
            if (outcome is { } o) lines.Add("outcome " + o);
            else if (director is not { Failed: true } && !(player?.BattleEnded ?? false)) Log.Error($"The battle did not end within {FrameLimit} frames.");
            return new BattleResult(outcome, player?.RoundCapReached ?? false, lines, player?.CurrentRound ?? 0, Time.FrameCount - start);
        }
        finally
        {
            GridManager.LineShown -= OnLine;
        }
    }

    /// <summary>After a battle the scene stays as it is: the caller loads the next one.</summary>
    private sealed class StayInScene : IRunEndScreens
    {
        public void LoadNextLevel()
        {
        }

        public Task ShowAllUnlocks(bool _hideEndOfBattle, bool _skipStats) => Task.CompletedTask;
    }
}
