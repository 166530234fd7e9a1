/*
 * Checks that ScreenAberration gives the same pixels from its vector form and from the scalar form
 * chosen by vectors: false. Each test fills a game screen and a clean screen from a seeded Random,
 * passes the effects and sizes to Set, then runs Apply once per form over the same input. One test
 * also checks which pixels and channels may change at ordinary strengths, the other runs huge and
 * infinite settings.
 */
using Quillmarch.Engine.Raylib;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Tests.Rendering;

public class ScreenAberrationTests
{
    private const int GameWidth = 160, GameHeight = 90;

    [Theory]
    [InlineData(0f, 0f, 0f, 0.3f, 157f, 90f)]
    [InlineData(0.25f, 0.35f, 0.55f, 0.1f, 157f, 90f)]
    [InlineData(1f, 0.5f, 0.4f, 1f, 157f, 90f)]
    [InlineData(1f, 0.5f, 0.4f, 0.25f, 156.4f, 89.6f)]
    public void Vectors_and_the_scalar_form_give_the_same_bytes_and_leave_green_and_the_rim(float curvature, float scanlines, float vignette, float amount, float sizeX, float sizeY)
    {
        // An output width that is no whole number of vectors: each row ends in the scalar form.
        int width = (int)MathF.Ceiling(sizeX), height = (int)MathF.Ceiling(sizeY);
        var random = new Random(7);
        var game = new uint[GameWidth * GameHeight];
        for (int i = 0; i < game.Length; i++) game[i] = 0xFF000000u | (uint)random.Next(1 << 24);
        var clean = new uint[width * height];
        // A clear pixel in every few, as the rim is.
        for (int i = 0; i < clean.Length; i++) clean[i] = i % 7 == 0 ? 0u : 0xFF000000u | (uint)random.Next(1 << 24);
        var aberration = new ScreenAberration();
        aberration.Set(new ScreenEffectSettings(true, scanlines, curvature, vignette, 0, amount, 0), GameWidth, GameHeight, sizeX, sizeY, width, height);
        var vectors = new uint[clean.Length];
        var scalar = new uint[clean.Length];
        aberration.Apply(clean, game, 0, height, vectors);
        aberration.Apply(clean, game, 0, height, scalar, vectors: false);
        Assert.Equal(scalar, vectors);
        // Equal outputs would also come from two forms that both do nothing, so the changed pixels
        // are counted: of 157 × 90 = 14,130, more than 1,413 must differ.
        int moved = 0;
        for (int top = 0; top < height; top++)
        for (int x = 0; x < width; x++)
        {
            // The clean screen lies bottom row first and the output top row first: with 90 rows,
            // output row 0 is compared with clean row 89.
            uint before = clean[(height - 1 - top) * width + x], after = vectors[top * width + x];
            if (before >> 24 == 0) Assert.Equal(before, after);
            // The mask keeps alpha and green, so only red and blue may take shifted reads.
            Assert.Equal(before & 0xFF00FF00u, after & 0xFF00FF00u);
            if (before != after) moved++;
        }
        Assert.True(moved > clean.Length / 10, $"only {moved} pixels took the shifted reads");
    }

    [Theory]
    [InlineData(0.25f, 1e6f)]
    [InlineData(0.25f, float.PositiveInfinity)]
    [InlineData(1e30f, 1f)]
    [InlineData(float.PositiveInfinity, 0.5f)]
    public void Amounts_beyond_reason_read_inside_the_game_screen(float curvature, float amount)
    {
        // The scalar form reads the game screen through a checked span: a read outside it throws.
        const int width = 157, height = 90;
        var random = new Random(5);
        var game = Enumerable.Range(0, GameWidth * GameHeight).Select(_ => 0xFF000000u | (uint)random.Next(1 << 24)).ToArray();
        var clean = Enumerable.Range(0, width * height).Select(_ => 0xFF000000u | (uint)random.Next(1 << 24)).ToArray();
        var aberration = new ScreenAberration();
        aberration.Set(new ScreenEffectSettings(true, 0.5f, curvature, 0.4f, 0, amount, 0), GameWidth, GameHeight, width, height, width, height);
        var vectors = new uint[clean.Length];
        var scalar = new uint[clean.Length];
        aberration.Apply(clean, game, 0, height, scalar, vectors: false);
        aberration.Apply(clean, game, 0, height, vectors);
        // The scalar run has got through without throwing, so equality holds the vector form to
        // the same in-range reads.
        Assert.Equal(scalar, vectors);
    }
}
