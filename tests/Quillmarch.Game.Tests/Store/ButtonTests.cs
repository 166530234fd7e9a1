/*
 * Presses the store's buttons by pointer, by gamepad or by calling their handlers, and checks what
 * that does to the gold, the run record, the action log and the shown texts. `StoreFixture`
 * provides the host, the store and the selection manager; the run and the logged actions are read
 * through its static members. Many presses start work that lasts several frames, so the tests run
 * the host until a visible condition holds before they assert. One-time flags and goals are read
 * and written through `BetterPrefs`.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Store;

namespace Quillmarch.Game.Tests.Store;

public class StoreButtonTests
{
    /// <summary>
    /// Counts the endings of the preparation and ignores the start of a battle, so a test can tell
    /// one ending from two without a battle running.
    /// </summary>
    private sealed class RecordingFlow : IPreparationFlow
    {
        public int Ends { get; private set; }

        public void EndPreparation() => Ends++;

        public void StartBattle()
        {
        }
    }

    private static T ButtonOf<T>(GameObject? go) where T : Component => go!.GetComponent<T>()!;

    /// <summary>
    /// Moves, presses and releases with a step after each, so that the three reach the input
    /// handling in separate frames. Needs a main camera, through which the target's world position
    /// becomes a screen point.
    /// </summary>
    private static void Click(StoreFixture f, GameObject target)
    {
        var screen = Engine.Rendering.Camera.Main!.WorldToScreenPoint(target.Transform.Position);
        f.Host.MovePointer(screen);
        f.Host.Step();
        f.Host.PressPointer(screen);
        f.Host.Step();
        f.Host.ReleasePointer();
        f.Host.Step();
    }

    [Fact]
    public void A_click_on_draw_again_pays_the_price_and_the_free_first_draw_costs_nothing_then_the_price()
    {
        using var f = new StoreFixture(gold: 5, run: r =>
        {
            r.RollCost = 2;
            BetterPrefs.SetBool(StoreTerms.FirstRerollFreeKey, true);
        });
        // This draw is started by the fixture, not by the button, and leaves the free first draw
        // unused: the button still shows 0 afterwards.
        f.Roll(0);
        var roll = ButtonOf<RollButton>(f.Store.RollButton);
        f.Host.Step();

        Assert.Equal("0", roll.PriceText!.Text);
        Click(f, roll.GameObject);
        // A draw runs over several frames; gold and price are compared only once it has ended.
        f.Host.RunUntil(() => !f.Store.IsDrawing);
        Assert.Equal(5, f.Store.Gold);
        Assert.Equal("2", roll.PriceText.Text);
        Assert.True(roll.BrokenCoinIcon!.ActiveSelf);

        Click(f, roll.GameObject);
        f.Host.RunUntil(() => !f.Store.IsDrawing);
        Assert.Equal(3, f.Store.Gold);
        // The fixture's draw, the free click and the paid click are all logged; only the last
        // takes gold, 5 - 2 = 3.
        Assert.Equal([0, 0, 2], StoreFixture.Actions.Select(a => a.ActionCost));
    }

    [Fact]
    public void The_gamepad_walks_the_store_controls_takes_an_item_binds_it_returns_with_it_and_draws_again()
    {
        using var f = new StoreFixture(gold: 3);
        f.Roll(0);
        f.Host.ConnectGamepad();
        var events = Engine.Input.EventSystem.Current!;
        // The walk needs a known starting point, so the first item offer is focused by hand.
        // Taking that item also brings up the Bind button, the last stop of the walk.
        events.SetSelectedGameObject(f.Store.ItemBuySpots[0].GameObject);
        f.Host.Step();
        f.Host.TapGamepadButton(Engine.Input.GamepadButton.South);
        f.Host.Step(2);
        Assert.Same(f.OfferedItem(0), f.Manager.SelectedItem);

        // Item offer 1, distill, bench, draw again, cell effect, discard, bind.
        for (int i = 0; i < 7; i++)
        {
            f.Host.TapGamepadButton(Engine.Input.GamepadButton.DpadRight);
            f.Host.Step(2);
        }
        Assert.Equal("Bind", events.CurrentSelectedGameObject!.Name);
        f.Host.TapGamepadButton(Engine.Input.GamepadButton.South);
        f.Host.Step(2);
        Assert.True(StoreFixture.Run.StoreItems[0]!.StoreFrozen);
        // The button hides with nothing held: the selection goes with the bound item back to its slot.
        Assert.Same(f.Store.ItemBuySpots[0].GameObject, events.CurrentSelectedGameObject);

        // From offer 0 the four stops are offer 1, distill, bench and draw again.
        for (int i = 0; i < 4; i++)
        {
            f.Host.TapGamepadButton(Engine.Input.GamepadButton.DpadRight);
            f.Host.Step(2);
        }
        Assert.Equal("Draw Again", events.CurrentSelectedGameObject!.Name);
        f.Host.TapGamepadButton(Engine.Input.GamepadButton.South);
        f.Host.Step();
        f.Host.RunUntil(() => !f.Store.IsDrawing);
        Assert.Equal(2, f.Store.Gold);
        // The two entries are the two draws; taking and binding the item logged nothing.
        Assert.Equal(2, StoreFixture.Actions.Count);
    }

    [Fact]
    public void Binding_an_offer_twice_unbinds_it_on_the_card_and_in_the_run_record()
    {
        using var f = new StoreFixture();
        f.Roll(0);
        // The button component sits two levels above its label, hence the climb through the
        // parents.
        var bind = ButtonOf<FreezeInStoreButton>(f.Store.FreezeButtonDisplay!.Transform.Parent!.Parent!.GameObject);
        // Taken after the draw, so that the last assertion shows that neither binding nor
        // unbinding adds an entry.
        int logged = StoreFixture.Actions.Count;

        f.Manager.SelectedCharacter = f.OfferedUnit(1);
        bind.Press();
        Assert.True(StoreFixture.Run.StoreCharacters[1]!.StoreFrozen);
        Assert.True(f.Store.CharacterBuySpots[1].FreezeIndicator!.ActiveSelf);
        Assert.Equal(StoreTerms.Unbind, f.Store.FreezeButtonDisplay.Text);
        Assert.Null(f.Manager.SelectedCharacter);

        // Binding cleared the selection, so the unit has to be selected again before the second
        // press.
        f.Manager.SelectedCharacter = f.OfferedUnit(1);
        bind.Press();
        Assert.False(f.OfferedUnit(1)!.CharacterData!.StoreFrozen);
        Assert.False(StoreFixture.Run.StoreCharacters[1]!.StoreFrozen);
        Assert.Equal(StoreTerms.Bind, f.Store.FreezeButtonDisplay.Text);
        Assert.Equal(logged, StoreFixture.Actions.Count);
    }

    /// <summary>
    /// On the board the refund is the price 2 plus a bonus of 1, so 5 becomes 8, while the log
    /// keeps cost 2 and a total of 2 + 5 = 7. From the bench there is no bonus, and gold and logged
    /// total agree at 7.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 3, 2)]
    [InlineData(false, 5, 2, 2)]
    public void A_discarded_unit_refunds_its_price_plus_the_board_bonus_but_logs_the_price(bool fromCell, int gold, int refund, int logged)
    {
        using var f = new StoreFixture(gold: gold);
        BetterPrefs.SetBool(StoreTerms.PlusEssenceOnDiscardKey, true);
        var data = new CharacterData { Id = CharacterId.Welder, Level = 1, SellPrice = 2 };
        var unit = fromCell ? f.PlaceOnCell(3, data) : f.Store.PlaceCharacterInHoldSpot(data, 0, false)!;
        f.Manager.SelectedCharacter = unit;
        var sell = ButtonOf<SellButton>(f.Store.SellButton);
        sell.Interact();
        // The discard is over only when the unit is gone, the selection is cleared and the button
        // no longer holds a dying unit; gold read earlier could be the old amount.
        f.Host.RunUntil(() => !unit.IsAlive() && f.Manager.SelectedCharacter is null && sell.CharacterDying is null);
        f.Host.Step(5);

        Assert.Equal(gold + refund, f.Store.Gold);
        Assert.Equal(gold + refund, StoreFixture.Run.Gold);
        var action = StoreFixture.Actions[^1];
        Assert.Equal(fromCell ? StoreActionType.SellCharacter : StoreActionType.SellCharacterFromHold, action.StoreActionType);
        Assert.Equal((logged, logged + gold), (action.ActionCost, action.TotalMoneyAfterAction));
        // The goal stays unset even in the case where price and bonus add up to 3.
        Assert.False(BetterPrefs.HasKey(StoreTerms.DiscardForThreeGoal));
    }

    [Fact]
    public void The_discard_label_follows_the_selection_with_the_board_bonus_and_the_rocks_negative_amount()
    {
        using var f = new StoreFixture(run: _ => BetterPrefs.SetBool(StoreTerms.PlusEssenceOnDiscardKey, true));
        var term = f.Store.SellButtonLocalize!;
        // A function rather than a variable, so that every assertion reads the parameter as it is
        // after the latest selection.
        string? Amount() => f.Store.SellButtonPriceParamsManager!.GetParameterValue(StoreTerms.AmountParameter);

        f.Manager.SelectedCharacter = f.PlaceOnCell(1, new CharacterData { Id = CharacterId.Welder, Level = 1, SellPrice = 2 });
        f.Host.Step();
        // Price 2 plus the board bonus of 1.
        Assert.Equal((StoreTerms.DiscardWithAmount, "3"), (term.Term, Amount()));

        f.Manager.SelectedCharacter = f.PlaceOnCell(2, new CharacterData { Id = CharacterId.JustARock, Level = 2, AbilityValues = ["1", "4"] });
        f.Host.Step();
        // The level 2 rock shows the second of its ability values as a loss, without the bonus.
        Assert.Equal((StoreTerms.DiscardWithNegativeAmount, "-4"), (term.Term, Amount()));

        f.Manager.SelectedCharacter = f.Store.PlaceCharacterInHoldSpot(new CharacterData { Id = CharacterId.Welder, Level = 1, SellPrice = 2 }, 0, false);
        f.Host.Step();
        // The same welder on the bench gets no bonus, so the label shows the bare price.
        Assert.Equal((StoreTerms.DiscardWithAmount, "2"), (term.Term, Amount()));

        f.Manager.SelectedCharacter = null;
        f.Host.Step();
        Assert.Equal(StoreTerms.Discard, term.Term);
    }

    [Fact]
    public void A_discarded_item_refunds_nothing_and_logs_a_cost_of_zero()
    {
        using var f = new StoreFixture(gold: 4);
        f.Roll(0);
        var item = f.OfferedItem(1)!;
        // Interacting with the offer picks it up, which gives the sell button something to
        // discard.
        item.Interact();
        ButtonOf<SellButton>(f.Store.SellButton).Interact();
        f.Host.RunUntil(() => !item.IsAlive());

        Assert.Equal(4, f.Store.Gold);
        var action = StoreFixture.Actions[^1];
        Assert.Equal((StoreActionType.SellItemFromBuySpot, 1, 0, 4), (action.StoreActionType, action.FromIndex, action.ActionCost, action.TotalMoneyAfterAction));
        Assert.Null(StoreFixture.Run.StoreItems[1]);
    }

    [Fact]
    public void Each_cell_effect_bought_raises_the_price_and_the_third_in_one_preparation_unlocks_the_goal()
    {
        using var f = new StoreFixture(gold: 10, run: r => r.CurrentCellEffectCost = 1);
        var button = ButtonOf<CellEffectButton>(f.Store.CellEffectButtonGameObject);
        for (int i = 0; i < 3; i++)
        {
            // Checked before each purchase, so the goal can only have come from the third one.
            Assert.False(BetterPrefs.HasKey(StoreTerms.CellEffectsGoal));
            button.OnMouseDown();
            button.OnMouseUp();
            // The purchase ends some frames after the click; its log entry marks the end, and the
            // next click must not come before it.
            f.Host.RunUntil(() => StoreFixture.Actions.Count == i + 1);
        }

        Assert.Equal(4, StoreFixture.Run.CurrentCellEffectCost);
        Assert.Equal("4", button.Price!.Text);
        Assert.Equal(10 - 1 - 2 - 3, f.Store.Gold);
        Assert.All(StoreFixture.Actions, a => Assert.Equal(StoreActionType.BuyCellEffect, a.StoreActionType));
        Assert.True(BetterPrefs.HasKey(StoreTerms.CellEffectsGoal));
    }

    /// <summary>
    /// At rank 5 an empty board is refused and a unit on it lets the preparation end; at rank 18
    /// the empty board is accepted, and the button stays visible. An item lies on the bench in all
    /// three cases, yet the bench goal is reached only with the unit on the board.
    /// </summary>
    [Theory]
    [InlineData(18, false, true, true)]
    [InlineData(5, false, false, true)]
    [InlineData(5, true, true, false)]
    public void The_end_of_preparation_button_takes_an_empty_board_only_from_the_first_real_rank(int rank, bool unitOnBoard, bool ends, bool staysShown)
    {
        using var f = new StoreFixture(rankDegree: rank, run: r => r.HoldItems = [new SerializableItemData { Id = ItemId.OrbHealth }]);
        var flow = new RecordingFlow();
        var previous = PreparationFlow.Current;
        // The current flow is static, so it is put back in the `finally` block; otherwise a failed
        // assertion would leave this recorder in place for later tests.
        PreparationFlow.Current = flow;
        try
        {
            if (unitOnBoard) f.PlaceOnCell(1, new CharacterData { Id = CharacterId.Friar, Level = 1 });
            var battle = ButtonOf<BattleButton>(f.Store.BattleButton);
            f.Host.Step(2);
            battle.OnMouseDown();
            battle.OnMouseUp();

            Assert.Equal(ends ? 1 : 0, flow.Ends);
            Assert.Equal(staysShown, battle.GameObject.ActiveSelf);
            Assert.Equal(unitOnBoard, BetterPrefs.HasKey(StoreTerms.BenchAtBattleGoal));
            // A second press must not end the preparation again, which matters most where the
            // button is still shown.
            battle.OnMouseDown();
            battle.OnMouseUp();
            Assert.Equal(ends ? 1 : 0, flow.Ends);
        }
        finally
        {
            PreparationFlow.Current = previous;
        }
    }
}
