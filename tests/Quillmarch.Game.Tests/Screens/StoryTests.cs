/*
 * Runs the story scene from its first page to its return to the start screen, and tests the button
 * that replays a story. The two sides meet in preferences: the force key names the rank whose
 * story to show, and a key per rank records that it was played. The scene removes the force key as
 * it leaves, but writes the played mark only after the last page. StoryFixture opens the scene
 * directly, without the boot scene, and turns pages with Enter.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens.Story;

namespace Quillmarch.Game.Tests.Screens;

public class StoryTests
{
    /// <summary>The story scene in a host, with every scene of the game registered and the scene loads recorded.</summary>
    private sealed class StoryFixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly PrefsScope Prefs = new();
        public readonly List<string> Loads = new();
        public readonly CaptureLogSink Log = new();

        public StoryFixture(int? force)
        {
            // With null the key is not written at all, which is the case of entering the scene
            // with no story asked for.
            if (force is { } f) BetterPrefs.SetInt(StoryController.ForcePlayStoryKey, f);
            GameScenes.Register();
            SceneManager.SceneLoaded += (s, _) => Loads.Add(s.Name);
            Host.Start(StoryScene.Name);
        }

        public StoryController Story => StoryController.Instance!;

        /// <summary>
        /// The button is inactive between pages, so it has to be looked up among inactive objects
        /// as well.
        /// </summary>
        public NextButton Next => EngineObject.FindObjectOfType<NextButton>(includeInactive: true)!;

        /// <summary>Waits for the next button and presses it with Enter.</summary>
        public void Turn()
        {
            // A press sent while the button is hidden would be lost, so the wait comes first and
            // fails with its own message after 300 frames.
            Assert.True(Host.RunUntil(() => Next.GameObject.ActiveInHierarchy, 300), "the next button never came back");
            Host.TapKey(Key.Enter);
            Host.Step();
        }

        public void Dispose()
        {
            Log.Dispose();
            Prefs.Dispose();
            Host.Dispose();
        }
    }

    [Fact]
    public void TheStoryTurnsItsPagesAndIsMarkedPlayedOnlyAtTheEnd()
    {
        using var fx = new StoryFixture(27);
        Assert.True(fx.Host.RunUntil(() => fx.Story.ProgressText!.GameObject.ActiveInHierarchy, 300));
        Assert.Equal("1/3", fx.Story.ProgressText!.Text);
        Assert.True(fx.Story.Pages[0].ActiveSelf);

        fx.Turn();
        Assert.True(fx.Host.RunUntil(() => fx.Story.Pages[1].ActiveSelf, 120));
        Assert.Equal("2/3", fx.Story.ProgressText.Text);
        Assert.False(fx.Story.Pages[0].ActiveSelf);
        // Leaving on a middle page keeps the story to show and does not mark it.
        Assert.Equal(27, BetterPrefs.GetInt(StoryController.ForcePlayStoryKey));
        Assert.False(StoryController.WasPlayed(27));

        // A pad picked up on this page finds the button unselected; its confirm turns the page all the same.
        Assert.True(fx.Host.RunUntil(() => fx.Next.GameObject.ActiveInHierarchy, 300));
        fx.Host.ConnectGamepad();
        // Guards the point of this step: were the button selected, the confirm would reach it in
        // the ordinary way and prove nothing.
        Assert.False(fx.Next.GetComponent<Selectable>()!.IsSelected);
        fx.Host.TapGamepadButton(GamepadButton.South);
        fx.Host.Step();
        Assert.True(fx.Host.RunUntil(() => fx.Story.Pages[2].ActiveSelf, 120));
        Assert.Equal("3/3", fx.Story.ProgressText.Text);

        fx.Turn();
        // The story scene is itself the first load, so a second entry means it has been left.
        Assert.True(fx.Host.RunUntil(() => fx.Loads.Count > 1, 300));
        Assert.True(StoryController.WasPlayed(27));
        Assert.Equal(StoryController.PlayedValue, BetterPrefs.GetString(StoryController.PlayedStoryKey(27)));
        Assert.False(BetterPrefs.HasKey(StoryController.ForcePlayStoryKey));
        Assert.Empty(fx.Log.Errors);
        Assert.Equal(["Story", StartScene.Name], fx.Loads);
    }

    /// <summary>
    /// Covers no key, zero and a rank with no story. Each must return to the start screen, clear
    /// the force key and mark no story as played, so that the next visit does not repeat the
    /// detour.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(45)]
    public void ARankWithoutAStoryGoesBackToTheStartScreen(int? force)
    {
        using var fx = new StoryFixture(force);
        Assert.True(fx.Host.RunUntil(() => fx.Loads.Count > 1, 300));
        Assert.Equal(["Story", StartScene.Name], fx.Loads);
        Assert.False(BetterPrefs.HasKey(StoryController.ForcePlayStoryKey));
        Assert.DoesNotContain(StoryController.StoryRanks, StoryController.WasPlayed);
    }

    [Fact]
    public void TheReplayIsOfferedOnlyForAStoryAlreadyPlayed()
    {
        // The button is tested alone, without the start scene, so the only loads recorded are the
        // ones it causes.
        using var fx = new UI.UiFixture();
        using var prefs = new PrefsScope();
        var loads = new List<string>();
        GameScenes.Register();
        SceneManager.SceneLoaded += (s, _) => loads.Add(s.Name);
        BetterPrefs.SetInt("currentOrder", 19);

        var button = fx.Button<PlayStoryButton>();
        fx.Host.Step();
        Assert.False(button.sr!.Enabled);
        // Calls the handler directly although the button is invisible, and allows 60 frames for a
        // load that must not come.
        button.OnMouseDown();
        fx.Host.Step(60);
        Assert.Empty(loads);

        // Written while the button is live: it must notice the played story on its next frame,
        // without being made again.
        BetterPrefs.SetString(StoryController.PlayedStoryKey(19), StoryController.PlayedValue);
        fx.Host.Step();
        Assert.True(button.sr.Enabled);
        Assert.Equal(PlayStoryButton.RestingAlpha, button.sr.Color.A, 3);
        button.OnMouseEnter();
        Assert.Equal(1f, button.sr.Color.A);
        button.OnMouseExit();

        button.OnMouseDown();
        Assert.True(fx.Host.RunUntil(() => loads.Count > 0, 120));
        // The rank is taken from the chosen degree, 19, and passed on through the force key.
        Assert.Equal(19, BetterPrefs.GetInt(StoryController.ForcePlayStoryKey));
        Assert.Equal(["Story"], loads);
    }

    [Fact]
    public void EveryStoryPageHasItsEnglishText()
    {
        // Builds a term for each page and one for the title: with three pages, rank 27 gives
        // story/27/1 to story/27/3 and story/27/title. A rank added to StoryRanks is covered
        // without a change here.
        var terms = StoryController.StoryRanks.SelectMany(r => Enumerable.Range(1, StoryScene.PagesPerStory).Select(p => $"story/{r}/{p}").Append($"story/{r}/title"));
        Terms.AllHaveEnglishText(terms);
    }
}
