/*
 * Starts the store's draws and shows what the next one costs. A press is handled on mouse up,
 * which picks the price and starts StoreManager.Roll without waiting for it; the store's IsDrawing
 * flag blocks a second draw meanwhile. Whether a draw is free depends on the count of logged Roll
 * actions and a saved preference, both read afresh each time.
 */
using System.Globalization;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;

namespace Quillmarch.Game.Store;

/// <summary>The draw-again button: its price, the free first draw of the knowledge upgrade, and the red pulse of a risen price.</summary>
public class RollButton : StorePushButton
{
    public TextRenderer? PriceText;
    public SpriteRenderer? PriceSquare;
    public GameObject? BrokenCoinIcon;
    public GameObject? UnderstandingIcon;

    private static int RollsSoFar => StoreManager.CountActionsThisLevel(StoreActionType.Roll);

    private static bool FirstRerollFree => BetterPrefs.GetBool(StoreTerms.FirstRerollFreeKey, false);

    protected override void Start()
    {
        base.Start();
        BrokenCoinIcon.SetActiveIfAlive(false);
        UnderstandingIcon.SetActiveIfAlive(false);
        // With the free-draw preference on, a count of 0 or 1 shows 0, while a count of 2 shows
        // the run's RollCost.
        if (RollsSoFar > 1 || !FirstRerollFree) SetPrice(GameDataManager.GameData.RollCost);
        else
        {
            SetPrice(0);
            UnderstandingIcon.SetActiveIfAlive(GameManager.CurrentRankDegree() > 9);
        }
    }

    protected override void Update()
    {
        // One draw at a time: the button rests while its store draws.
        interactable = StoreManager is not { IsDrawing: true };
        base.Update();
    }

    public override void OnMouseEnter()
    {
        // Hover handling is skipped in both directions while the store animates.
        if (StoreManager is { isAnimating: true }) return;
        base.OnMouseEnter();
    }

    public override void OnMouseExit()
    {
        if (StoreManager is { isAnimating: true }) return;
        base.OnMouseExit();
    }

    public override void OnMouseDown()
    {
        base.OnMouseDown();
        AudioController.Instance?.PlayButtonClick();
    }

    public override void OnMouseUp()
    {
        base.OnMouseUp();
        // Checked again here, since a draw may have begun after Update last set interactable.
        if (StoreManager is not { } store || store.IsDrawing) return;
        var run = GameDataManager.GameData;
        // Exactly one logged Roll together with the preference makes this draw free; a count of 2
        // passes the run's RollCost instead.
        if (RollsSoFar == 1 && FirstRerollFree)
        {
            store.Roll(0).Forget(store);
            UnderstandingIcon.SetActiveIfAlive(false);
            if (run.RollCost > 1) BrokenCoinIcon.SetActiveIfAlive(true);
        }
        else store.Roll(run.RollCost).Forget(store);
    }

    /// <summary>Shows the paid price after a draw; a price above 1 pulses the price square red.</summary>
    public void ShowRisenPrice(int rollCost)
    {
        SetPrice(rollCost);
        if (rollCost <= 1 || !PriceSquare.IsAlive()) return;
        // Ends any earlier pulse first, so that repeated draws don't leave several tweens driving
        // the same square's colour.
        Tweens.Kill(PriceSquare);
        PriceSquare.TweenColor(new Color(1, 0, 0, 1), 0.5f).SetLoops(-1, LoopType.Yoyo);
    }

    private void SetPrice(int price)
    {
        if (PriceText.IsAlive()) PriceText.Text = price.ToString(CultureInfo.InvariantCulture);
    }
}
