using Quillmarch.Engine.Raylib;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Boot;
using Quillmarch.Game.Scenes;

namespace Quillmarch.Desktop;

public static class Program
{
    public static int Main()
    {
        NativeHeap.ReturnLargeBlocks();
        MobileHaptics.Device = new GamepadHaptics();
        using var host = new RaylibHost(new RaylibHostOptions { Version = typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "0.1.0" });
        SceneCollection.AfterEachSceneLoad();
        GameScenes.Register();
        GameInstanceSetup.Register(host.Runtime);
        return host.Run(GameScenes.First);
    }
}
