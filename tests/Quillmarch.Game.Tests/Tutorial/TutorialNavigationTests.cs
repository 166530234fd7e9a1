/*
 * Tests moving through the tutorial and the store with a gamepad, where the current selection
 * decides what a press acts on. WithPad builds the store with a connected pad, a test jumps to a
 * step by name and runs some frames, and the selected object or its neighbours are then checked.
 * The frames matter, because selections and step changes are completed over time and not within
 * the call that starts them.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens.RulesHelp;
using Quillmarch.Game.Tests.Store;
using Quillmarch.Game.Tutorial;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Tests.Tutorial;

/// <summary>The tutorial with a pad or the keys: each step that asks for more than Next selects what its text speaks of.</summary>
public class TutorialNavigationTests
{
    /// <summary>
    /// An unknown name gives -1 rather than an exception, so the names passed in must match
    /// StepNames exactly.
    /// </summary>
    private static int Index(string name) => Array.IndexOf(TutorialKit.StepNames, name);

    private static GameObject? Selected => EventSystem.Current!.CurrentSelectedGameObject;

    /// <summary>
    /// The input manager has to exist before its Instance is used. The pad is connected first, then
    /// the input type is set to match it.
    /// </summary>
    private static StoreFixture WithPad()
    {
        var f = new StoreFixture(rankDegree: 0);
        new GameObject("Input").AddComponent<InputManager>();
        f.Host.ConnectGamepad();
        InputManager.Instance!.SetInputType(InputType.Xbox);
        return f;
    }

    /// <summary>
    /// The cell is an index from 0, so Team(4) fills the same place as GridSpots[4].
    /// </summary>
    private static GridCharacterAndIndulgenceData Team(int cell)
    {
        var team = new GridCharacterAndIndulgenceData();
        team.CharacterDatas[cell] = new CharacterData { Id = CharacterId.Grunt1, Level = 1, Attack = 1, Health = 3 };
        return team;
    }

    /// <summary>
    /// Takes the cells whose number divides by 3 and picks the one furthest left by position, so it
    /// doesn't rely on the order of GridSpots.
    /// </summary>
    private static GridSpot BottomLeftCell(StoreFixture f) =>
        f.Manager.PlayerGrid!.GridSpots.Where(static s => s.CellNumber % 3 == 0).OrderBy(static s => s.Transform.Position.X).First();

    [Theory]
    // the step shown after a Next press took the selection away, and what it selects
    [InlineData("TutorialAddAllies", "first unit offer")]
    [InlineData("TutorialHover", "bottom left cell")]
    [InlineData("TutorialAddItems", "first item offer")]
    [InlineData("TutorialHover", "an ally's cell")]
    public void AStepThatAsksForInputSelectsItsControlAfterNextLeftNothingSelected(string step, string control)
    {
        using var f = WithPad();
        var t = f.Manager.TutorialController!;
        // The ally is placed before the step begins. That is the only difference between the two
        // TutorialHover rows: with an ally on the board its cell is chosen, otherwise the bottom
        // left one.
        if (control == "an ally's cell") f.Host.RunTask(f.Manager.PlayerGrid!.PopulateGridData(Team(4), false));
        // Stands for the state that a Next press leaves behind, so the step has to make a
        // selection of its own.
        EventSystem.Current!.SetSelectedGameObject(null);
        t.SetTutorialStep(Index(step));
        f.Host.Step(3);

        var expected = control switch
        {
            "first unit offer" => f.Store.CharacterBuySpots[0].GameObject,
            "bottom left cell" => BottomLeftCell(f).GameObject,
            "an ally's cell" => f.Manager.PlayerGrid!.GridSpots[4].GameObject,
            _ => f.Store.ItemBuySpots[0].GameObject,
        };
        Assert.Same(expected, Selected);
        if (control != "an ally's cell") return;
        // The ally's information is up a moment before Next comes and takes the selection.
        Assert.False(t.NextButton!.GameObject.ActiveSelf);
        // After this wait Next has appeared and taken the selection from the ally's cell.
        f.Host.Step(100);
        Assert.Same(t.NextButton.GameObject, Selected);
    }

    [Fact]
    public void WhileTheFirstItemIsGivenTheItemOffersLeadUpToTheBoardAndBack()
    {
        using var f = WithPad();
        var t = f.Manager.TutorialController!;
        // The step before hides the unit offers, which otherwise lead up to the board.
        t.SetTutorialStep(Index("Resurrection"));
        t.SetTutorialStep(Index("TutorialAddItems"));
        f.Host.Step(3);
        Assert.False(f.Store.AllyStuff!.ActiveInHierarchy);

        var item = f.Store.ItemBuySpots[0].GetComponent<Selectable>()!;
        var cell = item.FindSelectableOnUp();
        // The link is checked both ways, since a one-way link would leave the player on the board
        // with no way back to the item.
        Assert.Same(BottomLeftCell(f).GameObject, cell?.GameObject);
        Assert.Same(item, cell!.FindSelectableOnDown());
    }

    [Fact]
    public void TheBattleButtonIsSelectedOnceItComesBackForTheRepositionStep()
    {
        using var f = WithPad();
        var t = f.Manager.TutorialController!;
        t.SetTutorialStep(Index("AttackOrder"));
        f.Host.Step(2);
        // Moves on through Next rather than by setting the step, because the change itself brings
        // the battle button back, and only then can it be selected.
        t.Next();
        f.Host.Step(90);

        Assert.Equal("Reposition", t.CurrentStepName);
        Assert.Same(f.Store.BattleButton, Selected);
    }

    [Fact]
    public void AHelpLineIsReachedLeftOfNextAndOpensItsRulesOnConfirm()
    {
        using var f = WithPad();
        var t = f.Manager.TutorialController!;
        t.SetTutorialStep(Index("Targeting"));
        // Next is shown by hand, so the test needn't wait for the step to bring it up.
        t.NextButton!.GameObject.SetActive(true);
        f.Host.Step(2);
        Assert.Same(t.NextButton.GameObject, Selected);

        f.Host.TapGamepadButton(GamepadButton.DpadLeft);
        f.Host.Step(2);
        var help = t.TutorialSteps[Index("Targeting")]!.GetComponentInChildren<HelpWidget>()!;
        Assert.Same(help.GameObject, Selected);
        // The way back to the right must lead to Next again, or the player would be stuck on the
        // help line.
        Assert.Same(t.NextButton.GameObject, help.GetComponent<Selectable>()!.FindSelectableOnRight()?.GameObject);

        // South is the confirm button and acts on the selected help line, which opens the rules at
        // the category that belongs to this step.
        f.Host.TapGamepadButton(GamepadButton.South);
        f.Host.Step(2);
        Assert.True(Wiki.Instance!.GameObject.ActiveSelf);
        Assert.Equal((int)WikiCategory.AttackTargeting, Wiki.Instance.CurrentCategory);
    }

    [Fact]
    public void NextPressedWhileAStepIsStillBeingLeftPassesOverNoStep()
    {
        using var f = WithPad();
        var t = f.Manager.TutorialController!;
        t.SetTutorialStep(Index("Targeting2"));
        f.Host.Step(2);
        // Leaving the step relights the candles; Next comes back before the step after it shows.
        t.Next();
        // The frame limit ends the wait if Next never comes back, so the test fails on a check
        // instead of hanging.
        for (int i = 0; i < 300 && !t.NextButton!.GameObject.ActiveSelf; i++) f.Host.Step();
        // Proves that the press below falls within the change of step. Without this, the test
        // could pass without meeting the case it's for.
        Assert.True(t.ChangingStep);
        f.Host.TapGamepadButton(GamepadButton.South);
        f.Host.Step(2);
        // Next stays up, which shows that the press was not taken as a second advance.
        Assert.True(t.NextButton!.GameObject.ActiveSelf);

        for (int i = 0; i < 600 && t.ChangingStep; i++) f.Host.Step();
        // Lives directly follows Targeting2 here. Had the early press counted as well, the
        // tutorial would have gone past it.
        Assert.Equal("Lives", t.CurrentStepName);
    }

    [Fact]
    public void InPreparationTheRulesAreReachedUpFromTheBattleButton()
    {
        using var f = WithPad();
        var battle = f.Store.BattleButton!.GetComponent<Selectable>()!;
        var rules = battle.FindSelectableOnUp();
        // When the static instance is null, the button is searched for in the scene instead, so
        // the check doesn't depend on the instance being set.
        Assert.Same(WikiMenuButton.Instance?.GameObject ?? EngineObject.FindObjectOfType<WikiMenuButton>()!.GameObject, rules?.GameObject);
        Assert.Same(battle, rules!.FindSelectableOnDown());
    }
}
