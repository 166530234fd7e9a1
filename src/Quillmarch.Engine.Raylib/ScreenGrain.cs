using System.Runtime.Intrinsics;

namespace Quillmarch.Engine.Raylib;

/// <summary>
/// The screen pass's noise laid over a kept, noise-free copy of the pass on the CPU. The pass adds an offset drawn
/// evenly from ±half of <c>noise × 0.12</c> to each colour before it is rounded to a byte; over the byte that the
/// noise-free pass rounded to, that moves a level by <c>floor(u + d)</c>, with <c>d</c> that offset in levels and
/// <c>u</c> where the colour lay between two levels, itself even. Each entry of a tile of such steps is drawn that
/// way, the same on red, green and blue, and the tile is read at a new place every frame. Pixels the pass left clear
/// (the rim beyond the curved screen) get none. Costs a fraction of the per-pixel hash on a software renderer.
/// </summary>
internal sealed class ScreenGrain
{
    /// <summary>Pixels in the tile (a power of two): a repeat lies hundreds of rows apart.</summary>
    private const int TileSize = 1 << 18;

    /// <summary>The pass's noise amplitude at a noise of 1, in colour units.</summary>
    public const float Amplitude = 0.12f;

    private const uint Opaque = 0xFF000000u;

    /// <summary>Each entry's step as a signed byte on blue, green and red (none on alpha).</summary>
    private readonly uint[] _steps = new uint[TileSize];
    private float _noise = float.NaN;
    private uint _frame;
    private int _start;

    /// <summary>Starts a frame's grain at <paramref name="noise"/>: a new place in the tile, far from the last.</summary>
    public void NextFrame(float noise)
    {
        if (noise != _noise) FillTile(noise);
        _start = (int)(unchecked(++_frame * 2654435761u) >> 14) & (TileSize - 1);
    }

    /// <summary>
    /// Writes <paramref name="count"/> rows of the screen from top row <paramref name="first"/> on into
    /// <paramref name="output"/>, top row first and opaque everywhere, with this frame's grain: the rows of
    /// <paramref name="clean"/> (BGRA or RGBA pixels, <paramref name="width"/> a row, bottom row first as GL reads them).
    /// </summary>
    public void Apply(ReadOnlySpan<uint> clean, int width, int first, int count, Span<uint> output)
    {
        int rows = width > 0 ? clean.Length / width : 0;
        if (rows * width != clean.Length || first < 0 || count < 0 || first + count > rows || output.Length < count * width)
            throw new ArgumentException("The grain needs whole rows of the screen and room for them.");
        for (int row = 0; row < count; row++)
            Row(clean.Slice((rows - 1 - first - row) * width, width), first + row, output.Slice(row * width, width));
    }

    /// <summary>
    /// Adds this frame's grain to <paramref name="rows"/> where they are: whole rows of the screen, top row first, from
    /// top row <paramref name="first"/> on, without grain and with the rim clear. They come out opaque everywhere.
    /// </summary>
    public void ApplyInPlace(Span<uint> rows, int width, int first)
    {
        if (width <= 0 || rows.Length % width != 0 || first < 0)
            throw new ArgumentException("The grain needs whole rows of the screen.");
        for (int row = 0; row < rows.Length / width; row++)
        {
            var pixels = rows.Slice(row * width, width);
            Row(pixels, first + row, pixels);
        }
    }

    /// <summary>Screen row <paramref name="row"/> (from the top) with its grain; <paramref name="to"/> may be <paramref name="from"/>.</summary>
    private void Row(ReadOnlySpan<uint> from, int row, Span<uint> to)
    {
        int width = from.Length;
        int at = (int)((_start + (long)row * width) & (TileSize - 1));
        for (int i = 0; i < width;)
        {
            int run = Math.Min(width - i, TileSize - at);
            ApplyRun(from.Slice(i, run), _steps.AsSpan(at, run), to.Slice(i, run));
            i += run;
            at = (at + run) & (TileSize - 1);
        }
    }

    /// <summary>The tile's steps at <paramref name="noise"/>.</summary>
    private void FillTile(float noise)
    {
        _noise = noise;
        float levels = noise * Amplitude * 255f;
        // Fixed seed: the grain is only seen, never part of play, and the same on every start.
        var random = new Random(TileSize);
        for (int i = 0; i < TileSize; i++)
        {
            float d = ((float)random.NextDouble() - 0.5f) * levels;
            int step = Math.Clamp((int)MathF.Floor((float)random.NextDouble() + d), -128, 127);
            _steps[i] = (uint)(byte)(sbyte)step * 0x010101u;
        }
    }

    /// <summary>
    /// Adds the steps to the channels, clamped to 0..255: with each byte moved by 128 into the signed range, that is a
    /// signed saturating add.
    /// </summary>
    private static void ApplyRun(ReadOnlySpan<uint> clean, ReadOnlySpan<uint> steps, Span<uint> output)
    {
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var opaque = Vector256.Create(Opaque);
            var bias = Vector256.Create(0x80808080u);
            for (; i <= clean.Length - Vector256<uint>.Count; i += Vector256<uint>.Count)
            {
                var c = Vector256.Create(clean.Slice(i, Vector256<uint>.Count));
                // All ones where the pixel is clear: no grain there.
                var rim = Vector256.Equals(c >> 24, Vector256<uint>.Zero);
                var step = Vector256.AndNot(Vector256.Create(steps.Slice(i, Vector256<uint>.Count)), rim).AsSByte();
                var grained = Vector256.AddSaturate((c ^ bias).AsSByte(), step).AsUInt32() ^ bias;
                (grained | opaque).CopyTo(output.Slice(i, Vector256<uint>.Count));
            }
        }
        for (; i < clean.Length; i++) output[i] = Scalar(clean[i], steps[i]);
    }

    private static uint Scalar(uint pixel, uint steps)
    {
        if (pixel >> 24 == 0) steps = 0;
        uint result = Opaque;
        for (int shift = 0; shift < 24; shift += 8)
        {
            int channel = (int)(pixel >> shift & 0xFF) + (sbyte)(byte)(steps >> shift);
            result |= (uint)Math.Clamp(channel, 0, 255) << shift;
        }
        return result;
    }
}
