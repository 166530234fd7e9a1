using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Raylib;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Boot;
using Quillmarch.Game.Scenes;
using RL = Raylib_cs.Raylib;

namespace Quillmarch.Benchmarks;

/// <summary>
/// One whole frame of the real candle scene in the real window at 1280×720, as the player sees it: the game started
/// from its first scene, the candle scene faded in, its lights and screen effects on, the music made, the pointer on
/// the first candle. Reports the process's CPU time per frame beside the frame time. Needs a display: run under
/// <c>xvfb-run -a -s "-screen 0 1280x720x24"</c> for the software renderer.
/// </summary>
[Config(typeof(CandleSceneFrameBenchmarks.CpuConfig))]
public class CandleSceneFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private RaylibRenderer _renderer = null!;
    private ProcessCpuColumn.Meter _meter = null!;

    public sealed class CpuConfig : ManualConfig
    {
        public CpuConfig() => AddColumn(new ProcessCpuColumn());
    }

    [GlobalSetup]
    public void Setup()
    {
        BenchmarkWindow.Open("candle scene benchmark");
        EngineRandom.InitState(7);
        _host = new HeadlessHost();
        GameScenes.Register();
        GameInstanceSetup.Register(_host.Runtime);
        _renderer = new RaylibRenderer(1280, 720);
        _host.Start(GameScenes.First);
        if (!_host.RunUntil(() => SceneManager.ActiveScene.Name == CandleScene.Name, 2000))
            throw new InvalidOperationException("The candle scene did not open.");
        var library = AudioController.Instance?.Library ?? throw new InvalidOperationException("No audio controller.");
        _host.RunUntil(() => SoundLibrary.Loops.All(library.IsLoopReady), TimeSpan.FromSeconds(60));
        _host.Inject(new PointerMoveEvent(_host.DrawList.Camera.WorldToScreen(new Vector2(-1.05f, -0.2f))));
        _host.Step(120);
        _meter = new ProcessCpuColumn.Meter($"{nameof(CandleSceneFrameBenchmarks)}.{nameof(Frame)}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _meter.Save();
        _renderer.Dispose();
        _host.Quit();
        _host.Dispose();
        RL.CloseWindow();
    }

    [Benchmark]
    public void Frame()
    {
        _host.Step();
        BenchmarkWindow.Draw(_renderer, _host.DrawList);
        _meter.Count();
    }
}
