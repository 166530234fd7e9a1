/*
 * Fills the shared panel for three kinds of subject: an indulgence, the candle box and the cell
 * effect button. Each Show method records that something is being shown and hands a routine to
 * StartRoutine, with a cancellation token that is passed on through the wait to the point where
 * the result appears. Indulgences and the cell effect button end in ShowPanel, while the candle
 * box has its own handle that is switched on directly. The candle box and the button each have a
 * Hide method that clears OtherBeingShown, switches off their own objects and calls HideInfo.
 */
using System.Globalization;
using Quillmarch.Engine.Core;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.UI.InfoPanel;

/// <summary>The panel's indulgence, candle-box and cell-effect-button information.</summary>
public partial class InfoOnHover
{
    public const string RelightTerm = "relight-two-extinguished-candles";
    public const string IndulgenceLockedTerm = "indulgence-curse-locked-until-message";
    public const string CurseLockedTerm = "curse-locked-until-message";
    public const string CellEffectButtonTerm = "cell-effect-button";
    /// <summary>
    /// Passed as the goal inside the "to unlock" line, not set as a line of its own.
    /// </summary>
    public const string CellEffectButtonLockedTerm = "gain-understanding-and-spend-it-for-knowledge";
    /// <summary>
    /// The button has no AbilityData, so this term supplies the trigger half of its ability line.
    /// </summary>
    public const string WhenPushedTerm = "ability/trigger/when-pushed";
    public const string CellEffectButtonDescriptionTerm = "ability/description/cell-effect-button-description";
    public const string CellEffectExtraTerm = "ability/description/cell-effect-extra-description";

    public void ShowIndulgenceInfo(SerializableIndulgenceData indulgence, bool skipWait)
    {
        indulgenceBeingShown = indulgence;
        StartRoutine(cancel => ShowIndulgenceInfoAfterSeconds(indulgence, skipWait, cancel));
    }

    /// <summary>
    /// The contents are written before the wait, so only the panel's appearance is delayed, and
    /// skipWait drops just that delay.
    /// </summary>
    private async Task ShowIndulgenceInfoAfterSeconds(SerializableIndulgenceData d, bool skipWait, CancellationToken cancel)
    {
        if (CharacterName.IsAlive()) CharacterName.Text = d.LocalizedIndulgenceDisplayName;
        SetTerm(CharacterLevel, "");
        IndulgenceArt.ShowOnly(IndulgenceSpriteHandle, d.Id, IndulgenceArtFactory, PanelPictureOrder + 2);
        // Only the first trigger, type and targeting strategy make the line; an empty list gives
        // the default value instead of throwing. The replace values are passed whole.
        var row = new AbilityData
        {
            Trigger = d.AbilityTriggers.ElementAtOrDefault(0),
            Type = d.AbilityTypes.ElementAtOrDefault(0),
            TargetingStrategy = d.AbilityTargetingStrategies.ElementAtOrDefault(0),
            DescriptionReplaceValue = d.DescriptionReplaceValues,
        };
        SetLine(CharacterAbilityText, CharacterAbilityTriggerAndDescription, AbilityTemplateTerm, AbilityTriggerText.Get(row.Trigger), AbilityDescriptionText.GetCapitalized(row));
        IndulgenceSpriteHandle?.GameObject.SetActiveIfAlive(true);

        // One that starts locked never counts as hidden, so it gets the lock and its goal even if
        // never encountered. When hidden and locked are both true, hidden wins below.
        bool hidden = !d.StartLockedInCompendium && !d.Encountered;
        bool locked = d.IsLockedInCompendium;
        // Both marks go off first, so one left by the previous indulgence cannot stay beside the
        // new one.
        IndulgenceQuestionMark.SetActiveIfAlive(false);
        IndulgenceLockImage.SetActiveIfAlive(false);
        var picture = IndulgenceSpriteHandle?.Find(d.Id.ToString())?.GameObject;
        if (hidden || locked)
        {
            if (CharacterName.IsAlive()) CharacterName.Text = "";
            // Replaces the ability line written above, so the real effect is not given away.
            SetLockedLine(CharacterAbilityText, CharacterAbilityTriggerAndDescription, hidden, d.UnlockGoal);
            Darken(picture, true);
            (hidden ? IndulgenceQuestionMark : IndulgenceLockImage).SetActiveIfAlive(true);
        }
        else Darken(picture, false);
        JustUnlockedMessage.SetActiveIfAlive(d.WasJustUnlocked);

        if (!skipWait) await Delay(ShowAfterSeconds, cancel);
        ShowPanel(cancel);
    }

    /// <summary>
    /// The texts are set at once and only the box waits. Lines whose condition fails keep the text
    /// they have.
    /// </summary>
    public void ShowLifeSetInfo()
    {
        EnsureContents();
        OtherBeingShown = true;
        if (BetterPrefs.GetBool("Meta_Relight", false)) SetTerm(RelightInfo, RelightTerm);
        if (GameManager.CurrentRankDegree() < GameManager.START_INDULGENCES_ON_LEVEL)
        {
            SetTerm(IndulgenceInfo, IndulgenceLockedTerm);
            SetTerm(CurseInfo, CurseLockedTerm);
        }
        StartRoutine(ShowLifeSetInfoAfterSeconds);
    }

    private async Task ShowLifeSetInfoAfterSeconds(CancellationToken cancel)
    {
        await Delay(ShowAfterSeconds, cancel);
        // Checked after the wait, so a routine cancelled meanwhile does not open the box.
        if (!cancel.IsCancellationRequested) CandleBoxInfoHandle.SetActiveIfAlive(true);
    }

    public void HideLifeSetInfo()
    {
        OtherBeingShown = false;
        CandleBoxInfoHandle.SetActiveIfAlive(false);
        HideInfo();
    }

    public void ShowCellEffectButtonInfo(bool locked)
    {
        OtherBeingShown = true;
        StartRoutine(cancel => ShowCellEffectButtonInfoAfterSeconds(locked, cancel));
    }

    /// <summary>
    /// Unlike the indulgence routine, this writes nothing until the wait is over, so a cancelled
    /// one leaves the panel's contents alone.
    /// </summary>
    private async Task ShowCellEffectButtonInfoAfterSeconds(bool locked, CancellationToken cancel)
    {
        await Delay(ShowAfterSeconds, cancel);
        if (cancel.IsCancellationRequested) return;
        if (CharacterName.IsAlive()) CharacterName.Text = GameText.Translate(CellEffectButtonTerm);
        SetTerm(CharacterLevel, "");
        TargetWarning.SetActiveIfAlive(false);
        LockedButtonImage.SetActiveIfAlive(locked);
        CellEffectImage.SetActiveIfAlive(!locked);
        if (locked) SetToUnlockLine(CharacterAbilityText, CharacterAbilityTriggerAndDescription, CellEffectButtonLockedTerm);
        else
        {
            // The description names the price of the next purchase.
            string price = GameDataManager.GameData.CurrentCellEffectCost.ToString(CultureInfo.InvariantCulture);
            string description = GameText.Translate(CellEffectButtonDescriptionTerm, new Dictionary<string, string> { ["amt1"] = price });
            SetLine(CharacterAbilityText, CharacterAbilityTriggerAndDescription, AbilityTemplateTerm, GameText.Translate(WhenPushedTerm), description);
            // The warning area is borrowed for the extra description, which is why it is switched
            // off above for the locked case and again when the information is hidden.
            TargetWarning.SetActiveIfAlive(true);
            SetTerm(TargetWarningText, CellEffectExtraTerm);
        }
        ShowPanel(cancel);
    }

    public void HideCellEffectButtonInfo()
    {
        HideInfo();
        OtherBeingShown = false;
        LockedButtonImage.SetActiveIfAlive(false);
        CellEffectImage.SetActiveIfAlive(false);
        TargetWarning.SetActiveIfAlive(false);
        InfoPanelHandle.SetActiveIfAlive(false);
    }
}
