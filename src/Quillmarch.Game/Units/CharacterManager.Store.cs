using Quillmarch.Engine.Core;
using Quillmarch.Game.Board;
using Quillmarch.Game.Store;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Units;

/// <summary>The store places a card can stand in: a unit offer slot or a bench slot.</summary>
public partial class CharacterManager : IHeldUnitHome
{
    private CharacterBuySpot? _assignedCharacterBuySpot;
    private HoldSpot? _assignedHoldSpot;

    public CharacterBuySpot? AssignedCharacterBuySpot
    {
        get => _assignedCharacterBuySpot.IsAlive() ? _assignedCharacterBuySpot : null;
        set => _assignedCharacterBuySpot = value;
    }

    public HoldSpot? AssignedHoldSpot
    {
        get => _assignedHoldSpot.IsAlive() ? _assignedHoldSpot : null;
        set => _assignedHoldSpot = value;
    }

    Transform? IHeldUnitHome.OfferSpot => AssignedCharacterBuySpot?.Transform;

    Transform? IHeldUnitHome.Cell => AssignedGridSpot?.Transform;

    IBenchPlacement? IHeldUnitHome.BenchSpot => AssignedHoldSpot;

    /// <summary>Whether a discard from the board returns one essence more (a knowledge upgrade).</summary>
    public bool priceBonus => Prefs.BetterPrefs.GetBool(StoreTerms.PlusEssenceOnDiscardKey, false);
}
