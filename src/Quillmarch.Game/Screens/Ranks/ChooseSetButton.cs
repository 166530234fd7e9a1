/*
 * Decides on each enable whether a degree button is open, locked or due its one-time unlock show,
 * and then answers hover, press and submit. OnEnable starts an async sequence that sets the lock
 * flag, the face and the lock objects, and awaits PlayUnlock only when the degree has qualified
 * but its marker key is missing. The flag gates hover growth and presses. A press stores the
 * degree first and then calls SetInfo on the rank panel, which puts the other buttons in its list
 * back to their normal face.
 */
using Quillmarch.Engine.Async;
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens.Start;
using Quillmarch.Game.UI;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Screens.Ranks;

/// <summary>
/// One degree button of the rank panel: locked until its <see cref="UnlockKey"/> is stored (the entry degrees and the
/// tutorial always open), announcing its unlock once; pressing it makes its degree the stored "currentOrder".
/// </summary>
public sealed class ChooseSetButton : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, ISubmitHandler
{
    public const string AnimationSuffix = "-animation-has-happened";
    public const string AnimationValue = "yes!";
    public const string OutlineWidth = "_OutlineWidth";
    public const float TextSink = 0.015f;
    public const float HoverGrowth = 0.04f;

    public string UnlockKey = "";
    public int ButtonForOrder;
    public Sprite? NormalSprite;
    public Sprite? HoverSprite;
    public Sprite? SelectedSprite;
    public TextRenderer? OrderText;
    /// <summary>
    /// Read in Awake, before a selected face can lower the text. Both the sunk and the resting
    /// height are computed from it, so repeated selection does not add up.
    /// </summary>
    public float OrderTextOriginalPositionY;
    public GameObject? HoverBox;
    public GameObject? Lock;
    public SpriteRenderer? UnlockAnimtorSprite;
    public bool unlockHappening;
    public float ogOutlineWidth = 0.004f;
    public Vector3 originalScale;

    /// <summary>
    /// Set to true at the start of each enable and cleared only when a rule opens the degree, so a
    /// button still waiting for its unlock show ignores presses.
    /// </summary>
    private bool disabled;
    private SpriteRenderer? _face;
    private SpriteRenderer? _outline;

    public bool Disabled => disabled;

    /// <summary>The unlock sequence started by the last enable; none before.</summary>
    public Task? Enabling { get; private set; }

    private bool IsCurrent => GameManager.CurrentRankDegree() == ButtonForOrder;

    protected override void Awake()
    {
        if (OrderText.IsAlive()) OrderTextOriginalPositionY = OrderText!.Transform.LocalPosition.Y;
        _outline = GetComponent<SpriteRenderer>();
    }

    protected override void OnEnable()
    {
        // The sequence runs synchronously up to its first await, so face and lock are already set
        // when this call returns; only the unlock show continues later.
        Enabling = EnableSequence();
        Enabling.Forget(this);
    }

    private async Task EnableSequence()
    {
        string h = UnlockKey + AnimationSuffix;
        unlockHappening = false;
        disabled = true;
        if (ButtonForOrder is U.FIRST_INITIATE_RANK or U.FIRST_PENITENT_RANK or U.FIRST_ADEPT_RANK)
        {
            // With the marker written here, the test further down finds it and skips the unlock
            // show if this degree also qualifies for it.
            BetterPrefs.SetString(h, AnimationValue);
            disabled = false;
        }

        bool animationTest = false;
        // Degree 0 opens at once, and degree 9 goes on to the marker test without its key being
        // asked for. Other degrees need their key: with it, negative ones open at once and
        // positive ones take the marker test. Without it the flag stays as set above.
        if (ButtonForOrder == 0) disabled = false;
        else if (ButtonForOrder == RankInfoController.FIRST_2ND_RANK) animationTest = true;
        else if (BetterPrefs.HasKey(UnlockKey))
        {
            if (ButtonForOrder < 1) disabled = false;
            else animationTest = true;
        }

        // Hover growth is added to this scale, and leaving or pressing puts it back.
        originalScale = Transform.LocalScale;
        _face = GetComponent<SpriteRenderer>();
        // ShowFace writes to _face, so this must follow the lookup. A degree due its unlock show
        // is drawn locked here and ApplyLock runs again once it opens.
        ShowCurrentFace();
        ApplyLock();

        if (!animationTest) return;
        if (BetterPrefs.HasKey(h))
        {
            disabled = false;
            ApplyLock();
            return;
        }
        await PlayUnlock(h);
    }

    private async Task PlayUnlock(string animationKey)
    {
        await U.TimeScaleWait(500);
        if (!this.IsAlive()) return;
        StartScreen.Instance?.AnimateNewRankUnlockedMessage();
        if (UnlockAnimtorSprite.IsAlive())
        {
            UnlockAnimtorSprite!.GetComponent<Engine.Audio.AudioSource>()?.Play();
            _ = UnlockAnimtorSprite.TweenColor(Color.White, 0.5f).SetLoops(2, LoopType.Yoyo);
            _ = UnlockAnimtorSprite.Transform.TweenScale(UnlockAnimtorSprite.Transform.LocalScale + new Vector3(0.3f), 1f);
        }
        // Stored between the two waits: a button destroyed during the first wait announces its
        // unlock again next time, while one destroyed during the second simply opens on its next
        // enable.
        BetterPrefs.SetString(animationKey, AnimationValue);
        await U.TimeScaleWait(600);
        if (!this.IsAlive()) return;
        disabled = false;
        // The newly opened degree also becomes the chosen one. It is stored before SetInfo because
        // the panel reads the current degree again for much of what it shows.
        BetterPrefs.SetInt(Run.GameDataManager.CurrentOrderKey, ButtonForOrder);
        ShowFace(SelectedSprite);
        ApplyLock();
        RankInfoController.Instance?.SetInfo(ButtonForOrder);
    }

    private void ShowCurrentFace()
    {
        if (IsCurrent)
        {
            ShowFace(SelectedSprite);
            SetTextY(OrderTextOriginalPositionY - TextSink);
        }
        else
        {
            ShowFace(NormalSprite);
        }
    }

    private void ApplyLock()
    {
        Lock.SetActiveIfAlive(disabled);
        if (OrderText.IsAlive()) OrderText!.GameObject.SetActive(!disabled);
        if (GetComponent<Selectable>() is { } selectable) selectable.Interactable = !disabled;
    }

    /// <summary>The resting face with the text at its place (a degree other than the chosen one).</summary>
    public void ShowNormal()
    {
        ShowFace(NormalSprite);
        SetTextY(OrderTextOriginalPositionY);
    }

    private void ShowFace(Sprite? sprite)
    {
        // A missing sprite leaves the face as it is, so hover or selected art is optional.
        if (sprite is not null && _face.IsAlive()) _face!.Sprite = sprite;
    }

    private void SetTextY(float y)
    {
        if (!OrderText.IsAlive()) return;
        var p = OrderText!.Transform.LocalPosition;
        OrderText.Transform.LocalPosition = p with { Y = y };
    }

    public void OnPointerEnter(PointerEventData eventData) => OnHoverEnter();

    public void OnPointerExit(PointerEventData eventData) => OnHoverExit();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) Press();
    }

    public void OnSubmit(BaseEventData eventData) => Press();

    /// <summary>The pointer entering (or a gamepad selecting): the outline pulse with a gamepad, and the hover face.</summary>
    public void OnHoverEnter()
    {
        if (_outline.IsAlive())
        {
            var material = _outline!.Material;
            // Ends the endless pulse of an earlier hover, which would otherwise run alongside the
            // new one.
            Tweens.Kill(material);
            if (InputManager.GamepadInUse)
            {
                material.SetFloat(OutlineWidth, 0);
                material.TweenFloat(OutlineWidth, ogOutlineWidth, 0.3f).SetEase(Ease.OutBack).SetRealTime();
                material.SetFloat(Material.OutlineAlpha, 0.8f);
                material.TweenFloat(Material.OutlineAlpha, 0.5f, 0.6f).SetEase(Ease.InSine).SetLoops(-1, LoopType.Yoyo).SetRealTime();
            }
        }
        // The outline above comes first so that a gamepad also marks locked and chosen buttons;
        // only the growth and the hover face are withheld from them.
        if (IsCurrent || disabled) return;
        Tweens.Kill(Transform);
        // The target is built from the resting scale, not the present one: a scale of 1 grows to
        // 1.04 however often the pointer returns.
        Transform.TweenScale(originalScale + new Vector3(HoverGrowth), 0.2f).SetRealTime();
        ShowFace(HoverSprite);
    }

    /// <summary>The pointer leaving (or the gamepad selection moving on).</summary>
    public void OnHoverExit()
    {
        HoverBox.SetActiveIfAlive(false);
        if (_outline.IsAlive())
        {
            // The pulse loops without end, so it has to be killed before the alpha is set to 0, or
            // it would light the outline again.
            Tweens.Kill(_outline!.Material);
            _outline.Material.SetFloat(Material.OutlineAlpha, 0);
        }
        if (disabled) return;
        Tweens.Kill(Transform);
        Transform.LocalScale = originalScale;
        ShowFace(IsCurrent ? SelectedSprite : NormalSprite);
    }

    /// <summary>Chooses this degree; nothing when it is already chosen or locked.</summary>
    public void Press()
    {
        // Pressing the chosen degree again would only repeat the click sound and refill the panel.
        if (IsCurrent || disabled) return;
        Tweens.Kill(Transform);
        Transform.LocalScale = originalScale;
        ShowFace(SelectedSprite);
        SetTextY(OrderTextOriginalPositionY - TextSink);
        BetterPrefs.SetInt(Run.GameDataManager.CurrentOrderKey, ButtonForOrder);
        AudioController.Instance?.PlayButtonClick();
        RankInfoController.Instance?.SetInfo(ButtonForOrder);
    }
}
