/*
 * Keeps the store's essence count and the number on screen, which may lag behind it.
 * ChangeGoldByAmountAndUpdateDisplay is the central path: it clamps and applies the change, writes
 * the run record for the player's store, then sends out one token per essence. Landing tokens
 * raise the shown number through SetShownGold, and UpdateEssenceDisplay brings it level with Gold
 * once none are left in flight. Buy pays through that path and saves afterwards, while FinalPrice
 * works out distillation prices.
 */
using Quillmarch.Engine.Async;
using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Store;

/// <summary>
/// Essence: the count changes at once (never below 0) and is saved at once; only the display follows the flying
/// tokens, so a quit, a scene change or a paused game never loses essence.
/// </summary>
public partial class StoreManager
{
    /// <summary>
    /// Filled by NewToken and emptied by Land; while it holds live tokens, UpdateEssenceDisplay
    /// leaves the shown number alone. The tokens of DoInitialGold are not tracked here.
    /// </summary>
    private readonly List<GameObject> _tokensInFlight = [];
    private int _shownGold;
    /// <summary>
    /// False until the first SetShownGold; until then ShownGold reads Gold directly.
    /// </summary>
    private bool _shownGoldSet;

    /// <summary>The number the essence display shows; it follows <see cref="Gold"/> as tokens land.</summary>
    public int ShownGold => _shownGoldSet ? _shownGold : Gold;

    /// <summary>
    /// Changes the essence by <paramref name="amt"/> at once (a loss takes at most what there is) and animates tokens
    /// from one place to the other; completes once every token has started.
    /// </summary>
    public Task ChangeGoldByAmountAndUpdateDisplay(int amt, Transform? essenceFromTransform, Transform? essenceToTransform, bool save,
        bool moveNegativeToToTransform, bool playSound, int sortingOrder)
    {
        GoldAnimator?.SetTrigger("Burst");
        // Must be read before Gold changes: while no number has been set, ShownGold falls back to
        // Gold, and a gain would appear before its tokens land.
        int before = ShownGold;
        // Limits a loss to what is there: with Gold 3 and amt -5 the change is -3, which also sets
        // the token count and the amount recorded as spent.
        int change = Math.Max(amt, -Gold);
        Gold += change;
        if (save && IsPlayerStore)
        {
            var run = GameDataManager.GameData;
            run.Gold = Gold;
            // The change is negative here, so subtracting it raises the total spent.
            if (change < 0) run.TotalEssenceSpent -= change;
            // Checked against the new count, so a gain that reaches 15 qualifies.
            if (change > 0 && Gold > 14)
            {
                AttainmentsController.UnlockAttainment(StoreTerms.HaveGoldGoal);
                AttainmentsController.UnlockAchievement(StoreTerms.HaveGoldAchievement);
            }
        }
        // A loss shows at once, whereas a gain holds the old number and lets each landing token
        // add 1.
        SetShownGold(change < 0 ? before + change : before);

        var from = essenceFromTransform?.Position ?? GoldDisplay?.Transform.Position ?? Transform.Position;
        for (int i = 0; i < Math.Abs(change); i++)
        {
            // The callbacks run after the loop has moved on and would all see the final i; each
            // needs its own copy.
            int index = i;
            var token = NewToken(from, sortingOrder, 0.5f);
            if (change > 0)
            {
                var to = essenceToTransform?.Position ?? from;
                // Starts are staggered by 0.1, so the third token leaves at 0.2 and lands at 0.4.
                // Without a prefab there is no token and no callback, and UpdateEssenceDisplay has
                // to bring the number up.
                token?.Transform.TweenPosition(to, 0.2f).SetDelay(i * 0.1f).OnComplete(() =>
                {
                    // The cap at Gold matters when essence is spent while tokens fly. With 1
                    // shown, Gold 4 and three tokens coming, spending 3 shows 0 and leaves Gold 1;
                    // the landings then stop at 1 instead of counting to 3.
                    SetShownGold(Math.Min(ShownGold + 1, Gold));
                    if (playSound) AudioController.Instance?.PlayNewEssences(index);
                    Land(token);
                });
            }
            else
            {
                if (playSound) U.WaitAndPerform(i * 0.1f, () => AudioController.Instance?.PlayNewEssences(index));
                // Without the flag or a destination, a spent token just sinks a little below its
                // start.
                var to = moveNegativeToToTransform && essenceToTransform is not null ? essenceToTransform.Position : from - new Vector3(0, 0.2f, 0);
                token?.Transform.TweenPosition(to, 0.2f).SetDelay(i * 0.1f).OnComplete(() => Land(token));
            }
        }
        if (!(Grid is { } grid && GameManager.Instance?.EnemyGrid == grid)) AnimateLilGoldNum(change, false);
        if (IsPlayerStore && StoreTutorial.Current.ShouldShowTutorial && Gold == 0 && StoreTutorial.Current.CurrentStepName == "UseAllEssence")
            BattleButton.SetActiveIfAlive(true);
        // The task is already complete on return while tweens are still running or waiting out
        // their delay, so awaiting it does not wait for landings.
        return Task.CompletedTask;
    }

    private GameObject? NewToken(Vector3 position, int sortingOrder, float scale)
    {
        if (EssencePrefab is null) return null;
        var token = EssencePrefab.Instantiate(position);
        token.Transform.LocalScale = new Vector3(scale);
        foreach (var sprite in token.GetComponentsInChildren<SpriteRenderer>(true)) sprite.SortingOrder = sortingOrder;
        _tokensInFlight.Add(token);
        return token;
    }

    private void Land(GameObject? token)
    {
        if (token is null) return;
        _tokensInFlight.Remove(token);
        if (token.IsAlive()) Destroy(token);
    }

    /// <summary>
    /// Sets the flag along with the number, so from the first call on ShownGold no longer follows
    /// Gold by itself.
    /// </summary>
    private void SetShownGold(int value)
    {
        _shownGold = Math.Max(value, 0);
        _shownGoldSet = true;
        if (GoldDisplay.IsAlive()) GoldDisplay.Text = _shownGold.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Once no token is on its way, the display shows the count itself.</summary>
    private void UpdateEssenceDisplay()
    {
        // A token destroyed before its tween finished never reaches Land; without this pruning it
        // would hold the display back for good.
        _tokensInFlight.RemoveAll(static t => !t.IsAlive());
        if (_tokensInFlight.Count == 0 && (!_shownGoldSet || _shownGold != Gold)) SetShownGold(Gold);
    }

    /// <summary>A small number rising and fading over the essence display, on real time.</summary>
    public void AnimateLilGoldNum(int num, bool playSound)
    {
        if (num == 0 || LilGoldNum is null || !GoldDisplay.IsAlive()) return;
        var copy = LilGoldNum.Instantiate(GoldDisplay.Transform.Position);
        // Durations are divided by the speed, so at speed 2 the rise takes 0.5; the floor of 0.01
        // prevents division by zero.
        float speed = AdvanceButton.Instance is { } advance ? Math.Max(advance.CurrentSpeed, 0.01f) : 1f;
        if (playSound) PlaySoundNum(0);
        copy.Transform.TweenPosition(copy.Transform.Position + new Vector3(0, 0.1f, 0), 1f / speed).SetRealTime();
        if (copy.GetComponentInChildren<TextRenderer>() is { } text)
        {
            text.Text = (num >= 0 ? "+" : "") + num.ToString(CultureInfo.InvariantCulture);
            // The end of the fade destroys the copy; a copy without text has no fade and is
            // destroyed on a timer instead.
            text.TweenFade(0, 1f / speed).SetDelay(0.3f / speed).SetRealTime().OnComplete(() => Destroy(copy));
        }
        else Destroy(copy, 1f / speed);
    }

    /// <summary>The starting-essence animation; it changes no count.</summary>
    public async Task DoInitialGold(int amt)
    {
        if (!GoldAnimator.IsAlive()) return;
        await U.TimeScaleWait(500);
        GoldAnimator.SetTrigger("Burst");
        var origin = GoldAnimator.Transform.Position;
        var target = GoldDisplay?.Transform.Position ?? origin;
        for (int i = 0; i < amt; i++)
        {
            if (EssencePrefab is null) break;
            var token = EssencePrefab.Instantiate(origin);
            token.Transform.LocalScale = new Vector3(0.25f);
            foreach (var sprite in token.GetComponentsInChildren<SpriteRenderer>(true)) sprite.SortingOrder = 20;
            var scatter = origin + new Vector3(CosmeticRandom.Range(-0.125f, 0.125f), CosmeticRandom.Range(-0.125f, 0.125f), 0);
            // Each token flies in two legs, out to its scatter point and then to the display,
            // where it is destroyed. The tweens are not awaited; the method ends after its own
            // fixed wait.
            _ = token.Transform.TweenPosition(scatter, 0.4f).SetDelay(i * 0.025f).SetEase(Ease.InOutSine).SetRealTime().OnComplete(() =>
                token.Transform.TweenPosition(target, 0.4f).SetEase(Ease.InOutBack).SetRealTime().OnComplete(() => Destroy(token)));
        }
        await U.TimeScaleWait(700);
    }

    /// <summary>Pays <paramref name="cost"/> when the essence covers it, then saves the board and the run in memory.</summary>
    public bool Buy(int cost, Transform? essenceFromTransform, Transform? essenceToTransform)
    {
        // Spending the exact amount is allowed: Gold 3 covers cost 3 but not 4. The check has to
        // come first, because the change itself would clamp the loss and let a short payment
        // through.
        if (Gold - cost < 0)
        {
            IndicateNotEnoughMoney();
            return false;
        }
        // Gold and the run record are updated before this call returns, so the two saves below
        // already include the payment although the tokens are still flying.
        ChangeGoldByAmountAndUpdateDisplay(-cost, essenceFromTransform, essenceToTransform, true, false, true, -1).Forget(this);
        SaveBoard();
        GameDataManager.SaveGameData(null, GameDataManager.GameDataKey, false);
        return true;
    }

    /// <summary>The refusal: the essence display shakes, flashes red and the deny sound plays.</summary>
    public void IndicateNotEnoughMoney()
    {
        var root = GoldDisplay?.Transform.Parent?.Parent;
        if (root is not null)
        {
            Tweens.Kill(root);
            // The first refusal remembers the resting position, with zero meaning not yet
            // recorded. Later ones return to it after the running shake is killed, so repeated
            // refusals do not make the display drift.
            if (ogGoldDisplayPosition == Vector3.Zero) ogGoldDisplayPosition = root.Position;
            else root.Position = ogGoldDisplayPosition;
            root.TweenShakePosition(0.5f, new Vector3(0.01f, 0, 0), 20, 90, true);
        }
        var sprite = GoldAnimator?.GetComponent<SpriteRenderer>();
        foreach (Renderer? r in new Renderer?[] { sprite, GoldDisplay })
        {
            if (!r.IsAlive()) continue;
            // Stops a running flash and resets to white, otherwise the new flash would start from,
            // and return to, a half-tinted colour.
            Tweens.Kill(r);
            r.Color = Color.White;
        }
        if (sprite.IsAlive()) sprite.TweenColor(new Color(1, 0, 0, 0.35f), 0.2f).SetLoops(2, LoopType.Yoyo).SetRealTime();
        if (GoldDisplay.IsAlive()) GoldDisplay.TweenColor(new Color(1, 1, 1, 0.35f), 0.2f).SetLoops(2, LoopType.Yoyo).SetRealTime();
        AudioController.Instance?.PlayDeny();
    }

    /// <summary>The distillation price less the board's first distillation-cost reduction; never below 0.</summary>
    public int FinalPrice(int price)
    {
        if (Grid is not { } grid) return Math.Max(price, 0);
        // Only the first matching indulgence counts; further ones do not add up.
        int slot = grid.Indulgences.FindIndex(static i => i is not null && i.Id == IndulgenceId.DistillationCostReduction);
        if (slot < 0) return Math.Max(price, 0);
        var reduction = grid.Indulgences[slot];
        // A value that is not a whole number leaves the price unchanged, though the sound and
        // animation still play. Price 3 with reduction 1 gives 2, and price 0 stays 0.
        if (int.TryParse(reduction.AbilityValues.ElementAtOrDefault(0), NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount))
            price -= amount;
        AudioController.Instance?.PlayPointerSound();
        IndulgenceSlots.Current.AnimateLilIndulgenceAbilityExclamation(grid, slot, false, 500).Forget(this);
        return Math.Max(price, 0);
    }
}
