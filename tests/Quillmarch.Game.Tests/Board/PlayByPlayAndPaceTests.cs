/*
 * Checks how a battle is shown and paced: the play-by-play lines, the step control, the speed
 * controls, their layout, and the pass before the first round. With autoplay off a new line sets
 * Time.TimeScale to 0, and an advance by call, key, pointer or gamepad brings back the chosen
 * speed. Time.TimeScale and AdvanceButton.Instance are static and shared by the steps of a test,
 * so their order matters: a line must be shown before an advance means anything. The last class
 * runs a scripted battle up to round 1 and looks at the damage done by then.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Screens;

namespace Quillmarch.Game.Tests.Board;

public class PlayByPlayAndPaceTests
{
    /// <summary>
    /// Host clicks take screen coordinates, so a component's world position goes through the main
    /// camera.
    /// </summary>
    private static Vector2 ScreenOf(Component c) => Camera.Main!.WorldToScreenPoint(c.Transform.Position);

    [Fact]
    public void The_step_hint_goes_with_its_control_to_the_begin_button_s_place_clear_of_the_overkill_count()
    {
        using var fx = new BattleFixture(autoplay: false, timeScale: 1);
        var control = fx.Manager.BearWitnessButton!;
        var hint = AdvanceButton.Instance!.ClickHereToStepThroughBattleText!;
        hint.SetActive(true);
        // The run puts the control where the begin-battle button stood.
        var at = fx.Manager.BeginBattleButton!.Transform.Position;
        // X and Y come from the begin button, but the control keeps its own Z so that its depth
        // does not change.
        control.Transform.Position = new Vector3(at.X, at.Y, control.Transform.Position.Z);

        var hintBounds = hint.GetComponent<TextRenderer>()!.Bounds;
        var controlBounds = control.GetComponentInChildren<SpriteRenderer>()!.Bounds;
        // Y grows upward, so the hint lies below the control when its upper edge does not pass the
        // control's lower edge. The bounds are read after the move, which shows that the hint came
        // along.
        Assert.True(hintBounds.YMax <= controlBounds.Y && hintBounds.Center.X == controlBounds.Center.X, $"hint {hintBounds} is not under its control {controlBounds}");
        foreach (var overkill in fx.Manager.OverkillCount!.GetComponentsInChildren<TextRenderer>())
            Assert.False(hintBounds.Overlaps(overkill.Bounds), $"hint {hintBounds} covers {overkill.GameObject.Name} {overkill.Bounds}");
    }

    [Fact]
    public void The_speed_buttons_slide_in_from_the_view_s_edge_over_no_candle_and_rest_inside_the_view()
    {
        using var fx = new BattleFixture(autoplay: false, timeScale: 1);
        // Inactive renderers are included, so candles that are not showing count as obstacles too.
        var candles = new[] { fx.Player, fx.Enemy }
            .SelectMany(b => b.GetComponentsInChildren<SpriteRenderer>(true).Where(r => r.GameObject.Name.StartsWith("Candle ", StringComparison.Ordinal)))
            .Select(r => r.Bounds).ToList();
        // Guards the name filter: if it matched nothing, the overlap checks below would pass on an
        // empty list.
        Assert.Equal(2 * Scenes.StoreSceneBuilder.MostCandles, candles.Count);
        // The game scene's view at its 16:9 window (1280×720): two units high.
        const float halfView = 16f / 9f;
        foreach (var button in fx.Manager.BattleSpeedButtons)
        {
            var home = button.Transform.Position;
            var size = button.GetComponent<Engine.Physics2D.BoxCollider2D>()!.Size;
            var face = Rect.FromCenter(new Vector2(home.X, home.Y), size);
            Assert.True(face.X >= -halfView && face.XMax <= halfView, $"{button.Name} {face} rests outside the view");
            // The whole way of its slide: from one unit left of its place to its place.
            var way = new Rect(face.X - 1, face.Y, face.Width + 1, face.Height);
            Assert.All(candles, c => Assert.False(way.Overlaps(c), $"{button.Name} slides over a candle at {c}"));
        }
    }

    [Fact]
    public void A_line_shows_once_clears_the_other_board_and_holds_the_battle_in_step_mode()
    {
        using var fx = new BattleFixture(autoplay: false, timeScale: 1);
        var (p, e) = (fx.Player, fx.Enemy);
        // An untyped line is shown as given. In step mode it stops time until the advance below
        // sets the scale back to 1.
        e.SetPlayByPlayText("enemy line", PlayByPlayTextTypes.None, null, "");
        Assert.Equal(0f, Time.TimeScale);
        AdvanceButton.Instance!.Advance();
        Assert.Equal(1f, Time.TimeScale);

        // The active index is set on the player's board and counts from zero, so 4 appears as cell
        // 5 in the enemy's line.
        p.CurrentlyActiveSpotIndex = 4;
        e.SetPlayByPlayText("", PlayByPlayTextTypes.Attack, null, "Grunt");
        Assert.Equal("Grunt in enemy cell 5 attacks your nearest unit.", e.PlayByPlayDisplay!.Text);
        Assert.True(AdvanceButton.Instance.interactable);
        AdvanceButton.Instance.Advance();

        // The name argument "3" becomes the cell number here. A line on the player's board also
        // empties the enemy's display.
        p.SetPlayByPlayText("", PlayByPlayTextTypes.NegativeCellEffect, new AbilityData { Trigger = AbilityTrigger.None }, "3");
        Assert.StartsWith("Cell 3: ", p.PlayByPlayDisplay!.Text, StringComparison.Ordinal);
        Assert.Equal("", e.PlayByPlayDisplay.Text);
        AdvanceButton.Instance.Advance();

        // A trigger without a caption (an ability woken by an item) leaves no gap, and the description opens the sentence.
        p.SetPlayByPlayText("", PlayByPlayTextTypes.SpecialAbility,
            new AbilityData { Trigger = AbilityTrigger.TriggeredByItem, Type = AbilityType.AttackNUnits, TargetingStrategy = TargetingStrategy.Random, DescriptionReplaceValue = "1,2" }, "War Droid");
        // The replace value "1,2" fills the description in order: 1 damage, 2 enemies.
        Assert.Equal("War Droid: Deal 1 damage to 2 random enemies.", p.PlayByPlayDisplay.Text);
        AdvanceButton.Instance.Advance();

        // The same untyped text again changes nothing; an empty one only clears.
        p.SetPlayByPlayText("a line", PlayByPlayTextTypes.None, null, "");
        AdvanceButton.Instance.Advance();
        p.SetPlayByPlayText("a line", PlayByPlayTextTypes.None, null, "");
        Assert.Equal(1f, Time.TimeScale);
        p.SetPlayByPlayText(" ", PlayByPlayTextTypes.None, null, "");
        Assert.Equal(("", 1f), (p.PlayByPlayDisplay.Text, Time.TimeScale));

        // In the store phase nothing is shown.
        fx.Manager.CurrentPhase = GamePhase.Store;
        // The scale stays at 1 as well, so outside the battle a line can neither appear nor hold
        // up time.
        p.SetPlayByPlayText("", PlayByPlayTextTypes.Attack, null, "Friar");
        Assert.Equal(("", 1f), (p.PlayByPlayDisplay.Text, Time.TimeScale));
    }

    [Fact]
    public void Speed_and_autoplay_during_a_pause_and_the_advance_by_key_pointer_and_gamepad()
    {
        using var fx = new BattleFixture(autoplay: false, timeScale: 1);
        var advance = AdvanceButton.Instance!;
        // Single throws unless exactly one button has the multiplier 2.
        var x2 = advance.SpeedButtons.Single(b => b.SpeedMultiplier == 2);

        fx.Player.SetPlayByPlayText("one", PlayByPlayTextTypes.None, null, "");
        // A speed chosen during a pause is saved at once but leaves the scale at 0; the next
        // advance applies it. Otherwise pressing a speed button would skip the line being read.
        x2.Press();
        Assert.Equal((0f, 2f), (Time.TimeScale, BetterPrefs.GetFloat(AdvanceButton.SAVED_TIME_SCALE_PREF_STRING, 1)));
        fx.Host.TapKey(Key.Space);
        Assert.Equal(2f, Time.TimeScale);
        Assert.Equal("clicked", BetterPrefs.GetString(AdvanceButton.SawHintKey, ""));

        // Each line in this test has a new text, because repeating the last one would not pause
        // the battle.
        fx.Player.SetPlayByPlayText("two", PlayByPlayTextTypes.None, null, "");
        fx.Host.Click(ScreenOf(advance));
        Assert.Equal(2f, Time.TimeScale);

        fx.Player.SetPlayByPlayText("three", PlayByPlayTextTypes.None, null, "");
        fx.Host.ConnectGamepad();
        fx.Host.TapGamepadButton(GamepadButton.South);
        Assert.Equal(2f, Time.TimeScale);

        fx.Player.SetPlayByPlayText("four", PlayByPlayTextTypes.None, null, "");
        // Switching autoplay on during a pause resumes at the chosen speed of 2 and disables the
        // step control, and the next line no longer stops time.
        EngineObject.FindObjectOfType<AutoplayToggleButton>()!.Toggle();
        Assert.Equal((2f, false, true), (Time.TimeScale, advance.interactable, advance.autoPlayOn));
        fx.Player.SetPlayByPlayText("five", PlayByPlayTextTypes.None, null, "");
        Assert.Equal(2f, Time.TimeScale);

        // The gamepad moves along the controls: left of the step control is the last speed of the corner's row.
        fx.Host.TapGamepadButton(GamepadButton.DpadLeft);
        fx.Host.TapGamepadButton(GamepadButton.South);
        Assert.Equal((4f, 4f), (Time.TimeScale, advance.CurrentSpeed));
    }

    [Fact]
    public void Speed_keys_and_the_skip_button_set_the_scale_without_saving_it()
    {
        using var fx = new BattleFixture(timeScale: 1);
        fx.Host.PressKey(Key.Digit3);
        Assert.Equal(3f, Time.TimeScale);
        // Both keys go down before a single step, and the scale ends at 30.
        fx.Host.Inject(new KeyEvent(Key.Digit4, true));
        fx.Host.Inject(new KeyEvent(Key.Digit0, true));
        fx.Host.Step();
        Assert.Equal(30f, Time.TimeScale);
        fx.Host.ConnectGamepad();
        // The scale is put back to 1 so that the 30 below must come from the gamepad press and not
        // from the keys before it.
        Time.TimeScale = 1;
        fx.Host.TapGamepadButton(GamepadButton.RightStickPress);
        Assert.Equal(30f, Time.TimeScale);
        fx.Host.Click(ScreenOf(EngineObject.FindObjectOfType<SkipEnemyTurnButton>()!));
        Assert.Equal(SkipEnemyTurnButton.SkipScale, Time.TimeScale);
        // These speeds last for the moment: no preference is written and no speed button shows a
        // check mark.
        Assert.False(BetterPrefs.HasKey(AdvanceButton.SAVED_TIME_SCALE_PREF_STRING));
        Assert.DoesNotContain(AdvanceButton.Instance!.SpeedButtons, b => b.CheckMark!.ActiveSelf);
    }
}

public class BattleStartTests
{
    [Fact]
    public void Pre_battle_damage_of_another_acting_cell_or_round_waits_for_its_own_pass()
    {
        using var fx = new BattleFixture();
        var script = fx.Script();
        // The units have no attack, so ordinary blows cannot disturb the health numbers checked
        // below.
        fx.Place(fx.Player, (1, BattleFixture.Unit(CharacterId.SentryDroid, 0, 20)), (2, BattleFixture.Unit(CharacterId.Welder, 0, 20)));
        fx.Place(fx.Enemy, (1, BattleFixture.Unit(CharacterId.EnemyPriest, 0, 20)));
        var (a, b, e) = (fx.At(fx.Player, 1), fx.At(fx.Player, 2), fx.At(fx.Enemy, 1));
        // While the enemy takes its turn before the battle, it records 4 damage on both player
        // units under different marks. Those on a belong to this pass, so it drops from 20 to 16;
        // those on b do not, so it stays at 20 and keeps its record waiting.
        script.Steps[AbilityTrigger.BeforeBattle] = unit =>
        {
            if (unit == e)
            {
                a.RecordDamage(0, 3, 4, e);
                b.RecordDamage(2, 0, 4, e);
            }
            return Task.FromResult(false);
        };
        var indulgence = new SerializableIndulgenceData
        {
            Id = IndulgenceId.SummonPlusOne,
            AbilityTriggers = [AbilityTrigger.BeforeBattle, AbilityTrigger.None],
            AbilityTypes = [AbilityType.IndulgenceDamage, AbilityType.None],
            AbilityTargetingStrategies = [TargetingStrategy.Random, TargetingStrategy.None],
            AbilityValues = ["2", ""],
        };
        // The enemy has a single unit, so the random target is certain.
        fx.Player.Indulgences = [indulgence];
        var start = fx.Player.StartBattle();
        // The host stops as soon as round 1 begins, so what is measured is the work done before
        // the first round.
        fx.Host.RunUntil(() => start.IsCompleted || fx.Player.CurrentRound == 1, 5_000);

        Assert.Equal(20 - 4, a.CharacterData!.Health);
        Assert.Equal(20, b.CharacterData!.Health);
        Assert.NotNull(b.AttackReceivedData);
        // An indulgence with two trigger entries strikes twice, at once.
        Assert.Equal(20 - 2 * 2, e.CharacterData!.Health);
    }
}
