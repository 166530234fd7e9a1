/*
 * Holds the display side of a cell's two effects: the term tables, the marks, the small pictures
 * and the hover box. Setting an effect switches its mark on, stores the value, notes it as
 * encountered outside compendium mode, and writes its name and description through ApplyTerms.
 * Both effects share one name text and one description text, so whichever is applied last is the
 * one the box reads. Showing the box waits a frame and then sets the present effects again, while
 * hiding it cancels a show still waiting.
 */
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Board;

/// <summary>The cell's two effects: placing and removing them, their marks, and the description box shown while hovered.</summary>
public partial class GridSpot
{
    public const string BeforeBattleTrigger = "ability/trigger/before-battle";
    /// <summary>
    /// SetCellEffectDescription picks this template or the compendium one by CompendiumMode;
    /// CompendiumLine uses the compendium one whatever the mode.
    /// </summary>
    public const string DescriptionTemplate = "cell-effect-ability-and-description-template";
    public const string CompendiumDescriptionTemplate = "cell-effect-ability-and-description-in-compendium-template";

    /// <summary>Name term, trigger term (empty for none), description term and the two amounts of an effect.</summary>
    public readonly record struct CellEffectTerms(string Name, string Trigger, string Description, string Amount1 = "", string Amount2 = "");

    /// <summary>
    /// The amounts here are only text for the description. The numbers really applied are written
    /// out in EnactPositive (3 and 3, 6 and 0, 0 and 6), and PositiveLines holds them a third time
    /// for the play-by-play line, so a change of balance has to be made in all three places.
    /// </summary>
    public static readonly IReadOnlyDictionary<PositiveCellEffect, CellEffectTerms> PositiveTerms = new Dictionary<PositiveCellEffect, CellEffectTerms>
    {
        [PositiveCellEffect.StartOfBattleBuffAttackAndDefenseEqually] = new("cell-effect/name/health-and-defense", BeforeBattleTrigger, "cell-effect/description/plus4-at-start-of-battle", "3", "3"),
        [PositiveCellEffect.StartOfBattlePlusAttack] = new("cell-effect/name/attack", BeforeBattleTrigger, "cell-effect/description/plus6-attack-at-start-of-battle", "6"),
        [PositiveCellEffect.StartOfBattlePlusHealth] = new("cell-effect/name/health-at-start-of-battle", BeforeBattleTrigger, "cell-effect/description/plus6-health-at-start-of-battle", "6"),
        [PositiveCellEffect.StartOfBattleDoSpecialAbility] = new("cell-effect/name/special-ability", BeforeBattleTrigger, "cell-effect/description/do-special-ability-at-end-of-first-round"),
        [PositiveCellEffect.Gains1LevelAtStartOfBattle] = new("cell-effect/name/level-up", BeforeBattleTrigger, "cell-effect/description/level-up-1-at-start-of-battle"),
        [PositiveCellEffect.StartOfBattleGainItem] = new("cell-effect/name/gain-item", BeforeBattleTrigger, "cell-effect/description/get-3-items"),
        [PositiveCellEffect.TriggerItemsCellEffect] = new("cell-effect/name/trigger-items", BeforeBattleTrigger, "cell-effect/description/trigger-items"),
        [PositiveCellEffect.CopyHighestAttack] = new("cell-effect/name/copy-highest-attack", BeforeBattleTrigger, "cell-effect/description/copy-highest-attack"),
        [PositiveCellEffect.CopyHighestDefense] = new("cell-effect/name/copy-highest-defense", BeforeBattleTrigger, "cell-effect/desription/copy-highest-defense"),
    };

    /// <summary>
    /// An empty trigger marks an effect whose box line names no moment of action; ApplyTerms passes
    /// it on as an empty text instead of translating it. Some names are terms of items, indulgences
    /// or units, so editing such a translation changes the text there too.
    /// </summary>
    public static readonly IReadOnlyDictionary<NegativeCellEffect, CellEffectTerms> NegativeTerms = new Dictionary<NegativeCellEffect, CellEffectTerms>
    {
        [NegativeCellEffect.DeathAtStartOfBattle] = new("item/name/killunit", BeforeBattleTrigger, "cell-effect/description/die-at-start-of-battle"),
        [NegativeCellEffect.NegateSpecialAbility] = new("cell-effect/name/iron-helmet", "", "cell-effect/description/negate-special-ability"),
        [NegativeCellEffect.SendToEnemyGrid] = new("cell-effect/name/send-to-enemy-grid", BeforeBattleTrigger, "cell-effect/description/send-to-enemy-grid"),
        [NegativeCellEffect.ReduceAttackCellEffect] = new("item/name/take-enemy-attack", BeforeBattleTrigger, "cell-effect/description/reduce-attack"),
        [NegativeCellEffect.DestroyItemsCellEffect] = new("cell-effect/name/red-cauldron", BeforeBattleTrigger, "cell-effect/description/destroy-items"),
        [NegativeCellEffect.LockUnitCellEffect] = new("indulgence/name/curse-lock", BeforeBattleTrigger, "cell-effect/description/cell-lock"),
        [NegativeCellEffect.DoubleDamageCellEffect] = new("cell-effect/name/double-damage", "", "cell-effect/description/double-damage"),
        [NegativeCellEffect.StopBuffsCellEffect] = new("cell-effect/name/no-buffs", "", "cell-effect/description/no-buffs"),
        [NegativeCellEffect.ImpCellEffect] = new("unit/name/little-imp", BeforeBattleTrigger, "cell-effect/description/imp"),
    };

    /// <summary>
    /// The marks are optional: each use checks for null or a destroyed object, so a cell without
    /// them still stores its effects.
    /// </summary>
    public SpriteRenderer? GoodCellEffectIndicator;
    public TextRenderer? GoodCellEffectIndicatorIconText;
    public SpriteRenderer? BadCellEffectIndicator;
    public TextRenderer? BadCellEffectIndicatorIconText;

    /// <summary>Containers of small effect pictures, one child per effect name, for the two marks and the box.</summary>
    public Transform? TinyItemSpritesForCellEffect;
    public Transform? TinyItemSpritesForNegativeCellEffect;
    public Transform? TinyItemSpritesForCellEffectInfoBox;

    public TextRenderer? CellEffectName;
    public TextRenderer? CharacterAbilityTriggerAndDescription;
    public GameObject? CellEffectDescriptionBoxHandle;

    /// <summary>The name term the name text shows.</summary>
    public string CellEffectNameTerm = "";

    /// <summary>The line the box shows: the trigger and the description texts.</summary>
    public string CellEffectTrigger = "";
    /// <summary>
    /// Filled even when the cell has no text renderer, because SetCellEffectDescription stores both
    /// strings before it checks for one.
    /// </summary>
    public string CellEffectDescription = "";

    /// <summary>
    /// Not awaited here; it only tells HideCellEffectsDescriptionBox that a show was started since
    /// the last hide.
    /// </summary>
    private Task? _showCellEffectsRoutine;
    /// <summary>
    /// Number of the newest show request. A waiting show that carries an older number gives up.
    /// </summary>
    private int _showGeneration;

    /// <summary>
    /// The enum member's name becomes part of the stored key, for example
    /// CopyHighestAttackCellEffectEncountered, so renaming a member loses what players have already
    /// encountered.
    /// </summary>
    public static string EncounteredKey(PositiveCellEffect effect) => $"{effect}CellEffectEncountered";

    /// <summary>
    /// The Neg in the suffix keeps these keys apart from the positive ones, even if both enums had
    /// a member of the same name.
    /// </summary>
    public static string EncounteredKey(NegativeCellEffect effect) => $"{effect}NegCellEffectEncountered";

    /// <summary>Puts a positive effect (1 to 9) on the cell and shows it; with <paramref name="blink"/> its mark blinks three times.</summary>
    public void SetPositiveSpellEffect(PositiveCellEffect _positiveCellEffect, bool _blink)
    {
        GoodCellEffectIndicator?.GameObject.SetActiveIfAlive(true);
        if (_blink) Blink(GoodCellEffectIndicator, GoodCellEffectIndicatorIconText);
        PositiveCellEffect = _positiveCellEffect;
        // Compendium cells skip this, so merely listing an effect there does not count as having
        // met it.
        if (!CompendiumMode && _positiveCellEffect != PositiveCellEffect.None) BetterPrefs.SetString(EncounteredKey(_positiveCellEffect), "encountered");
        // An effect without terms, such as None, ends here and leaves the pictures and the texts
        // of the previous effect unchanged.
        if (!PositiveTerms.TryGetValue(_positiveCellEffect, out var terms)) return;
        ShowCorrectTinyItemSprite(_positiveCellEffect.ToString());
        ApplyTerms(terms);
    }

    /// <summary>Puts a negative effect (1 to 9) on the cell and shows it; with <paramref name="blink"/> its mark blinks three times.</summary>
    public void SetNegativeCellEffect(NegativeCellEffect _negativeCellEffect, bool _blink)
    {
        BadCellEffectIndicator?.GameObject.SetActiveIfAlive(true);
        if (_blink) Blink(BadCellEffectIndicator, BadCellEffectIndicatorIconText);
        NegativeCellEffect = _negativeCellEffect;
        if (!CompendiumMode && _negativeCellEffect != NegativeCellEffect.None) BetterPrefs.SetString(EncounteredKey(_negativeCellEffect), "encountered");
        // The enum member's name doubles as the name of the picture object to show.
        ShowCorrectTinyItemSprite(_negativeCellEffect.ToString());
        if (NegativeTerms.TryGetValue(_negativeCellEffect, out var terms)) ApplyTerms(terms);
    }

    /// <summary>
    /// Overwrites the name and description shared by both effects. On a cell that carries two, the
    /// order of the Set calls therefore decides which one is read.
    /// </summary>
    private void ApplyTerms(CellEffectTerms terms)
    {
        CellEffectNameTerm = terms.Name;
        if (CellEffectName.IsAlive()) CellEffectName.Text = GameText.Translate(terms.Name);
        SetCellEffectDescription(terms.Trigger.Length == 0 ? "" : GameText.Translate(terms.Trigger), GameText.Translate(terms.Description), terms.Amount1, terms.Amount2);
    }

    /// <summary>
    /// Clears only the mark and the value. The name, the description and the pictures keep their
    /// last content until another effect is set.
    /// </summary>
    public void DeactivatePositiveCellEffects()
    {
        GoodCellEffectIndicator?.GameObject.SetActiveIfAlive(false);
        PositiveCellEffect = PositiveCellEffect.None;
    }

    /// <summary>
    /// EnactNegative calls this once an effect is spent, which lets a later enactment on this cell
    /// reach the positive effect.
    /// </summary>
    public void DeactivateNegativeCellEffects()
    {
        BadCellEffectIndicator?.GameObject.SetActiveIfAlive(false);
        NegativeCellEffect = NegativeCellEffect.None;
    }

    /// <summary>The box's line from already translated texts, the amounts put into the description.</summary>
    public void SetCellEffectDescription(string triggerTerm, string descriptionTerm, string _amt1, string _amt2)
    {
        CellEffectTrigger = triggerTerm;
        CellEffectDescription = WithAmounts(descriptionTerm, _amt1, _amt2);
        if (!CharacterAbilityTriggerAndDescription.IsAlive()) return;
        // The compendium has its own template, so the same trigger and description can be laid out
        // differently there.
        CharacterAbilityTriggerAndDescription.Text = AbilityLineText.Join(CompendiumMode ? CompendiumDescriptionTemplate : DescriptionTemplate,
            CellEffectTrigger, CellEffectDescription);
    }

    /// <summary>An effect's line as a compendium cell shows it: its trigger and its description with the amounts put in.</summary>
    public static string CompendiumLine(CellEffectTerms terms) =>
        AbilityLineText.Join(CompendiumDescriptionTemplate, GameText.Translate(terms.Trigger), WithAmounts(GameText.Translate(terms.Description), terms.Amount1, terms.Amount2));

    /// <summary>
    /// Puts the amounts in place of the literal markers: with amt1 as 6, "+{[amt1]}" becomes "+6".
    /// An empty amount removes its marker, and a description without markers comes back unchanged.
    /// </summary>
    private static string WithAmounts(string description, string amt1, string amt2) =>
        description.Replace("{[amt1]}", amt1, StringComparison.Ordinal).Replace("{[amt2]}", amt2, StringComparison.Ordinal);

    /// <summary>Shows only the picture named <paramref name="itemName"/> in each of the three picture containers.</summary>
    public void ShowCorrectTinyItemSprite(string itemName)
    {
        // One name goes to all three containers, so the latest call decides the picture in each of
        // them, whichever effect it was made for.
        foreach (var container in new[] { TinyItemSpritesForCellEffect, TinyItemSpritesForNegativeCellEffect, TinyItemSpritesForCellEffectInfoBox })
        {
            if (!container.IsAlive()) continue;
            for (int i = 0; i < container.ChildCount; i++)
            {
                var child = container.GetChild(i).GameObject;
                // The comparison is exact, including case. A name that matches no child hides
                // every picture in the container.
                child.SetActive(child.Name == itemName);
            }
        }
    }

    /// <summary>Shows the description box after a real-time frame, refreshed from the cell's effects (the positive one last).</summary>
    public void ShowCellEffectsDescriptionBox() => _showCellEffectsRoutine = ShowBoxAfterAFrame(++_showGeneration);

    /// <summary>
    /// The generation is fixed when the show is requested. If show number 1 is waiting and a hide
    /// raises the counter to 2, the show resumes, finds 1 against 2 and stops, so the box does not
    /// open after the pointer has left. A second show outdates the first in the same way.
    /// </summary>
    private async Task ShowBoxAfterAFrame(int generation)
    {
        await Wait.RealSeconds(0);
        if (generation != _showGeneration || !this.IsAlive()) return;
        // Setting the same effect again rewrites the texts and the picture without blinking. The
        // negative one goes first so that the positive one, when present, has the last word in the
        // shared texts.
        if (NegativeCellEffect != NegativeCellEffect.None) SetNegativeCellEffect(NegativeCellEffect, false);
        if (PositiveCellEffect != PositiveCellEffect.None) SetPositiveSpellEffect(PositiveCellEffect, false);
        CellEffectDescriptionBoxHandle.SetActiveIfAlive(true);
    }

    public void HideCellEffectsDescriptionBox()
    {
        // The counter is raised before the handle is switched off, so a show still waiting cannot
        // switch it on again afterwards.
        if (_showCellEffectsRoutine is not null) _showGeneration++;
        _showCellEffectsRoutine = null;
        CellEffectDescriptionBoxHandle.SetActiveIfAlive(false);
    }

    /// <summary>The mark and its text fade to transparent black and back, three times over 1.2 s.</summary>
    private static void Blink(SpriteRenderer? mark, TextRenderer? text)
    {
        foreach (var renderer in new Renderer?[] { mark, text })
        {
            if (!renderer.IsAlive()) continue;
            // Six passes of 0.2 s, alternately out and back, make the 1.2 s. The number of passes
            // has to stay even, or the mark would end transparent.
            _ = renderer.TweenColor(new Color(0, 0, 0, 0), 0.2f).SetLoops(6, LoopType.Yoyo).SetEase(Ease.InOutCirc);
        }
    }
}
