using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Scenes;

namespace Quillmarch.Game.Screens;

/// <summary>What follows the end of a battle: the next level's scene, or the end-of-run reveal.</summary>
public interface IRunEndScreens
{
    void LoadNextLevel();

    Task ShowAllUnlocks(bool _hideEndOfBattle, bool _skipStats);
}

/// <summary>
/// The screens the game-over sequence hands over to. The next level loads the game scene again; until the end-of-run
/// screens are built in, the end of a run is logged and the start scene opens.
/// </summary>
public static class RunEndScreens
{
    public const string GameSceneName = "Store";
    public const string StartSceneName = "start";

    public static IRunEndScreens Current { get; set; } = new SceneLoads();

    private sealed class SceneLoads : IRunEndScreens
    {
        public void LoadNextLevel() => SceneManager.LoadScene(GameSceneName);

        public Task ShowAllUnlocks(bool _hideEndOfBattle, bool _skipStats)
        {
            Log.Info("The run has ended.");
            if (SceneManager.Exists(StartSceneName)) SceneManager.LoadScene(StartSceneName);
            return Task.CompletedTask;
        }
    }
}
