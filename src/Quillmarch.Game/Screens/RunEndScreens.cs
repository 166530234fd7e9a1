using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;

namespace Quillmarch.Game.Screens;

/// <summary>What follows the end of a battle: the next level's scene, or the end-of-run reveal.</summary>
public interface IRunEndScreens
{
    void LoadNextLevel();

    /// <summary>
    /// The end of a run, after the end-of-battle display: from the game-over sequence once the player has pressed on a
    /// run's last battle (false, false), from the honourable victory's give-up button (true, false: hide the display
    /// with <see cref="EndOfBattleDisplay.Hide"/>), and from the abandon panel's give-up answer (false, true).
    /// </summary>
    Task ShowAllUnlocks(bool _hideEndOfBattle, bool _skipStats);
}

/// <summary>
/// The screens the game-over sequence hands over to. The next level loads the game scene again; until the end-of-run
/// screens are built in, the end of a run drops the run, writes the progress file and opens the start scene (the
/// candle scene while the start scene is not in this build).
/// </summary>
public static class RunEndScreens
{
    public const string GameSceneName = "Store";
    public const string StartSceneName = "start";
    public const string CandleScene = "Candle";

    public static IRunEndScreens Current { get; set; } = new SceneLoads();

    private sealed class SceneLoads : IRunEndScreens
    {
        public void LoadNextLevel() => SceneManager.LoadScene(GameSceneName);

        public Task ShowAllUnlocks(bool _hideEndOfBattle, bool _skipStats)
        {
            Log.Info("The run has ended.");
            BetterPrefs.DeleteKey(GameDataManager.GameDataKey);
            BetterPrefs.Save(BetterPrefs.DefaultSavePath);
            SceneManager.LoadScene(SceneManager.Exists(StartSceneName) ? StartSceneName : CandleScene);
            return Task.CompletedTask;
        }
    }
}
