/*
 * Carries out effects that copy, weaken, move or reshape units. The blocks check their conditions
 * first and then act inside Enact, looking again after each animation whether the units are still
 * alive. Moves between boards rewrite three links that must agree: the cell's AssignedCharacter,
 * the unit's AssignedGridSpot and the unit's ParentGrid. TakeAttack, CopyKind and Poof are public
 * helpers that work on the records or units passed to them.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Abilities;

/// <summary>Blocks 41 and 43 to 46: copies, taking attack, swapping spots, transforming and pulling.</summary>
public static partial class SpecialAbilityDispatch
{
    public const int SwapSound = 21;

    /// <summary>
    /// Summons copies of the unit on random empty adjacent cells, one enacted step each. Three
    /// copies with two empty cells make two. A unit marked to die or with health below 1 makes
    /// none.
    /// </summary>
    private static async Task<Flow> CopyUnitBlock(SpecialDispatchState s)
    {
        s.RequireCell();
        var shuffled = AbilityRandom.Shuffle(EmptyAdjacentCells(s), AbilityRandom.Fresh());
        int copies = AbilityValue.First(s.Data.Value, ',');
        if (shuffled.Count == 0 || s.Unit.MarkedToDie || s.Record.Health < 1) return Flow.Stop;
        for (int i = 0; i < copies && i < shuffled.Count && s.Unit.IsAlive(); i++)
        {
            if (s.Board is null) return Flow.Stop;
            var cell = shuffled[i];
            await Enact(s, async () =>
            {
                if (s.Board is null) return;
                await Wait(10);
                // Something else may have filled the cell during the wait, or the unit may be
                // gone; this copy is then dropped and the loop moves on.
                if (cell.HasUnit || !s.Unit.IsAlive()) return;
                // Read for each copy, so it gets the attack, health and level the unit has at that
                // moment.
                var d = s.Record;
                await s.Unit.SummonToGridSpot(cell, d.Id, s.Unit, d.Attack, d.Health, d.Level, true, null);
                await Wait(100);
                ClearLineText(s);
            });
        }
        return Flow.Next;
    }

    /// <summary>The opposing unit with the highest attack; a later cell replaces it only with strictly more, so the lowest cell wins a tie.</summary>
    private static CharacterManager? HighestAttack(GridManager? board)
    {
        // Stays null for a missing or empty board, which makes TakeAttackBlock stop.
        CharacterManager? best = null;
        foreach (var unit in board?.GetCharacters() ?? [])
            if (best is null || unit.CharacterData!.Attack > best.CharacterData!.Attack) best = unit;
        return best;
    }

    /// <summary>
    /// Lowers the strongest opposing unit's attack. It does not add the amount to this unit; it
    /// reports success through Fired.
    /// </summary>
    private static async Task<Flow> TakeAttackBlock(SpecialDispatchState s)
    {
        if (HighestAttack(s.Opposing) is not { } enemy) return Flow.Stop;
        await Enact(s, async () =>
        {
            // The record changes before the animation, and the real loss is kept because it can be
            // smaller than the ability's value. The display catches up after the animation,
            // through SetCharacterData.
            int taken = TakeAttack(enemy, AbilityValue.Whole(s.Data.Value));
            if (enemy.TargettingAttackSprite is { } mark && mark.IsAlive())
            {
                var home = mark.Transform.Position;
                // The mark starts at this unit and flies back to its usual place on the enemy, so
                // its home position has to be saved first.
                mark.Transform.Position = s.Unit.Transform.Position;
                mark.SetActive(true);
                await mark.Transform.TweenPosition(home, 0.2f);
                if (mark.IsAlive()) await mark.Transform.TweenPunchScale(mark.Transform.LocalScale + new Vector3(0.01f), 0.2f, 0, 0).SetRealTime();
            }
            // If the enemy dies during the animation, there is nothing left to refresh and Fired
            // is not set here.
            if (!enemy.IsAlive()) return;
            enemy.SetCharacterData(enemy.CharacterData!, false);
            AudioController.Instance?.PlayWeb();
            enemy.AnimateLilAttackNum(-taken, false);
            enemy.TargettingAttackSprite.SetActiveIfAlive(false);
            s.Fired = true;
        });
        return Flow.Next;
    }

    /// <summary>Lowers the unit's attack by up to <paramref name="amount"/>, not below 0; returns what was removed.</summary>
    public static int TakeAttack(CharacterManager unit, int amount)
    {
        var d = unit.CharacterData!;
        int before = d.Attack;
        // Attack 3 with amount 5 ends at 0 and returns 3. A negative amount counts as 0, so this
        // can never raise the attack.
        d.Attack = Math.Max(0, before - Math.Max(amount, 0));
        return before - d.Attack;
    }

    /// <summary>
    /// Trades places with the unit on the opposing cell of the same number. Stops if either board
    /// place is missing or that cell is empty.
    /// </summary>
    private static async Task<Flow> SwapSpotsBlock(SpecialDispatchState s)
    {
        if (s.Cell is not { } mine || s.Opposing is not { } opposing) return Flow.Stop;
        // Cell numbers start at 1 and the list at 0, hence the minus 1.
        if (opposing.GridSpots[mine.CellNumber - 1] is not { AssignedCharacter: { } other } theirs) return Flow.Stop;
        await Enact(s, async () =>
        {
            s.Unit.PlaySoundNum(SwapSound);
            // Not awaited, so both units slide at once; awaiting the second slide, which is
            // equally long, covers both.
            _ = s.Unit.Transform.TweenPosition(OnCell(theirs), 0.3f);
            other.CharacterData!.Locked = false;
            other.LockedInPlaceVisual.SetActiveIfAlive(false);
            await other.Transform.TweenPosition(OnCell(mine), 0.3f);
            // If either unit died during the slide, no link is touched, so no cell is given a dead
            // unit.
            if (!s.Unit.IsAlive() || !other.IsAlive()) return;
            // All six assignments belong together: each unit and its new cell must point at each
            // other, and the unit must name the board of that cell. Leaving one out would let
            // lookups by cell and by unit disagree.
            theirs.AssignedCharacter = s.Unit;
            s.Unit.AssignedGridSpot = theirs;
            s.Unit.ParentGrid = theirs.Grid;
            mine.AssignedCharacter = other;
            other.AssignedGridSpot = mine;
            other.ParentGrid = mine.Grid;
        });
        return Flow.Next;
    }

    private static Vector3 OnCell(GridSpot cell) => cell.Transform.Position with { Z = -1f };

    /// <summary>
    /// Turns the unit into the kind of the opposing unit on the last occupied cell. Attack and
    /// health come from that kind's template at the level given by the value, not from the opposing
    /// unit's current numbers.
    /// </summary>
    private static async Task<Flow> TransformBlock(SpecialDispatchState s)
    {
        var highest = s.Opposing?.GridSpots.LastOrDefault(static c => c.HasUnit)?.AssignedCharacter;
        if (highest is null) return Flow.Stop;
        CharacterManager.AimEyeLines(s.Unit.ShapeShifterEyeLines, highest.Transform.Position);
        await Enact(s, async () =>
        {
            var kind = highest.CharacterData!.Id;
            var template = GridManager.FindTemplate(kind) ?? throw new InvalidOperationException($"No unit template holds the kind {kind}.");
            // The draw order is read while the old portrait is still active, since Poof must put
            // it on the new one. Without a renderer it is 0.
            int order = s.Unit.GetActiveSpriteGameObjectForCharacter()?.GetComponent<Renderer>()?.SortingOrder ?? 0;
            var d = s.Record;
            // d is the unit's own record, so the change happens in place, and what CopyKind and
            // the next lines do not set, such as the items, is kept.
            CopyKind(template.ToCharacterData(), d);
            // Keeps the level within 1 and the maximum: a value of 0 gives level 1.
            int level = Math.Clamp(AbilityValue.Whole(s.Data.Value), 1, Run.GameManager.MAX_ALLOWED_CHARACTER_LEVEL);
            d.Level = level;
            d.Attack = template.AttackExtrapolatedForLevel(level);
            d.Health = template.HealthExtrapolatedForLevel(level);
            await Wait(300);
            Poof(s.Unit, order);
            CharacterManager.HideEyeLines(s.Unit.ShapeShifterEyeLines);
            await Wait(350);
            // The record is already changed by now; the visible unit takes it over only after the
            // poof, and only if it is still alive.
            if (s.Unit.IsAlive()) s.Unit.SetCharacterData(d, false);
        });
        return Flow.Next;
    }

    /// <summary>Takes another kind's name, targeting and ability rows; everything else of the record stays.</summary>
    public static void CopyKind(CharacterData from, CharacterData to)
    {
        to.DisplayName = from.DisplayName;
        to.Id = from.Id;
        to.TargetingStrategy = from.TargetingStrategy;
        // The rows are spread into new collections, so later edits to this unit's abilities do not
        // reach the kind they came from.
        to.AbilityTriggers = [.. from.AbilityTriggers];
        to.AbilityTypes = [.. from.AbilityTypes];
        to.AbilityTargetingStrategies = [.. from.AbilityTargetingStrategies];
        to.AbilityValues = [.. from.AbilityValues];
        to.AbilityDescription = from.AbilityDescription;
        to.AbilityDescriptionReplaceValues = [.. from.AbilityDescriptionReplaceValues];
    }

    /// <summary>The poof and the new kind's portrait at the remembered draw order.</summary>
    public static void Poof(CharacterManager unit, int portraitOrder)
    {
        unit.PoofAnimator?.SetTrigger("Play");
        AudioController.Instance?.PlayPoof();
        unit.SetCharacterSprite();
        // Must follow SetCharacterSprite, because the active portrait is looked up anew and is the
        // one that needs the remembered order.
        if (unit.GetActiveSpriteGameObjectForCharacter()?.GetComponent<Renderer>() is { } portrait) portrait.SortingOrder = portraitOrder;
    }

    /// <summary>
    /// Moves opposing units over to this unit's board, one per pass: from the first occupied
    /// opposing cell to the first empty cell here.
    /// </summary>
    private static async Task<Flow> PullBlock(SpecialDispatchState s)
    {
        if (s.Cell is null) return Flow.Stop;
        await Enact(s, async () =>
        {
            int count = AbilityValue.Whole(s.Data.Value);
            for (int t = 0; t < count && s.Unit.IsAlive(); t++)
            {
                // Both cells are searched again on each pass, because the previous pull emptied
                // one and filled the other. When either search fails the pulling ends, so a value
                // of 3 with one free cell pulls one unit.
                var from = s.Opposing?.GridSpots.FirstOrDefault(static c => c.HasUnit);
                var to = s.Board?.GridSpots.FirstOrDefault(static c => !c.HasUnit);
                if (from?.AssignedCharacter is not { } pulled || to is null) return;
                pulled.CharacterData!.Locked = false;
                pulled.LockedInPlaceVisual.SetActiveIfAlive(false);
                CharacterManager.AimEyeLines(s.Unit.QueenEyeLines, pulled.Transform.Position);
                await Wait(100);
                AudioController.Instance?.PlayQueenLaugh();
                var move = pulled.Transform.TweenPosition(OnCell(to), 0.3f);
                // Runs during the slide to keep the eye lines on the moving unit; both units are
                // checked because either can die on the way.
                _ = move.OnUpdate(() =>
                {
                    if (pulled.IsAlive() && s.Unit.IsAlive()) CharacterManager.AimEyeLines(s.Unit.QueenEyeLines, pulled.Transform.Position);
                });
                await move;
                await Wait(100);
                if (s.Unit.IsAlive()) CharacterManager.HideEyeLines(s.Unit.QueenEyeLines);
                if (!pulled.IsAlive()) return;
                // The old cell is emptied only if it still holds the pulled unit, so a unit placed
                // there during the slide is not wiped out.
                if (from.AssignedCharacter == pulled) from.AssignedCharacter = null;
                // The links to the new cell and board are written only after the slide, once the
                // unit is known to be alive.
                to.AssignedCharacter = pulled;
                pulled.AssignedGridSpot = to;
                pulled.ParentGrid = to.Grid;
            }
        });
        return Flow.Next;
    }
}
