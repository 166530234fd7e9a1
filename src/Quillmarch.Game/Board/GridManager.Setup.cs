using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Board;

/// <summary>Placing a saved board's units on the cells.</summary>
public partial class GridManager
{
    /// <summary>The template of a unit kind: the player's, then the enemy's, then the summonable database.</summary>
    public static Level1CharacterData? FindTemplate(CharacterId id)
    {
        var gm = GameManager.Instance;
        return gm?.PlayerCharacterDatabase.GetLevel1CharacterDataFromId(id)
            ?? gm?.EnemyCharacterDatabase.GetLevel1CharacterDataFromId(id)
            ?? gm?.SummonableCharacterDatabase.GetLevel1CharacterDataFromId(id);
    }

    /// <summary>
    /// Places the snapshot's units on the cells (the snapshot's records themselves become the live records), then shows
    /// the indulgence slots. A kind no database holds stops the placement at that cell with an error.
    /// </summary>
    public async Task PopulateGridData(GridCharacterAndIndulgenceData snapshot, bool extrapolateStatsFromLevel)
    {
        var cards = CharacterTemplate ?? throw new InvalidOperationException($"{Name} has no unit card template.");
        bool silent = GameManager.Instance is { } gm && gm.EnemyGrid == this && GameManager.CurrentRankDegree() < U.FIRST_INITIATE_RANK
            && GameDataManager.GameData.Level is 0 or 1;
        for (int i = 0; i < CellCount && i < snapshot.CharacterDatas.Length; i++)
        {
            var record = snapshot.CharacterDatas[i];
            if (record is null || record.Id == CharacterId.None) continue;
            if (record.Id is CharacterId.Grunt1 or CharacterId.Grunt2) record.Id = CharacterId.Grunt3;
            var template = FindTemplate(record.Id) ?? throw new InvalidOperationException($"No unit template holds the kind {record.Id} (cell {i + 1}).");
            // A snapshot written without names shows the template's.
            if (record.DisplayName.Length == 0) record.DisplayName = template.DisplayName;
            record.AbilityTriggers = [.. template.AbilityTriggers];
            record.AbilityTypes = [.. template.AbilityTypes];
            record.AbilityTargetingStrategies = [.. template.AbilityTargetingStrategies];
            record.AbilityValues = [.. template.AbilityValues];
            record.AbilityDescriptionReplaceValues = [.. template.AbilityDescriptionReplaceValues];
            if (extrapolateStatsFromLevel && record.Id != CharacterId.EnemyGoldenOne)
            {
                record.Health = template.HealthExtrapolatedForLevel(record.Level);
                record.Attack = template.AttackExtrapolatedForLevel(record.Level);
            }
            var cell = GridSpots[i];
            var unit = cards.Instantiate<CharacterManager>(cell.Transform.Position - new Vector3(0, 0, 1));
            if (!silent) unit.PoofAnimator?.SetTrigger("Play");
            unit.ParentGrid = this;
            unit.Transform.LocalScale = Transform.LocalScale;
            // Under the board the card takes the pointer before the cell beneath it.
            unit.Transform.SetParent(Transform, true);
            unit.SetCharacterData(record, false);
            unit.SetSortingOrderOfEverything((GridSprite?.SortingOrder ?? 0) + 2);
            unit.ShowNameAndLevel();
            unit.AssignedGridSpot = cell;
            if (cell.AssignedCharacter is { } old) Destroy(old.GameObject);
            cell.AssignedCharacter = unit;
            unit.SetCharacterSprite();
            if (unit.GetActiveSpriteGameObjectForCharacter()?.GetComponent<SpriteRenderer>() is { } portrait)
                portrait.SortingOrder = (GetComponent<SpriteRenderer>()?.SortingOrder ?? 0) + 3;
            unit.UpdateDisplayNumbers();
            if (template.HideUntilEncountered) record.SetEncountered();
            if (!silent) await U.TimeScaleWait(100);
        }
        ShowIndulgenceIconsInIndulgenceSpots();
    }
}
