namespace Quillmarch.Engine.Core;

/// <summary>The engine's shared random source (not reproducible across runs unless seeded).</summary>
public static class EngineRandom
{
    [ThreadStatic] private static Random? _random;

    private static Random Source => _random ??= new Random();

    /// <summary>Reseeds the shared source, for reproducible tests.</summary>
    public static void InitState(int seed) => _random = new Random(seed);

    /// <summary>A uniform whole number in [min, max): min to max − 1; min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Next(min, max);

    /// <summary>A uniform number in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Source.NextDouble() * (max - min);

    /// <summary>A uniform number in [0, 1].</summary>
    public static float Value => (float)Source.NextDouble();
}
