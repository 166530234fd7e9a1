/*
 * Builds a new object tree on each call by running the stored delegate on a fresh root. The public
 * overloads lead to one private method, and the generic ones then return a component found on the
 * result, throwing if there is none.
 */
using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Scenes;

/// <summary>A template: a named factory that builds an object tree on a fresh root object.</summary>
public sealed class Prefab(string name, Action<GameObject> build)
{
    public string Name { get; } = name;

    public GameObject Instantiate(Transform? parent = null) => Instantiate(null, parent);

    public GameObject Instantiate(Vector3 position, Transform? parent = null) => Instantiate((Vector3?)position, parent);

    private GameObject Instantiate(Vector3? position, Transform? parent)
    {
        var lifecycle = Runtime.Current.Lifecycle;
        GameObject root;
        // Awake and OnEnable wait until this scope ends, so they see the finished tree, its parent
        // and its position.
        using (lifecycle.BeginConstruction())
        {
            root = new GameObject(Name);
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
            build(root);
            // Set after the builder, so the caller's position wins over one the builder gave the
            // root.
            if (position is { } p) root.Transform.Position = p;
        }
        return root;
    }

    public T Instantiate<T>(Transform? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Prefab '{Name}' has no {typeof(T).Name}.");

    public T Instantiate<T>(Vector3 position, Transform? parent = null) where T : class =>
        Instantiate(position, parent).GetComponent<T>() ?? throw new InvalidOperationException($"Prefab '{Name}' has no {typeof(T).Name}.");

    public override string ToString() => $"Prefab {Name}";
}
