using Quillmarch.Game.Data;

namespace Quillmarch.Game.Abilities;

/// <summary>A unit's held items kept within its slots, oldest first.</summary>
public static class ItemSlots
{
    /// <summary>
    /// Stores a non-consumable item in <paramref name="unit"/>'s items, dropping the oldest ones until a slot is free;
    /// a unit without slots takes nothing. Returns the item's index, or −1 when it was not stored.
    /// </summary>
    public static int Store(CharacterData unit, SerializableItemData item, long timeAdded)
    {
        if (item.Consumable || unit.MaxItemCount <= 0) return -1;
        var copy = Utilities.GameJson.Copy(item);
        copy.TimeAdded = timeAdded;
        var items = (unit.Items ?? []).Where(static i => i is not null).ToList();
        while (items.Count >= unit.MaxItemCount) items.RemoveAt(0);
        items.Add(copy);
        unit.Items = [.. items.OrderBy(static i => i.TimeAdded)];
        return Array.IndexOf(unit.Items, copy);
    }

    /// <summary>Drops the oldest items until the unit holds no more than its slots.</summary>
    public static void TrimToSlots(CharacterData unit)
    {
        var items = unit.Items ?? [];
        int keep = Math.Max(unit.MaxItemCount, 0);
        if (items.Length > keep) unit.Items = items[(items.Length - keep)..];
    }

    /// <summary>Removes the item at <paramref name="index"/>; the array shrinks by one.</summary>
    public static void RemoveAt(CharacterData unit, int index)
    {
        var items = (unit.Items ?? []).ToList();
        if (index < 0 || index >= items.Count) return;
        items.RemoveAt(index);
        unit.Items = [.. items];
    }
}
