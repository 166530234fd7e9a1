using Quillmarch.Engine.Core;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Board;

/// <summary>The basic attack of an acting cell, and the random pick of a unit of a board.</summary>
public partial class GridManager
{
    /// <summary>
    /// The unit on the acting cell attacks the lowest-numbered occupied cell of <paramref name="_opposingGrid"/>. An empty
    /// or locked cell makes no attack, and neither does a unit facing an empty board.
    /// </summary>
    public async Task HandleAttackStep(int _currentRound, int _currentlyActiveSpotIndex, GridManager _opposingGrid)
    {
        if (GameManager.Instance is { } gm) gm.AttackTargetPicked = null;
        var attacker = GridSpots[_currentlyActiveSpotIndex].AssignedCharacter;
        if (attacker?.CharacterData is not { } d || d.Locked) return;
        d.TargetingStrategy = TargetingStrategy.LowestCell;
        var damage = new List<int> { d.Attack };
        var target = _opposingGrid.GridSpots.FirstOrDefault(static s => s.HasUnit);
        if (target is null) return;
        if (PlayByPlayDisplay.IsAlive()) PlayByPlayDisplay.SortingOrder = 3;
        await attacker.Attack([target], damage, _currentRound, _currentlyActiveSpotIndex, "standard");
        if (PlayByPlayDisplay.IsAlive()) PlayByPlayDisplay.Text = "";
        if (GameManager.Instance is { } after) after.AttackTargetPicked = null;
    }

    /// <summary>A random unit of this board: living units other than the last pick first, then living units, then any.</summary>
    public CharacterManager? FindRandomTargetCharacter()
    {
        var all = new List<CharacterManager>();
        var living = new List<CharacterManager>();
        var fresh = new List<CharacterManager>();
        var last = lastRandomlyTargettedCharacterOnThisGrid;
        foreach (var spot in GridSpots)
        {
            if (spot.AssignedCharacter is not { } unit) continue;
            all.Add(unit);
            if (unit.MarkedToDie || unit.CharacterData is not { Health: >= 1 }) continue;
            living.Add(unit);
            if (unit != last) fresh.Add(unit);
        }
        var pool = fresh.Count > 0 ? fresh : living.Count > 0 ? living : all;
        if (pool.Count == 0)
        {
            lastRandomlyTargettedCharacterOnThisGrid = null;
            return null;
        }
        var pick = pool[EngineRandom.Range(0, pool.Count)];
        lastRandomlyTargettedCharacterOnThisGrid = pick;
        return pick;
    }
}
