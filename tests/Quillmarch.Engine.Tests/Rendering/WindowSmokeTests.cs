/*
 * Draws scenes through the real renderer in a hidden window and checks the pixels that come out. A
 * test opens a `HiddenWindow`, then a headless host, registers and starts a scene, and then makes
 * a `RaylibRenderer`; the `using` order closes the window last, after the renderer that needs its
 * graphics context. Some tests read single pixels at positions worked out from the camera, at 18
 * pixels per world unit. The others keep one renderer over many frames and compare it with a new
 * one that has nothing cached, so that an error in reusing earlier pixels shows as a difference.
 */
using System.Numerics;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Raylib;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Material = Quillmarch.Engine.Rendering.Material;
using EngineColor = Quillmarch.Engine.Core.Color;
using GameObject = Quillmarch.Engine.Core.GameObject;
using static Quillmarch.Engine.Tests.Rendering.RenderFixture;

namespace Quillmarch.Engine.Tests.Rendering;

/// <summary>A fact that needs a display for a raylib window; skipped where none exists.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        // Either variable is enough, for X11 or Wayland; an empty value counts as missing. Setting
        // `Skip` makes xUnit report the test as skipped rather than failed.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "No display for a window.";
    }
}

/// <summary>Tests that open the one raylib window a process may have.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection;

/// <summary>A hidden raylib window for the length of a test.</summary>
internal sealed class HiddenWindow : IDisposable
{
    public HiddenWindow(int width, int height, string title)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib reads the configuration flags when it creates the window, so they must be set
        // before it is opened.
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        // Without a window the graphics calls that follow have no context, so the test stops here
        // with a clear message.
        if (!WindowOpener.Open(width, height, title)) throw new InvalidOperationException("The test window could not be opened.");
    }

    /// <summary>
    /// Ends the graphics context too, so renderers must be disposed before the window.
    /// </summary>
    public void Dispose() => RL.CloseWindow();

    /// <summary>Draws the host's last draw list into the window and returns the game screen's pixels.</summary>
    public static byte[] Screen(HeadlessHost host, RaylibRenderer renderer)
    {
        // The game's own size is passed as the window size, so no letterbox scaling is involved.
        // The pixels are read from the game screen, not from the window.
        RL.BeginDrawing();
        renderer.Draw(host.DrawList, renderer.GameWidth, renderer.GameHeight);
        RL.EndDrawing();
        return renderer.CaptureGameScreen().Rgba;
    }

    /// <summary>Asserts the renderer draws the host's last draw list as a new renderer draws it whole.</summary>
    public static void AssertDrawnWhole(HeadlessHost host, RaylibRenderer renderer, string step)
    {
        // The tested renderer draws first, with whatever it has kept from earlier frames; then a
        // new one draws the same list with nothing kept. The second draw leaves the first
        // renderer's `LastFrameChanged` as it was, so callers can still read it afterwards.
        var cached = Screen(host, renderer);
        using var whole = new RaylibRenderer(renderer.GameWidth, renderer.GameHeight);
        Assert.True(cached.SequenceEqual(Screen(host, whole)), $"{step}: the frame differs from the same frame drawn whole");
    }

    /// <summary>
    /// Makes each change between two still frames, every frame drawn as a new renderer draws it whole: the change
    /// redraws less than <paramref name="share"/> of the screen, the still frame after it nothing.
    /// </summary>
    public static void AssertChangesDrawnWhole(HeadlessHost host, RaylibRenderer renderer, (string Step, Action Change)[] cases, double share)
    {
        // The changes pile up: each case starts from the state the one before it left, so the
        // order of the cases is part of the test.
        foreach (var (step, change) in cases)
        {
            // Still frames first, so the change meets a filled cache.
            host.Step();
            AssertDrawnWhole(host, renderer, $"still before {step}");
            change();
            host.Step();
            AssertDrawnWhole(host, renderer, step);
            var changed = renderer.LastFrameChanged;
            // A null box fails as well, since a change that redraws nothing is wrong. The area
            // must be strictly smaller than the share: on a 320 by 180 screen a share of 0.5
            // allows less than 28,800 of 57,600 pixels.
            Assert.True(changed is { } c && c.Width * c.Height < renderer.GameWidth * renderer.GameHeight * share, $"{step}: only part of the screen changed ({changed})");
            host.Step();
            AssertDrawnWhole(host, renderer, $"still after {step}");
            // Null means that nothing was redrawn, which shows that the still frame came wholly
            // from what was kept.
            Assert.Null(renderer.LastFrameChanged);
        }
    }

    /// <summary>Draws the host's last draw list into the window and returns a reader of the game screen's pixels.</summary>
    public static Func<int, int, EngineColor> DrawAndRead(HeadlessHost host, RaylibRenderer renderer, int windowWidth, int windowHeight)
    {
        RL.BeginDrawing();
        renderer.Draw(host.DrawList, windowWidth, windowHeight);
        RL.EndDrawing();
        // The pixels are captured once, so the returned reader keeps showing this frame even after
        // later ones are drawn.
        var (width, _, rgba) = renderer.CaptureGameScreen();
        return (x, y) =>
        {
            // Rows run from the top, four bytes a pixel: on a screen 320 wide, (5, 5) starts at
            // byte (5 × 320 + 5) × 4 = 6420.
            int i = (y * width + x) * 4;
            return EngineColor.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        };
    }
}

[Collection("Window")]
public class WindowSmokeTests
{
    [DisplayFact]
    public void Draws_sprites_masks_and_text_into_the_game_screen()
    {
        // The window differs from the 320 by 180 game screen in size and shape, so that the
        // letterbox has something to do.
        using var window = new HiddenWindow(400, 300, "smoke");
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 320, ScreenHeight = 180 });
        SceneManager.Register("s", _ =>
        {
            // 180 px high over 10 world units: 18 px per unit, the origin at (160, 90).
            new GameObject("cam").AddComponent<Camera>(c => c.BackgroundColor = EngineColor.Blue);
            AddSprite("red", position: new Vector3(-4, 0, 0)).Color = EngineColor.Red;
            var mask = new GameObject("mask");
            mask.Transform.LocalPosition = new Vector3(4, 0, 0);
            // The mask spans x from 3.5 to 4.5, pixels 223 to 241. The green sprite alone would
            // reach 259, so the background colour at 246 proves the cut.
            mask.AddComponent<RectMask>(m => m.Size = new Vector2(1, 1));
            var wide = AddSprite("green", parent: mask.Transform);
            wide.Transform.LocalScale = new Vector3(3, 1, 1);
            wide.Color = EngineColor.Green;
            var flash = AddSprite("flash", position: new Vector3(0, 3, 0));
            // The sprite is black and the hit effect fully white, so a white pixel can only come
            // from the effect.
            flash.Color = EngineColor.Black;
            flash.Material.SetFloat(Material.HitEffectBlend, 1);
            flash.Material.SetColor(Material.HitEffectColor, EngineColor.White);
            var text = AddText("text", "<color=#FF0000>||||</color>", new Vector3(0, -3, 0));
            text.FontSize = 2;
        });
        host.Start("s");

        using var renderer = new RaylibRenderer(320, 180);
        var At = HiddenWindow.DrawAndRead(host, renderer, 400, 300);
        Assert.Equal(EngineColor.Blue, At(5, 5));
        // Four units at 18 pixels put the sprite's centre 72 pixels left of the middle.
        Assert.Equal(EngineColor.Red, At(160 - 72, 90));
        Assert.Equal(EngineColor.Green, At(160 + 72, 90));
        // The green sprite is three units wide but its mask lets one through.
        Assert.Equal(EngineColor.Blue, At(160 + 72 + 14, 90));
        // World y points up and pixel rows run down, so three units up is 54 pixels less.
        Assert.Equal(EngineColor.White, At(160, 90 - 54));
        var glyphs = host.DrawList.Texts.Single();
        var firstBar = host.DrawList.Quads[glyphs.QuadStart];
        // Glyph positions depend on the font, so the test takes the first bar's own quad and lets
        // the camera turn its centre into a pixel, rather than fixing a position.
        var centre = host.DrawList.Camera.WorldToScreen((firstBar.BottomLeft + firstBar.TopRight) / 2);
        Assert.Equal(EngineColor.Red, At((int)centre.X, (int)centre.Y));

        // 400×300 holds the 16:9 screen as 400×225 with bars of 37 px above and below.
        Assert.Equal(new Quillmarch.Engine.Core.Rect(0, 37, 400, 225), renderer.LetterboxRect(400, 300));
        // The scale is 400 / 320 = 1.25, so 200 across and 112.5 below the top bar lead back to
        // (160, 90), the middle of the game screen.
        Assert.Equal(new Vector2(160, 90), renderer.WindowToGame(new Vector2(200, 37 + 112.5f), 400, 300));
    }

    [DisplayFact]
    public void Half_transparent_sprites_reach_the_window_at_their_true_colour()
    {
        using var window = new HiddenWindow(320, 180, "alpha");
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 320, ScreenHeight = 180 });
        SceneManager.Register("s", _ =>
        {
            new GameObject("cam").AddComponent<Camera>(c => c.BackgroundColor = EngineColor.White);
            var half = AddSprite("half");
            half.Transform.LocalScale = new Vector3(4, 4, 1);
            half.Color = EngineColor.Red with { A = 0.5f };
        });
        host.Start("s");

        using var renderer = new RaylibRenderer(320, 180);
        // Read from the window this time, not from the game screen, because the step that copies
        // one to the other is what could spoil the colour.
        RL.BeginDrawing();
        renderer.Draw(host.DrawList, 320, 180);
        // raylib collects draw calls in a batch; without this flush the image could be read before
        // they reach the window. It is also read before `EndDrawing`, which swaps the buffers.
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        RL.EndDrawing();
        try
        {
            var c = RL.GetImageColor(image, 160, 90);
            // Half red over white keeps red at 255 and leaves green and blue at about 127.5. If
            // the game screen's own alpha were blended once more on the way to the window, the
            // values would move away from these.
            Assert.Equal(255, c.R);
            Assert.InRange(c.G, 126, 129);
            Assert.InRange(c.B, 126, 129);
        }
        finally
        {
            // The image lives in native memory, which the garbage collector does not free, so it
            // is released even when an assertion fails.
            RL.UnloadImage(image);
        }
    }

    [DisplayFact]
    public void Sprite_masks_cut_by_their_shape_and_a_screen_canvas_lies_over_the_world()
    {
        using var window = new HiddenWindow(400, 300, "masks");
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 320, ScreenHeight = 180 });
        SceneManager.Register("s", _ =>
        {
            // 18 px per unit, the origin at (160, 90).
            new GameObject("cam").AddComponent<Camera>(c => c.BackgroundColor = EngineColor.Blue);
            // The mask's left half is opaque: four units square, so world x from -2 to 0 is inside.
            var pixels = new byte[10 * 10 * 4];
            for (int i = 0; i < 100; i++)
            {
                pixels[i * 4] = pixels[i * 4 + 1] = pixels[i * 4 + 2] = 255;
                // `i % 10` is the column, so columns 0 to 4 are opaque and 5 to 9 clear in each
                // row.
                pixels[i * 4 + 3] = (byte)(i % 10 < 5 ? 255 : 0);
            }
            var mask = new GameObject("mask").AddComponent<SpriteMask>(m => m.Sprite = Sprite.Create(new Quillmarch.Engine.Rendering.Texture2D("half", 10, 10, pixels), 10));
            // Ten pixels at ten per unit make one unit, scaled here to four. The children inherit
            // this scale, so their own sizes and positions below count fourfold.
            mask.Transform.LocalScale = new Vector3(4, 4, 1);
            var inside = AddSprite("inside", parent: mask.Transform);
            // In world units 6 by 2: x from -3 to 3, wider than the mask's four, so there is
            // sprite beyond the mask on both sides to test.
            inside.Transform.LocalScale = new Vector3(1.5f, 0.5f, 1);
            inside.Color = EngineColor.Red;
            inside.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
            var outside = AddSprite("outside", order: 1, parent: mask.Transform);
            // Four times -0.375 puts the centre at y -1.5, pixel row 117, with a height of one
            // unit. It lies below the "inside" sprite, so the two can be sampled apart.
            outside.Transform.LocalPosition = new Vector3(0, -0.375f, 0);
            outside.Transform.LocalScale = new Vector3(1.5f, 0.25f, 1);
            outside.Color = EngineColor.Green;
            outside.MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;

            // Covers the screen's top left corner to about pixel (52, 54), so it lies under the
            // panel and shows to the right of it.
            AddSprite("world", order: 100, position: new Vector3(-8, 4, 0)).Transform.LocalScale = new Vector3(4, 4, 1);
            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            var panel = new GameObject("panel");
            panel.Transform.SetParent(canvas.Transform, false);
            // Anchors and pivot at (0, 1) pin the panel to the top left corner of the screen; its
            // size is in screen pixels, not world units.
            panel.AddComponent<RectTransform>(r => { r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0, 1); r.SizeDelta = new Vector2(40, 20); });
            // An order of -100 against the world sprite's 100 shows that a screen canvas goes on
            // top whatever the sorting orders say.
            panel.AddComponent<SpriteRenderer>(r => { r.Sprite = WhiteSprite(); r.Color = EngineColor.FromBytes(255, 255, 0, 255); r.SortingOrder = -100; });
        });
        host.Start("s");

        using var renderer = new RaylibRenderer(320, 180);
        var At = HiddenWindow.DrawAndRead(host, renderer, 400, 300);
        // One unit left of the centre is in the mask's opaque half, one unit right in its clear
        // half, and 45 pixels (2.5 units) left is beyond the mask altogether. The red sprite shows
        // in the first place alone.
        Assert.Equal(EngineColor.Red, At(160 - 18, 90));
        Assert.Equal(EngineColor.Blue, At(160 + 18, 90));
        Assert.Equal(EngineColor.Blue, At(160 - 45, 90));
        // The same three columns for the sprite that shows outside the mask, with the opposite
        // result: the clear half counts as outside, just as the area beyond the mask does.
        Assert.Equal(EngineColor.Green, At(160 + 18, 117));
        Assert.Equal(EngineColor.Green, At(160 - 45, 117));
        Assert.Equal(EngineColor.Blue, At(160 - 18, 117));
        // The screen panel covers the world sprite behind it, which shows beside it.
        Assert.Equal(EngineColor.FromBytes(255, 255, 0, 255), At(5, 5));
        Assert.Equal(EngineColor.FromBytes(255, 255, 0, 255), At(38, 18));
        Assert.Equal(EngineColor.White, At(45, 5));

        // Drawn again only where it changed, a frame with a sprite mask looks as it does drawn whole.
        (string Step, Action Change)[] changes =
        [
            ("still", () => { }),
            ("a sprite after the mask moved", () => GameObject.Find("world")!.Transform.LocalPosition = new Vector3(-7, 3, 0)),
            ("the mask moved", () => GameObject.Find("mask")!.GetComponent<SpriteMask>()!.Transform.LocalPosition = new Vector3(1, 0.5f, 0)),
            ("a masked sprite recoloured", () => GameObject.Find("inside")!.GetComponent<SpriteRenderer>()!.Color = EngineColor.White),
        ];
        foreach (var (step, change) in changes)
        {
            // The renderer is the one that drew the frame above, and the changes add up, so each
            // frame is built on what was kept from the one before.
            change();
            host.Step();
            HiddenWindow.AssertDrawnWhole(host, renderer, step);
        }
    }

    [DisplayFact]
    public void Lighting_multiplies_the_lit_layers_and_their_background_and_leaves_the_unlit_layers_alone()
    {
        using var window = new HiddenWindow(320, 180, "lights");
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 320, ScreenHeight = 180 });
        SceneManager.Register("s", _ =>
        {
            // 18 px per unit, the origin at (160, 90).
            SortingLayers.Define("Default", "UI");
            // The grey background is lit like the sprites: 128 at half ambient light gives the 64
            // expected in the corner.
            new GameObject("cam").AddComponent<Camera>(c => c.BackgroundColor = EngineColor.FromBytes(128, 128, 128, 255));
            new GameObject("ambient").AddComponent<GlobalLight2D>(l => { l.Intensity = 0.5f; l.UnlitFromLayerName = "UI"; });
            AddSprite("plain", position: new Vector3(-4, 0, 0)).Transform.LocalScale = new Vector3(2, 2, 1);
            // A flash drawn through the full shader, brighter than white before the light.
            var flash = AddSprite("flash", position: new Vector3(-4, 3, 0));
            flash.Material.SetFloat(Material.HitEffectBlend, 1);
            flash.Material.SetColor(Material.HitEffectColor, EngineColor.White);
            // The flash with its glow goes beyond white, yet 128 is expected, the same as for the
            // plain white sprite: the excess is cut to white before the light of 0.5 multiplies
            // it.
            flash.Material.SetColor(Material.GlowColor, EngineColor.White);
            AddSprite("under light", position: new Vector3(4, 0, 0)).Transform.LocalScale = new Vector3(4, 4, 1);
            var light = new GameObject("light");
            light.Transform.LocalPosition = new Vector3(4, 0, 0);
            // The light reaches full strength within 18 pixels and ends at 36. The sprite under it
            // is four units wide, so it still has pixels near its corners that the light does not
            // reach.
            light.AddComponent<PointLight2D>(l => { l.Color = EngineColor.Red; l.InnerRadius = 1; l.OuterRadius = 2; });
            AddSprite("interface", layer: "UI", position: new Vector3(0, -3, 0));
        });
        host.Start("s");

        using var renderer = new RaylibRenderer(320, 180);
        var At = HiddenWindow.DrawAndRead(host, renderer, 320, 180);
        void Near(EngineColor expected, EngineColor actual)
        {
            // Two steps of 255 per channel are allowed, as the light passes through rounding and
            // blending on the graphics card.
            var (er, eg, eb, _) = expected.ToBytes();
            var (ar, ag, ab, _) = actual.ToBytes();
            Assert.True(Math.Abs(er - ar) <= 2 && Math.Abs(eg - ag) <= 2 && Math.Abs(eb - ab) <= 2, $"expected {expected}, got {actual}");
        }
        Near(EngineColor.FromBytes(128, 128, 128, 255), At(160 - 72, 90));
        Near(EngineColor.FromBytes(128, 128, 128, 255), At(160 - 72, 90 - 54));
        Near(EngineColor.FromBytes(64, 64, 64, 255), At(5, 5));
        // Within the inner radius the red light saturates red over the ambient; beyond the outer only the ambient is left.
        Near(EngineColor.FromBytes(255, 128, 128, 255), At(160 + 72 + 9, 90));
        // 35 across and 30 down is about 46 pixels from the light, past its outer radius of 36 but
        // still on the sprite.
        Near(EngineColor.FromBytes(128, 128, 128, 255), At(160 + 72 + 35, 90 + 30));
        // Exact white, with no tolerance: the "UI" layer skips the lighting altogether.
        Assert.Equal(EngineColor.White, At(160, 90 + 54));
    }

    [DisplayFact]
    public void A_frame_laid_over_its_still_layers_looks_as_the_same_frame_drawn_whole()
    {
        using var window = new HiddenWindow(320, 180, "still layers");
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 320, ScreenHeight = 180 });
        SceneManager.Register("s", _ =>
        {
            SortingLayers.Define("Default", "UI");
            new GameObject("cam").AddComponent<Camera>(c => c.BackgroundColor = EngineColor.FromBytes(40, 60, 80, 255));
            new GameObject("ambient").AddComponent<GlobalLight2D>(l => { l.Intensity = 0.6f; l.UnlitFromLayerName = "UI"; });
            var light = new GameObject("light");
            light.AddComponent<PointLight2D>(l => { l.Color = EngineColor.Red; l.InnerRadius = 1; l.OuterRadius = 3; });
            AddSprite("wall").Transform.LocalScale = new Vector3(12, 8, 1);
            // Being half see-through, the sprite would come out too strong if it were drawn again
            // over its own old pixels, so a missed clearing shows.
            AddSprite("mover", position: new Vector3(-3, 0, 0)).Color = EngineColor.Green with { A = 0.5f };
            var clip = new GameObject("clip");
            clip.AddComponent<RectMask>(m => m.Size = new Vector2(1, 1));
            AddSprite("clipped", parent: clip.Transform).Transform.LocalScale = new Vector3(3, 3, 1);
            AddText("label", "<color=#FF0000>||||</color>", new Vector3(0, -3, 0)).SortingLayerName = "UI";
        });
        host.Start("s");

        using var renderer = new RaylibRenderer(320, 180);
        // The one `renderer` is carried through the whole test, so its kept layers are the thing
        // under test; what it is compared with is made anew at each call.
        void Matches(string step) => HiddenWindow.AssertDrawnWhole(host, renderer, step);
        Matches("first frame");
        host.Step();
        Matches("still");
        GameObject.Find("mover")!.Transform.LocalPosition = new Vector3(-2, 1, 0);
        host.Step();
        Matches("moved");
        // A still frame after each change checks that what was kept during the change is right as
        // well, not just what was shown.
        host.Step();
        Matches("still after the move");
        GameObject.Find("clipped")!.GetComponent<SpriteRenderer>()!.Color = EngineColor.Blue;
        host.Step();
        Matches("changed inside the clip");
        GameObject.Find("light")!.Transform.LocalPosition = new Vector3(2, 0, 0);
        host.Step();
        Matches("light moved");
        host.Step();
        Matches("still after the light moved");
        // Both change in one step, so relighting and redrawing have to work together in a single
        // frame.
        GameObject.Find("light")!.Transform.LocalPosition = new Vector3(1, 1, 0);
        GameObject.Find("mover")!.Transform.LocalPosition = new Vector3(-3, 1, 0);
        host.Step();
        Matches("light and sprite moved");
        host.Step();
        Matches("still after both moved");
        // The text shrinks from four bars to one and loses its colour tag, so the pixels of the
        // old bars must be cleared.
        GameObject.Find("label")!.GetComponent<TextRenderer>()!.Text = "|";
        host.Step();
        Matches("text changed");
        host.Step();
        Matches("still at the end");
    }

    [DisplayFact]
    public void Still_layers_relit_only_where_the_lights_changed_look_as_the_same_frame_drawn_whole()
    {
        using var window = new HiddenWindow(320, 180, "relight");
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 320, ScreenHeight = 180 });
        // Filled while the scene starts, so the cases below can reach a light by its name.
        var lights = new Dictionary<string, PointLight2D>();
        SceneManager.Register("s", _ =>
        {
            SortingLayers.Define("Default", "UI");
            new GameObject("cam").AddComponent<Camera>(c => c.BackgroundColor = EngineColor.FromBytes(40, 60, 80, 255));
            new GameObject("ambient").AddComponent<GlobalLight2D>(l => { l.Intensity = 0.4f; l.UnlitFromLayerName = "UI"; });
            AddSprite("wall").Transform.LocalScale = new Vector3(14, 8, 1);
            // See-through over the wall, so a relit area must be built from both sprites in their
            // right order.
            AddSprite("brick", position: new Vector3(-2, 1, 0)).Color = EngineColor.Green with { A = 0.6f };
            var clip = new GameObject("clip");
            clip.Transform.LocalPosition = new Vector3(2, -1, 0);
            clip.AddComponent<RectMask>(m => m.Size = new Vector2(2, 2));
            AddSprite("clipped", parent: clip.Transform).Transform.LocalScale = new Vector3(3, 3, 1);
            AddSprite("flame", position: new Vector3(0, 2, 0));
            AddText("label", "<color=#FF0000>||||</color>", new Vector3(0, -3, 0)).SortingLayerName = "UI";
            // "left" and "right" lie 12 units apart, too far to touch. "edge" sits by the bottom
            // right corner, where the screen ends at about (8.9, -5), so its circle runs off the
            // screen and the area to relight has to be cut there.
            foreach (var (name, x, y) in new[] { ("left", -6f, 0f), ("right", 6f, 1f), ("edge", 8.6f, -4.8f), ("middle", 0f, 0f) })
            {
                var light = new GameObject(name);
                light.Transform.LocalPosition = new Vector3(x, y, 0);
                lights[name] = light.AddComponent<PointLight2D>(l => { l.Color = EngineColor.FromBytes(255, 160, 60, 255); l.InnerRadius = 0.5f; l.OuterRadius = 1.5f; });
            }
        });
        host.Start("s");

        using var renderer = new RaylibRenderer(320, 180);
        HiddenWindow.AssertDrawnWhole(host, renderer, "first frame");
        (string Step, Action Change)[] cases =
        [
            ("one light flickers", () => lights["left"].Intensity = 0.7f),
            ("a light moves", () => lights["middle"].Transform.LocalPosition = new Vector3(1, 0.5f, 0)),
            ("two lights far apart change", () => { lights["left"].Intensity = 1.2f; lights["right"].Color = EngineColor.White; }),
            ("a light at the screen's edge", () => lights["edge"].OuterRadius = 2.2f),
            ("a light goes out", () => lights["right"].Enabled = false),
            ("a light and a still layer under it change", () => { lights["middle"].Intensity = 0.5f; GameObject.Find("brick")!.GetComponent<SpriteRenderer>()!.Color = EngineColor.Blue; }),
            ("a light and what is drawn after the still layers", () => { lights["left"].Intensity = 0.9f; GameObject.Find("flame")!.Transform.LocalPosition = new Vector3(0.3f, 2, 0); }),
            ("a light inside the clip", () => lights["middle"].Transform.LocalPosition = new Vector3(2, -1, 0)),
        ];
        // A share of 1 asks just for less than the whole screen: the two lights far apart lie
        // within one box that spans most of its width.
        HiddenWindow.AssertChangesDrawnWhole(host, renderer, cases, share: 1);
    }

    [DisplayFact]
    public void Commands_added_removed_or_reordered_look_as_the_same_frame_drawn_whole()
    {
        using var window = new HiddenWindow(320, 180, "reorder");
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 320, ScreenHeight = 180 });
        SceneManager.Register("s", _ =>
        {
            SortingLayers.Define("Default", "UI");
            new GameObject("cam").AddComponent<Camera>(c => c.BackgroundColor = EngineColor.FromBytes(40, 60, 80, 255));
            new GameObject("ambient").AddComponent<GlobalLight2D>(l => { l.Intensity = 0.6f; l.UnlitFromLayerName = "UI"; });
            new GameObject("light").AddComponent<PointLight2D>(l => { l.Color = EngineColor.Red; l.InnerRadius = 1; l.OuterRadius = 3; });
            AddSprite("wall", order: -10).Transform.LocalScale = new Vector3(14, 8, 1);
            // Off at first and ordered just after the wall, so switching it on shifts the later
            // commands by one place. Matching commands by position alone would then take them all
            // for changed.
            AddSprite("early", order: -5, position: new Vector3(-6, 3, 0)).Enabled = false;
            // Half see-through, so which of two overlapping squares lies on top shows.
            EngineColor[] colours = [EngineColor.Green, EngineColor.Blue, EngineColor.Red, EngineColor.White, EngineColor.Black, EngineColor.Green];
            // The six squares stand two units apart, from x -5 to 5, and do not touch, so swapping
            // two of them must leave the picture as it was.
            for (int k = 0; k < 6; k++) AddSprite($"s{k}", order: k, position: new Vector3(-5 + 2 * k, 0, 0)).Color = colours[k] with { A = 0.5f };
            AddSprite("a", order: 10, position: new Vector3(0, -3, 0)).Color = EngineColor.Red with { A = 0.5f };
            // Half a unit from "a", so the two overlap over half their width and swapping their
            // order changes the colour there.
            AddSprite("b", order: 11, position: new Vector3(0.5f, -3, 0)).Color = EngineColor.Blue with { A = 0.5f };
            var clip = new GameObject("clip");
            clip.Transform.LocalPosition = new Vector3(5, -3, 0);
            clip.AddComponent<RectMask>(m => m.Size = new Vector2(1.5f, 1.5f));
            AddSprite("clipped", order: 20, parent: clip.Transform).Transform.LocalScale = new Vector3(3, 1, 1);
            // Off at first, so that one case can add a command between the clip's begin and end.
            AddSprite("inside", order: 21, parent: clip.Transform, position: new Vector3(0.3f, 0.3f, 0)).Enabled = false;
            AddText("label", "<color=#FF0000>||||</color>", new Vector3(0, 3, 0)).SortingLayerName = "UI";
            // Two thin bars crossing: the boxes round them overlap, and the later one is drawn over the earlier there.
            var across = AddSprite("across", order: 30, position: new Vector3(-2, 2, 0));
            (across.Transform.LocalScale, across.Color) = (new Vector3(8, 0.3f, 1), EngineColor.Green with { A = 0.5f });
            var down = AddSprite("down", order: 31, position: new Vector3(-2, 2, 0));
            (down.Transform.LocalScale, down.Color) = (new Vector3(0.3f, 4, 1), EngineColor.Blue with { A = 0.5f });
        });
        host.Start("s");

        SpriteRenderer R(string name) => GameObject.Find(name)!.GetComponent<SpriteRenderer>()!;
        // The right side is read in full before anything is assigned, so the two orders change
        // places without a temporary variable.
        void Swap(string x, string y) => (R(x).SortingOrder, R(y).SortingOrder) = (R(y).SortingOrder, R(x).SortingOrder);
        using var renderer = new RaylibRenderer(320, 180);
        HiddenWindow.AssertDrawnWhole(host, renderer, "first frame");
        (string Step, Action Change)[] cases =
        [
            ("a sprite added before the others", () => R("early").Enabled = true),
            ("a sprite removed before the others", () => R("s0").Enabled = false),
            ("one added and one removed", () => { R("s0").Enabled = true; R("s3").Enabled = false; }),
            ("two overlapping swapped", () => Swap("a", "b")),
            ("two apart swapped", () => Swap("s1", "s4")),
            ("one moved over another and drawn before it", () => { R("s2").Transform.LocalPosition = new Vector3(0.4f, 0, 0); Swap("s2", "s5"); }),
            ("a sprite added inside the clip", () => R("inside").Enabled = true),
            ("the clipped sprite removed", () => R("clipped").Enabled = false),
            ("two crossing bars recoloured", () => { R("across").Color = EngineColor.Red with { A = 0.5f }; R("down").Color = EngineColor.White with { A = 0.5f }; }),
            ("added early with a light change", () => { R("early").Enabled = false; GameObject.Find("light")!.Transform.LocalPosition = new Vector3(2, 0, 0); }),
        ];
        // Half the screen is the limit, so a renderer that redraws from the first shifted command
        // onwards, over most of the picture, would fail.
        HiddenWindow.AssertChangesDrawnWhole(host, renderer, cases, share: 0.5);

        // Changes in three corners at once are drawn again box by box.
        R("early").Enabled = true;
        // "s2" now stands near the middle, "early" at the top left and "inside" at the bottom
        // right, so the three changes lie well apart.
        R("s2").Color = EngineColor.Red;
        R("inside").Transform.LocalPosition = new Vector3(-0.3f, 0.3f, 0);
        host.Step();
        HiddenWindow.AssertDrawnWhole(host, renderer, "three corners");
        // One box for each change: a single box round all three would cover much of the screen for
        // little reason. The cases above ended on a still frame, so nothing older is mixed in.
        Assert.Equal(3, renderer.LastFrameBoxes.Count);
    }

    [DisplayFact]
    public void Chromatic_aberration_shifts_red_and_blue_apart_only_while_it_is_on()
    {
        using var window = new HiddenWindow(320, 180, "aberration");
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 320, ScreenHeight = 180 });
        ScreenEffects? effects = null;
        SceneManager.Register("s", _ =>
        {
            // White on the right half of the screen, black on the left.
            new GameObject("cam").AddComponent<Camera>(c => c.BackgroundColor = EngineColor.Black);
            // Nine units wide and centred on 4.5, the sprite begins at x 0, so pixel 160 is the
            // first white one and 159 the last black one.
            var white = AddSprite("white", position: new Vector3(4.5f, 0, 0));
            white.Transform.LocalScale = new Vector3(9, 10, 1);
            effects = new GameObject("fx").AddComponent<ScreenEffects>();
        });
        host.Start("s");
        using var renderer = new RaylibRenderer(320, 180);
        // Draws the current list anew at each call and reads the window, where the effect shows.
        // The batch is flushed first, and the image is read before the buffers are swapped.
        RlColor At(int x)
        {
            RL.BeginDrawing();
            renderer.Draw(host.DrawList, 320, 180);
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            RL.EndDrawing();
            try { return RL.GetImageColor(image, x, 90); }
            finally { RL.UnloadImage(image); }
        }

        var plain = At(159);
        Assert.Equal((0, 0, 0), (plain.R, plain.G, plain.B));
        // Three pixels of shift at full aberration: left of the edge red comes from the white side, blue from the black.
        effects!.ChromaticAberration = 1;
        // The new value reaches the draw list through a step; drawing again without it would show
        // the old one.
        host.Step();
        // At 158 red is read from 161, which is white, green from 158 and blue from 155, both
        // black: pure red.
        var split = At(158);
        Assert.Equal((255, 0, 0), (split.R, split.G, split.B));
        // On the other side of the edge, red from 164 and green from 161 are white while blue
        // comes from 158, still black: yellow.
        var right = At(161);
        Assert.Equal((255, 255, 0), (right.R, right.G, right.B));
    }
}
