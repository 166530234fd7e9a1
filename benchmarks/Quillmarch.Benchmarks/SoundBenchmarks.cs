using BenchmarkDotNet.Attributes;
using Quillmarch.Engine.Content;
using Quillmarch.Game.Audio;

namespace Quillmarch.Benchmarks;

/// <summary>Rendering every authored sound effect up front, as the game does before play.</summary>
[MemoryDiagnoser]
public class SoundBenchmarks
{
    private readonly ContentFolder _content = new(Path.Combine(AppContext.BaseDirectory, "content"));
    private SoundLibrary _library = null!;

    // A fresh library each time: a library renders each effect only once.
    [IterationSetup]
    public void Load() => _library = SoundLibrary.Load(_content);

    [Benchmark]
    public void RenderEffects() => _library.RenderEffects();
}
