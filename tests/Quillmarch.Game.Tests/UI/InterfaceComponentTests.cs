/*
 * Steps a simulated host frame by frame and checks what small UI components do to the object they
 * sit on: a bobbing rectangle, anchors fitted to the safe area, widened layout padding and a mask
 * that copies a sprite. OnCanvas builds the canvas and child rectangle for the layout tests. Each
 * test steps at least once before it reads a result, since the components act during frames.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Tests.UI;

public class InterfaceComponentTests
{
    private static RectTransform OnCanvas(string name, out Canvas canvas)
    {
        canvas = new GameObject("canvas").AddComponent<Canvas>();
        var go = new GameObject(name);
        go.Transform.SetParent(canvas.Transform, false);
        return go.AddComponent<RectTransform>();
    }

    [Fact]
    public void A_UI_booper_moves_its_anchored_y_five_down_and_back_in_real_time()
    {
        using var ui = new UiFixture();
        var rect = OnCanvas("boop", out _);
        rect.AnchoredPosition = new Vector2(3, 10);
        rect.GameObject.AddComponent<Booper>(b => b.UI = true);
        // With scaled time stopped, movement can only come from real time. The scale is static,
        // hence the reset to 1 at the end.
        Time.TimeScale = 0;
        ui.Host.Step();

        var ys = new List<float>();
        // At 36 frames for 0.6 s a frame lasts 1/60 s, so 72 frames hold two full cycles and
        // therefore two lowest points.
        for (int frame = 0; frame < 72; frame++)
        {
            ui.Host.Step();
            ys.Add(rect.AnchoredPosition.Y);
            // The object itself moves with its rectangle, at 72 screen pixels to the unit from the screen's centre.
            Assert.Equal(rect.AnchoredPosition.Y / 72, rect.Transform.Position.Y, 1e-4f);
        }
        Assert.Equal(5f, ys.Min(), 0.01f);
        Assert.Equal(10f, ys.Max(), 0.01f);
        // Down and back in 0.6 s: the lowest points come 36 frames apart.
        var lows = ys.Select((y, i) => (y, i)).Where(p => p.y < 5.01f).Select(p => p.i).ToList();
        // Each dip may give only one frame below 5.01: with two, at i and i + 1, the span would be
        // 37 instead of 36.
        Assert.Equal(36, lows[^1] - lows[0]);
        Assert.Equal(3f, rect.AnchoredPosition.X);
        Time.TimeScale = 1;
    }

    [Fact]
    public void The_safe_area_sets_the_anchors_when_it_changes_and_zeroes_the_offsets()
    {
        using var ui = new UiFixture();
        var platform = ui.Host.Platform;
        platform.SafeArea = new Rect(64, 36, 1152, 684);
        var rect = OnCanvas("safe", out _);
        rect.SizeDelta = new Vector2(50, 50);
        rect.AnchoredPosition = new Vector2(7, 7);
        rect.GameObject.AddComponent<MobileScreenSafeArea>();
        ui.Host.Step();

        // On a 1280 by 720 screen the left anchor is 64 / 1280 = 0.05 and the right (64 + 1152) /
        // 1280 = 0.95; vertically they are 36 / 720 = 0.05 and (36 + 684) / 720 = 1.
        Assert.Equal(new Vector2(0.05f, 0.05f), rect.AnchorMin);
        Assert.Equal(new Vector2(0.95f, 1f), rect.AnchorMax);
        Assert.Equal(Vector2.Zero, rect.OffsetMin);
        Assert.Equal(Vector2.Zero, rect.OffsetMax);
        Assert.Equal(new Vector2(1152, 684), rect.Size);

        // Left alone while the area stays; taken again when it moves.
        rect.AnchorMin = Vector2.Zero;
        ui.Host.Step();
        Assert.Equal(Vector2.Zero, rect.AnchorMin);
        platform.SafeArea = new Rect(0, 0, 1280, 720);
        ui.Host.Step();
        Assert.Equal(Vector2.Zero, rect.AnchorMin);
        // The minimum was already zero, so the maximum going from 0.95 to 1 is what shows that the
        // new area was taken.
        Assert.Equal(Vector2.One, rect.AnchorMax);

        // A screen without size leaves the anchors as they were.
        platform.ScreenWidth = 0;
        platform.SafeArea = new Rect(0, 0, 0, 720);
        // The area changes here too, so it is the zero width, useless as a divisor, that must stop
        // the update.
        ui.Host.Step();
        Assert.Equal(Vector2.One, rect.AnchorMax);
    }

    [Fact]
    public void The_android_fixer_widens_the_horizontal_group_once()
    {
        using var ui = new UiFixture();
        var rect = OnCanvas("row", out _);
        var group = rect.GameObject.AddComponent<HorizontalLayoutGroup>(g => g.Padding = new RectOffset { Left = 1, Right = 2, Top = 3, Bottom = 4 });
        rect.GameObject.AddComponent<HorizontalGroupAndroidFixer>();
        var child = new GameObject("child");
        child.Transform.SetParent(rect.Transform, false);
        var childRect = child.AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(10, 10));
        ui.Host.Step(3);

        // The fixer adds 25 left, 25 right and 10 on top, and leaves the bottom. Three steps have
        // run, so adding on every frame would have given 76 on the left.
        Assert.Equal((26f, 27f, 13f, 4f), (group.Padding.Left, group.Padding.Right, group.Padding.Top, group.Padding.Bottom));
        // The child sits at the new insets from the group's top left (-50, 50).
        Assert.Equal(new Vector2(-50 + 26 + 5, 50 - 13 - 5), new Vector2(childRect.Transform.LocalPosition.X, childRect.Transform.LocalPosition.Y));
    }

    [Fact]
    public void The_animated_mask_takes_the_renderers_sprite_every_frame()
    {
        using var ui = new UiFixture();
        var texture = new Texture2D("frames", 20, 10, new byte[20 * 10 * 4]);
        // A new Sprite is made on every call, so Assert.Same passes only if the mask holds the
        // renderer's very object.
        Sprite Frame(int i) => new(texture, new Rect(i * 10, 0, 10, 10), new Vector2(0.5f));
        var go = new GameObject("animated");
        var renderer = go.AddComponent<SpriteRenderer>(r => r.Sprite = Frame(0));
        var mask = go.AddComponent<SpriteMask>();
        go.AddComponent<AnimatedSpriteMask>();
        ui.Host.Step();
        Assert.Same(renderer.Sprite, mask.Sprite);

        renderer.Sprite = Frame(1);
        ui.Host.Step();
        Assert.Same(renderer.Sprite, mask.Sprite);
    }
}
