using System.Numerics;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Abilities;

/// <summary>
/// Playing one ability out: the play-by-play line, the "!" pop and the wait for the player or the game speed, then
/// the effect — unless the unit's abilities are negated or its cell negates them.
/// </summary>
public static class AbilityEnactment
{
    public const int ExclamationSound = 7;
    public const float ExclamationWaitMs = 300;
    public const float ExclamationRiseSeconds = 0.7f;
    public const string SlotHighlight = "_ToColor";

    /// <summary>
    /// Announces and runs a special ability's effect. Reports whether the effect ran and did its work: false when
    /// negated, when the cell's negation played instead, when the effect failed (logged) or when it reports so itself.
    /// </summary>
    public static async Task<bool> EnactAbility(CharacterManager unit, AbilityData abilityData, Func<Task<bool>> abilityAction)
    {
        if (unit.AbilitiesNegated) return false;
        if (unit.ParentGrid is { } board)
            board.SetPlayByPlayText("", PlayByPlayTextTypes.SpecialAbility, abilityData, unit.CharacterData?.LocalizedUnitDisplayName ?? "");
        await AnimateLilAbilityExclamation(unit, -1, false);
        if (unit.AssignedGridSpot is { NegativeCellEffect: NegativeCellEffect.NegateSpecialAbility } cell)
        {
            await cell.DoCellEffect();
            return false;
        }
        return await RunGuarded(unit, abilityAction);
    }

    /// <summary>Announces and runs an item's effect beside its slot; false when the holder's item abilities are negated.</summary>
    public static async Task<bool> EnactItemAbility(CharacterManager holder, SerializableItemData itemData, int itemIndex, Func<Task> abilityAction)
    {
        if (holder.ItemAbilitiesNegated) return false;
        if (holder.ParentGrid is { } board)
        {
            board.OpposingGrid?.SetPlayByPlayText("", PlayByPlayTextTypes.None, null, "");
            board.SetPlayByPlayText("", PlayByPlayTextTypes.Item, itemData.GetAbilityData(), itemData.LocalizedItemDisplayName);
        }
        var slot = itemIndex >= 0 && itemIndex < holder.ItemSpotGameObjects.Length ? holder.ItemSpotGameObjects[itemIndex]?.GetComponent<SpriteRenderer>() : null;
        Color? remembered = null;
        // The slot's glow only shows: where nothing is drawn its material is left alone.
        if (slot.IsAlive() && Application.IsDrawn)
        {
            remembered = slot.Material.GetColor(SlotHighlight);
            slot.Material.SetColor(SlotHighlight, Color.White);
        }
        await AnimateLilAbilityExclamation(holder, itemIndex, false);
        await abilityAction();
        if (slot.IsAlive() && remembered is { } colour) slot.Material.SetColor(SlotHighlight, colour);
        return true;
    }

    /// <summary>
    /// The pop over the unit (item index −1) or beside an item slot; it rises on real time while the step waits
    /// 300 ms of game time, or, in step mode, until the advance button is pressed. Where frames are not drawn only the wait is left.
    /// </summary>
    public static async Task AnimateLilAbilityExclamation(CharacterManager unit, int itemIndex, bool normalAttack)
    {
        if (unit.GetActiveSpriteGameObjectForCharacter() is not { } portrait) return;
        unit.PlaySoundNum(ExclamationSound);
        bool overUnit = itemIndex < 0;
        var template = normalAttack ? unit.NormalAttackExclamationPrefab : overUnit ? unit.LittleAbilityExclamationPrefab : unit.LittleItemAbilityExclamationPrefab;
        var start = new Vector3(0, 0.065f, 0);
        var rise = new Vector3(0, 0.06f, 0);
        if (!overUnit)
        {
            start = new Vector3(0.045f, 0, 0);
            rise = new Vector3(0.045f, 0, 0);
        }
        GameObject? pop = null;
        if (template is not null && Application.IsDrawn)
        {
            var slot = overUnit ? null : unit.ItemSpotGameObjects.ElementAtOrDefault(itemIndex);
            var anchor = overUnit ? portrait.Transform.Position : slot.IsAlive() ? slot.Transform.Position : unit.Transform.Position;
            pop = overUnit ? template.Instantiate(portrait.Transform.Parent) : template.Instantiate();
            pop.Transform.Position = anchor + start;
            _ = pop.Transform.TweenPosition(pop.Transform.Position + rise, ExclamationRiseSeconds).SetRealTime();
        }
        try
        {
            await WaitForPlayerOrSpeed();
        }
        finally
        {
            if (pop.IsAlive())
            {
                Tweens.Kill(pop.Transform);
                EngineObject.Destroy(pop);
            }
        }
    }

    /// <summary>300 ms of game time without the advance button or with autoplay; otherwise until the button is pressed or gone.</summary>
    public static Task WaitForPlayerOrSpeed()
    {
        if (AdvanceButton.Instance is not { } advance || advance.autoPlayOn) return U.TimeScaleWait(ExclamationWaitMs);
        return Wait.Until(() => !advance.IsAlive() || !advance.interactable);
    }

    private static async Task<bool> RunGuarded(CharacterManager unit, Func<Task<bool>> abilityAction)
    {
        try
        {
            return await abilityAction();
        }
        catch (Exception e)
        {
            Log.Error("QMERROR");
            Log.Exception(e, unit);
            if (unit.IsAlive()) unit.ClearAllEyelines();
            return false;
        }
    }
}
