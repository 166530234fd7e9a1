using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Tests.Board;

public class BattleFlowTests
{
    internal static GridCharacterAndIndulgenceData Team(params (int Id, int Level, int Attack, int Health)[] cells)
    {
        var snapshot = new GridCharacterAndIndulgenceData();
        for (int i = 0; i < cells.Length; i++)
            snapshot.CharacterDatas[i] = new CharacterData { Id = (CharacterId)cells[i].Id, Level = cells[i].Level, Attack = cells[i].Attack, Health = cells[i].Health };
        return snapshot;
    }

    [Fact]
    public void A_battle_between_two_boards_ends_and_the_same_seed_gives_the_same_lines()
    {
        using var host = new HeadlessHost();
        using var prefs = new PrefsScope();
        using var log = new CaptureLogSink();
        using var templates = FixtureTemplates.Use();
        var battles = new HeadlessBattle(host, 18);
        var player = Team((1, 1, 2, 3), (2, 1, 1, 4), (3, 1, 1, 2));
        var enemy = Team((20, 1, 1, 5), (20, 1, 1, 5));
        var first = battles.Fight(new BattleRequest(GameJson.Copy(player), GameJson.Copy(enemy), 7));
        var second = battles.Fight(new BattleRequest(GameJson.Copy(player), GameJson.Copy(enemy), 7));

        Assert.True(first.Outcome is not null, string.Join("\n", first.Lines.Take(20)) + "\n" + string.Join("\n", log.Entries.Take(20)));
        Assert.Equal(first.Lines, second.Lines);
        Assert.True(first.Lines.Any(l => l.StartsWith("P Sentry Droid in cell 1 attacks", StringComparison.Ordinal)), string.Join("\n", first.Lines.Take(20)));
        Assert.Empty(log.Errors);
    }
}
