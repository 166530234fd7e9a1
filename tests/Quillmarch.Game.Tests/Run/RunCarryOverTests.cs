using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Run;
using Quillmarch.Game.Scenes;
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
}
