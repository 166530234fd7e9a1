/*
 * Drives a battle as a chain of steps run from the player's board, with Enemy as the other side.
 * BattleStep starts a routine without awaiting it; the routine plays one cell's turn and then
 * calls BattleStep for the next. After the enemy's last cell it runs the end-of-round abilities,
 * lets AdvanceRound open the next round and returns to the player's cell 0. The chain stops only
 * where a game-over check answers true, so each path must either return on that check or start
 * exactly one next step.
 */
using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Board;

/// <summary>The round loop: the start of each round, one turn per cell of both boards, the end of the round.</summary>
public partial class GridManager
{
    /// <summary>The round after which a battle that is still going ends as a draw.</summary>
    public const int ROUND_CAP = 100;

    /// <summary>The item every unit that can carry items gets at round 10.</summary>
    public const int MovementAllowerRound = 10;

    /// <summary>Starts round <paramref name="_round"/>: the round shown, the round-10 items, and the start-of-round abilities with their damage.</summary>
    public async Task AdvanceRound(int _round)
    {
        var e = Enemy;
        CurrentRound = _round;
        // Both boards carry the same round number, so it is written to each before any ability
        // runs.
        e.CurrentRound = _round;
        if (RoundDisplay.IsAlive())
        {
            RoundDisplay.Text = _round.ToString(CultureInfo.InvariantCulture);
            var holder = RoundDisplay.Transform.Parent ?? RoundDisplay.Transform;
            holder.GameObject.SetActive(true);
            if (Application.IsDrawn) _ = holder.TweenPunchScale(new Vector3(0.3f), 0.3f, 10, 1).SetRealTime();
        }
        if (_round == MovementAllowerRound)
        {
            // The units of both boards are copied to an array first, so the loop does not depend
            // on the boards staying unchanged while items are handed out.
            foreach (var unit in GetCharacters().Concat(e.GetCharacters()).ToArray())
                if (unit.IsAlive() && unit.CharacterData is { MaxItemCount: not 0 }) GiveRoundItem(unit);
        }
        await U.TimeScaleWait(400);
        GameManager.Instance?.DisplayNoOneTurn();
        ShowBothTurnBanner("phase/start-of-round");
        // Order matters: the player's unit abilities, the enemy's, the player's items, then the
        // enemy's. Each pass covers all cells before the next pass begins.
        Func<int, Task>[] passes =
        [
            i => DoStartOfRoundAbilities(_round, e, i),
            i => e.DoStartOfRoundAbilities(_round, this, i),
            i => DoStartOfRoundItemAbilities(_round, e, i),
            i => e.DoStartOfRoundItemAbilities(_round, this, i),
        ];
        // Each cell has its own guard, so a failure costs that cell's ability in that pass and the
        // remaining cells still get theirs.
        foreach (var pass in passes)
            for (int i = 0; i < CellCount; i++)
                await Guarded(async () =>
                {
                    await pass(i);
                    // Resolving after each cell, not after the pass, lets the next cell act on the
                    // outcome of this one.
                    await Resolve(_round, 0, true);
                });
        HideBothTurnBanner();
        MoveCameraHome();
    }

    /// <summary>A unit's round-10 item: a live copy of the movement allower, added as the newest item (a full unit loses its oldest).</summary>
    private static void GiveRoundItem(CharacterManager unit)
    {
        if (GameManager.Instance?.ItemDatabase.GetItemDataFromId(ItemId.MovementAllower) is not { } template || unit.CharacterData is not { } d) return;
        var item = template.ToSerializableItemData();
        var items = (d.Items ?? []).ToList();
        // The first item counts as the oldest. The count test also keeps RemoveAt off an empty
        // list should the maximum be negative.
        if (items.Count >= d.MaxItemCount && items.Count > 0) items.RemoveAt(0);
        // One more than the last remaining item: a unit with room for two and times 3 and 4 drops
        // the 3 and the new item gets 5. With room for one, the list is empty by now and the time
        // is 0.
        item.TimeAdded = items.Count == 0 ? 0 : items[^1].TimeAdded + 1;
        items.Add(item);
        d.Items = [.. items];
        unit.AssignItemImagesAndDescriptions();
    }

    /// <summary>
    /// Handles a single cell so that the caller can resolve between cells; an empty cell, or a unit
    /// without a row for its level, does nothing.
    /// </summary>
    public async Task DoStartOfRoundAbilities(int _round, GridManager _opposingGrid, int _spotIndex)
    {
        if (GridSpots[_spotIndex].AssignedCharacter is { CharacterData: { } d } unit && unit.GetAbilityDataForLevel(d.Level) is { } row)
            await unit.CheckForPrepareAndEnactSpecialAbility(row, AbilityTrigger.StartOfRound, null);
    }

    public async Task DoStartOfRoundItemAbilities(int _round, GridManager _opposingGrid, int _spotIndex)
    {
        if (GridSpots[_spotIndex].AssignedCharacter is not { CharacterData: { } d } unit) return;
        var items = d.Items ?? [];
        // The loop walks the array read at the start, even if an item replaces the unit's items,
        // and stops as soon as the unit is no longer alive.
        for (int j = 0; j < items.Length && unit.IsAlive(); j++)
            await unit.CheckForPrepareAndEnactItemAbility(items[j], AbilityTrigger.StartOfRoundIfInCell5, j);
    }

    /// <summary>
    /// Covers the whole board in one call, unlike the start-of-round methods, so damage is resolved
    /// once after both boards have acted.
    /// </summary>
    public async Task DoEndOfRoundAbilities(int _round, GridManager _opposingGrid)
    {
        foreach (var cell in GridSpots)
            if (cell.AssignedCharacter is { CharacterData: { } d } unit && unit.GetAbilityDataForLevel(d.Level) is { } row)
                await unit.CheckForPrepareAndEnactSpecialAbility(row, AbilityTrigger.EndOfRound, null);
    }

    /// <summary>Runs one cell's turn and starts the next. A failure in the turn is logged and the loop goes on with the game-over check.</summary>
    public void BattleStep(int _currentRound, int _currentlyActiveSpotIndex, bool _playerTurn) =>
        BattleStepRoutine(_currentRound, _currentlyActiveSpotIndex, _playerTurn).Forget(this);

    private async Task BattleStepRoutine(int round, int i, bool playerTurn)
    {
        var gm = GameManager.Instance;
        bool alternate = gm?.GridAttacksSwitchBackAndForth ?? false;
        var e = Enemy;
        if (RoundDisplay.IsAlive()) RoundDisplay.Text = round.ToString(CultureInfo.InvariantCulture);
        CurrentlyActiveSpotIndex = i;
        // Clears both boards, including an indicator left on by a turn that failed before reaching
        // its own switch-off.
        foreach (var cell in GridSpots.Concat(e.GridSpots)) cell.TurnIndicator?.GameObject.SetActiveIfAlive(false);
        // Start-of-round abilities may already have decided the battle, so this is checked before
        // anyone acts.
        if (await CheckAndProcessGameOverGuarded()) return;

        var acting = playerTurn ? this : e;
        var opposing = playerTurn ? e : this;
        await Guarded(async () =>
        {
            if (gm is not null) await (playerTurn ? gm.DisplayPlayerTurn() : gm.DisplayEnemyTurn());
            var cell = acting.GridSpots[i];
            cell.TurnIndicator?.GameObject.SetActiveIfAlive(true);
            cell.PlaySound();
            var unit = cell.AssignedCharacter;
            // A locked unit loses its full turn display only on the player's side. The flag
            // affects just the indicator's layer and the punch length; HandleAttackStep is called
            // either way, also for an empty cell.
            bool fullTurn = unit is not null && (!playerTurn || unit.CharacterData is not { Locked: true });
            if (fullTurn && cell.TurnIndicator.IsAlive() && unit!.attackDisplay?.Transform.Parent?.GameObject.GetComponent<SpriteRenderer>() is { } plate)
                cell.TurnIndicator.SortingOrder = plate.SortingOrder - 1;
            if (cell.SpotNumber.IsAlive()) await cell.SpotNumber.Transform.TweenPunchScale(new Vector3(0.1f), fullTurn ? 0.2f : 0.1f, 0, 0);
            await acting.HandleAttackStep(round, i, opposing);
            await Resolve(round, i, false);
            cell.TurnIndicator?.GameObject.SetActiveIfAlive(false);
        });
        // Outside the guard, so it runs after a failed turn too.
        if (await CheckAndProcessGameOverGuarded()) return;

        if (playerTurn)
        {
            // Alternating play goes player 0, enemy 0, player 1, enemy 1; otherwise the player's
            // cells all act before enemy cell 0.
            if (alternate) BattleStep(round, i, false);
            else if (i == CellCount - 1) BattleStep(round, 0, false);
            else BattleStep(round, i + 1, true);
            return;
        }
        if (i < CellCount - 1)
        {
            // Passing alternate as the side hands the next cell to the player when alternating and
            // keeps it with the enemy when not. Both modes therefore finish a round on the enemy's
            // last cell.
            BattleStep(round, i + 1, alternate);
            return;
        }
        int next = round + 1;
        await Guarded(async () =>
        {
            await DoEndOfRoundAbilities(round, e);
            await e.DoEndOfRoundAbilities(round, this);
            await Resolve(round, CurrentlyActiveSpotIndex, false);
        });
        // After round 100 next is 101, which exceeds the cap. CurrentRound is raised here, ahead
        // of AdvanceRound, so the check already sees it.
        if (next > ROUND_CAP)
        {
            // Past the cap the check ends the battle as a draw.
            CurrentRound = next;
            if (await CheckAndProcessGameOverGuarded()) return;
        }
        // If opening the round fails, the wait is skipped but the step below still starts, so the
        // battle does not stall.
        await Guarded(async () =>
        {
            await AdvanceRound(next);
            await U.TimeScaleWait(500);
        });
        BattleStep(next, 0, true);
    }
}
