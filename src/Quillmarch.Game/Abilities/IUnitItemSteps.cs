using Quillmarch.Engine.Core;
using Quillmarch.Game.Data;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Abilities;

/// <summary>The unit steps the abilities hand items and level-ups to: an item gift, random items and a level-up.</summary>
public interface IUnitItemSteps
{
    /// <summary>Gives <paramref name="item"/> (a live copy) to <paramref name="unit"/>, flying from <paramref name="from"/> when given.</summary>
    Task GiveCharacterItem(CharacterManager unit, SerializableItemData item, GameObject? from);

    /// <summary>Gives up to <paramref name="count"/> items of the run's pool, at most the unit's slots.</summary>
    Task GetRandomItems(CharacterManager unit, int count, GameObject? spriteAnimFrom);

    /// <summary>Raises the unit to <paramref name="level"/> with the given numbers, items and slots, then its level-up reactions.</summary>
    Task LevelUp(CharacterManager unit, int level, List<SerializableItemData> items, int sumOfHealths, int sumOfAttacks, int maxItemCount);
}

/// <summary>The item steps the abilities use; the default changes the records and offers the reactions, without card flights.</summary>
public static class UnitItemSteps
{
    public static IUnitItemSteps Current { get; set; } = new RecordItemSteps();
}
