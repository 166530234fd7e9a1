using System.Globalization;
using Quillmarch.Engine.Core;

namespace Quillmarch.Game.Data;

/// <summary>One ability row resolved for use; built on demand, never saved.</summary>
public sealed class AbilityData
{
    public AbilityDataType DataType = AbilityDataType.Character;
    public AbilityTrigger Trigger = AbilityTrigger.None;
    public AbilityType Type = AbilityType.None;
    public TargetingStrategy TargetingStrategy = TargetingStrategy.None;
    /// <summary>One integer, or two joined by "/".</summary>
    public string Value = "";
    /// <summary>Description parameters: one or two texts joined by ","; they fill amt1 and amt2.</summary>
    public object? DescriptionReplaceValue = "";
    /// <summary>Unit cards this row must not choose.</summary>
    public List<Component> DisallowedTargetCharacters = new();

    /// <summary>
    /// The two numbers of <see cref="Value"/>: "a/b" gives (a, b) and a single number serves for both. A part that
    /// is not a whole number fails with a <see cref="FormatException"/>: the effect reading it fails, and the
    /// dispatch that runs the effect logs the failure and reports the ability as not fired.
    /// </summary>
    public (int First, int Second) ValueParts()
    {
        var parts = (Value ?? "").Split('/');
        int first = ParsePart(parts[0]);
        int second = parts.Length > 1 ? ParsePart(parts[1]) : first;
        return (first, second);
    }

    private int ParsePart(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"The ability value \"{Value}\" of {Type} {TargetingStrategy} holds \"{text}\", which is not a whole number.");
}

/// <summary>Damage gathered on one unit during one attack step; never saved.</summary>
public sealed class AttackReceivedData
{
    public int round;
    public int attackingUnitIndex;
    public int amount;
    public bool AbilitiesNegated;
    public Component? CharacterThatNegatedAbilities;
    public List<Component> CharactersThatCausedDamage = new();

    public static AttackReceivedData Start(int round, int attackingUnitIndex, int amount, bool abilitiesNegated, Component? attacker) => new()
    {
        round = round,
        attackingUnitIndex = attackingUnitIndex,
        amount = amount,
        AbilitiesNegated = abilitiesNegated,
        CharacterThatNegatedAbilities = attacker,
        CharactersThatCausedDamage = attacker is null ? new() : new() { attacker },
    };

    /// <summary>
    /// Adds a hit of the same round and acting cell to this record and returns true; a hit of another step
    /// changes nothing and returns false (the caller starts a new record).
    /// </summary>
    public bool TryAdd(int hitRound, int hitAttackingUnitIndex, int hitAmount, bool abilitiesNegated, Component? attacker)
    {
        if (hitRound != round || hitAttackingUnitIndex != attackingUnitIndex) return false;
        amount += hitAmount;
        AbilitiesNegated = abilitiesNegated;
        CharacterThatNegatedAbilities = attacker;
        if (attacker is not null && !CharactersThatCausedDamage.Contains(attacker)) CharactersThatCausedDamage.Add(attacker);
        return true;
    }
}
