/*
 * Fills the runtime's assets with two prefabs, one carrying the platform, save, achievement and
 * activity components and one for the game instance, then hands the runtime to the initializator.
 * The service components are added in a callback given to their prefab. A shared label ties the
 * two prefabs together.
 */
using Quillmarch.Engine;
using Quillmarch.Engine.Scenes;
using Vantorel.Achievements;
using Vantorel.GameInstance.SystemConfigs;
using Vantorel.GameInstance.Systems.Requests;
using Vantorel.Platforms;
using Vantorel.PortingUtilities;
using Vantorel.Saves;
using GameInstanceComponent = Vantorel.GameInstance.GameInstance;

namespace Quillmarch.Game.Boot;

/// <summary>Registers the game instance and its lifetime services, and the hook that starts them.</summary>
public static class GameInstanceSetup
{
    /// <summary>
    /// Used twice in Register, as the label of the PlatformServices prefab and as the
    /// GlobalSystemConfig value, so both sides change together.
    /// </summary>
    public const string LifetimeSystemsLabel = "LifetimeSystems";
    public const string SceneSystemsLabel = "SceneSystems";

    public static void Register(Runtime runtime)
    {
        runtime.Assets.Register("PlatformServices", new Prefab("PlatformServices", go =>
        {
            go.AddComponent<PlatformManager>();
            go.AddComponent<FileCreator>();
            go.AddComponent<SaveSystem>();
            go.AddComponent<AchievementLookupsCollection>();
            go.AddComponent<AchievementSystem>();
            go.AddComponent<ActivietiesLookupsCollection>();
            go.AddComponent<ActivitiesSystem>();
        }), LifetimeSystemsLabel);
        runtime.Assets.Register(GameInstanceComponent.AssetKey, GameInstanceComponent.CreatePrefab(
            new GlobalSystemConfig { LifetimeSystems = LifetimeSystemsLabel },
            new SceneSystemConfig { SceneSystems = SceneSystemsLabel },
            new DefaultAsyncSystemRoutineConfig()));
        VTGameInstanceInitializator.Register(runtime);
    }
}
