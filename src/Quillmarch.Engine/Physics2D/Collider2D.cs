using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Physics2D;

/// <summary>A 2D shape on an object that pointer events hit. A disabled collider or an inactive object is not hit.</summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Whether the world point lies inside the shape (edges included).</summary>
    public abstract bool OverlapPoint(Vector2 worldPoint);

    protected internal override void OnEnable() => Runtime.Current.Input.AddCollider(this);

    protected internal override void OnDisable() => Runtime.Current.Input.RemoveCollider(this);
}

/// <summary>A rectangle in local space; position, lossy scale and rotation of the transform place it in the world.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        var m = Transform.LocalToWorld;
        if (!Matrix3x2.Invert(m, out var inverse)) return false;
        var local = Vector2.Transform(worldPoint, inverse) - Offset;
        var half = new Vector2(MathF.Abs(Size.X), MathF.Abs(Size.Y)) * 0.5f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y;
    }
}

/// <summary>A circle; its world radius is the radius times the larger of the object's x and y lossy scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    public Vector2 WorldCenter => Vector2.Transform(Offset, Transform.LocalToWorld);

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return MathF.Abs(Radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override bool OverlapPoint(Vector2 worldPoint)
    {
        float r = WorldRadius;
        return Vector2.DistanceSquared(worldPoint, WorldCenter) <= r * r;
    }
}
