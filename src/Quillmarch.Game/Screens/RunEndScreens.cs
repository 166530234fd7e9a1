using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Screens.CompendiumPages;
using Quillmarch.Game.Screens.RunEnd;

namespace Quillmarch.Game.Screens;

/// <summary>What follows the end of a battle: the next level's scene, or the end-of-run reveal.</summary>
public interface IRunEndScreens
{
    void LoadNextLevel();

    /// <summary>
    /// The end of a run, after the end-of-battle display: from the game-over sequence once the player has pressed on a
    /// run's last battle (false, false), from the honourable victory's give-up button (true, false: hide the display
    /// with <see cref="EndOfBattleDisplay.Hide"/>), and from the abandon panel's give-up answer (false, true).
    /// Shows the reveal of what the run unlocked and the statistics (<paramref name="_skipStats"/>: no statistics and no
    /// award, for an abandoned ritual).
    /// </summary>
    Task ShowAllUnlocks(bool _hideEndOfBattle, bool _skipStats);
}

/// <summary>
/// The screens the game-over sequence, giving up and abandoning hand over to. The next level loads the game scene
/// again; the end of a run opens the game scene's reveal (<see cref="Compendium.ShowAllUnlocks"/>).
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
            if (EngineObject.FindObjectsOfType<Compendium>(includeInactive: true).FirstOrDefault(static c => c.UnlockScreen is not null) is { } reveal)
                return reveal.ShowAllUnlocks(_hideEndOfBattle, _skipStats);
            // A scene without the reveal still settles the run before it leaves.
            Log.Error("The end-of-run reveal is not in this scene; the run is settled and the start scene opens.");
            if (_skipStats) EndOfRunAward.Drop();
            else EndOfRunAward.Settle(Run.GameDataManager.GameData, Run.GameManager.CurrentRankDegree());
            Screens.SceneLoads.LoadOrReturn(StartSceneName, CandleScene, null);
            return Task.CompletedTask;
        }
    }
}
