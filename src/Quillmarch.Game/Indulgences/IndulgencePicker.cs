using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;

namespace Quillmarch.Game.Indulgences;

/// <summary>
/// A panel that offers a pick to one board: one offer per button, the first press hinting that a second confirms.
/// The caller polls <see cref="IndulgenceWasPicked"/> and then reads <see cref="IndulgenceIndexPicked"/>.
/// </summary>
public partial class IndulgencePicker : Behaviour
{
    /// <summary>How far above its resting place the panel waits while hidden: off the top of the screen.</summary>
    public const float HiddenOffsetY = 2.4f;

    public GridManager? Grid;
    public bool IndulgenceWasPicked;
    public int IndulgenceIndexPicked;
    public IndulgenceButton[] IndulgenceButtons = [];
    public Vector3 viewablePosition;
    public Vector3 hiddenPosition;

    /// <summary>The <see cref="IndulgenceButton.Index"/> of the button whose pick has started; −1 while none.</summary>
    public int IndulgenceClicked = -1;

    public GameObject? ClickAgainToConfirmMessage;

    private bool _placed;

    /// <summary>Shows the panel with <paramref name="offers"/>; completes when the panel is in place, not when a pick is made.</summary>
    public async Task Activate(List<SerializableIndulgenceData> offers, bool animateIn)
    {
        ClickAgainToConfirmMessage.SetActiveIfAlive(false);
        IndulgenceClicked = -1;
        IndulgenceWasPicked = false;
        bool replace = (Grid?.Indulgences?.Count ?? 0) >= GameManager.NUM_INDULGENCE_SPOTS;
        for (int i = 0; i < IndulgenceButtons.Length; i++)
        {
            var button = IndulgenceButtons[i];
            if (i < offers.Count)
            {
                BetterPrefs.SetString(offers[i].EnounteredString, "encountered");
                button.GameObject.SetActive(true);
                button.Activate(offers[i], i, this, replace, i);
            }
            else button.GameObject.SetActive(false);
        }
        // The resting place is where the scene put the panel; hidden is a fixed distance above it, off screen.
        if (!_placed)
        {
            viewablePosition = Transform.Position;
            hiddenPosition = viewablePosition + new Vector3(0, HiddenOffsetY, 0);
            _placed = true;
        }
        if (animateIn)
        {
            Transform.Position = hiddenPosition;
            GameObject.SetActive(true);
            await Transform.TweenPosition(viewablePosition, 0.4f).SetEase(Ease.OutBack, 1f);
        }
        else
        {
            GameObject.SetActive(true);
            foreach (var button in IndulgenceButtons) (button.Linked?.Poof ?? button.Poof)?.SetTrigger("Play");
            Grid?.OpposingGrid?.InfoOnHover?.HideInfo();
        }
        if (UI.Navigation.GamepadPanelUI.Navigating) SelectFirstOffer();
    }

    /// <summary>Slides the panel off screen and hides it.</summary>
    public async Task AnimateOut()
    {
        await Transform.TweenPosition(hiddenPosition, 0.4f).SetEase(Ease.InBack, 1f);
        if (this.IsAlive()) GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (IndulgenceButtons.Any(static b => b.IsAlive() && b.GameObject.ActiveSelf && b.mobileSelected)) ClickAgainToConfirmMessage.SetActiveIfAlive(true);
        SelectFirstOfferOnNavigation();
    }

    /// <summary>A direction key or stick with nothing of the panel selected selects its first shown offer.</summary>
    private void SelectFirstOfferOnNavigation()
    {
        bool pad = Gamepad.Current is { } g && (g.DpadDown.WasPressedThisFrame || g.DpadUp.WasPressedThisFrame || g.DpadLeft.WasPressedThisFrame || g.DpadRight.WasPressedThisFrame);
        bool keys = Input.GetKeyDown(Key.DownArrow) || Input.GetKeyDown(Key.UpArrow) || Input.GetKeyDown(Key.LeftArrow) || Input.GetKeyDown(Key.RightArrow);
        if (pad || keys) SelectFirstOffer();
    }

    /// <summary>
    /// Selects the first shown offer, unless the pick's own controls (an offer, a slot to replace, the reroll) hold
    /// the selection or an offer has been pressed: a pad or the keys can then take the pick at once.
    /// </summary>
    private void SelectFirstOffer()
    {
        if (EventSystem.Current is not { } events || IndulgenceClicked >= 0) return;
        var selected = events.CurrentSelectedGameObject;
        if (selected is { ActiveInHierarchy: true } && (selected.GetComponent<IndulgenceButton>() is not null
            || selected.GetComponent<IndulgenceSpot>() is not null || selected.GetComponent<PickRerollControl>() is not null)) return;
        if (IndulgenceButtons.FirstOrDefault(static b => b.IsAlive() && b.GameObject.ActiveInHierarchy) is { } first) events.SetSelectedGameObject(first.GameObject);
    }
}
