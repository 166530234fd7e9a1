/*
 * Turns full lines of like units into one stronger unit. CheckAndLevelUp gathers the cells through
 * LikeCells, which asks Qualifies about each occupant, and hands them to Merge for the absorbing
 * and levelling. The board's MergingUnits set is shared by checks that overlap across awaits:
 * units are entered before the first wait and released when Merge ends, even by an exception. Only
 * then does the check repeat on the surviving unit, since a unit still in the set never qualifies.
 */
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Board;

/// <summary>Three units of one kind on a line through a changed unit's cell melt into it, a level or two higher.</summary>
public partial class GridSpot
{
    public const int AbsorbClip = 16;
    public const string PlusEssenceOnLevelKey = "Meta_PlusEssenceOnLevel";
    public const string KnowledgeBonusTerm = "knowledge-bonus";

    /// <summary>
    /// Merges the full like lines through <paramref name="characterThatJustChanged"/>'s cell into it, then checks again.
    /// Units already taking part in a merge of the board are left out, so two checks in progress never absorb one unit twice.
    /// </summary>
    public async Task CheckAndLevelUp(CharacterManager? characterThatJustChanged)
    {
        var u = characterThatJustChanged;
        if (!u.IsAlive() || u.AssignedGridSpot is not { Grid: { } board } home || u.CharacterData is not { } ud) return;
        var likeCellNumbers = LikeCells(board, home.CellNumber, ud.Id);
        if (likeCellNumbers.Count < 3) return;
        // Cell numbers start at 1 and GridSpots at 0, hence n - 1. Each occupant is non-null
        // because Qualifies has just accepted it and nothing is awaited in between. The list keeps
        // the order of likeCellNumbers, which Merge relies on to pair them by index.
        var merging = likeCellNumbers.Select(n => board.GridSpots[n - 1].AssignedCharacter!).ToList();
        foreach (var w in merging) board.MergingUnits.Add(w);
        try
        {
            await Merge(board, u, home.CellNumber, likeCellNumbers, merging);
        }
        finally
        {
            foreach (var w in merging) board.MergingUnits.Remove(w);
        }
        if (u.IsAlive()) await CheckAndLevelUp(u);
    }

    /// <summary>The cells of the lines through <paramref name="cell"/> holding three qualifying units of the kind, each once, in line order.</summary>
    private static List<int> LikeCells(GridManager board, int cell, CharacterId kind)
    {
        var lines = GridLookups.LinesThrough(cell);
        var like = new List<int>();
        foreach (var line in lines)
        {
            // Two full lines that share just one cell yield 3 + 2 = 5 numbers, since the shared
            // cell is added once.
            if (line.Count(n => Qualifies(board, board.GridSpots[n - 1].AssignedCharacter, kind)) != 3) continue;
            foreach (int n in line)
                if (!like.Contains(n)) like.Add(n);
        }
        return like;
    }

    /// <summary>
    /// Levels need not match: units of one kind at levels 1, 1 and 2 still form a line. A unit at
    /// the level cap, without health or carrying a KillAlly item breaks it.
    /// </summary>
    private static bool Qualifies(GridManager board, CharacterManager? unit, CharacterId kind) =>
        unit is { CharacterData: { } d } && d.Id == kind && d.Level < GameManager.MAX_ALLOWED_CHARACTER_LEVEL && d.Health > 0
        && !(d.Items ?? []).Any(static i => i?.Id == ItemId.KillAlly) && !board.MergingUnits.Contains(unit);

    private async Task Merge(GridManager board, CharacterManager u, int homeCell, List<int> likeCellNumbers, List<CharacterManager> merging)
    {
        int n = likeCellNumbers.Count;
        var gold = U.tils?.ColorGold ?? Color.White;
        Highlight(u, gold, n);
        int baseOrder = u.InnerCardBacking?.SortingOrder ?? 0;
        u.SetSortingOrderOfEverything(baseOrder + 2);
        foreach (var w in merging)
        {
            if (w.InnerCardBacking.IsAlive() && U.tils is { } tils) w.InnerCardBacking.Color = tils.CharacterInnerBackingOnHover;
            Highlight(w, gold, n);
        }

        var allItems = new List<SerializableItemData>();
        int combinedHealth = 0, combinedAttack = 0, highestLevel = 0, maxItemCount = 0;
        for (int i = 0; i < likeCellNumbers.Count; i++)
        {
            var w = merging[i];
            // Earlier passes waited, so a unit may have been destroyed since the list was made; it
            // then adds nothing to the totals.
            if (!w.IsAlive() || w.CharacterData is not { } wd) continue;
            allItems.AddRange((wd.Items ?? []).Where(static it => it is not null && it.Id != ItemId.None).Select(GameJson.Copy));
            combinedHealth += wd.Health;
            combinedAttack += wd.Attack;
            highestLevel = Math.Max(highestLevel, wd.Level);
            maxItemCount = Math.Max(maxItemCount, wd.MaxItemCount);
            // The changed unit's own stats and items count towards the totals, but it must stay on
            // its cell.
            if (likeCellNumbers[i] == homeCell) continue;
            await U.TimeScaleWait(200);
            if (!w.IsAlive()) continue;
            foreach (var hidden in w.ThingsToHideRightBeforeDeath) hidden.SetActiveIfAlive(false);
            // The cell is emptied before the glide starts, so it reads as free while the card is
            // still travelling; the card is destroyed on arrival.
            if (w.AssignedGridSpot is { } cell) cell.AssignedCharacter = null;
            w.AssignedGridSpot = null;
            w.PlaySoundNum(AbsorbClip);
            _ = w.Transform.TweenPosition(u.Transform.Position, 0.5f).OnComplete(() => { if (w.IsAlive()) Destroy(w.GameObject); });
        }
        if (!u.IsAlive()) return;

        allItems = [.. allItems.OrderByDescending(static it => it.TimeAdded)];
        if (allItems.Count >= 3) maxItemCount = 3;
        // Three cells raise the highest level found by one, four or more by two: levels 1, 1 and 2
        // on three cells give 3, if the cap allows it.
        int gain = n >= 4 ? 2 : 1;
        u.LevelUp(Math.Min(highestLevel + gain, GameManager.MAX_ALLOWED_CHARACTER_LEVEL), allItems, combinedHealth, combinedAttack, maxItemCount, 0.5f, true)
            .Forget(u);

        if (Grid is { } here && here.IsPlayerGrid)
        {
            int bonus = BetterPrefs.GetBool(PlusEssenceOnLevelKey, false) ? 1 : 0;
            var store = here.AssociatedStore;
            // One coin per level of gain plus the bonus, staggered: gain 2 with the bonus pays at
            // 0.75, 0.85 and 0.95. Store and unit are checked again when each coin falls due, as
            // either may be gone by then.
            for (int i = 0; i < gain + bonus; i++)
                U.WaitAndPerform(0.75f + 0.1f * i, () =>
                {
                    if (store.IsAlive() && u.IsAlive())
                        store.ChangeGoldByAmountAndUpdateDisplay(1, u.Transform, store.GoldDisplay?.Transform, true, false, true, -1).Forget(store);
                }).Forget(this);
            if (bonus == 1) u.DoInfoPopup(GameText.Translate(KnowledgeBonusTerm));
        }
        u.SetSortingOrderOfEverything(baseOrder);
    }

    /// <summary>The unit's card glows gold over the merge.</summary>
    private static void Highlight(CharacterManager unit, Color gold, int n)
    {
        if (unit.InnerCardBacking.IsAlive()) _ = unit.InnerCardBacking.TweenColor(gold, n * 0.2f);
    }
}
