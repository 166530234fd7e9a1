/*
 * Carries out the effect of an item ability once the dispatch has matched the item's row to an
 * entry of Cases and its precondition has passed. The case methods share one ItemDispatchState,
 * which gives them the holder, row and slot index. They hand their effect to Enact as a delegate,
 * so whatever a method reads before that call is fixed beforehand, while code inside the delegate
 * sees the state at the time it runs. The dispatch returns Fired, so a case that leaves it unset
 * reports false even though its effect ran. Exceptions reach the catch in
 * CheckForPrepareAndEnactItemAbility, which logs them and reports false.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Abilities;

/// <summary>The effects of the item cases.</summary>
public static partial class ItemAbilityDispatch
{
    private static Task Wait(float ms) => U.TimeScaleWait(ms);

    private static Task LockBreakCase(ItemDispatchState s)
    {
        var holder = s.Holder;
        if (holder.BrokenLock is { } broken && broken.IsAlive())
        {
            broken.SetActive(true);
            _ = broken.Transform.TweenScale(broken.Transform.LocalScale * 1.25f, 0.5f);
            // The fade waits as long as the scaling lasts, so the broken lock grows first and then
            // vanishes. Neither tween is awaited, and the effect below starts meanwhile.
            foreach (var r in broken.GetComponentsInChildren<Renderer>(true)) _ = r.TweenFade(0, 0.5f).SetDelay(0.5f);
        }
        return Enact(s, async () =>
        {
            // This is the flag the case's precondition reads, so a later dispatch on the same unit
            // finds nothing to unlock.
            s.Record.Locked = false;
            holder.LockedInPlaceVisual.SetActiveIfAlive(false);
            await Wait(300);
            AudioController.Instance?.PlayLockBreakChainSnap();
        });
    }

    private static Task Cell5StrikeCase(ItemDispatchState s) => Enact(s, async () =>
    {
        int damage = AbilityValue.Whole(s.Data.Value);
        // The target is drawn only when the effect runs. Without a placed target, or with the
        // holder off the board, the method leaves before Fired is set and the dispatch reports
        // false.
        if (s.Opposing?.FindRandomTargetCharacter() is not { AssignedGridSpot: { } cell } target || s.Holder.AssignedGridSpot is not { } own) return;
        target.TargettingAttackSprite.SetActiveIfAlive(true);
        int round = GameManager.Instance?.PlayerGrid?.CurrentRound ?? 0;
        // Cell numbers start at 1 and the active index at 0, so a holder in cell 5 attacks with
        // index 4. Damage is forced only when the item was offered OtherUnitSpecialAbility.
        await s.Holder.Attack([cell], [damage], round, own.CellNumber - 1, "", _skipNormalExclamation: true, _skipDefensiveDamage: true,
            _forceRecieveDamage: s.Offered == AbilityTrigger.OtherUnitSpecialAbility);
        s.Fired = true;
    });

    /// <summary>
    /// Strikes the neighbours found before the enactment starts, with the holder first when
    /// includeSelf is set. A BeforeBattle row uses round 0, and round 0 in turn means active index
    /// 0.
    /// </summary>
    private static Task NeighbourStrikeCase(ItemDispatchState s, bool includeSelf)
    {
        var neighbours = s.Holder.GetAdjacentUnits();
        int damage = AbilityValue.Whole(s.Data.Value);
        int round = s.Data.Trigger == AbilityTrigger.BeforeBattle ? 0 : GameManager.Instance?.PlayerGrid?.CurrentRound ?? 0;
        int index = round > 0 ? GameManager.Instance?.PlayerGrid?.CurrentlyActiveSpotIndex ?? 0 : 0;
        return Enact(s, async () =>
        {
            var holder = s.Holder;
            string text = holder.ParentGrid?.PlayByPlayDisplay is { } line && line.IsAlive() ? line.Text : "";
            var targets = includeSelf ? [holder, .. neighbours] : neighbours;
            foreach (var target in targets)
            {
                // Losing the holder ends the whole effect, including the settling below, while a
                // lost or unplaced target only skips its own strike.
                if (!holder.IsAlive()) return;
                if (!target.IsAlive() || target.AssignedGridSpot is not { } cell) continue;
                await holder.Attack([cell], [damage], round, index, text, _skipNormalExclamation: true, _skipDrawingAttacks: true,
                    _skipDefensiveDamage: true, _rottenEgg: true);
                await Wait(100);
            }
            // In the store phase the strikes are settled here, for round 0 and one cell at a time.
            if (GameManager.Instance is { CurrentPhase: GamePhase.Store } && holder.ParentGrid is { } board && board.OpposingGrid is { } opposing)
            {
                for (int i = 0; i < GridManager.CellCount; i++)
                {
                    // The inner await yields the cell's tasks and WhenAll waits for them, so its
                    // hits are finished before its deaths are processed.
                    await Task.WhenAll(await board.ReceiveAllAttacks(0, i, false));
                    await board.ProcessAllDeaths(0, i, opposing);
                }
            }
            if (holder.IsAlive()) holder.ParentGrid?.SetPlayByPlayText("", PlayByPlayTextTypes.None, null, "");
        });
    }

    private static Task SummonCase(ItemDispatchState s)
    {
        // The empty cell is drawn before the enactment, so the loop checks HasUnit again in case
        // something has moved in since. With no empty cell the list is empty, nothing is summoned
        // and the case still counts as fired.
        var cell = s.Board is { } board ? CharacterManager.FindRandomEmptySpot(board) : null;
        List<GridSpot> targets = cell is null ? [] : [cell];
        return Enact(s, async () =>
        {
            var (kind, attackHealth) = AbilityValue.KindAndStats(s.Data.Value);
            var (attack, health) = AbilityValue.Both(attackHealth);
            foreach (var target in targets)
            {
                if (target.HasUnit || !s.Holder.IsAlive()) continue;
                await s.Holder.SummonToGridSpot(target, kind, s.Holder, attack, health, 1, false, null);
                await Wait(300);
            }
            s.Fired = true;
        });
    }

    private static async Task InstantDeathCase(ItemDispatchState s)
    {
        await Enact(s, () => s.Holder.Death(0, instantKill: true));
        // Saved after the awaited enactment, so that the snapshot is taken once the death has run.
        if (s.Board is { } board) AbilityStore.Current.SaveBoard(board);
    }

    /// <summary>
    /// Turns the row's single number into an attack and health pair: 3 gives (3, 0) for BuffAttack
    /// and (0, 3) for BuffHealth, the only other type this is used with.
    /// </summary>
    private static (int Attack, int Health) StatGains(ItemDispatchState s)
    {
        int amount = AbilityValue.Whole(s.Data.Value);
        return s.Data.Type == AbilityType.BuffAttack ? (amount, 0) : (0, amount);
    }

    private static Task ColumnBuffCase(ItemDispatchState s) => Enact(s, async () =>
    {
        var (attack, health) = StatGains(s);
        if (s.Holder.AssignedGridSpot is { } own && s.Board is { } board)
        {
            var slot = s.Holder.ItemSpotGameObjects.ElementAtOrDefault(s.ItemIndex);
            foreach (int n in GridLookups.CellToColumnLookup[own.CellNumber])
            {
                // The lookup holds cell numbers counted from 1, hence n - 1 for the array. Empty
                // cells are skipped, and so is the rest of the column once the holder is gone.
                if (board.GridSpots[n - 1].AssignedCharacter is not { } unit || !s.Holder.IsAlive()) continue;
                await s.Holder.Buff(unit, attack, health, slot);
                await Wait(100);
            }
        }
        s.Fired = true;
    });

    private static Task SelfBuffCase(ItemDispatchState s) => Enact(s, async () =>
    {
        var (attack, health) = StatGains(s);
        await s.Holder.Buff(s.Holder, attack, health);
        s.Fired = true;
    });

    private static Task LevelGainCase(ItemDispatchState s)
    {
        var d = s.Record;
        // A kind without a template throws before anything is enacted, and the dispatch's catch
        // turns that into a logged false.
        var template = GridManager.FindTemplate(d.Id) ?? throw new InvalidOperationException($"No unit template holds the kind {d.Id}.");
        return Enact(s, () =>
        {
            s.Holder.StartLevelUpByOne(d, template);
            return Task.CompletedTask;
        });
    }

    /// <summary>The holder's special ability of its level, with the trigger rewritten so it runs whatever its own trigger.</summary>
    private static AbilityData? ItemTriggeredRow(ItemDispatchState s, AbilityDataType dataType)
    {
        if (s.Holder.GetAbilityDataForLevel(s.Record.Level) is not { } row) return null;
        row.Trigger = AbilityTrigger.TriggeredByItem;
        row.DataType = dataType;
        return row;
    }

    private static Task TriggerSpecialAbilityCase(ItemDispatchState s)
    {
        var row = ItemTriggeredRow(s, AbilityDataType.Character);
        return Enact(s, async () =>
        {
            if (row is not null) await s.Holder.CheckForPrepareAndEnactSpecialAbility(row, AbilityTrigger.TriggeredByItem, null);
        });
    }

    /// <summary>A distilled item runs the holder's special ability as many times as its strength.</summary>
    private static Task DistillationCase(ItemDispatchState s)
    {
        int strength = AbilityValue.Whole(s.Data.Value);
        return Enact(s, async () =>
        {
            // The row is fetched anew on each pass, so a level gained during one run counts for
            // the next. A strength of 3 gives up to three runs, fewer if the holder dies, and 0
            // gives none.
            for (int i = 0; i < strength && s.Holder.IsAlive(); i++)
                if (ItemTriggeredRow(s, AbilityDataType.Distillation) is { } row)
                    await s.Holder.CheckForPrepareAndEnactSpecialAbility(row, AbilityTrigger.TriggeredByItem, null);
        });
    }

    private static Task CellEffectCase(ItemDispatchState s) => Enact(s, async () =>
    {
        if (s.Holder.AssignedGridSpot is { } cell) await cell.DoCellEffect();
    });

    private static Task AttackHealthSwapCase(ItemDispatchState s) => Enact(s, async () =>
    {
        var d = s.Record;
        int attack = d.Attack, health = d.Health;
        // Buff adds to the record, so both numbers must be zero first. A 3/5 unit goes to 0/0 and
        // then gains 5 attack and 3 health; without the reset it would end at 8/8.
        d.Attack = 0;
        d.Health = 0;
        s.Holder.SetCharacterData(d, false);
        await s.Holder.Buff(s.Holder, health, attack, null, true);
        s.Fired = true;
        // A unit that had 0 attack now has 0 health and must die here, unless the buff has already
        // removed it.
        if (!s.Holder.IsAlive() || s.Holder.CharacterData is not { Health: <= 0 }) return;
        await Wait(300);
        await s.Holder.Death(-1);
        if (GameManager.Instance is { CurrentPhase: GamePhase.Store } gm && s.Board is { } board && board == gm.PlayerGrid) AbilityStore.Current.SaveBoard(board);
    });

    private static Task ChangeKindCase(ItemDispatchState s) => Enact(s, async () =>
    {
        // Ids of the run without a level 1 template drop out at OfType, so the list can be empty
        // even when the run names kinds.
        var candidates = GameDataManager.GameData.AvailableCharacterIdsForThisRun.Select(GridManager.FindTemplate).OfType<Level1CharacterData>().ToList();
        if (candidates.Count == 0)
        {
            Log.Warning($"{s.Holder.Name} had no unit kind of the run to change into.");
            return;
        }
        var pick = candidates[EngineRandom.Range(0, candidates.Count)].ToCharacterData();
        // Read while the old portrait is still the active one, before the record takes on the new
        // kind.
        int order = s.Holder.GetActiveSpriteGameObjectForCharacter()?.GetComponent<Renderer>()?.SortingOrder ?? 0;
        SpecialAbilityDispatch.CopyKind(pick, s.Record);
        SpecialAbilityDispatch.Poof(s.Holder, order);
        s.Holder.SetCharacterData(s.Record, false);
        await Wait(750);
    });

    private static Task AttackTheftCase(ItemDispatchState s)
    {
        CharacterManager? target = null;
        // The comparison is strict, so the first of equals wins: attacks of 4, 7 and 7 pick the
        // second unit. The precondition guarantees an opposing unit, which the null-forgiving
        // operators below rely on.
        foreach (var unit in s.Opposing!.GetCharacters())
            if (target is null || unit.CharacterData!.Attack > target.CharacterData!.Attack) target = unit;
        return Enact(s, async () =>
        {
            // The attack is taken before the animation, so a missing icon or a target lost on the
            // way costs only the show. The amount returned feeds the number popped over the
            // target.
            int taken = SpecialAbilityDispatch.TakeAttack(target!, AbilityValue.Whole(s.Data.Value));
            var icon = s.Holder.ItemSpotGameObjects.ElementAtOrDefault(s.ItemIndex)?.Transform.Find("TinyItemSprites")?.Find(s.Item.Id.ToString());
            if (icon is not null && icon.IsAlive() && target.IsAlive())
            {
                var (home, scale) = (icon.Position, icon.LocalScale);
                icon.LocalScale = scale * 4;
                await icon.TweenJump(target.Transform.Position, 0.1f, 1, 0.2f).SetEase(Ease.OutBack);
                _ = icon.TweenPunchScale(new Vector3(0.03f), 0.15f, 1, 1);
                if (target.GetActiveSpriteGameObjectForCharacter() is { } portrait) _ = portrait.Transform.TweenShakePosition(0.2f, 0.1f, 3, 90, true);
                AudioController.Instance?.PlayFaceSlap();
                await Wait(200);
                // The slot's own icon makes the trip, not a copy. Its punch tween was not awaited,
                // so tweens are killed before position and scale are put back, or they could
                // overwrite them.
                if (icon.IsAlive())
                {
                    Tweens.Kill(icon);
                    icon.Position = home;
                    icon.LocalScale = scale;
                }
            }
            if (target.IsAlive())
            {
                target.SetCharacterData(target.CharacterData!, false);
                target.AnimateLilAttackNum(-taken, false);
            }
            s.Fired = true;
        });
    }
}
