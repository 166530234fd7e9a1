/*
 * Replays one seed twice, the second time with CosmeticRandom draws around each EngineRandom draw,
 * and expects the same five numbers, so cosmetic draws must leave the seeded sequence where it
 * was.
 */
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Tests.Core;

public class RandomTests
{
    [Fact]
    public void Draws_for_looks_never_shift_the_seeded_source()
    {
        EngineRandom.InitState(7);
        var plain = Enumerable.Range(0, 5).Select(_ => EngineRandom.Range(0, 1000)).ToList();

        EngineRandom.InitState(7);
        var mixed = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            CosmeticRandom.Range(0f, 1f);
            mixed.Add(EngineRandom.Range(0, 1000));
            CosmeticRandom.Range(0, 10);
        }

        Assert.Equal(plain, mixed);
    }
}
