using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Run;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Tests.Run;

/// <summary>The boon and curse pick of a level played by the pad alone: the first offer selected, the reroll, the choice.</summary>
public sealed class PickNavigationTests
{
    private static IndulgencePicker Boons => GameManager.Instance!.PlayerLinkedIndulgencePicker!;

    private static bool PickShown() =>
        GameManager.Instance?.PlayerLinkedIndulgencePicker is { } p && p.GameObject.ActiveInHierarchy && !Engine.Tweening.Tweens.IsTweening(p.Transform);

    [Fact]
    public void With_a_pad_the_pick_opens_on_its_first_offer_and_its_reroll_draws_new_offers_for_one_essence()
    {
        using var run = new RunFixture(20, ownPieces: true, prefs: static () => new GameObject("Input Manager").AddComponent<InputManager>());
        InputManager.Instance!.SetInputType(InputType.Xbox);
        var gm = run.Open(PickShown);
        var reroll = gm.PickReroll!;
        Assert.Same(Boons.IndulgenceButtons[0].GameObject, EventSystem.Current!.CurrentSelectedGameObject);
        Assert.True(reroll.GameObject.ActiveInHierarchy, "no reroll control while the pick is open");

        // Down past the last offer to the reroll; its press buys three new offers.
        for (int i = 0; i < 3; i++) run.Host.TapGamepadButton(GamepadButton.DpadDown);
        Assert.Same(reroll.GameObject, EventSystem.Current.CurrentSelectedGameObject);
        var before = run.Run.StoreIndulgences.Select(static o => o.Id).ToList();
        int essence = gm.PlayerGrid!.AssociatedStore!.Gold;
        run.Host.TapGamepadButton(GamepadButton.South);
        run.Host.Step(5);
        Assert.Equal(essence - GameManager.RerollPrice, gm.PlayerGrid.AssociatedStore.Gold);
        // The record the run keeps holds the new offers (the purchase put the record in a new copy while the pick waited).
        var offers = run.Run.StoreIndulgences.Select(static o => o.Id).ToList();
        Assert.Empty(offers.Intersect(before));

        // Up to an offer, pressed twice: the pick is taken and the reroll goes.
        run.Host.TapGamepadButton(GamepadButton.DpadUp);
        var offer = Boons.IndulgenceButtons[2].indulgence!.Id;
        var curse = gm.EnemyLinkedCursePicker!.IndulgenceButtons[2].indulgence!.Id;
        run.Host.TapGamepadButton(GamepadButton.South);
        run.Host.TapGamepadButton(GamepadButton.South);
        Assert.True(run.Host.RunUntil(() => gm.StoreOpen, 5000));
        Assert.Equal(offer, gm.PlayerGrid.Indulgences.Single().Id);
        Assert.Equal(curse, run.Run.EnemyCurses[^1].Id);
        var choice = run.Run.StoreActionsByLevel[0].StoreActions.Single(static a => a.StoreActionType == Game.Data.StoreActionType.ChooseIndulgence);
        Assert.Equal(offers, choice.StoreIndulgences!.Select(static o => o.Id));
        Assert.False(reroll.GameObject.ActiveInHierarchy);
    }
}
