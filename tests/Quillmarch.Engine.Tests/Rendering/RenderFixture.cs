/*
 * Supplies the objects that the rendering tests draw and the means to read back what was drawn.
 * AddSprite and AddText create a named object with one renderer, and DrawnNames later turns the
 * draw list's commands back into those names in drawing order.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Tests.Rendering;

internal static class RenderFixture
{
    /// <summary>A white 10×10 sprite, one world unit square, pivot in the centre.</summary>
    public static Sprite WhiteSprite()
    {
        // 400 bytes are 10 × 10 pixels of four channels, all at full value and so opaque.
        var texture = new Texture2D("white", 10, 10, Enumerable.Repeat((byte)255, 400).ToArray());
        return Sprite.Create(texture, 10);
    }

    public static SpriteRenderer AddSprite(string name, string layer = "Default", int order = 0, Transform? parent = null, Vector3 position = default)
    {
        var go = new GameObject(name);
        // The parent is set before the local position, so position is relative to the parent when
        // there is one.
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        return go.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = WhiteSprite();
            r.SortingLayerName = layer;
            r.SortingOrder = order;
        });
    }

    public static TextRenderer AddText(string name, string text, Vector3 position = default)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        return go.AddComponent<TextRenderer>(t => t.Text = text);
    }

    /// <summary>
    /// Mask commands are skipped. Index points into Sprites or Texts depending on the kind, so the
    /// kind has to be checked before the lookup.
    /// </summary>
    public static IEnumerable<string> DrawnNames(DrawList list) =>
        list.Commands.Where(c => c.Kind is DrawCommandKind.Sprite or DrawCommandKind.Text).Select(c => c.Kind == DrawCommandKind.Sprite
            ? list.Sprites[c.Index].Renderer!.GameObject.Name
            : list.Texts[c.Index].Renderer.GameObject.Name);
}
