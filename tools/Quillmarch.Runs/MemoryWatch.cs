using System.Globalization;
using Quillmarch.Engine.Hosting;

namespace Quillmarch.Runs;

/// <summary>
/// Samples the managed heap after a full collection and what the runtime holds, every so many runs, between runs
/// (when no scene of a run is left but the one the next run replaces): a line per sample on standard error.
/// </summary>
public sealed class MemoryWatch(HeadlessHost host, int every)
{
    /// <summary>The largest heap sampled, in bytes.</summary>
    public long PeakBytes { get; private set; }

    /// <summary>The heap of the first and of the last sample, in bytes.</summary>
    public (long First, long Last) Bytes { get; private set; }

    public void AfterRun(int runsDone)
    {
        if (every <= 0 || runsDone % every != 0) return;
        long bytes = GC.GetTotalMemory(forceFullCollection: true);
        PeakBytes = Math.Max(PeakBytes, bytes);
        Bytes = (Bytes.First == 0 ? bytes : Bytes.First, bytes);
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"memory after {runsDone} runs: {bytes / 1048576.0:F1} MB managed, {Environment.WorkingSet / 1048576.0:F0} MB working set; {host.Runtime.Census()}"));
    }
}
