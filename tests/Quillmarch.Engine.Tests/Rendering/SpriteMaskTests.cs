/*
 * Checks how sprite masks appear in the draw list of a headless host, without a window. `Mask`
 * builds the mask objects, and `Masking` replays the list's commands into one string per drawn
 * sprite, failing when the groups are not properly opened and closed. The first test compares
 * those strings for subtree, sorting-range and disabled masks; the second reads groups, masks and
 * quads straight from the list. The objects are built once a host exists, and `Step` runs before
 * the list is read, so that it reflects the latest change.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Rendering;
using static Quillmarch.Engine.Tests.Rendering.RenderFixture;

namespace Quillmarch.Engine.Tests.Rendering;

public class SpriteMaskTests
{
    /// <summary>
    /// `configure` runs after the white sprite is set, so a caller can replace that default as well
    /// as set the mode or switch the mask off.
    /// </summary>
    private static SpriteMask Mask(string name, Transform? parent = null, Action<SpriteMask>? configure = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        return go.AddComponent<SpriteMask>(m =>
        {
            m.Sprite = WhiteSprite();
            configure?.Invoke(m);
        });
    }

    /// <summary>Each drawn renderer's name with the masks (by name, "+"-joined) and side it is drawn under.</summary>
    private static List<string> Masking(DrawList list)
    {
        var result = new List<string>();
        SpriteMaskGroup? open = null;
        foreach (var c in list.Commands)
            switch (c.Kind)
            {
                case DrawCommandKind.BeginSpriteMask:
                    // Groups do not nest: a second begin before the end fails here. Nested masks
                    // are instead listed together in one group.
                    Assert.Null(open);
                    open = list.SpriteMaskGroups[c.Index];
                    break;
                case DrawCommandKind.EndSpriteMask:
                    // The end command must name the same group as the begin before it, or a
                    // renderer could restore the wrong state.
                    Assert.Equal(list.SpriteMaskGroups[c.Index], open);
                    open = null;
                    break;
                case DrawCommandKind.Sprite:
                    var name = list.Sprites[c.Index].Renderer!.GameObject.Name;
                    if (open is not { } g) result.Add(name);
                    else
                    {
                        // A group owns a slice of `SpriteMasks`, from `MaskStart` for `MaskCount`
                        // entries. The names keep the slice's order, so the test also pins that
                        // order: "inner+outer" puts the nearest mask first.
                        var masks = Enumerable.Range(g.MaskStart, g.MaskCount).Select(i => list.SpriteMasks[i].Mask.GameObject.Name);
                        result.Add($"{name}:{(g.Interaction == SpriteMaskInteraction.VisibleInsideMask ? "in" : "out")}:{string.Join("+", masks)}");
                    }
                    break;
            }
        // A group left open at the end of the list would mask whatever is drawn next.
        Assert.Null(open);
        return result;
    }

    [Fact]
    public void Masks_scope_their_subtree_or_a_sorting_range_and_only_renderers_that_ask()
    {
        using var host = new HeadlessHost();
        var outer = Mask("outer");
        var inner = Mask("inner", outer.Transform);
        AddSprite("plain", order: 0, parent: outer.Transform);
        AddSprite("inside", order: 1, parent: outer.Transform).MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        AddSprite("deep", order: 2, parent: inner.Transform).MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        AddSprite("outside", order: 3, parent: inner.Transform).MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        AddSprite("unscoped", order: 4).MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        // The range covers both of its ends: order 4 ("unscoped") and order 5 ("ranged") are
        // masked though neither is a child. Orders 0 to 3 and 6 stay clear of it, so their results
        // show the subtree rule alone.
        Mask("range", configure: m => { m.Mode = SpriteMaskMode.SortingRange; m.RangeBackOrder = 4; m.RangeFrontOrder = 5; });
        AddSprite("ranged", order: 5).MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
        // A disabled mask counts as absent, so "under-off" is drawn plainly although it asks to be
        // inside a mask.
        var off = Mask("off", configure: m => m.Enabled = false);
        AddSprite("under-off", order: 6, parent: off.Transform).MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        host.Step();

        Assert.Equal(["plain", "inside:in:outer", "deep:in:inner+outer", "outside:out:inner+outer", "unscoped:in:range", "ranged:out:range", "under-off"],
            Masking(host.DrawList));
    }

    [Fact]
    public void A_mask_shape_is_its_sprite_where_it_stands_and_follows_a_changed_sprite()
    {
        using var host = new HeadlessHost();
        var mask = Mask("mask");
        mask.Transform.LocalPosition = new Vector3(2, 1, 0);
        mask.Transform.LocalScale = new Vector3(2, 1, 1);
        mask.AlphaCutoff = 0.4f;
        AddSprite("a", parent: mask.Transform).MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        AddSprite("b", order: 1, parent: mask.Transform).MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        host.Step();

        // One group serves both renderers in a row.
        var list = host.DrawList;
        Assert.Single(list.SpriteMaskGroups);
        var shape = list.SpriteMasks.Single();
        Assert.Equal(0.4f, shape.AlphaCutoff);
        var quad = list.Quads[shape.QuadStart];
        // The one-unit square is centred on (2, 1) and scaled to 2 by 1, so it runs from (1, 0.5)
        // to (3, 1.5).
        Assert.Equal(new Vector2(1, 0.5f), quad.BottomLeft);
        Assert.Equal(new Vector2(3, 1.5f), quad.TopRight);

        // 5 by 10 pixels at 10 per unit make 0.5 by 1 unit. The pivot is the middle of the left
        // edge, so the quad starts at x 2, and its bottom is 1 - 0.5 = 0.5.
        var other = new Sprite(quad.Texture, new Rect(0, 0, 5, 10), new Vector2(0, 0.5f), 10);
        mask.Sprite = other;
        host.Step();
        quad = host.DrawList.Quads[host.DrawList.SpriteMasks.Single().QuadStart];
        Assert.Equal(new Rect(0, 0, 5, 10), quad.Source);
        Assert.Equal(new Vector2(2, 0.5f), quad.BottomLeft);

        // Without a sprite an inside mask shows nothing of what it masks; the list says so with an empty group.
        mask.Sprite = null;
        host.Step();
        Assert.Empty(host.DrawList.SpriteMasks);
        Assert.Equal(0, host.DrawList.SpriteMaskGroups.Single().MaskCount);
    }
}
