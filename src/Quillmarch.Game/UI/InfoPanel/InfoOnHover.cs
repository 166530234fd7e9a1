using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Store;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.UI.InfoPanel;

/// <summary>
/// The information panel of a board: what the player points at or selects — a unit, an item, an indulgence, the
/// candles or the cell-effect button — with its name, level, ability and held items. The texts are filled at once;
/// the panel shows after a delay in real time, so it also works while a battle is held at time scale 0.
/// </summary>
public partial class InfoOnHover : Behaviour, IInfoPanel
{
    public const string AbilityTemplateTerm = "special-ability-trigger-and-description-template";
    public const string NoAbilityTerm = "ability/description/none";
    public const string LevelTerm = "level";
    public const string LevelMaxTerm = "level-max";
    public const string LevelParameter = "level-num";
    public const string EncounterToUnlockTerm = "encounter-to-unlock-message";
    public const string ToUnlockTerm = "to-unlock";
    public const string TutorialHoverStep = "TutorialHover";
    public const float FirstDelay = 0.3f;
    public const float PickDelay = 1.0f;
    public const string PanelLayer = "Popup";

    /// <summary>How far above the frame the pictures draw.</summary>
    public const int PanelPictureOrder = 4;

    /// <summary>The hover delay: <see cref="FirstDelay"/> until the first unit or item has been shown, then 0.</summary>
    public float ShowAfterSeconds = FirstDelay;

    private CancellationTokenSource? _routine;

    public GameObject? InfoPanelHandle;
    public TextRenderer? CharacterName;
    public Localize? CharacterLevel;
    public LocalizationParams? CharacterLevelParams;
    public CharacterManager? CharacterCard;
    public Localize? CharacterAbilityText;
    public LocalizationParams? CharacterAbilityTriggerAndDescription;
    public Item? ItemCard;

    /// <summary>One picture child per indulgence, each named as the <see cref="IndulgenceId"/> it shows.</summary>
    public Transform? IndulgenceSpriteHandle;
    public Func<IndulgenceId, GameObject>? IndulgenceArtFactory;

    /// <summary>Element n − 1 is shown while the shown unit holds n items; it holds that many item boxes.</summary>
    public GameObject?[] EquippedItemNumberHandles = [];
    public EquippedItemInfoBox?[] OneItemInfoBoxes = [];
    public EquippedItemInfoBox?[] TwoItemInfoBoxes = [];
    public EquippedItemInfoBox?[] ThreeItemInfoBoxes = [];

    public CharacterManager? characterBeingShown;
    public Item? itemBeingShown;
    public SerializableIndulgenceData? indulgenceBeingShown;

    /// <summary>Marks laid over the unit card's picture for an unmet or locked unit.</summary>
    public GameObject? CharacterQuestionMark;
    public GameObject? CharacterLockImage;
    public GameObject? IndulgenceQuestionMark;
    public GameObject? IndulgenceLockImage;

    /// <summary>Shown when the thing shown was just unlocked; optional.</summary>
    public GameObject? JustUnlockedMessage;

    public GameObject? TargetWarning;
    public Localize? TargetWarningText;

    /// <summary>The candle box or the cell-effect button information is up.</summary>
    public bool OtherBeingShown;
    public GameObject? LockedButtonImage;
    public GameObject? CellEffectImage;
    public GameObject? CandleBoxInfoHandle;
    public Localize? RelightInfo;
    public Localize? IndulgenceInfo;
    public Localize? CurseInfo;

    /// <summary>Set by every hide; the next unit shown plays its special animation once.</summary>
    public bool hidSinceLastTime;

    private bool _idle;

    /// <summary>The other board's panel, drawn in the same place: whichever shows last is the one seen.</summary>
    public InfoOnHover? SharesPlaceWith;

    /// <summary>Makes the panel's contents; run once, before the first show.</summary>
    public Action<InfoOnHover>? Contents;

    private void EnsureContents()
    {
        if (Contents is not { } make) return;
        Contents = null;
        make(this);
    }

    protected override void Awake() => HideInfo();

    protected override void Update()
    {
        if (characterBeingShown.IsAlive() || itemBeingShown.IsAlive() || indulgenceBeingShown is not null || OtherBeingShown)
        {
            _idle = false;
            return;
        }
        // Nothing to show: a unit or item destroyed while shown takes the panel down. Once down it stays down.
        if (_idle) return;
        HideInfo();
        HideLifeSetInfo();
        HideCellEffectButtonInfo();
        _idle = true;
    }

    public void HideInfo()
    {
        hidSinceLastTime = true;
        _routine?.Cancel();
        IndulgenceSpriteHandle?.GameObject.SetActiveIfAlive(false);
        CharacterCard?.GameObject.SetActiveIfAlive(false);
        ItemCard?.GameObject.SetActiveIfAlive(false);
        foreach (var handle in EquippedItemNumberHandles) handle.SetActiveIfAlive(false);
        InfoPanelHandle.SetActiveIfAlive(false);
        characterBeingShown = null;
        itemBeingShown = null;
        indulgenceBeingShown = null;
        JustUnlockedMessage.SetActiveIfAlive(false);
    }

    /// <summary>Starts a show routine in place of the one still waiting, if any; a hide stops it.</summary>
    private void StartRoutine(Func<CancellationToken, Task> routine)
    {
        EnsureContents();
        _idle = false;
        _routine?.Cancel();
        var cancel = new CancellationTokenSource();
        _routine = cancel;
        Guarded(routine, cancel.Token).Forget(this);
    }

    private async Task Guarded(Func<CancellationToken, Task> routine, CancellationToken cancel)
    {
        try
        {
            await routine(cancel);
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Waits in real time; a zero delay still waits for the next frame.</summary>
    private static Task Delay(float seconds, CancellationToken cancel) =>
        seconds > 0 ? Wait.RealSeconds(seconds, cancel) : Wait.NextFrame(cancel);

    /// <summary>Shows the panel once a routine's wait is over, unless it was hidden meanwhile.</summary>
    private bool ShowPanel(CancellationToken cancel)
    {
        if (cancel.IsCancellationRequested || !this.IsAlive()) return false;
        KeepOnPanelLayer();
        if (SharesPlaceWith.IsAlive()) SharesPlaceWith!.InfoPanelHandle.SetActiveIfAlive(false);
        InfoPanelHandle.SetActiveIfAlive(true);
        return true;
    }

    /// <summary>Pictures made for the shown thing join the panel's layer, above its frame.</summary>
    private void KeepOnPanelLayer()
    {
        if (!InfoPanelHandle.IsAlive()) return;
        foreach (var r in InfoPanelHandle!.GetComponentsInChildren<Renderer>(true))
            if (r.SortingLayerName != PanelLayer)
            {
                r.SortingLayerName = PanelLayer;
                r.SortingOrder += PanelPictureOrder;
            }
    }

    private static int TutorialStep => TutorialSteps.Current.TutorialStep;

    /// <summary>The ability line: the template with the trigger and the capitalised description, or "none" for a row without a trigger.</summary>
    public static void SetAbilityLine(Localize? line, LocalizationParams? parameters, AbilityData? ability)
    {
        var trigger = ability?.Trigger ?? AbilityTrigger.None;
        SetLine(line, parameters, trigger == AbilityTrigger.None ? NoAbilityTerm : AbilityTemplateTerm,
            trigger == AbilityTrigger.None ? "" : AbilityTriggerText.Get(trigger),
            ability is null ? "" : AbilityDescriptionText.GetCapitalized(ability));
    }

    /// <summary>
    /// Sets a line's "trigger" and "description" parameters, then its term. The ability template shows only the part
    /// that has text when the other has none, without the joint between them.
    /// </summary>
    public static void SetLine(Localize? line, LocalizationParams? parameters, string term, string trigger, string description)
    {
        if (term == AbilityTemplateTerm && (trigger.Length == 0 || description.Length == 0))
        {
            SetTerm(line, "");
            if (line.IsAlive() && line!.GetComponent<TextRenderer>() is { } text) text.Text = AbilityLineText.Join(term, trigger, description);
            return;
        }
        if (parameters.IsAlive())
        {
            parameters!.SetParameterValue("trigger", trigger, false);
            parameters.SetParameterValue("description", description, false);
        }
        SetTerm(line, term);
    }

    /// <summary>Sets a localised text's term, refreshing it even when the term is unchanged; an empty term empties the text.</summary>
    public static void SetTerm(Localize? line, string term)
    {
        if (!line.IsAlive()) return;
        line!.Term = term;
        if (term.Length == 0 && line.GetComponent<TextRenderer>() is { } text) text.Text = "";
        else line.OnLocalize();
    }

    /// <summary>Darkens a picture (1) or takes the darkening away (0).</summary>
    private static void Darken(GameObject? picture, bool dark)
    {
        if (!picture.IsAlive()) return;
        foreach (var r in picture!.GetComponentsInChildren<SpriteRenderer>(true)) r.Material.SetFloat(Material.HitEffectBlend, dark ? 1 : 0);
    }

    /// <summary>Shows only the picture child named <paramref name="name"/>, made first when the holder lacks it.</summary>
    public static void ShowOnlyPicture(Transform? holder, string name, Func<string, GameObject>? make)
    {
        if (!holder.IsAlive()) return;
        if (holder!.Find(name) is null && make is not null)
        {
            var picture = make(name);
            picture.Name = name;
            picture.Transform.SetParent(holder, worldPositionStays: false);
        }
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var child = holder.GetChild(i).GameObject;
            child.SetActive(child.Name == name);
        }
    }
}
