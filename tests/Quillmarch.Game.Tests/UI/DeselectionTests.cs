/*
 * Checks how a held unit or item is put down when the player deselects. The Fixture builds a scene
 * with a game manager, the cursor utilities and a UniversalDeselector under a large collider; a
 * test gives a held double some homes, stores it as the manager's selection and triggers a drop by
 * click, by direct call or by the next-frame variant. The result is read from the double's
 * position, the Bench's record, the manager's selection and the list of hidden panels. Units and
 * items are doubles whose homes are settable, so a test decides which places exist.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Input;
using Quillmarch.Game.Run;
using Quillmarch.Game.UI.InfoPanel;
using Quillmarch.Game.Store;
using Quillmarch.Game.UI;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Tests.UI;

public class DeselectionTests
{
    /// <summary>
    /// Only records what it is given and moves nothing, so a drop on the bench shows up in Placed
    /// and not in a position.
    /// </summary>
    private sealed class Bench : Behaviour, IBenchPlacement
    {
        public readonly List<Component> Placed = [];

        public void PlaceCharacterHere(CharacterManager unit) => Placed.Add(unit);

        public void PlaceItemHere(Item item) => Placed.Add(item);
    }

    /// <summary>
    /// A home left null means that the unit has no such place; a test sets just the one it wants
    /// the drop to use.
    /// </summary>
    private sealed class HeldUnit : CharacterManager, IHeldUnitHome
    {
        public Transform? OfferSpot { get; set; }
        public Transform? Cell { get; set; }
        public IBenchPlacement? BenchSpot { get; set; }
    }

    private sealed class HeldItem : Item, IHeldItemHome
    {
        public Transform? OfferSpot { get; set; }
        public IBenchPlacement? BenchSpot { get; set; }
        public Transform? DistillBacking { get; set; }
    }

    /// <summary>A game scene's manager, the utilities with their cursor, a full-screen deselector and three places.</summary>
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Stands first because field initializers run in order of declaration, and the places and
        /// the bench below create game objects that need the fixture's scene.
        /// </summary>
        public readonly UiFixture Ui = new();
        public readonly PrefsScope Prefs = new();
        public readonly GameManager Manager;
        public readonly UniversalDeselector Deselector;
        public readonly U Utilities;
        public readonly Transform Offer = Place("offer", new Vector3(-2, 1, 0));
        public readonly Transform Cell = Place("cell", new Vector3(1, -1, 5));
        public readonly Transform Backing = Place("backing", new Vector3(3, 3, 0));
        public readonly Bench Bench = new GameObject("bench").AddComponent<Bench>();
        public readonly List<int> Hidden = [];

        /// <summary>
        /// Both panels write their id to the same list, so its content shows which were closed, how
        /// often and in what order.
        /// </summary>
        private sealed class Panel(List<int> hidden, int id) : IInfoPanel
        {
            public void HideInfo() => hidden.Add(id);

            public void ShowCharacterInfo(CharacterManager unit) { }

            public void ShowItemInfo(Item item) { }
        }

        public Fixture()
        {
            Utilities = new GameObject("utilities").AddComponent<U>();
            Manager = new GameObject("manager").AddComponent<GameManager>();
            Deselector = new GameObject("deselector").AddComponent<UniversalDeselector>(d => d.InfoPanels = [new Panel(Hidden, 1), new Panel(Hidden, 2)]);
            // Centred on the origin, the collider reaches 20 units to either side, so the clicks
            // at (0, 0) land on the deselector.
            Deselector.GameObject.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(40, 40));
            Ui.Host.Step();
            // Leaves isPointer false at the start. A test that later finds it true knows that the
            // deselection reset the cursor, and one that finds it false knows that nothing ran.
            Utilities.SetCursorOpenHand();
        }

        private static Transform Place(string name, Vector3 at)
        {
            var go = new GameObject(name);
            go.Transform.Position = at;
            return go.Transform;
        }

        public HeldUnit Unit(Action<HeldUnit> homes) => new GameObject("unit").AddComponent<HeldUnit>(u => homes(u));

        public HeldItem Item(Action<HeldItem> homes) => new GameObject("item").AddComponent<HeldItem>(i => homes(i));

        public void Dispose()
        {
            Prefs.Dispose();
            Ui.Dispose();
        }
    }

    [Fact]
    public void ARightClickWithNothingHeldChangesNothing()
    {
        using var fx = new Fixture();
        fx.Ui.Host.Click(fx.Ui.Screen(0, 0), PointerButton.Right);
        Assert.False(fx.Utilities.isPointer);
        Assert.Empty(fx.Hidden);
    }

    [Fact]
    public void AHeldUnitGoesBackToItsCellOneStepInFrontOrToItsBenchSlot()
    {
        using var fx = new Fixture();
        var fromCell = fx.Unit(u => u.Cell = fx.Cell);
        fromCell.Transform.Position = new Vector3(7, 7, 0);
        fx.Manager.SelectedCharacter = fromCell;
        fx.Ui.Host.Click(fx.Ui.Screen(0, 0), PointerButton.Right);
        // The cell lies at (1, -1, 5) and the unit must land at z = 4: same x and y, one less in
        // depth.
        Assert.Equal(new Vector3(1, -1, 4), fromCell.Transform.Position);
        Assert.Null(fx.Manager.SelectedCharacter);
        Assert.True(fx.Utilities.isPointer);

        var fromBench = fx.Unit(u => u.BenchSpot = fx.Bench);
        fx.Manager.SelectedCharacter = fromBench;
        UniversalDeselector.DoDeselection();
        Assert.Equal([fromBench], fx.Bench.Placed);
        Assert.Null(fx.Manager.SelectedCharacter);
    }

    /// <summary>
    /// Rows remove one home at a time from the front, which fixes the order of preference: offer,
    /// then bench, then distill. In the second row both bench and distill are available and the
    /// bench wins.
    /// </summary>
    public static TheoryData<bool, bool, bool, string> ItemHomes => new()
    {
        // offer slot, bench slot, distill slot, where it goes (none: it stays held)
        { true, true, true, "offer" },
        { false, true, true, "bench" },
        { false, false, true, "backing" },
        { false, false, false, "none" },
    };

    [Theory]
    [MemberData(nameof(ItemHomes))]
    public void AHeldItemGoesToTheFirstPlaceItHasOrStaysHeld(bool offer, bool bench, bool distill, string goesTo)
    {
        using var fx = new Fixture();
        var item = fx.Item(i =>
        {
            if (offer) i.OfferSpot = fx.Offer;
            if (bench) i.BenchSpot = fx.Bench;
            if (distill) i.DistillBacking = fx.Backing;
        });
        // A position that belongs to none of the homes, so an item that was not moved can be told
        // from one that was. The bench row expects it too, because the Bench double does not move
        // what it receives.
        item.Transform.Position = new Vector3(9, 9, 0);
        fx.Manager.SelectedItem = item;
        UniversalDeselector.DoDeselection();

        var expected = goesTo switch
        {
            "offer" => fx.Offer.Position,
            "backing" => fx.Backing.Position,
            _ => new Vector3(9, 9, 0),
        };
        Assert.Equal(expected, item.Transform.Position);
        Assert.Equal(goesTo == "bench", fx.Bench.Placed.Contains(item));
        Assert.Equal(goesTo == "none", fx.Manager.SelectedItem == item);
        // The cursor is the pointer again either way.
        Assert.True(fx.Utilities.isPointer);
    }

    [Fact]
    public void ReleasingOverEmptySpaceDropsAndClosesTheInformationPanels()
    {
        using var fx = new Fixture();
        var unit = fx.Unit(u => u.OfferSpot = fx.Offer);
        fx.Manager.SelectedCharacter = unit;
        fx.Ui.Hover(0, 0);
        fx.Ui.Host.PressPointer(fx.Ui.Screen(0, 0));
        // The drop is already complete on the press, before the pointer is released.
        Assert.Null(fx.Manager.SelectedCharacter);
        Assert.Equal(fx.Offer.Position, unit.Transform.Position);
        fx.Ui.Host.ReleasePointer();
        // Covers press and release together, so it also proves that neither panel was closed
        // twice.
        Assert.Equal([1, 2], fx.Hidden);
    }

    [Fact]
    public void TheNextFrameDropComesAfterTheRestOfTheFrame()
    {
        using var fx = new Fixture();
        var unit = fx.Unit(u => u.OfferSpot = fx.Offer);
        fx.Manager.SelectedCharacter = unit;
        fx.Deselector.DoDeselectionNextFrame();
        // The request alone must change nothing; the unit is let go only while the following frame
        // runs.
        Assert.Same(unit, fx.Manager.SelectedCharacter);
        fx.Ui.Host.Step();
        Assert.Null(fx.Manager.SelectedCharacter);
    }
}
