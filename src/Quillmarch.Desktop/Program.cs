using System.Runtime;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Raylib;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Boot;
using Quillmarch.Game.Scenes;

namespace Quillmarch.Desktop;

public static class Program
{
    /// <summary>The runtime's list of the methods a run compiled, kept in the data folder.</summary>
    public const string JitProfileName = "startup.jitprofile";

    public static int Main()
    {
        NativeHeap.ReturnLargeBlocks();
        StartJitProfile(Application.DefaultDataPath());
        MobileHaptics.Device = new GamepadHaptics();
        using var host = new RaylibHost(new RaylibHostOptions { Version = typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "0.1.0" });
        SceneCollection.AfterEachSceneLoad();
        GameScenes.Register();
        GameInstanceSetup.Register(host.Runtime);
        return host.Run(GameScenes.First);
    }

    /// <summary>
    /// The precompiled build leaves some methods to be compiled as they are first called (generic code over the game's
    /// own value types, the state machines of its async methods): about two thousand in a run, a hundred and more of
    /// them at once when a scene is built. The runtime records them, and at the next start compiles them on a
    /// background thread of its own before the game needs them. Without a writable data folder the game runs as before.
    /// </summary>
    private static void StartJitProfile(string dataPath)
    {
        try
        {
            Directory.CreateDirectory(dataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        ProfileOptimization.SetProfileRoot(dataPath);
        ProfileOptimization.StartProfile(JitProfileName);
    }
}
