using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Localization;

/// <summary>Named parameters ("{[name]}" in term texts) for the <see cref="Localize"/> components of its object.</summary>
public sealed class LocalizationParams : Behaviour
{
    private readonly Dictionary<string, string> _parameters = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Parameters => _parameters;

    /// <summary>Sets a parameter; with <paramref name="localize"/> the object's texts refresh at once.</summary>
    public void SetParameterValue(string name, string value, bool localize = true)
    {
        _parameters[name] = value ?? "";
        if (!localize) return;
        foreach (var l in GetComponents<Localize>())
            if (l.IsActiveAndEnabled) l.OnLocalize();
    }

    public string? GetParameterValue(string name) => _parameters.TryGetValue(name, out var v) ? v : null;
}
