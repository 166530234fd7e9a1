using Quillmarch.Game.Data;

namespace Quillmarch.Game.Abilities;

/// <summary>
/// The (ability type, targeting strategy) pairs the dispatches act on, read from their block and case tables, and
/// the few that other steps act on instead.
/// </summary>
public static class AbilityPairs
{
    /// <summary>Rows the attack step acts on (drawing attacks, changing the target) and the item's self-buff before it is stored; any strategy when none.</summary>
    public static readonly IReadOnlyList<(AbilityType Type, TargetingStrategy? Strategy)> ActedOnElsewhere =
    [
        (AbilityType.DrawAttack, null),
        (AbilityType.ChangeAttackTarget, null),
        (AbilityType.SelfBuffAttackAndDefenseEqually, TargetingStrategy.Self),
    ];

    /// <summary>Every pair the special-ability chain acts on; a strategy of none means any strategy.</summary>
    public static IEnumerable<(AbilityType Type, TargetingStrategy? Strategy)> SpecialAbilityPairs =>
        SpecialAbilityDispatch.Blocks.Where(static b => b.ExtraGate is null).SelectMany(static b => Expand(b.Types, b.Strategies)).Distinct();

    /// <summary>Every pair the item cases act on; a strategy of none means any strategy.</summary>
    public static IEnumerable<(AbilityType Type, TargetingStrategy? Strategy)> ItemAbilityPairs =>
        ItemAbilityDispatch.Cases.SelectMany(static c => Expand(c.Types, c.Strategies)).Distinct();

    private static IEnumerable<(AbilityType, TargetingStrategy?)> Expand(AbilityType[] types, TargetingStrategy[]? strategies) =>
        types.SelectMany(t => strategies is null ? [(t, (TargetingStrategy?)null)] : strategies.Select(s => (t, (TargetingStrategy?)s)));

    /// <summary>Whether a unit's special-ability row is one the chain, or another step, acts on; a row of type None does nothing by design.</summary>
    public static bool SpecialAbilityHandles(AbilityType type, TargetingStrategy strategy) =>
        type == AbilityType.None
        || SpecialAbilityPairs.Any(p => p.Type == type && (p.Strategy is null || p.Strategy == strategy))
        || ElsewhereHandles(type, strategy);

    /// <summary>Whether an item's first row is one of the item cases, or one another step acts on.</summary>
    public static bool ItemAbilityHandles(AbilityType type, TargetingStrategy strategy) =>
        ItemAbilityPairs.Any(p => p.Type == type && (p.Strategy is null || p.Strategy == strategy))
        || ElsewhereHandles(type, strategy);

    private static bool ElsewhereHandles(AbilityType type, TargetingStrategy strategy) =>
        ActedOnElsewhere.Any(p => p.Type == type && (p.Strategy is null || p.Strategy == strategy));
}
