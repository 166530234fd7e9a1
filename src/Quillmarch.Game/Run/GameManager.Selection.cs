using Quillmarch.Game.Board;

namespace Quillmarch.Game.Run;

/// <summary>What the presses of preparation read and write beside the selection.</summary>
public partial class GameManager
{
    /// <summary>The last press placed, moved or put back the selected unit (false after a refused move).</summary>
    public bool SelectedCharacterWasJustMoved;

    /// <summary>The cell of the player's unit pressed last.</summary>
    public GridSpot? BuffTargetPicked;

    /// <summary>Authoring switches for recording enemy teams; off in play.</summary>
    public bool IsMakingEnemyTeams;

    public bool IsRevisingEnemyTeam;
}
