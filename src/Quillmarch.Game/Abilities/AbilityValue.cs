using System.Globalization;
using Quillmarch.Game.Data;

namespace Quillmarch.Game.Abilities;

/// <summary>
/// The forms an ability's value text takes, read strictly: a part that is not a whole number, or a required part that
/// is missing, throws <see cref="FormatException"/>, which the dispatch logs and counts as not fired.
/// </summary>
public static class AbilityValue
{
    /// <summary>The whole text as one whole number.</summary>
    public static int Whole(string? text) =>
        int.TryParse((text ?? "").Trim(), NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite,
            CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new FormatException($"The ability value \"{text}\" is not a whole number.");

    /// <summary>Two whole numbers split at <paramref name="separator"/>; both must be there.</summary>
    public static (int N, int M) Both(string? text, char separator = '/')
    {
        var parts = (text ?? "").Split(separator);
        if (parts.Length < 2) throw new FormatException($"The ability value \"{text}\" lacks its second number.");
        return (Whole(parts[0]), Whole(parts[1]));
    }

    /// <summary>N/M with M optional: without the separator N is the whole text and M is 0.</summary>
    public static (int N, int M) SecondOptional(string? text, char separator = '/')
    {
        var parts = (text ?? "").Split(separator);
        return parts.Length < 2 ? (Whole(text), 0) : (Whole(parts[0]), Whole(parts[1]));
    }

    /// <summary>The first number of the text, before the first <paramref name="separator"/>.</summary>
    public static int First(string? text, char separator = '/') => Whole((text ?? "").Split(separator)[0]);

    /// <summary>
    /// A unit kind read by its value name only: numbers and names that are not defined kinds are refused.
    /// </summary>
    public static CharacterId Kind(string? name)
    {
        string trimmed = (name ?? "").Trim();
        if (trimmed.Length == 0 || !char.IsLetter(trimmed[0]) || !Enum.TryParse(trimmed, ignoreCase: false, out CharacterId kind)
            || !Enum.IsDefined(kind) || kind == CharacterId.None)
            throw new FormatException($"\"{name}\" is not a unit kind.");
        return kind;
    }

    /// <summary>"Kind,A/H": the kind and the attack and health after the comma.</summary>
    public static (CharacterId Kind, string AttackHealth) KindAndStats(string? text)
    {
        var parts = (text ?? "").Split(',');
        if (parts.Length < 2) throw new FormatException($"The ability value \"{text}\" lacks the attack and health after its kind.");
        return (Kind(parts[0]), parts[1]);
    }
}
