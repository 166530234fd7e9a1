/*
 * Forwards static calls to the localisation service of the current runtime and holds no state
 * itself; a query may trigger the first load of the language tables, while the parameter-filling
 * helpers work on plain text without a runtime.
 */
namespace Quillmarch.Engine.Localization;

/// <summary>The running application's localisation: <see cref="LocalizationService"/> of the current runtime.</summary>
public static class LocalizationManager
{
    /// <summary>
    /// Looked up on each access, so calls follow a change of the current runtime.
    /// </summary>
    private static LocalizationService S => Runtime.Current.Localization;

    public static string CurrentLanguage => S.CurrentLanguage;

    public static string CurrentLanguageCode => S.CurrentLanguageCode;

    public static IReadOnlyList<string> Languages => S.Languages;

    public static string FallbackLanguage => S.FallbackLanguage;

    /// <summary>
    /// Handlers attach to the service current at that moment; unsubscribe while the same runtime is
    /// current, or the removal misses them.
    /// </summary>
    public static event Action? LanguageChanged
    {
        add => S.LanguageChanged += value;
        remove => S.LanguageChanged -= value;
    }

    public static bool HasLanguage(string language) => S.HasLanguage(language);

    /// <inheritdoc cref="LocalizationService.SetLanguage"/>
    public static bool SetLanguage(string language) => S.SetLanguage(language);

    public static void LocalizeAll() => S.LocalizeAll();

    /// <inheritdoc cref="LocalizationService.GetTranslation(string)"/>
    public static string? GetTranslation(string term) => S.GetTranslation(term);

    public static string? GetTranslation(string term, IReadOnlyDictionary<string, string> parameters) => S.GetTranslation(term, parameters);

    /// <summary>
    /// On false, translation is null despite its non-nullable type.
    /// </summary>
    public static bool TryGetTranslation(string term, out string translation) => S.TryGetTranslation(term, out translation);

    /// <inheritdoc cref="LocalizationService.ApplyParameters"/>
    public static string ApplyParameters(string text, IReadOnlyDictionary<string, string> parameters) =>
        LocalizationService.ApplyParameters(text, parameters);

    /// <summary>
    /// For example, "Hi {[who]}" with name "who" and value "Ann" gives "Hi Ann".
    /// </summary>
    public static string ApplyParameter(string text, string name, string value) => LocalizationService.ApplyParameter(text, name, value);
}
