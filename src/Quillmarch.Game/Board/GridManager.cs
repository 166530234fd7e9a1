using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Board;

/// <summary>
/// One side's board: nine cells, the side's indulgences, a seeded random generator, the candles and the displays.
/// The player's board also drives the battle.
/// </summary>
public partial class GridManager : Behaviour
{
    public const int CellCount = 9;

    /// <summary>The unit card template; units of this board (placed, summoned) are made from it.</summary>
    public Prefab? CharacterTemplate;

    public Random SeededRandom = new(0);

    public GridSpot[] GridSpots = [];

    /// <summary>On the player's board: the enemy's board.</summary>
    public GridManager? EnemyGrid;

    public TextRenderer? PlayByPlayDisplay;
    public Vector3 ogPlayByPlayScale = Vector3.One;

    public List<GridSpot> TopRowGridSpots = [];
    public List<GridSpot> MiddleRowGridSpots = [];
    public List<GridSpot> BottomRowGridSpots = [];
    public Dictionary<int, List<GridSpot>> cellToRowLookup = [];

    public EndOfBattleDisplay? EndOfBattleDisplay;

    /// <summary>Shows the round number; "0" during the pre-battle phases.</summary>
    public TextRenderer? RoundDisplay;

    /// <summary>The current round as a number, the authority every step reads (0 during the pre-battle phases).</summary>
    public int CurrentRound;

    public AdvanceButton? AdvanceButton;

    public List<SerializableIndulgenceData> Indulgences = [];
    public int SelectedIndulgenceSpot = -1;
    public GameObject? ChooseIndulgenceToReplaceMessage;

    public GridManager? OpposingGrid;
    public bool IsPreviewGrid;

    /// <summary>The board's information panel: what is pointed at or selected on this side.</summary>
    public UI.InfoPanel.InfoOnHover? InfoOnHover;

    /// <summary>Holds one candle per candle, in order.</summary>
    public Transform? LivesParent;

    public int CurrentlyActiveSpotIndex;
    public bool TriggeredACellEffectThisBattle;

    /// <summary>The units taking part in a merge in progress on this board.</summary>
    public readonly HashSet<CharacterManager> MergingUnits = [];

    /// <summary>The board picture; units are layered relative to its sorting order.</summary>
    public SpriteRenderer? GridSprite;

    /// <summary>The board outline the turn banners switch.</summary>
    public SpriteRenderer? BlueGrid;

    private CharacterManager? _lastRandomlyTargettedCharacterOnThisGrid;

    public CharacterManager? lastRandomlyTargettedCharacterOnThisGrid
    {
        get => _lastRandomlyTargettedCharacterOnThisGrid.IsAlive() ? _lastRandomlyTargettedCharacterOnThisGrid : null;
        set => _lastRandomlyTargettedCharacterOnThisGrid = value;
    }

    public GameObject? SpotLight;

    /// <summary>The board's store, if it has one.</summary>
    public Store.StoreManager? AssociatedStore;

    /// <summary>Whether this is the scene's player board.</summary>
    public bool IsPlayerGrid => GameManager.Instance is { } gm ? gm.PlayerGrid == this : EnemyGrid is not null;

    protected override void Awake()
    {
        SelectedIndulgenceSpot = -1;
        TopRowGridSpots = [.. new[] { 0, 3, 6 }.Where(i => i < GridSpots.Length).Select(i => GridSpots[i])];
        MiddleRowGridSpots = [.. new[] { 1, 4, 7 }.Where(i => i < GridSpots.Length).Select(i => GridSpots[i])];
        BottomRowGridSpots = [.. new[] { 2, 5, 8 }.Where(i => i < GridSpots.Length).Select(i => GridSpots[i])];
        cellToRowLookup = new()
        {
            [1] = TopRowGridSpots, [4] = TopRowGridSpots, [7] = TopRowGridSpots,
            [2] = MiddleRowGridSpots, [5] = MiddleRowGridSpots, [8] = MiddleRowGridSpots,
            [3] = BottomRowGridSpots, [6] = BottomRowGridSpots, [9] = BottomRowGridSpots,
        };
    }

    protected override void Start()
    {
        if (PlayByPlayDisplay.IsAlive()) ogPlayByPlayScale = PlayByPlayDisplay.Transform.LocalScale;
        HideLives();
        ChooseIndulgenceToReplaceMessage.SetActiveIfAlive(false);
        bool enemy = GameManager.Instance is { } gm && gm.EnemyGrid == this;
        ShowCandles(enemy ? GameManager.ENEMY_STARTING_LIVES : GameManager.PLAYER_STARTING_LIVES);
    }

    protected override void Update()
    {
        if (GameManager.Instance is not { } gm || gm.PlayerGrid != this) return;
        float? scale = null;
        if (Input.GetKeyDown(Key.Digit1)) scale = 1;
        if (Input.GetKeyDown(Key.Digit2)) scale = 2;
        if (Input.GetKeyDown(Key.Digit3)) scale = 3;
        if (Input.GetKeyDown(Key.Digit4)) scale = 4;
        if (Input.GetKeyDown(Key.Digit0) || (Gamepad.Current is { } pad && pad.RightStickButton.WasPressedThisFrame)) scale = 30;
        if (scale is { } s) Time.TimeScale = s;
    }

    /// <summary>Replaces the board's generator by a new one seeded with <paramref name="seed"/>.</summary>
    public void SetRandom(int seed) => SeededRandom = new Random(seed);

    /// <summary>Takes the snapshot's indulgence records themselves (not copies), or none.</summary>
    public void SetIndulgencesFromData(GridCharacterAndIndulgenceData snapshot) =>
        Indulgences = snapshot.Indulgences is { } list ? [.. list] : [];

    public void ShowIndulgenceIconsInIndulgenceSpots()
    {
        for (int i = 0; i < GameManager.NUM_INDULGENCE_SPOTS; i++)
        {
            var indulgence = i < Indulgences.Count ? Indulgences[i] : null;
            IndulgenceSlots.Current.Activate(this, i, indulgence is { Id: not IndulgenceId.None } ? indulgence : null);
        }
    }

    /// <summary>The units standing on the cells, in cell order; empty cells skipped.</summary>
    public List<CharacterManager> GetCharacters()
    {
        var units = new List<CharacterManager>(CellCount);
        foreach (var spot in GridSpots)
            if (spot.AssignedCharacter is { } unit) units.Add(unit);
        return units;
    }

    public void ShowBattleGrid() => SetCharactersToBattleColor();

    public void SetCharactersToBattleColor()
    {
        foreach (var unit in GetCharacters()) unit.SetBattleCardColor();
    }

    public void SetTimescale(float setTo) => Time.TimeScale = setTo;
}
