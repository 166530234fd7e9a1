using System.Globalization;
using Quillmarch.Engine.Hosting;

namespace Quillmarch.Runs;

/// <summary>
/// Samples the managed heap after a full collection and what the runtime holds, every so many runs, between runs
/// (when no scene of a run is left but the one the next run replaces): a line per sample on standard error.
/// </summary>
public sealed class MemoryWatch(HeadlessHost host, int every)
{
    public void AfterRun(int runsDone)
    {
        if (every <= 0 || runsDone % every != 0) return;
        long bytes = GC.GetTotalMemory(forceFullCollection: true);
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{RunBatch.ReportPrefix}memory after {runsDone} runs: {bytes / 1048576.0:F1} MB managed, {Environment.WorkingSet / 1048576.0:F0} MB working set; {host.Runtime.Census()}"));
    }
}
