using System.Numerics;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Data;

/// <summary>Template of a unit kind at level 1; authored data, never changed at run time.</summary>
public sealed class Level1CharacterData
{
    public CharacterId Id = CharacterId.None;
    [LocID] public string DisplayName = "";
    /// <summary>Authored; no step reads it.</summary>
    public int MinimumRollableOrder;
    public int Level = 1;
    public int Attack;
    public int Health;
    public int BuyPrice;
    public TargetingStrategy TargetingStrategy = TargetingStrategy.None;
    /// <summary>Authored; no step reads it.</summary>
    public Vector3 AttackAnimationOffset;
    public AbilityTrigger[] AbilityTriggers = [];
    public AbilityType[] AbilityTypes = [];
    public TargetingStrategy[] AbilityTargetingStrategies = [];
    public string[] AbilityValues = [];
    public string[] AbilityDescriptionReplaceValues = [];
    public int MaxItemCount = 2;
    /// <summary>Starting items: item templates, carried into the live record by the JSON copy.</summary>
    public ItemData[] Items = [];
    public int RandomWeight = 1000;
    public bool StartLockedInCompendium;
    public string UnlockGoal = "";
    public bool HideUntilEncountered;

    public bool IsLockedInCompendium => Compendium.IsLocked(StartLockedInCompendium, UnlockGoal);

    public bool WasJustUnlocked => Compendium.WasJustUnlocked(StartLockedInCompendium, UnlockGoal);

    public void DeleteJustUnlocked() => Compendium.DeleteJustUnlocked(UnlockGoal);

    public string EnounteredString => Compendium.UnitKey(Id);

    public bool Encountered => Prefs.BetterPrefs.HasKey(EnounteredString);

    /// <summary>Health at <paramref name="level"/>: × (2L − 1).</summary>
    public int HealthExtrapolatedForLevel(int level) => unchecked(Health * (2 * level - 1));

    /// <summary>Attack at <paramref name="level"/>: × (2L − 1).</summary>
    public int AttackExtrapolatedForLevel(int level) => unchecked(Attack * (2 * level - 1));

    /// <summary>Price at <paramref name="level"/>: × (2L − 1), less 1 at level 2 and less 3 at level 3.</summary>
    public int BuyPriceExtrapolatedForLevel(int level)
    {
        int discount = level switch { 2 => 1, 3 => 3, _ => 0 };
        return unchecked(BuyPrice * (2 * level - 1) - discount);
    }

    /// <summary>A fresh live unit of this kind: the template written as JSON and read back as <see cref="CharacterData"/>.</summary>
    public CharacterData ToCharacterData() => GameJson.Copy<Level1CharacterData, CharacterData>(this);
}

/// <summary>A live unit wherever it stands: board cell, offer, bench or run record.</summary>
public sealed class CharacterData
{
    /// <summary>Unit kind; <see cref="CharacterId.None"/> marks an empty cell in a board snapshot.</summary>
    public CharacterId Id = CharacterId.None;
    [LocID] public string DisplayName = "";
    public int Level;
    public int Attack;
    public int Health;
    public int BuyPrice;
    /// <summary>Carried in the record; no step sets or reads it.</summary>
    public bool Bought;
    public int SellPrice;
    public bool StoreFrozen;
    public TargetingStrategy TargetingStrategy = TargetingStrategy.None;
    public Vector3 AttackAnimationOffset;
    /// <summary>Ability rows, index = level − 1 (the five arrays are parallel).</summary>
    public AbilityTrigger[] AbilityTriggers = [];
    public AbilityType[] AbilityTypes = [];
    public TargetingStrategy[] AbilityTargetingStrategies = [];
    public string[] AbilityValues = [];
    public string AbilityDescription = "";
    public string[] AbilityDescriptionReplaceValues = [];
    public int MaxItemCount = 2;
    /// <summary>The unit's items; a missing array counts as empty.</summary>
    public SerializableItemData[] Items = [];
    public bool isASummon;
    /// <summary>Game time in seconds at the summon; the newest summon has the largest value.</summary>
    public float summonedAt;
    public bool Locked;
    public bool StartLockedInCompendium;
    public string UnlockGoal = "";
    public bool HideUntilEncountered;

    public bool IsLockedInCompendium => Compendium.IsLocked(StartLockedInCompendium, UnlockGoal);

    public bool WasJustUnlocked => Compendium.WasJustUnlocked(StartLockedInCompendium, UnlockGoal);

    public string EnounteredString => Compendium.UnitKey(Id);

    public bool Encountered => Prefs.BetterPrefs.HasKey(EnounteredString);

    public void SetEncountered() => Compendium.SetEncountered(EnounteredString);

    public string LocalizedUnitDisplayName => GameText.Translate(DisplayName);
}

/// <summary>The unit templates of one side: player, enemy or summonable.</summary>
public sealed class CharacterDatabase
{
    public Level1CharacterData[] Characters = [];

    /// <summary>The first template of the kind; none for <see cref="CharacterId.None"/> or an unknown kind.</summary>
    public Level1CharacterData? GetLevel1CharacterDataFromId(CharacterId id)
    {
        if (id == CharacterId.None) return null;
        foreach (var template in Characters)
            if (template.Id == id) return template;
        return null;
    }
}
