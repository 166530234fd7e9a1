using BenchmarkDotNet.Attributes;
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
using RL = Raylib_cs.Raylib;

namespace Quillmarch.Benchmarks;

/// <summary>
/// One whole frame in the real window (update, draw list, drawing, swap) at 1280×720: of the busy screen, and of the
/// game scene in battle (two full boards, their texts and projectiles in flight, held at a step-mode pause).
/// Needs a display: run under <c>xvfb-run -a -s "-screen 0 1280x720x24"</c> for the software renderer.
/// </summary>
public class WindowFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private RaylibRenderer _renderer = null!;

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
        OpenWindow();
        BetterPrefs.TableStore = new MemoryPrefsTableStore();
        _host.RunTask(BetterPrefs.Load());
        BetterPrefs.SetInt(GameDataManager.CurrentOrderKey, 18);
        BetterPrefs.SetFloat(Speeds.AutoplayKey, 1f);
        var (player, enemy) = BattleBenchmarks.FullBoards(GameDatabases.Load());
        GameScenes.Register();
        BattleDirector.Pending = new BattleRequest(player, enemy, 5);
        _host.Start(StoreSceneBuilder.Name);
        _host.RunUntil(() => GameManager.Instance?.PlayerGrid?.CurrentRound >= 1, 2_000);
        // Held as at a step-mode pause, with a bolt in flight over each enemy unit.
        Time.TimeScale = 0;
        var bolt = GameManager.Instance!.AttackProjectileTemplate!;
        foreach (var unit in GameManager.Instance.EnemyGrid!.GetCharacters()) bolt.Instantiate(unit.Transform.Position + new Vector3(-0.2f, 0.1f, 0));
        _host.Step();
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
    public void GameSceneFrame() => Frame();

    [Benchmark]
    public void GameSceneDrawOnly() => DrawOnly();
}
