using System.Globalization;
using Quillmarch.Game.Data;

namespace Quillmarch.Game.Run;

/// <summary>
/// The headless player's choice in a pick, from the catalogue data alone: a boon or curse is worth to the board that
/// holds it the size of its value, times what its kind of effect is worth a point, times how often its trigger comes
/// round while the store is played by <see cref="PlayPolicy"/>. The boon worth most is taken; of linked pairs, the pair
/// whose boon is worth most above its curse; a curse picked alone is the one worth least to the enemy. A full board
/// gives up its boon worth least, and the enemy its curse worth most. Near-equal offers go by a hash of the run's id
/// and level, so a seeded run picks the same every time.
/// </summary>
public static class PickPolicy
{
    /// <summary>How often a trigger comes round in a level, as the headless player plays.</summary>
    private static double Frequency(AbilityTrigger trigger) => trigger switch
    {
        AbilityTrigger.StartOfPreparation or AbilityTrigger.EndOfPreparation or AbilityTrigger.EnterStore or AbilityTrigger.BeforeBattle
            or AbilityTrigger.DuringPreparation or AbilityTrigger.WhenChosenButAfterStoreShows => 4,
        AbilityTrigger.BeforeAttack => 2,
        AbilityTrigger.OnUnitLevelUp or AbilityTrigger.WhenUnitGainsItem or AbilityTrigger.OnRetaliation => 1.5,
        AbilityTrigger.AfterAnySummon or AbilityTrigger.MoveAllyInStore or AbilityTrigger.EnemyMovesCell => 1,
        AbilityTrigger.WhenChosen or AbilityTrigger.AfterSell or AbilityTrigger.WhenDiscardedFromGrid => 0.5,
        _ => 0.3,
    };

    /// <summary>What one point of an effect's value is worth; effects whose value is no amount count as one point.</summary>
    private static double PerPoint(AbilityType type) => type switch
    {
        AbilityType.BuffAttack or AbilityType.IndulgenceDamage or AbilityType.Attack or AbilityType.LeftoverEssenceAttack
            or AbilityType.GiveUnitsAttack => 1,
        AbilityType.BuffHealth or AbilityType.BuffAttackAndDefenseEqually or AbilityType.GiveUnitsDefense => 0.7,
        AbilityType.GainEssence => 1.5,
        AbilityType.GainLevel or AbilityType.AddItemSlot => 4,
        AbilityType.GetRandomItems or AbilityType.GiveItem or AbilityType.OneLessUnitToBuy
            or AbilityType.ChangeAttackTarget => 2,
        AbilityType.CreatePositiveCellEffect or AbilityType.CreateNegativeCellEffect or AbilityType.Summon or AbilityType.LockUnit
            or AbilityType.RefundItemPurchase => 1.5,
        AbilityType.ChangePrice or AbilityType.DistillationCostReduction => 1,
        _ => 0.5,
    };

    /// <summary>A target that may well be empty (one cell, the bench's first place) is worth less.</summary>
    private static double Reach(TargetingStrategy strategy) => strategy switch
    {
        TargetingStrategy.Cell1 or TargetingStrategy.Cell5 or TargetingStrategy.Cell9 or TargetingStrategy.UnitInHoldSpot => 0.7,
        _ => 1,
    };

    /// <summary>The points of a value text: one number, or the sum of "a/b"; an item name or no number is one point.</summary>
    private static int Points(string? value)
    {
        int sum = 0;
        bool any = false;
        foreach (var part in (value ?? "").Split('/'))
        {
            if (!int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) continue;
            sum += Math.Abs(n);
            any = true;
        }
        return any ? Math.Max(1, sum) : 1;
    }

    /// <summary>What the record's one ability row is worth to the board that holds it.</summary>
    public static double Worth(SerializableIndulgenceData? record)
    {
        var row = record?.GetAbilityData();
        if (row is null) return 0;
        return Points(row.Value) * PerPoint(row.Type) * Frequency(row.Trigger) * Reach(row.TargetingStrategy);
    }

    /// <summary>The index of the boon worth most; -1 when there is none.</summary>
    public static int ChooseBoon(IReadOnlyList<SerializableIndulgenceData?> boons, string runId, int level) =>
        Best(boons.Count, i => boons[i] is null ? (double?)null : Worth(boons[i]), runId, level);

    /// <summary>The index of the curse worth least to the enemy; -1 when there is none.</summary>
    public static int ChooseCurse(IReadOnlyList<SerializableIndulgenceData?> curses, string runId, int level) =>
        Best(curses.Count, i => curses[i] is null ? (double?)null : -Worth(curses[i]), runId, level);

    /// <summary>The index of the pair whose boon is worth most above its curse; -1 when there is none.</summary>
    public static int ChooseLinked(IReadOnlyList<(SerializableIndulgenceData? Boon, SerializableIndulgenceData? Curse)> pairs, string runId, int level) =>
        Best(pairs.Count, i => pairs[i].Boon is null ? (double?)null : Worth(pairs[i].Boon) - Worth(pairs[i].Curse), runId, level);

    /// <summary>The slot a full board gives up: the own boon worth least, or the enemy's curse worth most.</summary>
    public static int ReplacedSlot(IReadOnlyList<SerializableIndulgenceData> held, bool ownBoard, string runId, int level) =>
        Best(held.Count, i => ownBoard ? -Worth(held[i]) : Worth(held[i]), runId, level);

    /// <summary>The index with the highest score (null: not a choice); a tie goes by the hash, not by place.</summary>
    private static int Best(int count, Func<int, double?> score, string runId, int level)
    {
        int best = -1;
        double bestScore = double.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            if (score(i) is not { } s) continue;
            s += TieBreak(runId, level, i);
            if (s > bestScore)
            {
                best = i;
                bestScore = s;
            }
        }
        return best;
    }

    /// <summary>A small share in [0, 0.01) fixed by the run, level and place, far below any difference in worth.</summary>
    private static double TieBreak(string runId, int level, int index)
    {
        ulong h = 14695981039346656037UL;
        foreach (char ch in runId + ":" + level.ToString(CultureInfo.InvariantCulture) + ":" + index.ToString(CultureInfo.InvariantCulture))
            h = (h ^ ch) * 1099511628211UL;
        return (h % 1000) / 100_000.0;
    }
}
