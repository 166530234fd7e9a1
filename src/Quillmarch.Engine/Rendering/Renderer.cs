using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Rendering;

/// <summary>Something drawn: a sorting layer and an order within it decide what lies on top.</summary>
public abstract class Renderer : Behaviour
{
    public string SortingLayerName { get; set; } = "Default";

    public int SortingOrder { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the sprite masks that scope this renderer show it inside or outside their shapes, or not at all.</summary>
    public SpriteMaskInteraction MaskInteraction { get; set; }

    /// <summary>The shared material; <see cref="Material"/> gives this renderer its own copy on first use.</summary>
    public Material? SharedMaterial { get; set; }

    public Material Material
    {
        get
        {
            if (_ownMaterial is null)
            {
                _ownMaterial = SharedMaterial?.Clone() ?? new Material();
                _ownMaterial.Owner = this;
                SharedMaterial = _ownMaterial;
            }
            return _ownMaterial;
        }
        set
        {
            _ownMaterial = value;
            SharedMaterial = value;
        }
    }

    private Material? _ownMaterial;

    public int SortingLayerIndex => SortingLayers.IndexOf(SortingLayerName);

    /// <summary>Position in the hierarchy walk of the last draw list (ties of layer and order go by it); -1 before.</summary>
    public int HierarchySequence { get; internal set; } = -1;

    /// <summary>The rectangle masks clipped this renderer to when the draw list was last built; null when unclipped.
    /// Hit tests read it, so the pointer agrees with what was drawn.</summary>
    public Rect? LastClip { get; internal set; }

    protected internal override void OnDisable() => LastClip = null;

    /// <summary>Where this renderer lies in draw order: a greater key is drawn later, on top.</summary>
    public RenderSortKey SortKey => new(SortingLayerIndex, SortingOrder, HierarchySequence) { Overlay = Canvas.OverlayRankOf(GameObject) };

    /// <summary>The renderer's world-space bounding rectangle.</summary>
    public virtual Rect Bounds => new(Transform.Position.X, Transform.Position.Y, 0, 0);

    internal bool DrawFailed;

    internal MaterialValues MaterialValues => SharedMaterial?.Values ?? MaterialValues.None;

    /// <summary>Appends this renderer's draw to the list; false when there is nothing visible to draw.</summary>
    internal abstract bool Emit(DrawList list, Rect? clip, Rect view);

    /// <summary>The world bounding rectangle of a local rectangle carried through a matrix.</summary>
    internal static Rect BoundsOf(Rect local, in Matrix3x2 m) =>
        BoundsOf(Vector2.Transform(new Vector2(local.XMin, local.YMin), m), Vector2.Transform(new Vector2(local.XMax, local.YMin), m),
            Vector2.Transform(new Vector2(local.XMax, local.YMax), m), Vector2.Transform(new Vector2(local.XMin, local.YMax), m));

    internal static Rect BoundsOf(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }


    /// <summary>Whether something with these bounds can show, given the clip and the camera's view.</summary>
    internal static bool CanShow(Rect bounds, Rect? clip, Rect view)
    {
        if (!Touches(bounds, view)) return false;
        return clip is not { } c || (c.Width > 0 && c.Height > 0 && Touches(bounds, c));
    }

    private static bool Touches(Rect a, Rect b) => a.XMax >= b.X && a.X <= b.XMax && a.YMax >= b.Y && a.Y <= b.YMax;
}

/// <summary>Draw order of a renderer: screen-space canvas rank (<see cref="int.MinValue"/> in the world), then sorting
/// layer index, then sorting order, then hierarchy order.</summary>
public readonly record struct RenderSortKey(int Layer, int Order, int Sequence) : IComparable<RenderSortKey>
{
    public int Overlay { get; init; } = int.MinValue;

    /// <summary>Below everything that is drawn.</summary>
    public static readonly RenderSortKey Bottom = new(int.MinValue, int.MinValue, int.MinValue);

    public int CompareTo(RenderSortKey other)
    {
        int c = Overlay.CompareTo(other.Overlay);
        if (c != 0) return c;
        c = Layer.CompareTo(other.Layer);
        if (c != 0) return c;
        c = Order.CompareTo(other.Order);
        return c != 0 ? c : Sequence.CompareTo(other.Sequence);
    }
}

/// <summary>Draw order of objects, for "topmost by draw order" hit tests.</summary>
public static class RenderOrder
{
    /// <summary>The renderer on the object or on its nearest parent that has one.</summary>
    public static Renderer? RendererOf(GameObject gameObject) => gameObject.GetComponentInParent<Renderer>(includeInactive: true);

    /// <summary>The sort key of <see cref="RendererOf"/>, or <see cref="RenderSortKey.Bottom"/> when there is none.</summary>
    public static RenderSortKey For(GameObject gameObject) => RendererOf(gameObject)?.SortKey ?? RenderSortKey.Bottom;
}
