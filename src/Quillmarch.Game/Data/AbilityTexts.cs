/*
 * Turns an ability's trigger, and its type with its targeting strategy, into display text by way
 * of fixed tables that hold translation terms, not finished sentences. One lookup goes from
 * trigger to term; the other goes from type to strategy to term and passes the row's description
 * parameters on to the translation. A missing entry comes back as an empty string, not as null or
 * an exception, and the joining helper depends on that to show one part without the template. The
 * tables are the only state kept here, so the lookups can be called in any order.
 */
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Data;

/// <summary>The caption of an ability trigger, as a term per trigger.</summary>
public static class AbilityTriggerText
{
    /// <summary>Trigger → term; triggers without a caption are absent.</summary>
    public static readonly IReadOnlyDictionary<AbilityTrigger, string> activationMessages = new Dictionary<AbilityTrigger, string>
    {
        [AbilityTrigger.BeforeBattle] = "ability/trigger/before-battle",
        [AbilityTrigger.BeforeBattleItemStealing] = "ability/trigger/before-battle",
        [AbilityTrigger.Death] = "ability/trigger/on-death",
        [AbilityTrigger.BeforeAttack] = "ability/trigger/before-attack",
        [AbilityTrigger.PostAdjacentSummon] = "ability/trigger/post-adjacent-summon",
        [AbilityTrigger.Immediate] = "ability/trigger/immediate",
        [AbilityTrigger.BeforeEnemyAttacksAdjacentUnit] = "ability/trigger/before-enemy-attack",
        [AbilityTrigger.StartOfRoundIfInCell5] = "ability/trigger/start-of-round",
        [AbilityTrigger.StartOfRound] = "ability/trigger/start-of-round",
        [AbilityTrigger.AfterSell] = "ability/trigger/after-sell",
        [AbilityTrigger.EnterStore] = "ability/trigger/enter-store",
        [AbilityTrigger.OnKill] = "ability/trigger/on-kill",
        [AbilityTrigger.OnDamageEnemy] = "ability/trigger/on-damage-enemy",
        [AbilityTrigger.AttackAddition] = "ability/trigger/attack-addition",
        [AbilityTrigger.MoveAllyInStore] = "ability/trigger/once-per-preparation",
        [AbilityTrigger.EndOfRound] = "ability/trigger/end-of-round",
        [AbilityTrigger.OnAttacked] = "ability/trigger/on-attacked",
        [AbilityTrigger.WhenDiscardedFromGrid] = "ability/trigger/on-discarded-from-grid",
        [AbilityTrigger.HeldBetweenBattles] = "ability/trigger/held-between-battles",
        [AbilityTrigger.EndOfFirstRound] = "ability/trigger/end-of-first-round",
        [AbilityTrigger.OnDrawingAgain] = "ability/trigger/on-draw-again",
        [AbilityTrigger.EndOfPreparation] = "ability/trigger/end-of-preparation",
        [AbilityTrigger.WhenChosen] = "ability/trigger/when-chosen",
        [AbilityTrigger.WhenChosenButAfterStoreShows] = "ability/trigger/when-chosen",
        [AbilityTrigger.OnUnitLevelUp] = "ability/trigger/on-level-up",
        [AbilityTrigger.StartOfPreparation] = "ability/trigger/start-of-preparation",
        [AbilityTrigger.WhenUnitGainsItem] = "ability/trigger/when-unit-gains-item",
        [AbilityTrigger.PostAdjacentUnitDeath] = "ability/trigger/adjacent-unit-dies",
        [AbilityTrigger.WhenDamaged] = "ability/trigger/when-damaged",
        [AbilityTrigger.WhenDamagedBeforeReceiving] = "ability/trigger/when-damaged",
        [AbilityTrigger.AfterAnySummon] = "ability/trigger/after-any-summon",
        [AbilityTrigger.EnemyMovesCell] = "ability/trigger/when-enemy-moves",
        [AbilityTrigger.OtherUnitSpecialAbility] = "ability/trigger/unit-special-ability",
        [AbilityTrigger.ByCellEffect] = "ability/trigger/by-cell-effect",
        [AbilityTrigger.WhenRemovedFromGrid] = "ability/trigger/when-removed-from-grid",
        [AbilityTrigger.WhenAdjacentCellEffectTriggered] = "ability/trigger/when-adjacent-cell-effect-triggered",
        [AbilityTrigger.WhenIndulgenceTriggers] = "ability/trigger/when-indulgence-triggers",
        [AbilityTrigger.DuringPreparation] = "ability/trigger/during-preparation",
    };

    /// <summary>The trigger's caption in the current language; a trigger without a term warns and gives empty text.</summary>
    public static string Get(AbilityTrigger trigger)
    {
        // The table yields a term and the text is fetched through Translate on each call, so no
        // caption is cached here. TryGetValue lets an absent trigger fall through to the warning,
        // where the indexer would throw. Some triggers share a term: BeforeBattle and
        // BeforeBattleItemStealing both give "ability/trigger/before-battle", and WhenDamaged and
        // WhenDamagedBeforeReceiving both give "ability/trigger/when-damaged". A caption therefore
        // does not identify its trigger, and rewording such a term changes the caption of both.
        // Nor does a member's name predict its term: MoveAllyInStore maps to
        // "ability/trigger/once-per-preparation".
        if (activationMessages.TryGetValue(trigger, out var term)) return GameText.Translate(term);
        // Reached by a trigger that has no row, AbilityTrigger.None among them. None is also what
        // a new AbilityData starts with, so asking for the caption of a row whose Trigger was left
        // unset logs this line. Nothing remembers what was already reported, so a caller that asks
        // repeatedly logs repeatedly. The name and the number are both given because an enum value
        // without a member prints as its number: if 999 had no member, the message would read "999
        // (999)", which tells an undefined value apart from a defined trigger that merely lacks a
        // row.
        Log.Warning($"No ability trigger loc set up for {trigger} ({(int)trigger})");
        // Must be empty text and not null, because AbilityLineText.Join reads trigger.Length and
        // would throw on null. Given an empty trigger, Join returns the description alone and does
        // not use the template: "" and "Gain 2 essence" give "Gain 2 essence". When both parts are
        // empty, the same first branch returns the empty description, so the result is "". A
        // placeholder returned here, such as the name of the trigger, would count as text to Join,
        // which would put it through the template and make it part of the shown line.
        return "";
    }
}

/// <summary>The sentence of what an ability row does, by its type and targeting strategy.</summary>
public static class AbilityDescriptionText
{
    /// <summary>Ability type → targeting strategy → term.</summary>
    public static readonly IReadOnlyDictionary<AbilityType, IReadOnlyDictionary<TargetingStrategy, string>> abilityDescriptions =
        new Dictionary<AbilityType, IReadOnlyDictionary<TargetingStrategy, string>>
        {
            [AbilityType.None] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.None] = "ability/description/none",
                [TargetingStrategy.MovementAllower] = "ability/description/movement-allower",
            },
            [AbilityType.Attack] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.Attacker] = "ability/description/retaliation-damage",
                [TargetingStrategy.Random] = "ability/description/attack-random",
                [TargetingStrategy.RandomIfInCell5] = "ability/description/attack-random-from-cell-5",
                [TargetingStrategy.EnemyThatMoved] = "ability/description/damage-moved-unit",
                [TargetingStrategy.LockedUnits] = "ability/description/attack-all-locked-units",
                [TargetingStrategy.SelfAndAdjacentCells] = "ability/description/rotten-egg",
                [TargetingStrategy.AdjacentCells] = "ability/description/attack-all-adjcent",
                [TargetingStrategy.RandomOpposingUnitInSameRow] = "ability/description/attack-random-in-matching-row",
            },
            [AbilityType.BuffAttackAndDefenseEqually] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.Cell5] = "ability/description/buff-cell-5-ally-equally",
                [TargetingStrategy.Cell1] = "ability/description/buff-cell-1",
                [TargetingStrategy.Cell9] = "ability/description/buff-cell-9",
                [TargetingStrategy.AdjacentAlliedSummons] = "ability/description/buff-adjacent-summons",
                [TargetingStrategy.AdjacentCells] = "ability/description/buff-adjacent-ally-defense",
                [TargetingStrategy.Random] = "ability/description/buff-random-ally-attack-and-defense-equally",
                [TargetingStrategy.AlliedSummons] = "ability/description/buff-summons-equally",
                [TargetingStrategy.UnitsWithoutSpecialAbilities] = "ability/description/buff-units-with-no-special-equally",
                [TargetingStrategy.UnitInHoldSpot] = "ability/description/unit-in-hold-spot-buffed",
                [TargetingStrategy.UnitInCell] = "cell-effect/description/plus4-at-start-of-battle",
                [TargetingStrategy.UnitThatLevelled] = "ability/description/on-level-up-buff",
                [TargetingStrategy.UnitThatGotItem] = "ability/description/buff-both-after-item",
                [TargetingStrategy.AlliesInSameRow] = "ability/description/buff-others-attack-and-defense-in-row",
            },
            [AbilityType.Summon] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.RandomEmptyAdjacentCell] = "ability/description/summon-random-ally-to-adjacent-cells",
                [TargetingStrategy.AdjacentCells] = "ability/description/summon-random-allies-to-adjacent-cells",
                [TargetingStrategy.EmptyCellsInCharactersAlliedRow] = "ability/description/summon-to-all-spots-in-row",
                [TargetingStrategy.Random] = "ability/description/summon-to-random-empty-cell",
                [TargetingStrategy.RandomOpposingCell] = "ability/description/summon-stone-to-opposing-grid",
            },
            [AbilityType.SelfBuffAttackAndDefenseEqually] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.Self] = "ability/description/buff-self-attack-and-defense-equally",
                [TargetingStrategy.Essence] = "ability/description/devour-essence-and-go",
            },
            [AbilityType.DrawAttack] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.Attacker] = "ability/description/draw-enemy-attack",
                [TargetingStrategy.Targetted] = "ability/description/draw-attack-to-unit",
            },
            [AbilityType.SpecialAllow] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.None] = "ability/description/allow-movement-once",
            },
            [AbilityType.InstantKill] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.Self] = "ability/description/kill-self",
                [TargetingStrategy.UnitInCell] = "cell-effect/description/die-at-start-of-battle",
            },
            [AbilityType.SelfBuffAttack] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.Self] = "ability/description/buff-self-attack",
                [TargetingStrategy.SelfFromRow] = "ability/description/set-attack-to-others-in-row",
            },
            [AbilityType.BuffHealth] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.AdjacentCells] = "ability/description/buff-adjacent-ally-defense",
                [TargetingStrategy.AlliesInColumn] = "ability/description/buff-health-in-column",
                [TargetingStrategy.UnitInCell] = "cell-effect/description/plus6-health-at-start-of-battle",
                [TargetingStrategy.AlliedSummons] = "ability/description/buff-health-of-all-summons",
                [TargetingStrategy.Random] = "ability/description/buff-random-defense",
                [TargetingStrategy.UnitThatLevelled] = "ability/description/on-level-up-defense-buff",
                [TargetingStrategy.NAdjacentCells] = "ability/description/buff-random-adjacent-health",
                [TargetingStrategy.Self] = "ability/description/on-level-up-defense-buff",
                [TargetingStrategy.RandomEnemy] = "ability/description/curse-buff-health",
            },
            [AbilityType.GetRandomItems] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.Self] = "ability/description/get-random-items",
                [TargetingStrategy.UnitInCell] = "cell-effect/description/get-3-items",
                [TargetingStrategy.Random] = "ability/description/give-item-to-random",
            },
            [AbilityType.BuffAttack] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.AlliesInColumn] = "ability/description/buff-attack-in-column",
                [TargetingStrategy.UnitInCell] = "cell-effect/description/plus6-attack-at-start-of-battle",
                [TargetingStrategy.AlliedSummons] = "ability/description/buff-attack-of-all-summons",
                [TargetingStrategy.Random] = "ability/description/buff-random-attack",
                [TargetingStrategy.UnitThatLevelled] = "ability/description/on-level-up-attack-buff",
                [TargetingStrategy.NAdjacentCells] = "ability/description/buff-random-adjacent-attack",
                [TargetingStrategy.AlliesInSameRow] = "ability/description/buff-others-attack-in-row",
                [TargetingStrategy.Self] = "ability/description/on-level-up-attack-buff",
                [TargetingStrategy.RandomEnemy] = "ability/description/curse-buff-attack",
            },
            [AbilityType.GainEssence] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.None] = "ability/description/gain-extra-essence-when-discarding",
                [TargetingStrategy.Value] = "ability/description/gain-n-essence",
                [TargetingStrategy.Self] = "ability/description/gain-extra-essence-discarding",
                [TargetingStrategy.EnemyEssence] = "ability/description/takes-essence-from-enemy",
            },
            [AbilityType.GainLevel] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.UnitInCell] = "cell-effect/description/level-up-1-at-start-of-battle",
                [TargetingStrategy.Random] = "ability/description/random-unit-gains-level",
                [TargetingStrategy.Self] = "ability/description/self-gain-level",
            },
            [AbilityType.ItemCopy] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.AlliesInColumn] = "cell-effect/description/copies-items-column",
            },
            [AbilityType.TriggerSpecialAbility] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.UnitInCell] = "cell-effect/description/do-special-ability-at-end-of-first-round",
                [TargetingStrategy.NAdjacentCells] = "ability/description/trigger-adjacent-abilities",
                [TargetingStrategy.UnitThatGotItem] = "ability/description/trigger-special",
            },
            [AbilityType.LeftoverEssenceAttack] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.Random] = "ability/description/leftover-essence-damage",
            },
            [AbilityType.IndulgenceDamage] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.Random] = "ability/description/do-damage",
            },
            [AbilityType.CreatePositiveCellEffect] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.RandomCell] = "ability/description/create-positive-cell-effect-in-random-cell",
                [TargetingStrategy.Self] = "ability/description/create-cell-effect-in-own-cell",
                [TargetingStrategy.SelfAndAdjacentCells] = "ability/description/create-cell-effect-in-self-and-N-adjacent-cells",
            },
            [AbilityType.RefundItemPurchase] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.None] = "ability/description/gain-n-essence",
            },
            [AbilityType.AddItemSlot] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.None] = "ability/description/adds-item-slot-to-units-on-grid",
            },
            [AbilityType.GiveUnitsAttack] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.UnitInHoldSpot] = "ability/description/give-discarded-units-attack",
            },
            [AbilityType.GiveUnitsDefense] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.UnitInHoldSpot] = "ability/description/give-discarded-units-defense",
            },
            [AbilityType.SummonNGoats] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.RandomEmptyAdjacentCell] = "ability/description/summon-n-goats",
                [TargetingStrategy.EmptyCellsInCharactersAlliedColumn] = "ability/description/summon-goats-to-column",
            },
            [AbilityType.LockUnit] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.Random] = "ability/description/lock-random-enemy-unit",
                [TargetingStrategy.EnemyThatMoved] = "ability/description/locks-unit",
                [TargetingStrategy.UnitInCell] = "cell-effect/description/cell-lock",
            },
            [AbilityType.CreateNegativeCellEffect] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.Random] = "ability/description/create-n-negative-cell-effects",
                [TargetingStrategy.RandomCell] = "ability/description/create-n-negative-cell-effects",
            },
            [AbilityType.GiveRandomItems] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.AdjacentCells] = "ability/description/give-random-items",
            },
            [AbilityType.TriggerCellEffect] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.CellEffect] = "ability/description/triggers-cell-effect",
                [TargetingStrategy.Self] = "ability/description/trigger-own-cell-effect",
                [TargetingStrategy.SelfAndAdjacentCells] = "ability/description/trigger-adjacent-cell-effects",
            },
            [AbilityType.ChangeAttackTarget] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.HighestCell] = "ability/description/target-highest-cell",
                [TargetingStrategy.MatchingCell] = "ability/description/target-matching-cell",
                [TargetingStrategy.Random] = "ability/description/target-random",
            },
            [AbilityType.AttackNUnits] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.Random] = "ability/description/attack-n-random-units",
                [TargetingStrategy.LowestCell] = "ability/description/damage-n-in-lowest-cells",
                [TargetingStrategy.UnitsInMatchingRow] = "ability/description/attack-all-in-matching-row",
            },
            [AbilityType.BuffAttackAndDefenseDifferently] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.ShopUnits] = "ability/description/buff-shop-units",
            },
            [AbilityType.TriggerIndulgence] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.Random] = "ability/description/trigger-random-indulgence",
            },
            [AbilityType.TriggerItem] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.AdjacentAlliesWithItem] = "ability/description/trigger-adjacent-items",
                [TargetingStrategy.UnitInCell] = "cell-effect/description/trigger-items",
            },
            [AbilityType.SwapAttackAndDefense] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.Self] = "ability/description/swap-attack-and-defense",
            },
            [AbilityType.ChangeTypeOfUnit] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.Self] = "ability/description/change-type-of-unit",
                [TargetingStrategy.UnitInCell] = "cell-effect/description/imp",
                [TargetingStrategy.HighestCell] = "ability/description/transform-into-opposing-highest-cell",
            },
            [AbilityType.TakeAttack] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.HighestAttack] = "ability/description/take-attack-from-highest-enemy",
                [TargetingStrategy.UnitInCell] = "cell-effect/description/reduce-attack",
            },
            [AbilityType.CopyAttack] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.UnitInCell] = "cell-effect/description/copy-highest-attack",
            },
            [AbilityType.CopyHealth] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.UnitInCell] = "cell-effect/desription/copy-highest-defense",
            },
            [AbilityType.CopyUnit] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.Self] = "ability/description/copy-unit-self",
            },
            [AbilityType.ReduceIncomingDamage] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.Self] = "ability/description/reduce-incoming-damage-to-one",
            },
            [AbilityType.StealItem] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.RandomOpposingUnitInSameRow] = "ability/description/steal-and-trigger-n-items",
            },
            [AbilityType.ChangePrice] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.DrawAgain] = "ability/description/change-draw-again-price",
            },
            [AbilityType.GiveItem] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.RandomOpposingUnit] = "ability/description/give-rotten-eggs",
            },
            [AbilityType.TakeEssence] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.Value] = "ability/description/take-n-essence",
            },
            [AbilityType.SwapSpots] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.MatchingCell] = "ability/description/swap-spots-with-unit-in-matching-cell",
            },
            [AbilityType.SummonNKnights] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.RandomEmptyAdjacentCell] = "ability/description/summon-n-knights",
            },
            [AbilityType.PullUnitsToSide] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.LowestCell] = "ability/description/pull-N-units-to-side",
                [TargetingStrategy.UnitInCell] = "cell-effect/description/send-to-enemy-grid",
            },
            [AbilityType.SuppressSpecialAbility] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.UnitInCell] = "cell-effect/description/negate-special-ability",
            },
            [AbilityType.DestroyItems] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.UnitInCell] = "cell-effect/description/destroy-items",
            },
            [AbilityType.DoubleIncomingDamage] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.UnitInCell] = "cell-effect/description/double-damage",
            },
            [AbilityType.SupressBuffs] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.UnitInCell] = "cell-effect/description/no-buffs",
            },
            [AbilityType.SwapAttack] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.Attacker] = "ability/description/swap-attack-with-attacker",
            },
            [AbilityType.OneLessUnitToBuy] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.ShopUnits] = "ability/description/one-less-unit",
            },
            [AbilityType.TriggerAttack] = new Dictionary<TargetingStrategy, string>
            {
                [TargetingStrategy.AdjacentAlliedSummons] = "ability/description/new-summons-attacks",
            },
        };

    /// <summary>The row's description with its parameters; empty text, silently, when the pair has no term.</summary>
    public static string Get(AbilityData row)
    {
        // The type is looked up first, because each type owns its own table of strategies. A type
        // without a table ends here with empty text and no log entry, which lets a caller try a
        // row without filling the log; GetCapitalized is the variant that reports. A new
        // AbilityData does have a term, since None with None maps to "ability/description/none".
        // When adding rows, keep one block per type: the initializer assigns through the indexer,
        // so a second block for the same type would not throw but would replace the first one with
        // all its strategies.
        if (!abilityDescriptions.TryGetValue(row.Type, out var byStrategy)) return "";
        // A strategy has meaning only within its type: Random gives
        // "ability/description/attack-random" under Attack but
        // "ability/description/summon-to-random-empty-cell" under Summon. There is no fallback to
        // another strategy or type, so Attack with Self, which has no row, gives empty text
        // although Self has rows under other types. Different pairs can also share a term:
        // GainEssence with Value and RefundItemPurchase with None both use
        // "ability/description/gain-n-essence". A change to that translation, or to the parameters
        // it expects, therefore has to suit the rows of both pairs.
        if (!byStrategy.TryGetValue(row.TargetingStrategy, out var term)) return "";
        // The numbers shown come from DescriptionReplaceValue, not from Value, which ValueParts
        // reads for the effect. The two fields use different separators: a row with Value "2/3"
        // yields 2 and 3 for the effect, while its description needs "2,3" to fill amt1 with 2 and
        // amt2 with 3. Nothing here compares them, so code that changes one must also set the
        // other, or the text and the effect will disagree. The translation is returned with its
        // own casing, which suits a description placed in the middle of a sentence; GetCapitalized
        // serves one that opens a line.
        return U.LocalizedStringWithParams(term, row.DescriptionReplaceValue);
    }

    /// <summary><see cref="Get"/> with its first character in upper case; an empty description warns.</summary>
    public static string GetCapitalized(AbilityData row)
    {
        // All lookup work is left to Get, so both methods agree on which rows have a description
        // and differ only in the first letter and the warning. Get returns the same empty string
        // for a type without a table and for a strategy missing from its type's table, so the two
        // cases can't be told apart from the text. An empty string from the translation itself
        // would look the same as well. That is why the test below is on the length of the text and
        // not on the tables, and why it covers every one of these cases.
        var text = Get(row);
        if (text.Length == 0)
        {
            // Both enum values are logged with name and number because the key is the pair: Attack
            // with Self lacks a row, though Attack has others and Self appears under other types.
            // To act on the message, look for the type's block first and then for the strategy
            // inside it. If both are there, the term was found and its translation came out empty,
            // so the place to look is the translation data and not this table. The line is written
            // on each call that finds no text, since nothing here records earlier reports.
            Log.Warning($"No ability description loc set up for {row.Type} ({(int)row.Type}) {row.TargetingStrategy} ({(int)row.TargetingStrategy})");
            // Returning here is required before the last line, since text[0] on an empty string
            // throws an IndexOutOfRangeException. The caller gets empty text just as it does from
            // Get, so the two methods can be swapped without a new case to handle.
            // AbilityLineText.Join accepts the result too: with the trigger "On death" and this
            // empty description, its second branch returns "On death" alone, without the template
            // and its joint. A caller that shows the text directly should expect a blank and
            // decide for itself whether to hide the label.
            return "";
        }
        // Only the first character changes, so names and capitals later in the sentence keep their
        // form: "gain 2 Essence" becomes 'G' plus "ain 2 Essence". A text of one character works,
        // because text[1..] is then an empty string and not an error. A first character without an
        // upper-case form, such as a digit or "+", stays as it is. If the translation opens with a
        // markup tag, the character treated is the tag's bracket and the visible word keeps its
        // case. The casing follows the thread's CurrentCulture: under Turkish, "i" becomes "İ" and
        // not "I".
        return char.ToUpper(text[0], System.Globalization.CultureInfo.CurrentCulture) + text[1..];
    }
}

/// <summary>
/// A trigger caption and a description shown as one text. A part without text is left out with the joint between
/// them, so nothing reads as a caption of nothing or as a joint before a description.
/// </summary>
public static class AbilityLineText
{
    /// <summary>Both parts through the term <paramref name="template"/> (its "trigger" and "description" parameters); else the part that has text.</summary>
    public static string Join(string template, string trigger, string description) =>
        trigger.Length == 0 ? description
        : description.Length == 0 ? trigger
        : GameText.Translate(template, new Dictionary<string, string> { ["trigger"] = trigger, ["description"] = description });
}
