using EngineRect = Quillmarch.Engine.Core.Rect;

namespace Quillmarch.Engine.Raylib;

/// <summary>A rectangle of whole pixels, top-left origin.</summary>
/// <summary>
/// Which pixels of the screen pass's output read a given part of the game screen. The pass bends the screen: the
/// output pixel at <c>c</c> (from -1 to 1 across each way) reads the game screen at <c>c × (1 + k |c|²)</c>, with
/// <c>k = curvature × 0.08</c>. That map only pushes outwards and grows with the distance from the centre, so the
/// pixels that read a rectangle lie in a box found by narrowing: from the whole output, each pass bounds the factor
/// over the box so far and divides the rectangle's edges by its least and greatest values.
/// </summary>
internal static class ScreenRegion
{
    /// <summary>Output pixels added round the box: rounding of the sample point and of the rasterised coordinates.</summary>
    private const int Margin = 2;

    private const int Narrowings = 6;

    /// <summary>
    /// The output pixels (of an output <paramref name="outputWidth"/> × <paramref name="outputHeight"/>) whose samples
    /// can land in <paramref name="changed"/>, a rectangle of a <paramref name="gameWidth"/> × <paramref name="gameHeight"/>
    /// game screen; empty where the rectangle is.
    /// </summary>
    public static PixelBox Reading(EngineRect changed, int gameWidth, int gameHeight, int outputWidth, int outputHeight, float curvature) =>
        Reading(changed, gameWidth, gameHeight, outputWidth, outputHeight, outputWidth, outputHeight, curvature);

    /// <summary>
    /// The same for a screen drawn <paramref name="width"/> × <paramref name="height"/> (a fraction of a pixel at its
    /// far edges allowed) into an output of whole pixels.
    /// </summary>
    public static PixelBox Reading(EngineRect changed, int gameWidth, int gameHeight, float width, float height, int outputWidth, int outputHeight, float curvature)
    {
        float x0 = Math.Clamp(changed.XMin, 0, gameWidth), x1 = Math.Clamp(changed.XMax, 0, gameWidth);
        float y0 = Math.Clamp(changed.YMin, 0, gameHeight), y1 = Math.Clamp(changed.YMax, 0, gameHeight);
        if (x1 <= x0 || y1 <= y0) return default;
        // In the pass's centred coordinates; the map is the same either way up.
        var (ax0, ax1) = (x0 / gameWidth * 2 - 1, x1 / gameWidth * 2 - 1);
        var (ay0, ay1) = (y0 / gameHeight * 2 - 1, y1 / gameHeight * 2 - 1);
        float k = curvature > 0 ? curvature * 0.08f : 0;
        (float Min, float Max) bx = (-1, 1), by = (-1, 1);
        for (int i = 0; i < Narrowings && k > 0; i++)
        {
            float least = 1 + k * (LeastSquare(bx) + LeastSquare(by));
            float most = 1 + k * (MostSquare(bx) + MostSquare(by));
            bx = Narrow(bx, ax0, ax1, least, most);
            by = Narrow(by, ay0, ay1, least, most);
            if (bx.Max < bx.Min || by.Max < by.Min) return default;
        }
        if (k == 0) (bx, by) = ((ax0, ax1), (ay0, ay1));
        var (left, right) = Pixels(bx, width, outputWidth);
        var (top, bottom) = Pixels(by, height, outputHeight);
        return right < left || bottom < top ? default : new PixelBox(left, top, right + 1, bottom + 1);
    }

    /// <summary>The part of <paramref name="box"/> whose points, pushed out by a factor from least to most, can land in [a0, a1].</summary>
    private static (float Min, float Max) Narrow((float Min, float Max) box, float a0, float a1, float least, float most) =>
        (MathF.Max(box.Min, MathF.Min(a0 / least, a0 / most)), MathF.Min(box.Max, MathF.Max(a1 / least, a1 / most)));

    private static float LeastSquare((float Min, float Max) r) => r.Min <= 0 && r.Max >= 0 ? 0 : MathF.Min(r.Min * r.Min, r.Max * r.Max);

    private static float MostSquare((float Min, float Max) r) => MathF.Max(r.Min * r.Min, r.Max * r.Max);

    /// <summary>The first and last output pixel whose centre lies in [min, max] of the centred coordinates, with the margin.</summary>
    private static (int First, int Last) Pixels((float Min, float Max) r, float size, int pixels)
    {
        int first = (int)MathF.Floor((r.Min + 1) / 2 * size - 0.5f) - Margin;
        int last = (int)MathF.Ceiling((r.Max + 1) / 2 * size - 0.5f) + Margin;
        return (Math.Max(first, 0), Math.Min(last, pixels - 1));
    }
}
