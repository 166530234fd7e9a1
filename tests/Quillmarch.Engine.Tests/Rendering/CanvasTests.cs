/*
 * Checks how interface rectangles get their place and size, and how canvases carry them into the
 * drawn frame and the pointer's hit test. A test opens a HeadlessHost, builds a small hierarchy
 * with Parent, Child or Row, and then reads the outcome. Layout is read straight from the
 * RectTransform or after Canvas.UpdateLayout, while drawing and raycasts are read after host.Step
 * has built a frame. Screen canvases here measure in pixels of a 1280×720 view that is 10 world
 * units high, so 72 pixels make one unit. Sorting layers are shared static state, so the test that
 * redefines them puts them back.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;
using static Quillmarch.Engine.Tests.Rendering.RenderFixture;

namespace Quillmarch.Engine.Tests.Rendering;

public class CanvasTests
{
    /// <summary>
    /// Compares by distance, because pixel-to-unit steps such as 5 * 1280 / 720 do not come out
    /// exact in floats; the message gives both points, which a bare Assert.True would not.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Drops Z, so depth plays no part in these comparisons.
    /// </summary>
    private static Vector2 XY(Vector3 v) => new(v.X, v.Y);

    /// <summary>A 200×100 parent rectangle whose pivot is its bottom left, at the origin.</summary>
    private static RectTransform Parent()
    {
        var parent = new GameObject("parent").AddComponent<RectTransform>(r => { r.Pivot = Vector2.Zero; r.SizeDelta = new Vector2(200, 100); });
        return parent;
    }

    /// <summary>
    /// The object is parented before its RectTransform is added, so the rectangle has its parent to
    /// measure anchors against from the start. Anchors, pivot and size are left at their defaults
    /// for the caller to set.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name = "child")
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>
    /// With the pivot at the parent's origin, an anchor is a plain fraction of 200×100. Second row:
    /// anchor (1, 1) is the point (200, 100), and the position (-5, -5) brings the pivot to (195,
    /// 95). Last row: the anchors span 200 across and nothing upward, so the size is 200 - 20 = 180
    /// by 0 + 30 = 30.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Layouts => new()
    {
        // anchor min, anchor max, pivot, anchored position, size delta → local position, size
        { new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(20, 10), new(100, 50), new(20, 10) },
        { new(1, 1), new(1, 1), new(1, 1), new(-5, -5), new(20, 10), new(195, 95), new(20, 10) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(3, 4), new(20, 10), new(3, 4), new(20, 10) },
        // Stretched across: the size is the anchors' span plus the delta, the pivot between the anchors.
        { new(0, 0), new(1, 1), new(0.5f), Vector2.Zero, new(-20, -10), new(100, 50), new(180, 90) },
        { new(0, 0.5f), new(1, 0.5f), new(0, 0.5f), new(10, 0), new(-20, 30), new(10, 50), new(180, 30) },
    };

    /// <summary>
    /// No frame is stepped between the setters and the asserts, so the local position and size have
    /// to be current as soon as they are read.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_rectangle_is_laid_out_by_anchors_pivot_position_and_size(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 delta, Vector2 expectedPosition, Vector2 expectedSize)
    {
        using var host = new HeadlessHost();
        var child = Child(Parent());
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        child.AnchoredPosition = position;
        child.SizeDelta = delta;

        Near(expectedPosition, XY(child.Transform.LocalPosition));
        Near(expectedSize, child.Size);
        // Rect is in the rectangle's own space, where the pivot is the origin. A 20×10 child with
        // a centred pivot therefore starts at (-10, -5).
        Near(-pivot * expectedSize, child.Rect.Min);
    }

    /// <summary>
    /// The pivot is the bottom left corner, so mirroring about the pivot would throw the sprite out
    /// to -1..0 on both axes. The expected bounds of 0..1 need the flip to happen within the
    /// rectangle.
    /// </summary>
    [Fact]
    public void A_flipped_sprite_on_an_interface_rectangle_stays_inside_it()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("flipped");
        go.AddComponent<RectTransform>(r => { r.Pivot = Vector2.Zero; r.SizeDelta = new Vector2(1, 1); });
        var sprite = go.AddComponent<SpriteRenderer>(s => { s.Sprite = RenderFixture.WhiteSprite(); s.FlipX = true; s.FlipY = true; });

        var b = sprite.Bounds;
        Assert.Equal((0f, 0f, 1f, 1f), (b.XMin, b.YMin, b.XMax, b.YMax));
    }

    [Fact]
    public void Offsets_move_one_corner_and_keep_the_other()
    {
        using var host = new HeadlessHost();
        var child = Child(Parent());
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        // An off-centre pivot makes the test stricter: changing the size also shifts the pivot, so
        // the position has to be corrected by a different share on each axis for the opposite
        // corner to stay put.
        child.Pivot = new Vector2(0.25f, 0.75f);
        child.SizeDelta = Vector2.Zero;

        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -5);

        // OffsetMin is read again after OffsetMax was set, which shows that the second setter left
        // the first corner alone. The size is then 200 - 10 - 30 = 160 by 100 - 20 - 5 = 75.
        Near(new Vector2(10, 20), child.OffsetMin);
        Near(new Vector2(-30, -5), child.OffsetMax);
        Near(new Vector2(160, 75), child.Size);
        // The bottom left corner lies at (10, 20) of the parent.
        Near(new Vector2(10, 20), XY(child.Transform.LocalPosition) + child.Rect.Min);
    }

    [Fact]
    public void A_world_range_mask_leaves_screen_canvases_alone_and_a_disabled_canvas_takes_its_own_masks_with_it()
    {
        using var host = new HeadlessHost();
        new GameObject("cam").AddComponent<Camera>();
        // This mask works by sorting range, not by hierarchy, so it reaches sprites that are not
        // its children. That is why the panel, which has no tie to it, could be clipped by
        // mistake.
        new GameObject("world mask").AddComponent<RectMask>(m => { m.Mode = RectMaskMode.SortingRange; m.Size = new Vector2(0.1f, 0.1f); });
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var panel = Child(canvas.RectTransform, "panel");
        panel.SizeDelta = new Vector2(72, 72);
        panel.GameObject.AddComponent<SpriteRenderer>(r => r.Sprite = WhiteSprite());
        var hidden = new GameObject("hidden");
        // Smaller than the world mask on purpose: if the disabled canvas left its mask active, the
        // clip width below would drop from 0.1 to 0.05.
        hidden.AddComponent<RectMask>(m => { m.Mode = RectMaskMode.SortingRange; m.Size = new Vector2(0.05f, 0.05f); });
        hidden.AddComponent<Canvas>(c => c.Enabled = false);
        AddSprite("world sprite");
        host.Step();

        var sprites = host.DrawList.Sprites;
        Assert.Null(sprites.Single(d => d.Renderer!.Name == "panel").Clip);
        // The world mask clips the world sprite to 0.1; the hidden canvas's smaller mask would cut it to 0.05.
        var clip = sprites.Single(d => d.Renderer!.Name == "world sprite").Clip!.Value;
        Assert.Equal(0.1f, clip.Width, 3);
    }

    [Fact]
    public void A_screen_canvas_covers_the_camera_view_in_screen_pixels_and_moves_with_the_camera()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(2, 1, -10);
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var corner = Child(canvas.RectTransform, "corner");
        // Anchors and pivot share the top right corner, so the transform's position is the view's
        // corner itself and the sprite extends left and down from it, by 72 / 72 = 1 unit and 36 /
        // 72 = 0.5.
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(72, 36);
        corner.GameObject.AddComponent<SpriteRenderer>(r => r.Sprite = WhiteSprite());
        host.Step();

        // 720 px over 10 units: 72 px a unit; the view's top right is (2 + 8.889, 1 + 5).
        var topRight = new Vector2(2 + 5 * 1280f / 720, 6);
        Near(topRight, XY(corner.Transform.Position));
        var bounds = host.DrawList.Sprites.Single().Bounds;
        Near(topRight - new Vector2(1, 0.5f), bounds.Min);
        Near(topRight, bounds.Max);

        // Only the camera moves here. The canvas has to be placed again during the step, which
        // puts its corner at (-2 + 8.889, 0 + 5).
        cam.Transform.Position = new Vector3(-2, 0, -10);
        host.Step();
        Near(new Vector2(-2 + 5 * 1280f / 720, 5), XY(corner.Transform.Position));
    }

    [Fact]
    public void Screen_canvases_draw_above_the_world_in_their_order_and_take_the_pointer_first()
    {
        using var host = new HeadlessHost();
        // The layers are static and outlive the host, hence the finally block that defines
        // "Default" alone again, even when an assert fails.
        SortingLayers.Define("Default", "Front");
        try
        {
            new GameObject("cam").AddComponent<Camera>();
            // The front layer and order 100 give the world sprite the strongest sorting the world
            // offers in this test, while the screen buttons use order -5. The buttons can end up
            // above it only if the canvas counts before the sprite's own sorting.
            var world = AddSprite("world", "Front", 100);
            world.GameObject.AddComponent<BoxCollider2D>();
            Canvas Screen(string name, int order)
            {
                var canvas = new GameObject(name).AddComponent<Canvas>(c => c.SortingOrder = order);
                var button = Child(canvas.RectTransform, name + "-button");
                button.GameObject.AddComponent<SpriteRenderer>(r => { r.Sprite = WhiteSprite(); r.SortingOrder = -5; });
                button.GameObject.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(100, 100));
                return canvas;
            }
            // "upper" is created before "lower", so creation order would draw them the wrong way
            // round and only the canvases' SortingOrder can produce the expected result.
            Screen("upper", 2);
            Screen("lower", 1);
            var worldCanvas = new GameObject("in-world").AddComponent<Canvas>(c => c.RenderMode = CanvasRenderMode.WorldSpace);
            // A world-space canvas is scaled like other world objects, and its sprite sorts among
            // them: "world-ui" is in the default layer and so comes before "world" in "Front",
            // with no overlay flag.
            worldCanvas.Transform.LocalScale = new Vector3(0.01f);
            Child(worldCanvas.RectTransform, "world-ui").GameObject.AddComponent<SpriteRenderer>(r => r.Sprite = WhiteSprite());
            host.Step();

            Assert.Equal(["world-ui", "world", "lower-button", "upper-button"], DrawnNames(host.DrawList));
            Assert.Equal([false, false, true, true], host.DrawList.Commands.Select(c => c.Overlay));
            // The point is the centre of the screen, where both buttons and the world collider
            // overlap. The hit has to follow the drawn order, topmost first.
            Assert.Equal("upper-button", host.Runtime.Input.Raycast(new Vector2(640, 360))!.Name);

            // Disabling the canvas component, with its object still active, must take the button
            // out of both the drawing and the hit test, so the pointer falls through to
            // "lower-button".
            GameObject.Find("upper")!.GetComponent<Canvas>()!.Enabled = false;
            host.Step();
            Assert.Equal(["world-ui", "world", "lower-button"], DrawnNames(host.DrawList));
            Assert.Equal("lower-button", host.Runtime.Input.Raycast(new Vector2(640, 360))!.Name);
        }
        finally
        {
            SortingLayers.Define("Default");
        }
    }

    [Fact]
    public void Renderers_fill_their_rectangle_and_a_moved_transform_moves_the_anchored_position()
    {
        using var host = new HeadlessHost();
        new GameObject("cam").AddComponent<Camera>();
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var panel = Child(canvas.RectTransform, "panel");
        panel.Pivot = Vector2.Zero;
        panel.SizeDelta = new Vector2(144, 72);
        panel.GameObject.AddComponent<SpriteRenderer>(r => r.Sprite = WhiteSprite());
        var label = Child(panel, "label");
        // Anchors at opposite corners with a zero delta make the label exactly as large as the
        // panel, 144×72, which RectSize reports in canvas pixels, not world units.
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        label.SizeDelta = Vector2.Zero;
        var text = label.GameObject.AddComponent<TextRenderer>(t => { t.Text = "Hi"; t.FontSize = 20; t.HorizontalAlignment = HorizontalAlignment.Left; });
        host.Step();

        // The sprite stretches over 2×1 world units from the screen's centre; the text sits in the same box.
        var sprite = host.DrawList.Sprites.Single().Bounds;
        Near(Vector2.Zero, sprite.Min);
        Near(new Vector2(2, 1), sprite.Max);
        Assert.Equal(new Vector2(144, 72), text.RectSize);
        // Both points use the sprite's centre for Y, so only the text's left edge is compared:
        // left-aligned text has to begin at the panel's left side, x = 0.
        Near(new Vector2(0, sprite.Center.Y), new Vector2(host.DrawList.Texts.Single().Bounds.X, sprite.Center.Y));

        // Moving the transform by one world unit has to be taken over as 72 pixels of anchored
        // position. If the layout ignored the move, the step would put the panel back at zero.
        panel.Transform.Position += new Vector3(1, 0, 0);
        host.Step();
        Near(new Vector2(72, 0), panel.AnchoredPosition);
        Near(new Vector2(1, 0), XY(panel.Transform.Position));
    }

    /// <summary>
    /// Builds a 100×40 group in the bottom left corner of a 200×100 parent, with three children
    /// whose sizes differ on both axes, so that mixing up width and height or the order of children
    /// changes the result. No layout component is added; the tests choose one.
    /// </summary>
    private static (RectTransform Group, RectTransform[] Children) Row(HorizontalOrVerticalLayoutGroup? vertical = null)
    {
        var root = Parent();
        var group = Child(root, "group");
        group.AnchorMin = group.AnchorMax = group.Pivot = Vector2.Zero;
        group.SizeDelta = new Vector2(100, 40);
        // ToArray makes the children once, in index order. A lazy sequence would create new
        // objects each time it was enumerated.
        var children = new[] { new Vector2(20, 10), new Vector2(30, 20), new Vector2(10, 30) }.Select((size, i) =>
        {
            var c = Child(group, "c" + i);
            c.SizeDelta = size;
            return c;
        }).ToArray();
        return (group, children);
    }

    /// <summary>A child's rectangle in its group's local space, as (left, bottom).</summary>
    private static Vector2 Corner(RectTransform child) => XY(child.Transform.LocalPosition) + child.Rect.Min;

    [Theory]
    // alignment, first child's left, the children's bottoms
    [InlineData(TextAnchor.UpperLeft, 5, 22, 12, 2)]
    [InlineData(TextAnchor.MiddleCenter, 16, 12, 7, 2)]
    [InlineData(TextAnchor.LowerRight, 27, 2, 2, 2)]
    public void A_horizontal_group_lines_children_up_inside_its_padding(TextAnchor alignment, float left, float b0, float b1, float b2)
    {
        using var host = new HeadlessHost();
        var (group, children) = Row();
        var layout = group.GameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.Padding = new RectOffset { Left = 5, Right = 9, Top = 8, Bottom = 2 };
            g.Spacing = 2;
            g.ChildAlignment = alignment;
        });
        // A world-space canvas on the parent allows the layout to be run directly with
        // UpdateLayout, without a camera or a frame.
        var canvas = group.ParentRect!.GameObject.AddComponent<Canvas>(c => c.RenderMode = CanvasRenderMode.WorldSpace);
        canvas.UpdateLayout();

        // 20 + 2 + 30 + 2 + 10 = 64 of 86 inside the padding; 30 of height inside.
        Assert.Equal([left, left + 22, left + 54], children.Select(c => Corner(c).X));
        Assert.Equal([b0, b1, b2], children.Select(c => Corner(c).Y));
        Assert.Equal([new Vector2(20, 10), new Vector2(30, 20), new Vector2(10, 30)], children.Select(c => c.Size));

        // An inactive child leaves no gap; more inset moves the rest.
        children[1].GameObject.SetActive(false);
        layout.Padding.Left += 25;
        canvas.UpdateLayout();
        float shift = alignment switch { TextAnchor.UpperLeft => 25, TextAnchor.MiddleCenter => 12.5f + 16, _ => 32 };
        Assert.Equal(left + shift, Corner(children[0]).X, 3);
        Assert.Equal(Corner(children[0]).X + 22, Corner(children[2]).X, 3);
    }

    [Fact]
    public void Force_expand_shares_the_spare_length_and_a_vertical_group_runs_downward()
    {
        using var host = new HeadlessHost();
        var (group, children) = Row();
        // No spacing or padding is set, so the spare length is simply 100 - 60 = 40.
        group.GameObject.AddComponent<HorizontalLayoutGroup>(g => { g.ChildForceExpandWidth = true; g.ChildAlignment = TextAnchor.UpperCenter; });
        var canvas = group.ParentRect!.GameObject.AddComponent<Canvas>(c => c.RenderMode = CanvasRenderMode.WorldSpace);
        canvas.UpdateLayout();
        // 40 spare over three slots of 20 + 13.33, 30 + 13.33, 10 + 13.33; each child centred in its slot.
        float slot = 40f / 3;
        // Here slot is the extra share, not the whole width. The first child starts at half of it,
        // 6.67; the second slot begins at 33.33, so its child starts at 40.
        Assert.Equal(slot / 2, Corner(children[0]).X, 3);
        Assert.Equal(20 + slot + slot / 2, Corner(children[1]).X, 3);

        // The horizontal group is switched off first, so that two groups do not place the same
        // children.
        group.GameObject.GetComponent<HorizontalLayoutGroup>()!.Enabled = false;
        group.GameObject.AddComponent<VerticalLayoutGroup>(g => g.Spacing = 1);
        canvas.UpdateLayout();
        // Top down from the group's top edge at 40: 10, 1, 20, 1, 30.
        Assert.Equal([30f, 9f, -22f], children.Select(c => Corner(c).Y));
        Assert.Equal([0f, 0f, 0f], children.Select(c => Corner(c).X));
    }
}
