using BenchmarkDotNet.Attributes;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Raylib;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Benchmarks;

/// <summary>
/// The per-frame draw list of a busy screen: 200 sprites and 100 texts; and where the screen changed since the last
/// frame (its commands matched with the last frame's, the changed boxes gathered), the renderer's work before it draws.
/// </summary>
[MemoryDiagnoser]
public class DrawListBenchmarks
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
        ChangeTexts();
        _host.Runtime.Rendering.BuildDrawList();
        return _host.DrawList.Commands.Count;
    }

    [Benchmark]
    public long ChangedWhenStill() => Changed();

    /// <summary>A sprite among the first drawn shows and hides by turns: every later command moves a place in the list.</summary>
    [Benchmark]
    public long ChangedWithASpriteAddedAndRemovedEarly()
    {
        _first.Enabled = ++_frame % 2 == 0;
        return Changed();
    }

    [Benchmark]
    public long ChangedWithChangingTexts()
    {
        ChangeTexts();
        return Changed();
    }

    private void ChangeTexts()
    {
        _frame++;
        for (int i = 0; i < 10; i++) _texts[(_frame * 10 + i) % _texts.Count].Text = $"Essence <color=#D17B33>{_frame}</color>";
    }

    /// <summary>The draw list built, and the pixels of the boxes where it changed.</summary>
    private long Changed()
    {
        _host.Runtime.Rendering.BuildDrawList();
        _prefix.Update(_host.DrawList);
        return _changes.Update(_host.DrawList, _prefix).Area;
    }
}
