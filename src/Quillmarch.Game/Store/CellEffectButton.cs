/*
 * Sells a cell effect through the store and keeps the price label, the lock visuals and the run's
 * cost in step. A release of the mouse starts BuyWrapped, which awaits the store's purchase and,
 * only if it succeeds, records the action, raises and saves the cost, rewrites the label and shows
 * a short notice. The cost lives in GameDataManager.GameData, so the label has to be refreshed
 * after each change.
 */
using Quillmarch.Engine.Async;
using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Store;

/// <summary>The cell-effect button: buys a random positive cell effect at the run's rising price.</summary>
public class CellEffectButton : StorePushButton
{
    public TextRenderer? Price;
    public Prefab? InfoPopUp;
    public GameObject? Lock;
    public GameObject? InputHint;
    public GameObject? UnlockImages;
    public List<SpriteRenderer> UnlockChains = [];

    /// <summary>The button's label, hidden while it is locked.</summary>
    public GameObject? Label;

    /// <summary>
    /// True while a purchase is awaited; a release in that time starts no second one.
    /// </summary>
    private bool _buying;

    protected override void Start()
    {
        base.Start();
        SetPrice();
        Lock.SetActiveIfAlive(false);
        InputHint.SetActiveIfAlive(true);
        if (interactable) return;
        Lock.SetActiveIfAlive(true);
        InputHint.SetActiveIfAlive(false);
        PriceBox.SetActiveIfAlive(false);
        Label.SetActiveIfAlive(false);
    }

    private GameObject? PriceBox => Price.IsAlive() ? Price.Transform.Parent?.GameObject : null;

    /// <summary>
    /// Reverses the locked look that Start sets. It leaves interactable alone, and the mouse
    /// handlers go by that flag.
    /// </summary>
    public void Unlock()
    {
        Lock.SetActiveIfAlive(false);
        InputHint.SetActiveIfAlive(true);
        PriceBox.SetActiveIfAlive(true);
        Label.SetActiveIfAlive(true);
    }

    public override void OnMouseEnter()
    {
        if (StoreManager is { isAnimating: true }) return;
        StoreManager?.Grid?.InfoOnHover?.ShowCellEffectButtonInfo(!interactable);
        base.OnMouseEnter();
    }

    public override void OnMouseExit()
    {
        if (StoreManager is { isAnimating: true }) return;
        StoreManager?.Grid?.InfoOnHover?.HideCellEffectButtonInfo();
        base.OnMouseExit();
    }

    public override void OnMouseDown()
    {
        if (!interactable) return;
        base.OnMouseDown();
        AudioController.Instance?.PlayButtonClick();
    }

    public override void OnMouseUp()
    {
        if (!interactable) return;
        base.OnMouseUp();
        if (_buying) return;
        BuyWrapped().Forget(this);
    }

    private async Task BuyWrapped()
    {
        if (StoreManager is not { } store) return;
        _buying = true;
        try
        {
            // A false result leaves before anything is recorded, so the price stays as it was; the
            // finally block still frees the button, as it does after an exception.
            if (!await store.CellEffectButton(GameDataManager.GameData.CurrentCellEffectCost)) return;
        }
        finally
        {
            _buying = false;
        }
        // Recorded before the count below is taken, so the order of these two steps matters. The
        // goal needs a count above 2, so it is first met at 3.
        StoreManager.AppendStoreAction(StoreActionType.BuyCellEffect);
        if (StoreManager.CountActionsThisLevel(StoreActionType.BuyCellEffect) > 2)
        {
            AttainmentsController.UnlockAttainment(StoreTerms.CellEffectsGoal);
            AttainmentsController.UnlockAchievement(StoreTerms.CellEffectsAchievement);
        }
        // Raised after the purchase, so the buyer paid the old price: a cost of 3 becomes 4, which
        // is then saved and shown.
        GameDataManager.GameData.CurrentCellEffectCost++;
        GameDataManager.SaveGameData(null, GameDataManager.GameDataKey, false);
        SetPrice();
        ShowNotice();
    }

    private void SetPrice()
    {
        if (Price.IsAlive()) Price.Text = GameDataManager.GameData.CurrentCellEffectCost.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowNotice()
    {
        // The notice appears at the price label's position, so it needs both the prefab and a
        // living label.
        if (InfoPopUp is null || !Price.IsAlive()) return;
        var notice = InfoPopUp.Instantiate(Price.Transform.Position);
        notice.Transform.TweenPosition(notice.Transform.Position + new Vector3(0, 0.1f, 0), 1.2f);
        if (notice.GetComponentInChildren<TextRenderer>() is { } text)
        {
            text.Text = GameText.Translate(StoreTerms.CostPlusOne);
            // The fade waits 0.5 s and lasts 1.2 s, so the notice goes after 1.7 s, the same delay
            // used below when it has no text.
            text.TweenFade(0, 1.2f).SetDelay(0.5f).OnComplete(() => Destroy(notice));
        }
        else Destroy(notice, 1.7f);
    }
}
