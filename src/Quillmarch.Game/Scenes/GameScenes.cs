using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Screens;

namespace Quillmarch.Game.Scenes;

/// <summary>Every scene of the game this build has, by the names the code loads them by.</summary>
public static class GameScenes
{
    /// <summary>The scene the program starts with.</summary>
    public const string First = BootScene.Name;

    public static void Register()
    {
        SceneManager.Register(BootScene.Name, BootScene.Build);
        SceneManager.Register(TransitionFromCandleScene.CandleSceneName, CandleScene.Build);
        SceneManager.Register(TrailerSceneBuilder.Name, TrailerSceneBuilder.Build);
    }
}
