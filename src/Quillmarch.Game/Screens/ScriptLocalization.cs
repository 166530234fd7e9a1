/*
 * Gives code named access to translated texts, so callers write a property instead of a key
 * string. Each property hands its fixed key to GameText.Translate on every read and keeps nothing,
 * so there is no state to set up or refresh here. Keys without a folder sit directly in the outer
 * class, and keys with folders sit in a nested class named after the path. The key string alone
 * decides which text is found; the C# names serve only the callers.
 */
using Quillmarch.Game.Utilities;

// The groups are named after the term folders, as written in the term keys.
#pragma warning disable CS8981

namespace Quillmarch.Game.Screens;

/// <summary>
/// Translations read in code: one property per term key, grouped by the key's folder. Each returns the term's text in
/// the current language with no parameters applied; a term without a text gives empty text.
/// </summary>
public static class ScriptLocalization
{
    /// <summary>
    /// Computed on each read, not stored: a caller that keeps the string keeps the language it was
    /// read in and must read again after a language change.
    /// </summary>
    public static string bear_witness => GameText.Translate("bear-witness");

    public static string thousands_letter => GameText.Translate("thousands-letter");

    public static string millions_letter => GameText.Translate("millions-letter");

    public static string billions_letter => GameText.Translate("billions-letter");

    public static string to_unlock => GameText.Translate("to-unlock");

    public static string encounter_to_unlock_message => GameText.Translate("encounter-to-unlock-message");

    /// <summary>
    /// The button's own text, a key without a folder; the longer description is a separate key
    /// under ability/description.
    /// </summary>
    public static string cell_effect_button => GameText.Translate("cell-effect-button");

    public static string gain_understanding_and_spend_it_for_knowledge => GameText.Translate("gain-understanding-and-spend-it-for-knowledge");

    public static string candle_relit => GameText.Translate("candle-relit");

    public static string dont_touch_my_units => GameText.Translate("dont-touch-my-units");

    public static string cost_plus_one => GameText.Translate("cost-plus-one");

    public static string knowledge_bonus => GameText.Translate("knowledge-bonus");

    public static string make_room => GameText.Translate("make-room");

    public static string indulgence_curse_picks_awarded => GameText.Translate("indulgence-curse-picks-awarded");

    /// <summary>
    /// Slashes and hyphens in a folder path both become underscores, so ability/description gives
    /// ability_description, while the key string keeps its original signs.
    /// </summary>
    public static class ability_description
    {
        public static string cell_effect_button_description => GameText.Translate("ability/description/cell-effect-button-description");
    }

    public static class ability_trigger
    {
        public static string before_battle => GameText.Translate("ability/trigger/before-battle");

        public static string when_pushed => GameText.Translate("ability/trigger/when-pushed");
    }

    public static class cell_effect_description
    {
        public static string die_at_start_of_battle => GameText.Translate("cell-effect/description/die-at-start-of-battle");

        /// <summary>
        /// The 4 is part of the key's name. No amount is passed to the translation, so changing a
        /// number in the game's rules changes nothing here; the same holds for the other keys with
        /// digits.
        /// </summary>
        public static string plus4_at_start_of_battle => GameText.Translate("cell-effect/description/plus4-at-start-of-battle");

        public static string plus6_attack_at_start_of_battle => GameText.Translate("cell-effect/description/plus6-attack-at-start-of-battle");

        public static string plus6_health_at_start_of_battle => GameText.Translate("cell-effect/description/plus6-health-at-start-of-battle");

        public static string do_special_ability_at_end_of_first_round => GameText.Translate("cell-effect/description/do-special-ability-at-end-of-first-round");

        public static string level_up_1_at_start_of_battle => GameText.Translate("cell-effect/description/level-up-1-at-start-of-battle");

        public static string trigger_items => GameText.Translate("cell-effect/description/trigger-items");

        public static string copy_highest_attack => GameText.Translate("cell-effect/description/copy-highest-attack");

        public static string negate_special_ability => GameText.Translate("cell-effect/description/negate-special-ability");

        public static string send_to_enemy_grid => GameText.Translate("cell-effect/description/send-to-enemy-grid");

        public static string reduce_attack => GameText.Translate("cell-effect/description/reduce-attack");

        public static string destroy_items => GameText.Translate("cell-effect/description/destroy-items");

        public static string cell_lock => GameText.Translate("cell-effect/description/cell-lock");

        public static string double_damage => GameText.Translate("cell-effect/description/double-damage");

        public static string no_buffs => GameText.Translate("cell-effect/description/no-buffs");

        public static string imp => GameText.Translate("cell-effect/description/imp");

        public static string get_3_items => GameText.Translate("cell-effect/description/get-3-items");
    }

    /// <summary>
    /// A group of its own because the folder in this key is spelled "desription", which makes it a
    /// different path from cell-effect/description. The key has to match the term letter for
    /// letter, so the spelling can't be changed here alone: a lookup that finds no term yields
    /// empty text.
    /// </summary>
    public static class cell_effect_desription
    {
        public static string copy_highest_defense => GameText.Translate("cell-effect/desription/copy-highest-defense");
    }

    public static class store
    {
        public static string cannot_be_moved => GameText.Translate("store/cannot-be-moved");
    }

    /// <summary>
    /// Holds only keys in the unlock folder; to_unlock and encounter_to_unlock_message have keys
    /// without a folder and stay in the outer class.
    /// </summary>
    public static class unlock
    {
        public static string new_indulgence => GameText.Translate("unlock/new-indulgence");

        public static string new_unit => GameText.Translate("unlock/new-unit");

        public static string new_item => GameText.Translate("unlock/new-item");
    }
}

#pragma warning restore CS8981
