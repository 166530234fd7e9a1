using Quillmarch.Game.Prefs;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Data;

/// <summary>Template of an item kind; authored data, never changed at run time.</summary>
public sealed class ItemData
{
    public ItemId Id = ItemId.None;
    [LocID] public string DisplayName = "";
    public int BuyPrice;
    public bool StoreFrozen;
    /// <summary>A consumable item is not kept in the unit's items when given.</summary>
    public bool Consumable;
    /// <summary>Element 0 of the four ability arrays is the item's ability row.</summary>
    public AbilityTrigger[] AbilityTriggers = [];
    public AbilityType[] AbilityTypes = [];
    public TargetingStrategy[] AbilityTargetingStrategies = [];
    public string[] AbilityValues = [];
    public string DescriptionReplaceValues = "";
    public int RandomWeight = 1000;
    public bool StartLockedInCompendium;
    public string UnlockGoal = "";
    public bool HideUntilEncountered;

    public bool IsLockedInCompendium => Compendium.IsLocked(StartLockedInCompendium, UnlockGoal);

    public bool WasJustUnlocked => Compendium.WasJustUnlocked(StartLockedInCompendium, UnlockGoal);

    public void DeleteJustUnlocked() => Compendium.DeleteJustUnlocked(UnlockGoal);

    public string EnounteredString => Compendium.ItemKey(Id);

    public bool Encountered => BetterPrefs.HasKey(EnounteredString);

    public void SetEncountered() => Compendium.SetEncountered(EnounteredString);

    /// <summary>A fresh live item of this kind, by JSON copy.</summary>
    public SerializableItemData ToSerializableItemData() => GameJson.Copy<ItemData, SerializableItemData>(this);
}

/// <summary>A live item: on a unit, in an offer, on the bench or in the distill slot.</summary>
public sealed class SerializableItemData
{
    public ItemId Id = ItemId.None;
    [LocID] public string DisplayName = "";
    public int BuyPrice;
    public bool Bought;
    public bool StoreFrozen;
    public bool Consumable;
    public AbilityTrigger[] AbilityTriggers = [];
    public AbilityType[] AbilityTypes = [];
    public TargetingStrategy[] AbilityTargetingStrategies = [];
    public string[] AbilityValues = [];
    /// <summary>Carried in the record; no step sets or reads it.</summary>
    public string[] PairedAbilityValues = [];
    public string DescriptionReplaceValues = "";
    public int AmountOfTimesTriggered;
    /// <summary>Whole Unix seconds (UTC) when the item was given to a unit; items sort by it, oldest first.</summary>
    public long TimeAdded;
    public bool StartLockedInCompendium;
    public string UnlockGoal = "";
    public bool HideUntilEncountered;

    public bool IsLockedInCompendium => Compendium.IsLocked(StartLockedInCompendium, UnlockGoal);

    public bool WasJustUnlocked => Compendium.WasJustUnlocked(StartLockedInCompendium, UnlockGoal);

    public string EnounteredString => Compendium.ItemKey(Id);

    public bool Encountered => BetterPrefs.HasKey(EnounteredString);

    public void SetEncountered() => Compendium.SetEncountered(EnounteredString);

    public string LocalizedItemDisplayName => GameText.Translate(DisplayName);

    /// <summary>A new row from element 0 of the ability arrays; a record without rows gives an empty row.</summary>
    public AbilityData GetAbilityData() => new()
    {
        Trigger = AbilityTriggers.ElementAtOrDefault(0),
        Type = AbilityTypes.ElementAtOrDefault(0),
        TargetingStrategy = AbilityTargetingStrategies.ElementAtOrDefault(0),
        Value = AbilityValues.ElementAtOrDefault(0) ?? "",
        DescriptionReplaceValue = DescriptionReplaceValues,
    };
}

/// <summary>The item templates.</summary>
public sealed class ItemDatabase
{
    public ItemData[] Items = [];

    public ItemData? GetItemDataFromId(ItemId id)
    {
        if (id == ItemId.None) return null;
        foreach (var template in Items)
            if (template.Id == id) return template;
        return null;
    }
}

/// <summary>A cell effect's compendium entry.</summary>
public sealed class CellEffectData
{
    public PositiveCellEffect Id = PositiveCellEffect.None;
    /// <summary>Term of the name.</summary>
    public string Name = "";
    /// <summary>Term of the description.</summary>
    public string Description = "";
    public int RandomWeight = 1000;
    public bool StartLockedInCompendium;
    public string UnlockGoal = "";

    public bool IsLockedInCompendium => Compendium.IsLocked(StartLockedInCompendium, UnlockGoal);

    public bool WasJustUnlocked => Compendium.WasJustUnlocked(StartLockedInCompendium, UnlockGoal);

    public void DeleteJustUnlocked() => Compendium.DeleteJustUnlocked(UnlockGoal);
}

/// <summary>The authored cell-effect entries, in compendium order.</summary>
public sealed class CellEffectDatabase
{
    public CellEffectData[] CellEffects = [];
}
