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

    /// <summary>Whether a unit's special-ability row is one the chain, or another step, acts on; a row of type None does nothing by design.</summary>
    public static bool SpecialAbilityHandles(AbilityType type, TargetingStrategy strategy) =>
        type == AbilityType.None
        || SpecialAbilityDispatch.Blocks.Any(b => b.ExtraGate is null && b.Types.Contains(type) && (b.Strategies is null || b.Strategies.Contains(strategy)))
        || ElsewhereHandles(type, strategy);

    /// <summary>Whether an item's first row is one of the item cases, or one another step acts on.</summary>
    public static bool ItemAbilityHandles(AbilityType type, TargetingStrategy strategy) =>
        ItemAbilityDispatch.Cases.Any(c => c.Types.Contains(type) && (c.Strategies is null || c.Strategies.Contains(strategy)))
        || ElsewhereHandles(type, strategy);

    private static bool ElsewhereHandles(AbilityType type, TargetingStrategy strategy) =>
        ActedOnElsewhere.Any(p => p.Type == type && (p.Strategy is null || p.Strategy == strategy));
}
