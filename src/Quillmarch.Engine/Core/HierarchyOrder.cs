namespace Quillmarch.Engine.Core;

/// <summary>Compares places in the hierarchy: loaded scenes in load order (the persistent one last), then depth-first sibling order.</summary>
public static class HierarchyOrder
{
    /// <summary>Negative when <paramref name="a"/> comes before <paramref name="b"/>, positive when after, 0 for the same object.</summary>
    public static int Compare(GameObject a, GameObject b)
    {
        if (a == b) return 0;
        int sceneA = SceneIndex(a), sceneB = SceneIndex(b);
        if (sceneA != sceneB) return sceneA.CompareTo(sceneB);
        var pathA = Path(a);
        var pathB = Path(b);
        for (int i = 0; i < Math.Min(pathA.Count, pathB.Count); i++)
            if (pathA[i] != pathB[i]) return pathA[i].CompareTo(pathB[i]);
        // One is an ancestor of the other: the ancestor comes first.
        return pathA.Count.CompareTo(pathB.Count);
    }

    private static int SceneIndex(GameObject go)
    {
        var scenes = Runtime.Current.Scenes;
        int i = 0;
        foreach (var scene in scenes.AllScenes())
        {
            if (scene == go.Scene) return i;
            i++;
        }
        return i;
    }

    private static List<int> Path(GameObject go)
    {
        var path = new List<int>();
        for (var t = go.Transform; t is not null; t = t.Parent) path.Add(t.GetSiblingIndex());
        path.Reverse();
        return path;
    }
}
