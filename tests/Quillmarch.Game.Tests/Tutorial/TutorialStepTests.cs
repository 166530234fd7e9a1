/*
 * Puts the store scene's tutorial on chosen steps and checks what a change of step leaves behind:
 * the step's name, the Next button, saved preferences, navigation, the board and the gold. A test
 * takes the controller from its StoreFixture, jumps to a step by name or by its index in
 * TutorialKit.StepNames, then moves on with Next, a press or a purchase. Slides, delays and the
 * enemy's merge take time, so the host must be stepped before their results are read. Step -1
 * means the tutorial is stopped.
 */
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Store;
using Quillmarch.Game.Tests.Store;
using Quillmarch.Game.Tutorial;
using Quillmarch.Game.UI.Navigation;

namespace Quillmarch.Game.Tests.Tutorial;

public class TutorialStepTests
{
    private static TutorialController Tutorial(StoreFixture f) => f.Manager.TutorialController!;

    /// <summary>
    /// A name missing from the list gives -1, which SetTutorialStep takes as stopping the tutorial,
    /// so a misspelt step shows up only in later asserts.
    /// </summary>
    private static int Index(string name) => Array.IndexOf(TutorialKit.StepNames, name);

    [Fact]
    public void TheGameSceneSeatsItsTutorialAndStepsAreKnownByIndexAndName()
    {
        using var f = new StoreFixture(rankDegree: 0);
        var t = Tutorial(f);
        // Both statics must point at this scene's controller; one remembered from an earlier scene
        // would fail here.
        Assert.Same(t, StoreTutorial.Current);
        Assert.Same(t, TutorialSteps.Current);
        Assert.Equal(("", -1), (t.CurrentStepName, t.tutorialStep));

        // An unknown name must pass without throwing.
        t.ShowTutorialStepNamed("No Such Step");
        // Length is one past the last valid index, so reading the name has to check the upper
        // bound as well as -1.
        t.tutorialStep = TutorialKit.StepNames.Length;
        Assert.Equal("", t.CurrentStepName);

        t.SetTutorialStep(Index("Essence"));
        Assert.Equal("Essence", t.CurrentStepName);
        Assert.Single(t.TutorialSteps, static s => s!.ActiveSelf);
        // Hiding a step's object does not leave the step: the name stays while no step object is
        // active.
        t.DeactivateTutorialStepNamed("Essence");
        Assert.Equal("Essence", t.CurrentStepName);
        Assert.DoesNotContain(t.TutorialSteps, static s => s!.ActiveSelf);
    }

    [Fact]
    public void ReshowingTheShownStepRunsNoLeavingEffectAndOnlyMinusOneGivesTheNavigationBack()
    {
        using var f = new StoreFixture(rankDegree: 0);
        var t = Tutorial(f);
        var slot = f.Store.CharacterBuySpots[0].GetComponent<Selectable>()!;
        var own = slot.Navigation;
        // The slot's navigation as it stands now is recorded as the default, which is what
        // stopping the tutorial has to put back.
        t.GamepadTutorialController!.defaultNavigation = [new GamepadObjectNavigationSetup { Selectable = slot, Navigation = own }];

        // "Essence" brings Next back when it is left; shown again it is not left.
        t.SetTutorialStep(Index("Essence"));
        t.SetTutorialStep(Index("Essence"));
        // The frames give a wrongly started leaving effect time to bring Next up, so the assert
        // does not pass merely by being early.
        f.Host.Step(120);
        Assert.False(t.NextButton!.GameObject.ActiveSelf);

        // Flipping one flag makes a value sure to differ from the default, so kept and restored
        // navigation can be told apart.
        var changed = own with { WrapAround = !own.WrapAround };
        slot.Navigation = changed;
        // -2 shows no step either, yet it must leave the navigation as it is.
        t.SetTutorialStep(-2);
        Assert.Equal(changed, slot.Navigation);
        t.SetTutorialStep(-1);
        Assert.Equal(own, slot.Navigation);
    }

    [Fact]
    public void TheTutorialCountsAsDoneOnlyWhenItsLastStepIsLeft()
    {
        using var f = new StoreFixture(rankDegree: 0);
        var t = Tutorial(f);
        t.SetTutorialStep(Index("MayChaos"));
        // Stopping on the last step reaches -1 just as finishing does, but must not write the done
        // key.
        t.HideAndStopTutorial();
        Assert.Equal(-1, t.tutorialStep);
        Assert.False(BetterPrefs.HasKey(TutorialController.DoneKey));

        t.SetTutorialStep(Index("MayChaos"));
        // Shown first, so that finding it hidden afterwards proves that finishing the tutorial hid
        // it.
        f.Manager.SkipTutorialButton!.SetActive(true);
        t.Next();
        Assert.Equal(("done", -1), (BetterPrefs.GetString(TutorialController.DoneKey), t.tutorialStep));
        Assert.True(f.Store.BattleButton!.ActiveSelf);
        Assert.False(f.Manager.SkipTutorialButton.ActiveSelf);

        // Once it has stopped, a Next button shown late (its delay ran past the end) neither shows nor restarts it.
        t.ShowNextButtonAfterSeconds(0.1f).Forget(t);
        f.Host.Step(30);
        Assert.False(t.NextButton!.GameObject.ActiveSelf);
        t.Next();
        Assert.Equal(-1, t.tutorialStep);
    }

    /// <summary>
    /// The merge is shown with units in cells 0, 1 and 3 and cell 2 empty. Taking away the unit in
    /// cell 3 or filling cell 2 prevents it, and the tutorial must still arrive at LevellingUp with
    /// Next showing.
    /// </summary>
    [Theory]
    // enemy cells holding a unit, whether the merge is shown
    [InlineData(new[] { 0, 1, 3 }, true)]
    [InlineData(new[] { 0, 1 }, false)]
    [InlineData(new[] { 0, 1, 2, 3 }, false)]
    public void TheEnemyMergeIsShownWhenItsBoardAllowsItAndTheTutorialGoesOnEitherWay(int[] cells, bool merged)
    {
        using var f = new StoreFixture(rankDegree: 0);
        var enemy = f.Manager.EnemyGrid!;
        var team = new GridCharacterAndIndulgenceData();
        // The units start alike at level 1, so a level 2 unit later can only come from the merge.
        foreach (int c in cells) team.CharacterDatas[c] = new CharacterData { Id = CharacterId.Grunt1, Level = 1, Attack = 1, Health = 3 };
        f.Host.RunTask(enemy.PopulateGridData(team, false));
        var t = Tutorial(f);

        t.ShowTutorialStepNamed("VeryImportant");
        t.Next();
        f.Host.Step(300);

        Assert.Equal("LevellingUp", t.CurrentStepName);
        Assert.True(t.LevellingUpText!.ActiveSelf);
        Assert.True(t.NextButton!.GameObject.ActiveSelf);
        Assert.Equal(merged, enemy.GetCharacters().Any(static u => u.CharacterData!.Level == 2));
        // A merge that cannot be shown is reported as a warning, not an error, and the warning
        // must be absent when the merge did run.
        Assert.Equal(!merged, f.Log.Entries.Any(static e => e.Level == LogLevel.Warning && e.Message.Contains("merge is not shown")));
        Assert.DoesNotContain(f.Log.Entries, static e => e.Level >= LogLevel.Error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheShownNextButtonTakesTheSelectionSoConfirmOrEnterMovesOn(bool gamepad)
    {
        using var f = new StoreFixture(rankDegree: 0);
        var t = Tutorial(f);
        new GameObject("Input").AddComponent<Game.UI.InputManager>();
        if (gamepad) f.Host.ConnectGamepad();
        t.SetTutorialStep(Index("Essence"));
        // Next is switched on by hand, so the test covers what showing it does to the selection
        // and not when it appears.
        t.NextButton!.GameObject.SetActive(true);
        f.Host.Step(2);
        // Confirm and Enter act on the selected object, so without this selection the press below
        // would not reach Next.
        Assert.Same(t.NextButton.GameObject, EventSystem.Current!.CurrentSelectedGameObject);

        if (gamepad) f.Host.TapGamepadButton(GamepadButton.South);
        else f.Host.TapKey(Key.Enter);
        f.Host.Step(2);
        Assert.Equal("EssencePerPhase", t.CurrentStepName);
        Assert.False(t.NextButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void SkippingTheTutorialDropsTheRunAndMovesOnToTheFirstInitiateDegree()
    {
        using var f = new StoreFixture(rankDegree: 0);
        // A run is saved first, so the missing key at the end shows that skipping removed it.
        GameDataManager.SaveGameData(_important: false);
        var skip = f.Manager.SkipTutorialButton!;
        Assert.False(skip.ActiveSelf);
        skip.SetActive(true);
        var at = Engine.Rendering.Camera.Main!.WorldToScreenPoint(skip.Transform.Position);
        f.Host.MovePointer(at);
        f.Host.Step();
        f.Host.Click(at);
        f.Host.Step(120);
        // The button may be destroyed by now, so its life is checked before its state; gone or
        // hidden both pass.
        Assert.False(skip.IsAlive() && skip.ActiveSelf);
        Assert.False(BetterPrefs.HasKey(GameDataManager.GameDataKey));
        Assert.Equal(18, BetterPrefs.GetInt(GameDataManager.CurrentOrderKey));
        // Skipping is not finishing: the order moves on, but the done key stays unset.
        Assert.False(BetterPrefs.HasKey(TutorialController.DoneKey));
    }

    /// <summary>
    /// With 0 gold a purchase can only succeed by being free, which makes the end of the free
    /// allies visible as a refusal.
    /// </summary>
    [Fact]
    public void OnlyTheFirstTwoAlliesAreFreeEvenWhileTheirStepSlidesAway()
    {
        using var f = new StoreFixture(rankDegree: 0, gold: 0);
        var t = Tutorial(f);
        t.SetTutorialStep(Index("TutorialAddAllies"));
        f.Roll(0);
        f.Settle();
        var board = f.Manager.PlayerGrid!;
        // Buys as a player does, by selecting the offer and then using a cell. A refused purchase
        // returns false, because the unit's spot is then not that cell.
        bool Buy(int slot, int cell)
        {
            var unit = f.OfferedUnit(slot)!;
            f.Manager.SelectedCharacter = unit;
            f.Host.RunTask(board.GridSpots[cell].InteractWrapped());
            return unit.AssignedGridSpot == board.GridSpots[cell];
        }

        Assert.True(Buy(0, 0));
        Assert.True(Buy(1, 1));
        // The second ally starts the step's slide; the step is still shown for it.
        Assert.Equal("TutorialAddAllies", t.CurrentStepName);
        // No frame is stepped between the second purchase and this one, so the step is still
        // current. The limit must therefore come from the number of allies and not from the step's
        // name.
        Assert.False(Buy(2, 2));
        // Two units stand on the board and the gold is still 0, so the free allies did not push it
        // below zero.
        Assert.Equal((2, 0), (board.GetCharacters().Count, f.Store.Gold));
        f.Host.Step(60);
        Assert.Equal("TutorialEnemyGrid", t.CurrentStepName);
    }

    [Fact]
    public void AHelpLineOpensItsRulesAndShowsItsMarkFromTheThirdLevelOn()
    {
        using var f = new StoreFixture(rankDegree: 0);
        var t = Tutorial(f);
        t.SetTutorialStep(Index("AttackOrder"));
        f.Host.Step(2);
        var help = t.TutorialSteps[Index("AttackOrder")]!.GetComponentInChildren<HelpWidget>()!;
        Assert.DoesNotContain(HelpWidget.QUESTION_MARK_SPRITE, help.ThisText!.Text);
        // Levels count from 0, so 2 is the third level; the mark is expected one frame after the
        // change.
        StoreFixture.Run.Level = 2;
        f.Host.Step();
        Assert.StartsWith(HelpWidget.QUESTION_MARK_SPRITE, help.ThisText.Text);

        help.OnMouseDown();
        f.Host.Step();
        var wiki = Game.Screens.RulesHelp.Wiki.Instance!;
        Assert.True(wiki.GameObject.ActiveSelf);
        Assert.Equal((int)Game.Screens.RulesHelp.WikiCategory.AttackOrder, wiki.CurrentCategory);
    }
}
