using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Scenes;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;

namespace Quillmarch.Game.Units;

/// <summary>
/// The unit card: one card stands for one unit wherever it is (a board cell, an offer slot, the bench, the
/// compendium) and owns that unit's live record, its numbers, pips, item slots and layers, and the unit's steps.
/// </summary>
public partial class CharacterManager : Behaviour
{
    private CharacterData? _characterData;

    /// <summary>The unit's live record, shared with whoever reads it; the card never copies it.</summary>
    public CharacterData? CharacterData { get => _characterData; set => _characterData = value; }

    /// <summary>The record, which every step of a bound card can rely on.</summary>
    private CharacterData Data => _characterData ?? throw new InvalidOperationException($"{Name} has no unit record.");

    private GridManager? _parentGrid;

    /// <summary>The board the unit belongs to: the one set, else the board of the card's store.</summary>
    public GridManager? ParentGrid
    {
        get => _parentGrid.IsAlive() ? _parentGrid : null;
        set => _parentGrid = value;
    }

    private GridSpot? _assignedGridSpot;

    public GridSpot? AssignedGridSpot
    {
        get => _assignedGridSpot.IsAlive() ? _assignedGridSpot : null;
        set => _assignedGridSpot = value;
    }

    public TextRenderer? attackDisplay;
    public TextRenderer? healthDisplay;
    public TextRenderer? NameDisplay;

    public Prefab? AttackBuffProjectilePrefab;
    public Prefab? HealthBuffProjectilePrefab;
    public Prefab? LittleHealthNumberPrefab;
    public Prefab? LittleAttackNumberPrefab;

    public GameObject? AbilityNegationIcon;
    public Vector3 OriginalDuringHitsAttackDisplayPosition;
    public SpriteRenderer? DuringHitsAttackDisplayBacking;
    public TextRenderer? DuringHitsAttackDisplay;
    public Transform? DuringHitReceiveDamageAimSpot;
    public SpriteRenderer? WillDieSignifier;

    /// <summary>Holds the portrait of the unit's kind, named as its <see cref="CharacterId"/> value.</summary>
    public Transform? CharacterSpriteParent;

    /// <summary>Makes the portrait child of a kind when the holder has none yet.</summary>
    public Func<CharacterId, GameObject>? PortraitFactory;

    public Engine.Audio.AudioSource? AudioSource;
    public Engine.Audio.AudioClip?[] AudioClips = [];

    public GameObject[] ThingsToHideRightBeforeDeath = [];

    public CharacterDatabase? SummonableCharacterDatabase;

    public AttackReceivedData? AttackReceivedData;
    public AttackReceivedData? LastAttackReceivedData;

    /// <summary>Set when the unit's death has begun; cleared again when the unit comes back to life.</summary>
    public bool MarkedToDie;

    public GameObject[] ItemSpotGameObjects = [];

    /// <summary>Makes the icon of an item kind when a slot's icon holder has none yet.</summary>
    public Func<ItemId, GameObject>? ItemIconFactory;
    public GameObject[] LevelPips = [];

    public bool ItemAbilitiesNegated;
    public bool AbilitiesNegated;

    public SpriteRenderer? CardBacking;
    public SpriteRenderer? InnerCardBacking;
    public Color ogInnerCardBackingColor = Color.White;
    public Color ShopInnerColor = Color.White;
    public Color BattleInnerColor = Color.White;

    public GameObject? LockedInPlaceVisual;
    public GameObject? TargettingAttackSprite;
    public Transform? LeftImpactTransform;
    public Transform? RightImpactTransform;
    public Prefab? ImpactEffectPrefab;
    public Engine.Animation.Animator? PoofAnimator;

    /// <summary>The rank degree, read when the card is enabled.</summary>
    public int CurrentOrder;

    public bool interactable = true;
    public Vector3 ogAttackDisplayScale = Vector3.One;
    public Vector3 ogHealthDisplayScale = Vector3.One;
    public int infiniteStopper;
    public bool CompendiumMode;

    protected override void Awake()
    {
        interactable = true;
        if (attackDisplay.IsAlive()) ogAttackDisplayScale = (attackDisplay.Transform.Parent ?? attackDisplay.Transform).LocalScale;
        if (healthDisplay.IsAlive()) ogHealthDisplayScale = (healthDisplay.Transform.Parent ?? healthDisplay.Transform).LocalScale;
    }

    protected override void OnEnable()
    {
        if (DuringHitsAttackDisplayBacking.IsAlive())
        {
            OriginalDuringHitsAttackDisplayPosition = DuringHitsAttackDisplayBacking.Transform.LocalPosition;
            DuringHitsAttackDisplayBacking.GameObject.SetActive(false);
        }
        WillDieSignifier?.GameObject.SetActiveIfAlive(false);
        AbilityNegationIcon.SetActiveIfAlive(false);
        TargettingAttackSprite.SetActiveIfAlive(false);
        CurrentOrder = BetterPrefs.GetInt(GameDataManager.CurrentOrderKey, 0);
        if (InnerCardBacking.IsAlive()) ogInnerCardBackingColor = InnerCardBacking.Color;
    }

    /// <summary>Binds the record and refreshes numbers, item slots, pips and colours.</summary>
    public void SetCharacterData(CharacterData characterData, bool compendiumMode)
    {
        CompendiumMode = compendiumMode;
        CharacterData = characterData;
        UpdateDisplayNumbers();
        AssignItemImagesAndDescriptions();
        UpdateLevelPips();
        SetCardColor();
    }

    /// <summary>The units on the cells around the unit's cell (eight-way), in the lookup's order; none off a cell.</summary>
    public List<CharacterManager> GetAdjacentUnits()
    {
        var units = new List<CharacterManager>(8);
        if (AssignedGridSpot is not { Grid: { } grid } spot) return units;
        foreach (int cell in GridLookups.CellToAdjacentCellsLookup[spot.CellNumber])
            if (grid.GridSpots[cell - 1].AssignedCharacter is { } unit) units.Add(unit);
        return units;
    }

    /// <summary>A random empty cell of <paramref name="grid"/>, drawn by the engine's random source; none on a full board.</summary>
    public static GridSpot? FindRandomEmptySpot(GridManager grid)
    {
        var empty = grid.GridSpots.Where(static s => !s.HasUnit).ToList();
        return empty.Count == 0 ? null : empty[EngineRandom.Range(0, empty.Count)];
    }

    /// <summary>One ability row per entry of the ability arrays; a row beyond a shorter array reads that entry as empty.</summary>
    public List<AbilityData> GetAbiltyDatas()
    {
        var d = Data;
        var rows = new List<AbilityData>(d.AbilityTriggers.Length);
        for (int i = 0; i < d.AbilityTriggers.Length; i++) rows.Add(AbilityRow(d, i));
        return rows;
    }

    private static AbilityData AbilityRow(CharacterData d, int i) => new()
    {
        Trigger = d.AbilityTriggers[i],
        Type = d.AbilityTypes.ElementAtOrDefault(i),
        TargetingStrategy = d.AbilityTargetingStrategies.ElementAtOrDefault(i),
        Value = d.AbilityValues.ElementAtOrDefault(i) ?? "",
        DescriptionReplaceValue = d.AbilityDescriptionReplaceValues.ElementAtOrDefault(i) ?? "",
    };

    /// <summary>The row of <paramref name="level"/>, clamped to 1 to the highest level; none when the record has no such row.</summary>
    public AbilityData? GetAbilityDataForLevel(int level)
    {
        int index = Math.Clamp(level, 1, GameManager.MAX_ALLOWED_CHARACTER_LEVEL) - 1;
        var d = Data;
        if (index >= d.AbilityTriggers.Length) return null;
        return AbilityRow(d, index);
    }

    /// <summary>The row of the unit's current level, or none.</summary>
    public AbilityData? CurrentAbility => CharacterData is null ? null : GetAbilityDataForLevel(CharacterData.Level);

    public bool HasMovementAllowerItem() => (CharacterData?.Items ?? []).Any(static i => i?.Id == ItemId.MovementAllower);

    /// <summary>Whether the card is on a cell of the scene's player board.</summary>
    public bool IsOnPlayerGrid => AssignedGridSpot is not null && GameManager.Instance is { } gm && ParentGrid == gm.PlayerGrid;

    public void PlaySoundNum(int index)
    {
        if (!AudioSource.IsAlive() || index < 0 || index >= AudioClips.Length || AudioClips[index] is not { } clip) return;
        AudioSource.Clip = clip;
        AudioSource.Play();
    }
}
