/*
 * Checks the store phase of a level in the real game scene: the opening draw and gold, the linked
 * boon and curse pick, the step into battle, and what abilities can read and change in the store.
 * Each test opens a RunFixture with a condition that says how far to run. At rank degree 5 the
 * store opens without help, while at 20 the linked pick comes first and StoreOpen stays false
 * until it is made.
 */
using Quillmarch.Engine.Input;
using Quillmarch.Game.Abilities;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Run;
using Quillmarch.Game.Store;

namespace Quillmarch.Game.Tests.Run;

/// <summary>A level played with the scene's own store, pickers and battle button.</summary>
public class StorePhaseTests
{
    [Fact]
    public void TheLevelOpensTheBoardsStoreWithItsFirstDrawAndEssence()
    {
        using var fx = new RunFixture(5, ownPieces: true);
        var gm = fx.Open(() => GameManager.Instance is { StoreOpen: true });
        var store = gm.PlayerGrid!.AssociatedStore!;

        Assert.True(store.GameObject.ActiveInHierarchy);
        // The draw that fills the store on opening is logged as a roll, so the count is 1 before
        // the player has rolled.
        Assert.Equal(1, StoreManager.CountActionsThisLevel(StoreActionType.Roll));
        var offers = store.CharacterBuySpots.Select(static s => s.AssignedCharacter?.CharacterData?.Id).ToList();
        Assert.All(offers, static id => Assert.NotNull(id));
        // The run data keeps the offers slot by slot in the same order. The null check above stops
        // two lists of nulls from passing as equal.
        Assert.Equal(offers, fx.Run.StoreCharacters.Select(static c => c?.Id));
        Assert.Equal(fx.Run.Gold, store.Gold);
        Assert.True(fx.Run.Gold > 0);
        Assert.Same(store, gm.PlayerGrid.IndulgenceStore);
        // The pace controls wait for the battle, off the store's row.
        Assert.All(gm.BattleSpeedButtons, static b => Assert.False(b.ActiveInHierarchy));
    }

    [Fact]
    public void TheStoresBattleButtonEndsThePreparationAndTheStoreGoesAway()
    {
        using var fx = new RunFixture(20, ownPieces: true);
        // This condition also acts: it is evaluated repeatedly while the scene runs, and makes the
        // pick once the picker is active and no longer moving. The test for a negative
        // IndulgenceClicked keeps it from pressing again after a choice.
        var gm = fx.Open(() =>
        {
            // The linked pick is taken as the player would: its first boon pressed twice.
            if (GameManager.Instance?.PlayerLinkedIndulgencePicker is { IndulgenceClicked: < 0 } p && p.GameObject.ActiveInHierarchy
                && !Engine.Tweening.Tweens.IsTweening(p.Transform))
                for (int i = 0; i < 2; i++) p.IndulgenceButtons[0].OnSubmit(new BaseEventData());
            return GameManager.Instance is { StoreOpen: true };
        });
        var store = gm.PlayerGrid!.AssociatedStore!;
        var button = store.BattleButton!.GetComponent<BattleButton>()!;
        fx.Host.Step();

        button.OnMouseUp();
        Assert.True(fx.Host.RunUntil(() => gm.BeginBattleButton!.ActiveInHierarchy, 5000));
        Assert.Equal(GamePhase.Battle, gm.CurrentPhase);
        Assert.All(gm.BattleSpeedButtons, static b => Assert.True(b.ActiveInHierarchy));
        Assert.False(store.GameObject.ActiveInHierarchy);
        // StartedBattle takes the number of the level whose battle has begun, so equality with
        // Level marks this one as started.
        Assert.Equal(fx.Run.Level, fx.Run.StartedBattle);
    }

    [Fact]
    public void TheLinkedPickPlacesTheChosenBoonAndItsCurseThroughTheScenesPickers()
    {
        using var fx = new RunFixture(20, ownPieces: true);
        IndulgencePicker? boons = null;
        // The picker is assigned inside the condition, so boons is the ready picker when Open
        // returns, before any choice is made.
        fx.Open(() => (boons = GameManager.Instance?.PlayerLinkedIndulgencePicker) is { } p && p.GameObject.ActiveInHierarchy && !Engine.Tweening.Tweens.IsTweening(p.Transform));
        var gm = fx.Manager;
        // Boon and curse are paired by position, so index 1 is read from both pickers. The ids are
        // taken before the press, while the buttons still show them.
        var boon = boons!.IndulgenceButtons[1].indulgence!.Id;
        var curse = gm.EnemyLinkedCursePicker!.IndulgenceButtons[1].indulgence!.Id;
        Assert.False(gm.StoreOpen);

        boons.IndulgenceButtons[1].OnSubmit(new BaseEventData());
        boons.IndulgenceButtons[1].OnSubmit(new BaseEventData());
        Assert.True(fx.Host.RunUntil(() => gm.StoreOpen, 5000));
        Assert.Equal(boon, gm.PlayerGrid!.Indulgences.Single().Id);
        // The enemy may hold other indulgences already, so only the last one is compared, whereas
        // the player must hold exactly the chosen boon.
        Assert.Equal(curse, gm.EnemyGrid!.Indulgences[^1].Id);
        Assert.Equal(1, fx.Run.StoreActionsByLevel[0].StoreActions.Single(static a => a.StoreActionType == StoreActionType.ChooseIndulgence).FromIndex);
    }

    [Fact]
    public void AbilitiesReachTheBoardsStoreEssenceAndOffers()
    {
        using var fx = new RunFixture(5, ownPieces: true);
        var gm = fx.Open(() => GameManager.Instance is { StoreOpen: true });
        var board = gm.PlayerGrid!;
        var abilities = AbilityStore.Current;
        int gold = fx.Run.Gold;

        Assert.True(abilities.HasStore(board));
        var offer = abilities.OfferedUnits(board)[0]!;
        // The change has to reach both the ability's view and the run data: from 10 gold, -2 must
        // read 8 in both.
        abilities.ChangeGoldByAmountAndUpdateDisplay(board, -2, offer, false, 0);
        Assert.Equal(gold - 2, abilities.Gold(board));
        Assert.Equal(gold - 2, fx.Run.Gold);

        offer.CharacterData!.Attack += 5;
        // The write-back carries the changed card data into the run's stored offers. Index 0 is
        // used on both sides because offers keep their slot order.
        abilities.WriteBackOffer(board, offer);
        Assert.Equal(offer.CharacterData.Attack, fx.Run.StoreCharacters[0]!.Attack);
    }
}
