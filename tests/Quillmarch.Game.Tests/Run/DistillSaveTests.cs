/*
 * Puts an item through the distill slot of a run's store, then quits and continues the run to see
 * what the slot holds. The helpers open the store and fill the slot, and the tests compare the
 * item's JSON from before and after. The store and its cards are fetched again after a restart,
 * because the continued run builds new objects.
 */
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Store;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Tests.Run;

/// <summary>A distillation item left unbought in the distill slot survives saving and continuing the run.</summary>
public class DistillSaveTests
{
    private const int Rank = 18;

    /// <summary>
    /// Supplies entries for levels 0, 1 and 2; the second test plays on from level 0 to level 1.
    /// </summary>
    private static readonly Action<string> Teams = RunFlowTests.Teams(Rank,
        [.. from level in Enumerable.Range(0, 3) select ("set-a", level, 1)]);

    private static StoreManager OpenStore(RunFixture fx) =>
        fx.Open(() => GameManager.Instance is { StoreOpen: true }).PlayerGrid!.AssociatedStore!;

    /// <summary>
    /// Slots may be empty, so the first filled one is used. The item is made the selected one
    /// before the distill slot is activated, and two steps later the slot's own card holds the
    /// result.
    /// </summary>
    private static SerializableItemData DistilFirstOfferedItem(RunFixture fx, StoreManager store)
    {
        var offered = store.ItemBuySpots.Select(static s => s.AssignedItem).First(static i => i is not null)!;
        fx.Manager.SelectedItem = offered;
        store.DistillSpot!.Interact();
        fx.Host.Step(2);
        return store.DistillSpot.AssignedItem!.ItemData!;
    }

    [Fact]
    public void The_distill_slot_holds_the_same_item_at_the_same_price_after_the_run_is_continued()
    {
        using var fx = new RunFixture(Rank, Teams, ownPieces: true);
        var store = OpenStore(fx);
        var distilled = DistilFirstOfferedItem(fx, store);
        // Taken as text before the restart, because the restored data is another object and can
        // only be compared by content.
        string before = GameJson.ToJson(distilled);

        fx.QuitAndRestart();
        store = OpenStore(fx);
        fx.Host.Step(5);

        var card = store.DistillSpot!.AssignedItem;
        Assert.NotNull(card);
        Assert.Same(store.DistillSpot, card.AssignedDistillSpot);
        Assert.Equal(before, GameJson.ToJson(card.ItemData!));
        Assert.Equal(distilled.BuyPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), store.DistillSpot.PriceTextMeshPro!.Text);
        // A single card may claim the slot; a second one would mean that restoring had duplicated
        // the item.
        Assert.Single(EngineObject.FindObjectsOfType<Item>(), static i => i.AssignedDistillSpot is not null);
    }

    [Fact]
    public void A_discarded_distillation_item_does_not_come_back_and_one_left_through_the_battle_still_waits()
    {
        using var fx = new RunFixture(Rank, Teams, ownPieces: true);
        var store = OpenStore(fx);
        DistilFirstOfferedItem(fx, store);
        // Discarded: the slot is saved empty.
        fx.Manager.SelectedItem = store.DistillSpot!.AssignedItem;
        store.SellButton!.GetComponent<SellButton>()!.Interact();
        // Gives the discard time to finish and the emptied slot time to reach the run record.
        fx.Host.Step(30);
        Assert.Null(fx.Run.DistillItem);

        fx.QuitAndRestart();
        store = OpenStore(fx);
        Assert.Null(store.DistillSpot!.AssignedItem);

        // Left in the slot through the battle, it waits there at the next level, in the same session and after continuing.
        string kept = GameJson.ToJson(DistilFirstOfferedItem(fx, store));
        // The preparation is run to its end first. The battle is then left unawaited, and the wait
        // below watches for level 1 with its store open.
        fx.Host.RunTask(fx.Manager.EndPreparation(), 5000);
        fx.Manager.StartBattle().Forget(fx.Manager);
        Assert.True(fx.Host.RunUntil(() => fx.Run.Level == 1 && GameManager.Instance is { StoreOpen: true }, 20_000));
        Assert.Equal(kept, GameJson.ToJson(fx.Manager.PlayerGrid!.AssociatedStore!.DistillSpot!.AssignedItem!.ItemData!));
        fx.QuitAndRestart();
        store = OpenStore(fx);
        Assert.Equal(1, fx.Run.Level);
        Assert.Equal(kept, GameJson.ToJson(store.DistillSpot!.AssignedItem!.ItemData!));
        Assert.Single(EngineObject.FindObjectsOfType<Item>(), static i => i.AssignedDistillSpot is not null);
    }
}
