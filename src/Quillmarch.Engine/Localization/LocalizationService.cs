using System.Text;
using System.Text.Json;
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;

namespace Quillmarch.Engine.Localization;

/// <summary>
/// Term tables per language, the current language and the language-changed event. Tables come from the JSON
/// files of the "localization" content folder (see its README) the first time anything is asked, or from
/// <see cref="LoadFolder"/> and <see cref="AddTerms"/>. A term missing in the current language is taken from
/// the fallback language.
/// </summary>
public sealed class LocalizationService
{
    public const string DefaultFallbackLanguage = "English";
    public const string ContentFolderName = "localization";

    private readonly Func<ContentFolder> _content;
    private readonly List<LanguageTable> _languages = new();
    private readonly HashSet<(string Language, string Term)> _warnedMissing = new();
    private LanguageTable? _current;
    private bool _loaded;

    public LocalizationService(Func<ContentFolder> content)
    {
        _content = content;
    }

    /// <summary>The language whose terms fill in what the current language lacks.</summary>
    public string FallbackLanguage { get; set; } = DefaultFallbackLanguage;

    /// <summary>Raised after the current language changed (and when it is set again to force a refresh).</summary>
    public event Action? LanguageChanged;

    /// <summary>The current language's name, e.g. "English"; empty when no table is loaded.</summary>
    public string CurrentLanguage
    {
        get
        {
            EnsureLoaded();
            return _current?.Name ?? "";
        }
    }

    /// <summary>The current language's code, e.g. "en"; empty when the table gives none.</summary>
    public string CurrentLanguageCode
    {
        get
        {
            EnsureLoaded();
            return _current?.Code ?? "";
        }
    }

    /// <summary>The names of the loaded languages, in the order their files sort in.</summary>
    public IReadOnlyList<string> Languages
    {
        get
        {
            EnsureLoaded();
            return _languages.Select(l => l.Name).ToArray();
        }
    }

    public bool HasLanguage(string language) => Find(language) is not null;

    /// <summary>
    /// Makes <paramref name="language"/> (a name, matched exactly, then ignoring case, then a code) current and
    /// raises <see cref="LanguageChanged"/>. An unknown language is refused with a warning and changes nothing.
    /// </summary>
    public bool SetLanguage(string language)
    {
        var table = Find(language);
        if (table is null)
        {
            Log.Warning($"Unknown language '{language}'; the language stays '{CurrentLanguage}'.");
            return false;
        }
        _current = table;
        RaiseLanguageChanged();
        return true;
    }

    /// <summary>Raises <see cref="LanguageChanged"/> so every localised text refreshes.</summary>
    public void LocalizeAll() => RaiseLanguageChanged();

    /// <summary>The term's text in the current language, else in the fallback language, else null.</summary>
    public string? GetTranslation(string term)
    {
        TryGetTranslation(term, out var text);
        return text;
    }

    /// <summary>The term's text with its "{[name]}" parameters filled; null when the term has no text.</summary>
    public string? GetTranslation(string term, IReadOnlyDictionary<string, string> parameters)
    {
        var text = GetTranslation(term);
        return text is null ? null : ApplyParameters(text, parameters);
    }

    public bool TryGetTranslation(string term, out string translation)
    {
        EnsureLoaded();
        translation = null!;
        if (string.IsNullOrEmpty(term)) return false;
        if (_current is not null && _current.Terms.TryGetValue(term, out var text))
        {
            translation = text;
            return true;
        }
        var fallback = Find(FallbackLanguage);
        if (fallback is not null && fallback != _current && fallback.Terms.TryGetValue(term, out text))
        {
            translation = text;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Replaces each "{[name]}" in <paramref name="text"/> whose name is a key of <paramref name="parameters"/> by its
    /// value; unknown parameters are left as written. Replacement is one pass, so values are never re-expanded.
    /// </summary>
    public static string ApplyParameters(string text, IReadOnlyDictionary<string, string> parameters)
    {
        if (parameters.Count == 0 || !text.Contains("{[", StringComparison.Ordinal)) return text;
        var sb = new StringBuilder(text.Length + 16);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf("{[", i, StringComparison.Ordinal);
            if (open < 0) break;
            int close = text.IndexOf("]}", open + 2, StringComparison.Ordinal);
            if (close < 0) break;
            var name = text.Substring(open + 2, close - open - 2);
            sb.Append(text, i, open - i);
            if (parameters.TryGetValue(name, out var value)) sb.Append(value);
            else sb.Append(text, open, close + 2 - open);
            i = close + 2;
        }
        sb.Append(text, i, text.Length - i);
        return sb.ToString();
    }

    public static string ApplyParameter(string text, string name, string value) =>
        ApplyParameters(text, new Dictionary<string, string> { [name] = value });

    /// <summary>
    /// Adds terms to a language's table (creating the language); terms already there are replaced.
    /// The first language added becomes current, the fallback language taking precedence.
    /// </summary>
    public void AddTerms(string language, IReadOnlyDictionary<string, string> terms, string? code = null)
    {
        EnsureLoaded();
        var table = Find(language, exactOnly: true);
        if (table is null)
        {
            table = new LanguageTable(language, code ?? "");
            _languages.Add(table);
        }
        else if (code is not null) table.Code = code;
        foreach (var (term, text) in terms) table.Terms[term] = text;
        PickInitialLanguage();
    }

    /// <summary>Drops every table and reads the language files of a content folder instead.</summary>
    public void LoadFolder(ContentFolder content, string folder = ContentFolderName)
    {
        _languages.Clear();
        _current = null;
        _loaded = true;
        foreach (var file in content.ListFiles(folder, "*.json"))
            ReadFile(content, file);
        PickInitialLanguage();
    }

    /// <summary>Drops every table: the next question reads the content folder again.</summary>
    public void Reset()
    {
        _languages.Clear();
        _current = null;
        _loaded = false;
        _warnedMissing.Clear();
    }

    /// <summary>Logs a warning about a term without text, once per language and term.</summary>
    public void WarnMissingOnce(string term, Core.EngineObject? context = null)
    {
        if (_warnedMissing.Add((CurrentLanguage, term)))
            Log.Warning($"Missing translation for the term '{term}' in '{CurrentLanguage}'.", context);
    }

    private void EnsureLoaded()
    {
        if (!_loaded) LoadFolder(_content());
    }

    private void ReadFile(ContentFolder content, string file)
    {
        var json = content.LoadText(file);
        if (json is null) return;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty("language", out var nameElement) || nameElement.ValueKind != JsonValueKind.String ||
                string.IsNullOrWhiteSpace(nameElement.GetString()))
            {
                Log.Error($"Localisation file '{file}' has no \"language\" name; it is skipped.");
                return;
            }
            var name = nameElement.GetString()!;
            var code = root.TryGetProperty("code", out var codeElement) && codeElement.ValueKind == JsonValueKind.String
                ? codeElement.GetString() ?? ""
                : "";
            var table = Find(name, exactOnly: true);
            if (table is null)
            {
                table = new LanguageTable(name, code);
                _languages.Add(table);
            }
            else if (table.Code.Length == 0) table.Code = code;

            if (!root.TryGetProperty("terms", out var terms) || terms.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Localisation file '{file}' has no \"terms\" object.");
                return;
            }
            foreach (var term in terms.EnumerateObject())
            {
                if (term.Value.ValueKind != JsonValueKind.String)
                {
                    Log.Warning($"Localisation file '{file}': the term '{term.Name}' is not a text; it is skipped.");
                    continue;
                }
                if (!table.Terms.TryAdd(term.Name, term.Value.GetString()!))
                    Log.Warning($"Localisation file '{file}': the term '{term.Name}' is already defined for '{name}'; the first text is kept.");
            }
        }
        catch (JsonException e)
        {
            Log.Error($"Localisation file '{file}' is not valid JSON: {e.Message}");
        }
    }

    private void PickInitialLanguage()
    {
        if (_current is not null) return;
        _current = Find(FallbackLanguage) ?? _languages.FirstOrDefault();
    }

    private LanguageTable? Find(string language, bool exactOnly = false)
    {
        if (!exactOnly) EnsureLoaded();
        if (string.IsNullOrEmpty(language)) return null;
        return _languages.FirstOrDefault(l => l.Name == language)
            ?? (exactOnly ? null : _languages.FirstOrDefault(l => string.Equals(l.Name, language, StringComparison.OrdinalIgnoreCase))
                ?? _languages.FirstOrDefault(l => l.Code.Length > 0 && string.Equals(l.Code, language, StringComparison.OrdinalIgnoreCase)));
    }

    private void RaiseLanguageChanged() => Listeners.Raise(LanguageChanged);

    private sealed class LanguageTable(string name, string code)
    {
        public string Name { get; } = name;

        public string Code { get; set; } = code;

        public Dictionary<string, string> Terms { get; } = new(StringComparer.Ordinal);
    }
}
