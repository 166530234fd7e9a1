using System.Numerics;
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Audio;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.UI;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Store;

/// <summary>
/// The preparation-phase store of one board: unit and item offers, draws, essence, distilling and the cell-effect
/// purchase. Every store move appends one entry to the current level's store action log (binding appends none).
/// </summary>
public partial class StoreManager : Behaviour
{
    public GridManager? Grid;

    /// <summary>The essence of this store; on the player's store it mirrors the run record's essence.</summary>
    public int Gold;

    /// <summary>Shows the essence; the parent of its parent is the essence display's root.</summary>
    public TextRenderer? GoldDisplay;
    public Vector3 ogGoldDisplayPosition;
    public Animator? GoldAnimator;
    public TextRenderer? RiteDisplay;
    public Prefab? CharacterPrefab;
    public CharacterBuySpot[] CharacterBuySpots = [];
    public ItemBuySpot[] ItemBuySpots = [];
    public Prefab? ItemPrefab;
    public HoldSpot[] HoldSpots = [];
    public GameObject? SellButton;
    public TextRenderer? SellButtonPriceDisplay;
    public Localize? SellButtonLocalize;
    public LocalizationParams? SellButtonPriceParamsManager;
    public AudioClip?[] AudioClips = [];
    public AudioSource? AudioSource;
    public Prefab? LilGoldNum;
    public TextRenderer? FreezeButtonDisplay;
    public Transform? LevelDiamonds;
    public GameObject?[] Tutorials = [];
    public GameObject? BattleButton;
    public Prefab? EssencePrefab;
    public GameObject? RollButton;
    public DistillSpot? DistillSpot;
    public ItemData DistilledItemData = new();
    public GameObject? AllyStuff;
    public GameObject? ItemStuff;
    public Vector3 OriginalItemStuffPosition;
    public List<GameObject> StaggeredAnimateInElements = [];
    public GameObject? UnitsLabel;
    public GameObject? ItemsLabel;
    public GameObject? CellEffectButtonGameObject;

    /// <summary>True while the store slides in; the store buttons ignore hover while it is set.</summary>
    public bool isAnimating;

    /// <summary>Whether this is the store of the scene's player board: only it writes the run record's essence and offers.</summary>
    public bool IsPlayerStore => Grid is { } g && g.IsPlayerGrid;

    protected override void Awake()
    {
        AudioSource ??= GetComponent<AudioSource>();
    }

    protected override void OnEnable()
    {
        if (SellButtonLocalize.IsAlive()) SellButtonLocalize.Term = StoreTerms.Discard;
        if (RiteDisplay.IsAlive()) RiteDisplay.Text = U.GetCurrentOrderName();
    }

    protected override void Update()
    {
        var tutorialPanel = Tutorials.ElementAtOrDefault(1);
        // The secondary button drops what is held: back to its place, so a held card is never left off its slot.
        if (Input.GetMouseButtonDown(1) && !(tutorialPanel.IsAlive() && tutorialPanel.ActiveSelf) && IsPlayerStore)
            UniversalDeselector.DoDeselection();
        UpdateEssenceDisplay();
    }

    /// <summary>Appends one entry to the store action log of the current level, adding the missing levels.</summary>
    public static StoreAction AppendStoreAction(StoreActionType type, int fromIndex = 0, int toIndex = 0, int actionCost = 0, int totalMoneyAfterAction = 0)
    {
        var action = new StoreAction
        {
            StoreActionType = type,
            FromIndex = fromIndex,
            ToIndex = toIndex,
            ActionCost = actionCost,
            TotalMoneyAfterAction = totalMoneyAfterAction,
        };
        CurrentLevelActions().StoreActions.Add(action);
        return action;
    }

    /// <summary>The store action log of the current level, created (with any missing earlier levels) when absent.</summary>
    public static StoreActionsForLevel CurrentLevelActions()
    {
        var run = GameDataManager.GameData;
        int level = Math.Max(run.Level, 0);
        var log = run.StoreActionsByLevel;
        while (log.Count <= level) log.Add(new StoreActionsForLevel());
        return log[level] ??= new StoreActionsForLevel();
    }

    /// <summary>How many entries of a kind the current level's log holds.</summary>
    public static int CountActionsThisLevel(StoreActionType type)
    {
        var log = GameDataManager.GameData.StoreActionsByLevel;
        int level = GameDataManager.GameData.Level;
        if (level < 0 || level >= log.Count || log[level]?.StoreActions is not { } actions) return 0;
        return actions.Count(a => a is not null && a.StoreActionType == type);
    }

    /// <summary>Takes a board snapshot of this store's board into the run record under "gamedata", without writing the file.</summary>
    public void SaveBoard()
    {
        if (Grid is { } grid) GameDataManager.SaveGridCharacterData(new StoreBoardSnapshot(grid), GameDataManager.GameDataKey, false);
    }

    public void PlaySoundNum(int index)
    {
        if (!AudioSource.IsAlive() || index < 0 || index >= AudioClips.Length || AudioClips[index] is not { } clip) return;
        AudioSource.Clip = clip;
        AudioSource.Play();
    }

    /// <summary>Colours the first <paramref name="level"/> level marks purple and the rest black.</summary>
    public void SetLevelDiamonds(int level)
    {
        if (!LevelDiamonds.IsAlive()) return;
        var purple = U.tils?.ColorPurple ?? Color.White;
        for (int i = 0; i < LevelDiamonds.ChildCount; i++)
            if (LevelDiamonds.GetChild(i).GameObject.GetComponent<SpriteRenderer>() is { } mark)
                mark.Color = i < level ? purple : new Color(0, 0, 0, 1);
    }

    /// <summary>Advances the tutorial hint panels; only at rank degree 0.</summary>
    public void TriggerNextTutorialStep()
    {
        if (GameManager.CurrentRankDegree() != 0) return;
        bool Showing(int i) => Tutorials.ElementAtOrDefault(i) is { } p && p.IsAlive() && p.ActiveSelf;
        void Show(int i, bool on) { if (Tutorials.ElementAtOrDefault(i) is { } p) p.SetActiveIfAlive(on); }
        switch (GameDataManager.GameData.Level)
        {
            case 2: Show(7, true); return;
            case 1: Show(5, true); return;
            case 0:
                for (int i = 3; i >= 0; i--)
                {
                    if (!Showing(i)) continue;
                    Show(i, false);
                    Show(i + 1, true);
                    return;
                }
                Show(0, true);
                return;
        }
    }
}
