using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Raylib;

/// <summary>
/// The screen pass's chromatic aberration laid over its kept, noise-free copy on the CPU. The pass reads red a shift
/// to the right of where it reads green, and blue a shift to the left, each as the nearest texel of the game screen,
/// then multiplies all three by the same scanline and vignette factors. This follows the pass's own arithmetic for
/// every pixel: its point on the curved screen, the texel column at either shift (wrapping round, as the game
/// screen's texture repeats) and the factors. Green and the rim come from the copy as they are, and so does red or
/// blue wherever its shifted texel holds the same as the one the copy read: there they are the pass's own bytes, and
/// most pixels of pixel art are such, so only a few take the factors.
/// </summary>
internal sealed unsafe class ScreenAberration
{
    private float[] _u = [];
    private float _sizeX = float.NaN, _sizeY, _k, _scanlines, _vignette, _shift;
    private int _height, _gameWidth, _gameHeight;

    /// <summary>
    /// Sets the frame: the pass's <paramref name="effects"/> over a game screen of <paramref name="gameWidth"/> ×
    /// <paramref name="gameHeight"/>, drawn <paramref name="sizeX"/> × <paramref name="sizeY"/> (the letterbox) from the
    /// top left of an output <paramref name="width"/> × <paramref name="height"/> pixels.
    /// </summary>
    public void Set(in ScreenEffectSettings effects, int gameWidth, int gameHeight, float sizeX, float sizeY, int width, int height)
    {
        if (sizeX != _sizeX || _u.Length != width)
        {
            // The quad's texture coordinate across, at each pixel's centre.
            _u = new float[width];
            // As the rasteriser steps it, by the reciprocal of the size: a sample on a texel's edge falls the same side.
            float step = 1f / sizeX;
            for (int i = 0; i < width; i++) _u[i] = (i + 0.5f) * step;
            _sizeX = sizeX;
        }
        (_sizeY, _height, _gameWidth, _gameHeight) = (sizeY, height, gameWidth, gameHeight);
        _k = effects.Curvature > 0 ? effects.Curvature * 0.08f : 0;
        _scanlines = effects.Scanlines > 0 ? effects.Scanlines * 0.35f : 0;
        _vignette = effects.Vignette > 0 ? effects.Vignette : 0;
        // The texture repeats, so a shift of whole screens reads the same texels; one that is not a number reads none.
        float shift = effects.ChromaticAberration * 3f / gameWidth;
        _shift = float.IsFinite(shift) ? shift - MathF.Floor(shift) : 0;
    }

    /// <summary>
    /// Writes <paramref name="count"/> rows of the output from top row <paramref name="first"/> on into
    /// <paramref name="output"/>, top row first: the rows of <paramref name="clean"/> (the kept pass, BGRA, bottom row
    /// first as GL reads them) with red and blue read from <paramref name="game"/> (the game screen, RGBA, bottom row
    /// first). <paramref name="vectors"/> false keeps to the scalar form (the two give the same bytes).
    /// </summary>
    public void Apply(ReadOnlySpan<uint> clean, ReadOnlySpan<uint> game, int first, int count, Span<uint> output, bool vectors = true)
    {
        int width = _u.Length;
        if (width == 0 || clean.Length != width * _height || game.Length != _gameWidth * _gameHeight || first < 0 || count < 0
            || first + count > _height || output.Length < count * width)
            throw new ArgumentException("The aberration needs the set screen's whole rows, the game screen and room for them.");
        fixed (uint* pixels = game)
        {
            for (int row = 0; row < count; row++)
            {
                int top = first + row;
                // The quad's texture coordinate up (1 at its top edge), at the row's centre.
                float v = 1 - (top + 0.5f) * (1f / _sizeY);
                var from = clean.Slice((_height - 1 - top) * width, width);
                var to = output.Slice(row * width, width);
                int i = vectors && Avx2.IsSupported ? Vectors(from, pixels, v, to) : 0;
                for (; i < width; i++) to[i] = Pixel(from[i], _u[i], v, game);
            }
        }
    }

    /// <summary>The row's whole vectors of 8 pixels; returns how many pixels it did.</summary>
    private int Vectors(ReadOnlySpan<uint> clean, uint* game, float v, Span<uint> output)
    {
        int n = Vector256<uint>.Count, last = clean.Length - n, i = 0;
        fixed (uint* from = clean, to = output)
        fixed (float* u = _u)
        {
            for (; i <= last; i += n)
                Vector256.Store(Pixels(Vector256.Load(from + i), Vector256.Load(u + i), v, game), to + i);
        }
        return i;
    }

    private uint Pixel(uint clean, float u, float v, ReadOnlySpan<uint> game)
    {
        if (clean >> 24 == 0) return clean;
        float ux = u, uy = v;
        if (_k > 0)
        {
            float cx = u * 2 - 1, cy = v * 2 - 1;
            float f = 1 + _k * (cy * cy + cx * cx);
            (ux, uy) = (cx * f * 0.5f + 0.5f, cy * f * 0.5f + 0.5f);
        }
        int width = _gameWidth;
        int at = Wrap((int)MathF.Floor(ux * width), width);
        int red = Wrap((int)MathF.Floor((ux + _shift) * width), width), blue = Wrap((int)MathF.Floor((ux - _shift) * width), width);
        if (red == at && blue == at) return clean;
        int row = Math.Clamp((int)MathF.Floor(uy * _gameHeight), 0, _gameHeight - 1) * width;
        uint read = game[row + at], redTexel = game[row + red], blueTexel = game[row + blue];
        bool redMoved = (redTexel ^ read) << 24 != 0, blueMoved = (blueTexel ^ read) >> 16 << 24 != 0;
        if (!redMoved && !blueMoved) return clean;
        float scan = 1, vignette = 1;
        if (_scanlines > 0)
        {
            float y = uy * _gameHeight;
            float s = y - 2 * MathF.Floor(y * 0.5f + 0.5f);
            float p = 4 * s * (1 - MathF.Abs(s));
            float line = 0.5f + 0.5f * (p + 0.225f * (p * MathF.Abs(p) - p));
            scan = 1 - _scanlines * (1 - line);
        }
        if (_vignette > 0)
        {
            float dx = ux - 0.5f, dy = uy - 0.5f;
            vignette = Math.Clamp(1 - (dx * dx + dy * dy) * _vignette * 2.2f, 0, 1);
        }
        uint result = clean;
        if (redMoved) result = result & 0xFF00FFFFu | Level(redTexel & 0xFF, scan, vignette) << 16;
        if (blueMoved) result = result & 0xFFFFFF00u | Level(blueTexel >> 16 & 0xFF, scan, vignette);
        return result;
    }

    /// <summary>
    /// A column wrapped round into the screen, once: a shift of less than a screen needs no more. Held to it even so:
    /// a curvature too great to be a number still reads inside the copy.
    /// </summary>
    private static int Wrap(int column, int width) => Math.Clamp(column >= width ? column - width : column < 0 ? column + width : column, 0, width - 1);

    /// <summary>A channel's byte as the pass gives it: read as a fraction, multiplied by each factor, rounded to the nearest level.</summary>
    private static uint Level(uint texel, float scan, float vignette) =>
        (uint)Math.Clamp((int)MathF.Round(texel * (1f / 255f) * scan * vignette * 255f), 0, 255);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector256<uint> Pixels(Vector256<uint> clean, Vector256<float> u, float v, uint* game)
    {
        var lit = ~Vector256.Equals(clean >> 24, Vector256<uint>.Zero).AsInt32();
        if (lit == Vector256<int>.Zero) return clean;
        var one = Vector256<float>.One;
        var half = Vector256.Create(0.5f);
        Vector256<float> ux = u, uy = Vector256.Create(v);
        if (_k > 0)
        {
            var cx = u * 2f - one;
            float cy = v * 2 - 1;
            var f = one + Vector256.Create(_k) * (Vector256.Create(cy * cy) + cx * cx);
            ux = cx * f * half + half;
            uy = Vector256.Create(cy) * f * half + half;
        }
        var width = Vector256.Create(_gameWidth);
        var widthF = Vector256.Create((float)_gameWidth);
        var shift = Vector256.Create(_shift);
        var at = Whole(ux * widthF);
        var red = Whole((ux + shift) * widthF);
        var blue = Whole((ux - shift) * widthF);
        if (((~Vector256.Equals(red, at) | ~Vector256.Equals(blue, at)) & lit) == Vector256<int>.Zero) return clean;
        // Blue lies left of the read and red right of it: only at the screen's sides do they wrap round.
        if (!Vector256.LessThanAll(blue.AsUInt32(), width.AsUInt32()) || !Vector256.LessThanAll(red.AsUInt32(), width.AsUInt32()))
        {
            var last = width - Vector256<int>.One;
            (at, red, blue) = (Within(Wrap(at, width), last), Within(Wrap(red, width), last), Within(Wrap(blue, width), last));
        }
        var heightF = Vector256.Create((float)_gameHeight);
        var row = Vector256.Min(Vector256.Max(Whole(uy * heightF), Vector256<int>.Zero), Vector256.Create(_gameHeight - 1)) * width;
        var (read, redTexel, blueTexel) = Texels(game, row, at, red, blue);
        var mask = Vector256.Create(0xFFu);
        var redMoved = ~Vector256.Equals((redTexel ^ read) & mask, Vector256<uint>.Zero).AsInt32() & lit;
        var blueMoved = ~Vector256.Equals(((blueTexel ^ read) >> 16) & mask, Vector256<uint>.Zero).AsInt32() & lit;
        if ((redMoved | blueMoved) == Vector256<int>.Zero) return clean;
        Vector256<float> scan = one, vignette = one;
        if (_scanlines > 0)
        {
            var y = uy * heightF;
            var s = y - Vector256.Create(2f) * Vector256.Floor(y * half + half);
            var p = Vector256.Create(4f) * s * (one - Vector256.Abs(s));
            var line = half + half * (p + Vector256.Create(0.225f) * (p * Vector256.Abs(p) - p));
            scan = one - Vector256.Create(_scanlines) * (one - line);
        }
        if (_vignette > 0)
        {
            var dx = ux - half;
            var dy = uy - half;
            vignette = Vector256.Min(Vector256.Max(one - (dx * dx + dy * dy) * Vector256.Create(_vignette) * Vector256.Create(2.2f), Vector256<float>.Zero), one);
        }
        var redLevel = Level(redTexel & mask, scan, vignette) << 16;
        var blueLevel = Level((blueTexel >> 16) & mask, scan, vignette);
        var result = Vector256.ConditionalSelect(redMoved.AsUInt32(), (clean & Vector256.Create(0xFF00FFFFu)) | redLevel, clean);
        return Vector256.ConditionalSelect(blueMoved.AsUInt32(), (result & Vector256.Create(0xFFFFFF00u)) | blueLevel, result);
    }

    /// <summary>
    /// The texels at <paramref name="at"/>, <paramref name="red"/> and <paramref name="blue"/> of the game screen's
    /// <paramref name="row"/> (each the row's first texel). Eight neighbouring pixels mostly read one row within 16
    /// texels: those are loaded as two vectors and picked from, which costs far less than gathering (microcoded on
    /// some CPUs); elsewhere (a curved edge crossing rows, a wrap round) the texels are gathered.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private (Vector256<uint> At, Vector256<uint> Red, Vector256<uint> Blue) Texels(uint* game, Vector256<int> row, Vector256<int> at, Vector256<int> red, Vector256<int> blue)
    {
        int first = row.ToScalar() + blue.ToScalar();
        var sixteen = Vector256.Create(16u);
        var left = Vector256.Create(blue.ToScalar());
        var fromAt = (at - left).AsUInt32();
        var fromRed = (red - left).AsUInt32();
        var fromBlue = (blue - left).AsUInt32();
        if (row == Vector256.Create(row.ToScalar()) && first + 16 <= _gameWidth * _gameHeight
            && Vector256.LessThanAll(fromAt, sixteen) && Vector256.LessThanAll(fromRed, sixteen) && Vector256.LessThanAll(fromBlue, sixteen))
        {
            var low = Vector256.Load(game + first);
            var high = Vector256.Load(game + first + 8);
            return (Pick(low, high, fromAt), Pick(low, high, fromRed), Pick(low, high, fromBlue));
        }
        return (Avx2.GatherVector256(game, row + at, 4).AsUInt32(), Avx2.GatherVector256(game, row + red, 4).AsUInt32(),
            Avx2.GatherVector256(game, row + blue, 4).AsUInt32());
    }

    /// <summary>Lane i of the 16 in <paramref name="low"/> and <paramref name="high"/> at <paramref name="index"/>'s lane i.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Pick(Vector256<uint> low, Vector256<uint> high, Vector256<uint> index) =>
        Vector256.ConditionalSelect(Vector256.GreaterThan(index, Vector256.Create(7u)), Avx2.PermuteVar8x32(high, index), Avx2.PermuteVar8x32(low, index));

    /// <summary>Rounded down to a whole number (the values here lie well within an int's range).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> Whole(Vector256<float> x) => Avx.ConvertToVector256Int32WithTruncation(Avx.RoundToNegativeInfinity(x));

    private static Vector256<int> Within(Vector256<int> column, Vector256<int> last) => Vector256.Min(Vector256.Max(column, Vector256<int>.Zero), last);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> Wrap(Vector256<int> column, Vector256<int> width)
    {
        column -= width & Vector256.GreaterThanOrEqual(column, width);
        return column + (width & Vector256.LessThan(column, Vector256<int>.Zero));
    }

    /// <summary>As the scalar form: the nearest level, ties to even (the conversion's own rounding).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Level(Vector256<uint> texel, Vector256<float> scan, Vector256<float> vignette)
    {
        var level = Avx.ConvertToVector256Int32(Avx.ConvertToVector256Single(texel.AsInt32()) * Vector256.Create(1f / 255f) * scan * vignette * Vector256.Create(255f));
        return Vector256.Min(Vector256.Max(level, Vector256<int>.Zero), Vector256.Create(255)).AsUInt32();
    }
}
