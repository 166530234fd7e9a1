using Quillmarch.Engine.Core;
using Quillmarch.Game.Data;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Indulgences;

/// <summary>The unit steps the boons and curses start: a level-up, item gifts and the send sound.</summary>
public interface IUnitItemSteps
{
    /// <summary>The unit becomes <paramref name="level"/> with the given numbers, items and item slots.</summary>
    Task LevelUp(CharacterManager unit, int level, List<SerializableItemData> items, int sumOfHealths, int sumOfAttacks, int maxItemCount,
        int waitTime, bool doAnim);

    /// <summary>Up to <paramref name="count"/> items drawn from the item database, at most the unit's item slots.</summary>
    Task GetRandomItems(CharacterManager unit, int count, Transform? spriteAnimFrom);

    /// <summary>Gives the unit <paramref name="item"/>; a unit whose slots are full loses its oldest item to it.</summary>
    Task GiveCharacterItem(CharacterManager unit, SerializableItemData item, Transform? spriteAnimFrom);

    /// <summary>The unit's sound of sending something off.</summary>
    void PlaySendBuff(CharacterManager unit);
}

/// <summary>The unit steps in use: the unit card's own, gifts coming as item cards made from the store's template.</summary>
public static class UnitItemSteps
{
    public static IUnitItemSteps Current { get; set; } = new CardSteps();

    private sealed class CardSteps : IUnitItemSteps
    {
        public Task LevelUp(CharacterManager unit, int level, List<SerializableItemData> items, int sumOfHealths, int sumOfAttacks,
            int maxItemCount, int waitTime, bool doAnim) =>
            unit.IsAlive() ? unit.LevelUp(level, items, sumOfHealths, sumOfAttacks, maxItemCount, waitTime, doAnim) : Task.CompletedTask;

        public Task GetRandomItems(CharacterManager unit, int count, Transform? spriteAnimFrom) =>
            unit.IsAlive() ? unit.GetRandomItems(count, null, true, spriteAnimFrom, false) : Task.CompletedTask;

        public Task GiveCharacterItem(CharacterManager unit, SerializableItemData item, Transform? spriteAnimFrom) =>
            unit.IsAlive() ? unit.GiveCharacterItem(CharacterManager.MakeItemCard(unit.GetAssociatedStore(), item), 0, null, true, spriteAnimFrom, false)
                : Task.CompletedTask;

        public void PlaySendBuff(CharacterManager unit) => unit.PlaySendBuff();
    }
}
