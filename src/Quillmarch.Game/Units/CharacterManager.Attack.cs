/*
 * Runs one unit's attack on cells of the opposing board, from the choice of target to the record
 * of damage. Attack works in a fixed order: a neighbour may draw the blow, abilities may change
 * the values, items may move the main target, Strike plays the blow, ShowHitNumbers displays it
 * and RecordDamage stores it on each struck unit. A melee hit makes the struck unit call Attack in
 * turn, with flags that stop a further answer. Damage reaches health here only in the store phase
 * or when forced, through ApplyAttackAtOnce. Most steps wait, so the attacker is checked for being
 * alive again after them.
 */
using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Units;

/// <summary>The unit striking cells of the opposing board: redirections, the strike, hit numbers, the damage record and retaliation.</summary>
public partial class CharacterManager
{
    /// <summary>
    /// ShowAttackLine looks the attack text up here with an exact, case-sensitive match. A text
    /// that is not a key is shown on the board as it stands, so a changed key must change in the
    /// callers too.
    /// </summary>
    private static readonly Dictionary<string, PlayByPlayTextTypes> AttackKindLines = new(StringComparer.Ordinal)
    {
        ["standard"] = PlayByPlayTextTypes.Attack,
        ["picked"] = PlayByPlayTextTypes.UserPickedTarget,
        ["matching"] = PlayByPlayTextTypes.MatchingCell,
        ["no matching so random"] = PlayByPlayTextTypes.MatchingCellEmptySoRandom,
    };

    /// <summary>
    /// One attack. The step stops early, leaving what it recorded, as soon as the attacker itself is gone (a
    /// retaliation or an ability may remove it while the step waits); targets that are gone are passed over.
    /// </summary>
    public async Task Attack(List<GridSpot> _gridSpotsToAttack, List<int> _attackValues, int _round, int _attackingUnitIndex, string _attackText,
        bool _skipAbilities = false, bool _skipAnimation = false, bool _skipNormalExclamation = false, bool _distillationPoweredAttack = false,
        bool _skipDrawingAttacks = false, bool _skipDefensiveDamage = false, bool _rottenEgg = false, bool _forceRecieveDamage = false)
    {
        if (_gridSpotsToAttack.Count == 0 || _attackValues.Count == 0) return;
        // The lists are copied because redirection replaces targets and abilities rewrite values,
        // and the caller's own lists must not change with them.
        var targets = new List<GridSpot>(_gridSpotsToAttack);
        var values = new List<int>(_attackValues);
        var initialSpot = targets[0];
        var initialUnit = initialSpot.AssignedCharacter;
        // Whether the blow is ranged rests on this flag alone. It selects a projectile instead of
        // a lunge, and it also leaves out the retaliation and the OnAttacked offers.
        bool ranged = _skipDefensiveDamage;
        var adjacentOffers = new List<GridSpot>();

        if (!_skipDrawingAttacks && AssignedGridSpot is { } ownSpot && initialSpot.Grid is { } targetBoard)
        {
            // Only units in cells next to the first target can draw the attack, and the later
            // targets in the list are not looked at.
            var neighbours = GridLookups.CellToAdjacentCellsLookup[initialSpot.CellNumber];
            GridSpot? drawer = null;
            foreach (var spot in targetBoard.GridSpots)
            {
                // The attacker's own cell is passed over, so a unit striking on its own board
                // cannot draw its own attack.
                if (spot == ownSpot || !neighbours.Contains(spot.CellNumber) || spot.AssignedCharacter is not { CharacterData: { } d } unit) continue;
                var items = d.Items ?? [];
                if (items.Any(static i => i is not null && i.AbilityTriggers.Contains(AbilityTrigger.BeforeEnemyAttacksAdjacentUnit))) adjacentOffers.Add(spot);
                // The first fitting neighbour in board order wins. A unit marked to die cannot
                // draw the attack, though it can still be offered its ability through
                // adjacentOffers.
                if (drawer is null && !unit.MarkedToDie
                    && (items.Any(static i => i is not null && i.AbilityTypes.Contains(AbilityType.DrawAttack)) || unit.CurrentAbility?.Type == AbilityType.DrawAttack))
                    drawer = spot;
            }
            if (drawer is not null)
            {
                initialUnit?.TargettingAttackSprite.SetActiveIfAlive(false);
                // The drawer replaces the whole target list, not just the first entry. With three
                // targets and values 5, 3 and 3, the drawer alone is struck and takes 5.
                targets = [drawer];
            }
        }

        // Retaliation comes through Attack as well, so a unit on the player's board that hits back
        // in the store phase also counts.
        if (ParentGrid is { } ownBoard && GameManager.Instance is { CurrentPhase: GamePhase.Store } gm && ownBoard == gm.PlayerGrid)
        {
            AttainmentsController.UnlockAttainment("goal/damage-during-prep-phase", false);
            AttainmentsController.UnlockAchievement("damage-during-prep-phase");
        }

        // The ability is read before the wait below, so the checks after it use the one held when
        // the attack began, even if the offer changes the unit.
        var row = CurrentAbility;
        if (row is not null && !_skipAbilities && !_distillationPoweredAttack)
        {
            bool fired = await OfferCurrentAbility(AbilityTrigger.BeforeAttack);
            if (!this.IsAlive()) return;
            if (fired && row.Trigger == AbilityTrigger.BeforeAttack && row.Type == AbilityType.SelfBuffAttack)
            {
                // SelfFromRow takes the unit's attack afresh after the ability has run, and only
                // for the first value. Self adds to every value instead: 4 and 4 with a first part
                // of 2 become 6 and 6.
                if (row.TargetingStrategy == TargetingStrategy.SelfFromRow) values[0] = Data.Attack;
                else if (row.TargetingStrategy == TargetingStrategy.Self)
                    for (int i = 0; i < values.Count; i++) values[i] += row.ValueParts().First;
            }
        }

        // This is the fallback for the walk back, taken before the lunge moves the card. A unit
        // that still has a cell returns to that cell instead.
        var returnPoint = Transform.Position;
        ShowAttackLine(_attackText);

        if (!_skipAnimation && !_skipNormalExclamation)
        {
            initialUnit?.TargettingAttackSprite.SetActiveIfAlive(true);
            await AnimateLilAbilityExclamation(-1, normalAttack: true);
        }
        await U.TimeScaleWait(10);
        if (!this.IsAlive()) return;

        // Skipping the animation skips more than pictures: item redirection and the offers to
        // adjacent units happen only in this branch.
        if (!_skipAnimation)
        {
            await ApplyItemTargetChanges(targets, initialSpot, initialUnit);
            if (!this.IsAlive()) return;
            await AnnounceRedirectedTargets(targets, initialUnit);
            if (!this.IsAlive()) return;
            foreach (var spot in adjacentOffers)
                if (spot.AssignedCharacter is { } neighbour) await neighbour.OfferCurrentAbility(AbilityTrigger.BeforeEnemyAttacksAdjacentUnit);
            if (!this.IsAlive()) return;
            // The target is read from the list again because an item may have replaced the first
            // entry just above.
            await Strike(targets[0], ranged, _rottenEgg);
            if (!this.IsAlive()) return;
        }

        // This must come before RecordDamage, since it adds the pending amount to the new value
        // itself. With 3 pending and a hit of 4 it shows 7, and recording first would count the 4
        // twice.
        ShowHitNumbers(targets, values, _round, _attackingUnitIndex);

        // The main unit is held from here on, so the later steps still refer to it if its cell is
        // emptied during the waits.
        var mainUnit = targets[0].AssignedCharacter;
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i].AssignedCharacter is { } struck)
            {
                struck.ParentGrid?.SetPlayByPlayText("", PlayByPlayTextTypes.None, null, "");
                // A target beyond the end of the values is recorded with 0 damage.
                struck.RecordDamage(_round, _attackingUnitIndex, values.ElementAtOrDefault(i), this);
                // The struck unit answers with its own attack value against the attacker's cell.
                // Passing _skipDefensiveDamage as true makes the answer ranged, which ends the
                // exchange after one counter-blow.
                if (!ranged && AssignedGridSpot is { } attackerSpot && struck.CharacterData is { } sd)
                    await struck.Attack([attackerSpot], [sd.Attack], _round, _attackingUnitIndex, "", _skipAbilities: true, _skipAnimation: true,
                        _skipDrawingAttacks: true, _skipDefensiveDamage: true);
                if (!this.IsAlive()) return;
            }
            if (ranged) await U.TimeScaleWait(200);
            else if (!_skipAnimation)
            {
                PlaySoundNum(20);
                // The cell is read after the retaliation, so a unit that was moved meanwhile walks
                // to its present cell. The depth of -1 is set here and not taken from the cell.
                if (AssignedGridSpot is { } home) returnPoint = new Vector3(home.Transform.Position.X, home.Transform.Position.Y, -1f);
                await Transform.TweenPosition(returnPoint, 0.3f);
                if (!this.IsAlive()) return;
            }
            // Strike raised both cards to 99, and this brings them back down once the blow is
            // over.
            SetSortingOrderOfEverything(1);
            if (mainUnit.IsAlive()) mainUnit.SetSortingOrderOfEverything(1);
            if (!ranged)
            {
                // The attacker's ability is offered first, then the main unit's, each with the
                // other as target. The first offer can remove either unit, so both are checked
                // again before the second.
                if (mainUnit.IsAlive()) await OfferCurrentAbility(AbilityTrigger.OnAttacked, [mainUnit]);
                if (mainUnit.IsAlive() && this.IsAlive()) await mainUnit.OfferCurrentAbility(AbilityTrigger.OnAttacked, [this]);
                if (!this.IsAlive()) return;
            }
        }

        // In other phases, without force, the hit stays in AttackReceivedData and health is not
        // touched here.
        if (GameManager.Instance is { CurrentPhase: GamePhase.Store } || _forceRecieveDamage)
            await ApplyAttackAtOnce(targets, values, _round, ranged, _forceRecieveDamage);
    }

    /// <summary>Adds a hit to the pending record of the same round and acting cell, or starts a new record.</summary>
    public void RecordDamage(int round, int attackingUnitIndex, int amount, CharacterManager attacker)
    {
        if (AttackReceivedData is { } pending && pending.TryAdd(round, attackingUnitIndex, amount, false, attacker)) return;
        // When the pending record does not accept the hit, the new record takes its place and the
        // old one is no longer held here.
        AttackReceivedData = AttackReceivedData.Start(round, attackingUnitIndex, amount, false, attacker);
    }

    private void ShowAttackLine(string attackText)
    {
        var board = ParentGrid;
        if (board is null) return;
        if (AttackKindLines.TryGetValue(attackText, out var type))
            board.SetPlayByPlayText("", type, null, Data.LocalizedUnitDisplayName);
        else board.SetPlayByPlayText(attackText, PlayByPlayTextTypes.None, null, "");
    }

    /// <summary>
    /// Lets each held item, in slot order, move the main target by changing targets[0] in place. A
    /// later item can override an earlier one, and the other targets stay as they were.
    /// </summary>
    private async Task ApplyItemTargetChanges(List<GridSpot> targets, GridSpot initialSpot, CharacterManager? initialUnit)
    {
        var items = Data.Items ?? [];
        for (int j = 0; j < items.Length; j++)
        {
            if (items[j] is not { } item) continue;
            var ability = item.GetAbilityData();
            if (ability.Trigger != AbilityTrigger.BeforeAttack || ability.Type != AbilityType.ChangeAttackTarget || initialSpot.Grid is not { } board) continue;
            // Starting from the current target means a strategy that finds nothing changes
            // nothing, and the item is then not announced.
            GridSpot? candidate = targets[0];
            switch (ability.TargetingStrategy)
            {
                case TargetingStrategy.HighestCell:
                    // The last match in list order wins, which is the highest cell as long as the
                    // spots are listed by rising cell number. From cell 4 with units in 6 and 9,
                    // the choice ends on 9.
                    foreach (var spot in board.GridSpots)
                        if (spot.HasUnit && spot.CellNumber > initialSpot.CellNumber) candidate = spot;
                    break;
                case TargetingStrategy.MatchingCell:
                    // Cell numbers start at 1 and the list at 0, so cell 1 is read from index 0.
                    if (AssignedGridSpot is { } own && board.GridSpots[own.CellNumber - 1] is { HasUnit: true } matching) candidate = matching;
                    break;
                case TargetingStrategy.Random:
                    candidate = board.FindRandomTargetCharacter()?.AssignedGridSpot ?? candidate;
                    break;
                default:
                    // This continues the loop over the items, so an unlisted strategy skips the
                    // announcement as well.
                    continue;
            }
            if (candidate is null || candidate == targets[0]) continue;
            PlaySoundNum(7);
            ParentGrid?.SetPlayByPlayText("", PlayByPlayTextTypes.None, null, "");
            ParentGrid?.SetPlayByPlayText("", PlayByPlayTextTypes.Item, ability, item.LocalizedItemDisplayName);
            initialUnit?.TargettingAttackSprite.SetActiveIfAlive(false);
            candidate.AssignedCharacter?.TargettingAttackSprite.SetActiveIfAlive(true);
            targets[0] = candidate;
            await AnimateLilAbilityExclamation(j);
            if (!this.IsAlive()) return;
        }
    }

    private async Task AnnounceRedirectedTargets(List<GridSpot> targets, CharacterManager? initialUnit)
    {
        foreach (var spot in targets.ToArray())
        {
            if (spot.AssignedCharacter is not { CharacterData: { } d } target || target == initialUnit) continue;
            // All three parts must match here, while Attack picks a drawer by ability type alone.
            // A drawer with another trigger or strategy is therefore struck without this
            // announcement.
            if (target.CurrentAbility is { Trigger: AbilityTrigger.BeforeEnemyAttacksAdjacentUnit, Type: AbilityType.DrawAttack, TargetingStrategy: TargetingStrategy.Targetted } own)
            {
                PlaySoundNum(7);
                ParentGrid?.SetPlayByPlayText("", PlayByPlayTextTypes.None, null, "");
                target.ParentGrid?.SetPlayByPlayText("", PlayByPlayTextTypes.SpecialAbility, own, d.LocalizedUnitDisplayName);
                initialUnit?.TargettingAttackSprite.SetActiveIfAlive(false);
                target.TargettingAttackSprite.SetActiveIfAlive(true);
                await target.AnimateLilAbilityExclamation(-1);
            }
            var items = d.Items ?? [];
            for (int j = 0; j < items.Length && target.IsAlive(); j++)
            {
                if (items[j] is not { } item) continue;
                // Two copies of an item announce the draw once: with ids A, B, A the third is a
                // repeat.
                bool repeatOfEarlier = items.Take(j).Any(earlier => earlier?.Id == item.Id);
                for (int e = 0; e < item.AbilityTriggers.Length; e++)
                {
                    // The three arrays are read side by side by index, and a shorter one yields
                    // the enum's default value instead of failing.
                    bool draws = item.AbilityTriggers[e] == AbilityTrigger.BeforeEnemyAttacksAdjacentUnit
                        && item.AbilityTypes.ElementAtOrDefault(e) == AbilityType.DrawAttack
                        && item.AbilityTargetingStrategies.ElementAtOrDefault(e) == TargetingStrategy.Attacker;
                    if (draws && repeatOfEarlier) continue;
                    if (draws)
                    {
                        PlaySoundNum(7);
                        ParentGrid?.SetPlayByPlayText("", PlayByPlayTextTypes.None, null, "");
                        target.ParentGrid?.SetPlayByPlayText("", PlayByPlayTextTypes.Item, item.GetAbilityData(), item.LocalizedItemDisplayName);
                        initialUnit?.TargettingAttackSprite.SetActiveIfAlive(false);
                        target.TargettingAttackSprite.SetActiveIfAlive(true);
                        await target.AnimateLilAbilityExclamation(j);
                    }
                    await U.TimeScaleWait(10);
                }
            }
        }
    }

    /// <summary>The strike: a lunge at the main target, or a projectile for a ranged attack, and the impact.</summary>
    private async Task Strike(GridSpot main, bool ranged, bool rottenEgg)
    {
        // A unit whose board has no EnemyGrid is on the enemy side and stops to the right of its
        // target; others, including a unit with no board, stop to the left.
        bool enemySide = ParentGrid is { EnemyGrid: null };
        var offset = new Vector3(enemySide ? 0.3f : -0.3f, 0, 0);
        var target = main.AssignedCharacter;
        SetSortingOrderOfEverything(99);
        target?.SetSortingOrderOfEverything(99);
        // An empty cell, or one whose unit is gone, is struck at the cell's own position.
        var aim = target.IsAlive() ? target.Transform.Position : main.Transform.Position;
        GameObject? projectile = null;
        if (!ranged)
        {
            await Transform.TweenPosition(aim + offset, 0.3f);
            if (!this.IsAlive()) return;
            _ = Transform.TweenPunchRotation(enemySide ? 10 : -10, 0.2f, 1, 1);
            // The lunge closes from 0.3 to 0.255 from the target, and the recoil further down
            // backs off to 0.33.
            await Transform.TweenPosition(aim + 0.85f * offset, 0.05f);
        }
        else
        {
            var template = rottenEgg ? GameManager.Instance?.RottenEggProjectileTemplate : GameManager.Instance?.AttackProjectileTemplate;
            // Without a template nothing flies, but the wait, the sounds and the impact still run.
            projectile = template?.Instantiate(Transform.Position);
            await U.TimeScaleWait(100);
            PlaySoundNum(23);
            if (projectile.IsAlive())
                await projectile.Transform.TweenJump(aim, 0.15f, 1, 0.35f * Vector3.Distance(projectile.Transform.Position, aim));
        }
        if (!this.IsAlive()) return;
        PlaySoundNum(19);
        target?.TargettingAttackSprite.SetActiveIfAlive(false);
        if (GameManager.Instance is { AllowScreenShake: true } && Engine.Rendering.Camera.Main is { } camera)
        {
            MobileHaptics.PlayAttack();
            _ = camera.Transform.TweenShakePosition(0.1f, 0.05f, 0, 90, true);
        }
        if (projectile.IsAlive()) Destroy(projectile);
        if (!ranged)
        {
            if (GameManager.Instance is { CurrentPhase: GamePhase.Battle }) FreezeFrame();
            await Transform.TweenPosition(aim + 1.1f * offset, 0.05f).SetEase(Ease.OutElastic);
        }
    }

    private static void ShowHitNumbers(List<GridSpot> targets, List<int> values, int round, int attackingUnitIndex)
    {
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i].AssignedCharacter is not { CharacterData: { } d } target) continue;
            int shown = values.ElementAtOrDefault(i);
            if (target.AttackReceivedData is { } pending && pending.round == round && pending.attackingUnitIndex == attackingUnitIndex) shown += pending.amount;
            if (target.DuringHitsAttackDisplayBacking.IsAlive())
            {
                // A hit of 0 does not bring up the backing, though one already visible stays on
                // and is punched all the same.
                if (shown > 0) target.DuringHitsAttackDisplayBacking.GameObject.SetActive(true);
                target.DuringHitsAttackDisplayBacking.Transform.TweenPunchScale(new Vector3(1.2f), 0.2f, 0, 0);
            }
            if (target.DuringHitsAttackDisplay.IsAlive()) target.DuringHitsAttackDisplay.Text = "-" + shown.ToString(CultureInfo.InvariantCulture);
            // Damage equal to health counts as deadly: 7 shown against 7 health lights the sign,
            // and 6 turns it off.
            target.WillDieSignifier?.GameObject.SetActiveIfAlive(shown >= d.Health);
        }
    }

    /// <summary>Damage and deaths applied by the attack itself: in the preparation phase, or when forced.</summary>
    private async Task ApplyAttackAtOnce(List<GridSpot> targets, List<int> values, int round, bool ranged, bool forced)
    {
        for (int i = 0; i < targets.Count; i++)
        {
            if (targets[i].AssignedCharacter is not { CharacterData: { } d } target) continue;
            await target.ReceiveAttack(values.ElementAtOrDefault(i));
            // The counter-blow is started before the target's death is handled, because a dead
            // target could no longer give it. Unforced, it stays null: in the store phase the
            // retaliation's own Attack call has already dealt that damage.
            var counter = forced && !ranged && this.IsAlive() && target.IsAlive() ? ReceiveAttack(d.Attack) : null;
            if (target.IsAlive() && d.Health <= 0) await target.Death(round);
            // The attacker's own damage is waited for before its death is judged, so a deadly counter-blow always kills.
            if (counter is not null) await counter;
            if (forced && !ranged && this.IsAlive() && Data.Health <= 0) await Death(round);
        }
    }
}
