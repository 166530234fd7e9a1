using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Rendering;

/// <summary>
/// An interface rectangle: lays its object out inside the rectangle of its parent's <see cref="RectTransform"/>.
/// Coordinates are the parent's local units (on a screen canvas, game-screen pixels), x to the right and y up.
/// The anchors (0..1 of the parent rectangle, from its bottom left) mark two points; the rectangle's size is the
/// distance between them plus <see cref="SizeDelta"/>, and its pivot lies at <see cref="AnchoredPosition"/> from
/// the point between the anchors that the pivot picks. The transform's local position is the pivot's place (z is
/// left alone), so world positions, colliders and renderers follow the rectangle. A rectangle without a parent
/// rectangle (a canvas root) only gives its size: its transform is placed by other means.
/// Moving the transform directly moves the anchored position by as much at the next layout.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f), _anchoredPosition, _sizeDelta = new(100f, 100f);
    private Vector2? _written;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }

    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }

    /// <summary>The point of the rectangle (0..1 from its bottom left) that the transform's position marks.</summary>
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }

    public Vector2 AnchoredPosition { get => Synced()._anchoredPosition; set => Set(ref _anchoredPosition, value); }

    /// <summary>The size beyond the distance between the anchors.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    /// <summary>The bottom left corner relative to the lower anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Apply();
        }
    }

    /// <summary>The top right corner relative to the upper anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Apply();
        }
    }

    /// <summary>The rectangle in its own local units, the pivot at the origin.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            return parent is null ? _sizeDelta : parent.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The rectangle of the parent object, or null when the parent has none.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    private void Set(ref Vector2 field, Vector2 value)
    {
        Synced();
        field = value;
        Apply();
    }

    /// <summary>Takes up a move of the transform made since the rectangle last placed it.</summary>
    private RectTransform Synced()
    {
        if (_written is { } w && ParentRect is not null)
        {
            var now = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
            if (now != w)
            {
                _anchoredPosition += now - w;
                _written = now;
            }
        }
        return this;
    }

    /// <summary>Places the transform at the pivot's point in the parent rectangle.</summary>
    internal void Apply()
    {
        var parent = ParentRect;
        if (parent is null)
        {
            _written = null;
            return;
        }
        Synced();
        var p = parent.Rect;
        var lower = p.Min + _anchorMin * p.Size;
        var upper = p.Min + _anchorMax * p.Size;
        var position = lower + (upper - lower) * _pivot + _anchoredPosition;
        Transform.LocalPosition = new Vector3(position, Transform.LocalPosition.Z);
        _written = position;
    }
}
