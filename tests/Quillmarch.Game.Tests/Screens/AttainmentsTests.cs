/*
 * Checks how attainments are stored, shown and named. UnlockAttainment writes a key for the
 * attainment and a second one, ending in WasJustUnlocked, that marks it as new; the panel's icons
 * take their colour from what the preferences hold. The tests use a PrefsScope and drive the
 * controller, the panel's button and the icons without a window, stepping the host so that
 * components start and input is handled.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens.Attainments;
using Quillmarch.Game.Tests.UI;
using Quillmarch.Game.UI;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Tests.Screens;

public class AttainmentsTests
{
    private const string Goal = "goal/have-N-gold";

    [Fact]
    public void AnAttainmentIsGainedOnceOutsideTheTutorialAndAgainOnlyWhenItsKeyIsGone()
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        using var log = new CaptureLogSink();
        var controller = new GameObject("Attainments").AddComponent<AttainmentsController>();
        host.Step();
        Assert.Same(controller, AttainmentsController.Instance);

        // The tutorial ritual (rank degree 0, or none stored) gains nothing.
        controller.UnlockAttainment(Goal);
        BetterPrefs.SetInt("currentOrder", 0);
        controller.UnlockAttainment(Goal);
        Assert.False(BetterPrefs.HasKey(Goal));

        // Any unlock needs a degree other than 0 stored; 27 lets this one through, and alert adds
        // the log line checked below.
        BetterPrefs.SetInt("currentOrder", 27);
        controller.UnlockAttainment(Goal, alert: true);
        Assert.Equal("unlocked", BetterPrefs.GetString(Goal));
        Assert.Equal("woo!", BetterPrefs.GetString(Goal + "WasJustUnlocked"));
        Assert.Single(log.Entries, e => e.Message == Goal + " was just unlocked");

        // The reveal took the mark: a repeat does not bring it back.
        BetterPrefs.DeleteKey(Goal + "WasJustUnlocked");
        controller.UnlockAttainment(Goal);
        Assert.False(BetterPrefs.HasKey(Goal + "WasJustUnlocked"));

        // The attainment's own key is what blocks a repeat. With it gone, the next unlock counts
        // as new and writes the mark again.
        BetterPrefs.DeleteKey(Goal);
        controller.UnlockAttainment(Goal);
        Assert.True(BetterPrefs.HasKey(Goal + "WasJustUnlocked"));
    }

    [Fact]
    public void TheButtonIgnoresClicksForTenFramesAfterThePanelClosed()
    {
        using var fx = new UiFixture();
        using var prefs = new PrefsScope();
        var panel = AttainmentsPanel.Prefab.Instantiate();
        var wiki = new GameObject("Wiki");
        var button = fx.Button<AttainmentsButton>(x: 5, configure: b =>
        {
            b.AttainmentsDisplay = panel;
            b.WikiDisplay = wiki;
        });
        fx.Host.Step();

        button.Click();
        Assert.True(panel.ActiveSelf);
        Assert.False(wiki.ActiveSelf);
        // A click on the open panel closes it, and this starts the wait.
        button.Click();
        Assert.False(panel.ActiveSelf);

        // After ten steps a click is still ignored, and after the eleventh it works. The ignored
        // click must not start the wait again, or the last one would fail too.
        fx.Host.Step(10);
        button.Click();
        Assert.False(panel.ActiveSelf);
        fx.Host.Step();
        button.Click();
        Assert.True(panel.ActiveSelf);

        fx.Host.TapKey(Key.Escape);
        fx.Host.Step(2);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void IconsShowTheirTextAndOnlyHeldOnesStayGold()
    {
        using var fx = new UiFixture(InputType.Xbox);
        using var prefs = new PrefsScope();
        // The icon counts as held because the key is stored; the text itself can be anything, here
        // x.
        BetterPrefs.SetString("18-honorable-victory", "x");
        var panel = AttainmentsPanel.Prefab.Instantiate();
        panel.SetActive(true);
        fx.Host.Step(2);
        var icons = panel.GetComponentsInChildren<AchievementIcon>();
        // There is one icon per row in the same order, so icons[0] is the stored victory and
        // icons[1] belongs to Rows[1].
        Assert.Equal(ComeFromOlderSaveAchievementsGetter.Rows.Count, icons.Length);
        var held = icons[0];
        var other = icons[1];
        Assert.Equal(UiColors.Gold, held.sr!.Color);
        Assert.Equal(AttainmentsPanel.UnheldColor, other.sr!.Color);

        // A gamepad starts on the first icon: its text shows, prefixed as held, and it stays gold.
        Assert.Equal(held.GameObject, EventSystem.Current!.CurrentSelectedGameObject);
        Assert.True(held.DescriptionBox!.ActiveSelf);
        Assert.StartsWith(AchievementIcon.AttainedPrefix, held.DescriptionDisplay!.Text);
        Assert.Equal(UiColors.Gold, held.sr.Color);

        fx.Host.TapGamepadButton(GamepadButton.DpadRight);
        fx.Host.Step(2);
        // An icon not held turns white while selected and goes back to UnheldColor when left,
        // while a held one stays gold throughout.
        Assert.Equal(Color.White, other.sr.Color);
        Assert.Equal(GameText.Translate(AttainmentsPanel.NameTerm(ComeFromOlderSaveAchievementsGetter.Rows[1].Key)), other.NameDisplay!.Text);
        Assert.DoesNotContain("COMPLETED", other.DescriptionDisplay!.Text);
        Assert.Equal(UiColors.Gold, held.sr.Color);

        // The handler is called directly with no event data, so it must manage without any.
        other.OnDeselect(null!);
        Assert.Equal(AttainmentsPanel.UnheldColor, other.sr.Color);
        Assert.False(other.DescriptionBox!.ActiveSelf);
    }

    [Fact]
    public void EveryAttainmentHasItsEnglishNameAndDescription()
    {
        // Each key yields two terms, its name and its description, and both need English text.
        var terms = AttainmentsPanel.Keys.SelectMany(k => new[] { AttainmentsPanel.NameTerm(k), AttainmentsPanel.DescriptionTerm(k) });
        Terms.AllHaveEnglishText(terms);
    }
}
