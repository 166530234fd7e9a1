using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Screens;

/// <summary>
/// One candle of the candle scene. Lighting it (asking about the tutorial on the first launch) chooses the tutorial
/// ritual, the canonical ritual (<see cref="Distorted"/>), or the rank rituals and the saved run (<see cref="Triadic"/>).
/// </summary>
public sealed class LightCandleButton : QMPushButton
{
    public const string AskedToPlayTutorialKey = "askedToPlayTutorial";
    public const string LightCandleTrigger = "LightCandle";
    public const string ContinueTerm = "continue-button";
    public const float EyesOpacity = 0.34f;

    public Animator? CandleAnimator;
    public SpriteRenderer? BackgroundTexture;
    public SpriteRenderer[] Eyes = [];
    public GameObject? UnlockInfo;
    public Localize? TextLocalize;
    public GameObject? ButtonLock;
    public bool Distorted;
    public bool Triadic;
    public GameObject? HoverText;
    public GameObject? TutorialPopup;

    /// <summary>The lighting sequence of the last press; none before.</summary>
    public Task? Lighting { get; private set; }

    protected override void Start()
    {
        base.Start();
        if (Triadic && TransitionFromCandleScene.SavedRunRank() is { } rank && rank != 0) TextLocalize?.SetTerm(ContinueTerm);
        ButtonText?.GameObject.SetActive(interactable);
        ButtonLock?.SetActive(!interactable);
    }

    public override void OnMouseEnter()
    {
        base.OnMouseEnter();
        AudioController.Instance?.PlayButtonHover();
        isMouseOver = true;
        if (!interactable) UnlockInfo?.SetActive(true);
    }

    public override void OnMouseExit()
    {
        base.OnMouseExit();
        isMouseOver = false;
        HoverText?.SetActive(false);
    }

    public override void OnMouseDown()
    {
        base.OnMouseDown();
        if (!interactable) return;
        // One candle at a time: a press while another candle is lighting (or its question is open) does nothing.
        var transition = TransitionFromCandleScene.Instance;
        if (transition is null || !transition.TryBeginLighting(this)) return;
        AudioController.Instance?.PlayButtonClick();
        Lighting = LightingSequence(transition);
        Lighting.Forget(this);
    }

    /// <summary>Sets the animator's "LightCandle" trigger.</summary>
    public void PlayCandleAnimation() => CandleAnimator?.SetTrigger(LightCandleTrigger);

    private async Task LightingSequence(TransitionFromCandleScene transition)
    {
        if (!BetterPrefs.HasKey(AskedToPlayTutorialKey))
        {
            TutorialPopup?.SetActive(true);
            interactable = false;
            await Wait.Until(() => !this.IsAlive() || !string.IsNullOrWhiteSpace(TransitionFromCandleScene.Instance?.ResponseToPopup));
            if (!this.IsAlive() || !transition.IsAlive()) return;
            var answer = transition.ResponseToPopup!;
            if (answer == "yes")
            {
                Distorted = false;
                Triadic = false;
            }
            BetterPrefs.SetString(AskedToPlayTutorialKey, answer);
        }

        PlayCandleAnimation();
        BackgroundTexture?.TweenFade(1f, 1f);
        foreach (var eye in Eyes) _ = eye.TweenFade(EyesOpacity, 0.3f);

        if (Distorted) transition.Canonical = true;
        if (Triadic) transition.Triadic = true;
        transition.ConditionallyTransitionToStoreOrStartScene();
    }
}
