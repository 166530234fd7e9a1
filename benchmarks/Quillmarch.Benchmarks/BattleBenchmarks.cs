using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using Quillmarch.Engine.Hosting;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Benchmarks;

/// <summary>
/// One whole battle of two full boards in the game scene, headless, at the highest pace (autoplay on), compiled as
/// the runs tool compiles it (optimised at once, no tiering). Each battle takes boards of its own (a battle changes
/// those it is given), copied before the iteration so that only the battle is timed, as the runs tool fights boards
/// it has drawn.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(BattlesPerIteration)]
[Config(typeof(UntieredConfig))]
public class BattleBenchmarks
{
    private sealed class UntieredConfig : ManualConfig
    {
        public UntieredConfig()
        {
            AddJob(Job.Default.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TieredCompilation", "0")));
            // On a shared machine the process's own CPU time per battle says more than the wall clock.
            AddColumn(new ProcessCpuColumn());
        }
    }

    private const int BattlesPerIteration = 32;

    private readonly Queue<BattleRequest> _requests = new();
    private HeadlessHost _host = null!;
    private HeadlessBattle _battles = null!;
    private GridCharacterAndIndulgenceData _player = null!;
    private GridCharacterAndIndulgenceData _enemy = null!;
    private ProcessCpuColumn.Meter _meter = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { BuildsDrawList = false, MixesAudio = false });
        BetterPrefs.TableStore = new MemoryPrefsTableStore();
        _host.RunTask(BetterPrefs.Load());
        var databases = GameDatabases.Load();
        (_player, _enemy) = FullBoards(databases);
        _battles = new HeadlessBattle(_host, 18);
        _meter = new ProcessCpuColumn.Meter($"{nameof(BattleBenchmarks)}.{nameof(WholeBattle)}");
    }

    [IterationSetup]
    public void CopyBoards() => _meter.Exclude(() =>
    {
        _requests.Clear();
        for (int i = 0; i < BattlesPerIteration; i++) _requests.Enqueue(new BattleRequest(GameJson.Copy(_player), GameJson.Copy(_enemy), 11));
    });

    [GlobalCleanup]
    public void Cleanup()
    {
        _meter.Save();
        _host.Dispose();
    }

    [Benchmark]
    public BattleResult WholeBattle()
    {
        _meter.Count();
        return _battles.Fight(_requests.Dequeue());
    }

    /// <summary>Nine units on each side, the kinds of the player's and the enemy's templates in turn, levels 1 to 3.</summary>
    public static (GridCharacterAndIndulgenceData Player, GridCharacterAndIndulgenceData Enemy) FullBoards(GameDatabases databases)
    {
        GridCharacterAndIndulgenceData Board(Level1CharacterData[] templates)
        {
            var board = new GridCharacterAndIndulgenceData();
            var usable = templates.Where(static t => t.Id is not (CharacterId.Grunt1 or CharacterId.Grunt2)).ToArray();
            for (int i = 0; i < board.CharacterDatas.Length; i++)
            {
                var template = usable[i % usable.Length];
                var unit = template.ToCharacterData();
                unit.Level = 1 + i % 3;
                unit.Attack = template.AttackExtrapolatedForLevel(unit.Level);
                unit.Health = template.HealthExtrapolatedForLevel(unit.Level);
                board.CharacterDatas[i] = unit;
            }
            return board;
        }
        var enemies = databases.EnemyCharacters.Characters.Any(static t => t.Id is not (CharacterId.Grunt1 or CharacterId.Grunt2))
            ? databases.EnemyCharacters.Characters : databases.PlayerCharacters.Characters;
        return (Board(databases.PlayerCharacters.Characters), Board(enemies));
    }
}
