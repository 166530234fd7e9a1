/*
 * Keeps the tree of game objects and turns local position, scale and z-rotation into world values
 * and back. Only the local values are stored; world values are worked out on each read by walking
 * up the parents, so nothing has to be refreshed when an ancestor moves. Parent and the parent's
 * child list must agree, while an object without a parent is listed by its scene instead.
 * SetParent keeps these links, the scene and the activation state in step, and tells the lifecycle
 * when activation changes.
 */
using System.Numerics;

namespace Quillmarch.Engine.Core;

/// <summary>Position, scale and z-rotation (degrees) relative to the parent, with ordered children.</summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The children list itself, for the engine's walks (no enumerator to allocate).</summary>
    internal List<Transform> ChildList => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set => _localRotation = value;
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => _localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public float Rotation
    {
        // Angles simply add up and are not wrapped: 270 under a parent at 180 reads 450.
        get => Parent is null ? _localRotation : Parent.Rotation + _localRotation;
        set => _localRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>Scale in world space (product of the scales up the hierarchy).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>The world values of this transform, summed up the parents in one walk.</summary>
    private readonly record struct WorldFrame(Matrix3x2 Matrix, Vector3 Scale, float Z, float Rotation)
    {
        /// <summary>
        /// The matrix covers only x and y; z is scaled and offset on its own: local z 2 with scale
        /// 3 and offset 1 gives 7.
        /// </summary>
        public Vector3 ToWorld(Vector3 local) => new(Vector2.Transform(new Vector2(local.X, local.Y), Matrix), local.Z * Scale.Z + Z);

        public Vector3 ToLocal(Vector3 world)
        {
            Matrix3x2.Invert(Matrix, out var inverse);
            // A z scale of 0 flattens every depth to one, so none can be recovered and 0 stands in
            // for the division.
            return new Vector3(Vector2.Transform(new Vector2(world.X, world.Y), inverse), Scale.Z == 0 ? 0 : (world.Z - Z) / Scale.Z);
        }
    }

    private WorldFrame World()
    {
        var local = LocalMatrix();
        if (Parent is null) return new WorldFrame(local, _localScale, _localPosition.Z, _localRotation);
        var parent = Parent.World();
        // Vectors multiply from the left here, so the local matrix must come first to be applied
        // before the parent's. Scales multiply axis by axis, without regard to rotation.
        return new WorldFrame(local * parent.Matrix, parent.Scale * _localScale, _localPosition.Z * parent.Scale.Z + parent.Z, parent.Rotation + _localRotation);
    }

    // Most transforms are not rotated: their matrix is the scale and the translation as they stand, as the product would give.
    private Matrix3x2 LocalMatrix() => _localRotation == 0
        ? new Matrix3x2(_localScale.X, 0, 0, _localScale.Y, _localPosition.X, _localPosition.Y)
        : Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
          * Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f)
          * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);

    public Transform Root => Parent is null ? this : Parent.Root;

    /// <summary>Local-to-world matrix in the plane (scale, then rotate, then translate, up the parents).</summary>
    public Matrix3x2 LocalToWorld => Parent is null ? LocalMatrix() : LocalMatrix() * Parent.LocalToWorld;

    public Vector3 TransformPoint(Vector3 local) => World().ToWorld(local);

    public Vector3 InverseTransformPoint(Vector3 world) => World().ToLocal(world);

    /// <summary>
    /// With worldPositionStays false the local values are kept, so the object may jump in the
    /// world. Giving the current parent again returns early and leaves the sibling order alone.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Runs before anything changes, so a refusal leaves the tree intact. The walk starts at
        // the new parent itself, which also catches parenting to oneself; a cycle would make the
        // walks up the parents endless.
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant.");

        // World values have to be taken while the old parent is still linked; for a root the local
        // values already are the world values.
        var worldPosition = _localPosition;
        var worldRotation = _localRotation;
        var worldScale = _localScale;
        if (Parent is not null)
        {
            var old = Parent.World();
            worldPosition = old.ToWorld(_localPosition);
            worldRotation = old.Rotation + _localRotation;
            worldScale = old.Scale * _localScale;
        }
        bool wasActive = GameObject.ActiveInHierarchy;

        if (Parent is null) GameObject.Scene.RemoveRoot(GameObject);
        else Scenes.Scene.RemoveFromEnd(Parent._children, this);

        Parent = parent;
        if (parent is null) GameObject.Scene.AddRoot(GameObject);
        else
        {
            parent._children.Add(this);
            // Destroy marks only the tree as it stood at that moment; this note makes the flush
            // mark it again, so the newcomer is destroyed too.
            if (parent.GameObject.IsDestroyed) Runtime.Current.Lifecycle.NoteAttachedUnderDestroyed();
            if (parent.GameObject.Scene != GameObject.Scene) MoveToScene(this, parent.GameObject.Scene);
        }
        GameObject.RefreshHierarchyActive();

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = worldPosition;
                _localRotation = worldRotation;
                _localScale = worldScale;
            }
            else
            {
                var frame = parent.World();
                _localPosition = frame.ToLocal(worldPosition);
                _localRotation = worldRotation - frame.Rotation;
                var parentScale = frame.Scale;
                // World scale 6 under a parent scale of 2 becomes 3. An axis where the parent is 0
                // keeps the world value, avoiding infinities.
                _localScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
            }
        }

        bool isActive = GameObject.ActiveInHierarchy;
        // Comes last because it can run Awake, OnEnable or OnDisable, which should find the parent
        // and the local values already settled.
        if (wasActive != isActive) Runtime.Current.Lifecycle.HierarchyActivationChanged(GameObject, isActive);
    }

    private static float Divide(float a, float b) => b == 0 ? a : a / b;

    /// <summary>
    /// Changes only the scene reference through the whole subtree; the scenes' root lists are left
    /// to the callers.
    /// </summary>
    private static void MoveToScene(Transform t, Scenes.Scene scene)
    {
        t.GameObject.Scene = scene;
        foreach (var child in t._children) MoveToScene(child, scene);
    }

    internal static void MoveRootToScene(GameObject root, Scenes.Scene scene)
    {
        // Removal goes through root.Scene, so it must happen before MoveToScene points that at the
        // new scene.
        root.Scene.RemoveRoot(root);
        MoveToScene(root.Transform, scene);
        scene.AddRoot(root);
    }

    /// <summary>
    /// Called by the lifecycle once the tree's teardown callbacks have run. The children stay
    /// linked to this transform, and no activation change is reported.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (Parent is null) GameObject.Scene.RemoveRoot(GameObject);
        else Parent._children.Remove(this);
        Parent = null;
    }

    public int GetSiblingIndex() => Parent is null ? GameObject.Scene.RootIndexOf(GameObject) : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.Scene.MoveRoot(GameObject, index);
            return;
        }
        // Removing first shortens the list, so the index is the final place: among three children,
        // int.MaxValue clamps to 2, the end.
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by exact name; "a/b" walks down the path.</summary>
    public Transform? Find(string path)
    {
        // Destroyed children can stay listed until the end-of-frame flush, so each step skips
        // them. Among equal names the first sibling wins, and the search does not back up to try
        // another branch.
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
                if (!child.IsDestroyed && child.Name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }
}
