using Quillmarch.Engine.Localization;

namespace Quillmarch.Game.Utilities;

/// <summary>Translations of terms in the current language, through the engine's term tables.</summary>
public static class GameText
{
    public const string Polish = "Polish";

    /// <summary>The translation of <paramref name="term"/>; empty text for an empty term or one without a translation.</summary>
    public static string Translate(string? term)
    {
        if (string.IsNullOrEmpty(term)) return "";
        return LocalizationManager.GetTranslation(term) ?? "";
    }

    /// <summary>The translation with its "{[name]}" parameters replaced.</summary>
    public static string Translate(string? term, IReadOnlyDictionary<string, string> parameters)
    {
        var text = Translate(term);
        return text.Length == 0 ? text : LocalizationManager.ApplyParameters(text, parameters);
    }

    public static string CurrentLanguage => LocalizationManager.CurrentLanguage;
}
