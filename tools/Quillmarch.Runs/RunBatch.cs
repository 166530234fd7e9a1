using System.Globalization;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Run;

namespace Quillmarch.Runs;

/// <summary>Whole runs of the game scene in this process, one engine runtime for all of them.</summary>
public static class RunBatch
{
    /// <summary>
    /// Plays the runs <paramref name="first"/> to first + count − 1, run i seeded with seed + i at the rank degree
    /// <see cref="RankDegrees.ForRun"/> gives it, each report given as soon as its run has ended.
    /// </summary>
    public static IEnumerable<RunReport> Play(Options options, int first, int count, TeamAuthoring authoring)
    {
        using var host = RunsHost.Create();
        if (options.FrameStep is { } step) host.FixedDeltaTime = step;
        var memory = new MemoryWatch(host, options.MemoryEvery);
        using var log = new CaptureLogSink();
        HeadlessRuns? runs = null;
        for (int i = first; i < first + count; i++)
        {
            int rank = RankDegrees.ForRun(options.Rank, i);
            if (runs is null || options.Rank == RankDegrees.All) runs = new HeadlessRuns(host, rank) { Authoring = authoring };
            var result = runs.Play(unchecked(options.Seed + i));
            var errors = Errors(log);
            foreach (var error in errors) Console.Error.WriteLine(ReportLine(i, error.Message));
            var report = new RunReport(i, [.. result.Battles], result.Ended, result.Won, result.Stuck, [.. result.Lines], errors.Count, result.Recorded)
            {
                Capped = result.Capped,
                Understanding = result.Award?.BarsFilled ?? 0,
            };
            log.Clear();
            memory.AfterRun(i - first + 1);
            yield return report;
        }
    }

    /// <summary>Errors logged so far, the game's own weird-value reports left out.</summary>
    private static List<LogEntry> Errors(CaptureLogSink log) => [.. log.Errors.Where(static e => e.Message != "QMERROR")];

    /// <summary>Marks the lines of standard error a worker passes on to the tool's own: each error of a run (its first line) and the memory samples.</summary>
    public const string ReportPrefix = "report: ";

    private static string ReportLine(int run, string message) =>
        string.Create(CultureInfo.InvariantCulture, $"{ReportPrefix}run {run}: error: {message.Split('\n')[0]}");
}
