/*
 * Checks how the selection moves over the store's offers, the bench and both boards by pad or
 * keys, and how a held unit or item is shown. The helpers open the store, add an input manager and
 * step the host until the scene has settled. A test then sets or moves the selection through the
 * event system and compares the selected object with the one expected. Picking up and putting down
 * are followed through the manager's selected character and item.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Tests.Run;

/// <summary>
/// Results are compared by object identity where it matters, since spots and panels of one kind can
/// share a name.
/// </summary>
public sealed class GameAreaNavigationTests
{
    /// <summary>Opens the level's store and plays on with a connected pad in use.</summary>
    private static Game.Run.GameManager OpenWithPad(RunFixture run)
    {
        var manager = run.Open(() => Game.Run.GameManager.Instance is { StoreOpen: true });
        // The input manager lives in the boot scene, which this scene was opened without.
        new GameObject("Input Manager").AddComponent<InputManager>();
        run.Host.ConnectGamepad();
        // A shoulder press brings the pad into use without being a direction or a confirm, so
        // nothing is picked up or navigated to by it.
        run.Host.TapGamepadButton(GamepadButton.LeftShoulder);
        run.Host.Step(5);
        return manager;
    }

    [Fact]
    public void With_a_pad_the_game_area_gives_the_selection_to_the_first_unit_offer()
    {
        using var run = new RunFixture(18, ownPieces: true);
        var manager = OpenWithPad(run);
        // Cleared first, so that the selection found afterwards can only come from the setup call.
        EventSystem.Current!.SetSelectedGameObject(null);
        manager.gamepadMaimGameAreaNavigationManager!.DefaultNavigationSetup();
        var first = manager.PlayerGrid!.AssociatedStore!.CharacterBuySpots[0].GameObject;
        Assert.Same(first, EventSystem.Current.CurrentSelectedGameObject);
    }

    [Fact]
    public void With_a_pad_the_selection_crosses_to_the_enemy_board_and_up_to_its_candles_reward_panels()
    {
        using var run = new RunFixture(18, ownPieces: true);
        var manager = OpenWithPad(run);
        var enemy = manager.EnemyGrid!;
        // The greatest x, then the greatest y, gives the top cell of the right column, from where
        // one press to the right leaves the board.
        var rightmost = manager.PlayerGrid!.GridSpots.OrderByDescending(static c => c.Transform.Position.X).ThenByDescending(static c => c.Transform.Position.Y).First();
        EventSystem.Current!.SetSelectedGameObject(rightmost.GameObject);

        run.Host.TapGamepadButton(GamepadButton.DpadRight);
        var across = EventSystem.Current.CurrentSelectedGameObject?.GetComponent<Game.Board.GridSpot>();
        // The component is null when the selection is empty or not a cell, so landing on some
        // other control fails here too.
        Assert.True(across is not null && enemy.GridSpots.Contains(across), "right of the player's board is not the enemy's");
        run.Host.TapGamepadButton(GamepadButton.DpadUp);
        run.Host.Step(3);
        var panel = EventSystem.Current.CurrentSelectedGameObject;
        Assert.Equal("Rewards Panel", panel?.Name);
        Assert.True(panel!.ActiveInHierarchy);
        run.Host.TapGamepadButton(GamepadButton.DpadRight);
        Assert.Equal("Rewards Panel", EventSystem.Current.CurrentSelectedGameObject?.Name);
        // Both panels carry the same name, so only identity shows that the press moved to a second
        // one.
        Assert.NotSame(panel, EventSystem.Current.CurrentSelectedGameObject);
        run.Host.TapGamepadButton(GamepadButton.DpadDown);
        Assert.Contains(EventSystem.Current.CurrentSelectedGameObject?.GetComponent<Game.Board.GridSpot>(), enemy.GridSpots);
    }

    [Fact]
    public void With_the_keys_the_selection_shows_on_offers_cells_and_the_bench_and_a_purchase_can_be_placed()
    {
        using var run = new RunFixture(18, ownPieces: true);
        var manager = run.Open(() => Game.Run.GameManager.Instance is { StoreOpen: true });
        new GameObject("Input Manager").AddComponent<InputManager>();
        run.Host.Step(5);
        var store = manager.PlayerGrid!.AssociatedStore!;
        var offer = store.CharacterBuySpots[0];
        var offered = offer.AssignedCharacter!;
        var info = manager.PlayerGrid.InfoOnHover!;

        run.Host.TapKey(Key.RightArrow);
        // The long wait lets the information panel come up before it is checked.
        run.Host.Step(40);
        Assert.Same(offer.GameObject, EventSystem.Current!.CurrentSelectedGameObject);
        Assert.True(info.InfoPanelHandle!.ActiveInHierarchy, "the selected offer shows its information");
        Assert.False(PadHighlight(offer.GameObject).ActiveSelf, "an occupied slot shows its card, not the frame");

        var bench = store.HoldSpots[0];
        // The number of offers between here and the bench is not assumed: up to six presses are
        // tried, stopping on arrival. The check after the loop reports a bench that was not
        // reached.
        for (int i = 0; i < 6 && EventSystem.Current.CurrentSelectedGameObject != bench.GameObject; i++)
        {
            run.Host.TapKey(Key.RightArrow);
            run.Host.Step(2);
        }
        Assert.Same(bench.GameObject, EventSystem.Current.CurrentSelectedGameObject);
        Assert.True(PadHighlight(bench.GameObject).ActiveSelf, "the empty bench shows the selection frame");

        EventSystem.Current.SetSelectedGameObject(offer.GameObject);
        // No step comes between, so the frame must go as soon as the selection leaves the bench.
        Assert.False(PadHighlight(bench.GameObject).ActiveSelf);
        run.Host.TapKey(Key.Enter);
        run.Host.Step(2);
        // Confirming on an offer does not place the unit yet; it becomes the held one and waits
        // for a cell.
        Assert.Same(offered, manager.SelectedCharacter);
        run.Host.TapKey(Key.UpArrow);
        run.Host.Step(2);
        // Whichever cell the press reached is taken, and the later checks use that one.
        var cell = EventSystem.Current.CurrentSelectedGameObject!.GetComponent<Game.Board.GridSpot>()!;
        Assert.True(PadHighlight(cell.GameObject).ActiveSelf, "the empty cell shows the selection frame");
        run.Host.TapKey(Key.Enter);
        run.Host.Step(30);
        Assert.Same(offered, cell.AssignedCharacter);
        Assert.False(PadHighlight(cell.GameObject).ActiveSelf, "the placed unit replaces the frame");
        // The cell is still selected, and with its frame hidden the hover colour under the unit is
        // what shows it.
        Assert.Equal(Game.Board.GridSpot.HoverColor, cell.UnderDinger!.Color);
    }

    [Fact]
    public void With_the_keys_the_held_unit_stands_at_the_selected_spot_until_it_is_put_down()
    {
        using var run = new RunFixture(18, ownPieces: true);
        var (manager, follower) = OpenWithFollower(run);
        var picture = follower.CharacterManager!;
        var offer = manager.PlayerGrid!.AssociatedStore!.CharacterBuySpots[0];
        var offered = offer.AssignedCharacter!;

        run.Host.TapKey(Key.RightArrow);
        run.Host.Step(2);
        EventSystem.Current!.SetSelectedGameObject(offer.GameObject);
        // Selecting an offer is not holding it, so the picture stays hidden until the confirm.
        Assert.False(picture.GameObject.ActiveSelf, "nothing held, nothing follows");
        run.Host.TapKey(Key.Enter);
        run.Host.Step(2);
        run.Host.TapKey(Key.UpArrow);
        run.Host.Step(2);
        var cell = EventSystem.Current.CurrentSelectedGameObject!;
        // Guards the position checks below, which should be made at a new spot and not at the
        // offer the unit came from.
        Assert.NotSame(offer.GameObject, cell);
        Assert.True(picture.GameObject.ActiveInHierarchy);
        // The picture is a character of its own, so it is matched by id and not by identity.
        Assert.Equal(offered.CharacterData!.Id, picture.CharacterData!.Id);
        Assert.Equal(cell.Transform.Position.X, follower.Transform.Position.X, 3);
        Assert.Equal(cell.Transform.Position.Y, follower.Transform.Position.Y, 3);

        run.Host.TapKey(Key.Enter);
        run.Host.Step(30);
        Assert.Null(manager.SelectedCharacter);
        Assert.False(picture.GameObject.ActiveSelf, "a placed unit is no longer followed");
    }

    /// <summary>
    /// A held unit needs the follower's picture, while an item's own card moves with the pointer.
    /// Showing the follower's item as well would draw it twice.
    /// </summary>
    [Fact]
    public void With_the_mouse_a_held_unit_is_shown_at_the_pointer_and_a_held_item_only_by_its_own_card()
    {
        using var run = new RunFixture(18, ownPieces: true);
        var (manager, follower) = OpenWithFollower(run);
        var store = manager.PlayerGrid!.AssociatedStore!;
        var camera = Engine.Rendering.Camera.Main!;

        // Pointer input is in screen coordinates, so world positions go through the camera first.
        run.Host.PressPointer(camera.WorldToScreenPoint(store.CharacterBuySpots[0].AssignedCharacter!.Transform.Position));
        var aside = camera.WorldToScreenPoint(manager.PlayerGrid.GridSpots[4].Transform.Position);
        run.Host.MovePointer(aside);
        run.Host.Step(2);
        Assert.NotNull(manager.SelectedCharacter);
        Assert.True(follower.CharacterManager!.GameObject.ActiveInHierarchy);
        // Converted back to the screen and compared to one decimal place there.
        Assert.Equal(aside.X, camera.WorldToScreenPoint(follower.Transform.Position).X, 1);
        run.Host.ReleasePointer();
        // Drops whatever is still held, so that the item part starts with empty hands.
        UniversalDeselector.DoDeselection();
        run.Host.Step(2);
        Assert.False(follower.CharacterManager.GameObject.ActiveSelf);

        var item = store.ItemBuySpots.First(static s => s.AssignedItem is not null).AssignedItem!;
        run.Host.PressPointer(camera.WorldToScreenPoint(item.Transform.Position));
        run.Host.Step(2);
        Assert.Same(item, manager.SelectedItem);
        Assert.False(follower.Item!.GameObject.ActiveSelf, "the held item card follows the pointer itself");
    }

    /// <summary>
    /// Returns the follower along with the manager. It is looked up by type once the scene has
    /// stepped.
    /// </summary>
    private static (Game.Run.GameManager, Game.UI.InfoPanel.MouseHoverSelectedThing) OpenWithFollower(RunFixture run)
    {
        var manager = run.Open(() => Game.Run.GameManager.Instance is { StoreOpen: true });
        new GameObject("Input Manager").AddComponent<InputManager>();
        run.Host.Step(5);
        return (manager, EngineObject.FindObjectOfType<Game.UI.InfoPanel.MouseHoverSelectedThing>()!);
    }

    /// <summary>
    /// Looks up the spot's frame child. It is found while inactive too, which the checks for a
    /// hidden frame depend on.
    /// </summary>
    private static GameObject PadHighlight(GameObject spot) => spot.Transform.Find("Pad Selection")!.GameObject;
}
