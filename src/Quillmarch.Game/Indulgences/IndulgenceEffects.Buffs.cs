using Quillmarch.Engine.Core;
using Quillmarch.Game.Data;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Indulgences;

/// <summary>The effect bodies of boons and curses. Each sets the call's fired flag once it has acted.</summary>
public static partial class IndulgenceEffects
{
    /// <summary>Buffs <paramref name="target"/> from <paramref name="source"/> and returns the milliseconds its tokens take.</summary>
    private static async Task<float> Buff(CharacterManager? target, int attack, int health, GameObject? source, bool doInOne = false)
    {
        if (!target.IsAlive()) throw new InvalidOperationException("The unit to buff is gone.");
        return await target.Buff(target, attack, health, source, doInOne, false);
    }

    /// <summary>Waits the buff time and then <paramref name="after"/> ms more.</summary>
    private static async Task WaitBuff(float buffTime, float after)
    {
        await U.TimeScaleWait(buffTime);
        await U.TimeScaleWait(after);
    }

    /// <summary>The unit in cell 1, 5 or 9: the board's record is marked as soon as the buff has started its tokens, the slot's after the waits.</summary>
    public static async Task BuffNamedCell(IndulgenceCall c)
    {
        var (a, b) = IndulgenceValues.Pair(c.abilityData.Value);
        float time = await Buff(c.gridSpot?.AssignedCharacter, a, b, c.Slot.GameObject);
        if (c.Board.Indulgences.ElementAtOrDefault(c.indulgenceIndex) is { } record) record.wasTriggeredOnLevel = Run.GameDataManager.GameData.Level;
        await WaitBuff(time, 50);
        c.MarkSlotRecord();
        c.abilityTriggered = true;
    }

    public static async Task BuffBenchUnit(IndulgenceCall c)
    {
        var (a, b) = IndulgenceValues.Pair(c.abilityData.Value);
        await Buff(c.Store.UnitInFirstHoldSpot, a, b, c.Slot.GameObject);
        c.abilityTriggered = true;
    }

    /// <summary>Each unit whose level-1 trigger is none, in cell order; fired also when none qualifies.</summary>
    public static async Task BuffUnitsWithoutSpecialAbilities(IndulgenceCall c)
    {
        var (a, b) = IndulgenceValues.Pair(c.abilityData.Value);
        foreach (var cell in c.Board.GridSpots)
        {
            if (cell.AssignedCharacter is not { CharacterData: { } d } unit || d.AbilityTriggers.ElementAtOrDefault(0) != AbilityTrigger.None) continue;
            float time = await Buff(unit, a, b, c.Slot.GameObject);
            await WaitBuff(time, 50);
            c.MarkSlotRecord();
        }
        c.abilityTriggered = true;
    }

    /// <summary>The unit in the affected cell: both numbers for an even buff, else the value on the one number the type names.</summary>
    public static async Task BuffUnitThatLevelled(IndulgenceCall c)
    {
        var (attack, health) = c.abilityData.Type switch
        {
            AbilityType.BuffAttack => (c.IntValue, 0),
            AbilityType.BuffHealth => (0, c.IntValue),
            _ => IndulgenceValues.Pair(c.abilityData.Value),
        };
        float time = await Buff(c.affectedGridSpot?.AssignedCharacter, attack, health, c.Slot.GameObject);
        await WaitBuff(time, 50);
        c.abilityTriggered = true;
    }

    public static async Task BuffUnitThatGotItem(IndulgenceCall c)
    {
        var (a, b) = IndulgenceValues.Pair(c.abilityData.Value);
        float time = await Buff(c.affectedCharacter, a, b, c.Slot.GameObject);
        await WaitBuff(time, 150);
        c.abilityTriggered = true;
    }

    /// <summary>The unit that now stands in the cell of the unit the dispatch chose.</summary>
    public static async Task BuffRandomUnit(IndulgenceCall c)
    {
        var target = c.targetCharacter?.AssignedGridSpot?.AssignedCharacter;
        float time = await Buff(target, c.attackBuffValue, c.healthBuffValue, c.Slot.GameObject);
        await WaitBuff(time, 50);
        c.MarkSlotRecord();
        c.abilityTriggered = true;
    }

    /// <summary>The summoned unit, on the number the type names.</summary>
    public static async Task BuffSummon(IndulgenceCall c)
    {
        int value = c.IntValue;
        bool attack = c.abilityData.Type == AbilityType.BuffAttack;
        float time = await Buff(c.affectedCharacter, attack ? value : 0, attack ? 0 : value, c.Slot.GameObject);
        await WaitBuff(time, 50);
        c.abilityTriggered = true;
    }

    /// <summary>The bench unit receives the affected unit's attack (or health) in one token from that unit.</summary>
    public static async Task GiveBenchUnitTheAffectedUnitsNumber(IndulgenceCall c)
    {
        var from = c.affectedCharacter is { CharacterData: { } d } source && source.IsAlive()
            ? source : throw new InvalidOperationException("The unit to give from is gone.");
        bool attack = c.abilityData.Type == AbilityType.GiveUnitsAttack;
        await Buff(c.Store.UnitInFirstHoldSpot, attack ? d.Attack : 0, attack ? 0 : d.Health, from.GameObject, doInOne: true);
        c.abilityTriggered = true;
    }
}
