using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Rendering;

/// <summary>Named float and colour properties (such as "_FadeAmount" or "_GlowColor") that the backend's shader reads.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(string name = "Default") => Name = name;

    public string Name { get; set; }

    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;

    public void SetFloat(string property, float value) => _floats[property] = value;

    public Color GetColor(string property) => _colors.TryGetValue(property, out var v) ? v : Color.Clear;

    public void SetColor(string property, Color value) => _colors[property] = value;

    public bool HasProperty(string property) => _floats.ContainsKey(property) || _colors.ContainsKey(property);

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    /// <summary>A copy with the same properties, so one object's changes leave the shared material alone.</summary>
    public Material Clone()
    {
        var copy = new Material(Name);
        foreach (var (k, v) in _floats) copy._floats[k] = v;
        foreach (var (k, v) in _colors) copy._colors[k] = v;
        return copy;
    }
}
