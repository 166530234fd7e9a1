using Quillmarch.Engine.Core;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;

namespace Quillmarch.Game.Run;

/// <summary>What the battle reads of the game scene's manager: the boards, the databases, the templates and the turn banners.</summary>
public partial class GameManager
{
    public bool GridAttacksSwitchBackAndForth;

    public GridManager? PlayerGrid;
    public GridManager? EnemyGrid;

    public CharacterDatabase PlayerCharacterDatabase = new();
    public CharacterDatabase EnemyCharacterDatabase = new();
    public CharacterDatabase SummonableCharacterDatabase = new();
    public ItemDatabase ItemDatabase = new();

    public GameObject? EnemyTurnDisplay;
    public GameObject? PlayerTurnDisplay;
    public GameObject? BothTurnDisplay;
    public Localize? BothTurnLocalize;

    public int PlayerUnitsAtBattleStart;
    public int EnemyUnitsAtBattlerStart;

    public Prefab? DamageProjectileTemplate;
    public Prefab? AttackProjectileTemplate;
    public Prefab? RottenEggProjectileTemplate;

    /// <summary>The cell of the enemy unit the player clicked last; emptied around every attack step.</summary>
    public GridSpot? AttackTargetPicked;

    /// <summary>Shows the run's total overkill.</summary>
    public TextRenderer? OverkillCount;

    /// <summary>The player-turn banner: punched and shown, the player's outline lit; at once when it already shows.</summary>
    public Task DisplayPlayerTurn() => DisplayTurn(PlayerTurnDisplay, EnemyTurnDisplay, PlayerGrid, EnemyGrid);

    public Task DisplayEnemyTurn() => DisplayTurn(EnemyTurnDisplay, PlayerTurnDisplay, EnemyGrid, PlayerGrid);

    public void DisplayNoOneTurn()
    {
        PlayerTurnDisplay.SetActiveIfAlive(false);
        EnemyTurnDisplay.SetActiveIfAlive(false);
        SetOutline(PlayerGrid, 0);
        SetOutline(EnemyGrid, 0);
    }

    private async Task DisplayTurn(GameObject? banner, GameObject? other, GridManager? lit, GridManager? unlit)
    {
        if (banner.IsAlive() && banner.ActiveSelf) return;
        if (banner.IsAlive()) await banner.Transform.TweenPunchScale(banner.Transform.LocalScale + new System.Numerics.Vector3(0.1f), 0.3f, 0, 0);
        if (!GridAttacksSwitchBackAndForth)
        {
            SetOutline(unlit, 0);
            SetOutline(lit, 1);
        }
        other.SetActiveIfAlive(false);
        banner.SetActiveIfAlive(true);
    }

    private static void SetOutline(GridManager? board, float alpha)
    {
        if (board?.BlueGrid is { } outline && outline.IsAlive()) outline.Color = outline.Color with { A = alpha };
    }
}
