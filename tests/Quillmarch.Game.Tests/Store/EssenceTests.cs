/*
 * Checks the store's essence account: gains, losses, purchases and the reduced distillation price,
 * and then how the store comes into view. The amount in the store and the one in the run change
 * together and at once, while the displayed number may lag behind a gain. Tests that start an
 * animation run its task through the host and allow further steps before checking where things
 * came to rest.
 */
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;

namespace Quillmarch.Game.Tests.Store;

public class EssenceTests
{
    [Fact]
    public void A_gain_counts_at_once_and_only_the_display_follows_the_tokens_even_while_paused()
    {
        using var f = new StoreFixture(gold: 13);
        // Stopping game time keeps the tokens from arriving, which separates the counted 16 from
        // the 13 still displayed.
        Time.TimeScale = 0;
        f.Host.RunTask(f.Store.ChangeGoldByAmountAndUpdateDisplay(3, f.Store.Transform, f.Store.GoldDisplay!.Transform, true, false, true, -1));
        f.Host.Step(30);

        Assert.Equal(16, f.Store.Gold);
        Assert.Equal(16, StoreFixture.Run.Gold);
        Assert.Equal("13", f.Store.GoldDisplay.Text);
        Assert.True(BetterPrefs.HasKey("goal/have-N-gold"));

        Time.TimeScale = 1;
        // With time running again the tokens arrive, and the display catches up.
        f.Settle();
        Assert.Equal("16", f.Store.GoldDisplay.Text);
    }

    [Fact]
    public void A_loss_shows_at_once_and_never_takes_essence_below_zero()
    {
        using var f = new StoreFixture(gold: 2);
        f.Host.RunTask(f.Store.ChangeGoldByAmountAndUpdateDisplay(-5, null, null, true, false, false, -1));

        Assert.Equal(0, f.Store.Gold);
        Assert.Equal(0, StoreFixture.Run.Gold);
        // Only what was really there counts as spent: 2, not the 5 asked for.
        Assert.Equal(2, StoreFixture.Run.TotalEssenceSpent);
        Assert.Equal("0", f.Store.GoldDisplay!.Text);
        Assert.False(BetterPrefs.HasKey("goal/have-N-gold"));
    }

    [Theory]
    [InlineData(4, true, 0)]
    [InlineData(5, false, 4)]
    public void Buying_pays_exactly_what_there_is_and_refuses_one_more(int cost, bool bought, int goldAfter)
    {
        using var f = new StoreFixture(gold: 4);
        Assert.Equal(bought, f.Store.Buy(cost, null, null));
        Assert.Equal(goldAfter, f.Store.Gold);
        Assert.Equal(goldAfter, StoreFixture.Run.Gold);
    }

    /// <summary>
    /// The reduction is subtracted and the result held at zero: 3 - 1 = 2, while 0 - 1 and 2 - 5
    /// both give 0. A value that is not a number, such as "x", reduces nothing.
    /// </summary>
    [Theory]
    [InlineData(3, "1", 2)]
    [InlineData(0, "1", 0)]
    [InlineData(2, "5", 0)]
    [InlineData(3, "x", 3)]
    public void The_distillation_price_takes_the_reduction_but_never_goes_below_zero(int price, string reduction, int expected)
    {
        using var f = new StoreFixture();
        f.Manager.PlayerGrid!.Indulgences = [new SerializableIndulgenceData { Id = IndulgenceId.DistillationCostReduction, AbilityValues = [reduction] }];
        Assert.Equal(expected, f.Store.FinalPrice(price));
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void Showing_the_store_slides_it_in_and_plays_the_cell_effect_unlock_once(bool unlocked, bool alreadyShown, bool plays)
    {
        using var f = new StoreFixture();
        // The store has to be hidden first, so that showing it has something to slide in.
        f.Host.RunTask(f.Store.AnimateOut());
        Assert.False(f.Store.GameObject.ActiveSelf);
        if (unlocked) BetterPrefs.SetBool("Meta_CellEffectButton", true);
        if (alreadyShown) BetterPrefs.SetBool("Meta_ShowedCellEffectButtonUnlock", true);
        var button = f.Store.CellEffectButtonGameObject!.GetComponent<Quillmarch.Game.Store.CellEffectButton>()!;
        // Switched off by hand, so that finding it on afterwards proves that the unlock was
        // played.
        button.interactable = false;

        // Left running for one step, because the animating flag can only be seen while the task is
        // unfinished.
        var showing = f.Store.Activate(false);
        f.Host.Step();
        Assert.True(f.Store.isAnimating);
        f.Host.RunTask(showing);
        f.Host.Step(30);

        Assert.False(f.Store.isAnimating);
        Assert.True(f.Store.GameObject.ActiveSelf);
        Assert.Equal(plays, button.interactable);
        // The flag is stored once the unlock has been played; a locked button leaves it unset, so
        // a later unlock can still be shown.
        Assert.Equal(unlocked, BetterPrefs.HasKey("Meta_ShowedCellEffectButtonUnlock"));
        Assert.All(f.Store.CharacterBuySpots, s => Assert.InRange(s.Transform.LocalPosition.Y, Quillmarch.Game.Store.StoreKit.RowY - 0.005f, Quillmarch.Game.Store.StoreKit.RowY + 0.005f));
    }
}
