/*
 * Carries out a cell's effect on the unit standing there. DoCellEffectInCell guards
 * DoCellEffectWrapped, which hands the negative effect, or failing that the positive one, to
 * EnactNegative or EnactPositive. Those check whether the effect can act, announce it, change the
 * unit and take the effect off the cell. Their result says whether anything triggered, and only
 * then do the board's flag, the player's goal and the neighbours' reactions follow. The steps are
 * awaited in turn, so a unit may be gone after any wait, which is why several of them check that
 * it is alive.
 */
using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Scenes;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Board;

/// <summary>How a cell's effect acts on the unit standing on it: its line, its exclamation, the effect, and the neighbours' reactions.</summary>
public partial class GridSpot
{
    /// <summary>
    /// Unlocked only when the cell belongs to the player's board.
    /// </summary>
    public const string TriggerCellEffectGoal = "goal/trigger-cell-effect";
    public const int CellEffectClip = 5;

    /// <summary>What the play-by-play line says of each effect: trigger, ability type and description value.</summary>
    private static readonly IReadOnlyDictionary<NegativeCellEffect, (AbilityTrigger Trigger, AbilityType Type, string Value)> NegativeLines =
        new Dictionary<NegativeCellEffect, (AbilityTrigger, AbilityType, string)>
        {
            // The value is empty for these effects, so Announce leaves the ability record's
            // DescriptionReplaceValue at its default.
            [NegativeCellEffect.DeathAtStartOfBattle] = (AbilityTrigger.BeforeBattle, AbilityType.InstantKill, ""),
            [NegativeCellEffect.NegateSpecialAbility] = (AbilityTrigger.None, AbilityType.SuppressSpecialAbility, ""),
            [NegativeCellEffect.SendToEnemyGrid] = (AbilityTrigger.BeforeBattle, AbilityType.PullUnitsToSide, ""),
            [NegativeCellEffect.ReduceAttackCellEffect] = (AbilityTrigger.BeforeBattle, AbilityType.TakeAttack, ""),
            [NegativeCellEffect.DestroyItemsCellEffect] = (AbilityTrigger.BeforeBattle, AbilityType.DestroyItems, ""),
            [NegativeCellEffect.LockUnitCellEffect] = (AbilityTrigger.BeforeBattle, AbilityType.LockUnit, ""),
            [NegativeCellEffect.DoubleDamageCellEffect] = (AbilityTrigger.WhenDamagedBeforeReceiving, AbilityType.DoubleIncomingDamage, ""),
            [NegativeCellEffect.StopBuffsCellEffect] = (AbilityTrigger.None, AbilityType.SupressBuffs, ""),
            [NegativeCellEffect.ImpCellEffect] = (AbilityTrigger.BeforeBattle, AbilityType.ChangeTypeOfUnit, ""),
        };

    /// <summary>
    /// Texts for the play-by-play line only; changing a value here does not change what
    /// EnactPositive applies.
    /// </summary>
    private static readonly IReadOnlyDictionary<PositiveCellEffect, (AbilityTrigger Trigger, AbilityType Type, string Value)> PositiveLines =
        new Dictionary<PositiveCellEffect, (AbilityTrigger, AbilityType, string)>
        {
            // Two amounts are written as one string with a comma between them, attack and health
            // in this case.
            [PositiveCellEffect.StartOfBattleBuffAttackAndDefenseEqually] = (AbilityTrigger.BeforeBattle, AbilityType.BuffAttackAndDefenseEqually, "3,3"),
            [PositiveCellEffect.StartOfBattlePlusAttack] = (AbilityTrigger.BeforeBattle, AbilityType.BuffAttack, "6"),
            [PositiveCellEffect.StartOfBattlePlusHealth] = (AbilityTrigger.BeforeBattle, AbilityType.BuffHealth, "6"),
            [PositiveCellEffect.StartOfBattleDoSpecialAbility] = (AbilityTrigger.BeforeBattle, AbilityType.TriggerSpecialAbility, ""),
            [PositiveCellEffect.Gains1LevelAtStartOfBattle] = (AbilityTrigger.BeforeBattle, AbilityType.GainLevel, ""),
            [PositiveCellEffect.StartOfBattleGainItem] = (AbilityTrigger.BeforeBattle, AbilityType.GetRandomItems, ""),
            [PositiveCellEffect.TriggerItemsCellEffect] = (AbilityTrigger.BeforeBattle, AbilityType.TriggerItem, ""),
            [PositiveCellEffect.CopyHighestAttack] = (AbilityTrigger.BeforeBattle, AbilityType.CopyAttack, "2"),
            [PositiveCellEffect.CopyHighestDefense] = (AbilityTrigger.BeforeBattle, AbilityType.CopyHealth, "2"),
        };

    public Prefab? PositiveCellEffectExclamationTemplate;
    public Prefab? NegativeCellEffectExclamationTemplate;

    /// <summary>Enacts the cell's effect on its unit; true when one triggered. A failure is logged and reads as false.</summary>
    public async Task<bool> DoCellEffectInCell()
    {
        try
        {
            // Awaited inside the try on purpose: returning the task directly would let a failure
            // after the first wait pass the catch. Whatever the effect had already changed by then
            // stays changed.
            return await DoCellEffectWrapped();
        }
        catch (Exception e)
        {
            Log.Error("QMERROR");
            Log.Error(e.ToString());
            return false;
        }
    }

    /// <summary>The negative effect acts when there is one, otherwise the positive one.</summary>
    public async Task<bool> DoCellEffectWrapped()
    {
        // Reads the unit and its record once. An empty cell, or a unit without a record, counts as
        // nothing triggered.
        if (AssignedCharacter is not { CharacterData: { } d } unit) return false;
        // While a negative effect is present the positive one is not tried in this call, even if
        // the negative one reports false.
        bool triggered = NegativeCellEffect != NegativeCellEffect.None
            ? await EnactNegative(unit, d, NegativeCellEffect)
            : PositiveCellEffect != PositiveCellEffect.None && await EnactPositive(unit, d, PositiveCellEffect);
        // Neighbours must not react to an effect that did nothing, so everything below depends on
        // a true result.
        if (!triggered) return false;
        if (Grid is { } board)
        {
            board.TriggeredACellEffectThisBattle = true;
            if (board.IsPlayerGrid) AttainmentsController.UnlockAttainment(TriggerCellEffectGoal);
            // Cell numbers start at 1 and the array at 0, so neighbour 5 is GridSpots[4]. Each
            // reaction is awaited before the next cell is looked at, so a unit that an earlier
            // reaction removed from its cell is no longer asked.
            foreach (int n in GridLookups.CellToAdjacentCellsLookup[CellNumber])
                if (board.GridSpots[n - 1].AssignedCharacter is { CharacterData: not null } neighbour)
                    await neighbour.CheckForPrepareAndEnactSpecialAbility(neighbour.CurrentAbility, AbilityTrigger.WhenAdjacentCellEffectTriggered, null);
        }
        return true;
    }

    /// <summary>The effect's play-by-play line and its exclamation over the cell.</summary>
    private async Task Announce(bool positive, (AbilityTrigger Trigger, AbilityType Type, string Value) line)
    {
        // A record made only for the text; it is handed to the play-by-play display and never
        // enacted here.
        var record = new AbilityData { TargetingStrategy = TargetingStrategy.UnitInCell, Trigger = line.Trigger, Type = line.Type };
        if (line.Value.Length > 0) record.DescriptionReplaceValue = line.Value;
        Grid?.SetPlayByPlayText("", positive ? PlayByPlayTextTypes.PositiveCellEffect : PlayByPlayTextTypes.NegativeCellEffect, record,
            CellNumber.ToString(CultureInfo.InvariantCulture));
        await AnimateLilAbilityExclamation(positive);
    }

    private async Task<bool> EnactNegative(CharacterManager unit, CharacterData d, NegativeCellEffect effect)
    {
        // Each effect needs an entry in NegativeLines. A missing one throws here, before anything
        // has changed, and DoCellEffectInCell logs it and returns false.
        var line = NegativeLines[effect];
        switch (effect)
        {
            // With no items there is nothing to destroy: the effect is used up without an
            // announcement and reported as not triggered. When there are items, the guard fails
            // and control goes on to the common path below.
            case NegativeCellEffect.DestroyItemsCellEffect when (d.Items ?? []).Length == 0:
                DeactivateNegativeCellEffects();
                return false;
            // Handled apart from the others because it can still fail after the announcement, and
            // because SendToEnemyGrid clears the effect itself on success.
            case NegativeCellEffect.SendToEnemyGrid:
                await Announce(false, line);
                return await SendToEnemyGrid(unit);
        }
        await Announce(false, line);
        switch (effect)
        {
            case NegativeCellEffect.DeathAtStartOfBattle:
                // The health is put below zero before Death is awaited, so whatever reads the
                // record meanwhile already sees a dead unit.
                d.Health = -999;
                await unit.Death(-1);
                break;
            case NegativeCellEffect.ReduceAttackCellEffect:
                // The shake is not awaited, so it plays together with the slap and the wait that
                // follows.
                if (unit.GetActiveSpriteGameObjectForCharacter() is { } portrait) _ = portrait.Transform.TweenShakePosition(0.2f, new Vector3(0.1f), 3, 90);
                AudioController.Instance?.PlayFaceSlap();
                await U.TimeScaleWait(200);
                // Attack stops at zero: 10 becomes 4, and 4 becomes 0 rather than -2.
                d.Attack = Math.Max(0, d.Attack - 6);
                unit.SetCharacterData(d, false);
                unit.AnimateLilAttackNum(-6, false);
                await U.TimeScaleWait(200);
                break;
            case NegativeCellEffect.DestroyItemsCellEffect:
                DestroyItems(unit, d);
                break;
            case NegativeCellEffect.LockUnitCellEffect:
                // The record holds the lock itself; the line after it only shows the picture for
                // it.
                d.Locked = true;
                unit.LockedInPlaceVisual.SetActiveIfAlive(true);
                AudioController.Instance?.PlayChain();
                break;
            case NegativeCellEffect.ImpCellEffect:
                await BecomeImp(unit, d);
                break;
        }
        DeactivateNegativeCellEffects();
        return true;
    }

    private async Task<bool> SendToEnemyGrid(CharacterManager unit)
    {
        // Takes the first cell without a unit in array order. With no opposing board or no free
        // cell it returns false, and both the unit and the effect stay where they are.
        if (Grid?.OpposingGrid is not { } opposing || opposing.GridSpots.FirstOrDefault(static s => !s.HasUnit) is not { } free) return false;
        unit.CharacterData!.Locked = false;
        // The move is finished before any link changes, so during the slide the unit still belongs
        // to this cell and this board.
        await unit.Transform.TweenPosition(free.Transform.Position + new Vector3(0, 0, -1), 0.3f);
        // Cell, unit and board refer to one another, so these links have to change together;
        // missing one would leave the unit counted on two cells or on the wrong side.
        AssignedCharacter = null;
        unit.AssignedGridSpot = free;
        free.AssignedCharacter = unit;
        unit.ParentGrid = opposing;
        DeactivateNegativeCellEffects();
        return true;
    }

    private static void DestroyItems(CharacterManager unit, CharacterData d)
    {
        for (int i = 0; i < d.Items.Length; i++)
        {
            // Item i belongs to slot i. A missing or destroyed slot only loses its animation,
            // since the items themselves are all removed after the loop.
            if (unit.ItemSpotGameObjects.ElementAtOrDefault(i) is not { } slot || !slot.IsAlive()) continue;
            if (slot.GetComponentInChildren<TinyItemSpot>(true)?.Poof is { } poof)
            {
                // The animation's object is switched on before its trigger is set.
                poof.GameObject.SetActive(true);
                poof.SetTrigger("Play");
            }
            AudioController.Instance?.PlayPoof();
            if (slot.Transform.Find("TinyItemSprites") is { } sprites)
                for (int c = 0; c < sprites.ChildCount; c++) sprites.GetChild(c).GameObject.SetActive(false);
        }
        d.Items = [];
    }

    /// <summary>The unit becomes a Little Imp of its level: its kind's abilities and numbers 2 × level − 1; items and prices stay.</summary>
    private async Task BecomeImp(CharacterManager unit, CharacterData d)
    {
        // The store's data comes first, then the databases searched by FindTemplate. If neither
        // knows the kind, the exception comes before the record is touched, so the unit keeps its
        // old kind.
        var imp = unit.GetAssociatedStore()?.GetCharacterDataFromId(CharacterId.LittleImp)
            ?? GridManager.FindTemplate(CharacterId.LittleImp)?.ToCharacterData()
            ?? throw new InvalidOperationException("No template holds the Little Imp.");
        // The existing record is rewritten rather than replaced, which is how the level, the items
        // and the other fields not assigned here survive.
        d.DisplayName = imp.DisplayName;
        d.Id = imp.Id;
        d.AbilityTriggers = imp.AbilityTriggers;
        d.TargetingStrategy = imp.TargetingStrategy;
        d.AbilityTypes = imp.AbilityTypes;
        d.AbilityTargetingStrategies = imp.AbilityTargetingStrategies;
        d.AbilityValues = imp.AbilityValues;
        d.AbilityDescription = imp.AbilityDescription;
        d.AbilityDescriptionReplaceValues = imp.AbilityDescriptionReplaceValues;
        // A level 1 unit gets 1 attack and 1 health, a level 3 unit 5 and 5. Its earlier numbers,
        // buffs included, are discarded.
        d.Attack = d.Health = 2 * d.Level - 1;
        unit.SetCharacterSprite();
        unit.PoofAnimator?.SetTrigger("Play");
        AudioController.Instance?.PlayPoof();
        unit.SetCharacterData(d, false);
        unit.SetSortingOrderOfEverything(1);
        d.SetEncountered();
        await U.TimeScaleWait(750);
        // The new kind may now match other units, so the cell the unit stands on after the wait is
        // asked to check for a level-up. The unit may have been destroyed or moved meanwhile,
        // hence both checks.
        if (unit.IsAlive() && unit.AssignedGridSpot is { } cell) await cell.CheckAndLevelUp(unit);
    }

    private async Task<bool> EnactPositive(CharacterManager unit, CharacterData d, PositiveCellEffect effect)
    {
        // As with the negative effects, an effect missing from PositiveLines throws here before
        // anything has changed.
        var line = PositiveLines[effect];
        switch (effect)
        {
            case PositiveCellEffect.StartOfBattleBuffAttackAndDefenseEqually or PositiveCellEffect.StartOfBattlePlusAttack or PositiveCellEffect.StartOfBattlePlusHealth:
            {
                await Announce(true, line);
                // Attack first, then health. These are the amounts applied, and they have to agree
                // with the texts in PositiveTerms and PositiveLines.
                var (attack, health) = effect switch
                {
                    PositiveCellEffect.StartOfBattleBuffAttackAndDefenseEqually => (3, 3),
                    PositiveCellEffect.StartOfBattlePlusAttack => (6, 0),
                    _ => (0, 6),
                };
                await unit.Buff(unit, attack, health, GameObject, false, false);
                await U.TimeScaleWait(200);
                break;
            }
            case PositiveCellEffect.StartOfBattleDoSpecialAbility:
            {
                // A unit without an ability, or with one that has no trigger, leaves the effect on
                // the cell and returns false without an announcement.
                if (unit.CurrentAbility is not { Trigger: not AbilityTrigger.None } row) return false;
                await Announce(true, line);
                // Given the same trigger that the call below passes, whatever moment the ability
                // normally waits for.
                row.Trigger = AbilityTrigger.BeforeBattle;
                // Cleared before the ability runs, so the effect is already spent if the ability
                // leads back to this cell. It is therefore also gone when the unit turns out to be
                // dead on the next line.
                DeactivatePositiveCellEffects();
                if (!unit.IsAlive()) return false;
                await unit.CheckForPrepareAndEnactSpecialAbility(row, AbilityTrigger.BeforeBattle, null);
                await U.TimeScaleWait(200);
                return true;
            }
            case PositiveCellEffect.Gains1LevelAtStartOfBattle:
            {
                // A unit at the highest level is left alone and the effect stays on the cell.
                if (d.Level >= GameManager.MAX_ALLOWED_CHARACTER_LEVEL) return false;
                await Announce(true, line);
                await Punch(unit, 0.35f);
                var template = GridManager.FindTemplate(d.Id) ?? throw new InvalidOperationException($"No template holds the unit kind {d.Id}.");
                unit.StartLevelUpByOne(d, template);
                await U.TimeScaleWait(200);
                break;
            }
            case PositiveCellEffect.StartOfBattleGainItem:
                await Announce(true, line);
                await Punch(unit, 1.003f);
                // The limit is set before three items are asked for, and the item display is
                // refreshed between the two.
                d.MaxItemCount = 3;
                unit.AssignItemImagesAndDescriptions();
                if (unit.IsAlive())
                {
                    await unit.GetRandomItems(3, null, true, null, false);
                    await U.TimeScaleWait(100);
                }
                break;
            case PositiveCellEffect.TriggerItemsCellEffect:
                if ((d.Items ?? []).Length == 0) return false;
                await Announce(true, line);
                await Punch(unit, 0.35f);
                // The length is read anew on each pass because an item's ability, awaited below,
                // may change the unit's items or its record.
                for (int i = 0; i < (unit.CharacterData?.Items.Length ?? 0); i++)
                {
                    var held = unit.CharacterData!.Items[i];
                    // An item of this kind is passed over, so a cell effect does not set off the
                    // item that triggers cell effects.
                    if (held.Id == ItemId.CellEffectTrigger) continue;
                    var copy = GameJson.Copy(held);
                    // The trigger is overwritten on the copy, not on the held item. Only the first
                    // trigger is replaced, to match the one passed to the call below.
                    if (copy.AbilityTriggers.Length > 0) copy.AbilityTriggers[0] = AbilityTrigger.ByCellEffect;
                    await unit.CheckForPrepareAndEnactItemAbility(copy, AbilityTrigger.ByCellEffect, i);
                }
                await U.TimeScaleWait(200);
                break;
            case PositiveCellEffect.CopyHighestAttack or PositiveCellEffect.CopyHighestDefense:
            {
                bool attack = effect == PositiveCellEffect.CopyHighestAttack;
                int Of(CharacterManager u) => attack ? u.CharacterData!.Attack : u.CharacterData!.Health;
                // The search starts from the unit itself and replaces it only for a strictly
                // higher value, so on a tie the unit stays best and the difference is 0. Without a
                // board there is nobody to compare with, and the result is the same.
                var best = unit;
                foreach (var other in Grid?.GetCharacters() ?? [])
                    if (other.CharacterData is not null && Of(other) > Of(best)) best = other;
                // With 5 attack against a highest of 12, the difference is 7, and that is the
                // attack amount handed to Buff; health is then 0.
                int difference = Of(best) - Of(unit);
                if (difference <= 0)
                {
                    // A unit that already has the highest value still uses the effect up,
                    // silently, and false is returned.
                    DeactivatePositiveCellEffects();
                    return false;
                }
                await Announce(true, line);
                await unit.Buff(unit, attack ? difference : 0, attack ? 0 : difference, best.attackDisplay?.GameObject, true, false);
                await U.TimeScaleWait(attack ? 400 : 200);
                break;
            }
        }
        // Reached by the cases that end in break; those that return early have dealt with the
        // effect on their own.
        DeactivatePositiveCellEffects();
        return true;
    }

    /// <summary>
    /// Awaited by its callers, so the effect itself begins only after the 0.6 s punch.
    /// </summary>
    private static async Task Punch(CharacterManager unit, float strength)
    {
        unit.PlaySoundNum(CellEffectClip);
        await unit.Transform.TweenPunchScale(new Vector3(strength), 0.6f, 0, 1);
    }

    /// <summary>The exclamation over the cell, held for the pace of the battle: a second, or until the advance button is pressed.</summary>
    public async Task AnimateLilAbilityExclamation(bool _postive)
    {
        var template = _postive ? PositiveCellEffectExclamationTemplate : NegativeCellEffectExclamationTemplate;
        GameObject? mark = null;
        if (template is not null)
        {
            mark = template.Instantiate(Transform.Position + new Vector3(0, 0.065f, -3));
            mark.Transform.SetParent(Transform, true);
            // The rise runs in real time and is not awaited, so the hold below sets how long the
            // mark stays.
            _ = mark.Transform.TweenPosition(mark.Transform.Position + new Vector3(0, 0.06f, 0), 0.7f).SetRealTime();
        }
        // The hold happens even without a template, which keeps the battle's pace the same. With
        // no advance button, or with auto-play on, it is timed; otherwise it ends once the button
        // is no longer interactable or has been destroyed.
        if (AdvanceButton.Instance is not { } advance || advance.autoPlayOn) await U.TimeScaleWait(1000);
        else await Engine.Async.Wait.Until(() => !advance.IsAlive() || !advance.interactable);
        // The mark is a child of the cell and may have been destroyed with it during the hold.
        if (mark.IsAlive()) Destroy(mark);
    }
}
