/*
 * Draws a game screen through ScreenPass into a hidden window, reads the window's pixels back and
 * compares two ways of drawing: a kept pass, told which boxes changed, and a reference that is a
 * single pass or a newly made one. WithPasses opens the window and owns the scene and both passes,
 * Change paints into the scene, and Present goes through Window to the pixels. Differences, Off
 * and Spread then judge them. A change has to be painted first and its rectangle handed to the
 * kept pass in a Present, which is how that pass learns of it. One test does the same with a whole
 * RaylibRenderer fed by a headless host.
 */
using System.Numerics;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Raylib;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Rect = Quillmarch.Engine.Core.Rect;
using EngineColor = Quillmarch.Engine.Core.Color;
using GameObject = Quillmarch.Engine.Core.GameObject;
using static Quillmarch.Engine.Tests.Rendering.RenderFixture;

namespace Quillmarch.Engine.Tests.Rendering;

/// <summary>
/// raylib holds its window and drawing state globally, and xUnit runs the tests of one collection
/// one after another, so window tests sharing this collection never draw at the same time.
/// </summary>
[Collection("Window")]
public class ScreenPassTests
{
    /// <summary>
    /// 320 × 180 gives 57,600 pixels or 172,800 channels, from which the tolerances follow: one in
    /// a thousand is 172 channels, one in ten thousand 17.
    /// </summary>
    private const int GameWidth = 320, GameHeight = 180;

    /// <summary>The window 20 px taller than the game screen: bars above and below, the screen 1:1 between them.</summary>
    private const int WindowWidth = 320, WindowHeight = 180;

    /// <summary>
    /// Serves both as the destination that fills the window 1:1 and, passed as the changed
    /// rectangle, as "the whole game screen changed".
    /// </summary>
    private static readonly Rect Screen = new(0, 0, GameWidth, GameHeight);

    /// <summary>
    /// The base of the comparisons: tests that need noise, aberration or glitch add them using
    /// with, so everything else stays equal between the two screens compared.
    /// </summary>
    private static readonly ScreenEffectSettings Crt = new(true, Scanlines: 0.5f, Curvature: 1f, Vignette: 0.4f, Noise: 0, ChromaticAberration: 0, Glitch: 0);

    /// <summary>A game screen with something in every part of it: stripes of colour over a gradient.</summary>
    private static RenderTexture2D Scene()
    {
        // Needs an open window, as the texture lives in its graphics context. The caller owns the
        // result and must unload it.
        var scene = RL.LoadRenderTexture(GameWidth, GameHeight);
        RL.BeginTextureMode(scene);
        RL.ClearBackground(new RlColor(30, 50, 70, 255));
        // Four pixels of every eight are painted, and red rises as blue falls: at x = 160 red is
        // 127 and blue 128. Neighbouring stripes differ, so a part drawn from the wrong place
        // shows.
        for (int x = 0; x < GameWidth; x += 8)
            RL.DrawRectangle(x, 0, 4, GameHeight, new RlColor(x * 255 / GameWidth, 120 + x % 64, 255 - x * 255 / GameWidth, 255));
        for (int y = 0; y < GameHeight; y += 12) RL.DrawRectangle(0, y, GameWidth, 3, new RlColor(250, 240, 200, 255));
        RL.EndTextureMode();
        return scene;
    }

    private static void Change(RenderTexture2D scene, Rect r, RlColor colour)
    {
        // Paints the scene only and tells no pass. The caller hands the same rectangle to the next
        // Present of the kept pass, or the kept picture goes stale there.
        RL.BeginTextureMode(scene);
        RL.DrawRectangle((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, colour);
        RL.EndTextureMode();
    }

    /// <summary>Presents the scene into the window and returns the window's pixels as RGB, top row first.</summary>
    private static byte[] Present(ScreenPass pass, RenderTexture2D scene, Rect? changed, ScreenEffectSettings effects, Rect dest, float time = 1.5f) =>
        Present(pass, scene, changed is { } r ? PixelBoxes.Of(PixelBox.Of(r)) : default, effects, dest, time);

    /// <summary>
    /// A null rectangle arrives here as an empty set of boxes, meaning that nothing in the game
    /// screen changed. The time is the same unless a test gives another, so two calls differ only
    /// in what the test varies.
    /// </summary>
    private static byte[] Present(ScreenPass pass, RenderTexture2D scene, PixelBoxes changed, ScreenEffectSettings effects, Rect dest, float time = 1.5f) =>
        Window(() => pass.Present(scene.Texture, changed, effects, time, dest, WindowWidth, WindowHeight));

    /// <summary>Draws into the window and returns its pixels as RGB, top row first.</summary>
    private static byte[] Window(Action draw)
    {
        RL.BeginDrawing();
        draw();
        // raylib gathers draw calls into a batch. Without this flush the read below could miss the
        // last of them.
        Rlgl.DrawRenderBatchActive();
        // The read has to come before EndDrawing, which swaps the buffers: after that the back
        // buffer need not hold this frame.
        var image = RL.LoadImageFromScreen();
        RL.EndDrawing();
        try
        {
            var rgb = new byte[WindowWidth * WindowHeight * 3];
            for (int y = 0; y < WindowHeight; y++)
            for (int x = 0; x < WindowWidth; x++)
            {
                var c = RL.GetImageColor(image, x, y);
                (rgb[(y * WindowWidth + x) * 3], rgb[(y * WindowWidth + x) * 3 + 1], rgb[(y * WindowWidth + x) * 3 + 2]) = (c.R, c.G, c.B);
            }
            return rgb;
        }
        finally
        {
            // The image lies in native memory that the garbage collector does not free, so it is
            // released even when a read throws.
            RL.UnloadImage(image);
        }
    }

    /// <summary>Asserts that at most <paramref name="allowed"/> channels differ, and those by a level.</summary>
    private static void Differences(byte[] expected, byte[] actual, string step, int allowed = 0)
    {
        // Counts differing channels and keeps the first differing pixel for the message: channel
        // 965 is pixel 321, at (1, 1) in a window 320 wide. A channel off by two or more fails at
        // once, whatever the allowance.
        int first = -1, count = 0;
        for (int i = 0; i < expected.Length; i++)
        {
            if (expected[i] == actual[i]) continue;
            Assert.True(Math.Abs(expected[i] - actual[i]) <= 1, $"{step}: a channel at ({i / 3 % WindowWidth}, {i / 3 / WindowWidth}) is {actual[i]}, not {expected[i]}");
            if (first < 0) first = i / 3;
            count++;
        }
        Assert.True(count <= allowed, $"{step}: {count} channels differ from the pass drawn whole, the first at ({first % WindowWidth}, {first / WindowWidth})");
    }

    /// <summary>Opens the window and runs <paramref name="test"/> with a game screen, a kept pass and a single one.</summary>
    private static void WithPasses(string title, Action<RenderTexture2D, ScreenPass, ScreenPass> test)
    {
        // Declared first so that it is disposed last: the passes go at the end of the try block,
        // the scene in the finally, and both need the window's graphics context to be released.
        using var window = new HiddenWindow(WindowWidth, WindowHeight, title);
        var scene = Scene();
        try
        {
            using var kept = new ScreenPass(GameWidth, GameHeight) { Keeps = true };
            using var single = new ScreenPass(GameWidth, GameHeight) { Keeps = false };
            test(scene, kept, single);
        }
        finally
        {
            RL.UnloadRenderTexture(scene);
        }
    }

    [DisplayFact]
    public void The_kept_pass_redrawn_where_the_screen_changed_looks_as_the_pass_drawn_whole() => WithPasses("kept screen pass", (scene, kept, single) =>
    {
        // Drawn into a BGRA target, the pass rounds a few channels in ten thousand the other way from the window.
        Differences(Present(single, scene, null, Crt, Screen), Present(kept, scene, new Rect(0, 0, GameWidth, GameHeight), Crt, Screen), "the first frame", allowed: GameWidth * GameHeight * 3 / 10_000);
        // Each step changes the game screen (or the effects, or the window) and says what changed.
        (string Step, Rect? Changed, ScreenEffectSettings Effects, Rect Dest)[] steps =
        [
            ("a sprite moved at the centre", new Rect(150, 80, 24, 18), Crt, Screen),
            ("a sprite moved at a corner", new Rect(0, 0, 20, 14), Crt, Screen),
            ("a sprite moved by the curved edge", new Rect(306, 70, 14, 40), Crt, Screen),
            ("nothing changed", null, Crt, Screen),
            ("the vignette changed", null, Crt with { Vignette = 0.8f }, Screen),
            ("the effects turned off", new Rect(40, 150, 30, 30), default(ScreenEffectSettings), Screen),
            ("the effects back on, a change along the bottom", new Rect(0, 170, 320, 10), Crt, Screen),
            ("the window resized", null, Crt, new Rect(32, 28, 256, 144)),
            ("a change in the smaller screen", new Rect(100, 20, 50, 50), Crt, new Rect(32, 28, 256, 144)),
            ("a letterbox ending on a fraction of a pixel", null, Crt, Fractional),
            ("a change in it", new Rect(200, 100, 60, 70), Crt, Fractional),
            ("the effects off in it", new Rect(0, 0, 30, 30), default(ScreenEffectSettings), Fractional),
        ];
        // Moves on by 37 at each step so that a change is painted in a new colour: (200, 40, 90)
        // at first, (237, 151, 102) next. A part that was not redrawn would keep the old colour
        // and fail.
        int colour = 0;
        foreach (var (step, changed, effects, dest) in steps)
        {
            if (changed is { } r) Change(scene, r, new RlColor((200 + colour) % 256, (40 + colour * 3) % 256, 90 + colour / 3, 255));
            colour += 37;
            // The same kept pass goes through all the steps, so each result rests on what earlier
            // steps left in it. Where the step gives no rectangle, a changed effect or destination
            // has to be noticed from the arguments alone.
            var actual = Present(kept, scene, changed, effects, dest);
            // A new pass has nothing kept and must draw everything. It keeps too, so both sides
            // round alike and no differing channel is allowed.
            using var whole = new ScreenPass(GameWidth, GameHeight) { Keeps = true };
            Differences(Present(whole, scene, null, effects, dest), actual, step);
        }
        // Changes far apart, redrawn box by box.
        var corners = new PixelBoxes();
        foreach (var r in new[] { new Rect(4, 4, 30, 20), new Rect(280, 150, 36, 26), new Rect(150, 80, 20, 20) })
        {
            Change(scene, r, new RlColor(10, 220, 120, 255));
            corners.Add(PixelBox.Of(r));
        }
        // Guards the test itself: had Add joined the boxes into one, the redraw box by box would
        // not be tried.
        Assert.Equal(3, corners.Count);
        using (var whole = new ScreenPass(GameWidth, GameHeight) { Keeps = true })
            Differences(Present(whole, scene, null, Crt, Fractional), Present(kept, scene, corners, Crt, Fractional), "three corners");
        // The fraction of a pixel at the far edges is a bar's black, as the window pass leaves it.
        Differences(Present(single, scene, null, Crt, Fractional), Present(kept, scene, null, Crt, Fractional), "the fractional letterbox", allowed: GameWidth * GameHeight * 3 / 10_000);
        // With the effects off there is no rounding to excuse, so here the kept and the single
        // pass must agree in every channel.
        Differences(Present(single, scene, null, default, Fractional), Present(kept, scene, null, default, Fractional), "the fractional letterbox without effects");
    });

    /// <summary>
    /// Ends at x = 310.4 and y = 173.6, so the far edges fall inside a pixel and the screen is
    /// scaled by less than one.
    /// </summary>
    private static readonly Rect Fractional = new(10, 5, 300.4f, 168.6f);

    /// <summary>Per channel, how often the noisy screen lies 1, 2 or more levels off the clean one, and the mean offset.</summary>
    private static (double One, double Two, double Mean) Spread(byte[] clean, byte[] noisy)
    {
        int one = 0, two = 0, counted = 0;
        long sum = 0;
        for (int i = 0; i < clean.Length; i++)
        {
            // Saturated channels can only move one way.
            if (clean[i] is < 3 or > 252) continue;
            // A channel going from 128 to 130 gives 2: it counts under two and adds 2 to the sum.
            // The shares are of the counted channels, not of all.
            int d = noisy[i] - clean[i];
            counted++;
            sum += d;
            if (Math.Abs(d) == 1) one++;
            else if (Math.Abs(d) >= 2) two++;
        }
        return ((double)one / counted, (double)two / counted, (double)sum / counted);
    }

    /// <summary>
    /// The two passes are not expected to put the same grain on the same pixel, so their strength
    /// is compared by the share of channels moved. The other checks look at the kept pass alone.
    /// </summary>
    [DisplayFact]
    public void The_grain_is_the_pass_own_in_strength_grey_new_every_frame_and_off_the_rim() => WithPasses("grain", (scene, kept, single) =>
    {
        var noisy = Crt with { Noise = 0.06f };
        var clean = Present(single, scene, null, Crt, Screen);
        var gpu = Present(single, scene, null, noisy, Screen);
        // The kept pass gets a clean screen of its own, since it rounds some channels differently
        // from the single one and those would count as grain.
        var keptClean = Present(kept, scene, new Rect(0, 0, GameWidth, GameHeight), Crt, Screen);
        var first = Present(kept, scene, new Rect(0, 0, GameWidth, GameHeight), noisy, Screen, 1.5f);
        // Nothing is said to have changed and only the time moves on, yet the grain must be new.
        var second = Present(kept, scene, null, noisy, Screen, 1.6f);

        var (gpuOne, gpuTwo, _) = Spread(clean, gpu);
        var (one, two, mean) = Spread(keptClean, first);
        Assert.True(Math.Abs(one - gpuOne) < 0.03 && Math.Abs(two - gpuTwo) < 0.01,
            $"the grain moves {one:P1} of channels by one level and {two:P1} by more; the pass {gpuOne:P1} and {gpuTwo:P1}");
        // Offsets up and down must cancel out, or the grain would brighten or darken the whole
        // screen.
        Assert.InRange(mean, -0.02, 0.02);
        Assert.False(first.SequenceEqual(second), "the grain did not change between frames");
        for (int p = 0; p < keptClean.Length; p += 3)
        {
            // Pixels with a channel near black or white are left out, because clamping breaks the
            // equal offset: with +2, a channel at 254 moves by 1 while the others move by 2.
            var (r, g, b) = (keptClean[p], keptClean[p + 1], keptClean[p + 2]);
            if (r is > 2 and < 253 && g is > 2 and < 253 && b is > 2 and < 253)
                Assert.True(first[p] - r == first[p + 1] - g && first[p] - r == first[p + 2] - b, $"pixel {p / 3}: the grain is not grey");
        }
        // The corners of the screen lie beyond the curve: black, and still.
        foreach (int y in new[] { 0, 11, WindowHeight - 12, WindowHeight - 1 })
        {
            int i = (y * WindowWidth + 1) * 3;
            Assert.Equal((0, 0, 0), (first[i], first[i + 1], first[i + 2]));
            Assert.Equal((0, 0, 0), (second[i], second[i + 1], second[i + 2]));
        }
    });

    [DisplayFact]
    public void A_renderer_keeping_its_pass_shows_each_frame_as_a_new_renderer_would()
    {
        using var window = new HiddenWindow(WindowWidth, WindowHeight, "kept pass in the renderer");
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = GameWidth, ScreenHeight = GameHeight });
        // Filled in by the scene's build callback, so it can be used only after the host has
        // started the scene.
        ScreenEffects? effects = null;
        SceneManager.Register("s", _ =>
        {
            new GameObject("cam").AddComponent<Camera>(c => c.BackgroundColor = EngineColor.FromBytes(40, 60, 80, 255));
            new GameObject("ambient").AddComponent<GlobalLight2D>(l => l.Intensity = 0.7f);
            new GameObject("light").AddComponent<PointLight2D>(l => { l.Color = EngineColor.Red; l.InnerRadius = 1; l.OuterRadius = 3; });
            AddSprite("wall").Transform.LocalScale = new Vector3(12, 8, 1);
            AddSprite("mover", position: new Vector3(-3, 0, 0)).Color = EngineColor.Green;
            AddSprite("corner", position: new Vector3(7, -3.5f, 0)).Color = EngineColor.Blue;
            effects = new GameObject("fx").AddComponent<ScreenEffects>(e => { e.Scanlines = 0.5f; e.Curvature = 1f; e.Vignette = 0.4f; });
        });
        host.Start("s");
        using var renderer = new RaylibRenderer(GameWidth, GameHeight);
        void Matches(string step)
        {
            // The lasting renderer draws each stepped frame once, so its history has no gaps. The
            // fresh one gets the same draw list with no history and has to draw it all.
            var kept = Window(() => renderer.Draw(host.DrawList, WindowWidth, WindowHeight));
            using var fresh = new RaylibRenderer(GameWidth, GameHeight);
            Differences(Window(() => fresh.Draw(host.DrawList, WindowWidth, WindowHeight)), kept, step);
        }
        // A still screen is the still-layer cache alone: after its second frame nothing is redrawn.
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            Matches($"still, frame {i}");
        }
        GameObject.Find("mover")!.Transform.LocalPosition = new Vector3(2, 1, 0);
        host.Step();
        Matches("moved");
        host.Step();
        Matches("still after the move");
        GameObject.Find("light")!.Transform.LocalPosition = new Vector3(-2, 0, 0);
        host.Step();
        Matches("light moved");
        effects!.Vignette = 0.9f;
        host.Step();
        Matches("vignette changed");
        GameObject.Find("mover")!.Transform.LocalPosition = new Vector3(-7, 4, 0);
        GameObject.Find("corner")!.Transform.LocalPosition = new Vector3(7.5f, -4, 0);
        host.Step();
        // The mover's old and new places, and the corner's.
        Matches("two far apart moved");
        // The corner sprite moves by half a unit, less than its own size, so its old and new
        // places overlap and share a box, while the mover's two lie far apart. Read before the
        // next draw replaces the boxes.
        Assert.Equal(3, renderer.LastFrameBoxes.Count);
        host.Step();
        Matches("still at the end");
    }

    /// <summary>Channels 1 level off and channels more off between two screens.</summary>
    private static (int One, int More) Off(byte[] expected, byte[] actual)
    {
        // Only counts, where Differences fails on any channel off by more than one: a sample
        // falling on the neighbouring texel may be off by any amount.
        int one = 0, more = 0;
        for (int i = 0; i < expected.Length; i++)
        {
            int d = Math.Abs(expected[i] - actual[i]);
            if (d == 1) one++;
            else if (d > 1) more++;
        }
        return (one, more);
    }

    [DisplayFact]
    public void Aberration_on_the_kept_pass_looks_as_the_distorted_pass() => WithPasses("aberration", (scene, kept, single) =>
    {
        var flat = Crt with { Curvature = 0 };
        // A tenth of a per cent of channels may round the other way, and one in ten thousand take the neighbouring
        // texel where the sample lies on a texel's edge.
        int channels = WindowWidth * WindowHeight * 3, ones = channels / 1000, others = channels / 10_000;
        // Five pairs of effects and destination with seven strengths make 35 cases. The whole
        // screen is passed as changed each time, so this tests the look and not the tracking of
        // changes.
        foreach (var (effects, dest) in new[] { (Crt, Screen), (flat, Screen), (Crt, Fractional), (flat, Fractional), (Crt, new Rect(32, 28, 256, 144)) })
        foreach (float aberration in new[] { 0.01f, 0.05f, 0.1f, 1 / 6f, 0.25f, 0.5f, 1f })
        {
            var e = effects with { ChromaticAberration = aberration };
            var expected = Present(single, scene, null, e, dest);
            var actual = Present(kept, scene, Screen, e, dest);
            var (one, more) = Off(expected, actual);
            Assert.True(one <= ones && more <= others, $"{e} in {dest}: {one} channels 1 level off, {more} more");
            // A small shift moves no texel on a flat screen drawn 1:1; a quarter of one moves many.
            if (aberration >= 0.25f) Assert.False(actual.SequenceEqual(Present(kept, scene, Screen, effects, dest)), $"{e} in {dest}: no aberration shows");
        }
        // The corners lie beyond the curve: black.
        var strong = Present(kept, scene, null, Crt with { ChromaticAberration = 1 }, Screen);
        foreach (int y in new[] { 0, 11, WindowHeight - 12, WindowHeight - 1 })
        foreach (int x in new[] { 0, 1, WindowWidth - 2, WindowWidth - 1 })
            Assert.Equal((0, 0, 0), (strong[(y * WindowWidth + x) * 3], strong[(y * WindowWidth + x) * 3 + 1], strong[(y * WindowWidth + x) * 3 + 2]));
    });

    [DisplayFact]
    public void The_kept_pass_with_aberration_follows_the_game_screen_and_returns_to_the_plain_pass() => WithPasses("aberration kept", (scene, kept, single) =>
    {
        // The first Present fills the kept pass from the whole scene, so that the steps after it
        // can hand over only their own rectangles.
        var aberrated = Crt with { ChromaticAberration = 0.3f };
        Present(kept, scene, Screen, aberrated, Screen);
        // Only the changed part of the game screen is read again.
        (Rect Changed, float Aberration)[] steps = [(new Rect(150, 80, 24, 18), 0.3f), (new Rect(300, 0, 20, 180), 0.2f), (new Rect(0, 60, 16, 16), 0.1f)];
        int colour = 0;
        // Each step changes the strength along with the scene, so the kept pass must apply the new
        // strength everywhere while being told of one rectangle only.
        foreach (var (changed, aberration) in steps)
        {
            Change(scene, changed, new RlColor((90 + colour) % 256, (200 + colour * 3) % 256, 30 + colour / 3, 255));
            colour += 53;
            var e = Crt with { ChromaticAberration = aberration };
            var (one, more) = Off(Present(single, scene, null, e, Screen), Present(kept, scene, changed, e, Screen));
            Assert.True(one <= WindowWidth * WindowHeight * 3 / 1000 && more <= WindowWidth * WindowHeight * 3 / 10_000, $"after a change at {changed}: {one} channels 1 level off, {more} more");
        }
        // A change while the effects are off is seen when the aberration comes back.
        Change(scene, new Rect(60, 100, 30, 20), new RlColor(240, 20, 200, 255));
        // The change is reported here, while the effects are off, and the next Present reports
        // none. The pass has to carry it over until the aberration needs it.
        Present(kept, scene, new Rect(60, 100, 30, 20), default, Screen);
        var again = Crt with { ChromaticAberration = 0.25f };
        var (backOne, backMore) = Off(Present(single, scene, null, again, Screen), Present(kept, scene, null, again, Screen));
        Assert.True(backOne <= WindowWidth * WindowHeight * 3 / 1000 && backMore <= WindowWidth * WindowHeight * 3 / 10_000, $"after the effects were off: {backOne} channels 1 level off, {backMore} more");
        // Back at none, the kept pass is the plain kept pass again, to the byte.
        Change(scene, new Rect(40, 40, 10, 10), new RlColor(10, 250, 10, 255));
        var back = Present(kept, scene, new Rect(40, 40, 10, 10), Crt, Screen);
        // Compared with a new keeping pass and not with the single one, so no rounding allowance
        // is needed and anything left of the aberration would show.
        using var fresh = new ScreenPass(GameWidth, GameHeight) { Keeps = true };
        Differences(Present(fresh, scene, null, Crt, Screen), back, "the aberration back at none");
        // Glitch tears keep the single pass.
        var glitched = Crt with { ChromaticAberration = 0.2f, Glitch = 0.5f };
        // No allowance is given although the two passes differ in Keeps: with glitch on, both must
        // draw the same way, to the byte.
        Differences(Present(single, scene, null, glitched, Screen), Present(kept, scene, null, glitched, Screen), "glitch tears");
    });
}
