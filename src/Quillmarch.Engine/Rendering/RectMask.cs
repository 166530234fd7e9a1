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
/// Clips renderers to a rectangle of <see cref="Size"/> centred on the transform, or to its interface rectangle when it has one
/// (the world bounding rectangle, when rotated). Masks inside masks clip to the overlap.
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
            // On an interface rectangle the mask is the rectangle; elsewhere Size about the transform.
            var r = GameObject.GetComponent<RectTransform>()?.Rect ?? new Rect(-Size.X / 2, -Size.Y / 2, Size.X, Size.Y);
            return Renderer.BoundsOf(r, m);
        }
    }

    internal bool Covers(int layer, int order) =>
        Mode == RectMaskMode.SortingRange && layer == SortingLayers.IndexOf(RangeLayerName) && order >= RangeBackOrder && order <= RangeFrontOrder;
}
