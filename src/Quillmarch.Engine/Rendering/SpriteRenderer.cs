using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Rendering;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size times the transform's scale.</summary>
    Simple,

    /// <summary>9-slice: the sprite's borders keep their size and the middle stretches to <see cref="SpriteRenderer.Size"/>.</summary>
    Sliced,
}

/// <summary>Draws a sprite (a texture region) tinted by its colour; on an object with a <see cref="RectTransform"/>
/// it fills the rectangle (stretched, or 9-sliced in <see cref="SpriteDrawMode.Sliced"/>).</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>Size in local units of a sliced sprite; zero means the sprite's own size.</summary>
    public Vector2 Size { get; set; }

    public override Rect Bounds
    {
        get
        {
            if (Sprite is null) return base.Bounds;
            var m = Transform.LocalToWorld;
            var r = LocalRect();
            return BoundsOf(Map(r.XMin, r.YMin, m), Map(r.XMax, r.YMin, m), Map(r.XMax, r.YMax, m), Map(r.XMin, r.YMax, m));
        }
    }

    private Vector2 _mirrorAxis;

    private Rect LocalRect()
    {
        // On an interface rectangle the sprite fills the rectangle.
        if (GameObject.GetComponent<RectTransform>() is { } rect)
        {
            var r = rect.Rect;
            _mirrorAxis = new Vector2(r.XMin + r.XMax, r.YMin + r.YMax);
            return r;
        }
        _mirrorAxis = Vector2.Zero;
        var sprite = Sprite!;
        var size = DrawMode == SpriteDrawMode.Sliced && Size != Vector2.Zero ? Size : sprite.Size;
        return new Rect(-sprite.Pivot.X * size.X, -sprite.Pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Local to world, mirrored by the flips: about the pivot, or on an interface rectangle about its centre,
    /// so that a flipped sprite stays inside its rectangle.</summary>
    private Vector2 Map(float x, float y, in Matrix3x2 m)
    {
        var axis = _mirrorAxis;
        return Vector2.Transform(new Vector2(FlipX ? axis.X - x : x, FlipY ? axis.Y - y : y), m);
    }

    internal override bool Emit(DrawList list, Rect? clip, Rect view)
    {
        var sprite = Sprite;
        if (sprite is null || Color.A <= 0) return false;
        var material = MaterialValues;
        if (material.FadeAmount >= 1f) return false;

        var m = Transform.LocalToWorld;
        var local = LocalRect();
        int start = list.QuadList.Count;
        var src = sprite.Rect;
        if (DrawMode == SpriteDrawMode.Sliced && sprite.Border != Vector4.Zero)
        {
            // A sprite pixel is 1 / pixels per unit local units; in a canvas, the canvas's reference pixels per unit over that.
            float ppu = GameObject.GetComponent<RectTransform>() is null
                ? sprite.PixelsPerUnit
                : sprite.PixelsPerUnit / (Canvas.Of(GameObject)?.ReferencePixelsPerUnit ?? 100f);
            // Borders in local units, shrunk together when the size is too small to hold them.
            float bl = sprite.Border.X / ppu, bb = sprite.Border.Y / ppu, br = sprite.Border.Z / ppu, bt = sprite.Border.W / ppu;
            float kx = bl + br > local.Width ? local.Width / (bl + br) : 1f;
            float ky = bb + bt > local.Height ? local.Height / (bb + bt) : 1f;
            Span<float> xs = [local.XMin, local.XMin + bl * kx, local.XMax - br * kx, local.XMax];
            Span<float> ys = [local.YMin, local.YMin + bb * ky, local.YMax - bt * ky, local.YMax];
            Span<float> us = [src.X, src.X + sprite.Border.X, src.XMax - sprite.Border.Z, src.XMax];
            // Source rows count from the top, so the local bottom row maps to the bottom of the region.
            Span<float> vs = [src.YMax, src.YMax - sprite.Border.Y, src.Y + sprite.Border.W, src.Y];
            for (int row = 0; row < 3; row++)
                for (int col = 0; col < 3; col++)
                {
                    if (xs[col + 1] - xs[col] <= 0 || ys[row + 1] - ys[row] <= 0) continue;
                    var source = new Rect(us[col], vs[row + 1], us[col + 1] - us[col], vs[row] - vs[row + 1]);
                    if (source.Width <= 0 || source.Height <= 0) continue;
                    AddQuad(list, sprite.Texture, source, xs[col], ys[row], xs[col + 1], ys[row + 1], m);
                }
        }
        else
        {
            AddQuad(list, sprite.Texture, src, local.XMin, local.YMin, local.XMax, local.YMax, m);
        }

        var bounds = BoundsOf(Map(local.XMin, local.YMin, m), Map(local.XMax, local.YMin, m), Map(local.XMax, local.YMax, m), Map(local.XMin, local.YMax, m));
        if (!CanShow(bounds, clip, view))
        {
            list.QuadList.RemoveRange(start, list.QuadList.Count - start);
            return false;
        }
        list.SpriteList.Add(new SpriteDraw(this, sprite, Transform.Position, bounds, Color, material, start, list.QuadList.Count - start, clip));
        return true;
    }

    private void AddQuad(DrawList list, Texture2D texture, Rect source, float x0, float y0, float x1, float y1, in Matrix3x2 m) =>
        list.QuadList.Add(new Quad(texture, source, Map(x0, y0, m), Map(x1, y0, m), Map(x1, y1, m), Map(x0, y1, m), Color));
}
