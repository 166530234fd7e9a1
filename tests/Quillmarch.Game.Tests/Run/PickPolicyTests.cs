/*
 * Pins the choices PickPolicy makes among boons and curses by giving it small hand-made offers and
 * checking the index it returns. The records below differ in how often they trigger and how much
 * they give, so each expected index follows from one comparison. The run id and level passed along
 * matter when offers are equal.
 */
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using static Quillmarch.Game.Tests.Indulgences.IndulgenceFixture;

namespace Quillmarch.Game.Tests.Run;

public class PickPolicyTests
{
    /// <summary>
    /// Rec takes the trigger, the ability, the targeting and, where there is one, the amount as
    /// text.
    /// </summary>
    private static readonly SerializableIndulgenceData EveryPrepOneEach = Rec(AbilityTrigger.StartOfPreparation, AbilityType.BuffAttackAndDefenseEqually, TargetingStrategy.Random, "1/1");
    private static readonly SerializableIndulgenceData OnceFiveEssence = Rec(AbilityTrigger.WhenChosen, AbilityType.GainEssence, TargetingStrategy.Value, "5");
    private static readonly SerializableIndulgenceData OnSellOneEssence = Rec(AbilityTrigger.AfterSell, AbilityType.GainEssence, TargetingStrategy.None, "1");
    private static readonly SerializableIndulgenceData EveryPrepThreeAttack = Rec(AbilityTrigger.EndOfPreparation, AbilityType.BuffAttack, TargetingStrategy.Random, "3");
    private static readonly SerializableIndulgenceData EveryPrepLock = Rec(AbilityTrigger.StartOfPreparation, AbilityType.LockUnit, TargetingStrategy.Random);
    private static readonly SerializableIndulgenceData EveryPrepMinusThreeEssence = Rec(AbilityTrigger.StartOfPreparation, AbilityType.GainEssence, TargetingStrategy.EnemyEssence, "-3");
    private static readonly SerializableIndulgenceData OnMoveOneDamage = Rec(AbilityTrigger.EnemyMovesCell, AbilityType.Attack, TargetingStrategy.EnemyThatMoved);

    [Fact]
    public void A_recurring_boon_beats_a_one_off_and_a_bigger_value_beats_a_smaller()
    {
        Assert.Equal(0, PickPolicy.ChooseBoon([EveryPrepOneEach, OnceFiveEssence, OnSellOneEssence], "run", 0));
        Assert.Equal(2, PickPolicy.ChooseBoon([OnSellOneEssence, EveryPrepOneEach, EveryPrepThreeAttack], "run", 0));
        // An empty place is passed over but still counted, so the answer is 1, an index into the
        // list as given; with no offers it is -1.
        Assert.Equal(1, PickPolicy.ChooseBoon([null, OnSellOneEssence], "run", 0));
        Assert.Equal(-1, PickPolicy.ChooseBoon([], "run", 0));
    }

    [Fact]
    public void A_linked_pick_weighs_each_boon_against_its_curse_and_a_curse_alone_is_the_least_harmful()
    {
        // The best boon comes with the worst curse: the second pair gains more.
        Assert.Equal(1, PickPolicy.ChooseLinked([(EveryPrepThreeAttack, EveryPrepMinusThreeEssence), (EveryPrepOneEach, OnMoveOneDamage), (OnSellOneEssence, OnMoveOneDamage)], "run", 0));
        // Losing to the lock would return 0; the single damage on a move counts as the milder
        // curse.
        Assert.Equal(1, PickPolicy.ChooseCurse([EveryPrepLock, OnMoveOneDamage], "run", 0));
    }

    [Fact]
    public void A_full_board_gives_up_its_weakest_boon_and_the_enemy_its_worst_curse()
    {
        // On the player's own board the slot given up is the one worth least, here the essence on
        // a sale at 1.
        Assert.Equal(1, PickPolicy.ReplacedSlot([EveryPrepThreeAttack, OnSellOneEssence, EveryPrepOneEach], ownBoard: true, "run", 3));
        // On the enemy's board the lock goes, the same curse that ChooseCurse passes over above.
        Assert.Equal(0, PickPolicy.ReplacedSlot([EveryPrepLock, OnMoveOneDamage], ownBoard: false, "run", 3));
    }

    [Fact]
    public void Equal_offers_are_decided_by_the_run_and_level_the_same_every_time_not_always_by_place()
    {
        // With one record in all three places nothing but the run id can separate them.
        SerializableIndulgenceData[] same = [EveryPrepOneEach, EveryPrepOneEach, EveryPrepOneEach];
        var choices = Enumerable.Range(0, 12).Select(i => PickPolicy.ChooseBoon(same, "run" + i, 0)).ToList();
        Assert.Equal(choices, Enumerable.Range(0, 12).Select(i => PickPolicy.ChooseBoon(same, "run" + i, 0)));
        // Twelve run ids must not all land on one place, which a plain first-of-equals rule would
        // do.
        Assert.True(choices.Distinct().Count() > 1);
    }
}
