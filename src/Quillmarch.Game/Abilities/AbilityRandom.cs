using Quillmarch.Engine.Core;

namespace Quillmarch.Game.Abilities;

/// <summary>
/// The fresh generators of the ability blocks. Each is seeded by one draw of the engine's random source, which the
/// battle seeds per run and level, so a replayed battle shuffles alike.
/// </summary>
public static class AbilityRandom
{
    public static Random Fresh() => new(EngineRandom.Range(0, int.MaxValue));

    /// <summary>A random order: each element in list order gets the generator's next number as its key; a stable sort by key.</summary>
    public static List<T> Shuffle<T>(IEnumerable<T> items, Random random) =>
        items.Select(item => (Key: random.Next(), Item: item)).ToList().OrderBy(static p => p.Key).Select(static p => p.Item).ToList();
}
