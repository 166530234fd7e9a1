using System.Numerics;
using EngineRect = Quillmarch.Engine.Core.Rect;

namespace Quillmarch.Engine.Raylib;

/// <summary>Whole pixels [X0, X1) × [Y0, Y1), top-left origin; empty when either side is.</summary>
internal readonly record struct PixelBox(int X0, int Y0, int X1, int Y1)
{
    public static PixelBox Empty => new(0, 0, 0, 0);

    public int Width => Math.Max(0, X1 - X0);

    public int Height => Math.Max(0, Y1 - Y0);

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public long Area => (long)Width * Height;

    /// <summary>The pixels touched by the span from <paramref name="min"/> to <paramref name="max"/>, widened by <paramref name="margin"/>.</summary>
    public static PixelBox Around(Vector2 min, Vector2 max, int margin)
    {
        // A corner that is not a number could be anywhere; far corners are held to a range an int keeps.
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y))
            return new PixelBox(int.MinValue / 2, int.MinValue / 2, int.MaxValue / 2, int.MaxValue / 2);
        static int Whole(float v) => (int)Math.Clamp(v, -1e8f, 1e8f);
        return new PixelBox(Whole(MathF.Floor(min.X)) - margin, Whole(MathF.Floor(min.Y)) - margin, Whole(MathF.Ceiling(max.X)) + margin, Whole(MathF.Ceiling(max.Y)) + margin);
    }

    /// <summary>The whole pixels a rectangle touches.</summary>
    public static PixelBox Of(EngineRect r) => Around(r.Min, r.Max, 0);

    public PixelBox Union(PixelBox other)
    {
        if (other.IsEmpty) return this;
        if (IsEmpty) return other;
        return new PixelBox(Math.Min(X0, other.X0), Math.Min(Y0, other.Y0), Math.Max(X1, other.X1), Math.Max(Y1, other.Y1));
    }

    /// <summary>The pixels in both (empty, and kept as an empty box, when they do not meet).</summary>
    public PixelBox Intersect(PixelBox other)
    {
        var b = new PixelBox(Math.Max(X0, other.X0), Math.Max(Y0, other.Y0), Math.Min(X1, other.X1), Math.Min(Y1, other.Y1));
        return b.IsEmpty ? Empty : b;
    }

    public PixelBox Clip(int width, int height) => Intersect(new PixelBox(0, 0, width, height));

    public EngineRect? ToRect() => IsEmpty ? null : new EngineRect(X0, Y0, X1 - X0, Y1 - Y0);
}
