/*
 * Drives the settings panel of the start scene by pointer, keyboard and gamepad. StartFixture
 * takes a callback that seeds preferences, and most tests then open the panel from its
 * title-screen button and press rows found by their object names. Outcomes are read from the
 * stored keys, the active flags of panel and dialogs, the selected object and the list of loaded
 * scenes.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Board;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Screens.Settings;
using Quillmarch.Game.Screens.Start;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Tests.Screens;

public class SettingsTests
{
    private static GameObject Open(StartFixture fx)
    {
        fx.Press(StartFixture.Find<TitleScreenButton>("Menu " + StartScene.SettingsTarget));
        var panel = StartFixture.Object(SettingsScreen.Name);
        Assert.True(panel.ActiveInHierarchy);
        return panel;
    }

    /// <summary>
    /// The path may be nested, as in "Tutorial Warning/Yes", and must lead to an object with a
    /// QMButton.
    /// </summary>
    private static void Click(StartFixture fx, GameObject panel, string path) => fx.Press(panel.Transform.Find(path)!.GetComponent<QMButton>()!);

    /// <summary>
    /// The first two switches are on when nothing is stored for them, while autoplay starts off; a
    /// single press flips the state.
    /// </summary>
    [Theory]
    [InlineData("screenshake", true, false)]
    [InlineData("crtEnabled", true, false)]
    [InlineData("autoplay", false, true)]
    public void EachSwitchFlipsItsKeyAndShowsItsState(string key, bool before, bool after)
    {
        using var fx = new StartFixture(() => BetterPrefs.SetFloat(AdvanceButton.SAVED_TIME_SCALE_PREF_STRING, 2f));
        var panel = Open(fx);
        var toggle = panel.Transform.Find("Setting " + key)!.GetComponent<SettingToggle>()!;
        Assert.Equal(before, toggle.IsOn);
        fx.Press(toggle);
        Assert.Equal(after, toggle.IsOn);
        Assert.Equal(after ? "On" : "Off", toggle.State!.GetComponent<Engine.Rendering.TextRenderer>()!.Text);
        // Autoplay stores a speed and not a flag: switching it on copies the saved time scale of 2
        // seeded above.
        if (key == Speeds.AutoplayKey) Assert.Equal(2f, BetterPrefs.GetFloat(key, 0));
        if (key == PostProcessing.CrtEnabledKey && PostProcessing.Instance is { } effects) Assert.False(effects.RetroEffectsOn);
    }

    [Fact]
    public void TheTutorialWarnsWhileARunIsSavedAndCancelClosesTheWarningBeforeThePanel()
    {
        // The mere presence of the key triggers the warning, so an empty object is enough. The
        // same text serves below to tell whether the record was replaced.
        using var fx = new StartFixture(() => BetterPrefs.SetString(GameDataManager.GameDataKey, "{}"));
        var panel = Open(fx);
        Click(fx, panel, "Play Tutorial");
        var warning = panel.Transform.Find("Tutorial Warning")!.GameObject;
        Assert.True(warning.ActiveSelf);
        Assert.Equal("start", SceneManager.ActiveScene.Name);

        // Each Escape closes only the topmost layer, first the warning and then the panel.
        fx.Tap(Key.Escape);
        Assert.False(warning.ActiveSelf);
        Assert.True(panel.ActiveSelf);
        fx.Tap(Key.Escape);
        Assert.False(panel.ActiveSelf);

        panel.SetActive(true);
        fx.Host.Step(2);
        Click(fx, panel, "Play Tutorial");
        Click(fx, panel, "Tutorial Warning/Yes");
        fx.Host.Step(3);
        Assert.Equal(StoreSceneBuilder.Name, fx.Loads[^1]);
        // The default of -1 tells a stored order of 0 apart from a missing key.
        Assert.Equal(0, BetterPrefs.GetInt(GameDataManager.CurrentOrderKey, -1));
        // The saved run is gone: the key holds the tutorial's new run once the game scene has made it current.
        Assert.NotEqual("{}", BetterPrefs.GetString(GameDataManager.GameDataKey, ""));
    }

    [Fact]
    public void DeletingTheSaveDataAsksFirstAndBackKeepsIt()
    {
        using var fx = new StartFixture(() => BetterPrefs.SetInt("totalWins", 4));
        var panel = Open(fx);
        Click(fx, panel, "Delete Save Data");
        Click(fx, panel, "Delete Confirmation/Back");
        // Back dismisses only the question: the data and the settings panel both stay.
        Assert.Equal(4, BetterPrefs.GetInt("totalWins", 0));
        Assert.True(panel.ActiveSelf);

        Click(fx, panel, "Delete Save Data");
        Click(fx, panel, "Delete Confirmation/Yes");
        fx.Host.Step(3);
        Assert.False(BetterPrefs.HasKey("totalWins"));
        Assert.Equal(CandleScene.Name, fx.Loads[^1]);
    }

    [Fact]
    public void APadStartsOnTheFirstSwitchAndItsBackButtonCloses()
    {
        using var fx = new StartFixture(gamepad: true);
        Assert.True(StartScreen.OpenPanelOrScene(SettingsScreen.Name));
        var panel = StartFixture.Object(SettingsScreen.Name);
        fx.Host.Step(3);
        Assert.Equal("Setting screenshake", fx.Selected?.Name);
        fx.Pad(GamepadButton.DpadDown);
        fx.Pad(GamepadButton.South);
        // The default is 1, so the assertion holds only if the pad really stored 0 for the second
        // row.
        Assert.Equal(0, BetterPrefs.GetInt(PostProcessing.CrtEnabledKey, 1));
        fx.Pad(GamepadButton.East);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void OnlyTheRowThePointerOrThePadSelectedLooksSelectedAndAPadPickedUpMovesOnFromThePointersRow()
    {
        using var fx = new StartFixture();
        var panel = Open(fx);
        // Collects the rows that currently look selected, anew on each call. Comparing the whole
        // list also catches a row that kept its highlight after losing the selection.
        string[] Lit() => [.. panel.GetComponentsInChildren<QMPushButton>().Where(static b => b.isMouseOver).Select(static b => b.Name)];
        void Point(string row)
        {
            var at = Engine.Rendering.Camera.Main!.WorldToScreenPoint(panel.Transform.Find(row)!.Position);
            // Arriving from two units away guarantees a real movement even if the pointer already
            // rests on the row.
            fx.Host.MovePointer(at + new System.Numerics.Vector2(0, 2));
            fx.Host.MovePointer(at);
        }

        Point("Setting autoplay");
        Assert.Equal("Setting autoplay", fx.Selected?.Name);
        Point("Play Tutorial");
        Assert.Equal(["Play Tutorial"], Lit());

        // The pad goes on from the pointer's row, not from the panel's first one, and the pointer's look goes with it.
        fx.Host.ConnectGamepad();
        // Down from "Play Tutorial" must give the row after it; starting over from the top of the
        // panel would select one of the switches instead.
        fx.Pad(GamepadButton.DpadDown);
        Assert.Equal("Delete Save Data", fx.Selected?.Name);
        Assert.Equal(["Delete Save Data"], Lit());
    }
}
