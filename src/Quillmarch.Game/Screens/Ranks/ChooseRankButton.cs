using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.UI;
using Quillmarch.Game.Utilities;
using Quillmarch.Game.UI.Navigation;

namespace Quillmarch.Game.Screens.Ranks;

/// <summary>
/// One rank card of the start screen: a rank with its degrees. Locked until <see cref="UnlockGoal"/> is stored, it breaks
/// its lock once; it marks a degree newly opened by an honourable victory; pressing it chooses the highest open degree
/// and gives way to the degree panel.
/// </summary>
public sealed class ChooseRankButton : QMPushButton, ISubmitHandler
{
    public const string HandDrawnAmount = "_HandDrawnAmount";
    public const string AnimationSuffix = "-animation-has-happened";

    /// <summary>The card's rank degrees: the first is tried first when pressed, the last is the rank's entry degree.</summary>
    public List<int> ButtonForOrders = [];

    public string UnlockGoal = "";
    public List<GameObject> HideGOs = [];
    public List<GameObject> ShowGOs = [];
    public GameObject? UnlockText;
    public SpriteRenderer? Renderer;
    public Sprite? UnlockedSprite;
    public TextRenderer? LabelText;
    public GameObject? Lock;
    public GameObject? BrokenLock;
    public GameObject? Exclamation;
    public SpriteRenderer? CardBack;
    public Material? CardSpriteMaterial;
    public Material? CardBackMaterial;
    public float outlineAlpha = 0.25f;
    public float handDrawnAmount = 0.45f;
    public List<OverkillIcon> OverkillIcons = [];

    /// <summary>The enable sequence of the last enable; none before.</summary>
    public Task? Enabling { get; private set; }

    /// <summary>The key of the card's lock-breaking animation: its first three degrees written one after another.</summary>
    public string CardAnimationKey => string.Concat(ButtonForOrders.Take(3).Select(d => d.ToString(CultureInfo.InvariantCulture))) + AnimationSuffix;

    protected override void OnEnable()
    {
        Enabling = EnableSequence();
        Enabling.Forget(this);
    }

    /// <summary>The degree that follows an honourable victory at the degree below it, other than the entry degree.</summary>
    private IEnumerable<int> DegreesOpenedByVictory()
    {
        if (ButtonForOrders.Count == 0) yield break;
        int last = ButtonForOrders[^1];
        foreach (var m in ButtonForOrders)
            if (m != last && BetterPrefs.HasKey(RankInfoController.HonorableVictoryKey(m - 1))) yield return m;
    }

    private static string NewContentKey(int degree) => RankInfoController.HonorableVictoryKey(degree - 1) + AnimationSuffix;

    private async Task EnableSequence()
    {
        SetUpOverkillIcons();

        Exclamation.SetActiveIfAlive(false);
        if (Renderer.IsAlive()) CardSpriteMaterial = Renderer!.Material;
        if (CardBack.IsAlive()) CardBackMaterial = CardBack!.Material;
        CardSpriteMaterial?.SetFloat(Material.OutlineAlpha, 0);
        CardSpriteMaterial?.SetFloat(HandDrawnAmount, 0);

        if (DegreesOpenedByVictory().Any(m => !BetterPrefs.HasKey(NewContentKey(m)))) ShowNewContentMark();

        if (string.IsNullOrWhiteSpace(UnlockGoal) || !BetterPrefs.HasKey(UnlockGoal)) return;
        string a = CardAnimationKey;
        if (BetterPrefs.GetBool(a, false))
        {
            Lock.SetActiveIfAlive(false);
            CardBack?.GameObject.SetActive(false);
            interactable = true;
            return;
        }
        await BreakLock(a);
    }

    private void ShowNewContentMark()
    {
        CardSpriteMaterial?.SetFloat(Material.OutlineAlpha, outlineAlpha);
        CardSpriteMaterial?.SetFloat(HandDrawnAmount, handDrawnAmount);
        Exclamation.SetActiveIfAlive(true);
    }

    /// <summary>Three targets per degree, from the card's highest degree down; the arena's targets end the row.</summary>
    private void SetUpOverkillIcons()
    {
        foreach (var icon in OverkillIcons) icon.GameObject.SetActiveIfAlive(false);
        int next = 0;
        for (int e = Math.Min(ButtonForOrders.Count, 3) - 1; e >= 0; e--)
        {
            int degree = ButtonForOrders[e];
            int best = BetterPrefs.GetInt(RankInfoController.BestOverkillKey(degree), 0);
            for (int t = 0; t < OverkillIcon.TargetsOf(degree).Length && next < OverkillIcons.Count; t++)
            {
                var icon = OverkillIcons[next++];
                if (!icon.IsAlive()) continue;
                icon.Setup(degree, best, t);
            }
            if (degree >= U.SERPENTS_ARENA_RANK) break;
        }
    }

    private async Task BreakLock(string animationKey)
    {
        interactable = false;
        if (Renderer.IsAlive() && UnlockedSprite is not null) Renderer!.Sprite = UnlockedSprite;
        if (LabelText.IsAlive()) LabelText!.GameObject.SetActive(true);
        await U.TimeScaleWait(1000);
        if (!this.IsAlive()) return;
        AudioController.Instance?.PlayShake();
        CardSpriteMaterial?.TweenFloat(Material.HitEffectBlend, 0.25f, 1.25f);
        CardBackMaterial?.TweenFloat(Material.HitEffectBlend, 0.25f, 1.25f);
        await Transform.TweenShakePosition(1.5f, new Vector3(0.0075f), 20, 90, fadeOut: false).SetEase(Ease.InCubic).SetRealTime();
        if (!this.IsAlive()) return;
        AudioController.Instance?.PlayLockBreakChainSnap();
        Lock.SetActiveIfAlive(false);
        if (BrokenLock.IsAlive())
        {
            BrokenLock!.SetActive(true);
            _ = BrokenLock.Transform.TweenScale(BrokenLock.Transform.LocalScale * 1.25f, 0.5f);
            if (BrokenLock.GetComponent<SpriteRenderer>() is { } broken) _ = broken.TweenFade(0, 0.5f).SetDelay(0.5f);
        }
        interactable = true;
        BetterPrefs.SetBool(animationKey, true);
        CardSpriteMaterial?.SetFloat(Material.OutlineAlpha, outlineAlpha);
        Exclamation.SetActiveIfAlive(true);
        CardSpriteMaterial?.TweenFloat(Material.HitEffectBlend, 0, 1.25f);
        CardBackMaterial?.TweenFloat(Material.HitEffectBlend, 0, 1.25f);
        if (CardBackMaterial is not null) await CardBackMaterial.TweenFloat(Material.FadeAmount, 1, 2f);
    }

    /// <summary>The degree a press chooses: the first whose degree below has an honourable victory, else the entry degree.</summary>
    public int ChosenDegree()
    {
        foreach (var d in ButtonForOrders)
            if (BetterPrefs.HasKey(RankInfoController.HonorableVictoryKey(d - 1))) return d;
        return ButtonForOrders.Count > 0 ? ButtonForOrders[^1] : 0;
    }

    public override void OnMouseDown() => Press().Forget(this);

    public void OnSubmit(BaseEventData eventData) => Press().Forget(this);

    /// <summary>Chooses the card's degree and opens its degree panel; a locked card does nothing.</summary>
    public async Task Press()
    {
        if (!interactable || ButtonForOrders.Count == 0) return;
        BetterPrefs.SetInt(GameDataManager.CurrentOrderKey, ChosenDegree());
        // The newly opened degrees are seen now: the card's new-content mark goes.
        foreach (var m in DegreesOpenedByVictory()) BetterPrefs.SetString(NewContentKey(m), "seen");
        base.OnMouseDown();
        AudioController.Instance?.PlayLightClick();
        // Back from the degree panel returns the pad's or the keys' selection to this card.
        if (GetComponent<Selectable>() is { } self) GetComponentInParent<GamepadPanelUI>()?.SetNewCurrentDefaultSelectable(self);
        foreach (var go in HideGOs) go.SetActiveIfAlive(false);
        await Wait.EndOfFrame();
        foreach (var go in ShowGOs) go.SetActiveIfAlive(true);
    }

    public override void OnMouseEnter()
    {
        AudioController.Instance?.PlayButtonHover();
        base.OnMouseEnter();
    }

    public override void OnMouseExit()
    {
        UnlockText.SetActiveIfAlive(false);
        base.OnMouseExit();
    }
}
