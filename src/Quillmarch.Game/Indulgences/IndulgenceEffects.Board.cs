using System.Numerics;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Indulgences;

/// <summary>Strikes, rocks, cell effects, locks and items.</summary>
public static partial class IndulgenceEffects
{
    /// <summary>
    /// A bolt jumps at the unit that moved, which takes the value as damage and dies at 0 health or less. No level mark.
    /// A unit gone before the bolt lands (it died or merged meanwhile) is not struck, and the boon does not fire.
    /// </summary>
    public static async Task StrikeTheUnitThatMoved(IndulgenceCall c)
    {
        if (c.affectedCharacter is not { } target || !target.IsAlive()) return;
        var token = GameManager.Instance?.AttackProjectileTemplate?.Instantiate(c.Slot.Transform.Position);
        if (token.IsAlive()) await token.Transform.TweenJump(target.Transform.Position, 0.5f, 1, 0.35f);
        if (GameManager.Instance is { AllowScreenShake: true })
        {
            MobileHaptics.PlayAttack();
            if (Camera.Main is { } camera) _ = camera.Transform.TweenShakePosition(0.1f, new Vector3(0.05f), 0, 90, true);
        }
        if (token.IsAlive()) EngineObject.Destroy(token);
        if (!target.IsAlive()) return;
        target.PlaySoundNum(3);
        if (target.DuringHitsAttackDisplay.IsAlive())
        {
            target.DuringHitsAttackDisplay.Text = "-" + c.abilityData.Value;
            target.DuringHitsAttackDisplay.Transform.Parent?.GameObject.SetActiveIfAlive(true);
        }
        await U.TimeScaleWait(200);
        await StrikeAndJudge(target, c.IntValue);
        c.abilityTriggered = true;
    }

    /// <summary>The damage, then the death of a unit left at 0 health or less; a strike outside an attack step has round −1.</summary>
    private static async Task StrikeAndJudge(CharacterManager target, int damage)
    {
        await target.ReceiveAttack(damage);
        if (target.IsAlive() && target.CharacterData is { Health: <= 0 }) await target.Death(-1);
    }

    /// <summary>
    /// An essence token flies from the essence display to a random opposing unit, which takes the essence left as
    /// damage; the essence is not spent. The strike is awaited and a unit it leaves at 0 health or less dies.
    /// A target gone before the token lands (it died or merged meanwhile) is not struck, and the boon does not fire.
    /// </summary>
    public static async Task StrikeWithLeftoverEssence(IndulgenceCall c)
    {
        var store = c.Store;
        if (c.targetCharacter is not { } target || !target.IsAlive()) return;
        var from = store.GoldDisplay;
        var token = store.EssencePrefab?.Instantiate(from?.Position ?? c.Slot.Transform.Position);
        if (token.IsAlive()) token.Transform.LocalScale = new Vector3(0.5f);
        store.ChangeGoldByAmountAndUpdateDisplay(0, from, store.RollButton, true, false, true, -1).Forget(c.Slot);
        if (token.IsAlive())
        {
            SetOrderAbove(token, target);
            await token.Transform.TweenPosition(target.Transform.Position, 0.3f);
            EngineObject.Destroy(token);
        }
        if (!target.IsAlive()) return;
        await StrikeAndJudge(target, c.essenceAmt);
        await U.TimeScaleWait(100);
        c.abilityTriggered = true;
        c.MarkSlotRecord();
    }

    /// <summary>A rock lands on a random empty cell of the opposing board, summoned by the board itself, so it needs no unit of its own.</summary>
    public static async Task DropARock(IndulgenceCall c)
    {
        var cell = c.emptyOpposingGridSpots[EngineRandom.Range(0, c.emptyOpposingGridSpots.Count)];
        await CharacterManager.SummonToGridSpot(null, cell, CharacterId.JustARock, null, -1, -1, 1, false, c.Slot.Transform);
        c.MarkDispatchedRecord();
        c.abilityTriggered = true;
    }

    /// <summary>Draws one of the nine effects of a kind, never none.</summary>
    private static int DrawCellEffect() => EngineRandom.Range(1, 10);

    public static async Task PositiveCellEffect(IndulgenceCall c)
    {
        var effect = (PositiveCellEffect)DrawCellEffect();
        c.MarkSlotRecord();
        var cell = c.emptySpots[EngineRandom.Range(0, c.emptySpots.Count)];
        await JumpToken(GameManager.Instance?.CellEffectParticlePrefab, c, cell.Transform.Position);
        cell.SetPositiveSpellEffect(effect, true);
        AudioController.Instance?.PlayButtonClick();
        c.abilityTriggered = true;
    }

    public static async Task NegativeCellEffect(IndulgenceCall c)
    {
        c.MarkSlotRecord();
        var cell = c.goodSpots[EngineRandom.Range(0, c.goodSpots.Count)];
        await JumpToken(GameManager.Instance?.CellEffectParticlePrefab, c, cell.Transform.Position, AudioController.Instance is { } audio ? audio.PlayWeb : null);
        var effect = (NegativeCellEffect)DrawCellEffect();
        cell.SetNegativeCellEffect(effect, true);
        c.abilityTriggered = true;
    }

    /// <summary>A web jumps to a random opposing unit that is neither locked nor holds a movement allower and locks it in place.</summary>
    public static async Task LockAUnit(IndulgenceCall c)
    {
        c.MarkSlotRecord();
        var unit = c.notLockedCharacters[EngineRandom.Range(0, c.notLockedCharacters.Count)];
        await JumpToken(GameManager.Instance?.LockInPlaceWebPrefab, c, unit.Transform.Position, AudioController.Instance is { } audio ? audio.PlayWeb : null);
        if (!unit.IsAlive() || unit.CharacterData is not { } d) throw new InvalidOperationException("The unit to lock is gone.");
        d.Locked = true;
        unit.LockedInPlaceVisual.SetActiveIfAlive(true);
        AudioController.Instance?.PlayChain();
        await U.TimeScaleWait(200);
        c.abilityTriggered = true;
    }

    /// <summary>A token jumps from the slot to <paramref name="to"/> (height 0.01, one jump, 0.25 s) and goes.</summary>
    private static async Task JumpToken(Engine.Scenes.Prefab? template, IndulgenceCall c, Vector3 to, Action? sound = null)
    {
        var token = template?.Instantiate(c.Slot.Transform.Position);
        sound?.Invoke();
        if (!token.IsAlive()) return;
        await token.Transform.TweenJump(to, 0.01f, 1, 0.25f);
        EngineObject.Destroy(token);
    }

    public static async Task RandomItem(IndulgenceCall c)
    {
        c.MarkSlotRecord();
        var unit = c.charactersWithOpenItemSpots[EngineRandom.Range(0, c.charactersWithOpenItemSpots.Count)];
        await HandOver(unit, () => unit.GetRandomItems(1, null, true, c.Slot.Transform, false));
        c.abilityTriggered = true;
    }

    /// <summary>The item the value names goes to an opposing unit; a value that names no item kind of the database fails before anything is given.</summary>
    public static async Task GiveAnItem(IndulgenceCall c)
    {
        var id = IndulgenceValues.ItemByName(c.abilityData.Value);
        var template = GameManager.Instance?.ItemDatabase.GetItemDataFromId(id) ?? throw new InvalidOperationException($"The item database holds no {id}.");
        var item = template.ToSerializableItemData();
        c.MarkSlotRecord();
        var unit = c.unit ?? throw new InvalidOperationException("No unit to give the item to.");
        await HandOver(unit, () => unit.GiveCharacterItem(item, null, true, c.Slot.Transform, false));
        c.abilityTriggered = true;
    }

    /// <summary>The send sound, the gift, a punch of the unit's scale, and 200 ms.</summary>
    private static async Task HandOver(CharacterManager unit, Func<Task> gift)
    {
        unit.PlaySendBuff();
        if (unit.IsAlive()) await gift();
        if (unit.IsAlive()) _ = unit.Transform.TweenPunchScale(new Vector3(0.3f), 0.3f, 0, 1);
        await U.TimeScaleWait(200);
    }
}
