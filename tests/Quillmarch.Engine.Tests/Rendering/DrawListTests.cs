/*
 * Checks what the engine puts in its draw list for a frame: which renderers appear, in what order,
 * and with what geometry, clips, camera, lights and effects. A test registers a scene under the
 * name "s", and host.Start builds it and leaves a draw list ready to read; later changes show only
 * after another host.Step. Commands hold the order, while details such as quads and line points
 * sit in side lists that a draw refers to by index. The font test also needs an empty content
 * folder, and the sorting test restores the static layers.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using static Quillmarch.Engine.Tests.Rendering.RenderFixture;

namespace Quillmarch.Engine.Tests.Rendering;

public class DrawListTests
{
    [Fact]
    public void Commands_sort_by_layer_then_order_then_hierarchy()
    {
        using var host = new HeadlessHost();
        SortingLayers.Define("Back", "Default", "Front");
        try
        {
            SceneManager.Register("s", _ =>
            {
                // Orders are set against the layers, -10 in front and 100 at the back, so a sort
                // that looked at order before layer would fail.
                AddSprite("front", "Front", -10);
                AddSprite("default-5", "Default", 5);
                // These three share a layer and an order, which leaves the hierarchy to decide: a
                // parent, then its child, then the next root object.
                var parent = AddSprite("tie-parent", "Default", 1);
                AddSprite("tie-child", "Default", 1, parent.Transform);
                AddSprite("tie-sibling", "Default", 1);
                AddSprite("back", "Back", 100);
                AddSprite("unknown-layer", "NoSuchLayer", 0);
            });
            host.Start("s");

            // "unknown-layer" lands between "back" and the sprites of order 1, which is where
            // order 0 in "Default" belongs: a layer name that is not defined sorts as the default
            // layer and does not fail.
            Assert.Equal(["back", "unknown-layer", "tie-parent", "tie-child", "tie-sibling", "default-5", "front"], DrawnNames(host.DrawList));

            // Sort keys agree with the drawn order, for hit tests.
            var keys = DrawnNames(host.DrawList).Select(n => RenderOrder.For(GameObject.Find(n)!)).ToList();
            Assert.Equal(keys.OrderBy(k => k).ToList(), keys);
        }
        finally
        {
            SortingLayers.Define("Default");
        }
    }

    [Fact]
    public void Inactive_disabled_destroyed_and_invisible_renderers_are_not_drawn()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("s", _ =>
        {
            AddSprite("shown");
            var parent = new GameObject("inactive-parent");
            // This sprite is active and enabled itself; only its parent is switched off, so the
            // check has to look up the hierarchy.
            AddSprite("under-inactive", parent: parent.Transform);
            parent.SetActive(false);
            AddSprite("disabled").Enabled = false;
            AddSprite("transparent").Color = Color.White.WithAlpha(0);
            // The colour stays opaque here, so the sprite has to be left out because of its
            // material's fade amount of 1.
            AddSprite("dissolved").Material.SetFloat(Material.FadeAmount, 1);
            AddSprite("off-screen", position: new Vector3(1000, 1000, 1000));
            AddSprite("no-sprite").Sprite = null;
            AddText("empty-text", "");
        });
        host.Start("s");
        Assert.Equal(["shown"], DrawnNames(host.DrawList));

        var shown = GameObject.Find("shown")!;
        // The object is gone from the list after the next step. Commands is then wholly empty, so
        // the hidden renderers leave no entries of another kind either.
        EngineObject.Destroy(shown);
        host.Step();
        Assert.Empty(host.DrawList.Commands);
    }

    [Fact]
    public void Sprite_quads_follow_transform_flip_and_slicing()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("s", _ => { });
        host.Start("s");
        // The one-unit sprite is centred on (2, 1) and doubled in width, so it covers x 1 to 3 and
        // y 0.5 to 1.5. Bounds keep a positive size under a flip; only the quad's corners change
        // sides.
        var r = AddSprite("s", position: new Vector3(2, 1, 0));
        r.Transform.LocalScale = new Vector3(2, 1, 1);
        r.FlipX = true;
        host.Step();

        var draw = host.DrawList.Sprites.Single();
        var quad = host.DrawList.Quads[draw.QuadStart];
        Assert.Equal(new Rect(1, 0.5f, 2, 1), draw.Bounds);
        // Flipped: the texture's left edge lands on the right.
        Assert.Equal(new Vector2(3, 0.5f), quad.BottomLeft);
        Assert.Equal(new Vector2(1, 1.5f), quad.TopRight);

        r.FlipX = false;
        r.Transform.LocalScale = Vector3.One;
        // A border of 2 pixels at 10 pixels per unit is 0.2 units wide. Slicing keeps that width
        // at the corners while Size stretches the rest to 4×1.
        var bordered = new Sprite(r.Sprite!.Texture, r.Sprite.Rect, new Vector2(0.5f, 0.5f), 10, new Vector4(2, 2, 2, 2));
        r.Sprite = bordered;
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = new Vector2(4, 1);
        host.Step();

        draw = host.DrawList.Sprites.Single();
        // Three columns by three rows, with the bottom left corner first. Its source starts at y =
        // 8 because texture rows count downward from the top, whereas world y runs upward.
        Assert.Equal(9, draw.QuadCount);
        var corner = host.DrawList.Quads[draw.QuadStart];
        Assert.Equal(new Rect(0, 8, 2, 2), corner.Source);
        Assert.Equal(new Vector2(0, 0.5f), corner.BottomLeft);
        Assert.True(Vector2.Distance(new Vector2(0.2f, 0.7f), corner.TopRight) < 1e-5f);
        Assert.Equal(new Rect(0, 0.5f, 4, 1), draw.Bounds);
    }

    [Fact]
    public void Masks_clip_their_subtree_and_their_sorting_range()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("s", _ =>
        {
            var maskObject = new GameObject("mask");
            maskObject.AddComponent<RectMask>(m => m.Size = new Vector2(2, 2));
            AddSprite("inside", parent: maskObject.Transform);
            // It spans x 2.5 to 3.5, wholly beyond the mask's edge at 1, so it is dropped and not
            // drawn with an empty clip. "free" stands at the same place without the mask, which
            // shows that the position alone is not the cause.
            AddSprite("outside", parent: maskObject.Transform, position: new Vector3(3, 0, 0));
            AddSprite("free", position: new Vector3(3, 0, 0));
            var range = new GameObject("range-mask");
            range.Transform.LocalPosition = new Vector3(-3, 0, 0);
            range.AddComponent<RectMask>(m =>
            {
                m.Mode = RectMaskMode.SortingRange;
                m.Size = new Vector2(1, 1);
                // The two sprites below lie at the mask's position but are not its children, so
                // only their order, 15 or 21 against 10 to 20, decides whether they are clipped.
                m.RangeBackOrder = 10;
                m.RangeFrontOrder = 20;
            });
            AddSprite("in-range", order: 15, position: new Vector3(-3, 0, 0));
            AddSprite("above-range", order: 21, position: new Vector3(-3, 0, 0));
        });
        host.Start("s");
        var list = host.DrawList;

        Assert.Equal(["inside", "free", "in-range", "above-range"], DrawnNames(list));
        // Finds draws by object name, and Single also fails the test if a renderer was drawn
        // twice.
        SpriteDraw Draw(string name) => list.Sprites.Single(s => s.Renderer!.GameObject.Name == name);
        Assert.Equal(new Rect(-1, -1, 2, 2), Draw("inside").Clip);
        Assert.Equal(new Rect(-3.5f, -0.5f, 1, 1), Draw("in-range").Clip);
        Assert.Null(Draw("free").Clip);
        Assert.Null(Draw("above-range").Clip);

        // A mask is opened and closed around the sprites it clips, so the unmasked sprite that
        // follows must come after EndMask or it would be clipped too.
        Assert.Equal(
            [DrawCommandKind.BeginMask, DrawCommandKind.Sprite, DrawCommandKind.EndMask, DrawCommandKind.Sprite,
             DrawCommandKind.BeginMask, DrawCommandKind.Sprite, DrawCommandKind.EndMask, DrawCommandKind.Sprite],
            list.Commands.Select(c => c.Kind));
    }

    [Fact]
    public void Camera_lights_effects_and_cursor_reach_the_draw_list()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("s", _ =>
        {
            var cam = new GameObject("cam") { Tag = "MainCamera" };
            cam.Transform.LocalPosition = new Vector3(10, 5, -10);
            cam.AddComponent<Camera>(c =>
            {
                c.OrthographicSize = 2;
                c.BackgroundColor = Color.Blue;
            });
            var fx = new GameObject("fx").AddComponent<ScreenEffects>(e => e.Scanlines = 0.5f);
            // The disabled component must add nothing: its glitch of 1 would show in the settings
            // compared below, where only scanlines are above zero.
            new GameObject("off").AddComponent<ScreenEffects>(e => e.Glitch = 1).Enabled = false;
            new GameObject("ambient").AddComponent<GlobalLight2D>(g => g.Intensity = 0.25f);
            new GameObject("candle").AddComponent<PointLight2D>(l => l.OuterRadius = 3);
        });
        host.Start("s");
        Cursor.Sprite = WhiteSprite();
        Cursor.ScreenPosition = new Vector2(640, 360);
        // The hotspot is in sprite pixels, so (5, 5) is the middle of the 10×10 sprite and its
        // bounds' centre has to land on the pointer.
        Cursor.Hotspot = new Vector2(5, 5);
        host.Step();
        var list = host.DrawList;

        Assert.Equal(new Vector2(10, 5), list.Camera.Position);
        Assert.Equal(Color.Blue, list.Camera.Background);
        Assert.True(Vector2.Distance(new Vector2(640, 360), list.Camera.WorldToScreen(new Vector2(10, 5))) < 1e-3f);
        Assert.Equal(new ScreenEffectSettings(true, 0.5f, 0, 0, 0, 0, 0), list.Effects);
        Assert.True(list.Lighting.Enabled);
        // The ambient colour is the global light's colour times its intensity; nothing sets the
        // colour here, and 0.25 in each channel results.
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f), list.Lighting.Ambient);
        Assert.Equal(3, list.Lights.Single().OuterRadius);

        // The cursor is drawn last, centred on the pointer by its hotspot.
        Assert.Equal(DrawCommandKind.Sprite, list.Commands[^1].Kind);
        var cursor = list.Sprites[list.Cursor.SpriteIndex];
        // The cursor belongs to no renderer. RenderFixture.DrawnNames dereferences the renderer
        // and so cannot be used on this list.
        Assert.Null(cursor.Renderer);
        var centre = list.Camera.WorldToScreen(cursor.Bounds.Center);
        Assert.Equal(640, centre.X, 3);
        Assert.Equal(360, centre.Y, 3);
    }

    [Fact]
    public void Lines_in_local_space_follow_their_transform()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("s", _ =>
        {
            var go = new GameObject("line");
            go.Transform.LocalPosition = new Vector3(1, 1, 0);
            go.Transform.LocalScale = new Vector3(2, 2, 1);
            go.AddComponent<LineRenderer>(l =>
            {
                // Scale 2 and then the offset (1, 1) take the point (1, 0) to (3, 1) and (1, 1) to
                // (3, 3). Loop is carried as a flag, so no closing point is added and three points
                // remain.
                l.SetPositions([Vector3.Zero, new Vector3(1, 0, 0), new Vector3(1, 1, 0)]);
                l.Loop = true;
                l.Color = Color.Green;
            });
        });
        host.Start("s");
        var line = host.DrawList.Lines.Single();
        Assert.True(line.Loop);
        Assert.Equal([new Vector2(1, 1), new Vector2(3, 1), new Vector2(3, 3)], host.DrawList.LinePoints.Skip(line.PointStart).Take(line.PointCount));

        // The same positions are now read as world coordinates, so the second point is (1, 0) as
        // given, without the transform.
        GameObject.Find("line")!.GetComponent<LineRenderer>()!.UseWorldSpace = true;
        host.Step();
        Assert.Equal(new Vector2(1, 0), host.DrawList.LinePoints[1]);
    }

    [Fact]
    public void A_renderer_that_fails_is_logged_once_and_the_rest_still_draw()
    {
        // An empty content folder leaves the text without a font file, which makes its renderer
        // fail for real.
        var emptyContent = Directory.CreateTempSubdirectory("quillmarch-no-content").FullName;
        try
        {
            // Both using variables are disposed on leaving the try block, before the finally block
            // deletes the folder the host was pointed at.
            using var host = new HeadlessHost(new HeadlessHostOptions { ContentRoot = emptyContent });
            using var log = new Quillmarch.Engine.Logging.CaptureLogSink();
            SceneManager.Register("s", _ =>
            {
                // Added ahead of the sprite, so a failure that ended the pass would also lose the
                // sprite.
                AddText("needs-the-font", "hello");
                AddSprite("sprite");
            });
            host.Start("s");
            // Three more frames give the failure the chance to repeat; Single then shows that it
            // was logged once and not once a frame.
            host.Step(3);
            Assert.Equal(["sprite"], DrawnNames(host.DrawList));
            Assert.Single(log.Entries, e => e.Message.Contains("vellum.font"));
        }
        finally
        {
            Directory.Delete(emptyContent, true);
        }
    }
}
