/*
 * Checks what surrounds an ability's effect: the line and the mark that announce it, the hold for
 * an advance press or a picked target, and the logging of an effect that fails. Units are placed
 * on an AbilityBoards fixture. Where an ability is meant to wait, the test starts the dispatch
 * itself and steps the host, so that the waiting state can be seen, then releases it and runs the
 * task to its end.
 */
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using static Quillmarch.Game.Tests.Abilities.AbilityBoards;

namespace Quillmarch.Game.Tests.Abilities;

public class AbilityEnactmentTests
{
    [Fact]
    public void In_step_mode_an_ability_shows_its_line_and_pop_and_holds_until_the_advance_press()
    {
        using var f = new AbilityBoards();
        f.Advance.autoPlayOn = false;
        var lines = new List<string>();
        void OnLine(GridManager b, string l) => lines.Add(l);
        GridManager.LineShown += OnLine;
        try
        {
            var unit = f.Place(f.Player, 1, Unit(AbilityTrigger.BeforeBattle, AbilityType.BuffAttack, TargetingStrategy.Self, "3"));
            // Offer is not used here because it would run the dispatch towards its end, and the
            // hold could not be looked at.
            var offer = unit.CheckForPrepareAndEnactSpecialAbility(unit.CurrentAbility, AbilityTrigger.BeforeBattle, null);
            f.Host.Step(30);
            Assert.False(offer.IsCompleted);
            Assert.Equal(0, Time.TimeScale);
            Assert.True(f.Advance.interactable);
            Assert.Contains(unit.GameObject.GetComponentsInChildren<Engine.Rendering.TextRenderer>(), static t => t.Text == "!");
            var line = Assert.Single(lines);
            Assert.StartsWith(unit.CharacterData!.LocalizedUnitDisplayName + ":", line, StringComparison.Ordinal);
            f.Advance.Advance();
            // The hold stopped the game clock at 0, so the fast speed is set again before the rest
            // of the ability runs.
            Time.TimeScale = 60;
            Assert.True(f.Host.RunTask(offer, 5_000));
            Assert.Equal(4, Attack(unit));
        }
        finally
        {
            GridManager.LineShown -= OnLine;
        }
    }

    [Fact]
    public void An_item_pop_stands_right_of_its_slot_and_is_gone_after_the_wait()
    {
        using var f = new AbilityBoards();
        var unit = f.Place(f.Player, 1, Plain());
        var pop = unit.AnimateLilAbilityExclamation(1);
        var mark = f.Host.Runtime.Scenes.ActiveScene.GetRootGameObjects().Single(static g => g.Name == "Item Exclamation");
        var slot = unit.ItemSpotGameObjects[1].Transform.Position;
        // The lower bound is above zero, so a mark that stands on the slot or left of it fails.
        Assert.InRange(mark.Transform.Position.X - slot.X, 0.045f, 0.05f);
        Assert.Equal(slot.Y, mark.Transform.Position.Y, 3);
        f.Host.RunTask(pop);
        Assert.True(mark.IsDestroyed);
    }

    [Fact]
    public void An_effect_that_fails_is_logged_and_the_dispatch_goes_on()
    {
        using var f = new AbilityBoards();
        // The x where a number belongs makes the summon fail.
        var unit = f.Place(f.Player, 1, Unit(AbilityTrigger.BeforeBattle, AbilityType.Summon, TargetingStrategy.EmptyCellsInCharactersAlliedRow, "EnemyGoat,x/3"));
        Assert.False(f.Offer(unit));
        Assert.True(f.LoggedQmError);
        // Only the acting unit is left on the board, so the failed summon added no goat.
        Assert.Single(f.Player.GetCharacters());
    }

    [Fact]
    public void In_preparation_the_line_is_not_shown_and_the_ability_does_not_wait_for_a_press()
    {
        using var f = new AbilityBoards(GamePhase.Store);
        // With auto play off, a dispatch that held for a press would not finish, as nothing here
        // presses.
        f.Advance.autoPlayOn = false;
        var unit = f.Place(f.Player, 1, Unit(AbilityTrigger.BeforeBattle, AbilityType.BuffAttack, TargetingStrategy.Self, "3"));
        Assert.True(f.Offer(unit));
        Assert.Equal("", f.Player.PlayByPlayDisplay?.Text ?? "");
    }
}

public class PickModeTests
{
    [Fact]
    public void With_pick_mode_on_the_buff_waits_for_the_picked_ally_and_without_a_manager_falls_back_to_random()
    {
        using var f = new AbilityBoards();
        f.Manager.ShouldLetYouPickAttackOrMove = true;
        var unit = f.Place(f.Player, 1, Unit(AbilityTrigger.BeforeBattle, AbilityType.BuffAttack, TargetingStrategy.Random, "2"));
        unit.CharacterData!.Items = [Item(ItemId.KillAlly, AbilityTrigger.None, AbilityType.None, TargetingStrategy.None, "")];
        var picked = f.Place(f.Player, 2, Plain());
        var other = f.Place(f.Player, 3, Plain());
        var offer = unit.CheckForPrepareAndEnactSpecialAbility(unit.CurrentAbility, AbilityTrigger.BeforeBattle, null);
        f.Host.Step(20);
        Assert.False(offer.IsCompleted);
        Assert.True(f.Manager.PickingIsHappening);
        // GridSpots[1] is cell 2, where the picked unit stands; setting it is what ends the wait.
        f.Manager.BuffTargetPicked = f.Player.GridSpots[1];
        f.Host.RunTask(offer, 5_000);
        Assert.Equal((3, 1), (Attack(picked), Attack(other)));
        Assert.False(f.Manager.PickingIsHappening);

        var again = unit.CheckForPrepareAndEnactSpecialAbility(unit.CurrentAbility, AbilityTrigger.BeforeBattle, null);
        f.Host.Step(5);
        // The manager goes away before a second pick is made, so the dispatch has to choose an
        // ally without it.
        Engine.Core.EngineObject.Destroy(f.Manager.GameObject);
        f.Host.RunTask(again, 5_000);
        // The fallback is random, so only the sum is sure: 3 + 1 from before, plus 2 for whichever
        // ally gets the buff, makes 6.
        Assert.Equal(6, Attack(picked) + Attack(other));
    }
}
