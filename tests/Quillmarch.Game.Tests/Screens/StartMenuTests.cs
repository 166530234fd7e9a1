/*
 * Drives the start screen's menu row in a headless host by mouse, keys and pad, and checks which
 * buttons are offered, what each opens and where cancelling leads. Each test builds a StartFixture
 * whose callback writes preferences before the scenes load, because the chosen rank and the played
 * stories decide which buttons the row holds. Input then goes through the fixture as pointer, key
 * or pad events followed by a few frames, and the results are read from active objects, the event
 * system's selection and the recorded scene loads.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens.Start;
using Quillmarch.Game.Screens.Story;

namespace Quillmarch.Game.Tests.Screens;

public class StartMenuTests
{
    public enum Device { Mouse, Keys, Pad }

    /// <summary>
    /// Crosses five panels with three devices, so the theory that uses it runs fifteen cases.
    /// </summary>
    public static TheoryData<string, Device> MenuPanels()
    {
        var data = new TheoryData<string, Device>();
        foreach (var panel in new[] { CompendiumPanel.Name, KnowledgeShopPanel.Name, AttainmentsPanel.Name, RulesHelpPanel.Name, FeedbackPanel.Name })
            foreach (var device in Enum.GetValues<Device>())
                data.Add(panel, device);
        return data;
    }

    /// <summary>
    /// The knowledge shop is missing from the list below because its button is not offered at rank
    /// 9. The remaining buttons close up, so a press aimed at one may land where the hidden one
    /// would have been.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void EveryOfferedMenuButtonTakesAMousePressWhereAButtonNotOfferedStood(int rank)
    {
        using var fx = new StartFixture(() => BetterPrefs.SetInt("currentOrder", rank));
        foreach (var panelName in new[] { CompendiumPanel.Name, AttainmentsPanel.Name, RulesHelpPanel.Name, FeedbackPanel.Name })
        {
            var panel = StartScreen.FindPanel(panelName)!;
            fx.Press(StartFixture.Object("Menu " + panelName).Transform);
            Assert.True(panel.ActiveSelf, panelName);
            // All four panels are tried in one scene, so each must be closed before the next
            // button is pressed.
            fx.Tap(Key.Escape);
            Assert.False(panel.ActiveSelf, panelName);
        }
    }

    [Theory]
    [MemberData(nameof(MenuPanels))]
    public void EachMenuButtonOpensItsPanelOverTheScreenAndCancelClosesItBackToTheButton(string panelName, Device device)
    {
        // Rank 18 puts the knowledge shop's button in the row, which lets one setup serve all five
        // panels.
        using var fx = new StartFixture(() => BetterPrefs.SetInt("currentOrder", 18), gamepad: device == Device.Pad);
        var button = StartFixture.Object("Menu " + panelName);
        var panel = StartScreen.FindPanel(panelName)!;
        Assert.False(panel.ActiveSelf);
        bool InPanel(GameObject? go) => go is not null && go.Transform.IsChildOf(panel.Transform);

        if (device == Device.Mouse) fx.Press(button.Transform);
        else
        {
            // The first arrow starts the keyboard navigation; the pad navigates from the start.
            if (device == Device.Keys) fx.Tap(Key.DownArrow);
            // Selecting the button directly keeps the case independent of its place in the row;
            // the confirm press then acts on whatever is selected.
            EventSystem.Current!.SetSelectedGameObject(button);
            if (device == Device.Keys) fx.Tap(Key.Enter);
            else fx.Pad(GamepadButton.South);
        }
        Assert.True(panel.ActiveSelf);
        if (device == Device.Mouse)
        {
            // After a mouse press an empty selection is fine, but a selection outside the panel is
            // not.
            Assert.True(fx.Selected is null || InPanel(fx.Selected));
            // A pad picked up now: the screen behind offers its own default, but the panel keeps the selection.
            fx.Host.ConnectGamepad();
            fx.Pad(GamepadButton.LeftShoulder);
            Assert.True(InPanel(fx.Selected), $"{fx.Selected?.Name} is not in {panelName}");
        }
        else
        {
            // The panel holds the selection, and moving keeps it there.
            Assert.True(InPanel(fx.Selected), $"{fx.Selected?.Name} is not in {panelName}");
            if (device == Device.Keys) fx.Tap(Key.RightArrow);
            else fx.Pad(GamepadButton.DpadRight);
            Assert.True(InPanel(fx.Selected), $"{fx.Selected?.Name} is not in {panelName}");
        }

        if (device == Device.Pad) fx.Pad(GamepadButton.East);
        else fx.Tap(Key.Escape);
        Assert.False(panel.ActiveSelf);
        // The pointer that pressed the button selected it as it came onto it, so every device comes back to it.
        Assert.Equal(button, fx.Selected);
        Assert.Equal(StartScene.Name, SceneManager.ActiveScene.Name);
        Assert.True(StartFixture.Object("ChooseRank").ActiveInHierarchy);
        // Only the boot and start loads are recorded, so the panel opened and closed within the
        // scene.
        Assert.Equal([GameScenes.First, StartScene.Name], fx.Loads);
    }

    [Theory]
    [InlineData(9, false, "Compendium AttainmentsDisplay Wiki Settings ReportBugsFeedback_DontRename")]
    [InlineData(18, true, "Compendium MetacurrencyShop AttainmentsDisplay Wiki Story Settings ReportBugsFeedback_DontRename")]
    public void TheMenuClosesUpAroundTheButtonsNotOffered(int degree, bool storyPlayed, string offered)
    {
        using var fx = new StartFixture(() =>
        {
            BetterPrefs.SetInt("currentOrder", degree);
            if (storyPlayed) BetterPrefs.SetString(StoryController.PlayedStoryKey(degree), StoryController.PlayedValue);
        });
        // Sorting by X makes the comparison follow what is seen from left to right, whatever the
        // order in the hierarchy.
        var shown = StartFixture.Object("Menu").GetComponentsInChildren<Selectable>()
            .Where(b => b.IsInteractable()).OrderBy(b => b.Transform.Position.X).ToList();
        Assert.Equal(offered, string.Join(" ", shown.Select(b => b.GameObject.Name["Menu ".Length..])));
        // Evenly spaced about the middle.
        Assert.Equal(0, shown[0].Transform.LocalPosition.X + shown[^1].Transform.LocalPosition.X, 3);
        // Pairs each button with its right neighbour, so five buttons give four gaps; one distinct
        // rounded value means the gaps are equal.
        Assert.Single(shown.Zip(shown.Skip(1), (a, b) => MathF.Round(b.Transform.LocalPosition.X - a.Transform.LocalPosition.X, 3)).Distinct());
    }

    [Fact]
    public void TheStoryButtonReplaysTheStoryOfTheChosenDegreeOncePlayed()
    {
        using var fx = new StartFixture(() =>
        {
            BetterPrefs.SetInt("currentOrder", 19);
            BetterPrefs.SetString(StoryController.PlayedStoryKey(19), StoryController.PlayedValue);
        });
        fx.Press(StartFixture.Find<PlayStoryButton>("Menu " + StoryScene.Name));
        Assert.True(fx.Host.RunUntil(() => fx.Loads[^1] == StoryScene.Name, 300));
        // The button hands the degree over through this key, which the story scene reads to know
        // what to show.
        Assert.Equal(19, BetterPrefs.GetInt(StoryController.ForcePlayStoryKey));
    }
}
