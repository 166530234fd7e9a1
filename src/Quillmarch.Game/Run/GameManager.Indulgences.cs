using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;

namespace Quillmarch.Game.Run;

/// <summary>What the boons and curses read of the game scene's manager: their databases, the linked pickers and the tokens.</summary>
public partial class GameManager
{
    /// <summary>The boons offered to the player.</summary>
    public IndulgenceDatabase IndulgenceDatabase = new();

    /// <summary>The curses placed on the enemy's board.</summary>
    public IndulgenceDatabase CurseDatabase = new();

    /// <summary>The two panels of a linked pick: boons on the player's side, their curses on the enemy's.</summary>
    public IndulgencePicker? PlayerLinkedIndulgencePicker;
    public IndulgencePicker? EnemyLinkedCursePicker;

    /// <summary>The token that flies from a slot to the unit it levels up.</summary>
    public Prefab? LevellingProjectilePrefab;

    /// <summary>The web that flies from a slot to the unit it locks in place.</summary>
    public Prefab? LockInPlaceWebPrefab;
}
