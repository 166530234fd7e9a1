using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.UI;
using Quillmarch.Runs;

namespace Quillmarch.Game.Tests.Run;

/// <summary>A run started after others in the same process plays as it does in a fresh process.</summary>
public class RunCarryOverTests
{
    private const int Rank = 18;

    private static readonly Action<string> Teams = RunFlowTests.Teams(Rank,
        [.. from id in new[] { "set-a", "set-b", "set-c" } from level in Enumerable.Range(0, 9) select (id, level, 1 + level % 3)]);

    private static bool EmptyStore(string line) => line.StartsWith("offers ", StringComparison.Ordinal) && line.EndsWith(" units  items ", StringComparison.Ordinal);

    private static RunResult Fresh(int seed)
    {
        using var fx = new RunFixture(Rank, Teams, ownPieces: true);
        return new HeadlessRuns(fx.Host, Rank).Play(seed);
    }

    /// <summary>
    /// A player who loses or gives up goes back to the start screen and begins again: the game scene is built anew in
    /// the same process, and the new run's stores, picks and battles are those of the same run in a new process.
    /// </summary>
    [Fact]
    public void A_run_begun_from_the_start_screen_after_another_plays_as_in_a_fresh_process()
    {
        var alone = Fresh(12);
        using var fx = new RunFixture(Rank, Teams, ownPieces: true);
        var runs = new HeadlessRuns(fx.Host, Rank);
        var first = runs.Play(11);
        Assert.True(first is { Ended: true, Stuck: false });
        SceneManager.LoadScene(StartScene.Name);
        for (int frame = 0; frame < 120; frame++) fx.Host.Step();
        var second = runs.Play(12);
        Assert.True(second is { Ended: true, Stuck: false });
        Assert.Contains(second.Lines, static l => l.StartsWith("offers ", StringComparison.Ordinal));
        Assert.DoesNotContain(second.Lines, EmptyStore);
        Assert.Equal(alone.Lines, second.Lines);
    }

    /// <summary>
    /// The runs tool's results do not depend on how its runs are sliced over processes: a run played after others
    /// in one process, alone, or in a worker's slice gives the same trace. Run 24 of seed 1 at degree 9 ends in a
    /// total victory, which is also the honourable one: the run after it must not meet a level left running.
    /// </summary>
    [Fact]
    public void The_same_runs_give_the_same_trace_after_a_total_victory_in_one_process_alone_and_in_other_slices()
    {
        using var prefs = new PrefsScope();
        var options = new Options("play", null, null, 9, 1, null, 1, 2);
        var together = RunBatch.Play(options, 24, 2, TeamAuthoring.Off).ToList();
        Assert.True(together[0].Won);
        var alone = RunBatch.Play(options, 25, 1, TeamAuthoring.Off).Single();
        var sliced = Workers.Play("play", options with { Jobs = 2 }, 24, 2, TeamAuthoring.Off).ToList();
        Assert.All(together, static r => Assert.DoesNotContain(r.Lines, EmptyStore));
        Assert.Equal(alone.Lines, together[1].Lines);
        Assert.Equal(together.Select(static r => r.TraceHashOf()), sliced.Select(static r => r.TraceHashOf()));
    }

    /// <summary>
    /// A player who leaves for the start screen while a draw again is under way and begins a new run at once: the draw
    /// goes with its scene, so the new run's store log holds just what a new run's holds, however long its store stays
    /// open, the old run's log stays as it was, and nothing of the old scene fails on its gone objects.
    /// </summary>
    [Fact]
    public void A_draw_left_half_way_for_the_start_screen_adds_nothing_to_the_next_run()
    {
        using var fx = new RunFixture(Rank, Teams, ownPieces: true);
        using var log = new CaptureLogSink();
        var store = fx.Open(() => GameManager.Instance is { StoreOpen: true }).PlayerGrid!.AssociatedStore!;
        new GameObject("Input Manager").AddComponent<InputManager>();
        fx.Host.Step(5);
        var old = fx.Run;
        var opening = Log(old);
        old.Gold = 10;
        EventSystem.Current!.SetSelectedGameObject(store.RollButton);
        fx.Host.TapKey(Key.Enter);
        fx.Host.Step(2);
        Assert.True(store.IsDrawing, "the draw is under way");

        SceneManager.LoadScene(StartScene.Name);
        fx.Host.Step(3);
        BetterPrefs.DeleteKey(GameDataManager.GameDataKey);
        fx.Open(() => GameManager.Instance is { StoreOpen: true });
        fx.Host.Step(600);

        Assert.NotSame(old, fx.Run);
        Assert.Equal(opening, Log(fx.Run));
        Assert.Equal(opening, Log(old));
        Assert.Empty(log.Errors.Select(static e => e.Message));
    }

    /// <summary>
    /// Once the player has left the game scene its manager's static is cleared, and no other static reaches a live
    /// object of it (the others are set when their objects wake, which some do only in battle).
    /// </summary>
    [Fact]
    public void Leaving_the_game_scene_leaves_no_static_on_its_objects()
    {
        using var fx = new RunFixture(Rank, Teams, ownPieces: true);
        fx.Open(() => GameManager.Instance is { StoreOpen: true });
        Assert.NotNull(GameManager.Instance);
        SceneManager.LoadScene(StartScene.Name);
        fx.Host.Step(3);
        Assert.Null(GameManager.Instance);
        Assert.False(Game.Screens.EndOfBattleDisplay.Instance.IsAlive());
        Assert.False(Game.Screens.FinalAnnouncement.Instance.IsAlive());
        Assert.False(Game.Screens.AdvanceButton.Instance.IsAlive());
        Assert.False(Game.Tutorial.BattleTutorialController.Instance.IsAlive());
        Assert.False(Game.Screens.Attainments.AttainmentsInStore.Instance.IsAlive());
    }

    /// <summary>A run's store log, action by action: its kind and price.</summary>
    private static List<string> Log(SerializedGameData run) =>
        [.. run.StoreActionsByLevel.SelectMany(static l => l?.StoreActions ?? []).Select(static a => $"{a.StoreActionType} {a.ActionCost}")];
}
