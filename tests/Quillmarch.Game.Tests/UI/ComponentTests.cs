/*
 * Exercises small scene components of the UI: background scaling and choice, the gamepad toggle,
 * platform visibility, motion under a changed time scale, and text outlines. A test that builds
 * objects opens a UiFixture first, adds the component under test with a callback that fills its
 * fields, and then reads plain state such as ActiveSelf or a position. Tests that depend on time
 * drive frames through the fixture with Host.Step or Run. The scaling test is the exception: it
 * calls a static function and needs no scene.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Tests.UI;

public class ComponentTests
{
    /// <summary>
    /// The expected factors equal 1 plus the distance by which width/height lies outside the span
    /// from 1.6 to 1.778. For 2400x1080 the ratio is 2.222, which is 0.444 above, so 1.444; for
    /// 1600x1200 it is 1.333, which is 0.267 below, so 1.267. The last two rows sit on the ends of
    /// the span and stay at 1.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 1.444f)]
    [InlineData(1600, 1200, 1.267f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 800, 1f)]
    public void TheBackgroundScalesByAspectRatio(float width, float height, float factor) =>
        Assert.Equal(factor, BackgroundSizer.ScaleFactor(width, height), 3);

    [Theory]
    [InlineData(0, "courtyard")]
    [InlineData(9, "courtyard")]
    [InlineData(27, "library")]
    [InlineData(36, "scary")]
    [InlineData(45, "serpent")]
    public void TheBackgroundFollowsTheRankDegree(int order, string shown)
    {
        using var ui = new UiFixture();
        using var prefs = new PrefsScope();
        BetterPrefs.SetInt("currentOrder", order);
        var all = new[] { "courtyard", "library", "scary", "serpent" }
            .Select(n => { var g = new GameObject(n); g.AddComponent<SpriteRenderer>(); return g; }).ToArray();
        // No frame is stepped before the asserts, so the choice has to be made while the component
        // is being added. That is why the four backgrounds are assigned in the callback and the
        // rank is written to the preferences beforehand.
        var image = new GameObject("background").AddComponent<BackgroundImage>(b =>
        {
            b.CourtyardBackground = all[0];
            b.LibraryBackground = all[1];
            b.ScaryBackground = all[2];
            b.SerpentBackground = all[3];
        });
        Assert.Equal([shown], all.Where(g => g.ActiveSelf).Select(g => g.Name));
        Assert.Same(all.Single(g => g.Name == shown).GetComponent<SpriteRenderer>(), image.BackgroundImageRenderer);
    }

    [Fact]
    public void TheGamepadToggleFollowsEveryChangeAndPrefersTheMobileObject()
    {
        using var ui = new UiFixture();
        var kbm = new GameObject("kbm");
        var pad = new GameObject("pad");
        var mobile = new GameObject("mobile");
        // Starts switched off, so finding it active later proves that the toggle turned it on.
        mobile.SetActive(false);
        new GameObject("toggle").AddComponent<ToggleObjectsIfGamepad>(t =>
        {
            t.ObjectToShowForKBM = kbm;
            t.ObjectToShowForController = pad;
            t.ObjectToShowForMobile = mobile;
        });
        ui.Host.Step();
        Assert.Equal((false, false, true), (kbm.ActiveSelf, pad.ActiveSelf, mobile.ActiveSelf));

        // No frame runs between this call and the assert, so the toggle has to react to the change
        // itself and not wait for its next update.
        ui.Input.SetInputType(InputType.PS);
        Assert.Equal((false, true, true), (kbm.ActiveSelf, pad.ActiveSelf, mobile.ActiveSelf));
    }

    [Fact]
    public void PlatformFlagsKeepOnlyAndroidObjects()
    {
        using var ui = new UiFixture();
        var desktop = new GameObject("desktop").AddComponent<VisibleOnPlatforms>(v => v.visibleOnPlatforms = PlatformFlags.Windows | PlatformFlags.MacOS);
        var phone = new GameObject("phone").AddComponent<VisibleOnPlatforms>(v => v.visibleOnPlatforms = PlatformFlags.Android | PlatformFlags.iOS);
        Assert.False(desktop.GameObject.ActiveSelf);
        Assert.True(phone.GameObject.ActiveSelf);
    }

    [Fact]
    public void GameTimeMotionFreezesAtScaleZeroWhileRealTimeBoopingGoesOn()
    {
        using var ui = new UiFixture();
        var rotate = new GameObject("rotate").AddComponent<Rotate>();
        var boop = new GameObject("boop").AddComponent<Booper>();
        var light = new GameObject("light").AddComponent<PointLight2D>(l => l.OuterRadius = 1f);
        var flicker = light.GameObject.AddComponent<FlickeringCandleLight>();
        ui.Host.Step();
        Time.TimeScale = 0;
        // The baselines are read after one frame has run and time has been stopped, so movement
        // from the first frame cannot be mistaken for movement during the freeze.
        float angle = rotate.Transform.LocalRotation;
        var lightAt = light.Transform.Position;
        float boopY = boop.Transform.Position.Y;
        ui.Run(0.2f);
        Assert.Equal(angle, rotate.Transform.LocalRotation);
        Assert.Equal(lightAt, light.Transform.Position);
        Assert.NotEqual(boopY, boop.Transform.Position.Y);

        Time.TimeScale = 1;
        ui.Run(0.5f);
        Assert.True(rotate.Transform.LocalRotation > angle);
        Assert.InRange(light.OuterRadius, 0.9f, 1.1f);

        // Disabled mid-wait, the light stands still until it is enabled again.
        flicker.Enabled = false;
        var stopped = light.Transform.Position;
        ui.Run(0.5f);
        Assert.Equal(stopped, light.Transform.Position);
        flicker.Enabled = true;
        ui.Run(0.3f);
        Assert.NotEqual(stopped, light.Transform.Position);
        // The rest position that the flicker moves around is the place where the light stood when
        // it was disabled.
        Assert.Equal(stopped, flicker.originalPosition);
    }

    [Fact]
    public void AnOutlineFollowsItsTextAndFadeAndSitsOneFontPixelRoundItBehindIt()
    {
        using var ui = new UiFixture();
        var text = new GameObject("label").AddComponent<TextRenderer>(t =>
        {
            t.FontSize = TextSizes.Medium;
            t.SortingOrder = 16;
        });
        var outline = TextOutline.Add(text, Color.Black);
        // Text and fade are changed after the outline was added, so the copies must pick up later
        // changes and not just the values at creation.
        text.Text = "5136/9999";
        text.Color = text.Color with { A = 0.5f };
        ui.Host.Step();

        float pixel = TextSizes.Medium / text.Font.LineHeight;
        Assert.Equal(8, outline.Copies.Count);
        Assert.All(outline.Copies, c =>
        {
            Assert.Equal("5136/9999", c.Text);
            Assert.Equal(0.5f, c.Color.A, 3);
            Assert.Equal(15, c.SortingOrder);
            // The larger of the two offsets is compared, so a diagonal copy at (pixel, pixel)
            // passes as well as a straight one at (pixel, 0). With the eight distinct positions
            // checked below, the copies form a square ring round the text.
            Assert.Equal(pixel, MathF.Max(MathF.Abs(c.Transform.LocalPosition.X), MathF.Abs(c.Transform.LocalPosition.Y)), 5);
        });
        Assert.Equal(8, outline.Copies.Select(static c => c.Transform.LocalPosition).Distinct().Count());
    }
}
