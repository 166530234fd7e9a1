using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Store;
using Quillmarch.Game.Units;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Run;

/// <summary>
/// The controller of the game scene, one per load of it (once per level). It publishes itself as
/// <see cref="Instance"/>, holds the phase and the current selection, and sets the run's tuning from the rank degree
/// when it is created.
/// </summary>
public partial class GameManager : Behaviour
{
    /// <summary>The manager of the newest game scene.</summary>
    public static GameManager? Instance { get; private set; }

    public GamePhase CurrentPhase = GamePhase.Other;

    /// <summary>The unit card picked up, if any; at most one of this and <see cref="SelectedItem"/> is set.</summary>
    public CharacterManager? SelectedCharacter;

    /// <summary>The item card picked up, if any.</summary>
    public Item? SelectedItem;

    /// <summary>A unit or an item card is picked up.</summary>
    public bool HasSelection => SelectedCharacter.IsAlive() || SelectedItem.IsAlive();

    public GameObject? HeaderObject;
    public GameObject? FooterBackingObject;
    public Vector3 originalHeaderPosition;
    public Vector3 originalFooterBackingPosition;

    /// <summary>Small icons of three knowledge upgrades, shown at creation above rank degree 9.</summary>
    public GameObject? MetaIcon_PlusOnePerPrep;
    public GameObject? MetaIcon_PlusOneOnDiscard;
    public GameObject? MetaIcon_FirstCellEffectFree;

    public bool AllowScreenShake = true;

    public bool cachedResultHasBuffTo33Achievement;
    public bool cachedResultHasBuffTo66Achievement;
    public bool cachedResultHasBuffTo99Achievement;
    public bool cachedResultDefeatedGoldenOne;

    /// <summary>Ids the next indulgence or curse pick must not offer.</summary>
    public List<IndulgenceId> indulgenceCurseIdsToAvoid = [];

    protected override void Awake()
    {
        Instance = this;
        U.IsHoldingSomething = static () => Instance.IsAlive() && Instance.HasSelection;
        indulgenceCurseIdsToAvoid = [];
        SetTuningForRankDegree();
        if (HeaderObject.IsAlive()) originalHeaderPosition = HeaderObject.Transform.Position;
        if (FooterBackingObject.IsAlive()) originalFooterBackingPosition = FooterBackingObject.Transform.Position;
        AllowScreenShake = BetterPrefs.GetInt("screenshake", 0) == 1;
        cachedResultHasBuffTo33Achievement = BetterPrefs.HasKey("goal/buff-unit-to-33-or-higher");
        cachedResultHasBuffTo66Achievement = BetterPrefs.HasKey("goal/buff-to-66-or-higher");
        cachedResultHasBuffTo99Achievement = BetterPrefs.HasKey("goal/buff-to-99-or-higher");
        cachedResultDefeatedGoldenOne = BetterPrefs.HasKey("goal/win-a-battle-in-endless-mode");
    }

    protected override void OnDestroy()
    {
        // Nothing reaches a gone scene's manager through the static; a newer one already published stays.
        if (Instance == this) Instance = null;
    }
}
