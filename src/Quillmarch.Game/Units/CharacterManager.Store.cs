using Quillmarch.Engine.Core;
using Quillmarch.Game.Board;
using Quillmarch.Game.Store;

namespace Quillmarch.Game.Units;

/// <summary>The store places a card can stand in: a unit offer slot or a bench slot.</summary>
public partial class CharacterManager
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

    /// <summary>Whether a discard from the board returns one essence more (a knowledge upgrade).</summary>
    public bool priceBonus => Prefs.BetterPrefs.GetBool(StoreTerms.PlusEssenceOnDiscardKey, false);
}
