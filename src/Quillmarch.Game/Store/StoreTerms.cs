/*
 * Gathers the store's lookup strings as compile-time constants, with no state or call order; C#
 * copies a const into the code that uses it, so other assemblies need rebuilding after a value
 * changes.
 */
namespace Quillmarch.Game.Store;

/// <summary>The terms and achievement ids the store and its controls show and unlock.</summary>
public static class StoreTerms
{
    public const string Discard = "label/discard";
    public const string DiscardWithAmount = "label/discard-with-amount";
    public const string DiscardWithNegativeAmount = "label/discard-with-negative-amt";
    public const string Bind = "Bind";
    public const string Unbind = "Unbind";
    public const string AmountParameter = "amt";
    public const string CostPlusOne = "cost-plus-one";
    /// <summary>
    /// A composite format pattern, not a finished term: string.Format with 2 gives
    /// item/name/distillation2, while the constant used directly keeps its literal {0}.
    /// </summary>
    public const string DistillationName = "item/name/distillation{0}";
    public const string DistillationUseless = "item/name/distillation-useless";

    /// <summary>
    /// The N is a plain letter, not a format slot, so string.Format leaves it unchanged; the number
    /// 3 stands only in the achievement id.
    /// </summary>
    public const string DrawAgainGoal = "goal/draw-again-N-times";
    public const string DrawAgainAchievement = "draw-again-3-times";
    public const string HaveGoldGoal = "goal/have-N-gold";
    public const string HaveGoldAchievement = "have-15-gold";
    public const string CellEffectsGoal = "goal/buy-N-cell-effects-in-one-preparation";
    public const string CellEffectsAchievement = "buy-3-cell-effects";
    public const string DiscardTwoItemsGoal = "goal/discard-unit-with-2-items";
    public const string DiscardTwoItemsAchievement = "discard-unit-with-2-items";
    public const string DiscardForThreeGoal = "goal/discard-unit-for-3-gold";
    public const string BenchAtBattleGoal = "1-1-goal-1";

    /// <summary>
    /// A value saved under one of these Meta_ keys is not found again once the key's spelling
    /// changes.
    /// </summary>
    public const string CellEffectButtonKey = "Meta_CellEffectButton";
    public const string ShowedCellEffectButtonUnlockKey = "Meta_ShowedCellEffectButtonUnlock";
    public const string FirstRerollFreeKey = "Meta_FirstRerollFree";
    public const string PlusEssenceOnDiscardKey = "Meta_PlusEssenceOnDiscard";
}
