/*
 * Builds the report form when its prefab is instantiated. The text box, log toggle, preview,
 * status line, sending mark and buttons are laid out first, then linked for directional focus, and
 * finally handed to the FeedbackReports component that does the work. The toggle and the send
 * button reach that component through a captured variable which is filled in near the end. The
 * form is left inactive, so its user must activate it, and Close only deactivates it again rather
 * than destroying it.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Screens.Feedback;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Scenes;

/// <summary>The report form: a box to describe the problem, the log choice, what will be sent, the outcome and the send button.</summary>
public static class FeedbackPanel
{
    /// <summary>The form's object name, by which other screens find it.</summary>
    public const string Name = "ReportBugsFeedback_DontRename";

    /// <summary>Builds the form, hidden, under the parent it is instantiated with.</summary>
    public static readonly Prefab Prefab = new(Name, Build);

    private static void Build(GameObject root)
    {
        var focus = MetaKit.Panel(root, new Vector2(3.0f, 1.85f));
        focus.SelectOnOpen = true;
        var t = root.Transform;
        MetaKit.Text(t, "Title", new Vector3(0, 0.76f, 0), TextSizes.Large, "feedback/title", MetaKit.Gold);

        var box = MetaKit.Child(t, "Description Field", new Vector3(0, 0.3f, 0));
        var boxSize = new Vector2(2.7f, 0.66f);
        var frame = MetaKit.Sliced(box, boxSize, 12);
        box.AddComponent<BoxCollider2D>(c => c.Size = boxSize);
        // Typed text and placeholder use the same rectangle and alignment, so the hint stands
        // exactly where typing begins. At 2.5 by 0.54 inside a 2.7 by 0.66 box, they keep a margin
        // of 0.1 at the sides and 0.06 above and below.
        var typed = MetaKit.Text(box.Transform, "Text", Vector3.Zero, TextSizes.Medium, null, SceneKit.Ink, new Vector2(2.5f, 0.54f), HorizontalAlignment.Left);
        typed.VerticalAlignment = VerticalAlignment.Top;
        var placeholder = MetaKit.Text(box.Transform, "Placeholder", Vector3.Zero, TextSizes.Medium, "feedback/placeholder", MetaKit.Dim, new Vector2(2.5f, 0.54f),
            HorizontalAlignment.Left);
        placeholder.VerticalAlignment = VerticalAlignment.Top;
        var field = box.AddComponent<TextInputField>(f =>
        {
            f.Text = typed;
            f.Placeholder = placeholder;
            f.Frame = frame;
            f.IdleColor = MetaKit.ButtonIdle;
            f.FocusedColor = Color.White;
        });

        // Breaks a circle: the component needs the buttons, and the buttons call the component.
        // The lambdas capture the variable, not its present null, so the assignment below reaches
        // them; until then a press does nothing.
        FeedbackReports? form = null;
        var attach = MetaKit.ActionButton(t, "Attach Log", new Vector3(-0.55f, -0.15f, 0), new Vector2(1.55f, 0.17f), null, () => form?.ToggleAttachLog());
        var preview = MetaKit.Text(t, "Preview", new Vector3(0, -0.4f, 0), TextSizes.Small, null, MetaKit.Muted, new Vector2(2.7f, 0.26f));
        var status = MetaKit.Text(t, "Status", new Vector3(0, -0.6f, 0), TextSizes.Small, null, SceneKit.Ember);
        var sendingMark = MetaKit.Child(t, "Sending", new Vector3(-0.55f, -0.6f, 0));
        sendingMark.AddComponent<SpriteRenderer>(s =>
        {
            s.Sprite = UiArt.Get(UiArt.Mote);
            s.Color = UiColors.Gold;
            s.SortingLayerName = MetaKit.Layer;
            s.SortingOrder = 13;
        });
        sendingMark.AddComponent<Rotate>(r => r.Speed = 180f);
        sendingMark.SetActive(false);

        var send = MetaKit.ActionButton(t, "Send", new Vector3(0.5f, -0.8f, 0), new Vector2(0.62f, 0.17f), "feedback/send", () => form?.SendReport());
        var close = MetaKit.ActionButton(t, "Close", new Vector3(1.13f, -0.8f, 0), new Vector2(0.5f, 0.17f), "meta/close", () => root.SetActive(false));
        MetaKit.Hint(t, new Vector3(-0.75f, -0.8f, 0), "feedback/hint-mouse", "meta/hint-pad");

        var fieldSel = (Selectable)field;
        var attachSel = MetaKit.Selectable(attach);
        var sendSel = MetaKit.Selectable(send);
        var closeSel = MetaKit.Selectable(close);
        // Linked by hand because the controls do not form a single line. From the field, Down
        // reaches the log toggle, Down or Right then reaches Send, and Right again reaches Close;
        // Up from either foot button returns to the toggle. Directions left unset have no target,
        // so a control added here needs links both to and from it.
        fieldSel.Navigation = new Navigation { SelectOnDown = attachSel };
        attachSel.Navigation = new Navigation { SelectOnUp = fieldSel, SelectOnDown = sendSel, SelectOnRight = sendSel };
        sendSel.Navigation = new Navigation { SelectOnUp = attachSel, SelectOnLeft = attachSel, SelectOnRight = closeSel };
        closeSel.Navigation = new Navigation { SelectOnUp = attachSel, SelectOnLeft = sendSel };
        focus.DefaultSelection = fieldSel;

        form = root.AddComponent<FeedbackReports>(f =>
        {
            f.DescriptionField = field;
            f.sendingMessage = sendingMark;
            f.AttachLogLabel = attach.ButtonText;
            // Preview and status were created without a term, so their Localize is added here for
            // the form to set terms on.
            f.Preview = preview.GameObject.AddComponent<Localize>();
            f.Status = status.GameObject.AddComponent<Localize>();
            f.SendButton = send;
        });
        root.SetActive(false);
    }
}
