using BenchmarkDotNet.Attributes;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Raylib;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Benchmarks;

/// <summary>
/// Finding where a busy screen (200 sprites, 100 texts) changed since the last frame: matching its draw commands with
/// the last frame's and gathering the changed boxes, the renderer's work before it draws anything.
/// </summary>
[MemoryDiagnoser]
public class ChangedRegionBenchmarks
{
    private HeadlessHost _host = null!;
    private List<TextRenderer> _texts = null!;
    private SpriteRenderer _first = null!;
    private readonly UnchangedPrefix _prefix = new();
    private readonly ScreenChanges _changes = new(1280, 720);
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _texts = BusyScene.Register();
        _host.Start(BusyScene.Name);
        _first = GameObject.Find("sprite 0")!.GetComponent<SpriteRenderer>()!;
        Changed();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private long Changed()
    {
        _host.Runtime.Rendering.BuildDrawList();
        _prefix.Update(_host.DrawList);
        return _changes.Update(_host.DrawList, _prefix).Area;
    }

    [Benchmark(Baseline = true)]
    public long Still() => Changed();

    /// <summary>A sprite among the first drawn shows and hides by turns: every later command moves a place in the list.</summary>
    [Benchmark]
    public long SpriteAddedAndRemovedEarly()
    {
        _first.Enabled = ++_frame % 2 == 0;
        return Changed();
    }

    /// <summary>Ten texts change each frame, as counters do in battle.</summary>
    [Benchmark]
    public long TenTextsChanged()
    {
        _frame++;
        for (int i = 0; i < 10; i++) _texts[(_frame * 10 + i) % _texts.Count].Text = $"Essence <color=#D17B33>{_frame}</color>";
        return Changed();
    }
}
