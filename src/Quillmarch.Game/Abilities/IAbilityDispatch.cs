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

/// <summary>The dispatch the unit cards use: the game's special-ability and item-ability dispatches.</summary>
public static class AbilityDispatch
{
    public static IAbilityDispatch Current { get; set; } = new GameAbilityDispatch();

    private sealed class GameAbilityDispatch : IAbilityDispatch
    {
        public Task<bool> CheckForPrepareAndEnactSpecialAbility(CharacterManager unit, AbilityData? _abilityData, AbilityTrigger _triggerToMatch,
            List<CharacterManager>? _targetCharacters) =>
            SpecialAbilityDispatch.CheckForPrepareAndEnactSpecialAbility(unit, _abilityData, _triggerToMatch, _targetCharacters);

        public Task<bool> CheckForPrepareAndEnactItemAbility(CharacterManager unit, SerializableItemData? _itemData, AbilityTrigger _triggerToMatch,
            int _itemIndex) => ItemAbilityDispatch.CheckForPrepareAndEnactItemAbility(unit, _itemData, _triggerToMatch, _itemIndex);

        public Task AnimateLilAbilityExclamation(CharacterManager unit, int itemIndex, bool normalAttack) =>
            AbilityEnactment.AnimateLilAbilityExclamation(unit, itemIndex, normalAttack);
    }
}
