using Quillmarch.Engine.Scenes;

namespace Quillmarch.Game.Scenes;

/// <summary>Every scene of the game this build has, by the names the code loads them by.</summary>
public static class GameScenes
{
    /// <summary>The scene the program starts with.</summary>
    public const string First = BootScene.Name;

    public static void Register()
    {
        SceneManager.Register(BootScene.Name, BootScene.Build);
        // Registered as "Candle": the music rules compare the loaded scene's name exactly; loads by "candle" still find it.
        SceneManager.Register(CandleScene.Name, CandleScene.Build);
        SceneManager.Register(StartScene.Name, StartScene.Build);
        SceneManager.Register(TrailerSceneBuilder.Name, TrailerSceneBuilder.Build);
        SceneManager.Register(StoreSceneBuilder.Name, StoreSceneBuilder.Build);
        SceneManager.Register(StoryScene.Name, StoryScene.Build);
    }
}
