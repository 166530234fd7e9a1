namespace Quillmarch.Game.Run;

/// <summary>What the presses of preparation read and write beside the selection.</summary>
public partial class GameManager
{
    /// <summary>The last press placed, moved or put back the selected unit (false after a refused move).</summary>
    public bool SelectedCharacterWasJustMoved;
}
