/*
 * Shows a unit or an item in the shared panel. The public methods turn a request away during
 * certain tutorial steps or when the same thing is already being shown; otherwise they record it
 * and start a routine. The routine fills the texts, card and marks at once, then waits, then calls
 * ShowPanel with its cancellation token. ShowAfterSeconds is shared state: both routines read it
 * and then set it to zero, so the next request does not wait unless it has been set again.
 */
using System.Globalization;
using Quillmarch.Engine.Core;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Store;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.UI.InfoPanel;

/// <summary>The panel's unit and item information.</summary>
public partial class InfoOnHover
{
    public void ShowCharacterInfo(CharacterManager unit)
    {
        var gm = GameManager.Instance;
        if (gm.IsAlive() && TutorialStep is 0 or 1) return;
        // In steps 10 to 15 only units on the enemy board are refused; the player's own units and
        // compendium cards still show.
        if (!unit.CompendiumMode && gm.IsAlive() && unit.ParentGrid is { } board && board == gm!.EnemyGrid && TutorialStep is >= 10 and <= 15) return;
        // Asked again every frame while the pad's button is held: what is already shown or on its way stays.
        if (characterBeingShown == unit) return;
        // Recorded only after the refusals, so a unit turned away during one step can still be
        // shown in a later one.
        characterBeingShown = unit;
        StartRoutine(cancel => ShowCharacterInfoAfterSeconds(unit, cancel));
    }

    /// <summary>
    /// Follows the unit rules for steps 0 and 1 and for repeats, but has no enemy board rule.
    /// </summary>
    public void ShowItemInfo(Item item)
    {
        if (GameManager.Instance.IsAlive() && TutorialStep is 0 or 1) return;
        if (itemBeingShown == item) return;
        itemBeingShown = item;
        StartRoutine(cancel => ShowItemInfoAfterSeconds(item, cancel));
    }

    private async Task ShowCharacterInfoAfterSeconds(CharacterManager unit, CancellationToken cancel)
    {
        if (unit.CharacterData is not { } d) return;
        var gm = GameManager.Instance.IsAlive() ? GameManager.Instance : null;
        var cell = unit.AssignedGridSpot;
        // The warning is read from the cell's own active mark, so a unit without a cell never
        // shows one.
        bool warned = cell?.BeingTargettedWarning is { ActiveSelf: true };
        TargetWarning.SetActiveIfAlive(warned);
        if (warned) SetTerm(TargetWarningText, cell!.WarningTerm);

        if (CharacterName.IsAlive()) CharacterName.Text = d.LocalizedUnitDisplayName;
        // At the maximum level or above, a fixed term replaces the number.
        if (d.Level >= GameManager.MAX_ALLOWED_CHARACTER_LEVEL) SetTerm(CharacterLevel, LevelMaxTerm);
        else
        {
            CharacterLevelParams?.SetParameterValue(LevelParameter, d.Level.ToString(CultureInfo.InvariantCulture), false);
            SetTerm(CharacterLevel, LevelTerm);
        }
        if (CharacterCard.IsAlive())
        {
            CharacterCard!.SetCharacterData(d, false);
            CharacterCard.SetCharacterSprite();
        }
        // The ability comes from the unit itself, not from its data record.
        SetAbilityLine(CharacterAbilityText, CharacterAbilityTriggerAndDescription, unit.CurrentAbility);
        ShowItems(d.Items);

        // Later choices override earlier ones: the shared delay, then PickDelay while picking,
        // then zero for the enemy board. An enemy unit looked at during picking therefore shows
        // without delay.
        float delay = ShowAfterSeconds;
        if (gm is not null && gm.PickingIsHappening) delay = PickDelay;
        if (gm is not null && cell?.Grid is { } board && board == gm.EnemyGrid) delay = 0;
        ShowAfterSeconds = 0;
        // Comes before the wait, so the Next button appears even if the pointer leaves before the
        // panel opens.
        if (gm is not null && TutorialSteps.Current is ITutorialHoverStep { CurrentStepName: TutorialHoverStep } tutorial) tutorial.ShowNextButton();

        // Both conditions are needed: a unit not flagged HideUntilEncountered is never hidden,
        // even when unmet.
        bool hidden = !d.Encountered && d.HideUntilEncountered;
        bool locked = d.IsLockedInCompendium;
        CharacterQuestionMark.SetActiveIfAlive(false);
        CharacterLockImage.SetActiveIfAlive(false);
        // Must follow SetCharacterSprite, since it asks for the picture now active on the card.
        var picture = CharacterCard?.GetActiveSpriteGameObjectForCharacter();
        if (hidden || locked)
        {
            CharacterLevel?.GameObject.SetActiveIfAlive(false);
            if (CharacterName.IsAlive()) CharacterName.Text = "";
            SetLockedLine(CharacterAbilityText, CharacterAbilityTriggerAndDescription, hidden, d.UnlockGoal);
            Darken(picture, true);
            if (CharacterCard.IsAlive()) HideCardDetails(CharacterCard!);
            (hidden ? CharacterQuestionMark : CharacterLockImage).SetActiveIfAlive(true);
        }
        else
        {
            // Undoes what the branch above may have switched off for an earlier unit, as the same
            // card and level text are reused.
            CharacterLevel?.GameObject.SetActiveIfAlive(true);
            Darken(picture, false);
            CharacterCard?.attackDisplay?.Transform.Parent?.GameObject.SetActiveIfAlive(true);
            CharacterCard?.healthDisplay?.Transform.Parent?.GameObject.SetActiveIfAlive(true);
        }
        JustUnlockedMessage.SetActiveIfAlive(d.WasJustUnlocked);

        await Delay(delay, cancel);
        // When ShowPanel returns false, hidSinceLastTime is left set, so the special animation is
        // kept for the next showing. Otherwise it plays once after each hiding, not on every
        // change of unit.
        if (!ShowPanel(cancel)) return;
        if (!hidSinceLastTime) return;
        hidSinceLastTime = false;
        CharacterCard?.GetActiveSpriteGameObjectForCharacter()?.GetComponent<Engine.Animation.Animator>()?.Play("special");
    }

    /// <summary>The held-item boxes: the layout for the number held (three at most), each box filled with its item.</summary>
    private void ShowItems(SerializableItemData?[]? items)
    {
        // Empty slots are dropped first, so [null, a, b] counts as two items and fills the
        // two-item layout from its first box.
        var held = (items ?? []).Where(static i => i is not null).Cast<SerializableItemData>().ToList();
        // The layout index is the count less one, capped by the handles present: four items with
        // three handles give index 2. With no items, no layout is switched on.
        if (held.Count >= 1) EquippedItemNumberHandles.ElementAtOrDefault(Math.Min(held.Count, EquippedItemNumberHandles.Length) - 1).SetActiveIfAlive(true);
        CharacterCard?.GameObject.SetActiveIfAlive(true);
        var boxes = held.Count >= 3 ? ThreeItemInfoBoxes : held.Count == 2 ? TwoItemInfoBoxes : OneItemInfoBoxes;
        for (int i = 0; i < Math.Min(held.Count, boxes.Length); i++)
            if (boxes[i].IsAlive()) boxes[i]!.Show(held[i]);
    }

    /// <summary>An unmet or locked unit shows only its darkened picture: no numbers, pips or item slots.</summary>
    private static void HideCardDetails(CharacterManager card)
    {
        // The parent is switched, not just the number, so everything under it goes too; the unit
        // routine turns the same parents back on.
        card.attackDisplay?.Transform.Parent?.GameObject.SetActiveIfAlive(false);
        card.healthDisplay?.Transform.Parent?.GameObject.SetActiveIfAlive(false);
        foreach (var pip in card.LevelPips) pip.SetActiveIfAlive(false);
        foreach (var slot in card.ItemSpotGameObjects) slot.SetActiveIfAlive(false);
    }

    /// <summary>The line of an unmet thing ("encounter to unlock") or of a locked one (its unlock goal).</summary>
    private static void SetLockedLine(Engine.Localization.Localize? line, Engine.Localization.LocalizationParams? parameters, bool hidden, string unlockGoal)
    {
        if (hidden) SetTerm(line, EncounterToUnlockTerm);
        else SetToUnlockLine(line, parameters, unlockGoal);
    }

    /// <summary>"To unlock" with the goal's text in its own parameter, as the term is written.</summary>
    private static void SetToUnlockLine(Engine.Localization.Localize? line, Engine.Localization.LocalizationParams? parameters, string goalTerm)
    {
        // The parameter takes finished text, so the goal term is translated here before the line's
        // own term is set.
        parameters?.SetParameterValue("amt1", GameText.Translate(goalTerm), false);
        SetTerm(line, ToUnlockTerm);
    }

    /// <summary>
    /// Works like the unit routine, but the question mark and lock belong to the item card, and
    /// neither picking nor the enemy board changes the delay.
    /// </summary>
    private async Task ShowItemInfoAfterSeconds(Item item, CancellationToken cancel)
    {
        if (item.ItemData is not { } d) return;
        if (CharacterName.IsAlive()) CharacterName.Text = d.LocalizedItemDisplayName;
        SetTerm(CharacterLevel, "");
        if (ItemCard.IsAlive()) ItemCard!.SetItemData(d, false);
        SetAbilityLine(CharacterAbilityText, CharacterAbilityTriggerAndDescription, d.GetAbilityData());
        ItemCard?.GameObject.SetActiveIfAlive(true);

        bool hidden = !d.Encountered && d.HideUntilEncountered;
        bool locked = d.IsLockedInCompendium;
        ItemCard?.QuestionMarkForCompendium.SetActiveIfAlive(false);
        ItemCard?.LockForCompendium.SetActiveIfAlive(false);
        var picture = ItemCard?.GetActiveSpriteGameObjectForCharacter();
        if (hidden || locked)
        {
            CharacterLevel?.GameObject.SetActiveIfAlive(false);
            if (CharacterName.IsAlive()) CharacterName.Text = "";
            // Overwrites the ability line set above, so a hidden or locked item does not reveal
            // what it does.
            SetLockedLine(CharacterAbilityText, CharacterAbilityTriggerAndDescription, hidden, d.UnlockGoal);
            Darken(picture, true);
            (hidden ? ItemCard?.QuestionMarkForCompendium : ItemCard?.LockForCompendium).SetActiveIfAlive(true);
        }
        else
        {
            CharacterLevel?.GameObject.SetActiveIfAlive(true);
            Darken(picture, false);
        }
        JustUnlockedMessage.SetActiveIfAlive(d.WasJustUnlocked);

        float delay = ShowAfterSeconds;
        ShowAfterSeconds = 0;
        await Delay(delay, cancel);
        ShowPanel(cancel);
    }
}
