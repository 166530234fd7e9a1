/*
 * Slides the store's elements up into place when preparation opens it and down again when it
 * closes. Activate and AnimateOut share the recorded home positions, which must be taken before
 * anything moves, and both use CarryCards so that cards travel with their slots. The area captions
 * are hidden before either slide and come back only at the end of Activate. Activate also runs the
 * cell-effect button's unlock show, which a stored preference keeps from playing again once it has
 * finished.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Store;

/// <summary>Showing and hiding the store: its elements slide in and out one after another; the cell-effect button's unlock show.</summary>
public partial class StoreManager
{
    public const string HitEffectBlend = "_HitEffectBlend";
    public const string FadeAmount = "_FadeAmount";

    /// <summary>
    /// Runs parallel to StaggeredAnimateInElements by index, with a zero entry for a dead element
    /// to keep the rest aligned. Once it is filled, changing that list's length or order would
    /// break the match.
    /// </summary>
    private List<Vector3>? _homePositions;

    /// <summary>Where each sliding element rests, taken the first time the store slides, so a slide out and in ends at home.</summary>
    private List<Vector3> HomePositions => _homePositions ??= StaggeredAnimateInElements.Select(static e => e.IsAlive() ? e.Transform.LocalPosition : Vector3.Zero).ToList();

    private GameObject EssenceRoot => GoldDisplay?.Transform.Parent?.Parent?.GameObject ?? GameObject;

    public async Task Activate(bool skipAnimation)
    {
        bool tutorial = StoreTutorial.Current.ShouldShowTutorial;
        if (!tutorial) EssenceRoot.SetActive(true);
        UnitsLabel.SetActiveIfAlive(false);
        ItemsLabel.SetActiveIfAlive(false);
        if (skipAnimation) GameObject.SetActive(true);
        else
        {
            isAnimating = true;
            var homes = HomePositions;
            // Lowered while the store is still to be switched on, so the elements do not show at
            // home first: a home height of 2 starts at 0.7.
            for (int i = 0; i < StaggeredAnimateInElements.Count; i++)
                if (StaggeredAnimateInElements[i].IsAlive()) StaggeredAnimateInElements[i].Transform.LocalPosition = homes[i] - new Vector3(0, 1.3f, 0);
            GameObject.SetActive(true);
            for (int i = 0; i < StaggeredAnimateInElements.Count; i++)
            {
                var element = StaggeredAnimateInElements[i];
                bool last = i == StaggeredAnimateInElements.Count - 1;
                if (!element.IsAlive())
                {
                    // A dead last element has no slide to clear the flag, so it is cleared here;
                    // otherwise the buttons would go on ignoring hover.
                    if (last) isAnimating = false;
                    continue;
                }
                CarryCards(element);
                if (!tutorial) AudioController.Instance?.PlayPoof();
                var slide = element.Transform.TweenLocalPosition(homes[i], 0.2f).SetEase(Ease.OutBack, 1);
                // Slides are not awaited, so they can overlap and the flag falls with the last
                // slide, not with the end of this method. A killed slide clears it too.
                if (last) _ = slide.OnComplete(() => isAnimating = false).OnKill(() => isAnimating = false);
                await U.TimeScaleWait(50);
            }
            if (StaggeredAnimateInElements.Count == 0) isAnimating = false;
        }
        // The second check asks only whether the key exists, not what value it holds.
        if (BetterPrefs.GetBool(StoreTerms.CellEffectButtonKey, false) && !BetterPrefs.HasKey(StoreTerms.ShowedCellEffectButtonUnlockKey))
            await ShowCellEffectButtonUnlock();
        ShowAreaLabels();
    }

    /// <summary>
    /// Each area's caption shows while its offers stand in their place under it: not while the tutorial has the unit
    /// offers away or the item offers brought up near the boards.
    /// </summary>
    private void ShowAreaLabels()
    {
        UnitsLabel.SetActiveIfAlive(!AllyStuff.IsAlive() || AllyStuff.ActiveSelf);
        // A missing group counts as in place. The small tolerance absorbs rounding after a move:
        // 0.005 away still shows the caption, 0.5 away hides it.
        ItemsLabel.SetActiveIfAlive(!ItemStuff.IsAlive() || (ItemStuff.ActiveSelf && Vector3.Distance(ItemStuff.Transform.Position, OriginalItemStuffPosition) < 0.01f));
    }

    public async Task AnimateOut()
    {
        UnitsLabel.SetActiveIfAlive(false);
        ItemsLabel.SetActiveIfAlive(false);
        bool tutorial = StoreTutorial.Current.ShouldShowTutorial;
        // Read only to record the homes before the first slide; if hiding came first, the lowered
        // positions would be taken as home.
        _ = HomePositions;
        Task last = Task.CompletedTask;
        // Runs backwards, so the element that came in last leaves first.
        for (int i = StaggeredAnimateInElements.Count - 1; i >= 0; i--)
        {
            var element = StaggeredAnimateInElements[i];
            if (!element.IsAlive()) continue;
            CarryCards(element);
            if (!tutorial) AudioController.Instance?.PlayPoof();
            last = element.Transform.TweenLocalPosition(element.Transform.LocalPosition - new Vector3(0, 1.5f, 0), 0.3f).SetEase(Ease.OutBack, 1).AsTask();
            await U.TimeScaleWait(75);
        }
        // Every slide lasts equally long, so the one started last is the one to wait for;
        // switching off earlier would cut it short. With no living element this is already
        // finished.
        await last;
        GameObject.SetActive(false);
    }

    /// <summary>Parents the cards of the slot on an element to it, so they slide along.</summary>
    private static void CarryCards(GameObject element)
    {
        void Carry(Component? card)
        {
            if (card.IsAlive()) card.Transform.SetParent(element.Transform, true);
        }
        // The checks are independent, and an element without a slot component or with an empty
        // slot simply carries nothing.
        if (element.GetComponent<DistillSpot>() is { } distill) Carry(distill.AssignedItem);
        if (element.GetComponent<CharacterBuySpot>() is { } unitSlot) Carry(unitSlot.AssignedCharacter);
        if (element.GetComponent<ItemBuySpot>() is { } itemSlot) Carry(itemSlot.AssignedItem);
        if (element.GetComponent<Board.HoldSpot>() is { } bench)
        {
            Carry(bench.AssignedItem);
            Carry(bench.AssignedCharacter);
        }
    }

    private async Task ShowCellEffectButtonUnlock()
    {
        // Leaving here does not write the preference, so a later Activate tries the show again.
        if (!CellEffectButtonGameObject.IsAlive() || CellEffectButtonGameObject.GetComponent<CellEffectButton>() is not { } button) return;
        var material = button.sr?.Material;
        AudioController.Instance?.PlayShake();
        // Not awaited, so the glow rises during the shake and, at 1.25 against 1.5, reaches its
        // peak before the lock comes off.
        if (material is not null) _ = material.TweenFloat(HitEffectBlend, 0.25f, 1.25f);
        await button.Transform.TweenShakePosition(1.5f, new Vector3(0.01f), 20, 90, false).SetEase(Ease.InCubic).SetRealTime();
        AudioController.Instance?.PlayLockBreakChainSnap();
        button.Lock.SetActiveIfAlive(false);
        if (button.UnlockImages.IsAlive())
        {
            button.UnlockImages.SetActive(true);
            _ = button.UnlockImages.Transform.TweenScale(button.UnlockImages.Transform.LocalScale * 1.25f, 0.5f);
            // The delay equals the growth time, so the image first grows by a quarter and only
            // then fades.
            if (button.UnlockImages.GetComponent<SpriteRenderer>() is { } glow) _ = glow.TweenFade(0, 0.5f).SetDelay(0.5f);
        }
        foreach (var chain in button.UnlockChains)
        {
            if (!chain.IsAlive()) continue;
            chain.GameObject.SetActive(true);
            _ = chain.Material.TweenFloat(FadeAmount, 1, 1).SetDelay(0.25f);
        }
        button.Unlock();
        if (material is not null) await material.TweenFloat(HitEffectBlend, 0, 0.2f);
        button.interactable = true;
        // Written last, so a show that fails midway is not marked as seen.
        BetterPrefs.SetBool(StoreTerms.ShowedCellEffectButtonUnlockKey, true);
    }
}
