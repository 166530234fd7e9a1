using BenchmarkDotNet.Attributes;
using Quillmarch.Engine.Scenes;
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Raylib;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens;
using RL = Raylib_cs.Raylib;

namespace Quillmarch.Benchmarks;

/// <summary>
/// One whole frame in the real window (update, draw list, drawing, swap) at 1280×720: of the busy screen, of the
/// game scene in battle (two full boards, their texts and projectiles in flight, held at a step-mode pause), and of
/// the game scene in its store phase; and the held battle with its chromatic aberration moving, as while buff tokens
/// fly. The game scene's frames report the process's CPU time per frame beside the
/// frame time. Needs a display: run under <c>xvfb-run -a -s "-screen 0 1280x720x24"</c> for the software renderer.
/// </summary>
[Config(typeof(CandleSceneFrameBenchmarks.CpuConfig))]
public class WindowFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private RaylibRenderer _renderer = null!;
    private ProcessCpuColumn.Meter? _meter;
    private float _aberration;

    [GlobalSetup(Targets = [nameof(DrawOnly), nameof(Frame)])]
    public void Setup()
    {
        OpenWindow();
        BusyScene.Register();
        _host.Start(BusyScene.Name);
    }

    [GlobalSetup(Targets = [nameof(GameSceneFrame), nameof(GameSceneDrawOnly)])]
    public void SetupGameScene()
    {
        var (player, enemy) = OpenGameScene();
        BattleDirector.Pending = new BattleRequest(player, enemy, 5);
        _host.Start(StoreSceneBuilder.Name);
        _host.RunUntil(() => GameManager.Instance?.PlayerGrid?.CurrentRound >= 1, 2_000);
        // Held as at a step-mode pause, with a bolt in flight over each enemy unit.
        Time.TimeScale = 0;
        var bolt = GameManager.Instance!.AttackProjectileTemplate!;
        foreach (var unit in GameManager.Instance.EnemyGrid!.GetCharacters()) bolt.Instantiate(unit.Transform.Position + new Vector3(-0.2f, 0.1f, 0));
        _host.Step();
        _meter = new ProcessCpuColumn.Meter($"{nameof(WindowFrameBenchmarks)}.{nameof(GameSceneFrame)}");
    }

    [GlobalSetup(Target = nameof(AberratedBattleFrame))]
    public void SetupAberratedBattle()
    {
        SetupGameScene();
        _meter = new ProcessCpuColumn.Meter($"{nameof(WindowFrameBenchmarks)}.{nameof(AberratedBattleFrame)}");
    }

    /// <summary>The game scene with no battle, its store open with the run's first offers, the boards empty.</summary>
    [GlobalSetup(Target = nameof(StoreSceneFrame))]
    public void SetupStoreScene()
    {
        OpenGameScene();
        GameDataManager.GameData = new SerializedGameData
        {
            Id = "benchmark-run",
            EnemyTeamSetId = "benchmark-team",
            Gold = 10,
            AvailableCharacterIdsForThisRun = [CharacterId.SentryDroid, CharacterId.Welder, CharacterId.Friar],
            AvailableItemIdsForThisRun = [ItemId.OrbHealth, ItemId.OrbAttack, ItemId.AlarmBracelet],
        };
        BattleDirector.Pending = new BattleRequest(new GridCharacterAndIndulgenceData(), new GridCharacterAndIndulgenceData(), 1, Fight: false);
        SceneManager.SceneLoaded += NoBattle;
        _host.Start(StoreSceneBuilder.Name);
        _host.Step();
        SceneManager.SceneLoaded -= NoBattle;
        var store = GameManager.Instance!.PlayerGrid!.AssociatedStore!;
        store.Gold = 10;
        _host.RunTask(store.Activate(true));
        _host.Step(180);
        _meter = new ProcessCpuColumn.Meter($"{nameof(WindowFrameBenchmarks)}.{nameof(StoreSceneFrame)}");
    }

    private static void NoBattle(Scene scene, LoadSceneMode mode)
    {
        foreach (var director in EngineObject.FindObjectsOfType<BattleDirector>()) director.Request = null;
        BattleDirector.Pending = null;
    }

    /// <summary>Opens the window with the game's prefs and scenes; returns two full boards.</summary>
    private (GridCharacterAndIndulgenceData Player, GridCharacterAndIndulgenceData Enemy) OpenGameScene()
    {
        OpenWindow();
        BetterPrefs.TableStore = new MemoryPrefsTableStore();
        _host.RunTask(BetterPrefs.Load());
        BetterPrefs.SetInt(GameDataManager.CurrentOrderKey, 18);
        BetterPrefs.SetFloat(Speeds.AutoplayKey, 1f);
        var boards = BattleBenchmarks.FullBoards(GameDatabases.Load());
        GameScenes.Register();
        return boards;
    }

    private void OpenWindow()
    {
        BenchmarkWindow.Open("window frame benchmark");
        _host = new HeadlessHost();
        _renderer = new RaylibRenderer(1280, 720);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _meter?.Save();
        _renderer.Dispose();
        _host.Dispose();
        RL.CloseWindow();
    }

    [Benchmark]
    public void DrawOnly() => BenchmarkWindow.Draw(_renderer, _host.DrawList);

    [Benchmark]
    public void Frame()
    {
        _host.Step();
        BenchmarkWindow.Draw(_renderer, _host.DrawList);
    }

    [Benchmark]
    public void GameSceneFrame()
    {
        Frame();
        _meter!.Count();
    }

    [Benchmark]
    public void StoreSceneFrame() => GameSceneFrame();

    [Benchmark]
    public void GameSceneDrawOnly() => DrawOnly();

    /// <summary>The held battle with a new aberration every frame, rising by a buff token's step and starting again.</summary>
    [Benchmark]
    public void AberratedBattleFrame()
    {
        _aberration = _aberration >= 0.25f ? 0.01f : _aberration + 0.01f;
        PostProcessing.Instance!.Volume!.ChromaticAberration = _aberration;
        GameSceneFrame();
    }
}
