using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Scenes;

/// <summary>A loaded scene: a name and its ordered root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    public int Handle { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>The scene of the objects that survive loads; it is never unloaded.</summary>
    internal bool IsPersistent => Handle == 0;

    public int RootCount => _roots.Count;

    public GameObject[] GetRootGameObjects() => _roots.Where(static r => !r.IsDestroyed).ToArray();

    internal IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go) => _roots.Add(go);

    internal void RemoveRoot(GameObject go) => RemoveFromEnd(_roots, go);

    /// <summary>Removes the item searching from the end, where the newest (the ones most often moved at once) stand.</summary>
    internal static void RemoveFromEnd<T>(List<T> list, T item) where T : class
    {
        int at = list.LastIndexOf(item);
        if (at >= 0) list.RemoveAt(at);
    }

    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public override string ToString() => Name;
}

public enum LoadSceneMode
{
    Single,
    Additive,
}
