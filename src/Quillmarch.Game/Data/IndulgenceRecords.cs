using Quillmarch.Game.Prefs;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Data;

/// <summary>Template of a boon or a curse; authored data, never changed at run time. It has one ability row, element 0.</summary>
public sealed class IndulgenceData
{
    public IndulgenceId Id = IndulgenceId.None;
    [LocID] public string DisplayName = "";
    public AbilityTrigger[] AbilityTriggers = [];
    public AbilityType[] AbilityTypes = [];
    public TargetingStrategy[] AbilityTargetingStrategies = [];
    public string[] AbilityValues = [];
    /// <summary>Carried and saved; no step reads it.</summary>
    public string[] PairedAbilityValues = [];
    public string DescriptionReplaceValues = "";
    /// <summary>False: not offered while the board already holds one of the same id.</summary>
    public bool Repeatable = true;
    public int RandomWeight = 1000;
    /// <summary>Level in which it last fired; −1 never.</summary>
    public int wasTriggeredOnLevel = -1;
    public bool StartLockedInCompendium;
    public string UnlockGoal = "";

    public string EnounteredString => Compendium.IndulgenceKey(Id);

    public bool Encountered => BetterPrefs.HasKey(EnounteredString);

    public bool IsLockedInCompendium => Compendium.IsLocked(StartLockedInCompendium, UnlockGoal);

    public bool WasJustUnlocked => Compendium.WasJustUnlocked(StartLockedInCompendium, UnlockGoal);

    public void DeleteJustUnlocked() => Compendium.DeleteJustUnlocked(UnlockGoal);

    /// <summary>A fresh live copy: same-named fields carry over, the weight is dropped, the fired-at-all flag starts false.</summary>
    public SerializableIndulgenceData ToSerializableIndulgenceData() => GameJson.Copy<IndulgenceData, SerializableIndulgenceData>(this);
}

/// <summary>The live copy of an indulgence that a board holds, an offer carries and the run record saves.</summary>
public sealed class SerializableIndulgenceData
{
    public IndulgenceId Id = IndulgenceId.None;
    [LocID] public string DisplayName = "";
    public AbilityTrigger[] AbilityTriggers = [];
    public AbilityType[] AbilityTypes = [];
    public TargetingStrategy[] AbilityTargetingStrategies = [];
    public string[] AbilityValues = [];
    public string[] PairedAbilityValues = [];
    public string DescriptionReplaceValues = "";
    /// <summary>Set once by the change-price effect; a record so marked never fires that effect again in the run.</summary>
    public bool wasTriggeredAtAll;
    /// <summary>Level in which it last fired (0 in a record made from nothing, −1 as copied from a template).</summary>
    public int wasTriggeredOnLevel;
    public bool Repeatable = true;
    public bool StartLockedInCompendium;
    public string UnlockGoal = "";

    public string EnounteredString => Compendium.IndulgenceKey(Id);

    public bool Encountered => BetterPrefs.HasKey(EnounteredString);

    public bool IsLockedInCompendium => Compendium.IsLocked(StartLockedInCompendium, UnlockGoal);

    public bool WasJustUnlocked => Compendium.WasJustUnlocked(StartLockedInCompendium, UnlockGoal);

    public string LocalizedIndulgenceDisplayName => GameText.Translate(DisplayName);

    public AbilityData GetAbilityData() => new()
    {
        Trigger = AbilityTriggers.ElementAtOrDefault(0),
        Type = AbilityTypes.ElementAtOrDefault(0),
        TargetingStrategy = AbilityTargetingStrategies.ElementAtOrDefault(0),
        Value = AbilityValues.ElementAtOrDefault(0) ?? "",
        DescriptionReplaceValue = DescriptionReplaceValues,
    };

    /// <summary>A JSON copy of the template of the same id in <paramref name="database"/>; none when it has no such template.</summary>
    public IndulgenceData? GetIndulgenceData(IndulgenceDatabase database) =>
        database.GetIndulgenceDataFromId(Id) is { } template ? GameJson.Copy(template) : null;
}

/// <summary>Boon or curse templates.</summary>
public sealed class IndulgenceDatabase
{
    public IndulgenceData[] Indulgences = [];

    /// <summary>The first template whose id equals <paramref name="id"/>.</summary>
    public IndulgenceData? GetIndulgenceDataFromId(IndulgenceId id)
    {
        foreach (var template in Indulgences)
            if (template.Id == id) return template;
        return null;
    }
}
