/*
 * Maps code package names to display names, which DebugResolver looks up by exact PackageName to
 * put GetAliasName in message headers.
 */
using Quillmarch.Engine.Core;

namespace Vantorel.DebugLog.AliasEditor;

/// <summary>A short name (and colour) shown instead of a code package's name.</summary>
public sealed class Alias
{
    private string _packageName = "";
    private string _aliasName = "";
    private Color _color = new(1, 1, 1, 1);
    private string _alias = "";

    public Alias()
    {
    }

    public Alias(string packageName, string aliasName, Color? color = null)
    {
        _packageName = packageName ?? "";
        _aliasName = aliasName ?? "";
        _color = color ?? new Color(1, 1, 1, 1);
    }

    public string PackageName => _packageName;

    public Color Color => _color;

    /// <summary>
    /// Empty until CreateFormattedAlias has been called; the constructors do not build it.
    /// </summary>
    public string FormattedAlias => _alias;

    public string GetAliasName() => string.IsNullOrEmpty(_aliasName) ? _packageName : _aliasName;

    public void CreateFormattedAlias()
    {
        var (r, g, b, _) = _color.ToBytes();
        // X2 pads to two hex digits, so bytes 255, 128, 0 give FF8000; the fourth component is
        // left out.
        _alias = $"<color=#{r:X2}{g:X2}{b:X2}>{GetAliasName()}</color>";
    }
}

/// <summary>The authored list of package aliases.</summary>
public sealed class DebugAliases
{
    private readonly List<Alias> _aliases;

    /// <summary>
    /// ToList copies the sequence, so later changes to the source list do not show here; null gives
    /// an empty list.
    /// </summary>
    public DebugAliases(IEnumerable<Alias>? aliases = null) => _aliases = aliases?.ToList() ?? new List<Alias>();

    public IReadOnlyList<Alias> Aliases => _aliases;
}
