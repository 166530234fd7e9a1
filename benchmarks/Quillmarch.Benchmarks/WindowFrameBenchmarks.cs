using BenchmarkDotNet.Attributes;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Raylib;
using Raylib_cs;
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
        if (!DisplayCheck.HasDisplay()) throw new InvalidOperationException("The window frame benchmark needs a display (run it under xvfb-run).");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(1280, 720, "frame benchmark");
        RL.SetTargetFPS(0);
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
    public void DrawOnly()
    {
        RL.BeginDrawing();
        _renderer.Draw(_host.DrawList, 1280, 720);
        RL.EndDrawing();
    }

    [Benchmark]
    public void Frame()
    {
        _host.Step();
        RL.BeginDrawing();
        _renderer.Draw(_host.DrawList, 1280, 720);
        RL.EndDrawing();
    }
}
