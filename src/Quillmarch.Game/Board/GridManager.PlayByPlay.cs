/*
 * Shows one line of battle commentary per board and, while auto-play is off, freezes the game on
 * it. SetPlayByPlayText decides whether a request is shown, has BuildLine turn its type into
 * translated text through LineTerms, and blanks the opposing board's line. It then raises
 * LineShown and, in step mode, activates the advance button and stops time.
 */
using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Timing;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Board;

/// <summary>The board's play-by-play line, and the step-mode pause it starts.</summary>
public partial class GridManager
{
    /// <summary>How each typed line is built: its term (by the board's side where that matters), and whether a pointer sound plays.</summary>
    private static readonly Dictionary<PlayByPlayTextTypes, (string PlayerTerm, string EnemyTerm, bool Sound)> LineTerms = new()
    {
        [PlayByPlayTextTypes.Attack] = ("play-by-play/standard-attack", "play-by-play/standard-enemy-attack", false),
        [PlayByPlayTextTypes.SpecialAbility] = ("play-by-play/special-ability", "play-by-play/special-ability", false),
        [PlayByPlayTextTypes.Item] = ("play-by-play/item", "play-by-play/item", false),
        [PlayByPlayTextTypes.Indulgence] = ("play-by-play/indulgence", "play-by-play/indulgence", true),
        [PlayByPlayTextTypes.NegativeCellEffect] = ("play-by-play/negative-cell-effect", "play-by-play/negative-cell-effect", true),
        [PlayByPlayTextTypes.PositiveCellEffect] = ("play-by-play/cell-effect", "play-by-play/cell-effect", true),
        [PlayByPlayTextTypes.MatchingCell] = ("play-by-play/matching-cell", "play-by-play/matching-cell", false),
        [PlayByPlayTextTypes.MatchingCellEmptySoRandom] = ("play-by-play/no-unit-in-matching-cell-so-random", "play-by-play/no-unit-in-matching-cell-so-random", false),
    };

    /// <summary>Raised with every line a board shows (the trace of a battle).</summary>
    public static event Action<GridManager, string>? LineShown;

    /// <summary>
    /// With type None the text is shown as given; for a type listed in LineTerms the text is
    /// ignored and the line is built from the ability and the name.
    /// </summary>
    public void SetPlayByPlayText(string _text, PlayByPlayTextTypes _type, AbilityData? _abilityData, string _localizedName)
    {
        bool untyped = _type is PlayByPlayTextTypes.None;
        if (untyped && string.IsNullOrWhiteSpace(_text))
        {
            // Clearing returns before the other board is touched. This ends the mutual call below,
            // where each board blanks its opponent, and it also means a clear raises no event,
            // starts no pause and still works in the store phase.
            if (PlayByPlayDisplay.IsAlive()) PlayByPlayDisplay.Text = "";
            return;
        }
        // Repeating the untyped line already on display does nothing, so it neither punches nor
        // pauses again. Typed lines skip this test and can show the same words twice.
        if (untyped && PlayByPlayDisplay.IsAlive() && _text == PlayByPlayDisplay.Text) return;
        if (GameManager.Instance is { CurrentPhase: GamePhase.Store }) return;

        string line = BuildLine(_text, _type, _abilityData, _localizedName);
        OpposingGrid?.SetPlayByPlayText("", PlayByPlayTextTypes.None, null, "");
        if (PlayByPlayDisplay.IsAlive())
        {
            PlayByPlayDisplay.Text = line;
            var t = PlayByPlayDisplay.Transform;
            // A punch still running is killed and the scale reset first, otherwise the new punch
            // would start from a half-scaled text and the size could drift.
            Tweens.Kill(t);
            t.LocalScale = ogPlayByPlayScale;
            if (Application.IsDrawn) t.TweenPunchScale(new Vector3(0.025f), 0.25f, 0, 0).SetRealTime();
        }
        // Raised even when the board has no live display, and before time stops.
        LineShown?.Invoke(this, line);
        if (AdvanceButton.Instance is { autoPlayOn: false })
        {
            (AdvanceButton ?? AdvanceButton.Instance).Activate();
            Time.TimeScale = 0;
        }
    }

    private string BuildLine(string text, PlayByPlayTextTypes type, AbilityData? ability, string name)
    {
        // Type None has no entry in the table, so its text passes through untranslated.
        if (!LineTerms.TryGetValue(type, out var entry)) return text;
        if (entry.Sound) AudioController.Instance?.PlayPointerSound();
        // Only Attack differs by side. A negative cell effect switches term only when an ability
        // is passed and its trigger is None; a null ability keeps the ordinary term.
        string term = type switch
        {
            PlayByPlayTextTypes.Attack => IsPlayerGrid ? entry.PlayerTerm : entry.EnemyTerm,
            PlayByPlayTextTypes.NegativeCellEffect when ability is { Trigger: AbilityTrigger.None } => "play-by-play/negative-cell-effect-no-trigger",
            _ => entry.PlayerTerm,
        };
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
        // The index is read from the player's board even for an enemy line, because the round loop
        // records the active cell there. It is zero-based, so index 4 reads as cell 5.
        int activeCell = (GameManager.Instance?.PlayerGrid ?? this).CurrentlyActiveSpotIndex + 1;
        switch (type)
        {
            case PlayByPlayTextTypes.Attack or PlayByPlayTextTypes.MatchingCell or PlayByPlayTextTypes.MatchingCellEmptySoRandom:
                parameters["nameOfUnit"] = name;
                parameters["cellNumber"] = activeCell.ToString(CultureInfo.InvariantCulture);
                break;
            default:
                // The same name argument fills a different placeholder per type; for cell effects
                // it carries the cell number.
                parameters[type switch
                {
                    PlayByPlayTextTypes.SpecialAbility => "nameOfUnit",
                    PlayByPlayTextTypes.Item => "nameOfItem",
                    PlayByPlayTextTypes.Indulgence => "nameOfIndulgence",
                    _ => "cellNum",
                }] = name;
                var row = ability ?? new AbilityData();
                string caption = AbilityTriggerText.Get(row.Trigger).Replace("\n", " ", StringComparison.Ordinal);
                parameters["abilityTrigger"] = caption;
                // Without a trigger caption the description opens the sentence, and no gap is left where the caption stood.
                parameters["abilityDescription"] = caption.Length == 0 ? AbilityDescriptionText.GetCapitalized(row) : AbilityDescriptionText.Get(row);
                // An empty caption between two spaces leaves a double space, which becomes one.
                // The replacement is a single pass, so three spaces would still leave two.
                if (caption.Length == 0) return GameText.Translate(term, parameters).Replace("  ", " ", StringComparison.Ordinal);
                break;
        }
        return GameText.Translate(term, parameters);
    }
}
