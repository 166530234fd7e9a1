using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Rendering;

/// <summary>How a renderer meets the sprite masks over it.</summary>
public enum SpriteMaskInteraction
{
    /// <summary>Masks leave it alone.</summary>
    None,

    /// <summary>Drawn only where a mask's sprite is.</summary>
    VisibleInsideMask,

    /// <summary>Drawn only where no mask's sprite is.</summary>
    VisibleOutsideMask,
}

public enum SpriteMaskMode
{
    /// <summary>Masks the renderers on this object and below it.</summary>
    Subtree,

    /// <summary>Masks every renderer on <see cref="SpriteMask.RangeLayerName"/> with an order in the range, wherever it is.</summary>
    SortingRange,
}

/// <summary>
/// Masks by the shape of a sprite: the texels of <see cref="Sprite"/> with an alpha above <see cref="AlphaCutoff"/>,
/// placed like a sprite renderer's sprite on this object (filling its rectangle on an interface rectangle). Only
/// renderers whose <see cref="Renderer.MaskInteraction"/> asks for it are masked, and only by the masks that scope
/// them (as with <see cref="RectMask"/>); several masks over a renderer count as their union. The mask is not drawn.
/// </summary>
public sealed class SpriteMask : Behaviour
{
    public Sprite? Sprite { get; set; }

    /// <summary>Texels with an alpha above this are inside the mask.</summary>
    public float AlphaCutoff { get; set; } = 0.2f;

    public SpriteMaskMode Mode { get; set; }

    public string RangeLayerName { get; set; } = "Default";

    /// <summary>Lowest sorting order masked in <see cref="SpriteMaskMode.SortingRange"/> mode (inclusive).</summary>
    public int RangeBackOrder { get; set; } = int.MinValue;

    /// <summary>Highest sorting order masked in <see cref="SpriteMaskMode.SortingRange"/> mode (inclusive).</summary>
    public int RangeFrontOrder { get; set; } = int.MaxValue;

    /// <summary>The mask's world bounding rectangle; empty at the transform without a sprite.</summary>
    public Rect Bounds
    {
        get => Renderer.BoundsOf(LocalRect, Transform.LocalToWorld);
    }

    internal bool Covers(int layer, int order) =>
        Mode == SpriteMaskMode.SortingRange && layer == SortingLayers.IndexOf(RangeLayerName) && order >= RangeBackOrder && order <= RangeFrontOrder;

    /// <summary>Whether a world point falls on a texel of the mask's sprite above the cutoff.</summary>
    public bool ContainsPoint(Vector2 world)
    {
        if (Sprite is not { } sprite) return false;
        var local = GameObject.GetComponent<RectTransform>()?.Rect ?? sprite.LocalBounds;
        if (local.Width <= 0 || local.Height <= 0 || !Matrix3x2.Invert(Transform.LocalToWorld, out var inverse)) return false;
        var p = Vector2.Transform(world, inverse);
        float u = (p.X - local.XMin) / local.Width, v = (p.Y - local.YMin) / local.Height;
        if (u < 0 || u > 1 || v < 0 || v > 1) return false;
        // Source rows count from the top of the texture.
        int x = (int)Math.Clamp(sprite.Rect.X + u * sprite.Rect.Width, sprite.Rect.X, sprite.Rect.XMax - 1);
        int y = (int)Math.Clamp(sprite.Rect.YMax - v * sprite.Rect.Height, sprite.Rect.Y, sprite.Rect.YMax - 1);
        return sprite.Texture.GetPixel(x, y).A > AlphaCutoff;
    }

    /// <summary>Adds the mask's quad; false without a sprite.</summary>
    internal bool EmitQuad(List<Quad> quads)
    {
        if (Sprite is not { } sprite) return false;
        var (bl, br, tr, tl) = Corners();
        quads.Add(new Quad(sprite.Texture, sprite.Rect, bl, br, tr, tl, Color.White));
        return true;
    }

    private Rect LocalRect => GameObject.GetComponent<RectTransform>()?.Rect ?? Sprite?.LocalBounds ?? default;

    private (Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight, Vector2 TopLeft) Corners()
    {
        var local = LocalRect;
        var m = Transform.LocalToWorld;
        return (Vector2.Transform(new Vector2(local.XMin, local.YMin), m), Vector2.Transform(new Vector2(local.XMax, local.YMin), m),
            Vector2.Transform(new Vector2(local.XMax, local.YMax), m), Vector2.Transform(new Vector2(local.XMin, local.YMax), m));
    }
}
