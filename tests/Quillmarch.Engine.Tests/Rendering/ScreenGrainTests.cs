using Quillmarch.Engine.Raylib;

namespace Quillmarch.Engine.Tests.Rendering;

public class ScreenGrainTests
{
    [Fact]
    public void Grain_turns_the_rows_top_first_spares_the_clear_rim_and_saturates_at_black_and_white()
    {
        // Two rows as GL reads them, bottom first: the bottom row black, white and clear; the top row mid grey.
        // Not a whole number of vectors: the last pixels of each row take the scalar path.
        const int width = 4099;
        var clean = new uint[width * 2];
        for (int x = 0; x < width; x++)
        {
            clean[x] = (x % 3) switch { 0 => 0xFF000000u, 1 => 0xFFFFFFFFu, _ => 0u };
            clean[width + x] = 0xFF808080u;
        }
        var grain = new ScreenGrain();
        var output = new uint[clean.Length];
        grain.NextFrame(0.06f);
        // Row by row, as the screen is uploaded in bands.
        grain.Apply(clean, width, 0, 1, output);
        grain.Apply(clean, width, 1, 1, output.AsSpan(width));

        for (int x = 0; x < width; x++)
        {
            // The top row comes first, grey moved by a level at most.
            uint top = output[x];
            int d = (int)(top & 0xFF) - 0x80;
            Assert.InRange(d, -1, 1);
            Assert.Equal(0xFF000000u | (uint)(0x80 + d) * 0x010101u, top);
            uint bottom = output[width + x];
            // Black can only lighten, white only darken; the rim stays black, made opaque.
            switch (x % 3)
            {
                case 0: Assert.True(bottom is 0xFF000000u or 0xFF010101u, $"black became {bottom:X8}"); break;
                case 1: Assert.True(bottom is 0xFFFFFFFFu or 0xFFFEFEFEu, $"white became {bottom:X8}"); break;
                default: Assert.Equal(0xFF000000u, bottom); break;
            }
        }
        var whole = new uint[clean.Length];
        grain.Apply(clean, width, 0, 2, whole);
        Assert.Equal(output, whole);
        // Rows already turned top first take the same grain where they lie.
        var inPlace = clean[width..].Concat(clean[..width]).ToArray();
        grain.ApplyInPlace(inPlace, width, 0);
        Assert.Equal(whole, inPlace);
        grain.NextFrame(0.06f);
        var next = new uint[clean.Length];
        grain.Apply(clean, width, 0, 2, next);
        Assert.False(next.AsSpan().SequenceEqual(output), "the grain did not change between frames");
    }
}
