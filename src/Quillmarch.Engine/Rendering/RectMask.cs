using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Rendering;

public enum RectMaskMode
{
    /// <summary>Clips the renderers on this object and below it.</summary>
    Subtree,

    /// <summary>Clips every renderer on <see cref="RectMask.RangeLayerName"/> with an order in the range, wherever it is.</summary>
    SortingRange,
}

/// <summary>
/// Clips renderers to a rectangle of <see cref="Size"/> centred on the transform (its world bounding rectangle,
/// when rotated). Masks inside masks clip to the overlap.
/// </summary>
public sealed class RectMask : Behaviour
{
    public Vector2 Size { get; set; } = Vector2.One;

    public RectMaskMode Mode { get; set; }

    public string RangeLayerName { get; set; } = "Default";

    /// <summary>Lowest sorting order clipped in <see cref="RectMaskMode.SortingRange"/> mode (inclusive).</summary>
    public int RangeBackOrder { get; set; } = int.MinValue;

    /// <summary>Highest sorting order clipped in <see cref="RectMaskMode.SortingRange"/> mode (inclusive).</summary>
    public int RangeFrontOrder { get; set; } = int.MaxValue;

    public Rect WorldRect
    {
        get
        {
            var m = Transform.LocalToWorld;
            float hx = Size.X / 2, hy = Size.Y / 2;
            return Renderer.BoundsOf(Vector2.Transform(new Vector2(-hx, -hy), m), Vector2.Transform(new Vector2(hx, -hy), m),
                Vector2.Transform(new Vector2(hx, hy), m), Vector2.Transform(new Vector2(-hx, hy), m));
        }
    }

    internal bool Covers(int layer, int order) =>
        Mode == RectMaskMode.SortingRange && layer == SortingLayers.IndexOf(RangeLayerName) && order >= RangeBackOrder && order <= RangeFrontOrder;
}
