/*
 * Checks the plain data records: level scaling of templates, unlock and encounter flags kept in
 * BetterPrefs, ability rows and the parsing of their values, copying a template into a live
 * record, and merging of received damage. Each test builds its records inline and compares results
 * with literal values. Tests that write preferences open a PrefsScope first, and the damage test
 * opens a HeadlessHost before it creates components.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;

namespace Quillmarch.Game.Tests.Data;

public class RecordTests
{
    /// <summary>
    /// The factor is 2L-1, so level 4 gives 2*7=14 attack and 3*7=21 health. Price uses the same
    /// factor but is lowered at levels 2 and 3 only: 3*3=9 becomes 8, and 3*5=15 becomes 12.
    /// </summary>
    [Theory]
    // level, attack/health multiple of 2/3, price of a template of price 3, price of a template of price 1
    [InlineData(1, 2, 3, 3, 1)]
    [InlineData(2, 6, 9, 8, 2)]
    [InlineData(3, 10, 15, 12, 2)]
    [InlineData(4, 14, 21, 21, 7)]
    [InlineData(9, 34, 51, 51, 17)]
    public void LevelScalingMultipliesByTwoLMinusOneWithPriceDiscountsAtTwoAndThree(int level, int attack, int health, int price3, int price1)
    {
        var template = new Level1CharacterData { Attack = 2, Health = 3, BuyPrice = 3 };
        Assert.Equal(attack, template.AttackExtrapolatedForLevel(level));
        Assert.Equal(health, template.HealthExtrapolatedForLevel(level));
        Assert.Equal(price3, template.BuyPriceExtrapolatedForLevel(level));
        // The second price tells a flat discount from a proportional one: 1*3=3 becomes 2 and
        // 1*5=5 becomes 2, the same 1 and 3 taken off as for a price of 3.
        Assert.Equal(price1, new Level1CharacterData { BuyPrice = 1 }.BuyPriceExtrapolatedForLevel(level));
    }

    [Fact]
    public void CompendiumStateFollowsTheUnlockGoalKeys()
    {
        using var prefs = new PrefsScope();
        var open = new Level1CharacterData { StartLockedInCompendium = false, UnlockGoal = "goal/x" };
        var locked = new ItemData { StartLockedInCompendium = true, UnlockGoal = "goal/x" };
        // The just-unlocked key is written while the goal key is still missing. It must not open
        // the locked item, and a template that does not start locked ignores it altogether.
        BetterPrefs.SetString("goal/xWasJustUnlocked", "");
        Assert.False(open.IsLockedInCompendium);
        Assert.False(open.WasJustUnlocked);
        Assert.True(locked.IsLockedInCompendium);

        // Adding the goal key is the only change here, and it alone flips the item from locked to
        // unlocked. The just-unlocked flag counts from this point because its key already exists.
        BetterPrefs.SetString("goal/x", "");
        Assert.False(locked.IsLockedInCompendium);
        Assert.True(locked.WasJustUnlocked);
        locked.DeleteJustUnlocked();
        Assert.False(locked.WasJustUnlocked);
        Assert.False(BetterPrefs.HasKey("goal/xWasJustUnlocked"));
    }

    [Fact]
    public void EncounterKeysUseTheValueNames()
    {
        using var prefs = new PrefsScope();
        // A key is the enum value's name plus a suffix for the kind of record, so renaming a value
        // would orphan flags that are already stored.
        Assert.Equal("FriarUnitEncountered", new Level1CharacterData { Id = CharacterId.Friar }.EnounteredString);
        // The cast ties the number 29 to its name, so renumbering the enum breaks this line.
        Assert.Equal("EnemyGoldenOneUnitEncountered", new CharacterData { Id = (CharacterId)29 }.EnounteredString);
        Assert.Equal("OrbHealthItemEncountered", new SerializableItemData { Id = ItemId.OrbHealth }.EnounteredString);
        Assert.Equal("CurseLockIndulgenceEncountered", new IndulgenceData { Id = IndulgenceId.CurseLock }.EnounteredString);

        var unit = new CharacterData { Id = CharacterId.Friar };
        // The live record and the template are different types that share only the key. Marking
        // one as encountered therefore shows on a template created afterwards.
        Assert.False(new Level1CharacterData { Id = CharacterId.Friar }.Encountered);
        unit.SetEncountered();
        Assert.Equal("encountered", BetterPrefs.GetString("FriarUnitEncountered"));
        Assert.True(new Level1CharacterData { Id = CharacterId.Friar }.Encountered);
    }

    [Fact]
    public void ItemRowIsElementZeroOfTheArrays()
    {
        var item = new SerializableItemData
        {
            AbilityTriggers = [AbilityTrigger.OnAttacked, AbilityTrigger.Immediate],
            AbilityTypes = [AbilityType.Attack, AbilityType.SelfBuffAttackAndDefenseEqually],
            AbilityTargetingStrategies = [TargetingStrategy.Attacker, TargetingStrategy.Self],
            AbilityValues = ["3", "9"],
            DescriptionReplaceValues = "3",
        };
        // Index 0 is taken from each array and the second entries are ignored. Each call builds a
        // new row, so changing one row does not affect the next.
        var row = item.GetAbilityData();
        Assert.Equal((AbilityTrigger.OnAttacked, AbilityType.Attack, TargetingStrategy.Attacker, "3"), (row.Trigger, row.Type, row.TargetingStrategy, row.Value));
        Assert.Equal("3", row.DescriptionReplaceValue);
        Assert.Equal(AbilityDataType.Character, row.DataType);
        Assert.NotSame(row, item.GetAbilityData());
        // With no arrays set the row still comes back, with type None, instead of the call failing
        // on a missing element.
        Assert.Equal(AbilityType.None, new SerializableItemData().GetAbilityData().Type);
    }

    /// <summary>
    /// A single part fills both results, so "4" gives (4, 4). Blanks around the slash and a leading
    /// minus are accepted.
    /// </summary>
    [Theory]
    [InlineData("2/5", 2, 5)]
    [InlineData("4", 4, 4)]
    [InlineData(" -3 / 7", -3, 7)]
    public void AbilityValueSplitsOnSlashAndOnePartServesForBoth(string value, int first, int second) =>
        Assert.Equal((first, second), new AbilityData { Value = value }.ValueParts());

    /// <summary>
    /// Both sides of the slash must parse, so "4/" and "3/x" fail although their first part is
    /// valid. The message quotes the value with its type and strategy, which lets a bad row be
    /// traced.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("two")]
    [InlineData("4/")]
    [InlineData("3/x")]
    [InlineData("1.5")]
    public void AbilityValueThatIsNotAWholeNumberFailsTheEffect(string value)
    {
        var row = new AbilityData { Value = value, Type = AbilityType.Attack, TargetingStrategy = TargetingStrategy.Random };
        var failure = Assert.Throws<FormatException>(() => row.ValueParts());
        Assert.Contains($"\"{value}\" of Attack Random", failure.Message);
    }

    [Fact]
    public void LiveCopyCarriesSameNamedFieldsAndLeavesTheTemplateAlone()
    {
        var orb = new ItemData { Id = ItemId.OrbHealth, BuyPrice = 3, AbilityValues = ["2"], RandomWeight = 7 };
        var template = new Level1CharacterData
        {
            Id = CharacterId.Friar, Attack = 1, Health = 2, BuyPrice = 2, AbilityValues = ["1", "2"],
            AttackAnimationOffset = new System.Numerics.Vector3(1, 2, 3), Items = [orb], UnlockGoal = "goal/a",
        };
        // The conversion starts the copy at level 1 and leaves SellPrice at 0 even though BuyPrice
        // is 2.
        var live = template.ToCharacterData();
        Assert.Equal((CharacterId.Friar, 1, 1, 2, 2), (live.Id, live.Level, live.Attack, live.Health, live.BuyPrice));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), live.AttackAnimationOffset);
        Assert.Equal("goal/a", live.UnlockGoal);
        Assert.Equal(0, live.SellPrice);
        var item = Assert.Single(live.Items);
        Assert.Equal((ItemId.OrbHealth, 3, 0), (item.Id, item.BuyPrice, item.AmountOfTimesTriggered));

        // Writes go into the copy's arrays, including those of its nested item. If an array were
        // shared, the change would reach the template and every later copy made from it.
        live.AbilityValues[0] = "changed";
        live.Items[0].AbilityValues[0] = "changed";
        Assert.Equal("1", template.AbilityValues[0]);
        Assert.Equal("2", orb.AbilityValues[0]);

        // Conversion sets the level mark to -1, while a record made with new holds 0, which is
        // itself a valid level number.
        var indulgence = new IndulgenceData { Id = IndulgenceId.SellBonus, Repeatable = false }.ToSerializableIndulgenceData();
        Assert.Equal((-1, false, false), (indulgence.wasTriggeredOnLevel, indulgence.wasTriggeredAtAll, indulgence.Repeatable));
        Assert.Equal(0, new SerializableIndulgenceData().wasTriggeredOnLevel);
    }

    [Fact]
    public void ReceivedDamageAddsUpWithinOneStepOnly()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Marker>();
        var b = new GameObject("b").AddComponent<Marker>();
        // The first two numbers identify the step and the third is the opening amount. Later hits
        // join only when both numbers match: 3+4+1=8.
        var record = AttackReceivedData.Start(1, 2, 3, false, a);

        Assert.True(record.TryAdd(1, 2, 4, true, b));
        Assert.True(record.TryAdd(1, 2, 1, false, a));
        Assert.Equal(8, record.amount);
        // The negation flag and unit given to Start are kept, so the true passed with b changes
        // neither. The list of causes names a once although it struck twice.
        Assert.False(record.AbilitiesNegated);
        Assert.Same(a, record.CharacterThatNegatedAbilities);
        Assert.Equal(new Component[] { a, b }, record.CharactersThatCausedDamage);

        // A difference in either number refuses the hit and leaves the total untouched.
        Assert.False(record.TryAdd(1, 3, 5, false, b));
        Assert.False(record.TryAdd(2, 2, 5, false, b));
        Assert.Equal(8, record.amount);
    }

    private sealed class Marker : Behaviour;
}
