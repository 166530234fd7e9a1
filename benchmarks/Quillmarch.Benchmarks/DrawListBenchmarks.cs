using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;

namespace Quillmarch.Benchmarks;

/// <summary>The per-frame draw list of a busy screen: 200 sprites and 100 texts.</summary>
[MemoryDiagnoser]
public class DrawListBenchmarks
{
    private HeadlessHost _host = null!;
    private readonly List<TextRenderer> _texts = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var texture = new Texture2D("white", 16, 16, Enumerable.Repeat((byte)255, 16 * 16 * 4).ToArray());
        var sprite = Sprite.Create(texture, 16);
        SceneManager.Register("bench", _ =>
        {
            new GameObject("camera").AddComponent<Camera>();
            for (int i = 0; i < 200; i++)
            {
                var go = new GameObject($"sprite {i}");
                go.Transform.LocalPosition = new Vector3(-8 + i % 20 * 0.8f, -4 + i / 20 * 0.8f, 0);
                go.AddComponent<SpriteRenderer>(r =>
                {
                    r.Sprite = sprite;
                    r.SortingOrder = i % 7;
                });
            }
            for (int i = 0; i < 100; i++)
            {
                var go = new GameObject($"text {i}");
                go.Transform.LocalPosition = new Vector3(-8 + i % 10 * 1.6f, -4 + i / 10 * 0.8f, 0);
                _texts.Add(go.AddComponent<TextRenderer>(t =>
                {
                    t.Text = $"Imp <color=#8C4500>LVL {i % 3 + 1}</color>";
                    t.FontSize = 0.3f;
                    t.SortingOrder = 10;
                }));
            }
        });
        _host.Start("bench");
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
