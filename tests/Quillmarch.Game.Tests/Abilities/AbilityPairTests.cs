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
                    var (type, strategy) = (unit.AbilityTypes[level], unit.AbilityTargetingStrategies.ElementAtOrDefault(level));
                    if (!AbilityPairs.SpecialAbilityHandles(type, strategy)) unhandled.Add($"{file}: {unit.Id} level {level + 1}: {type}/{strategy}");
                }
        foreach (var item in databases.Items.Items)
        {
            var (type, strategy) = (item.AbilityTypes.ElementAtOrDefault(0), item.AbilityTargetingStrategies.ElementAtOrDefault(0));
            if (!AbilityPairs.ItemAbilityHandles(type, strategy)) unhandled.Add($"items: {item.Id}: {type}/{strategy}");
        }
        Assert.True(unhandled.Count == 0, "Rows no dispatch acts on:\n" + string.Join("\n", unhandled));
    }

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
        Assert.Contains((AbilityType.LockUnit, (TargetingStrategy?)null), special);
        Assert.Contains((AbilityType.BuffAttack, (TargetingStrategy?)TargetingStrategy.Essence), special);
        Assert.Contains((AbilityType.Distillation_TriggerSpecialAbility, (TargetingStrategy?)null), AbilityPairs.ItemAbilityPairs);
    }
}
