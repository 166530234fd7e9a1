using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;

namespace Quillmarch.Benchmarks;

/// <summary>One frame of a headless host with 1,000 concurrent tweens, against the same frame without them.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 1000;
    private HeadlessHost _host = null!;

    [Params(false, true)]
    public bool WithTweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < Count; i++)
        {
            var t = new GameObject($"tweened {i}").Transform;
            var r = i % 4 == 3 ? t.GameObject.AddComponent<SpriteRenderer>() : null;
            if (!WithTweens) continue;
            // A mix of the kinds the game uses; endless loops keep them all running through the measurement.
            switch (i % 4)
            {
                case 0:
                    t.TweenPosition(new Vector3(i, 1, 0), 0.5f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
                    break;
                case 1:
                    t.TweenPunchScale(new Vector3(0.2f, 0.2f, 0), 0.3f, vibrato: 10, elasticity: 1).SetLoops(-1);
                    break;
                case 2:
                    t.TweenJump(new Vector3(1, 0, 0), 0.1f, 1, 0.25f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
                    break;
                default:
                    r!.TweenColor(Color.Red, 0.5f).SetLoops(-1, LoopType.Yoyo).SetRealTime();
                    break;
            }
        }
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A whole engine frame.</summary>
    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>The tween pass of a frame alone.</summary>
    [Benchmark]
    public void TweenPass() => _host.Runtime.Tweens.Update(1f / 60f, 1f / 60f);
}
