using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Scenes;

namespace Quillmarch.Game.Run;

/// <summary>What the stores read of the game scene's manager: the cell-effect particle and the starting-essence poof.</summary>
public partial class GameManager
{
    /// <summary>The particle that jumps from the cell-effect button to the cell it buys for.</summary>
    public Prefab? CellEffectParticlePrefab;

    /// <summary>Plays "Play" when the starting essence bursts out.</summary>
    public Animator? PlayerEssencePoof;

    /// <summary>The plus marks shown over a unit that levels up.</summary>
    public Prefab? LevelUpPlusses;
}
