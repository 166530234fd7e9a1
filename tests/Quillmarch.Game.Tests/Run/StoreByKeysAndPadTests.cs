/*
 * Plays store moves with simulated key and pad presses, then checks what the manager holds, what
 * the slots hold and which selection marks show. Each test builds a RunFixture and calls Open,
 * which runs until the store is open and adds an InputManager. A move is two confirmations, mostly
 * through Submit: the first lifts the card on the selected spot, the second puts it down on
 * another. The steps after a press let the game handle it before any state is read, so presses and
 * steps must keep their order.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Store;
using Quillmarch.Game.UI;
using Quillmarch.Game.UI.Navigation;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Tests.Run;

/// <summary>Store moves made only with the keys or only with the pad, in the game scene at rank degree 18.</summary>
public sealed class StoreByKeysAndPadTests
{
    [Fact]
    public void By_keys_a_taken_offer_or_item_leaves_its_slot_and_a_cancel_puts_it_back_and_the_selected_card_is_marked()
    {
        using var run = new RunFixture(18, ownPieces: true);
        var (manager, store) = Open(run);
        var offer = store.CharacterBuySpots[0];
        var unit = offer.AssignedCharacter!;
        // The first arrow press brings the selection onto the first character offer; the Enter
        // below acts on whatever is selected.
        run.Host.TapKey(Key.RightArrow);
        run.Host.Step(2);
        Assert.Same(offer.GameObject, EventSystem.Current!.CurrentSelectedGameObject);
        Assert.True(Mark(unit.CardBacking), "the selected offer is marked");

        run.Host.TapKey(Key.Enter);
        run.Host.Step(2);
        Assert.Same(unit, manager.SelectedCharacter);
        // Compared to two decimals: the lifted card must have left the slot's X, and after the
        // cancel it must be back on it.
        Assert.NotEqual(offer.Transform.Position.X, unit.Transform.Position.X, 2);
        Assert.False(Mark(unit.CardBacking), "the mark stays with the spot, not with the lifted card");
        run.Host.TapKey(Key.Escape);
        run.Host.Step(2);
        Assert.Null(manager.SelectedCharacter);
        Assert.Equal(offer.Transform.Position.X, unit.Transform.Position.X, 2);
        Assert.True(Mark(unit.CardBacking), "the card put back on the selected slot is marked again");

        var itemSlot = store.ItemBuySpots.First(static s => s.AssignedItem is not null);
        var item = itemSlot.AssignedItem!;
        // Setting the selection directly moves the mark at once, so both marks are checked without
        // a step in between.
        EventSystem.Current.SetSelectedGameObject(itemSlot.GameObject);
        Assert.True(Mark(item.OuterCardBacking), "the selected item is marked");
        Assert.False(Mark(unit.CardBacking));
        run.Host.TapKey(Key.Enter);
        run.Host.Step(2);
        Assert.Same(item, manager.SelectedItem);
        Assert.NotEqual(itemSlot.Transform.Position.X, item.Transform.Position.X, 2);
        run.Host.TapKey(Key.Escape);
        run.Host.Step(2);
        Assert.Null(manager.SelectedItem);
        Assert.Equal(itemSlot.Transform.Position.X, item.Transform.Position.X, 2);
        // Escape was pressed twice above, each time with a card in hand, and neither press may
        // reach the abandon button as well.
        Assert.False(EngineObject.FindObjectOfType<Game.Screens.Leaving.AbandonButton>()!.AreYouSurePanel!.ActiveSelf, "the Escape that cancels opens no leave panel");
    }

    [Fact]
    public void By_pad_an_item_goes_free_onto_an_offered_unit_and_a_board_unit_to_the_bench_is_logged_with_the_essence()
    {
        using var run = new RunFixture(18, ownPieces: true);
        var (manager, store) = Open(run);
        run.Host.ConnectGamepad();
        // This press makes the pad the device in use. It has to come before the first Submit,
        // which reads that flag to choose between the south button and Enter.
        run.Host.TapGamepadButton(GamepadButton.LeftShoulder);
        run.Host.Step(2);
        Assert.True(InputManager.GamepadInUse);
        var itemSlot = store.ItemBuySpots.First(static s => s.AssignedItem is not null);
        var unit = store.CharacterBuySpots[0].AssignedCharacter!;
        // Both prices are read before the drop, because the drop adds the item's price to the
        // unit's: a unit at 3 given an item at 2 reads 5 afterwards.
        int price = unit.CharacterData!.BuyPrice;
        int itemPrice = itemSlot.AssignedItem!.ItemData!.BuyPrice;

        Submit(run, itemSlot.GameObject);
        Assert.NotNull(manager.SelectedItem);
        Submit(run, store.CharacterBuySpots[0].GameObject);
        // The drop is not finished within the two steps of Submit alone, so more are given before
        // the hand, the price and the action log are read.
        run.Host.Step(30);
        Assert.Null(manager.SelectedItem);
        Assert.Equal(price + itemPrice, unit.CharacterData!.BuyPrice);
        Assert.Equal(StoreActionType.PutItemFromItemBuySpotOntoUnitInCharacterBuySpot, Actions[^1].StoreActionType);

        var cell = manager.PlayerGrid!.GridSpots[4];
        // Lifts the second offer and buys it by putting it on cell 4; the next pair of submits
        // then moves it from there to the bench.
        Submit(run, store.CharacterBuySpots[1].GameObject);
        Submit(run, cell.GameObject);
        run.Host.Step(30);
        var bought = cell.AssignedCharacter!;
        Submit(run, cell.GameObject);
        Assert.Same(bought, manager.SelectedCharacter);
        Submit(run, store.HoldSpots[0].GameObject);
        Assert.Same(bought, store.HoldSpots[0].AssignedCharacter);
        // The last logged action is the bench move. Its FromIndex is the grid cell the unit left,
        // 4, and its money must equal the gold held now.
        var bench = Actions[^1];
        Assert.Equal((StoreActionType.MoveCharacterToHoldFromGrid, 4, GameDataManager.GameData.Gold),
            (bench.StoreActionType, bench.FromIndex, bench.TotalMoneyAfterAction));
        // Keeps the comparison above from passing merely because both amounts are zero.
        Assert.True(GameDataManager.GameData.Gold > 0);
    }

    [Fact]
    public void By_keys_the_discard_label_shows_the_held_units_refund_and_the_held_unit_stands_on_the_selected_discard_button()
    {
        using var run = new RunFixture(18, ownPieces: true);
        var (manager, store) = Open(run);
        run.Host.TapKey(Key.RightArrow);
        run.Host.Step(2);
        var cell = manager.PlayerGrid!.GridSpots[4];
        // An offer held first leaves the label's amount at its own sell price.
        Submit(run, store.CharacterBuySpots[0].GameObject);
        Submit(run, cell.GameObject);
        run.Host.Step(30);
        var unit = cell.AssignedCharacter!;
        // Set before the unit is lifted again, so a label showing 2 must have taken its amount
        // from the unit now in hand and not from the offer held earlier.
        unit.CharacterData!.SellPrice = 2;
        Submit(run, cell.GameObject);
        run.Host.Step(2);
        Assert.Same(unit, manager.SelectedCharacter);
        Assert.Contains("2", store.SellButtonLocalize!.GetComponent<Engine.Rendering.TextRenderer>()!.Text);

        var discard = store.SellButton!;
        EventSystem.Current!.SetSelectedGameObject(discard);
        run.Host.Step(2);
        // The held card is placed by LastGridPosition, which must follow the selection onto the
        // button, here to three decimals.
        Assert.Equal(discard.Transform.Position.X, GamepadGameplayManager.LastGridPosition.X, 3);
        // Standing on top of the button, the held card leaves its label readable.
        var label = store.SellButtonLocalize!.GetComponent<Engine.Rendering.TextRenderer>()!.Bounds;
        // Single also requires that the scene has exactly one of these components; a second one
        // would throw here.
        var held = EngineObject.FindObjectsOfType<Game.UI.InfoPanel.MouseHoverSelectedThing>().Single().CharacterManager!;
        Assert.True(held.GameObject.ActiveSelf);
        // Parts that are inactive or have no sprite draw nothing, so only the others can cover the
        // label.
        foreach (var part in held.GetComponentsInChildren<Engine.Rendering.SpriteRenderer>().Where(static r => r.GameObject.ActiveInHierarchy && r.Sprite is not null))
            Assert.False(part.Bounds.Overlaps(label), $"{part.Name} {part.Bounds} covers the label {label}");
        Assert.False(PadFrame(discard).ActiveSelf, "while a unit is held it stands on the button instead of the frame");
        run.Host.TapKey(Key.Enter);
        // The sale takes longer than a plain move to settle; the cell, the log and the frame are
        // read only after these steps.
        run.Host.Step(60);
        Assert.Null(cell.AssignedCharacter);
        Assert.Equal(StoreActionType.SellCharacter, Actions[^1].StoreActionType);
        Assert.True(PadFrame(discard).ActiveSelf, "with nothing held the selected button shows the frame");

        // The keys reach the board from the bench and the lower button of a column from the upper.
        EventSystem.Current.SetSelectedGameObject(store.HoldSpots[0].GameObject);
        run.Host.TapKey(Key.UpArrow);
        run.Host.Step(2);
        Assert.NotNull(EventSystem.Current.CurrentSelectedGameObject!.GetComponent<GridSpot>());
        EventSystem.Current.SetSelectedGameObject(store.RollButton);
        run.Host.TapKey(Key.DownArrow);
        run.Host.Step(2);
        Assert.Same(store.CellEffectButtonGameObject, EventSystem.Current.CurrentSelectedGameObject);
    }

    [Fact]
    public void By_keys_the_preparation_ends_and_the_battle_begins()
    {
        // Drops any stored autoplay setting, so the wait for the begin-battle button does not
        // depend on a value left in the preferences.
        using var run = new RunFixture(18, prefs: static () => Game.Prefs.BetterPrefs.DeleteKey(Speeds.AutoplayKey), ownPieces: true);
        var (manager, store) = Open(run);
        run.Host.TapKey(Key.RightArrow);
        run.Host.Step(2);
        Submit(run, store.CharacterBuySpots[0].GameObject);
        Submit(run, manager.PlayerGrid!.GridSpots[4].GameObject);
        run.Host.Step(30);
        Submit(run, store.BattleButton!);
        // RunUntil returns whether the condition came true within its limit, so a button that
        // never shows fails here and not at the key press.
        Assert.True(run.Host.RunUntil(() => manager.BeginBattleButton is { ActiveInHierarchy: true }, 2000), "the begin-battle button shows");
        run.Host.Step(30);
        // Nothing is selected by the test first, so Enter has to reach the begin-battle button by
        // itself. The button going inactive is the sign that it did.
        run.Host.TapKey(Key.Enter);
        Assert.True(run.Host.RunUntil(() => manager.BeginBattleButton is { ActiveInHierarchy: false }, 200), "the keys' confirm begins the battle");
    }

    /// <summary>
    /// The four cases cross the device (keys or pad) with the origin of the moved unit (board or
    /// offer), since the two origins are refused by different rules.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_refused_drop_on_a_locked_unit_shows_the_selection_on_it_at_once(bool pad, bool offer)
    {
        using var run = new RunFixture(18, ownPieces: true);
        var (manager, store) = Open(run);
        if (pad) run.Host.ConnectGamepad();
        if (pad) run.Host.TapGamepadButton(GamepadButton.DpadRight);
        else run.Host.TapKey(Key.RightArrow);
        run.Host.Step(2);
        var (from, locked) = (manager.PlayerGrid!.GridSpots[4], manager.PlayerGrid.GridSpots[3]);
        // Offer 0 goes to cell 4, from where a board unit will be moved, and offer 1 to cell 3,
        // where it will be locked. Offer 2 stays in its slot for the offer case.
        foreach (var (slot, cell) in new[] { (0, from), (1, locked) })
        {
            Submit(run, store.CharacterBuySpots[slot].GameObject);
            Submit(run, cell.GameObject);
            run.Host.Step(30);
        }
        var unit = locked.AssignedCharacter!;
        unit.CharacterData!.Locked = true;
        // The store and the game data each hold the gold, so both are set together. A fixed amount
        // keeps the outcome from hanging on what the two purchases left over.
        store.Gold = GameDataManager.GameData.Gold = 20;
        // A unit from the board is refused the swap; an offer is refused the push aside.
        var (home, homeSlot) = offer ? (store.CharacterBuySpots[2].GameObject, (Func<CharacterManager?>)(() => store.CharacterBuySpots[2].AssignedCharacter))
            : (from.GameObject, () => from.AssignedCharacter);
        // homeSlot is a delegate and not a value, so that the same slot can be read again after
        // the refusal to see that the unit went back to it.
        var moved = homeSlot()!;
        Submit(run, home);
        Assert.Same(moved, manager.SelectedCharacter);

        // A refused drop must empty the hand, return the unit to its origin and leave the
        // selection on the locked unit, with no steps beyond those of Submit.
        Submit(run, locked.GameObject);
        Assert.Null(manager.SelectedCharacter);
        Assert.Same(moved, homeSlot());
        Assert.True(Mark(unit.CardBacking), "the selected locked unit shows the selection after the refusal");
    }

    /// <summary>
    /// Looks up the list for the current level on each use, so Actions[^1] is the latest action at
    /// that moment.
    /// </summary>
    private static List<StoreAction> Actions => GameDataManager.GameData.StoreActionsByLevel[GameDataManager.GameData.Level].StoreActions;

    /// <summary>
    /// Runs until the store is open and only then adds the InputManager, with five steps for it to
    /// start before a test sends input. It returns the manager with the store that belongs to the
    /// player's grid.
    /// </summary>
    private static (GameManager, StoreManager) Open(RunFixture run)
    {
        var manager = run.Open(() => GameManager.Instance is { StoreOpen: true });
        new GameObject("Input Manager").AddComponent<InputManager>();
        run.Host.Step(5);
        return (manager, manager.PlayerGrid!.AssociatedStore!);
    }

    /// <summary>Selects a spot and submits there: the pad's south button while a pad is in use, else the enter key.</summary>
    private static void Submit(RunFixture run, GameObject spot)
    {
        EventSystem.Current!.SetSelectedGameObject(spot);
        if (InputManager.GamepadInUse) run.Host.TapGamepadButton(GamepadButton.South);
        else run.Host.TapKey(Key.Enter);
        run.Host.Step(2);
    }

    /// <summary>
    /// Looks for the selection frame among the backing's children. A null backing, a missing frame
    /// and an inactive frame all give false, so a false result does not tell them apart.
    /// </summary>
    private static bool Mark(Engine.Rendering.SpriteRenderer? cardFrame) =>
        cardFrame?.Transform.Find(CardSelection.FrameName)?.GameObject.ActiveSelf == true;

    /// <summary>
    /// Unlike Mark, this throws when the frame is missing, so an inactive result means that the
    /// frame exists and is hidden.
    /// </summary>
    private static GameObject PadFrame(GameObject spot) => spot.Transform.Find("Pad Selection")!.GameObject;
}
