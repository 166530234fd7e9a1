namespace Quillmarch.Engine.Rendering;

/// <summary>The named sorting layers, back to front. Unknown names sort with "Default".</summary>
public static class SortingLayers
{
    private static string[] _names = { "Default" };

    public static IReadOnlyList<string> Names => _names;

    /// <summary>Defines the layers back to front; "Default" is added first when missing.</summary>
    public static void Define(params string[] backToFront)
    {
        var list = backToFront.Distinct(StringComparer.Ordinal).ToList();
        if (!list.Contains("Default")) list.Insert(0, "Default");
        _names = list.ToArray();
    }

    public static int IndexOf(string name)
    {
        int i = Array.IndexOf(_names, name);
        return i >= 0 ? i : Array.IndexOf(_names, "Default");
    }
}
