/*
 * Runs the "candle" scene and single text objects in a headless host to check the screen layer:
 * fades and camera fit, the stored CRT setting, text size per language and the script texts. The
 * scene tests create the host and a prefs scope, then register the game scenes before starting
 * "candle", because the main camera and its `Transitioner` come out of that scene. Everything
 * after that moves by stepping the host, and the tests read the state between steps.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Localization;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens;

namespace Quillmarch.Game.Tests.Screens;

public class TransitionerTests
{
    [Fact]
    public void FadesRunInRealTimeWhileGameTimeIsStoppedAndTheZoomWaits()
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        GameScenes.Register();
        host.Start("candle");
        var transitioner = Camera.Main!.GetComponent<Transitioner>()!;
        var fade = () => transitioner.TransitionMaterial!.GetFloat(Material.FadeAmount);
        // With the scale at 0, a fade driven by game time would stay where it is and the wait
        // below would fail.
        Time.TimeScale = 0f;
        double start = host.Runtime.Clock.RealTime;
        Assert.InRange(fade(), 0f, 0.5f);
        float zoom = Camera.Main.OrthographicSize;
        var seen = new List<float>();
        // Each sampled value is kept so that a failure message shows the whole course of the fade.
        Assert.True(host.RunUntil(() => { seen.Add(fade()); return fade() == 1f; }, 60), string.Join(",", seen));
        Assert.InRange(host.Runtime.Clock.RealTime - start, 0.6, 0.76);
        // The zoom runs on game time: it has not moved.
        Assert.Equal(zoom, Camera.Main.OrthographicSize);
        // Without this check the equality above could also pass because the zoom had already
        // reached its target.
        Assert.True(zoom < transitioner.CorrectOrthoSize);

        var sconceLight = GameObject.Find("Sconce")!.Transform.Find("Flame/Light")!.GameObject;
        var flameLight = GameObject.Find("Candle Canon")!.Transform.Find("Flame/Light")!.GetComponent<PointLight2D>()!;
        // The task is not waited for yet: the jump to 0.8 and the dark sconce must be there before
        // the host takes another step.
        var fadeOut = transitioner.FadeOut(true);
        Assert.Equal(0.8f, fade());
        Assert.False(sconceLight.ActiveSelf);
        host.RunTask(fadeOut, 46);
        Assert.Equal(0.15f, fade(), 3);
        Assert.True(host.Runtime.Clock.ScaledTime < 1);
        // The candle's own light is read only a few steps after the fade task has ended.
        host.Step(6);
        Assert.Equal(0f, flameLight.Intensity);
    }

    /// <summary>
    /// The sizer is 3.5556 by 2, so its half height is 1 and its half width 1.7778. The size is the
    /// larger of 1 and 1.7778 / aspect: at 1024x768 that is 1.7778 / 1.3333 = 1.3333, at 2560x1080
    /// the width needs only 0.75 and the height's 1 wins.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1024, 768, 1.3333f)]
    [InlineData(2560, 1080, 1f)]
    public void TheCameraShowsTheWholeSizer(int width, int height, float size)
    {
        Assert.Equal(size, Transitioner.FittedOrthoSize(new Vector2(3.5556f, 2f), width, height), 3);
    }

    [Fact]
    public void ResizingRefitsOncePerChangeWhateverTheSizeBefore()
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        GameScenes.Register();
        host.Start("candle");
        var transitioner = Camera.Main!.GetComponent<Transitioner>()!;
        int changes = 0;
        transitioner.ScreenSizeChangeEvent += (_, _) => changes++;

        host.Platform.ScreenWidth = 1024;
        host.Platform.ScreenHeight = 768;
        host.Step(3);
        Assert.Equal((1, 1.3333f), (changes, MathF.Round(transitioner.CorrectOrthoSize, 4)));
        // From the narrow fit to a wide screen: the height fills it, nothing of the width is cut.
        host.Platform.ScreenWidth = 1600;
        host.Platform.ScreenHeight = 1000;
        // The aspect is 1.6, so the fit is 1.7778 / 1.6 = 1.1111, with no trace of the earlier
        // 1.3333.
        host.Step(3);
        Assert.Equal(2, changes);
        Assert.Equal(1.1111f, transitioner.CorrectOrthoSize, 3);
    }

    [Fact]
    public void TheCrtSettingSwitchesTheRetroEffectsAndAFirstStartStoresIt()
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        GameScenes.Register();
        host.Start("candle");
        // The test itself has stored neither key, so the values come from starting the scene.
        Assert.Equal((1, 1), (BetterPrefs.GetInt("crtEnabled"), BetterPrefs.GetInt("screenshake")));
        Assert.True(PostProcessing.Instance!.Volume!.Scanlines > 0);

        BetterPrefs.SetInt("crtEnabled", 0);
        // The changed setting is checked after a fresh load of the scene, and the volume is
        // fetched anew from the current instance.
        host.Runtime.Scenes.LoadScene("candle");
        host.Step();
        var volume = PostProcessing.Instance!.Volume!;
        Assert.Equal((0f, 0f, 0f, 0f), (volume.Scanlines, volume.Curvature, volume.Vignette, volume.Noise));
    }
}

public class ScreenTextTests
{
    [Fact]
    public void LargerScriptsGrowTheTextAndOthersRestoreItHoweverOftenSwitched()
    {
        using var host = new HeadlessHost();
        var l10n = host.Runtime.Localization;
        l10n.AddTerms("Korean", new Dictionary<string, string> { ["x"] = "x" });
        l10n.AddTerms("Japanese", new Dictionary<string, string> { ["x"] = "x" });
        var go = new GameObject("label");
        var text = go.AddComponent<TextRenderer>(t => { t.FontSize = 0.5f; t.MaxFontSize = 0.8f; });
        go.AddComponent<MakeChineseTextABitBigger>();

        // Growing adds 0.25 to both sizes. Going back and forth three times shows any build-up:
        // without a proper restore the second Korean round would give 1.0 instead of 0.75.
        for (int i = 0; i < 3; i++)
        {
            LocalizationManager.SetLanguage("Korean");
            Assert.Equal((0.75f, 1.05f), (text.FontSize, text.MaxFontSize));
            LocalizationManager.SetLanguage("English");
            Assert.Equal((0.5f, 0.8f), (text.FontSize, text.MaxFontSize));
        }

        // Disabled while the language changes: the right size when enabled again.
        go.SetActive(false);
        LocalizationManager.SetLanguage("Japanese");
        Assert.Equal(0.5f, text.FontSize);
        go.SetActive(true);
        Assert.Equal(0.75f, text.FontSize);
    }

    [Fact]
    public void ScriptTextsReadTheCurrentLanguageWithParametersLeftForTheCaller()
    {
        using var host = new HeadlessHost();
        Assert.Equal("To unlock: {[amt1]}", ScriptLocalization.to_unlock);
        Assert.Equal("To unlock: 3 wins", LocalizationManager.ApplyParameter(ScriptLocalization.to_unlock, "amt1", "3 wins"));
        Assert.False(string.IsNullOrEmpty(ScriptLocalization.cell_effect_desription.copy_highest_defense));
        Assert.Equal("New unit", ScriptLocalization.unlock.new_unit);

        // The new language holds this one term only, which is what forces the fallback for
        // `new_item` below.
        host.Runtime.Localization.AddTerms("Testish", new Dictionary<string, string> { ["unlock/new-unit"] = "Nu yoonit" });
        LocalizationManager.SetLanguage("Testish");
        Assert.Equal("Nu yoonit", ScriptLocalization.unlock.new_unit);
        // Missing in the current language: the English text.
        Assert.Equal("New item", ScriptLocalization.unlock.new_item);
    }
}
