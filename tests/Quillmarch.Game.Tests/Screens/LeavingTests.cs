using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Scenes;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Screens.Leaving;
using Quillmarch.Game.Tests.Board;

namespace Quillmarch.Game.Tests.Screens;

public class LeavingTests
{
    private static AbandonButton Escape => EngineObject.FindObjectOfType<AbandonButton>()!;

    private static AreYouSureButtonAbandonRitual Answer(AbandonButton x, string name) =>
        x.AreYouSurePanel!.Transform.Find(name)!.GetComponent<AreYouSureButtonAbandonRitual>()!;

    [Fact]
    public void EscapeClosesAListedPanelFirstAndDoesNothingOverTheStatistics()
    {
        using var fx = new BattleFixture();
        var x = Escape;
        var listed = new GameObject("Rules");
        var stats = new GameObject("Stats");
        stats.SetActive(false);
        x.DontLetEscapeWorkIfTheseObjectsAreActive = [listed];
        x.EndStatsPanel = stats;

        fx.Host.TapKey(Key.Escape);
        fx.Host.Step(2);
        Assert.False(listed.ActiveSelf);
        Assert.False(x.AreYouSurePanel!.ActiveSelf);
        fx.Host.TapKey(Key.Escape);
        fx.Host.Step(2);
        Assert.True(x.AreYouSurePanel.ActiveSelf);
        fx.Host.TapKey(Key.Escape);
        fx.Host.Step(2);
        Assert.False(x.AreYouSurePanel.ActiveSelf);

        stats.SetActive(true);
        x.Escape();
        Assert.False(x.AreYouSurePanel.ActiveSelf);
    }

    [Fact]
    public void APadsStartButtonOpensThePanelAndItsBackButtonClosesIt()
    {
        using var fx = new BattleFixture();
        fx.Host.ConnectGamepad();
        var panel = Escape.AreYouSurePanel!;
        fx.Host.TapGamepadButton(GamepadButton.Start);
        fx.Host.Step(2);
        Assert.True(panel.ActiveSelf);
        fx.Host.TapGamepadButton(GamepadButton.East);
        fx.Host.Step(2);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void GoingOnAfterAnHonourableVictoryOpensTheGameSceneAgainOnce()
    {
        using var fx = new BattleFixture(timeScale: 1);
        var loads = new List<string>();
        SceneManager.SceneLoaded += (s, _) => loads.Add(s.Name);
        var goOn = EndOfBattleDisplay.Instance!.HonorableVictoryChoice!.GetComponentInChildren<TryAgainButton>(includeInactive: true)!;
        var first = goOn.Press();
        var second = goOn.Press();
        fx.Run(first, 2_000);
        fx.Run(second, 10);
        fx.Host.Step(2);
        Assert.Equal(["Store"], loads);
    }

    [Theory]
    [InlineData(0, "Skip Tutorial", false)]
    [InlineData(9, "leave/title", true)]
    [InlineData(18, "leave/title", true)]
    public void OnlyTheTutorialRitualOffersToSkipAndCannotBeSaved(int rank, string title, bool canSave)
    {
        using var fx = new BattleFixture(rank: rank);
        var x = Escape;
        x.Escape();
        var screen = x.AreYouSurePanel!.GetComponent<AbandonRitualScreen>()!;
        Assert.Equal(title, screen.AbandonRitualText!.Term);
        Assert.Equal(canSave, Answer(x, "Save And Quit").interactable);
    }

    [Theory]
    [InlineData(0, 0, "start")]
    [InlineData(9, 1, "Store")]
    public void GivingUpSkipsTheTutorialOrEndsTheRunWithoutStatistics(int rank, int runEnds, string lastLoad)
    {
        using var fx = new BattleFixture(rank: rank, timeScale: 1);
        var loads = new List<string>();
        SceneManager.SceneLoaded += (s, _) => loads.Add(s.Name);
        GameDataManager.GameData.Level = 2;
        Escape.Escape();
        var giveUp = Answer(Escape, "Give Up");
        fx.Run(giveUp.Press());
        fx.Host.Step(120);
        Assert.Equal(runEnds, fx.Screens.RunEnds);
        Assert.Equal(lastLoad, loads.LastOrDefault() ?? "Store");
        Assert.False(giveUp.interactable);
        if (rank == 0) Assert.Equal(18, GameManager.CurrentRankDegree());
    }

    [Fact]
    public void SavingAndQuittingInBattleSavesNothingAndStillLeaves()
    {
        using var fx = new BattleFixture(timeScale: 1);
        var loads = new List<string>();
        SceneManager.SceneLoaded += (s, _) => loads.Add(s.Name);
        BetterPrefs.DeleteKey(GameDataManager.GameDataKey);
        var save = Answer(Escape, "Save And Quit");
        Escape.Escape();
        fx.Run(save.Press(), 2_000);
        fx.Host.Step(2);
        Assert.False(BetterPrefs.HasKey(GameDataManager.GameDataKey));
        Assert.False(BetterPrefs.HasKey(GameDataManager.RunEnemyTeamDataKey));
        Assert.Equal("Candle", loads[^1]);
    }

    [Theory]
    // scale when the panel opened, advance button shown, chosen speed → scale after it closes
    [InlineData(2f, true, 2f, 2f)]
    [InlineData(0f, true, 2f, 0f)]
    [InlineData(4f, false, 2f, 1f)]
    public void AClosedPanelGivesBackThePaceInForce(float before, bool advanceShown, float chosen, float after)
    {
        using var fx = new BattleFixture(timeScale: before);
        var advance = AdvanceButton.Instance!;
        advance.CurrentSpeed = chosen;
        advance.GameObject.SetActive(advanceShown);
        var panel = Escape.AreYouSurePanel!;
        panel.SetActive(true);
        Assert.Equal(0f, Time.TimeScale);
        panel.SetActive(false);
        Assert.Equal(after, Time.TimeScale);
    }

    [Fact]
    public void TheTutorialsAcceptanceStartsAFreshRunAtItsRank()
    {
        using var fx = new BattleFixture(rank: 0, timeScale: 1);
        var loads = new List<string>();
        SceneManager.SceneLoaded += (s, _) => loads.Add(s.Name);
        BetterPrefs.SetString(GameDataManager.GameDataKey, "{}");
        var accept = EndOfBattleDisplay.Instance!.InitiationComplete!.GetComponentInChildren<InitiationCompleteAcceptButton>(includeInactive: true)!;
        fx.Run(accept.Press(), 2_000);
        fx.Host.Step(2);
        Assert.False(BetterPrefs.HasKey(GameDataManager.GameDataKey));
        Assert.Equal(18, GameManager.CurrentRankDegree());
        Assert.Equal("start", loads[^1]);
    }
}
