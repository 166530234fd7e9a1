using Quillmarch.Engine.Core;
using Quillmarch.Game.Data;

namespace Quillmarch.Game.Indulgences;

/// <summary>The words an indulgence is shown with: its trigger caption over its capitalised description, each only when it has text.</summary>
public static class IndulgenceTexts
{
    public static string Description(SerializableIndulgenceData record)
    {
        var row = new AbilityData
        {
            Type = record.AbilityTypes.ElementAtOrDefault(0),
            TargetingStrategy = record.AbilityTargetingStrategies.ElementAtOrDefault(0),
            DescriptionReplaceValue = record.DescriptionReplaceValues,
        };
        string trigger = AbilityTriggerText.Get(record.AbilityTriggers.ElementAtOrDefault(0)).Replace("\n", " ", StringComparison.Ordinal);
        string description = AbilityDescriptionText.GetCapitalized(row);
        if (trigger.Length == 0) return description;
        string caption = "<color=#FFD27A><uppercase>" + trigger + "</uppercase></color>";
        return description.Length == 0 ? caption : caption + "\n" + description;
    }
}

/// <summary>The pictures of a slot or an offer: one child per indulgence id under a holder, only one shown.</summary>
public static class IndulgenceArt
{
    /// <summary>Shows only the child named after <paramref name="id"/>, made first when missing, at <paramref name="sortingOrder"/>.</summary>
    public static void ShowOnly(Transform? holder, IndulgenceId id, Func<IndulgenceId, GameObject>? make, int sortingOrder)
    {
        if (!holder.IsAlive()) return;
        string name = id.ToString();
        if (holder.Find(name) is null && make is not null && id != IndulgenceId.None)
            make(id).Transform.SetParent(holder, worldPositionStays: false);
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var child = holder.GetChild(i).GameObject;
            bool shown = child.Name == name;
            child.SetActive(shown);
            if (shown)
                foreach (var r in child.GetComponentsInChildren<Engine.Rendering.SpriteRenderer>(true)) r.SortingOrder = sortingOrder;
        }
    }
}

/// <summary>How an indulgence's value texts are read: one whole number, or an attack/health pair split at "/".</summary>
public static class IndulgenceValues
{
    /// <summary>A whole decimal number; anything else is a format failure.</summary>
    public static int Int(string? text) => int.Parse(text ?? "", System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"a/b" as (a, b); a missing second part is a format failure.</summary>
    public static (int Attack, int Health) Pair(string? text)
    {
        var parts = (text ?? "").Split('/');
        if (parts.Length < 2) throw new FormatException($"The value \"{text}\" is not two numbers joined by \"/\".");
        return (Int(parts[0]), Int(parts[1]));
    }

    /// <summary>An item kind by its value name; a number or a name the enumeration does not define is a format failure.</summary>
    public static ItemId ItemByName(string? text)
    {
        string name = (text ?? "").Trim();
        if (name.Length == 0 || !char.IsLetter(name[0]) || !Enum.TryParse(name, ignoreCase: false, out ItemId id) || !Enum.IsDefined(id))
            throw new FormatException($"\"{text}\" does not name an item kind.");
        return id;
    }
}
