/*
 * Builds the escape button and the hidden panel that asks how to leave the run. The button's face
 * comes first because the answers refer to it, then the panel with its three answers, and last the
 * AbandonButton, which needs the finished panel. The pausing component sits on the panel itself,
 * so it comes and goes with the panel's active state.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Screens.Leaving;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Scenes;

/// <summary>The game scene's way out: the escape button and the abandon panel it opens, which holds the battle while open.</summary>
internal static class LeaveRunControls
{
    // Top right, under the speed buttons and clear of the enemy's board.
    public static readonly Vector3 EscapePosition = new(1.62f, 0.8f, 0);
    private static readonly Vector2 AnswerSize = new(0.6f, 0.15f);

    public static AbandonButton Build()
    {
        var art = SceneKit.Art();
        var (x, _) = StartScene.Face(art, "X Button", null, EscapePosition, new Vector2(0.26f, 0.09f), "leave/escape", TextSizes.Small);
        var backing = x.GetComponent<SpriteRenderer>();

        var panel = new GameObject("Abandon Panel");
        var focus = MetaKit.Panel(panel, new Vector2(2.1f, 0.75f));
        // Stops the focus component from closing the panel on cancel, so leaving it goes through
        // other code.
        focus.CloseOnCancel = false;
        var t = panel.Transform;
        var title = MetaKit.Text(t, "Title", new Vector3(0, 0.18f, 0), TextSizes.Large, "leave/title", MetaKit.Gold);
        // Two flags tell the answers apart: No sets neither, Save And Quit sets only Yes, and Give
        // Up sets both. YesAndDelete thus refines Yes and is not used without it.
        AreYouSureButtonAbandonRitual Answer(string name, float at, string term, bool yes, bool delete) =>
            MetaKit.Button<AreYouSureButtonAbandonRitual>(t, name, new Vector3(at, -0.05f, 0), AnswerSize, term, b =>
            {
                b.Yes = yes;
                b.YesAndDelete = delete;
                b.AreYourSurePanel = panel;
                b.XButton = x;
            }, TextSizes.Medium);
        var no = Answer("No", -0.66f, "leave/no", false, false);
        var save = Answer("Save And Quit", 0, "leave/save-and-quit", true, false);
        var giveUp = Answer("Give Up", 0.66f, "leave/give-up", true, true);
        ButtonSelectable.Chain([MetaKit.Selectable(no), MetaKit.Selectable(save), MetaKit.Selectable(giveUp)], horizontal: true);
        // No has the first focus, so a hasty confirm does not leave the run.
        focus.DefaultSelection = MetaKit.Selectable(no);
        MetaKit.Hint(t, new Vector3(0, -0.28f, 0), "leave/hint-mouse", "leave/hint-pad");
        panel.AddComponent<AbandonRitualScreen>(s =>
        {
            // Found only because the title was built with a term, which gives the text its
            // Localize.
            s.AbandonRitualText = title.GameObject.GetComponent<Localize>();
            s.SaveAndQuitButton = save.GameObject;
        });
        // Over the end-of-battle display, which may be showing when the panel opens.
        MetaKit.RaiseOrders(panel, 20);
        panel.AddComponent<PauseWhenOpen>();
        panel.SetActive(false);

        return x.AddComponent<AbandonButton>(b =>
        {
            b.sr = backing;
            b.AreYouSurePanel = panel;
        });
    }
}
