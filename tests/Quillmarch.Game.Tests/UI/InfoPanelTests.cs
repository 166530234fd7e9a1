/*
 * Checks the information panel that appears for units, items, indulgences, the cell effect button
 * and the candles. Most tests open a StoreFixture, take the panel from a board's grid, ask it to
 * show something and then either read its texts at once or step frames until it becomes visible.
 * Filling the panel and making it visible are separate: the content is set during the call, while
 * visibility usually follows after a delay counted in frames. Two tests go through all authored
 * names and items and measure the rendered bounds, collecting the problems so that one run reports
 * them together.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Tests.Store;
using Quillmarch.Game.UI;
using Quillmarch.Game.UI.InfoPanel;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Tests.UI;

public class InfoPanelTests
{
    /// <summary>
    /// Builds a unit whose ability lists hold nine equal entries, so the expected text does not
    /// depend on which row is read for a level up to 9. The item limit is kept at 1 or more even
    /// when no items are asked for.
    /// </summary>
    private static CharacterData Unit(int level = 1, int items = 0, AbilityTrigger trigger = AbilityTrigger.BeforeBattle) => new()
    {
        Id = CharacterId.SentryDroid,
        DisplayName = "unit/sentry-droid/name",
        Level = level,
        Attack = 2,
        Health = 3,
        MaxItemCount = Math.Max(items, 1),
        AbilityTriggers = [.. Enumerable.Repeat(trigger, 9)],
        AbilityTypes = [.. Enumerable.Repeat(AbilityType.Attack, 9)],
        AbilityTargetingStrategies = [.. Enumerable.Repeat(TargetingStrategy.Random, 9)],
        AbilityValues = [.. Enumerable.Repeat("1", 9)],
        Items = [.. Enumerable.Range(0, items).Select(i => new SerializableItemData { Id = ItemId.OrbHealth, DisplayName = "item/name/orb-of-health" })],
    };

    private static InfoOnHover PanelOf(GridManager board) => board.InfoOnHover!;

    /// <summary>
    /// A panel without a handle counts as not shown, because the pattern fails on null.
    /// </summary>
    private static bool Shown(InfoOnHover panel) => panel.InfoPanelHandle is { ActiveSelf: true };

    /// <summary>Frames until the panel shows, at most <paramref name="limit"/>.</summary>
    private static int FramesUntilShown(StoreFixture fx, InfoOnHover panel, int limit = 120)
    {
        // A frame is stepped before the first look, so 1 means that the panel was visible on the
        // very next frame, and also what a panel that was already open would return. The result is
        // -1 if it never shows within the limit.
        for (int i = 1; i <= limit; i++)
        {
            fx.Host.Step();
            if (Shown(panel)) return i;
        }
        return -1;
    }

    [Fact]
    public void The_first_unit_waits_the_hover_delay_in_real_time_and_later_ones_show_on_the_next_frame()
    {
        using var fx = new StoreFixture();
        // Game time stands still for the whole test, so a panel that appears at all must be
        // counting its delay in real time.
        Time.TimeScale = 0;
        var panel = PanelOf(fx.Manager.PlayerGrid!);
        var first = fx.PlaceOnCell(1, Unit());
        var second = fx.PlaceOnCell(2, Unit());

        panel.ShowCharacterInfo(first);
        int frames = FramesUntilShown(fx, panel);
        // Turns the frame count into seconds; the margins allow for the delay ending between two
        // frames.
        Assert.InRange(frames * fx.Host.FixedDeltaTime, InfoOnHover.FirstDelay - 0.02f, InfoOnHover.FirstDelay + 0.05f);

        panel.HideInfo();
        Assert.False(Shown(panel));
        // The panel has been shown and hidden once by now, so the full delay no longer applies to
        // the next unit.
        panel.ShowCharacterInfo(second);
        Assert.Equal(1, FramesUntilShown(fx, panel));
        Assert.Same(second, panel.characterBeingShown);
    }

    [Fact]
    public void A_card_the_pointer_comes_to_as_the_pad_is_put_down_shows_its_information_as_a_pointed_card_does()
    {
        using var fx = new StoreFixture();
        using var devices = new Devices();
        var panel = PanelOf(fx.Manager.PlayerGrid!);
        var unit = fx.PlaceOnCell(1, Unit());
        // Parks the pointer away from the unit before the pad takes over, so the later move is
        // what brings it onto the card.
        fx.Host.MovePointer(new System.Numerics.Vector2(5, 5));
        fx.Host.ConnectGamepad();
        fx.Host.TapGamepadButton(Engine.Input.GamepadButton.DpadDown);
        fx.Host.Step(2);
        Assert.True(InputManager.GamepadInUse);

        // The card takes the pointer's enter in the frame that tells the game the pad has been put down.
        var at = Engine.Rendering.Camera.Main!.WorldToScreenPoint(unit.Transform.Position);
        fx.Host.MovePointer(at);
        // Checked without stepping a frame: the pointer move alone has already ended the use of
        // the gamepad.
        Assert.False(InputManager.GamepadInUse);
        Assert.NotEqual(-1, FramesUntilShown(fx, panel));
        Assert.Same(unit, panel.characterBeingShown);
    }

    /// <summary>The game's input manager for one test, let go of after it.</summary>
    private sealed class Devices : IDisposable
    {
        public Devices() => new GameObject("InputManager").AddComponent<InputManager>();

        /// <summary>
        /// The instance is static and would otherwise carry over into later tests.
        /// </summary>
        public void Dispose() => InputManager.Instance = null;
    }

    [Fact]
    public void A_pick_waits_a_second_an_enemy_unit_shows_at_once_and_a_hide_stops_a_pending_show()
    {
        using var fx = new StoreFixture();
        var enemyPanel = PanelOf(fx.Manager.EnemyGrid!);
        var spot = fx.Manager.EnemyGrid!.GridSpots[0];
        var enemy = fx.EnemyStore.InstantiateCharacter(Unit(), spot.Transform.Position, false);
        enemy.SetCharacterData(Unit(), false);
        spot.UpdateCharacterPosition(enemy);
        // Picking makes the player's units wait longer. It is switched on before the enemy unit is
        // shown to prove that the wait does not apply to the enemy's panel.
        fx.Manager.PickingIsHappening = true;
        enemyPanel.ShowCharacterInfo(enemy);
        Assert.Equal(1, FramesUntilShown(fx, enemyPanel));

        var panel = PanelOf(fx.Manager.PlayerGrid!);
        var unit = fx.PlaceOnCell(1, Unit());
        panel.ShowCharacterInfo(unit);
        fx.Host.Step(10);
        // Ten frames into the wait the show is called off. The 80 frames that follow without a
        // panel prove that the pending show was cancelled and not merely covered up.
        panel.HideInfo();
        Assert.Equal(-1, FramesUntilShown(fx, panel, 80));

        panel.ShowCharacterInfo(unit);
        int frames = FramesUntilShown(fx, panel, 120);
        // The whole pick delay is measured from the second request, so the ten frames spent on the
        // cancelled one do not count towards it.
        Assert.InRange(frames * fx.Host.FixedDeltaTime, InfoOnHover.PickDelay - 0.02f, InfoOnHover.PickDelay + 0.05f);
        // The two boards' panels share one place: the one shown last is the one seen.
        Assert.False(Shown(enemyPanel));
    }

    /// <summary>
    /// Level 9 takes the term for the highest level, and a unit whose trigger is None takes the
    /// term for having no ability whatever its level.
    /// </summary>
    public static TheoryData<int, AbilityTrigger, string, string> Lines => new()
    {
        // level, trigger of every row, level term, ability term
        { 3, AbilityTrigger.BeforeBattle, InfoOnHover.LevelTerm, InfoOnHover.AbilityTemplateTerm },
        { 9, AbilityTrigger.BeforeBattle, InfoOnHover.LevelMaxTerm, InfoOnHover.AbilityTemplateTerm },
        { 2, AbilityTrigger.None, InfoOnHover.LevelTerm, InfoOnHover.NoAbilityTerm },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_level_and_ability_lines_follow_the_unit(int level, AbilityTrigger trigger, string levelTerm, string abilityTerm)
    {
        using var fx = new StoreFixture();
        var panel = PanelOf(fx.Manager.PlayerGrid!);
        panel.ShowCharacterInfo(fx.PlaceOnCell(1, Unit(level, trigger: trigger)));
        // No frame has been stepped, so these lines must be filled during the show call, before
        // the panel becomes visible.
        Assert.Equal(levelTerm, panel.CharacterLevel!.Term);
        Assert.Equal(abilityTerm, panel.CharacterAbilityText!.Term);
        // Only the ordinary level term is checked for its number: the row with level 3 must read
        // "Level 3".
        if (levelTerm == InfoOnHover.LevelTerm) Assert.Equal($"Level {level}", panel.CharacterLevel.GetComponent<Engine.Rendering.TextRenderer>()!.Text);
        if (trigger != AbilityTrigger.None) Assert.Equal("Before battle", panel.CharacterAbilityTriggerAndDescription!.GetParameterValue("trigger"));
        // The title names the unit: the card in the panel shows no empty name strip of its own.
        Assert.False(panel.CharacterCard!.NameDisplay!.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(5, 3)]
    public void Held_items_fill_the_boxes_of_their_number_and_more_items_than_boxes_show_the_first_three(int items, int shownLayout)
    {
        using var fx = new StoreFixture();
        var panel = PanelOf(fx.Manager.PlayerGrid!);
        panel.ShowCharacterInfo(fx.PlaceOnCell(1, Unit(items: items)));
        // Layout n sits at index n - 1, and only the one that matches the expected number may be
        // active. Five items still select layout 3, and zero items leave them all off.
        for (int n = 1; n <= panel.EquippedItemNumberHandles.Length; n++)
            Assert.Equal(n == shownLayout, panel.EquippedItemNumberHandles[n - 1]!.ActiveSelf);
        // Without items no layout is active, so there are no boxes to read.
        if (shownLayout == 0) return;
        var boxes = shownLayout == 3 ? panel.ThreeItemInfoBoxes : shownLayout == 2 ? panel.TwoItemInfoBoxes : panel.OneItemInfoBoxes;
        Assert.All(boxes, static b => Assert.Equal("Orb of Health", b!.ItemName!.Text));
    }

    [Fact]
    public void Every_authored_name_heads_the_panel_inside_its_frame_on_one_line_at_a_whole_size_of_the_font()
    {
        using var fx = new StoreFixture();
        var panel = PanelOf(fx.Manager.PlayerGrid!);
        panel.ShowCharacterInfo(fx.PlaceOnCell(1, Unit()));
        Assert.NotEqual(-1, FramesUntilShown(fx, panel));
        var db = GameDatabases.Load();
        // Gathers whatever can stand in the heading: units, items, indulgences, curses and the
        // cell effect button. Duplicates are removed after translation, since different terms can
        // yield the same text.
        var names = db.AllCharacters.Select(static c => c.DisplayName)
            .Concat(db.Items.Items.Select(static i => i.DisplayName))
            .Concat(db.Indulgences.Indulgences.Concat(db.Curses.Indulgences).Select(static i => i.DisplayName))
            .Append(InfoOnHover.CellEffectButtonTerm)
            .Select(GameText.Translate).Distinct();

        var frame = panel.InfoPanelHandle!.Transform.Find("Frame")!.GetComponent<Engine.Rendering.SpriteRenderer>()!.Bounds;
        // The heading has to stay clear of the frame's border, taken as 20 font pixels on the left
        // and right.
        float border = 20 * UnitCardKit.Pixel;
        var heading = panel.CharacterName!;
        var problems = new List<string>();
        foreach (var name in names)
        {
            heading.Text = name;
            var b = heading.Bounds;
            // The used size must be exactly one of the two sizes, so a heading that was shrunk to
            // some value in between is reported even if it fits on one line.
            if (heading.LineCount != 1 || heading.UsedFontSize is not (UnitCardKit.SmallText or UnitCardKit.LargeText)
                || b.X < frame.X + border || b.XMax > frame.XMax - border)
                problems.Add($"\"{name}\" at {heading.UsedFontSize / UnitCardKit.Pixel:0.#} px in {heading.LineCount} lines, {b.X:0.###}..{b.XMax:0.###} in {frame.X + border:0.###}..{frame.XMax - border:0.###}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_authored_item_held_shows_its_name_and_ability_line_at_the_fonts_size_inside_its_row()
    {
        using var fx = new StoreFixture();
        var panel = PanelOf(fx.Manager.PlayerGrid!);
        var items = GameDatabases.Load().Items.Items.Select(static i => i.ToSerializableItemData()).ToList();
        var problems = new List<string>();
        var card = fx.PlaceOnCell(1, Unit(items: 3));
        // Goes through the items three at a time, and the last group may be smaller. With 7 items
        // the groups are 3, 3 and 1, so the layout for fewer boxes is measured too.
        for (int first = 0; first < items.Count; first += 3)
        {
            var held = items.Skip(first).Take(3).ToArray();
            var unit = Unit(items: held.Length);
            unit.Items = held;
            card.SetCharacterData(unit, false);
            // Closes the previous group first, so the wait below is for the new content and not
            // satisfied by a panel that is still open.
            panel.HideInfo();
            panel.ShowCharacterInfo(card);
            Assert.NotEqual(-1, FramesUntilShown(fx, panel));

            var layout = panel.EquippedItemNumberHandles[held.Length - 1]!;
            var frame = layout.Transform.Find("Frame")!.GetComponent<Engine.Rendering.SpriteRenderer>()!.Bounds;
            float border = 8 * UnitCardKit.Pixel;
            var boxes = held.Length == 3 ? panel.ThreeItemInfoBoxes : held.Length == 2 ? panel.TwoItemInfoBoxes : panel.OneItemInfoBoxes;
            // The first box is centred in its row, so half a row above its position is the top
            // edge from which the other rows are counted.
            float rowTop = boxes[0]!.Transform.Position.Y + InfoPanelKit.ItemRowHeight / 2;
            for (int i = 0; i < held.Length; i++)
            {
                var name = boxes[i]!.ItemName!;
                var line = boxes[i]!.ItemAbilityText!.GetComponent<Engine.Rendering.TextRenderer>()!;
                string label = $"{held[i].Id}: \"{line.PlainText}\" at {line.UsedFontSize / UnitCardKit.Pixel:0.#} px, {line.Bounds}";
                // Y grows upwards. Row i starts i row heights below the first top edge and ends
                // one height lower, so row 2 lies between rowTop - 2 heights and rowTop - 3
                // heights.
                float top = rowTop - i * InfoPanelKit.ItemRowHeight, bottom = top - InfoPanelKit.ItemRowHeight;
                if (line.UsedFontSize != UnitCardKit.SmallText || name.UsedFontSize != UnitCardKit.SmallText) problems.Add(label);
                // Name and ability line must both stay within their row and between the side
                // borders. The small tolerance absorbs rounding in the vertical comparison.
                foreach (var b in new[] { name.Bounds, line.Bounds })
                    if (b.YMax > top + 1e-4f || b.Y < bottom - 1e-4f || b.X < frame.X + border || b.XMax > frame.XMax - border)
                        problems.Add($"{label} leaves its row {bottom:0.###}..{top:0.###} or the frame {frame}");
                // The ability line belongs under the name, so its top edge may not rise above the
                // name's bottom edge.
                if (line.Bounds.YMax > name.Bounds.Y + 1e-4f) problems.Add($"{label} covers the name {name.Bounds}");
            }
            // The frame has to reach at least as far down as the last row that is in use.
            if (frame.Y > rowTop - held.Length * InfoPanelKit.ItemRowHeight + 1e-4f) problems.Add($"the frame {frame} ends above the last row");
            if (frame.Y < -1) problems.Add($"the frame {frame} leaves the screen");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Showing_pictures_again_keeps_one_per_name_with_only_the_current_one_active()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        var holder = new GameObject("pictures").Transform;
        int made = 0;
        // A factory may name what it makes as it likes: the picture is renamed after its icon and found by it again.
        GameObject Make(string _)
        {
            made++;
            return new GameObject("picture");
        }
        // Two names in five calls: the first two calls create the pictures, and the later ones
        // have to find them again. The last call repeats the current name, which must leave that
        // picture active.
        foreach (var icon in new[] { "item-OrbHealth", "item-OrbAttack", "item-OrbHealth", "item-OrbAttack", "item-OrbAttack" })
            InfoOnHover.ShowOnlyPicture(holder, icon, Make);
        Assert.Equal(2, made);
        Assert.Equal(2, holder.ChildCount);
        // Children stand in the order they were made, so index 1 is the orb of attack, the last
        // one asked for.
        Assert.Equal([false, true], Enumerable.Range(0, 2).Select(i => holder.GetChild(i).GameObject.ActiveSelf));
    }

    [Fact]
    public void An_unmet_unit_shows_only_a_darkened_picture_and_a_locked_one_its_unlock_goal()
    {
        using var fx = new StoreFixture();
        var panel = PanelOf(fx.Manager.PlayerGrid!);
        var unmet = Unit();
        unmet.HideUntilEncountered = true;
        panel.ShowCharacterInfo(fx.PlaceOnCell(1, unmet));
        // The texts and pictures are read straight after the show call, without waiting for the
        // panel to become visible.
        Assert.Equal("", panel.CharacterName!.Text);
        Assert.False(panel.CharacterLevel!.GameObject.ActiveSelf);
        Assert.Equal(InfoOnHover.EncounterToUnlockTerm, panel.CharacterAbilityText!.Term);
        Assert.True(panel.CharacterQuestionMark!.ActiveSelf);
        Assert.False(panel.CharacterLockImage!.ActiveSelf);
        Assert.All(panel.CharacterCard!.LevelPips, static p => Assert.False(p.ActiveSelf));
        // Kept for the end of the test, where the same portrait is checked again; the units share
        // one id, so they share this picture.
        var portrait = panel.CharacterCard.GetActiveSpriteGameObjectForCharacter()!.GetComponent<Engine.Rendering.SpriteRenderer>()!;
        // A blend of 1 is the darkened state and 0 the normal one.
        Assert.Equal(1f, portrait.Material.GetFloat(Engine.Rendering.Material.HitEffectBlend));

        var locked = Unit();
        locked.StartLockedInCompendium = true;
        locked.UnlockGoal = "goal/make-level-2-unit";
        panel.HideInfo();
        panel.ShowCharacterInfo(fx.PlaceOnCell(2, locked));
        Assert.Equal(InfoOnHover.ToUnlockTerm, panel.CharacterAbilityText.Term);
        Assert.True(panel.CharacterLockImage.ActiveSelf);
        Assert.False(panel.CharacterQuestionMark.ActiveSelf);

        // Met again, the picture is no longer dark.
        panel.HideInfo();
        panel.ShowCharacterInfo(fx.PlaceOnCell(3, Unit()));
        // The portrait is reused between units, so the panel must set the blend back to 0.
        // Otherwise a unit the player knows would inherit the darkness of the unmet one.
        Assert.Equal(0f, portrait.Material.GetFloat(Engine.Rendering.Material.HitEffectBlend));
        Assert.True(panel.CharacterLevel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_unit_destroyed_while_shown_takes_the_panel_down_on_the_next_frame()
    {
        using var fx = new StoreFixture();
        var panel = PanelOf(fx.Manager.PlayerGrid!);
        var unit = fx.PlaceOnCell(1, Unit());
        panel.ShowCharacterInfo(unit);
        Assert.NotEqual(-1, FramesUntilShown(fx, panel));
        // Nobody calls HideInfo here; the panel has to notice by itself that its unit is gone and
        // also let go of the reference.
        EngineObject.Destroy(unit.GameObject);
        fx.Host.Step(2);
        Assert.False(Shown(panel));
        Assert.Null(panel.characterBeingShown);
    }

    /// <summary>
    /// Reports the hover step as its name whatever number it is given, and counts the calls that
    /// reveal the next button. The other members do nothing, as the panel tests need no effect from
    /// them.
    /// </summary>
    private sealed class Tutorial(int step) : ITutorialSteps, ITutorialHoverStep
    {
        public int NextShown;

        public int TutorialStep => step;

        public string? CurrentStepName => InfoOnHover.TutorialHoverStep;

        public void ShowNextButton() => NextShown++;

        public void SetTutorialStep(int s)
        {
        }

        public void ShowTutorialStepNamed(string s)
        {
        }

        public void HideEyeIcon()
        {
        }

        public void SetupGamepadNavigation()
        {
        }

        public Task DoFirstPreBattleTutorialSteps() => Task.CompletedTask;
    }

    /// <summary>
    /// Steps 0 and 1 show nothing. At step 12 the player's unit shows and the enemy's does not,
    /// while at step 5 the enemy's unit does show.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, false, false)]
    [InlineData(12, false, true)]
    [InlineData(12, true, false)]
    [InlineData(5, true, true)]
    public void Early_tutorial_steps_show_nothing_and_the_hover_step_shows_its_next_button(int step, bool enemy, bool shows)
    {
        using var fx = new StoreFixture();
        // The current tutorial is static, so the earlier value is kept and put back in the finally
        // block even when an assert fails.
        var old = TutorialSteps.Current;
        var tutorial = new Tutorial(step);
        TutorialSteps.Current = tutorial;
        try
        {
            var board = enemy ? fx.Manager.EnemyGrid! : fx.Manager.PlayerGrid!;
            var spot = board.GridSpots[0];
            var unit = board.AssociatedStore!.InstantiateCharacter(Unit(), spot.Transform.Position, false);
            unit.SetCharacterData(Unit(), false);
            spot.UpdateCharacterPosition(unit);
            PanelOf(board).ShowCharacterInfo(unit);
            // A panel that never shows yields -1, so the comparison with 0 turns the frame count
            // into a yes or no.
            Assert.Equal(shows, FramesUntilShown(fx, PanelOf(board), 40) > 0);
            // The button must be revealed exactly once when the panel shows, not again on later
            // frames, and not at all when it stays closed.
            Assert.Equal(shows ? 1 : 0, tutorial.NextShown);
        }
        finally
        {
            TutorialSteps.Current = old;
        }
    }

    [Fact]
    public void An_item_shows_its_name_and_ability_with_an_empty_level_line()
    {
        using var fx = new StoreFixture();
        var panel = PanelOf(fx.Manager.PlayerGrid!);
        fx.Roll(0);
        var item = fx.OfferedItem(0)!;
        // Replaces whatever the roll offered with a known item, so the test does not depend on
        // chance.
        item.SetItemData(new SerializableItemData { Id = ItemId.OrbHealth, DisplayName = "item/name/orb-of-health" }, false);
        // Calls the handler directly without event data; the item itself passes the request on to
        // the panel.
        item.OnPointerEnter(null!);
        Assert.Same(item, panel.itemBeingShown);
        Assert.Equal(item.ItemData!.LocalizedItemDisplayName, panel.CharacterName!.Text);
        Assert.Equal("", panel.CharacterLevel!.GetComponent<Engine.Rendering.TextRenderer>()!.Text);
        Assert.True(panel.ItemCard!.GameObject.ActiveSelf);
        Assert.NotEqual(-1, FramesUntilShown(fx, panel));
        item.OnPointerExit(null!);
        // Leaving the item closes the panel within the call, with no frame in between.
        Assert.False(Shown(panel));
    }

    [Fact]
    public void An_indulgence_shows_in_the_same_frame_when_asked_and_an_unmet_one_shows_a_question_mark()
    {
        using var fx = new StoreFixture();
        var panel = PanelOf(fx.Manager.PlayerGrid!);
        var unmet = new SerializableIndulgenceData { Id = IndulgenceId.SellBonus, DisplayName = "x", AbilityTriggers = [AbilityTrigger.AfterSell] };
        // Passing true skips the delay, so the panel is visible before any frame runs. The call
        // with false further down fills the content at once but leaves the panel closed until
        // frames have passed.
        panel.ShowIndulgenceInfo(unmet, true);
        Assert.True(Shown(panel));
        Assert.True(panel.IndulgenceQuestionMark!.ActiveSelf);
        Assert.Equal("", panel.CharacterName!.Text);

        // Writing this preference is what makes the indulgence count as met; the same data object
        // then shows its picture instead of the question mark.
        BetterPrefs.SetString(unmet.EnounteredString, "encountered");
        panel.HideInfo();
        panel.ShowIndulgenceInfo(unmet, false);
        Assert.False(Shown(panel));
        Assert.False(panel.IndulgenceQuestionMark.ActiveSelf);
        // The picture is looked up by the name of the indulgence id, so the child object must
        // carry exactly that name.
        Assert.True(panel.IndulgenceSpriteHandle!.Find(nameof(IndulgenceId.SellBonus))!.GameObject.ActiveSelf);
        Assert.NotEqual(-1, FramesUntilShown(fx, panel));
    }

    [Fact]
    public void The_cell_effect_button_and_the_candles_stay_up_until_their_own_hide()
    {
        using var fx = new StoreFixture();
        var panel = PanelOf(fx.Manager.PlayerGrid!);
        // The argument selects the locked variant, with the lock picture and the unlock term;
        // false further down gives the usable variant with its picture, warning and trigger.
        panel.ShowCellEffectButtonInfo(true);
        Assert.NotEqual(-1, FramesUntilShown(fx, panel));
        Assert.True(panel.LockedButtonImage!.ActiveSelf);
        Assert.Equal(InfoOnHover.ToUnlockTerm, panel.CharacterAbilityText!.Term);
        // The button's information does not belong to a unit or item, so these frames make sure
        // that the panel does not close itself for lack of one.
        fx.Host.Step(30);
        Assert.True(Shown(panel));
        panel.HideCellEffectButtonInfo();
        panel.ShowCellEffectButtonInfo(false);
        Assert.NotEqual(-1, FramesUntilShown(fx, panel));
        Assert.True(panel.CellEffectImage!.ActiveSelf);
        Assert.True(panel.TargetWarning!.ActiveSelf);
        Assert.Equal("When pushed", panel.CharacterAbilityTriggerAndDescription!.GetParameterValue("trigger"));
        panel.HideCellEffectButtonInfo();
        Assert.False(Shown(panel));

        // A candle of the player's board, or the reward panel under an enemy candle, opens the player's candle box.
        var candle = fx.Manager.EnemyGrid!.LivesParent!.GetChild(1).GetComponent<LifeCandle>()!.RewardsPanel!.GetComponent<TinyRewardPanel>()!;
        // The candle belongs to the enemy's board, yet the asserts read the player's panel,
        // because that is where the box has to open.
        candle.OnPointerEnter(null!);
        fx.Host.Step(30);
        Assert.True(panel.CandleBoxInfoHandle!.ActiveSelf);
        Assert.Equal(InfoOnHover.IndulgenceLockedTerm, panel.IndulgenceInfo!.Term);
        candle.OnPointerExit(null!);
        Assert.False(panel.CandleBoxInfoHandle.ActiveSelf);
        // Leaving the candle must also clear this flag, not just hide the box.
        Assert.False(panel.OtherBeingShown);
    }

    [Theory]
    [InlineData(18, true)]
    [InlineData(19, false)]
    public void The_candle_box_keeps_its_title_and_lines_inside_its_frame_apart(int rank, bool relightOwned)
    {
        // The two cases differ in rank and in whether the relight upgrade is owned, so the box is
        // measured with different content. Both have to yield four texts.
        using var fx = new StoreFixture(rankDegree: rank);
        BetterPrefs.SetBool("Meta_Relight", relightOwned);
        var panel = PanelOf(fx.Manager.PlayerGrid!);
        panel.ShowLifeSetInfo();
        fx.Host.Step(30);
        var box = panel.CandleBoxInfoHandle!;
        Assert.True(box.ActiveSelf);

        // Inside the frame's 20-pixel border.
        var frame = box.GetComponentInChildren<Engine.Rendering.SpriteRenderer>()!.Bounds;
        float border = 20 * UnitCardKit.Pixel;
        var inner = new Engine.Core.Rect(frame.X + border, frame.Y + border, frame.Width - 2 * border, frame.Height - 2 * border);
        // Sorted from top to bottom, so it is enough to compare neighbours for overlap in the loop
        // below.
        var texts = box.GetComponentsInChildren<Engine.Rendering.TextRenderer>().Select(static t => t.Bounds).OrderByDescending(static b => b.Y).ToList();
        Assert.Equal(4, texts.Count);
        foreach (var text in texts)
            Assert.True(text.X >= inner.X && text.XMax <= inner.XMax && text.Y >= inner.Y && text.YMax <= inner.YMax, $"{text} leaves {inner}");
        for (int i = 1; i < texts.Count; i++) Assert.False(texts[i - 1].Overlaps(texts[i]), $"{texts[i - 1]} and {texts[i]} overlap");
    }

    [Fact]
    public void The_pointer_reaches_a_unit_set_up_on_the_enemy_board_before_its_cell()
    {
        using var fx = new StoreFixture();
        var board = fx.Manager.EnemyGrid!;
        var snapshot = new GridCharacterAndIndulgenceData();
        snapshot.CharacterDatas[4] = Unit();
        // Runs the board's own set-up to its end instead of placing the unit by hand, since the
        // test concerns units created in that way.
        fx.Host.RunTask(board.PopulateGridData(snapshot, false));
        var unit = board.GridSpots[4].AssignedCharacter!;
        // Unit and cell lie under the same point, so the pointer could hit either. The assert
        // passes only if the unit receives it.
        fx.Host.MovePointer(Engine.Rendering.Camera.Main!.WorldToScreenPoint(unit.Transform.Position));
        fx.Host.Step(3);
        Assert.Same(unit, PanelOf(board).characterBeingShown);
    }

    [Fact]
    public void With_a_gamepad_a_selected_unit_or_item_shows_only_while_the_information_button_is_held()
    {
        using var fx = new StoreFixture();
        // Fixes the input type before the component starts, so the game treats the player as using
        // a pad.
        new GameObject("input").AddComponent<InputManager>(m => m._inputType = InputType.Xbox);
        fx.Host.ConnectGamepad();
        fx.Roll(0);
        var panel = PanelOf(fx.Manager.PlayerGrid!);
        var unit = fx.PlaceOnCell(1, Unit());
        unit.OnSelect(null!);
        fx.Host.Step(30);
        // Being selected is not enough: after 30 frames without the button the panel must still be
        // closed.
        Assert.False(Shown(panel));
        fx.Host.PressGamepadButton(fx.Manager.ShowInfoButton);
        Assert.NotEqual(-1, FramesUntilShown(fx, panel));
        Assert.Same(unit, panel.characterBeingShown);
        fx.Host.ReleaseGamepadButton(fx.Manager.ShowInfoButton);
        // Releasing the button hides the panel without waiting for another frame.
        Assert.False(Shown(panel));
        // Clears the unit's selection, so the button press below can only refer to the item.
        unit.OnDeselect(null!);

        var item = fx.OfferedItem(0)!;
        item.OnSelect(null!);
        fx.Host.PressGamepadButton(fx.Manager.ShowInfoButton);
        Assert.NotEqual(-1, FramesUntilShown(fx, panel));
        Assert.Same(item, panel.itemBeingShown);
        // The button is still held here, so it is the lost selection that must close the panel.
        item.OnDeselect(null!);
        fx.Host.Step(2);
        Assert.False(Shown(panel));
    }
}
