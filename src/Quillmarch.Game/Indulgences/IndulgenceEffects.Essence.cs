using System.Numerics;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Indulgences;

/// <summary>Essence and the draw-again price.</summary>
public static partial class IndulgenceEffects
{
    public const string FirstRerollFreeKey = "Meta_FirstRerollFree";

    /// <summary>A change of <paramref name="amount"/> that takes no more essence than the store holds.</summary>
    private static Task ChangeEssence(IIndulgenceStore store, int amount, Transform? from, Transform? to, bool moveNegativeToTo = false) =>
        store.ChangeGoldByAmountAndUpdateDisplay(Math.Max(amount, -store.Gold), from, to, true, moveNegativeToTo, true, -1);

    public static Task GainEssenceOnce(IndulgenceCall c)
    {
        var store = c.Store;
        ChangeEssence(store, c.IntValue, c.Slot.Transform, store.GoldDisplay).Forget(c.Slot);
        c.MarkSlotRecord();
        c.abilityTriggered = true;
        return Task.CompletedTask;
    }

    public static async Task GainEssenceAndWait(IndulgenceCall c)
    {
        var store = c.Store;
        await ChangeEssence(store, c.IntValue, c.Slot.Transform, store.GoldDisplay);
        await U.TimeScaleWait(200);
        c.abilityTriggered = true;
    }

    /// <summary>One essence at a time, as many times as the description's number says, 100 ms apart.</summary>
    public static async Task GainEssenceOneByOne(IndulgenceCall c)
    {
        var store = c.Store;
        int n = IndulgenceValues.Int(c.abilityData.DescriptionReplaceValue?.ToString());
        for (int i = 0; i < n; i++)
        {
            ChangeEssence(store, 1, c.Slot.Transform, store.GoldDisplay).Forget(c.Slot);
            await U.TimeScaleWait(100);
        }
        c.abilityTriggered = true;
    }

    /// <summary>Changes the opposing store's essence; taken tokens fly from its display to the slot. The record is marked first.</summary>
    public static async Task TakeEnemyEssence(IndulgenceCall c)
    {
        c.MarkSlotRecord();
        var store = c.OpposingBoard?.IndulgenceStore ?? throw new InvalidOperationException("The opposing board has no store.");
        await ChangeEssence(store, c.IntValue, store.GoldDisplay, c.Slot.Transform, moveNegativeToTo: true);
        await U.TimeScaleWait(200);
        c.abilityTriggered = true;
    }

    public static async Task RefundItemPurchase(IndulgenceCall c)
    {
        var store = c.Store;
        await ChangeEssence(store, c.IntValue, c.Slot.Transform, store.GoldDisplay);
        c.abilityTriggered = true;
    }

    /// <summary>
    /// Raises the run's draw-again price once for this record: a token jumps to the player's draw-again button, which
    /// shows the new price unless the level's first draw again is still free.
    /// </summary>
    public static async Task RaiseDrawAgainPrice(IndulgenceCall c)
    {
        if (c.Slot.indulgence is { } record) record.wasTriggeredAtAll = true;
        var store = GameManager.Instance?.PlayerGrid?.IndulgenceStore;
        var button = store?.RollButton;
        var token = button.IsAlive() ? GameManager.Instance?.AttackProjectileTemplate?.Instantiate(c.Slot.Transform.Position) : null;
        if (token.IsAlive() && button.IsAlive()) await token.Transform.TweenJump(button.Position, 1f, 1, 0.3f);
        var run = GameDataManager.GameData;
        run.RollCost += c.costAddition;
        if (token.IsAlive()) EngineObject.Destroy(token);
        AudioController.Instance?.PlayTakeDamage();
        if (button.IsAlive()) await button.TweenPunchScale(new Vector3(0.2f), 0.2f, 10, 1);
        int draws = run.StoreActionsByLevel.ElementAtOrDefault(run.Level)?.StoreActions?.Count(static a => a?.StoreActionType == StoreActionType.Roll) ?? 0;
        if (!(BetterPrefs.GetBool(FirstRerollFreeKey, false) && draws < 2)) store?.ShowRaisedRollPrice(run.RollCost);
        c.abilityTriggered = true;
    }

    /// <summary>Fires and changes nothing: the store offers one unit fewer for each such curse when it draws.</summary>
    public static Task ReportOnly(IndulgenceCall c)
    {
        c.abilityTriggered = true;
        return Task.CompletedTask;
    }
}
