using System.Numerics;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Indulgences;

/// <summary>The dispatch: whether an offered trigger fires the slot's indulgence, the firing shown, the effect, and the follow-up trigger.</summary>
public partial class IndulgenceSpot
{
    /// <summary>How far the exclamation rises while it shows.</summary>
    public const float ExclamationRise = 0.06f;

    /// <summary>
    /// Offers <paramref name="triggerToMatch"/> to <paramref name="indulgenceData"/> (entry <paramref name="indulgenceIndex"/>
    /// of the board's list); true when it fired. A failure anywhere inside is logged and reports not fired.
    /// </summary>
    public async Task<bool> CheckForPrepareAndEnactIndulgenceAbility(SerializableIndulgenceData? indulgenceData, AbilityTrigger triggerToMatch,
        int indulgenceIndex, GridSpot? affectedGridSpot, CharacterManager? affectedCharacter)
    {
        try
        {
            return await CheckForPrepareAndEnactIndulgenceAbilityWrapped(indulgenceData, triggerToMatch, indulgenceIndex, affectedGridSpot, affectedCharacter);
        }
        catch (Exception e)
        {
            Log.Error("QMERROR");
            Log.Exception(e, this);
            return false;
        }
    }

    public async Task<bool> CheckForPrepareAndEnactIndulgenceAbilityWrapped(SerializableIndulgenceData? indulgenceData, AbilityTrigger triggerToMatch,
        int indulgenceIndex, GridSpot? affectedGridSpot, CharacterManager? affectedCharacter)
    {
        if (indulgenceData is null) return false;
        var call = new IndulgenceCall(this, indulgenceData, indulgenceIndex, affectedGridSpot, affectedCharacter);
        if (indulgenceData.wasTriggeredOnLevel == GameDataManager.GameData.Level && triggerToMatch != AbilityTrigger.OtherUnitSpecialAbility) return false;
        call.abilityData = indulgenceData.GetAbilityData();
        if (call.abilityData.Trigger != triggerToMatch) return false;
        if (IndulgenceCases.Find(call.abilityData.Type, call.abilityData.TargetingStrategy) is not { } row || !row.FiresWhen(call)) return false;

        await EnactIndulgenceAbility(indulgenceData, indulgenceIndex, () => row.Body(call));
        if (!call.abilityTriggered) return false;

        if (Grid is { } board)
            foreach (var cell in board.GridSpots)
                if (cell.AssignedCharacter is { CharacterData: { } d } unit)
                    await unit.CheckForPrepareAndEnactSpecialAbility(unit.GetAbilityDataForLevel(d.Level), AbilityTrigger.WhenIndulgenceTriggers, null);
        return true;
    }

    /// <summary>Shows the firing (play-by-play line, pointer sound, exclamation) and then awaits the effect.</summary>
    public async Task EnactIndulgenceAbility(SerializableIndulgenceData indulgenceData, int indulgenceIndex, Func<Task> abilityAction)
    {
        Grid?.SetPlayByPlayText("", PlayByPlayTextTypes.Indulgence, indulgenceData.GetAbilityData(), indulgenceData.LocalizedIndulgenceDisplayName);
        AudioController.Instance?.PlayPointerSound();
        await AnimateLilIndulgenceAbilityExclamation(250);
        await abilityAction();
    }

    /// <summary>
    /// The small exclamation rising over the slot: <paramref name="customWait"/> ms of game time, or, for 0, a second
    /// with autoplay, until the advance button is pressed in step mode, and not at all without the button.
    /// </summary>
    public async Task AnimateLilIndulgenceAbilityExclamation(float customWait)
    {
        GameObject? exclamation = null;
        if (LilIndulgenceExclamationPrefab is { } template)
        {
            exclamation = template.Instantiate(Transform);
            var local = exclamation.Transform.LocalPosition;
            exclamation.Transform.LocalPosition = new Vector3(0, local.Y, 0);
            _ = exclamation.Transform.TweenLocalPosition(new Vector3(0, local.Y + ExclamationRise, 0), 0.7f).SetRealTime();
        }
        try
        {
            if (customWait != 0) await U.TimeScaleWait(customWait);
            else if (AdvanceButton.Instance is { } advance)
            {
                if (advance.autoPlayOn) await U.TimeScaleWait(1000);
                else await Wait.Until(() => !advance.IsAlive() || !advance.interactable);
            }
            if (indulgence is not null && GameManager.Instance?.PlayerGrid is { } player && player.Indulgences.Contains(indulgence))
                AttainmentsController.UnlockAttainment("1-3-goal-1");
        }
        finally
        {
            if (exclamation.IsAlive()) Destroy(exclamation);
        }
    }
}
