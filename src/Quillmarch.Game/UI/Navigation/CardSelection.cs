using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.UI.Navigation;

/// <summary>
/// The pad's and keys' mark on a selected card: a gold glow round the card's frame, as the one round a selected empty cell (there is no pointer to show which card is selected). Made on the first selection of the card.
/// </summary>
public static class CardSelection
{
    public const string FrameName = "Pad Selection";
    public const string FrameSprite = "turn-glow";

    /// <summary>How far the glow reaches past the card's edge, in world units.</summary>
    public const float Margin = 0.02f;

    public static void Show(SpriteRenderer? cardFrame, bool selected)
    {
        if (!cardFrame.IsAlive()) return;
        var frame = cardFrame!.Transform.Find(FrameName)?.GameObject;
        if (frame is null)
        {
            if (!selected || !TextureAtlas.Shared.TryGetSprite(FrameSprite, out var sprite)) return;
            var size = (cardFrame.DrawMode == SpriteDrawMode.Sliced ? cardFrame.Size : sprite.Size) + new Vector2(Margin);
            var mark = UnitCardKit.Sprite(cardFrame.Transform, FrameName, sprite, new Vector3(0, 0, -0.5f), size, GamepadSpotBinding.HighlightColor);
            mark.SortingLayerName = "UI";
            frame = mark.GameObject;
        }
        frame.SetActive(selected);
    }
}
