namespace Quillmarch.Engine.Rendering;

/// <summary>The named sorting layers of the current runtime, back to front. Unknown names sort with "Default".</summary>
public static class SortingLayers
{
    private static LayerTable Table => Runtime.Current.Rendering.Layers;

    public static IReadOnlyList<string> Names => Table.Names;

    /// <summary>Defines the layers back to front; "Default" is added first when missing.</summary>
    public static void Define(params string[] backToFront) => Table.Define(backToFront);

    public static int IndexOf(string name) => Table.IndexOf(name);

    internal sealed class LayerTable
    {
        private string[] _names = { "Default" };

        public IReadOnlyList<string> Names => _names;

        public void Define(string[] backToFront)
        {
            var list = backToFront.Distinct(StringComparer.Ordinal).ToList();
            if (!list.Contains("Default")) list.Insert(0, "Default");
            _names = list.ToArray();
        }

        public int IndexOf(string name)
        {
            int i = Array.IndexOf(_names, name);
            return i >= 0 ? i : Array.IndexOf(_names, "Default");
        }
    }
}
