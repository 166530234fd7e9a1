/*
 * Keeps the shipped unit and item templates in step with the ability dispatches, without running a
 * battle. Template rows are compared with the pairs, blocks and cases the dispatch code lists, in
 * both directions: a row must be acted on, and a described pair, a block or a case must be used by
 * a template. Exceptions to the second rule stand in two tables with a reason each. The tests also
 * fail when such an entry no longer holds, so a change to a template or a dispatch may call for an
 * edit of the tables.
 */
using Quillmarch.Engine.Hosting;
using Quillmarch.Game.Abilities;
using Quillmarch.Game.Data;

namespace Quillmarch.Game.Tests.Abilities;

public class AbilityPairTests
{
    [Fact]
    public void Every_ability_row_of_the_shipped_templates_is_one_the_dispatches_act_on()
    {
        using var host = new HeadlessHost();
        var databases = GameDatabases.Load();
        var unhandled = new List<string>();
        foreach (var (file, database) in new[] { ("player units", databases.PlayerCharacters), ("enemy units", databases.EnemyCharacters),
                     ("summonable units", databases.SummonableCharacters) })
            foreach (var unit in database.Characters)
                for (int level = 0; level < unit.AbilityTypes.Length; level++)
                {
                    // A unit with fewer strategies than types does not throw here: the missing
                    // strategy becomes the enum's default value and the pair is checked like that.
                    // Levels are reported from 1, so index 0 is level 1.
                    var (type, strategy) = (unit.AbilityTypes[level], unit.AbilityTargetingStrategies.ElementAtOrDefault(level));
                    if (!AbilityPairs.SpecialAbilityHandles(type, strategy)) unhandled.Add($"{file}: {unit.Id} level {level + 1}: {type}/{strategy}");
                }
        foreach (var item in databases.Items.Items)
        {
            // Only an item's first row is checked, and an item without one is checked as a pair of
            // default values.
            var (type, strategy) = (item.AbilityTypes.ElementAtOrDefault(0), item.AbilityTargetingStrategies.ElementAtOrDefault(0));
            if (!AbilityPairs.ItemAbilityHandles(type, strategy)) unhandled.Add($"items: {item.Id}: {type}/{strategy}");
        }
        Assert.True(unhandled.Count == 0, "Rows no dispatch acts on:\n" + string.Join("\n", unhandled));
    }

    /// <summary>
    /// The last two rows show that the type alone does not decide: with Self as the strategy,
    /// Attack and SummonNGoats must be turned down.
    /// </summary>
    [Theory]
    [InlineData(AbilityType.SwapAttack, TargetingStrategy.Attacker, true)]
    [InlineData(AbilityType.BuffHealth, TargetingStrategy.ShopUnits, true)]
    [InlineData(AbilityType.LockUnit, TargetingStrategy.HighestCell, true)]
    [InlineData(AbilityType.Attack, TargetingStrategy.Self, false)]
    [InlineData(AbilityType.SummonNGoats, TargetingStrategy.Self, false)]
    public void The_special_pair_table_is_the_chain(AbilityType type, TargetingStrategy strategy, bool handled) =>
        Assert.Equal(handled, AbilityPairs.SpecialAbilityHandles(type, strategy));

    [Fact]
    public void The_pair_lists_hold_every_block_and_case_once()
    {
        var special = AbilityPairs.SpecialAbilityPairs.ToList();
        Assert.Equal(special.Count, special.Distinct().Count());
        // A null strategy is an entry for the type as a whole, in line with LockUnit being handled
        // for HighestCell in the theory above.
        Assert.Contains((AbilityType.LockUnit, (TargetingStrategy?)null), special);
        Assert.Contains((AbilityType.BuffAttack, (TargetingStrategy?)TargetingStrategy.Essence), special);
        Assert.Contains((AbilityType.Distillation_TriggerSpecialAbility, (TargetingStrategy?)null), AbilityPairs.ItemAbilityPairs);
    }

    /// <summary>
    /// Flattens the units of the three databases into one entry per level, so a unit with nine
    /// types gives nine entries, and repeats are kept. A missing strategy becomes the default
    /// value.
    /// </summary>
    private static List<(AbilityType Type, TargetingStrategy Strategy)> UnitRows(GameDatabases d) =>
        [.. new[] { d.PlayerCharacters, d.EnemyCharacters, d.SummonableCharacters }.SelectMany(static b => b.Characters)
            .SelectMany(static u => u.AbilityTypes.Select((t, i) => (t, u.AbilityTargetingStrategies.ElementAtOrDefault(i))))];

    /// <summary>
    /// Takes one entry per item, its first row. The distilled item is held apart from the item
    /// list, so it is appended here to count as a user of its pair.
    /// </summary>
    private static List<(AbilityType Type, TargetingStrategy Strategy)> ItemRows(GameDatabases d) =>
        [.. d.Items.Items.Append(d.DistilledItem).Select(static i => (i.AbilityTypes.ElementAtOrDefault(0), i.AbilityTargetingStrategies.ElementAtOrDefault(0)))];

    /// <summary>
    /// Type and strategy must match within the same row: for types [Attack] and strategies
    /// [AdjacentCells], a row of Attack with Random does not count. Null strategies accept a row on
    /// its type alone, whereas an empty array would match nothing.
    /// </summary>
    private static bool Reaches(List<(AbilityType Type, TargetingStrategy Strategy)> rows, AbilityType[] types, TargetingStrategy[]? strategies) =>
        rows.Any(r => types.Contains(r.Type) && (strategies is null || strategies.Contains(r.Strategy)));

    /// <summary>
    /// Described pairs a dispatch acts on that no unit or item template uses, each with why it stays: most are the texts
    /// of boons, curses and cell effects, whose rows run through their own steps, on a block a template reaches in another form.
    /// </summary>
    private static readonly Dictionary<(AbilityType, TargetingStrategy), string> KeptUnused = new()
    {
        [(AbilityType.BuffAttackAndDefenseEqually, TargetingStrategy.Cell5)] = "the centre-cell boon's text; no kind buffs a fixed cell",
        [(AbilityType.BuffAttackAndDefenseEqually, TargetingStrategy.AdjacentCells)] = "the Friar's health form reaches the neighbour buff",
        [(AbilityType.BuffHealth, TargetingStrategy.Random)] = "a boon's text; the random-ally buff is the Welder's",
        [(AbilityType.BuffAttack, TargetingStrategy.Random)] = "a boon's text; the random-ally buff is the Welder's",
        [(AbilityType.BuffHealth, TargetingStrategy.NAdjacentCells)] = "the Enemy Priest's attack form reaches the random-neighbour buff",
        [(AbilityType.BuffAttack, TargetingStrategy.AlliesInSameRow)] = "the Spirit Friar's full buff reaches the row buff",
        [(AbilityType.BuffHealth, TargetingStrategy.AlliesInColumn)] = "the amplifier's attack form reaches the column buff",
        [(AbilityType.LockUnit, TargetingStrategy.Random)] = "the lock curse's text; the lock block is the Grunt's",
        [(AbilityType.LockUnit, TargetingStrategy.UnitInCell)] = "the locking cell's play-by-play line",
        [(AbilityType.InstantKill, TargetingStrategy.UnitInCell)] = "the deadly cell's play-by-play line",
        [(AbilityType.GainLevel, TargetingStrategy.UnitInCell)] = "the levelling cell's play-by-play line",
        [(AbilityType.TriggerSpecialAbility, TargetingStrategy.UnitInCell)] = "the waking cell's play-by-play line",
        [(AbilityType.GainLevel, TargetingStrategy.Random)] = "the level-up boon's text",
        [(AbilityType.CreateNegativeCellEffect, TargetingStrategy.RandomCell)] = "the Infected's random form reaches the same block",
        [(AbilityType.TriggerCellEffect, TargetingStrategy.SelfAndAdjacentCells)] = "the waking item's own-cell form reaches the same case",
        [(AbilityType.TriggerCellEffect, TargetingStrategy.CellEffect)] = "the waking item's own-cell form reaches the same case",
        [(AbilityType.TakeEssence, TargetingStrategy.Value)] = "a drain on the owner's essence only ever hurts the player who bought the unit",
        [(AbilityType.Summon, TargetingStrategy.Random)] = "no item summons: summons belong to units, so an item's summon stays unused",
    };

    [Fact]
    public void Every_pair_the_dispatches_act_on_is_used_by_a_template_or_kept_on_purpose()
    {
        using var host = new HeadlessHost();
        var databases = GameDatabases.Load();
        var rows = UnitRows(databases).Concat(ItemRows(databases)).ToList();
        // Turns the table of texts, keyed by type and then by strategy, into flat pairs that can
        // be compared with the template rows. Pairs without a text are outside this test.
        var described = AbilityDescriptionText.abilityDescriptions.SelectMany(static e => e.Value.Keys.Select(s => (e.Key, s))).ToList();
        var unused = described.Where(p => (AbilityPairs.SpecialAbilityHandles(p.Key, p.s) || AbilityPairs.ItemAbilityHandles(p.Key, p.s))
            && !rows.Contains(p)).ToList();

        // A pair that falls out of use, or a new one no template has, lands here until it gets a
        // template or an entry in KeptUnused.
        var unexplained = unused.Where(static p => !KeptUnused.ContainsKey(p)).Select(static p => $"{p.Key}/{p.s}");
        Assert.True(!unexplained.Any(), "Pairs no template uses and no reason keeps:\n" + string.Join("\n", unexplained));
        // The other direction keeps the table from going stale: if a unit began to use BuffHealth
        // with Random, that pair would leave the unused list and its entry would have to go.
        var usedAfterAll = KeptUnused.Keys.Where(p => !unused.Contains(p)).Select(static p => $"{p.Item1}/{p.Item2}");
        Assert.True(!usedAfterAll.Any(), "Kept as unused, yet a template uses them or no dispatch acts on them:\n" + string.Join("\n", usedAfterAll));
    }

    /// <summary>Blocks of the chain and item cases no template reaches, each with why it stays.</summary>
    private static readonly Dictionary<string, string> KeptUnreached = new()
    {
        ["block 2"] = "the centre-cell buff: only the centre-cell boon's wording, no kind buffs a fixed cell",
        ["block 27"] = "stealing from any enemy has no card text; the Enemy Crow steals from its row",
        ["block 31"] = "items for the unit in a cell: the item cell gives its items through its own step",
        ["block 33"] = "a drain on the owner's essence only ever hurts the player who bought the unit",
        ["block 38"] = "waking cell effects is the waking item's, not a unit's",
        ["item Attack/AdjacentCells"] = "the rotten egg strikes its holder's cell and neighbours; a strike that spares the holder has no item",
        ["item Summon/Random"] = "summons belong to units; no item summons",
    };

    [Fact]
    public void Every_block_and_item_case_is_reached_by_some_template_or_kept_on_purpose()
    {
        using var host = new HeadlessHost();
        var databases = GameDatabases.Load();
        var units = UnitRows(databases);
        var items = ItemRows(databases);
        // Blocks are tried against unit rows and item cases against item rows, so a block whose
        // types only items use counts as unreached. The names built here must equal the keys of
        // KeptUnreached letter for letter: a case with type Attack and strategy AdjacentCells
        // becomes "item Attack/AdjacentCells".
        var unreached = SpecialAbilityDispatch.Blocks.Where(b => !Reaches(units, b.Types, b.Strategies)).Select(static b => $"block {b.Number}")
            .Concat(ItemAbilityDispatch.Cases.Where(c => !Reaches(items, c.Types, c.Strategies))
                .Select(static c => $"item {string.Join(",", c.Types)}/{string.Join(",", c.Strategies ?? [])}"))
            .ToList();
        Assert.True(unreached.All(KeptUnreached.ContainsKey), "Nothing reaches, and no reason keeps:\n" + string.Join("\n", unreached.Where(u => !KeptUnreached.ContainsKey(u))));
        // A key that matches no unreached name fails here, whether a template now reaches the
        // block or the block's number or a case's types have changed.
        Assert.True(KeptUnreached.Keys.All(unreached.Contains), "Kept as unreached, yet a template reaches them:\n" + string.Join("\n", KeptUnreached.Keys.Where(k => !unreached.Contains(k))));
    }
}
