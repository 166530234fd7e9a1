using Quillmarch.Game.Board;

namespace Quillmarch.Game.Run;

/// <summary>What the abilities read of the game scene's manager: the pick mode.</summary>
public partial class GameManager
{
    /// <summary>Lets the player pick the target of a random buff or a before-battle attack; off unless the scene turns it on.</summary>
    public bool ShouldLetYouPickAttackOrMove;

    /// <summary>Set while an ability waits for the player's pick.</summary>
    public bool PickingIsHappening;

    /// <summary>The cell of the player's unit picked for a buff.</summary>
    public GridSpot? BuffTargetPicked;
}
