/*
 * Plays one seeded run with the headless player, then reads the run record to see that it bought
 * units and items, merged units and handed out items.
 */
using Quillmarch.Engine.Hosting;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;

namespace Quillmarch.Game.Tests.Run;

public class PlayPolicyTests
{
    [Fact]
    public void The_headless_player_buys_merges_and_gives_items_through_the_stores_own_steps()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { BuildsDrawList = false });
        using var prefs = new PrefsScope();
        var result = new HeadlessRuns(host, 9).Play(2);
        Assert.False(result.Stuck);
        var run = GameDataManager.GameData;
        // Purchases are gathered over all levels, since the test does not care on which one they
        // happen.
        var logged = run.StoreActionsByLevel.SelectMany(static l => l.StoreActions).Select(static a => a.StoreActionType).ToHashSet();
        Assert.Contains(StoreActionType.BuyCharacter, logged);
        Assert.Contains(StoreActionType.BuyItem, logged);
        // Three alike merged into a unit of a higher level, with items given to it or another.
        var boards = run.FinalGridCharacterAndIndulgenceDatasByLevel.SelectMany(static b => b.CharacterDatas).ToList();
        // Entries with no character are skipped, so an empty place cannot pass for a merged unit.
        Assert.Contains(boards, static u => u.Id != CharacterId.None && u.Level > 1);
        Assert.Contains(boards, static u => u.Items.Length > 0);
    }
}
