using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.UI;

/// <summary>The interface and cursor pictures of content/art, packed into the shared atlas on first use.</summary>
public static class UiArt
{
    public const string Button = "ui_button";
    public const string ButtonPressed = "ui_button_pressed";
    public const string Frame = "ui_frame";
    public const string CursorPointer = "cursor_pointer";
    public const string CursorPointerTap = "cursor_pointer_tap";
    public const string CursorOpenHand = "cursor_open_hand";
    public const string CursorClosedHand = "cursor_closed_hand";
    public const string Seal = "meta-seal";
    public const string Pip = "meta-pip";
    public const string Mote = "meta-mote";

    private static readonly string[] Files = ["art/ui.px", "art/cursor.px", "art/meta.px"];

    /// <summary>A sprite of the interface art by name.</summary>
    public static Sprite Get(string name) => ArtFiles.Get(name, Files);
}
