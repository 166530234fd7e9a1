using Quillmarch.Game.Run;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Tests.Board;

namespace Quillmarch.Game.Tests.Screens;

public class FinalAnnouncementTests
{
    public static TheoryData<int, int, int, string?> Cases => new()
    {
        // rank, wins, lives → message shown (none: nothing announced)
        { 18, 3, 2, null },
        { 18, 8, 2, "One Enemy Candle" },
        // The enemy's candles start again with every life set: its last candle of the second set.
        { 18, 17, 2, "One Enemy Candle" },
        { 18, 3, 1, "One Player Candle" },
        { 18, 8, 1, "Both One Candle" },
        { 45, 8, 1, null },
        { 45, 3, 1, "One Player Candle" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheLastCandleOfEitherSideIsAnnounced(int rank, int wins, int lives, string? message)
    {
        using var fx = new BattleFixture(rank: rank, timeScale: 1);
        var run = GameDataManager.GameData;
        (run.Wins, run.Lives) = (wins, lives);
        var announcement = FinalAnnouncement.Instance!;
        string? shown = null;
        var task = announcement.DoFinalAnnouncement();
        fx.Host.Step();
        foreach (var m in new[] { announcement.OneEnemyCandleMessage, announcement.OnePlayerCandleMessage, announcement.BothOneCandleMessage })
            if (m!.ActiveInHierarchy) shown = m.Name;
        Assert.Equal(message, shown);
        fx.Run(task, 400);
        Assert.False(announcement.Parent!.ActiveSelf);
        Assert.False(announcement.ClickBlocker!.ActiveSelf);
    }
}

public class FinalAnnouncementInARunTests
{
    [Theory]
    [InlineData(18, true)]
    [InlineData(9, false)]
    public void AContinuedLevelOnTheLastCandleIsAnnouncedFromRankDegreeTen(int rank, bool announced)
    {
        using var fx = new Run.RunFixture(rank);
        fx.Open();
        fx.Run.Lives = 1;
        GameDataManager.SaveGameData(_important: false);
        fx.QuitAndRestart();
        Engine.Scenes.SceneManager.LoadScene(Scenes.StoreSceneBuilder.Name);
        bool seen = fx.Host.RunUntil(() => FinalAnnouncement.Instance is { OnePlayerCandleMessage.ActiveInHierarchy: true }, 600);
        Assert.Equal(announced, seen);
    }
}
