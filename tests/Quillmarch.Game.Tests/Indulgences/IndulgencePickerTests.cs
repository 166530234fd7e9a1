/*
 * Drives the indulgence pickers of a test board the way a player does and checks both the outcome
 * and what is on screen. Activate fills the buttons from a list of offers; a first press on a
 * button selects it and shows a hint, and a second press confirms it. The pick then plays out over
 * later frames, so tests step the host until IndulgenceWasPicked before they read the board's
 * Indulgences. On a full board a slot must be pressed in between, and in the linked pair one
 * choice fills both the player's and the enemy's board.
 */
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Tests.Board;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Tests.Indulgences;

public class IndulgencePickerTests
{
    /// <summary>
    /// Takes the first templates in database order, so offer i always matches database entry i. The
    /// tests lean on this when they compare a result with an entry of the database.
    /// </summary>
    private static List<SerializableIndulgenceData> Offers(BattleFixture fx, int count) =>
        [.. fx.Manager.IndulgenceDatabase.Indulgences.Take(count).Select(static t => t.ToSerializableIndulgenceData())];

    [Fact]
    public void Offers_fill_the_buttons_are_marked_encountered_and_slide_in_from_off_screen()
    {
        using var fx = new BattleFixture(authored: true);
        var picker = fx.Player.IndulgencePicker!;
        var offers = Offers(fx, 2);
        // A leftover mark is planted so that the later check for -1 shows Activate resetting it,
        // not merely finding it unset.
        offers[0].wasTriggeredOnLevel = 4;
        // The position is read before Activate, because sliding in moves the panel and the resting
        // place has to be known from beforehand.
        var rest = picker.Transform.Position;
        fx.Run(picker.Activate(offers, true));
        Assert.Equal([true, true, false], picker.IndulgenceButtons.Select(b => b.GameObject.ActiveSelf));
        Assert.True(BetterPrefs.HasKey(offers[1].EnounteredString));
        // The third template was not among the two offers, so its key must still be absent: only
        // what is shown counts as encountered.
        Assert.False(BetterPrefs.HasKey(fx.Manager.IndulgenceDatabase.Indulgences[2].EnounteredString));
        Assert.Equal(-1, picker.IndulgenceButtons[0].indulgence!.wasTriggeredOnLevel);
        // The panel rests at y near 0; hidden, it waits a whole screen above, not at y × 2.
        Assert.Equal(rest, picker.viewablePosition);
        Assert.True(picker.hiddenPosition.Y - rest.Y > 2f);
    }

    [Fact]
    public void Every_shipped_boon_and_curse_name_keeps_inside_its_offer_on_one_line_at_a_whole_pixel_size()
    {
        using var fx = new BattleFixture(authored: true);
        foreach (var (board, database) in new[] { (fx.Player, fx.Manager.IndulgenceDatabase), (fx.Enemy, fx.Manager.CurseDatabase) })
        {
            var picker = board.IndulgencePicker!;
            // The database is walked in groups as large as the row of buttons, so each name is
            // really laid out on a button. The last group may be smaller, which is why the loop
            // below runs over the chunk and not over the buttons.
            foreach (var chunk in database.Indulgences.Chunk(picker.IndulgenceButtons.Length))
            {
                fx.Run(picker.Activate([.. chunk.Select(static t => t.ToSerializableIndulgenceData())], true));
                for (int i = 0; i < chunk.Length; i++)
                {
                    var button = picker.IndulgenceButtons[i];
                    var name = button.NameDisplay!;
                    var backing = button.ImageBacking!.Bounds;
                    var text = name.Bounds;
                    // The name has to start to the right of the icon's position and end 0.03 units
                    // before the right edge of the backing. The message prints the measured edges,
                    // so a failing name can be found without a debugger.
                    Assert.True(text.XMin > button.IndulgenceSprites!.Position.X && text.XMax < backing.XMax - 0.03f, $"{name.Text} runs from {text.XMin} to {text.XMax}");
                    Assert.Equal(1, name.LineCount);
                    Assert.Contains(name.UsedFontSize, new[] { UnitCardKit.SmallText, UnitCardKit.LargeText });
                }
            }
        }
    }

    [Fact]
    public void The_pointer_reaches_every_offer_over_the_board_cells_and_the_linked_pair_hovers_and_hints_both_halves()
    {
        using var fx = new BattleFixture(authored: true);
        var boons = fx.Manager.PlayerLinkedIndulgencePicker!;
        var curses = fx.Manager.EnemyLinkedCursePicker!;
        // Both pickers are filled before anything is pointed at, since each boon button is tied to
        // the curse button that is checked along with it.
        fx.Run(boons.Activate(Offers(fx, 3), true));
        fx.Run(curses.Activate([.. fx.Manager.CurseDatabase.Indulgences.Take(3).Select(static t => t.ToSerializableIndulgenceData())], true));
        foreach (var button in boons.IndulgenceButtons)
        {
            var screen = Engine.Rendering.Camera.Main!.WorldToScreenPoint(button.Transform.Position);
            // The ray may hit a child of the button, so the owner is looked up through the
            // parents. If a board cell lay in front, the lookup would give null or another button
            // and the test would fail.
            Assert.Same(button.GameObject, Engine.Runtime.Current.Input.Raycast(screen)?.GetComponentInParent<IndulgenceButton>()?.GameObject);
        }
        var last = boons.IndulgenceButtons[^1];
        var point = Engine.Rendering.Camera.Main!.WorldToScreenPoint(last.Transform.Position);
        fx.Host.MovePointer(point);
        Assert.Same(last.HoverSprite, last.ImageBacking!.Sprite);
        // The pointer is only over the boon, so the curse's hover sprite has to come through the
        // link.
        Assert.Same(last.Linked!.CurseButton!.HoverSprite, last.Linked.CurseButton.ImageBacking!.Sprite);
        fx.Host.Click(point);
        Assert.True(last.mobileSelected && last.Linked.CurseButton.mobileSelected);
        Assert.True(boons.ClickAgainToConfirmMessage!.ActiveSelf);
        // The hint stands over the slot row on a plate that holds its whole text and is drawn above the slots.
        fx.Host.Step();
        var text = boons.ClickAgainToConfirmMessage.GetComponent<Engine.Rendering.TextRenderer>()!;
        var plate = boons.ClickAgainToConfirmMessage.GetComponentsInChildren<Engine.Rendering.SpriteRenderer>().Single();
        Assert.NotEmpty(text.Text);
        // The bounds are axis-aligned, so holding the lowest and the highest corner is enough to
        // hold the whole text.
        Assert.True(plate.Bounds.Contains(text.Bounds.Min) && plate.Bounds.Contains(text.Bounds.Max), $"{text.Bounds} outside {plate.Bounds}");
        var slot = fx.Player.IndulgenceSpots[0].GetComponentInChildren<Engine.Rendering.SpriteRenderer>()!;
        Assert.True(plate.SortKey.CompareTo(slot.SortKey) > 0 && text.SortKey.CompareTo(plate.SortKey) > 0);
    }

    [Fact]
    public void The_first_press_hints_the_second_places_the_offer_and_presses_on_other_offers_do_nothing()
    {
        using var fx = new BattleFixture(authored: true);
        var picker = fx.Player.IndulgencePicker!;
        // The list is removed on purpose: confirming an offer must create it when the board has
        // none, which the single entry checked at the end proves.
        fx.Player.Indulgences = null!;
        fx.Run(picker.Activate(Offers(fx, 3), true));
        var (first, second) = (picker.IndulgenceButtons[0], picker.IndulgenceButtons[1]);
        first.Press();
        Assert.True(picker.ClickAgainToConfirmMessage!.ActiveSelf);
        // Leaving the button drops the first press, so two more presses are needed below. Without
        // this reset, the next single press would already confirm the offer.
        first.Exit();
        Assert.False(first.mobileSelected);
        first.Press();
        first.Press();
        // These two presses would confirm the second offer if the picker still listened. The
        // picked index must stay 0 and the board must hold just one indulgence.
        second.Press();
        second.Press();
        fx.Host.RunUntil(() => picker.IndulgenceWasPicked, 600);
        // The pick is reported before the panel has finished leaving, so more frames are run
        // before the panel is expected to be inactive.
        fx.Host.Step(120);
        Assert.Equal(0, picker.IndulgenceIndexPicked);
        Assert.Equal(first.indulgence!.Id, Assert.Single(fx.Player.Indulgences).Id);
        Assert.Same(fx.Player.Indulgences[0], fx.Player.IndulgenceSpots[0].indulgence);
        Assert.False(picker.GameObject.ActiveSelf);
    }

    [Fact]
    public void On_a_full_board_the_offer_replaces_the_slot_pressed_after_the_offer()
    {
        using var fx = new BattleFixture(authored: true);
        var picker = fx.Player.IndulgencePicker!;
        // Nine indulgences fill the slots. The offers are taken from further on in the database,
        // so the id checks at the end can tell a replaced slot from an untouched one.
        fx.Player.Indulgences = [.. Offers(fx, 9)];
        fx.Player.ShowIndulgenceIconsInIndulgenceSpots();
        var offers = fx.Manager.IndulgenceDatabase.Indulgences.Skip(10).Take(3).Select(static t => t.ToSerializableIndulgenceData()).ToList();
        fx.Run(picker.Activate(offers, true));
        Assert.All(picker.IndulgenceButtons, b => Assert.True(b.chooseReplacementSpot));
        fx.Player.IndulgenceSpots[2].OnSubmit(null!);  // pressed before the offer: does not count
        var button = picker.IndulgenceButtons[1];
        button.Press();
        button.Press();
        // A few frames pass to show that a confirmed offer waits here: the message is up, but
        // nothing counts as picked until a slot is pressed.
        fx.Host.Step(5);
        Assert.True(fx.Player.ChooseIndulgenceToReplaceMessage!.ActiveSelf);
        Assert.False(picker.IndulgenceWasPicked);
        // The message is seen: drawn above the picker that covers the board, and clear of the slots to press.
        var message = fx.Player.ChooseIndulgenceToReplaceMessage.GetComponentsInChildren<Engine.Rendering.Renderer>();
        var panel = picker.GetComponentsInChildren<Engine.Rendering.Renderer>();
        // Each part of the message is compared with each part of the panel, because a single panel
        // sprite sorted higher would cover some of the text.
        Assert.All(message, m => Assert.All(panel, p => Assert.True(m.SortKey.CompareTo(p.SortKey) > 0, $"{m.Name} is under {p.Name}")));
        Assert.All(message, m => Assert.All(fx.Player.IndulgenceSpots, slot => Assert.False(m.Bounds.Overlaps(slot.GetComponentInChildren<Engine.Rendering.SpriteRenderer>()!.Bounds))));
        // This press comes after the offer, so it decides: slot 6 takes the offer, the count stays
        // at nine, and slot 2, pressed too early, keeps its own indulgence.
        fx.Player.IndulgenceSpots[6].OnSubmit(null!);
        fx.Host.RunUntil(() => picker.IndulgenceWasPicked, 600);
        Assert.Equal(9, fx.Player.Indulgences.Count);
        Assert.Equal(offers[1].Id, fx.Player.Indulgences[6].Id);
        Assert.NotEqual(offers[1].Id, fx.Player.Indulgences[2].Id);
    }

    [Fact]
    public void A_linked_press_takes_the_boon_for_the_player_and_its_curse_for_the_enemy()
    {
        using var fx = new BattleFixture(authored: true);
        var (boons, curses) = (fx.Manager.PlayerLinkedIndulgencePicker!, fx.Manager.EnemyLinkedCursePicker!);
        fx.Run(boons.Activate(Offers(fx, 3), true));
        fx.Run(curses.Activate([.. fx.Manager.CurseDatabase.Indulgences.Take(3).Select(static t => t.ToSerializableIndulgenceData())], true));
        var linked = boons.IndulgenceButtons[2].Linked!;
        linked.Press();
        linked.Press();
        // The two pickers finish separately, so both flags are awaited before either board is
        // read. Boon and curse are paired by position: button 2 brings entry 2 of each database.
        fx.Host.RunUntil(() => boons.IndulgenceWasPicked && curses.IndulgenceWasPicked, 600);
        Assert.Equal(fx.Manager.IndulgenceDatabase.Indulgences[2].Id, Assert.Single(fx.Player.Indulgences).Id);
        Assert.Equal(fx.Manager.CurseDatabase.Indulgences[2].Id, Assert.Single(fx.Enemy.Indulgences).Id);
    }
}
