/*
 * Covers the way from an offered trigger to an indulgence's effect. A record is admitted by its
 * trigger and level mark, its type and strategy are looked up in the case table, the case runs,
 * and a firing is then announced to the board's units. Most tests give a record to the player's
 * board and read the result of Offer, along with the log, the display text or the scripted offers.
 * The last test instead checks how long the exclamation over a slot stays up.
 */
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Tests.Board;
using static Quillmarch.Game.Tests.Board.BattleFixture;
using static Quillmarch.Game.Tests.Indulgences.IndulgenceFixture;

namespace Quillmarch.Game.Tests.Indulgences;

public class IndulgenceDispatchTests
{
    [Fact]
    public void Every_case_of_the_table_is_a_distinct_pair()
    {
        // A case without strategies counts as one pair with None. A repeated pair would make the
        // result of Find depend on the order of the table.
        var pairs = IndulgenceCases.Table.SelectMany(c => (c.Strategies ?? [TargetingStrategy.None]).Select(s => (c.Type, s))).ToList();
        Assert.Equal(pairs.Count, pairs.Distinct().Count());
        Assert.Null(IndulgenceCases.Find(AbilityType.Attack, TargetingStrategy.Random));
        Assert.NotNull(IndulgenceCases.Find(AbilityType.ChangePrice, TargetingStrategy.DrawAgain));
    }

    [Theory]
    [InlineData(AbilityTrigger.StartOfPreparation, 0, false)]  // marked with the current level
    [InlineData(AbilityTrigger.OtherUnitSpecialAbility, 0, true)]  // another unit's special ability passes the mark
    [InlineData(AbilityTrigger.EndOfPreparation, -1, false)]  // a trigger the record does not have
    [InlineData(AbilityTrigger.StartOfPreparation, -1, true)]
    public void The_level_mark_and_the_trigger_decide_whether_a_record_fires_and_a_refusal_shows_nothing(AbilityTrigger offered, int mark, bool fires)
    {
        using var fx = new BattleFixture(authored: true);
        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 1, 1)));
        // The record copies the offered trigger only for OtherUnitSpecialAbility and otherwise
        // keeps StartOfPreparation. That is how the EndOfPreparation row offers a trigger the
        // record lacks.
        var record = Rec(offered == AbilityTrigger.OtherUnitSpecialAbility ? AbilityTrigger.OtherUnitSpecialAbility : AbilityTrigger.StartOfPreparation,
            AbilityType.BuffAttack, TargetingStrategy.Random, "2");
        record.wasTriggeredOnLevel = mark;
        int slot = fx.Give(fx.Player, record);
        // Emptied first, so any text found after a refusal must have been written by that refusal.
        fx.Player.PlayByPlayDisplay!.Text = "";

        Assert.Equal(fires, fx.Offer(fx.Player, slot, offered));
        fx.Settle();
        // The unit starts with 1 attack and the record's value is 2, so a firing gives 3.
        Assert.Equal(fires ? 3 : 1, fx.At(fx.Player, 1).CharacterData!.Attack);
        if (!fires) Assert.Equal("", fx.Player.PlayByPlayDisplay.Text);
    }

    [Fact]
    public void A_pair_the_table_does_not_list_or_a_failed_precondition_does_not_fire_and_a_bad_value_is_logged()
    {
        using var fx = new BattleFixture(authored: true);
        using var log = new CaptureLogSink();
        int unlisted = fx.Give(fx.Player, Rec(AbilityTrigger.StartOfPreparation, AbilityType.Attack, TargetingStrategy.Random));
        // This pair is in the table, but the board has no unit yet. The offers must be made before
        // the unit is placed below, and both refusals are silent because neither is an error.
        int noUnit = fx.Give(fx.Player, Rec(AbilityTrigger.StartOfPreparation, AbilityType.BuffAttack, TargetingStrategy.Random));
        Assert.False(fx.Offer(fx.Player, unlisted, AbilityTrigger.StartOfPreparation));
        Assert.False(fx.Offer(fx.Player, noUnit, AbilityTrigger.StartOfPreparation));
        Assert.Empty(log.Errors);

        fx.Place(fx.Player, (1, Unit(CharacterId.SentryDroid, 1, 1)));
        // The unit is present now, so the lookup and precondition pass and the failure comes from
        // the value. It is logged and turned into a refusal instead of escaping from Offer.
        int bad = fx.Give(fx.Player, Rec(AbilityTrigger.StartOfPreparation, AbilityType.BuffAttack, TargetingStrategy.Random, "two"));
        Assert.False(fx.Offer(fx.Player, bad, AbilityTrigger.StartOfPreparation));
        Assert.Contains(log.Errors, e => e.Message == "QMERROR");
    }

    [Fact]
    public void A_firing_offers_when_indulgence_triggers_to_the_board_s_units_in_cell_order_and_a_body_that_did_not_act_offers_nothing()
    {
        using var fx = new BattleFixture(authored: true);
        var script = fx.Script();
        // Cell 7 is placed before cell 2, so the expected order SentryDroid, Welder can only come
        // from the cells and not from the order of placement.
        fx.Place(fx.Player, (7, Unit(CharacterId.Welder, 1, 1)), (2, Unit(CharacterId.SentryDroid, 1, 1)));
        int slot = fx.Give(fx.Player, Rec(AbilityTrigger.StartOfPreparation, AbilityType.AddItemSlot, TargetingStrategy.None));
        Assert.True(fx.Offer(fx.Player, slot, AbilityTrigger.StartOfPreparation));
        Assert.Equal(["SentryDroid", "Welder"], script.Offers.Where(o => o.Trigger == AbilityTrigger.WhenIndulgenceTriggers).Select(o => o.Unit));

        // A level-9 unit: the level gain picks it, changes nothing and does not report fired.
        script.Offers.Clear();
        var top = fx.Player.GridSpots[1].AssignedCharacter!.CharacterData!;
        // Both units are raised to 9, so whichever one the random pick takes has no level to gain.
        fx.Player.GridSpots[6].AssignedCharacter!.CharacterData!.Level = 9;
        top.Level = 9;
        int level = fx.Give(fx.Player, Rec(AbilityTrigger.StartOfPreparation, AbilityType.GainLevel, TargetingStrategy.Random));
        Assert.False(fx.Offer(fx.Player, level, AbilityTrigger.StartOfPreparation));
        Assert.DoesNotContain(script.Offers, o => o.Trigger == AbilityTrigger.WhenIndulgenceTriggers);
    }

    [Fact]
    public void The_exclamation_waits_for_the_advance_button_in_step_mode_and_stays_a_second_in_autoplay()
    {
        using var fx = new BattleFixture(autoplay: false, timeScale: 1);
        var slot = fx.Player.IndulgenceSpots[0];
        var advance = fx.Player.AdvanceButton!;
        advance.autoPlayOn = false;
        // Stopping scaled time shows that 120 steps do not end the wait by themselves. In step
        // mode the end has to come from the button.
        Quillmarch.Engine.Timing.Time.TimeScale = 0;
        advance.interactable = true;
        var wait = slot.AnimateLilIndulgenceAbilityExclamation(0);
        fx.Host.Step(120);
        Assert.False(wait.IsCompleted);
        Assert.NotNull(slot.Transform.Find("Lil Indulgence Exclamation"));
        // Turning interactable off stands for the press that releases the wait. Time runs again so
        // that the rest of the animation can finish.
        advance.interactable = false;
        Quillmarch.Engine.Timing.Time.TimeScale = 1;
        fx.Run(wait);
        // The extra steps let the removed exclamation leave the hierarchy before it is searched
        // for.
        fx.Host.Step(2);
        Assert.Null(slot.Transform.Find("Lil Indulgence Exclamation"));

        advance.autoPlayOn = true;
        var timed = slot.AnimateLilIndulgenceAbilityExclamation(0);
        // Thirty steps are too few to end the timed hold, and the limit of 200 given to Run below
        // keeps the wait from going on unnoticed. No button is involved here.
        fx.Host.Step(30);
        Assert.False(timed.IsCompleted);
        fx.Run(timed, 200);
    }
}
