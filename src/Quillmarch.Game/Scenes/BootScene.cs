using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Screens.Feedback;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Scenes;

/// <summary>
/// The first scene: a black screen that starts the loading and places the persistent audio, input and analytics managers
/// and the save notice.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Build(Scene scene)
    {
        new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>(c => c.BackgroundColor = Color.Black);
        AudioController.CreatePrefab().Instantiate();
        new GameObject("InputManager").AddComponent<InputManager>();
        new GameObject("SaveNotice").AddComponent<SaveNotice>(n =>
        {
            n.PanelSprite = SceneKit.Art().GetSprite("candle-panel");
            n.TextColor = SceneKit.Ink;
        });
        new GameObject("Analytics").AddComponent<AnalyticsController>();
        new GameObject("Loading").AddComponent<LoadingScene>();
    }
}
