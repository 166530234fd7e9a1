using Quillmarch.Game.Units;

namespace Quillmarch.Game.UI;

/// <summary>
/// The text sizes of the menu screens: whole multiples of the pixel font's 12-pixel line at 1280×720, so every font
/// pixel is a whole number of screen pixels.
/// </summary>
public static class TextSizes
{
    /// <summary>12 px: hints, body text, small labels.</summary>
    public const float Small = UnitCardKit.SmallText;

    /// <summary>24 px: buttons, headings of a panel's parts, numbers.</summary>
    public const float Medium = UnitCardKit.LargeText;

    /// <summary>36 px: panel titles.</summary>
    public const float Large = 36 * UnitCardKit.Pixel;

    /// <summary>48 px: screen titles and outcomes.</summary>
    public const float Title = 48 * UnitCardKit.Pixel;

    /// <summary>60 px: the game's name on its trailer.</summary>
    public const float Banner = 60 * UnitCardKit.Pixel;
}
