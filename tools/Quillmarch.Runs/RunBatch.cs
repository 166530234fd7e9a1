using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;

namespace Quillmarch.Runs;

/// <summary>Whole runs of the game scene in this process, one engine runtime for all of them.</summary>
public static class RunBatch
{
    /// <summary>Plays the runs <paramref name="first"/> to first + count − 1, run i seeded with seed + i.</summary>
    public static List<RunReport> Play(int rank, int seed, int first, int count, TeamAuthoring authoring)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { BuildsDrawList = false, MixesAudio = false });
        BetterPrefs.TableStore = new MemoryPrefsTableStore();
        host.RunTask(BetterPrefs.Load());
        using var log = new CaptureLogSink();
        var runs = new HeadlessRuns(host, rank) { Authoring = authoring };
        var reports = new List<RunReport>(count);
        for (int i = first; i < first + count; i++)
        {
            var result = runs.Play(unchecked(seed + i));
            reports.Add(new RunReport(i, [.. result.Battles], result.Ended, result.Won, result.Stuck, [.. result.Lines], Errors(log), result.Recorded));
            log.Clear();
        }
        return reports;
    }

    /// <summary>Errors logged so far, the game's own weird-value reports left out.</summary>
    private static int Errors(CaptureLogSink log) => log.Errors.Count(static e => e.Message != "QMERROR");
}
