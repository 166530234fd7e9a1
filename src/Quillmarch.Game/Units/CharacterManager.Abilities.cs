using Quillmarch.Game.Abilities;
using Quillmarch.Game.Data;

namespace Quillmarch.Game.Units;

/// <summary>The card's two ability checks, through the game's ability dispatch.</summary>
public partial class CharacterManager
{
    /// <summary>Offers a trigger to the unit's special ability; true when it counts as fired.</summary>
    public Task<bool> CheckForPrepareAndEnactSpecialAbility(AbilityData? _abilityData, AbilityTrigger _triggerToMatch,
        List<CharacterManager>? _targetCharacters) =>
        _abilityData is null ? Task.FromResult(false)
            : AbilityDispatch.Current.CheckForPrepareAndEnactSpecialAbility(this, _abilityData, _triggerToMatch, _targetCharacters);

    /// <summary>Offers a trigger to one held item; true when it counts as fired.</summary>
    public Task<bool> CheckForPrepareAndEnactItemAbility(SerializableItemData? _itemData, AbilityTrigger _triggerToMatch, int _itemIndex) =>
        _itemData is null ? Task.FromResult(false)
            : AbilityDispatch.Current.CheckForPrepareAndEnactItemAbility(this, _itemData, _triggerToMatch, _itemIndex);

    /// <summary>Offers a trigger to the unit's special ability of its current level.</summary>
    private Task<bool> OfferCurrentAbility(AbilityTrigger trigger, List<CharacterManager>? targets = null) =>
        CharacterData is null ? Task.FromResult(false) : CheckForPrepareAndEnactSpecialAbility(CurrentAbility, trigger, targets);

    public Task AnimateLilAbilityExclamation(int itemIndex, bool normalAttack = false) =>
        AbilityDispatch.Current.AnimateLilAbilityExclamation(this, itemIndex, normalAttack);
}
