/*
 * Keeps a list of points and, on each Emit that passes its checks, appends them as flat world
 * points to the draw list's PointList, followed by one LineDraw that finds them by start index and
 * count. Bounds and Emit both convert points through World, so the rectangle tested for visibility
 * matches the line that is drawn.
 */
using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Rendering;

/// <summary>Draws a polyline through its points, in local space (moving with the transform) or in world space.</summary>
public sealed class LineRenderer : Renderer
{
    private readonly List<Vector3> _positions = new();

    public bool UseWorldSpace { get; set; }

    /// <summary>Width in world units.</summary>
    public float Width { get; set; } = 0.05f;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public int PositionCount => _positions.Count;

    public IReadOnlyList<Vector3> Positions => _positions;

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public void SetPositions(IEnumerable<Vector3> positions)
    {
        _positions.Clear();
        _positions.AddRange(positions);
    }

    public void AddPosition(Vector3 position) => _positions.Add(position);

    public void ClearPositions() => _positions.Clear();

    public override Rect Bounds
    {
        get
        {
            // With no points the loop would leave min above max, an inside-out rectangle, so an
            // empty line uses the base bounds.
            if (_positions.Count == 0) return base.Bounds;
            var m = Transform.LocalToWorld;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var p in _positions)
            {
                var w = World(p, m);
                min = Vector2.Min(min, w);
                max = Vector2.Max(max, w);
            }
            // Half the width is added on each side: points (0,0) and (4,0) at width 1 give
            // (-0.5,-0.5) to (4.5,0.5).
            return Rect.FromMinMax(min - new Vector2(Width / 2), max + new Vector2(Width / 2));
        }
    }

    /// <summary>
    /// Drops z in both modes; world-space points skip the matrix, so moving the transform leaves
    /// them in place.
    /// </summary>
    private Vector2 World(Vector3 p, in Matrix3x2 m) => UseWorldSpace ? new Vector2(p.X, p.Y) : Vector2.Transform(new Vector2(p.X, p.Y), m);

    internal override bool Emit(DrawList list, Rect? clip, Rect view)
    {
        if (_positions.Count < 2 || Width <= 0 || Color.A <= 0) return false;
        if (!CanShow(Bounds, clip, view)) return false;
        var m = Transform.LocalToWorld;
        // Must be read before the points are added, as it is the index of this line's first one.
        int start = list.PointList.Count;
        foreach (var p in _positions) list.PointList.Add(World(p, m));
        list.LineList.Add(new LineDraw(this, start, _positions.Count, Width, Color, Loop, clip));
        return true;
    }
}
