using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Rendering;

/// <summary>Where children sit inside a layout group's padded rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Insets from the four edges of a rectangle, in its units.</summary>
public sealed class RectOffset
{
    public float Left { get; set; }

    public float Right { get; set; }

    public float Top { get; set; }

    public float Bottom { get; set; }

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}

/// <summary>Positions the rectangles of its object's active children; runs in the canvas layout.</summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset Padding { get; set; } = new();

    public TextAnchor ChildAlignment { get; set; }

    internal abstract void Arrange();

    /// <summary>The alignment's fraction along x (0 left .. 1 right) and y (0 top .. 1 bottom).</summary>
    protected internal Vector2 AlignmentFraction => new((int)ChildAlignment % 3 * 0.5f, (int)ChildAlignment / 3 * 0.5f);
}

/// <summary>
/// Lines its children up along one axis in sibling order, <see cref="Spacing"/> apart inside the padding. Each child
/// keeps its size; the row as a whole, and each child across the row, sits by <see cref="LayoutGroup.ChildAlignment"/>.
/// With force expand on an axis the space left over is shared out among the children's slots along it (across it,
/// each slot takes the full padded size), and a child sits in its slot by the alignment.
/// Children get top-left anchors; inactive children are skipped.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    private protected abstract bool Vertical { get; }

    private readonly List<RectTransform> _children = new();

    internal override void Arrange()
    {
        var own = GetComponent<RectTransform>();
        if (own is null) return;
        _children.Clear();
        var transforms = Transform.Children;
        for (int i = 0; i < transforms.Count; i++)
        {
            var go = transforms[i].GameObject;
            if (go.IsDestroyed || !go.ActiveSelf) continue;
            if (go.GetComponent<RectTransform>() is { } rect) _children.Add(rect);
        }
        if (_children.Count == 0) return;

        int along = Vertical ? 1 : 0, across = 1 - along;
        var size = own.Rect.Size;
        var inner = new Vector2(size.X - Padding.Horizontal, size.Y - Padding.Vertical);
        var align = AlignmentFraction;
        bool expandAlong = along == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

        float total = Spacing * (_children.Count - 1);
        foreach (var child in _children) total += child.Size[along];
        float spare = inner[along] - total;
        float extra = expandAlong && spare > 0 ? spare / _children.Count : 0f;
        // Distance from the leading edge (left, or top) of the padded area to the first slot.
        float cursor = extra > 0 ? 0f : spare * align[along];

        foreach (var child in _children)
        {
            var childSize = child.Size;
            float slot = childSize[along] + extra;
            float leadAlong = cursor + (slot - childSize[along]) * align[along];
            float leadAcross = (inner[across] - childSize[across]) * align[across];
            var lead = along == 0 ? new Vector2(leadAlong, leadAcross) : new Vector2(leadAcross, leadAlong);
            Place(child, lead, childSize);
            cursor += slot + Spacing;
        }
    }

    /// <summary>Puts a child's top left at <paramref name="lead"/> (x from the left, y down from the top) inside the padding.</summary>
    private void Place(RectTransform child, Vector2 lead, Vector2 childSize)
    {
        var pivot = child.Pivot;
        child.AnchorMin = child.AnchorMax = new Vector2(0f, 1f);
        child.SizeDelta = childSize;
        float x = Padding.Left + lead.X + childSize.X * pivot.X;
        float y = -(Padding.Top + lead.Y + childSize.Y * (1f - pivot.Y));
        child.AnchoredPosition = new Vector2(x, y);
    }
}

/// <summary>Lines its children up from left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool Vertical => false;
}

/// <summary>Lines its children up from top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool Vertical => true;
}
