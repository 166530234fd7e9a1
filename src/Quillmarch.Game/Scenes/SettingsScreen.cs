/*
 * Builds the settings panel as a prefab: a column of rows, two confirmation panels over it and the
 * wiring between them. Build adds the GameSettings and SettingsPanel components first, because the
 * row buttons and confirmations call into them. Each row is also collected in one list, whose
 * order becomes the navigation order and whose first entry is the default selection. The panel and
 * both confirmations are left inactive, to be switched on when asked for.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Board;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Screens.Settings;
using Quillmarch.Game.UI;
using Quillmarch.Game.UI.Navigation;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Scenes;

/// <summary>
/// The settings panel: screen shake, the CRT look, autoplay, the language (when the build has more than one), the
/// tutorial (with a warning while a run is saved) and deleting the save data (with a confirmation).
/// </summary>
public static class SettingsScreen
{
    /// <summary>The panel's object name, by which the start screen's menu opens it.</summary>
    public const string Name = StartScene.SettingsTarget;

    /// <summary>
    /// Each instance is made by Build and starts hidden.
    /// </summary>
    public static readonly Prefab Prefab = new(Name, Build);

    /// <summary>The switches, in the panel's order: term, key and how the key holds the setting.</summary>
    public static readonly (string Term, string Key, SettingKind Kind)[] Switches =
    [
        ("settings/screenshake", "screenshake", SettingKind.Flag),
        ("settings/crt", PostProcessing.CrtEnabledKey, SettingKind.Flag),
        ("settings/autoplay", Speeds.AutoplayKey, SettingKind.Presence),
    ];

    /// <summary>
    /// Rows are 0.14 high, so this leaves a gap of 0.03. With the language row present the last row
    /// sits at -0.45 and ends at -0.52, just clear of the close button's top at -0.525; one more
    /// row would run into it.
    /// </summary>
    private const float RowStep = 0.17f;
    private static readonly Vector2 RowSize = new(1.7f, 0.14f);

    private static void Build(GameObject root)
    {
        var focus = MetaKit.Panel(root, new Vector2(2.3f, 1.5f));
        // Cancel is handled by the GamepadPanelUISettings set up at the end, which has separate
        // callbacks for hiding the panel and closing a confirmation.
        focus.CloseOnCancel = false;
        var t = root.Transform;
        MetaKit.Text(t, "Title", new Vector3(0, 0.6f, 0), TextSizes.Large, "start/settings", MetaKit.Gold);
        var settings = root.AddComponent<GameSettings>();
        var panel = root.AddComponent<SettingsPanel>();

        var rows = new List<Selectable>();
        float y = 0.4f;
        foreach (var (term, key, kind) in Switches)
        {
            var toggle = MetaKit.Button<SettingToggle>(t, "Setting " + key, new Vector3(0, y, 0), RowSize, term, b =>
            {
                b.KeepColor = true;
                b.Key = key;
                b.Kind = kind;
            }, TextSizes.Medium);
            // The label moves left of centre to make room for the state text on the right of the
            // same row.
            toggle.ButtonText!.Transform.LocalPosition = new Vector3(-0.2f, 0, 0);
            // Created with the off term so that the text gets a Localize, which the toggle is then
            // given as its State.
            var state = MetaKit.Text(toggle.Transform, "State", new Vector3(0.62f, 0, 0), TextSizes.Medium, SettingToggle.OffTerm, MetaKit.Gold, order: 14);
            toggle.State = state.GameObject.GetComponent<Localize>();
            // Applies the CRT look as soon as the switch changes; without a PostProcessing
            // instance the call is skipped.
            if (key == PostProcessing.CrtEnabledKey) toggle.Changed = static on => PostProcessing.Instance?.SetRetroEffects(on);
            rows.Add(MetaKit.Selectable(toggle));
            y -= RowStep;
        }
        // When the row is left out, y does not advance, so the rows below close up, and the
        // panel's LanguageName is not set here.
        if (LocalizationManager.Languages.Count > 1)
        {
            var language = MetaKit.ActionButton(t, "Language", new Vector3(0, y, 0), RowSize, "settings/language", () => panel.NextLanguage(settings));
            language.ButtonText!.Transform.LocalPosition = new Vector3(-0.2f, 0, 0);
            panel.LanguageName = MetaKit.Text(language.Transform, "Current", new Vector3(0.55f, 0, 0), TextSizes.Medium, null, MetaKit.Gold, order: 14);
            rows.Add(MetaKit.Selectable(language));
            y -= RowStep;
        }

        // Built before the rows that open them, as the delete row's handler captures its
        // confirmation. The fifth argument is what the Yes button runs.
        var warning = Confirmation(root, "Tutorial Warning", "settings/tutorial-warning", "settings/play-tutorial", settings.PlayTutorial, panel);
        var delete = Confirmation(root, "Delete Confirmation", "settings/delete-warning", "settings/delete", settings.DeleteSaveData, panel);
        settings.TutorialWarning = warning;
        panel.Confirmations = [warning, delete];
        // Does not start the tutorial directly: the method decides whether the warning, assigned
        // to settings above, has to be shown first.
        rows.Add(MetaKit.Selectable(MetaKit.ActionButton(t, "Play Tutorial", new Vector3(0, y, 0), RowSize, "settings/play-tutorial",
            settings.ConditionallyShowTutorialMessage)));
        y -= RowStep;
        // Only opens the confirmation; the deletion itself hangs on that panel's Yes button.
        rows.Add(MetaKit.Selectable(MetaKit.ActionButton(t, "Delete Save Data", new Vector3(0, y, 0), RowSize, "settings/delete", () => delete.SetActive(true))));
        var close = MetaKit.Selectable(MetaKit.ActionButton(t, "Close", new Vector3(0.72f, -0.6f, 0), new Vector2(0.5f, 0.15f), "meta/close",
            () => root.SetActive(false)));
        rows.Add(close);
        MetaKit.Hint(t, new Vector3(-0.35f, -0.6f, 0), "settings/hint-mouse", "meta/hint-pad");
        // Must follow the last addition to the list, since a control added afterwards would not be
        // linked.
        ButtonSelectable.Chain(rows);

        focus.DefaultSelection = rows[0];
        panel.Navigation = root.AddComponent<GamepadPanelUISettings>(p =>
        {
            p._defaultSelectable = rows[0];
            p._mainButtons = [.. rows];
            p.onCancelEvent = _ => root.SetActive(false);
            p.onCancelEventWithCompendium = _ => panel.CloseConfirmation();
        });
        root.SetActive(false);
    }

    /// <summary>A confirmation over the panel: its question, the answer that goes ahead and the one that goes back.</summary>
    private static GameObject Confirmation(GameObject settings, string name, string questionTerm, string yesTerm, Action yes, SettingsPanel panel)
    {
        // A child of the settings root, so hiding the settings hides it too. It brings its own
        // full-view shade, which takes clicks meant for the rows behind.
        var root = MetaKit.Child(settings.Transform, name, Vector3.Zero);
        var focus = MetaKit.Panel(root, new Vector2(1.9f, 0.8f));
        focus.CloseOnCancel = false;
        var t = root.Transform;
        MetaKit.Text(t, "Question", new Vector3(0, 0.13f, 0), TextSizes.Medium, questionTerm, SceneKit.Ink, new Vector2(1.7f, 0.3f));
        var go = MetaKit.Selectable(MetaKit.ActionButton(t, "Yes", new Vector3(-0.42f, -0.2f, 0), new Vector2(0.7f, 0.15f), yesTerm, yes));
        var back = MetaKit.Selectable(MetaKit.ActionButton(t, "Back", new Vector3(0.42f, -0.2f, 0), new Vector2(0.7f, 0.15f), "settings/back",
            panel.CloseConfirmation));
        ButtonSelectable.Chain([go, back], horizontal: true);
        // The selection starts on Back, so an immediate submit returns to the settings instead of
        // going ahead.
        focus.DefaultSelection = back;
        // Drawn over the panel it confirms for.
        MetaKit.RaiseOrders(root, 10);
        root.SetActive(false);
        return root;
    }
}
