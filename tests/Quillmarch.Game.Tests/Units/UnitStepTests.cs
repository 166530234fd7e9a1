/*
 * Exercises the steps of a unit in battle: taking hits, dying, attacking, buffing, summoning,
 * freezing the frame and advancing the round. Each test places records on a BattleFixture board,
 * runs a step's task to its end with fx.Run and reads the outcome from the record, the card or the
 * cell. Where abilities matter, fx.Script() supplies Steps, which answer a trigger, and Offers,
 * which list the triggers each unit was offered. Place and At number cells from 1 but GridSpots is
 * indexed from 0, so cell 1 is GridSpots[0].
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Tests.Board;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;
using static Quillmarch.Game.Tests.Board.BattleFixture;

namespace Quillmarch.Game.Tests.Units;

public class UnitStepTests
{
    /// <summary>
    /// Reduction comes before doubling: 5 is reduced to 1 and then doubled to 2, where the other
    /// order would end at 1. A hit of 0 stays 0 and is not raised to 1. The unit has 4 health, so
    /// an unreduced 5 leaves -1.
    /// </summary>
    [Theory]
    [InlineData(5, false, false, 5)]
    [InlineData(5, true, false, 1)]
    [InlineData(0, true, false, 0)]
    [InlineData(3, false, true, 6)]
    [InlineData(5, true, true, 2)]
    public void Damage_takes_its_reduction_and_doubling_and_may_leave_health_below_zero(int damage, bool reduce, bool doubled, int taken)
    {
        using var fx = new BattleFixture();
        var script = fx.Script();
        if (reduce) script.Steps[AbilityTrigger.WhenDamagedBeforeReceiving] = _ => Task.FromResult(true);
        var record = Unit(CharacterId.SentryDroid, 1, 4);
        fx.Place(fx.Player, (1, record));
        record.AbilityTriggers = [AbilityTrigger.WhenDamagedBeforeReceiving];
        // The placed card works on this same record, so the lists take effect without placing the
        // unit again. Without reduction the trigger is still carried, but its type is None and no
        // step is scripted, so the full damage lands.
        record.AbilityTypes = [reduce ? AbilityType.ReduceIncomingDamage : AbilityType.None];
        if (doubled) fx.Player.GridSpots[0].NegativeCellEffect = NegativeCellEffect.DoubleDamageCellEffect;
        var unit = fx.At(fx.Player, 1);

        fx.Run(unit.ReceiveAttack(damage));
        Assert.Equal(4 - taken, record.Health);
        Assert.Equal((4 - taken).ToString(System.Globalization.CultureInfo.InvariantCulture), unit.healthDisplay!.Text);
        // The doubling effect is spent by the hit it doubles, which leaves the cell at None.
        Assert.Equal(NegativeCellEffect.None, fx.Player.GridSpots[0].NegativeCellEffect);
        // A survivor that took damage is offered its when-damaged ability.
        Assert.Equal(taken > 0 && 4 - taken > 0, script.Offers.Contains(("SentryDroid", AbilityTrigger.WhenDamaged)));
    }

    [Fact]
    public void A_unit_brought_back_in_battle_stays_and_loses_its_death_mark_while_an_instant_kill_removes_it()
    {
        using var fx = new BattleFixture();
        var script = fx.Script();
        // The scripted death ability restores health while Death is still running, so Death has to
        // look at the health again after offering the trigger.
        script.Steps[AbilityTrigger.Death] = unit =>
        {
            unit.CharacterData!.Health = 3;
            return Task.FromResult(true);
        };
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 1, 0)), (2, Unit(CharacterId.Welder, 1, 0)));
        var revived = fx.At(fx.Player, 1);
        fx.Run(revived.Death(1));
        Assert.True(revived.IsAlive());
        Assert.False(revived.MarkedToDie);

        var killed = fx.At(fx.Player, 2);
        // The reviving step is still registered, so instantKill has to win over an ability that
        // would bring the unit back.
        fx.Run(killed.Death(1, instantKill: true));
        // Gives the removal two frames to finish before the cell is checked.
        fx.Host.Step(2);
        Assert.False(killed.IsAlive());
        Assert.Null(fx.Player.GridSpots[1].AssignedCharacter);
    }

    [Fact]
    public void A_kill_offers_on_kill_to_the_damagers_of_the_same_round_only()
    {
        using var fx = new BattleFixture();
        var script = fx.Script();
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 2, 3)));
        fx.Place(fx.Enemy, (1, Unit(CharacterId.EnemyPriest, 1, 5)), (2, Unit(CharacterId.EnemyPriest, 1, 5)));
        var killer = fx.At(fx.Player, 1);
        // Both victims record their damage with a first argument of 1, but the one in cell 1 dies
        // with Death(2) and the one in cell 2 with Death(1). Only the second matches, hence
        // exactly one OnKill offer.
        foreach (var (cell, round) in new[] { (1, 2), (2, 1) })
        {
            var victim = fx.At(fx.Enemy, cell);
            victim.RecordDamage(1, 0, 9, killer);
            // A hit of 9 against 5 health leaves each victim below zero before Death runs.
            fx.Run(victim.ReceiveAttack(9));
            fx.Run(victim.Death(round));
        }
        Assert.Single(script.Offers, o => o.Trigger == AbilityTrigger.OnKill);
    }

    [Fact]
    public void A_forced_blow_whose_retaliation_kills_the_attacker_ends_cleanly()
    {
        using var fx = new BattleFixture();
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 1, 1)));
        fx.Place(fx.Enemy, (1, Unit(CharacterId.EnemyPriest, 5, 3)));
        var attacker = fx.At(fx.Player, 1);
        // The blow of 1 takes the target from 3 to 2, and the answer of 5 kills the attacker, who
        // has 1 health. That the task still completes although its own unit dies on the way is
        // part of what is tested.
        fx.Run(attacker.Attack([fx.Enemy.GridSpots[0]], [1], 1, 0, "", _forceRecieveDamage: true));
        fx.Host.Step(5);
        Assert.False(attacker.IsAlive());
        Assert.Equal(2, fx.At(fx.Enemy, 1).CharacterData!.Health);
    }

    /// <summary>
    /// Rows cover a gain, a loss and, with doInOne set, a health gain of 4 that must still arrive
    /// in full.
    /// </summary>
    [Theory]
    [InlineData(3, 0, false, 3, 0)]
    [InlineData(-2, 0, false, -2, 0)]
    [InlineData(0, 4, true, 0, 4)]
    public void Buff_tokens_each_add_their_point_on_landing(int attack, int health, bool doInOne, int attackGain, int healthGain)
    {
        using var fx = new BattleFixture();
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 5, 5)), (2, Unit(CharacterId.Welder, 1, 4)));
        var (caster, target) = (fx.At(fx.Player, 2), fx.At(fx.Player, 1));
        float wait = fx.Run(caster.Buff(target, attack, health, null, doInOne));
        // Buff returns a wait in milliseconds, and the points are added only when the tokens land.
        // The test therefore waits that long plus 400 ms of game time, then steps 40 more frames
        // before it reads the totals.
        fx.Run(U.TimeScaleWait(wait + 400));
        fx.Host.Step(40);
        Assert.Equal((5 + attackGain, 5 + healthGain), (target.CharacterData!.Attack, target.CharacterData.Health));
        // A caster without an audio source passes; otherwise its pitch must not have climbed above
        // the cap.
        Assert.True(caster.AudioSource is null || caster.AudioSource.Pitch <= CharacterManager.MaxBuffPitch);
    }

    [Fact]
    public void A_stop_buffs_cell_takes_one_buff_and_then_leaves()
    {
        using var fx = new BattleFixture();
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 5, 5)), (2, Unit(CharacterId.Welder, 1, 4)));
        fx.Player.GridSpots[0].NegativeCellEffect = NegativeCellEffect.StopBuffsCellEffect;
        var (caster, target) = (fx.At(fx.Player, 2), fx.At(fx.Player, 1));
        // The result -1 marks a refused buff. The refusal uses up the cell effect, so the second
        // buff goes through and takes the attack from 5 to 6.
        Assert.Equal(-1f, fx.Run(caster.Buff(target, 2, 2)));
        Assert.Equal(5, target.CharacterData!.Attack);
        fx.Run(caster.Buff(target, 1, 0));
        fx.Host.Step(40);
        Assert.Equal(6, target.CharacterData.Attack);
    }

    [Fact]
    public void A_summon_looks_its_template_up_first_and_takes_the_numbers_of_its_level()
    {
        using var fx = new BattleFixture();
        var script = fx.Script();
        var summoner = Unit(CharacterId.Welder, 1, 4);
        fx.Place(fx.Player, (1, summoner), (5, Unit(CharacterId.SentryDroid, 1, 4)));
        fx.At(fx.Player, 5).CharacterData!.AbilityTriggers = [AbilityTrigger.PostAdjacentSummon];
        var card = fx.At(fx.Player, 1);
        // The summoner carries the same trigger as the unit in cell 5, so its absence from the
        // offers cannot be put down to a missing ability.
        card.CharacterData!.AbilityTriggers = [AbilityTrigger.PostAdjacentSummon];
        int cards = EngineObject.FindObjectsOfType<CharacterManager>().Length;

        // No template has this id. The lookup must throw before a card is created, which is why
        // the number of CharacterManager objects has to be unchanged afterwards.
        Assert.Throws<InvalidOperationException>(() => fx.Run(card.SummonToGridSpot(fx.Player.GridSpots[1], (CharacterId)9999, card, -1, -1, 1, false, null)));
        fx.Host.Step();
        Assert.Equal(cards, EngineObject.FindObjectsOfType<CharacterManager>().Length);

        // With -1 in both number positions the attack and health come from the template,
        // extrapolated for the level 3 passed after them.
        fx.Run(card.SummonToGridSpot(fx.Player.GridSpots[1], CharacterId.Friar, card, -1, -1, 3, false, null));
        var summoned = fx.At(fx.Player, 2).CharacterData!;
        var friar = GridManager.FindTemplate(CharacterId.Friar)!;
        Assert.Equal((3, friar.AttackExtrapolatedForLevel(3), friar.HealthExtrapolatedForLevel(3), true), (summoned.Level, summoned.Attack, summoned.Health, summoned.isASummon));
        // The unit next to the summon is offered the adjacent summon; the summoner is not.
        Assert.Equal([("SentryDroid", AbilityTrigger.PostAdjacentSummon)], script.Offers.Where(o => o.Trigger == AbilityTrigger.PostAdjacentSummon));
    }

    [Fact]
    public void Ability_rows_are_read_by_level_within_the_rows_and_card_shows_its_numbers()
    {
        using var fx = new BattleFixture();
        var record = Unit(CharacterId.SentryDroid, 2, 1234, level: 3);
        fx.Place(fx.Player, (1, record));
        var card = fx.At(fx.Player, 1);
        record.AbilityTriggers = [AbilityTrigger.OnAttacked, AbilityTrigger.Death];
        record.AbilityTypes = [AbilityType.Attack, AbilityType.Summon];
        record.AbilityTargetingStrategies = [TargetingStrategy.Attacker, TargetingStrategy.Self];
        record.AbilityValues = ["1", "2"];
        record.AbilityDescriptionReplaceValues = [];

        // With two rows, level n reads row n - 1: level 2 gives the value "2", level 0 falls back
        // to the first row, and level 3 lies past the end and gives null. The list of description
        // values is empty, and the missing entry reads as an empty string instead of throwing.
        Assert.Null(card.GetAbilityDataForLevel(3));
        Assert.Equal(AbilityTrigger.OnAttacked, card.GetAbilityDataForLevel(0)!.Trigger);
        Assert.Equal(("2", ""), (card.GetAbilityDataForLevel(2)!.Value, card.GetAbilityDataForLevel(2)!.DescriptionReplaceValue));
        card.UpdateDisplayNumbers();
        card.UpdateLevelPips();
        // Compared with the helper's own output, so the check holds whatever the current language
        // makes of 1234.
        Assert.Equal(U.NumberTruncation(1234), card.healthDisplay!.Text);
        Assert.Equal(3, card.LevelPips.Count(p => p.ActiveSelf));
    }

    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(0f, 0f)]
    public void The_freeze_frame_gives_back_only_its_own_scale_and_does_nothing_while_paused(float scale, float after)
    {
        using var fx = new BattleFixture();
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 2, 3)));
        Time.TimeScale = scale;
        fx.At(fx.Player, 1).FreezeFrame();
        // Game time stands still at scale 0, so the freeze has to be released by real time: it
        // still holds after 8 frames and is over after 28.
        fx.Host.Step(8);
        Assert.Equal(0f, Time.TimeScale);
        fx.Host.Step(20);
        Assert.Equal(after, Time.TimeScale);

        Time.TimeScale = 2;
        fx.At(fx.Player, 1).FreezeFrame();
        fx.Host.Step(10);
        // Another change of scale arrives during the freeze. The release must notice that the
        // scale is no longer its own 0 and leave the 3 alone, not put back the earlier 2.
        Time.TimeScale = 3;
        fx.Host.Step(20);
        Assert.Equal(3f, Time.TimeScale);
    }

    /// <summary>
    /// Either number alone reaches the goal at 33. The pair of 32s shows that the two are not added
    /// together, and the last row that the enemy's board does not count. Placing the unit is enough
    /// to trigger the check, and no row comes near 66.
    /// </summary>
    [Theory]
    [InlineData(33, 1, true, true)]
    [InlineData(32, 32, true, false)]
    [InlineData(1, 40, true, true)]
    [InlineData(40, 1, false, false)]
    public void High_numbers_on_the_player_s_board_unlock_the_first_number_goal(int attack, int health, bool playerBoard, bool unlocked)
    {
        using var fx = new BattleFixture();
        fx.Place(playerBoard ? fx.Player : fx.Enemy, (1, Unit(CharacterId.SentryDroid, attack, health)));
        Assert.Equal(unlocked, Quillmarch.Game.Prefs.BetterPrefs.HasKey("goal/buff-unit-to-33-or-higher"));
        Assert.False(Quillmarch.Game.Prefs.BetterPrefs.HasKey("goal/buff-to-66-or-higher"));
    }

    [Fact]
    public void Round_ten_hands_every_unit_that_carries_items_a_movement_allower_as_its_newest_item()
    {
        using var fx = new BattleFixture();
        var full = Unit(CharacterId.SentryDroid, 1, 50);
        // Two items fill this unit. The new item pushes out the one with the lowest TimeAdded, so
        // OrbHealth goes and OrbAttack stays.
        full.Items = [new SerializableItemData { Id = ItemId.OrbHealth, TimeAdded = 5 }, new SerializableItemData { Id = ItemId.OrbAttack, TimeAdded = 6 }];
        var none = Unit(CharacterId.Welder, 1, 50);
        // A capacity of 0 marks a unit that carries no items, and it must be passed over.
        none.MaxItemCount = 0;
        fx.Place(fx.Player, (1, full), (2, none));
        fx.Place(fx.Enemy, (1, Unit(CharacterId.EnemyPriest, 1, 50)));
        // Round 9 hands out nothing, which pins the start to round 10. Both calls go to the
        // player's board, yet the enemy's unit receives the item too.
        fx.Run(fx.Player.AdvanceRound(9));
        Assert.Empty(fx.At(fx.Enemy, 1).CharacterData!.Items);
        fx.Run(fx.Player.AdvanceRound(10));

        Assert.Equal([ItemId.OrbAttack, ItemId.MovementAllower], full.Items.Select(i => i.Id));
        Assert.Empty(none.Items);
        Assert.Equal([ItemId.MovementAllower], fx.At(fx.Enemy, 1).CharacterData!.Items.Select(i => i.Id));
        Assert.Equal("10", fx.Player.RoundDisplay!.Text);
    }
}
