using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Board;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Screens;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Tests.Run;

/// <summary>From the store's battle button to a stepped battle by the pad or the keys alone.</summary>
public sealed class BattleControlsNavigationTests
{
    /// <summary>
    /// The same path runs once with pad buttons and once with keys, and both must reach the same
    /// objects.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_begin_button_and_then_the_step_control_take_the_selection_and_answer_the_confirm(bool pad)
    {
        // Autoplay off: the battle waits on its play-by-play lines for the step control.
        using var run = new RunFixture(18, ownPieces: true, prefs: static () => BetterPrefs.DeleteKey(Speeds.AutoplayKey));
        var gm = run.Open(() => Game.Run.GameManager.Instance is { StoreOpen: true });
        new GameObject("Input Manager").AddComponent<InputManager>();
        if (pad) run.Host.ConnectGamepad();
        // Reads the pad flag, so the steps below stay the same for both devices.
        void Confirm()
        {
            if (pad) run.Host.TapGamepadButton(GamepadButton.South);
            else run.Host.TapKey(Key.Enter);
        }
        // The direction press brings the pad or the keys into use. Where it lands does not matter,
        // since the selection is set by hand below.
        if (pad) run.Host.TapGamepadButton(GamepadButton.DpadRight);
        else run.Host.TapKey(Key.RightArrow);
        run.Host.Step(5);

        // A unit on the board, so that the battle has lines to wait on.
        var store = gm.PlayerGrid!.AssociatedStore!;
        // The first confirm picks up the offered unit, the press up moves to a board cell, and the
        // second confirm puts the unit down there.
        EventSystem.Current!.SetSelectedGameObject(store.CharacterBuySpots[0].GameObject);
        Confirm();
        if (pad) run.Host.TapGamepadButton(GamepadButton.DpadUp);
        else run.Host.TapKey(Key.UpArrow);
        Confirm();
        Assert.True(run.Host.RunUntil(() => gm.PlayerGrid.GetCharacters().Count == 1, 600), "no unit was placed");

        EventSystem.Current.SetSelectedGameObject(store.BattleButton!);
        Confirm();
        // Being shown and being selected are awaited together, since the first alone would not
        // prove that a confirm reaches the button. The message is built after the wait has ended,
        // so it names the selection at that moment.
        Assert.True(run.Host.RunUntil(() => gm.BeginBattleButton!.ActiveInHierarchy && EventSystem.Current!.CurrentSelectedGameObject == gm.BeginBattleButton, 3000),
            $"the begin button is not selected: {EventSystem.Current!.CurrentSelectedGameObject?.Name ?? "nothing"}");

        Confirm();
        // The pattern also covers the time before the control exists: a null instance counts as
        // not waiting yet.
        Assert.True(run.Host.RunUntil(() => AdvanceButton.Instance is { interactable: true }, 5000), "the battle never waits on a line");
        Assert.Same(gm.BearWitnessButton, EventSystem.Current!.CurrentSelectedGameObject);
        // The material is kept so that the same outline can be read again once the selection has
        // moved on.
        var outline = gm.BearWitnessButton!.GetComponent<SelectionHover>()!.Backing()!.Material;
        Assert.True(outline.GetFloat(Material.OutlineAlpha) > 0f, "the selected step control shows no outline");
        Confirm();
        // A confirm that was taken switches the control off; one that went elsewhere would leave
        // it interactable.
        Assert.False(AdvanceButton.Instance!.interactable);
        if (pad) run.Host.TapGamepadButton(GamepadButton.DpadRight);
        else run.Host.TapKey(Key.RightArrow);
        Assert.Equal(0f, outline.GetFloat(Material.OutlineAlpha));
        // The bound lies a little above zero, so a time scale that is only nearly stopped does not
        // pass as a running battle.
        Assert.True(Time.TimeScale > 0.01f, "the step did not resume the battle");
    }

    /// <summary>
    /// One press of South could both answer the prompt and press the selected control. Autoplay is
    /// selected because pressing it would leave a trace in the preferences.
    /// </summary>
    [Fact]
    public void The_pads_answer_to_the_end_of_battle_display_does_not_also_press_the_selected_battle_control()
    {
        // No preference is deleted here, so the autoplay key is present; its presence is what the
        // check after the press relies on.
        using var run = new RunFixture(18, ownPieces: true);
        var ends = new CountingEnds();
        // With the counter in place the answer only raises a number, and no next level is loaded.
        RunEndScreens.Current = ends;
        var gm = run.Open(() => Game.Run.GameManager.Instance is { StoreOpen: true });
        new GameObject("Input Manager").AddComponent<InputManager>();
        run.Host.ConnectGamepad();
        run.Host.TapGamepadButton(GamepadButton.DpadRight);
        run.Host.Step();
        gm.PlayerGrid!.AssociatedStore!.BattleButton!.GetComponent<Game.Store.BattleButton>()!.OnMouseUp();
        Assert.True(run.Host.RunUntil(() => gm.BeginBattleButton!.ActiveInHierarchy, 3000));
        // The battle is not awaited, because it moves on only while the host steps in the waits
        // that follow.
        gm.StartBattle().Forget(gm);
        Assert.True(run.Host.RunUntil(() => EventSystem.Current!.CurrentSelectedGameObject == gm.BearWitnessButton, 600));
        // The player has moved along the row to autoplay while the battle runs.
        EventSystem.Current!.SetSelectedGameObject(gm.BattleControls!.Transform.Find("Autoplay")!.GameObject);

        // With nothing on the board the battle is lost at once.
        Assert.True(run.Host.RunUntil(() => EndOfBattleDisplay.Instance is { AcceptsPress: true }, 5000), "no end-of-battle prompt");
        run.Host.TapGamepadButton(GamepadButton.South);
        // Autoplay is on while its key exists, so a press that also reached the control would have
        // removed the key.
        Assert.True(BetterPrefs.HasKey(Speeds.AutoplayKey), "the answer toggled autoplay off");
        Assert.True(run.Host.RunUntil(() => ends.NextLevels == 1, 600), "the display did not take the answer");
    }

    [Fact]
    public void The_confirm_key_begins_the_battle_for_a_player_who_ended_the_preparation_with_the_mouse()
    {
        using var run = new RunFixture(18, ownPieces: true);
        var gm = run.Open(() => Game.Run.GameManager.Instance is { StoreOpen: true });
        new GameObject("Input Manager").AddComponent<InputManager>();
        run.Host.Step();
        gm.PlayerGrid!.AssociatedStore!.BattleButton!.GetComponent<Game.Store.BattleButton>()!.OnMouseUp();
        Assert.True(run.Host.RunUntil(() => gm.BeginBattleButton!.ActiveInHierarchy, 3000));
        // Guards the premise: if navigation were already on, Enter could work through the
        // selection and the mouse case would go untested.
        Assert.False(Game.UI.Navigation.GamepadPanelUI.Navigating);

        run.Host.TapKey(Key.Enter);
        run.Host.Step(2);
        // Reads the button's own flag, so a hidden parent cannot pass for a begun battle.
        Assert.False(gm.BeginBattleButton!.ActiveSelf, "Enter did not begin the battle");
    }

    [Fact]
    public void Begin_pressed_while_it_still_slides_in_leaves_the_step_control_in_the_aisle_between_the_boards()
    {
        using var run = new RunFixture(18, ownPieces: true, prefs: static () => BetterPrefs.DeleteKey(Speeds.AutoplayKey));
        var gm = run.Open(() => Game.Run.GameManager.Instance is { StoreOpen: true });
        gm.PlayerGrid!.AssociatedStore!.BattleButton!.GetComponent<Game.Store.BattleButton>()!.OnMouseUp();
        // Pressed in the first frame it shows, still a unit right of its place, over the enemy's board.
        Assert.True(run.Host.RunUntil(() => gm.BeginBattleButton!.ActiveInHierarchy, 3000));
        // Proves that the slide is still under way. Once the button had reached its place, the
        // test would pass without covering the early press.
        Assert.True(gm.BeginBattleButton!.Transform.Position.X > 0.5f);
        gm.StartBattle().Forget(gm);
        run.Host.Step(30);

        var step = gm.BearWitnessButton!.Transform.Position;
        // The 3 is a number of decimal places: the control must stand at x = 0, the middle of the
        // aisle.
        Assert.Equal(0f, step.X, 3);
        // The centre alone could be right while the edges cover a cell, so whole collider
        // rectangles are compared.
        var face = Rect.FromCenter(new System.Numerics.Vector2(step.X, step.Y), gm.BearWitnessButton.GetComponent<Engine.Physics2D.BoxCollider2D>()!.Size);
        foreach (var cell in gm.EnemyGrid!.GridSpots.Concat(gm.PlayerGrid.GridSpots))
        {
            var at = cell.Transform.Position;
            var box = Rect.FromCenter(new System.Numerics.Vector2(at.X, at.Y), cell.GetComponent<Engine.Physics2D.BoxCollider2D>()!.Size);
            Assert.False(face.Overlaps(box), $"the step control {face} stands over {cell.Name} {box}");
        }
    }

    /// <summary>
    /// Records calls to the next level and does nothing else, which keeps the test in the finished
    /// battle.
    /// </summary>
    private sealed class CountingEnds : IRunEndScreens
    {
        public int NextLevels { get; private set; }

        public void LoadNextLevel() => NextLevels++;

        /// <summary>
        /// Already completed, so a caller that awaits it goes straight on.
        /// </summary>
        public Task ShowAllUnlocks(bool _hideEndOfBattle, bool _skipStats) => Task.CompletedTask;
    }

    /// <summary>
    /// Starting at 1, right gives 2 and left returns to 1. Left again wraps to the fastest speed,
    /// 4, and right wraps from there back to 1.
    /// </summary>
    [Fact]
    public void The_pads_shoulders_step_the_battle_speed_through_the_speed_buttons_and_wrap()
    {
        using var fx = new Tests.Board.BattleFixture(timeScale: 1);
        fx.Host.ConnectGamepad();
        fx.Host.Step(2);
        var seen = new List<float>();
        foreach (var button in new[] { GamepadButton.RightShoulder, GamepadButton.LeftShoulder, GamepadButton.LeftShoulder, GamepadButton.RightShoulder })
        {
            fx.Host.TapGamepadButton(button);
            fx.Host.Step(2);
            seen.Add(AdvanceButton.SavedSpeed);
            // The saved speed and the running one must agree after each press, not just at the
            // end.
            Assert.Equal(AdvanceButton.SavedSpeed, Time.TimeScale);
        }
        Assert.Equal([2f, 1f, 4f, 1f], seen);
    }

    [Fact]
    public void In_the_store_the_pads_shoulders_leave_the_speed_alone()
    {
        using var run = new RunFixture(18, ownPieces: true);
        run.Open(() => Game.Run.GameManager.Instance is { StoreOpen: true });
        run.Host.ConnectGamepad();
        run.Host.TapGamepadButton(GamepadButton.RightShoulder);
        run.Host.Step(2);
        // Checks for the key and not its value, since a saved speed of 1 would look the same as an
        // untouched one.
        Assert.False(BetterPrefs.HasKey(AdvanceButton.SAVED_TIME_SCALE_PREF_STRING));
        Assert.Equal(1f, Time.TimeScale);
    }
}
