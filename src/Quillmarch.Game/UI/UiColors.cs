using Quillmarch.Engine.Core;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.UI;

/// <summary>The interface colours of the live <see cref="U"/>, or the game's own palette when no utilities object is loaded.</summary>
internal static class UiColors
{
    public static Color NormalButton => U.tils.IsAlive() ? U.tils!.ColorNormalButton : U.DefaultColorNormalButton;

    public static Color ButtonHover => U.tils.IsAlive() ? U.tils!.ColorButtonHover : U.DefaultColorButtonHover;

    public static Color Gold => U.tils.IsAlive() ? U.tils!.ColorGold : U.DefaultColorGold;

    public static Color PushButtonFaded => U.tils.IsAlive() ? U.tils!.ColorPushButtonFaded : U.DefaultColorPushButtonFaded;
}
