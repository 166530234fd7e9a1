using Quillmarch.Engine.Core;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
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

/// <summary>
/// The unit steps in use. Until the unit card's own level-up and item steps are built in, these change the record
/// and the card's display directly and offer the board's indulgences the level-up and item-gain triggers.
/// </summary>
public static class UnitItemSteps
{
    public static IUnitItemSteps Current { get; set; } = new RecordSteps();

    private sealed class RecordSteps : IUnitItemSteps
    {
        public async Task LevelUp(CharacterManager unit, int level, List<SerializableItemData> items, int sumOfHealths, int sumOfAttacks,
            int maxItemCount, int waitTime, bool doAnim)
        {
            if (!unit.IsAlive() || unit.CharacterData is not { } d) return;
            d.Level = Math.Min(level, GameManager.MAX_ALLOWED_CHARACTER_LEVEL);
            d.Health = sumOfHealths;
            d.Attack = sumOfAttacks;
            d.MaxItemCount = maxItemCount;
            d.Items = [.. items];
            unit.SetCharacterData(d, false);
            if (unit.ParentGrid is { } board) await board.OfferIndulgences(AbilityTrigger.OnUnitLevelUp, unit.AssignedGridSpot, null);
        }

        public async Task GetRandomItems(CharacterManager unit, int count, Transform? spriteAnimFrom)
        {
            if (GameManager.Instance?.ItemDatabase is not { } database || unit.CharacterData is not { } d) return;
            var candidates = database.Items.Where(static i => i.RandomWeight > 0).ToList();
            var random = unit.ParentGrid?.SeededRandom ?? new Random(0);
            for (int i = 0; i < count && i < d.MaxItemCount && candidates.Count > 0; i++)
                await GiveCharacterItem(unit, candidates[random.Next(candidates.Count)].ToSerializableItemData(), spriteAnimFrom);
        }

        public async Task GiveCharacterItem(CharacterManager unit, SerializableItemData item, Transform? spriteAnimFrom)
        {
            if (!unit.IsAlive() || unit.CharacterData is not { } d) return;
            item.TimeAdded = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            var held = (d.Items ?? []).ToList();
            if (held.Count >= d.MaxItemCount && held.Count > 0) held.RemoveAt(0);
            held.Add(item);
            d.Items = [.. held];
            unit.AssignItemImagesAndDescriptions();
            if (unit.ParentGrid is { } board) await board.OfferIndulgences(AbilityTrigger.WhenUnitGainsItem, null, unit);
        }

        public void PlaySendBuff(CharacterManager unit) => unit.PlaySoundNum(9);
    }
}
