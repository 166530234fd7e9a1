using BenchmarkDotNet.Attributes;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace Quillmarch.Benchmarks;

/// <summary>
/// One whole frame in the real window (update, draw list, drawing, swap) of the busy screen at 1280×720.
/// Needs a display: run under <c>xvfb-run -a -s "-screen 0 1280x720x24"</c> for the software renderer.
/// </summary>
public class WindowFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private RaylibRenderer _renderer = null!;

    [GlobalSetup]
    public void Setup()
    {
        BenchmarkWindow.Open("window frame benchmark");
        _host = new HeadlessHost();
        BusyScene.Register();
        _host.Start(BusyScene.Name);
        _renderer = new RaylibRenderer(1280, 720);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Dispose();
        _host.Dispose();
        RL.CloseWindow();
    }

    [Benchmark]
    public void DrawOnly() => BenchmarkWindow.Draw(_renderer, _host.DrawList);

    [Benchmark]
    public void Frame()
    {
        _host.Step();
        BenchmarkWindow.Draw(_renderer, _host.DrawList);
    }
}
