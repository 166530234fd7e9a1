namespace Quillmarch.Engine.Core;

/// <summary>
/// A random source for looks and sounds only (flicker, scatter, idle animations, sound variants): never seeded and never
/// drawn by rules, so how often something is drawn on screen never shifts a seeded run's draws from <see cref="EngineRandom"/>.
/// </summary>
public static class CosmeticRandom
{
    [ThreadStatic] private static Random? _random;

    private static Random Source => _random ??= new Random();

    /// <summary>A uniform whole number in [min, max): min to max − 1; min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Next(min, max);

    /// <summary>A uniform number in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Source.NextDouble() * (max - min);
}
