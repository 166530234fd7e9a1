/*
 * Checks what the gamepad spots do on select, submit and cancel, given what the player holds and
 * what the slot behind the spot contains. The Fixture supplies an input type, a manager whose
 * selection stands for the held thing, and a deselector for drops; Spot builds the spot under test
 * with a highlight that starts hidden. Doubles for cards, bench, cell and offer slot write down
 * the calls they receive, and the tests compare those records. The doubles do not carry out real
 * placement, so a test sets slot contents itself, apart from the cell, which can take in an
 * arriving unit.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Game.Run;
using Quillmarch.Game.Store;
using Quillmarch.Game.UI;
using Quillmarch.Game.UI.Navigation;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Tests.UI;

public class GamepadSpotTests
{
    /// <summary>What every card double records: the steps the pad ran on it.</summary>
    private interface IRecording
    {
        List<string> Steps { get; }
    }

    /// <summary>
    /// The base class has handlers of its own that these methods hide with new. Naming the
    /// interfaces again in the declaration makes calls through ISelectHandler, IDeselectHandler and
    /// ISubmitHandler reach the recording methods; without that, interface calls could still run
    /// the base versions and Steps would stay empty.
    /// </summary>
    private sealed class Card : CharacterManager, IHeldUnitHome, ISelectHandler, IDeselectHandler, ISubmitHandler, IRecording
    {
        public List<string> Steps { get; } = [];
        public Transform? OfferSpot { get; set; }
        public Transform? Cell { get; set; }
        public IBenchPlacement? BenchSpot { get; set; }

        public new void OnSelect(BaseEventData eventData) => Steps.Add("select");

        public new void OnDeselect(BaseEventData eventData) => Steps.Add("deselect");

        public new void OnSubmit(BaseEventData eventData) => Steps.Add("submit");
    }

    /// <summary>
    /// Names its interfaces again for the same reason as Card. It does not record deselection, so
    /// Steps holds only select and submit.
    /// </summary>
    private sealed class ItemCard : Item, IHeldItemHome, ISelectHandler, ISubmitHandler, IRecording
    {
        public List<string> Steps { get; } = [];
        public Transform? OfferSpot { get; set; }
        public IBenchPlacement? BenchSpot { get; set; }
        public Transform? DistillBacking { get; set; }

        public new void OnSelect(BaseEventData eventData) => Steps.Add("select");

        public new void OnSubmit(BaseEventData eventData) => Steps.Add("submit");
    }

    private sealed class Bench : Behaviour, IBenchSlot
    {
        public readonly List<string> Steps = [];
        public CharacterManager? AssignedCharacter { get; set; }
        public Item? AssignedItem { get; set; }

        /// <summary>
        /// Records the kind of interaction and leaves both assignments as they were, so the slot
        /// contents remain what the test set.
        /// </summary>
        public void Interact(bool swap) => Steps.Add(swap ? "swap" : "place");
    }

    private sealed class Cell : Behaviour, IBoardCell, ISelectHandler
    {
        public readonly List<string> Steps = [];
        public CharacterManager? AssignedCharacter { get; set; }
        public Card? Arrives;

        public void Interact()
        {
            Steps.Add("interact");
            // Plays the arrival of a unit: after the interaction the cell holds Arrives, or
            // nothing if the test left it null. The spot can therefore find a new occupant within
            // the same submit.
            AssignedCharacter = Arrives;
        }

        public void OnSelect(BaseEventData eventData) => Steps.Add("select");
    }

    private sealed class Fixture : IDisposable
    {
        public readonly UiFixture Ui;
        public readonly PrefsScope Prefs = new();
        public readonly GameManager Manager;
        public readonly Transform Home;

        public Fixture(InputType type = InputType.Xbox)
        {
            Ui = new UiFixture(type);
            Home = new GameObject("home").Transform;
            Manager = new GameObject("manager").AddComponent<GameManager>();
            // Needed by the case in which a held unit is dropped back to its home instead of being
            // swapped.
            new GameObject("deselector").AddComponent<UniversalDeselector>();
            Ui.Host.Step();
        }

        public T Spot<T>(Action<T> configure) where T : GamepadSpot, new() => new GameObject(typeof(T).Name).AddComponent<T>(s =>
        {
            s._selection = new GameObject("highlight");
            // Hidden from the start, so an active highlight can only come from the spot's own
            // reaction.
            s._selection.SetActive(false);
            configure(s);
        });

        public void Dispose()
        {
            Prefs.Dispose();
            Ui.Dispose();
        }
    }

    /// <summary>
    /// A held thing from an offer swaps with an occupant of its own kind, while one that is not
    /// from an offer does not. For example, "unit-offer" on a unit gives "swap", but "unit-cell" on
    /// a unit gives no bench step. An item held over a unit goes to that unit as a submit, and with
    /// empty hands the submit goes to whatever occupies the slot.
    /// </summary>
    public static TheoryData<string, string, string, string> BenchCases => new()
    {
        // held (none, unit from a cell, unit offer, item, item offer), bench holds (none, unit, item), bench steps, card steps
        { "unit-cell", "none", "place", "" },
        { "unit-offer", "unit", "swap", "" },
        { "unit-cell", "unit", "", "" },
        { "item", "unit", "", "submit" },
        { "item", "none", "place", "" },
        { "item-offer", "item", "swap", "" },
        { "item", "item", "", "" },
        { "none", "unit", "", "submit" },
        { "none", "item", "", "submit" },
    };

    [Theory]
    [MemberData(nameof(BenchCases))]
    public void SubmitOnTheBenchFollowsWhatIsHeldAndWhatTheSlotHolds(string held, string holds, string benchSteps, string cardSteps)
    {
        using var fx = new Fixture();
        var bench = new GameObject("bench").AddComponent<Bench>();
        var occupant = new GameObject("occupant").AddComponent<Card>();
        var benchItem = new GameObject("bench item").AddComponent<ItemCard>();
        if (holds == "unit") bench.AssignedCharacter = occupant;
        if (holds == "item") bench.AssignedItem = benchItem;
        switch (held)
        {
            case "unit-cell":
                fx.Manager.SelectedCharacter = new GameObject("held").AddComponent<Card>(c => c.Cell = fx.Home);
                break;
            case "unit-offer":
                fx.Manager.SelectedCharacter = new GameObject("held").AddComponent<Card>(c => c.OfferSpot = fx.Home);
                break;
            case "item":
                // Leaves the item without any home, which separates it from the "item-offer" case
                // below.
                fx.Manager.SelectedItem = new GameObject("held").AddComponent<ItemCard>(c => c.BenchSpot = null);
                break;
            case "item-offer":
                fx.Manager.SelectedItem = new GameObject("held").AddComponent<ItemCard>(c => c.OfferSpot = fx.Home);
                break;
        }
        var spot = fx.Spot<GamepadHoldSpot>(s => s._holdSpot = bench);

        spot.OnSubmit();

        Assert.Equal(benchSteps, string.Join(",", bench.Steps));
        // For an empty slot this picks the occupant, which was created but never assigned, so the
        // comparison also shows that an unrelated card receives nothing.
        IRecording shown = holds == "item" ? benchItem : occupant;
        Assert.Equal(cardSteps, string.Join(",", shown.Steps));
        // A unit from a board cell on an occupied slot is dropped back, not swapped.
        if (held == "unit-cell" && holds == "unit") Assert.Null(fx.Manager.SelectedCharacter);
    }

    [Fact]
    public void ACellShowsItsUnitOrItselfAndSubmitSelectsTheUnitThatArrives()
    {
        using var fx = new Fixture();
        var cell = new GameObject("cell").AddComponent<Cell>();
        var arriving = new GameObject("arriving").AddComponent<Card>();
        cell.Arrives = arriving;
        var spot = fx.Spot<GamepadGridSpot>(s => s._gridSpot = cell);
        spot.Transform.Position = new System.Numerics.Vector3(2, 3, 0);

        spot.OnSelect();
        Assert.Equal(["select"], cell.Steps);
        Assert.True(spot._selection!.ActiveSelf);
        // Selecting the spot also stores its position in static state, here the (2, 3, 0) set
        // above.
        Assert.Equal(new System.Numerics.Vector3(2, 3, 0), GamepadGameplayManager.LastGridPosition);

        spot.OnSubmit();
        Assert.Equal(["select", "interact"], cell.Steps);
        // The unit was not in the cell when submit began. The spot must look at the cell again
        // after the interaction to find and select it.
        Assert.Equal(["select"], arriving.Steps);

        // Now the cell is occupied, so the unit itself receives the submit and is selected again
        // afterwards.
        spot.OnSubmit();
        Assert.Equal(["select", "submit", "select"], arriving.Steps);
    }

    [Fact]
    public void AUnitFromACellIsNotSwappedIntoAnOfferSlot()
    {
        using var fx = new Fixture();
        var offer = new GameObject("offer").AddComponent<Card>();
        var slot = new OfferSlot { AssignedCharacter = offer };
        var spot = fx.Spot<GamepadCharacterBuySpot>(s => s._buySpot = slot);
        fx.Manager.SelectedCharacter = new GameObject("held").AddComponent<Card>(c => c.Cell = fx.Home);
        spot.OnSubmit();
        Assert.Equal(0, slot.Interactions);

        fx.Manager.SelectedCharacter = new GameObject("held").AddComponent<Card>(c => c.OfferSpot = fx.Home);
        spot.OnSubmit();
        Assert.Equal(1, slot.Interactions);
        // One select in total: the refused attempt with the unit from a cell did not touch the
        // offered card either.
        Assert.Equal(["select"], offer.Steps);
    }

    /// <summary>
    /// A plain object, not a component. Interact only counts, so the offered unit stays assigned
    /// and can be selected after the interaction.
    /// </summary>
    private sealed class OfferSlot : IUnitOfferSlot
    {
        public int Interactions;
        public CharacterManager? AssignedCharacter { get; set; }

        public void Interact() => Interactions++;
    }

    [Fact]
    public void WithThePointerNoSpotHighlightsAndCancelWithNothingHeldChangesNothing()
    {
        using var fx = new Fixture(InputType.MouseAndKeyboard);
        var spots = new GamepadSpot[]
        {
            fx.Spot<GamepadHoldSpot>(s => s._holdSpot = new GameObject("bench").AddComponent<Bench>()),
            fx.Spot<GamepadGridSpot>(s => s._gridSpot = new GameObject("cell").AddComponent<Cell>()),
            fx.Spot<GamepadCharacterBuySpot>(s => s._buySpot = new OfferSlot()),
            fx.Spot<GamepadCharacterSellSpot>(_ => { }),
        };
        foreach (var spot in spots)
        {
            spot.OnSelect();
            Assert.False(spot._selection!.ActiveSelf);
            spot.OnCancel();
        }
        Assert.Null(fx.Manager.SelectedCharacter);
        Assert.Null(fx.Manager.SelectedItem);
    }
}
