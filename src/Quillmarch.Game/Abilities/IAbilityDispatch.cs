using Quillmarch.Game.Data;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Abilities;

/// <summary>
/// The special-ability and item-ability checks a unit card offers its triggers to. Each runs the row when its
/// trigger matches, reports whether it counts as fired, and catches and logs its own failures.
/// </summary>
public interface IAbilityDispatch
{
    Task<bool> CheckForPrepareAndEnactSpecialAbility(CharacterManager unit, AbilityData? _abilityData, AbilityTrigger _triggerToMatch,
        List<CharacterManager>? _targetCharacters);

    Task<bool> CheckForPrepareAndEnactItemAbility(CharacterManager unit, SerializableItemData? _itemData, AbilityTrigger _triggerToMatch, int _itemIndex);

    /// <summary>The unit's exclamation pop: beside item slot <paramref name="itemIndex"/>, or over the card for −1.</summary>
    Task AnimateLilAbilityExclamation(CharacterManager unit, int itemIndex, bool normalAttack);
}

/// <summary>The dispatch the unit cards use; until the ability catalogue is built in, no row fires.</summary>
public static class AbilityDispatch
{
    public static IAbilityDispatch Current { get; set; } = new NoAbilitiesFire();

    private sealed class NoAbilitiesFire : IAbilityDispatch
    {
        public Task<bool> CheckForPrepareAndEnactSpecialAbility(CharacterManager unit, AbilityData? _abilityData, AbilityTrigger _triggerToMatch,
            List<CharacterManager>? _targetCharacters) => Task.FromResult(false);

        public Task<bool> CheckForPrepareAndEnactItemAbility(CharacterManager unit, SerializableItemData? _itemData, AbilityTrigger _triggerToMatch,
            int _itemIndex) => Task.FromResult(false);

        public Task AnimateLilAbilityExclamation(CharacterManager unit, int itemIndex, bool normalAttack) => Task.CompletedTask;
    }
}
