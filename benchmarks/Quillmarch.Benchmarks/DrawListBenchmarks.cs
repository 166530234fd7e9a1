using BenchmarkDotNet.Attributes;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Benchmarks;

/// <summary>The per-frame draw list of a busy screen: 200 sprites and 100 texts.</summary>
[MemoryDiagnoser]
public class DrawListBenchmarks
{
    private HeadlessHost _host = null!;
    private List<TextRenderer> _texts = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _texts = BusyScene.Register();
        _host.Start(BusyScene.Name);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int BuildDrawList()
    {
        _host.Runtime.Rendering.BuildDrawList();
        return _host.DrawList.Commands.Count;
    }

    /// <summary>Ten texts change each frame, as counters do in battle, and are laid out again.</summary>
    [Benchmark]
    public int BuildDrawListWithChangingTexts()
    {
        _frame++;
        for (int i = 0; i < 10; i++) _texts[(_frame * 10 + i) % _texts.Count].Text = $"Essence <color=#D17B33>{_frame}</color>";
        _host.Runtime.Rendering.BuildDrawList();
        return _host.DrawList.Commands.Count;
    }
}
