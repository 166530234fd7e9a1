using System.Numerics;
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;

namespace Quillmarch.Game.Indulgences;

/// <summary>
/// One offer on a picker: its name, picture, trigger and description. The first press hints, the second places the
/// offer on the board (in replace mode after the player has pressed the slot it replaces).
/// </summary>
public class IndulgenceButton : Selectable, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler, ISubmitHandler
{
    public int Index;
    public TextRenderer? NameDisplay;
    public SpriteRenderer? ImageBacking;

    /// <summary>One child per indulgence picture, named after its id; the picture that flies to the slot.</summary>
    public Transform? IndulgenceSprites;

    public Func<IndulgenceId, GameObject>? IndulgenceArtFactory;
    public TextRenderer? DescriptionDisplay;

    /// <summary>The offered live copy, fresh from its template.</summary>
    public SerializableIndulgenceData? indulgence;

    public IndulgencePicker? indulgencePicker;
    public int buttonIndex;
    public Sprite? HoverSprite;
    public Sprite? ogSprite;

    /// <summary>Replace mode: the board is full and the player chooses the slot the offer replaces.</summary>
    public bool chooseReplacementSpot;

    public Animator? Poof;

    /// <summary>The first press happened; the next one confirms.</summary>
    public bool mobileSelected;

    /// <summary>The boon-and-curse control this button belongs to, which takes its pointer and presses.</summary>
    public LinkedIndulgenceCurseButton? Linked;

    private Vector3? _nameHome;
    private Vector3 _spritesHome;
    private bool _spritesHomeKnown;

    public void Activate(SerializableIndulgenceData offer, int buttonIndex, IndulgencePicker picker, bool chooseReplacementSpot, int index)
    {
        mobileSelected = false;
        this.chooseReplacementSpot = chooseReplacementSpot;
        Index = index;
        var database = picker.Grid is { } board && GameManager.Instance is { } gm && gm.EnemyGrid == board ? GameManager.Instance.CurseDatabase
            : GameManager.Instance?.IndulgenceDatabase;
        var template = database?.GetIndulgenceDataFromId(offer.Id) ?? throw new InvalidOperationException($"No template holds the indulgence {offer.Id}.");
        indulgence = template.ToSerializableIndulgenceData();
        indulgencePicker = picker;
        this.buttonIndex = buttonIndex;
        if (NameDisplay.IsAlive()) NameDisplay.Text = indulgence.LocalizedIndulgenceDisplayName;
        if (ImageBacking.IsAlive())
        {
            ogSprite ??= ImageBacking.Sprite;
            Tweens.Kill(ImageBacking);
            ImageBacking.Sprite = ogSprite;
            ImageBacking.Color = Color.White;
        }
        if (IndulgenceSprites.IsAlive())
        {
            if (!_spritesHomeKnown)
            {
                _spritesHome = IndulgenceSprites.LocalPosition;
                _spritesHomeKnown = true;
            }
            Tweens.Kill(IndulgenceSprites);
            IndulgenceSprites.LocalPosition = _spritesHome;
            IndulgenceSprites.GameObject.SetActive(true);
        }
        IndulgenceArt.ShowOnly(IndulgenceSprites, indulgence.Id, IndulgenceArtFactory, (ImageBacking?.SortingOrder ?? 0) + 1);
        if (DescriptionDisplay.IsAlive()) DescriptionDisplay.Text = IndulgenceTexts.Description(indulgence);
        PlaceName();
    }

    /// <summary>An offer with no words under its name shows the name in the middle, beside its picture.</summary>
    private void PlaceName()
    {
        if (!NameDisplay.IsAlive()) return;
        _nameHome ??= NameDisplay.Transform.LocalPosition;
        bool described = DescriptionDisplay.IsAlive() && DescriptionDisplay.Text.Length > 0;
        NameDisplay.Transform.LocalPosition = described ? _nameHome.Value : _nameHome.Value with { Y = 0 };
    }

    public void OnPointerEnter(PointerEventData eventData) => Route(static b => b.Enter(), static l => l.Enter());

    public void OnPointerExit(PointerEventData eventData) => Route(static b => b.Exit(), static l => l.Exit());

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) Route(static b => b.Press(), static l => l.Press());
    }

    public override void OnSelect(BaseEventData eventData) => Route(static b => b.Enter(), static l => l.Enter());

    public override void OnDeselect(BaseEventData eventData) => Route(static b => b.Exit(), static l => l.Exit());

    public void OnSubmit(BaseEventData eventData) => Route(static b => b.Press(), static l => l.Press());

    private void Route(Action<IndulgenceButton> own, Action<LinkedIndulgenceCurseButton> linked)
    {
        if (Linked.IsAlive()) linked(Linked);
        else own(this);
    }

    /// <summary>The panel the offer's information shows on: the other board's, clear of this picker.</summary>
    private UI.InfoPanel.InfoOnHover? OpposingPanel => indulgencePicker?.Grid?.OpposingGrid?.InfoOnHover;

    public void Enter()
    {
        if (indulgencePicker is { IndulgenceClicked: >= 0 }) return;
        if (indulgence is { } shown) OpposingPanel?.ShowIndulgenceInfo(shown, true);
        if (!ImageBacking.IsAlive()) return;
        if (HoverSprite is not null) ImageBacking.Sprite = HoverSprite;
        ImageBacking.Color = Color.White;
    }

    public void Exit()
    {
        mobileSelected = false;
        OpposingPanel?.HideInfo();
        indulgencePicker?.ClickAgainToConfirmMessage.SetActiveIfAlive(false);
        if (indulgencePicker is not { IndulgenceClicked: >= 0 } && ImageBacking.IsAlive() && ogSprite is not null) ImageBacking.Sprite = ogSprite;
    }

    /// <summary>The first press hints; the next one starts the pick.</summary>
    public void Press()
    {
        if (!mobileSelected)
        {
            mobileSelected = true;
            indulgencePicker?.ClickAgainToConfirmMessage.SetActiveIfAlive(true);
            return;
        }
        mobileSelected = false;
        indulgencePicker?.ClickAgainToConfirmMessage.SetActiveIfAlive(false);
        OpposingPanel?.HideInfo();
        PickIndulgence(false).Forget(this);
    }

    /// <summary>
    /// Places the offer on the board (appended, or over the slot the player presses on a full board), slides the panel
    /// out, offers the new slot its when-chosen trigger and runs the board's enter-store indulgences.
    /// </summary>
    public async Task PickIndulgence(bool skipIndulgenceLevelCheck)
    {
        if (indulgencePicker is not { Grid: { } board } picker || indulgence is not { } offer) return;
        if (!(picker.IndulgenceClicked < 0 || chooseReplacementSpot) || picker.IndulgenceClicked == Index) return;
        picker.IndulgenceClicked = Index;
        AudioController.Instance?.PlayButtonClick();
        board.Indulgences ??= [];
        int slot = board.Indulgences.Count;
        if (slot > 4) AttainmentsController.UnlockAttainment("goal/get-N-indulgences");

        if (chooseReplacementSpot)
        {
            board.ChooseIndulgenceToReplaceMessage.SetActiveIfAlive(true);
            board.SelectedIndulgenceSpot = -1;
            if (ImageBacking.IsAlive())
            {
                if (HoverSprite is not null) ImageBacking.Sprite = HoverSprite;
                ImageBacking.Color = ImageBacking.Color with { A = 0 };
                _ = ImageBacking.TweenFade(1, 0.2f).SetLoops(-1, LoopType.Yoyo);
            }
            await Wait.Until(() => board.SelectedIndulgenceSpot >= 0 || picker.IndulgenceClicked != Index);
            if (ImageBacking.IsAlive())
            {
                Tweens.Kill(ImageBacking);
                ImageBacking.Color = ImageBacking.Color with { A = 1 };
                if (ogSprite is not null) ImageBacking.Sprite = ogSprite;
            }
            if (picker.IndulgenceClicked != Index) return;
            AudioController.Instance?.PlayButtonClick();
            board.ChooseIndulgenceToReplaceMessage.SetActiveIfAlive(false);
            slot = board.SelectedIndulgenceSpot;
            board.SelectedIndulgenceSpot = -1;
        }

        if (IndulgenceSprites.IsAlive() && board.IndulgenceSpots.ElementAtOrDefault(slot) is { } target)
            await IndulgenceSprites.TweenPosition(target.Transform.Position, 0.6f);

        if (slot >= board.Indulgences.Count) board.Indulgences.Add(offer);
        else board.Indulgences[slot] = offer;
        picker.IndulgenceWasPicked = true;
        picker.IndulgenceIndexPicked = buttonIndex;
        board.ShowIndulgenceIconsInIndulgenceSpots();
        IndulgenceSprites?.GameObject.SetActiveIfAlive(false);

        await picker.AnimateOut();
        await IndulgenceSlots.Current.CheckForPrepareAndEnactIndulgenceAbility(board, slot, offer, AbilityTrigger.WhenChosen, null, null);
        await board.DoEnterStoreIndulgences(skipIndulgenceLevelCheck);
    }
}

/// <summary>A boon joined to a curse: pointer and presses go to both buttons, the boon's first.</summary>
public class LinkedIndulgenceCurseButton : Behaviour
{
    public IndulgenceButton? IndulgenceButton;
    public IndulgenceButton? CurseButton;
    public Animator? Poof;

    public void Enter() => Both(static b => b.Enter());

    public void Exit() => Both(static b => b.Exit());

    public void Press() => Both(static b => b.Press());

    private void Both(Action<IndulgenceButton> step)
    {
        if (IndulgenceButton.IsAlive()) step(IndulgenceButton);
        if (CurseButton.IsAlive()) step(CurseButton);
    }
}
