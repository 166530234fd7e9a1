using BenchmarkDotNet.Attributes;
using Quillmarch.Engine.Raylib;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Benchmarks;

/// <summary>
/// The CPU's share of a kept screen pass frame at 1280×720 on a software renderer: the grain over the noise-free
/// copy, and the chromatic aberration laid on first, as while a buff's aberration tweens back.
/// </summary>
public class ScreenPassCpuBenchmarks
{
    private const int Width = 1280, Height = 720;
    private readonly ScreenGrain _grain = new();
    private readonly ScreenAberration _aberration = new();
    private uint[] _clean = null!, _game = null!, _frame = null!;

    [Params(0.05f, 0.25f)]
    public float Aberration { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Runs of a colour 6 pixels long (busier than a battle screen, whose edges are fewer), the rim clear at the sides.
        var random = new Random(3);
        _game = new uint[Width * Height];
        for (int i = 0; i < _game.Length; i++) _game[i] = i % 6 == 0 || i < 1 ? 0xFF000000u | (uint)random.Next(1 << 24) : _game[i - 1];
        _clean = new uint[Width * Height];
        for (int i = 0; i < _clean.Length; i++) _clean[i] = i % Width is < 12 or > Width - 12 ? 0 : _game[i] | 0xFF000000u;
        _frame = new uint[Width * Height];
        _aberration.Set(new ScreenEffectSettings(true, 0.35f, 0.25f, 0.55f, 0.06f, Aberration, 0), Width, Height, Width, Height, Width, Height);
    }

    [Benchmark(Baseline = true)]
    public void Grain()
    {
        _grain.NextFrame(0.06f);
        _grain.Apply(_clean, Width, 0, Height, _frame);
    }

    [Benchmark]
    public void AberrationAndGrain()
    {
        _grain.NextFrame(0.06f);
        _aberration.Apply(_clean, _game, 0, Height, _frame);
        _grain.ApplyInPlace(_frame, Width, 0);
    }
}
