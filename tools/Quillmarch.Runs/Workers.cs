using System.Diagnostics;
using System.Globalization;
using Newtonsoft.Json;
using Quillmarch.Game.Run;

namespace Quillmarch.Runs;

/// <summary>
/// Spreads a batch of runs over worker processes: this tool started again with a slice of the run indexes, each
/// with its own engine runtime, writing one JSON report per run on its standard output. The reports come back in
/// run order, so the batch's results do not depend on the number of workers.
/// </summary>
public static class Workers
{
    /// <summary>
    /// The reports of runs first to first + count − 1 of the command, in run order, over at most the options' jobs
    /// processes (1: in this process, each report as its run ends).
    /// </summary>
    public static IEnumerable<RunReport> Play(string command, Options options, int first, int count, TeamAuthoring authoring)
    {
        int jobs = Math.Min(options.Jobs, count);
        if (jobs <= 1) return RunBatch.Play(options, first, count, authoring);
        var workers = new List<(Process Process, List<string> Output, List<string> Errors)>();
        for (int j = 0; j < jobs; j++)
        {
            int start = first + count * j / jobs, end = first + count * (j + 1) / jobs;
            workers.Add(Start(command, options, start, end - start, authoring.TeamFolder));
        }
        return Collect(workers);
    }

    // The workers hold consecutive slices, so their reports in worker order are in run order.
    private static IEnumerable<RunReport> Collect(List<(Process Process, List<string> Output, List<string> Errors)> workers)
    {
        foreach (var (process, output, errors) in workers)
        {
            process.WaitForExit();
            if (process.ExitCode != 0)
                throw new InvalidOperationException($"A worker stopped with exit code {process.ExitCode}: {string.Join("\n", errors.TakeLast(20))}");
            foreach (var line in output)
                yield return JsonConvert.DeserializeObject<RunReport>(line) ?? throw new InvalidDataException("A worker sent an empty report.");
            output.Clear();
            process.Dispose();
        }
    }

    /// <summary>The worker's side: the slice's reports, one JSON line each, the trace lines only when a trace file is written.</summary>
    public static void Report(TextWriter stdout, IEnumerable<RunReport> reports, bool keepLines)
    {
        foreach (var report in reports) stdout.WriteLine(JsonConvert.SerializeObject(keepLines ? report : report.WithoutLines()));
    }

    private static (Process, List<string>, List<string>) Start(string command, Options options, int first, int count, string? teamFolder)
    {
        int rank = options.Rank, seed = options.Seed;
        // The tool's own launcher beside its assembly, or the dotnet host with the assembly, wherever the tool is loaded from.
        string assembly = typeof(Workers).Assembly.Location;
        string launcher = Path.ChangeExtension(assembly, OperatingSystem.IsWindows() ? ".exe" : null);
        var info = new ProcessStartInfo
        {
            FileName = File.Exists(launcher) ? launcher : "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (!File.Exists(launcher)) info.ArgumentList.Add(assembly);
        string[] args =
        [
            command, "--rank", rank.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--jobs", "1", "--worker", string.Create(CultureInfo.InvariantCulture, $"{first}:{count}"),
        ];
        if (options.Trace is { } trace) args = [.. args, "--trace", trace];
        foreach (var arg in args) info.ArgumentList.Add(arg);
        if (command == "play")
        {
            info.ArgumentList.Add("--runs");
            info.ArgumentList.Add(count.ToString(CultureInfo.InvariantCulture));
            if (options.FrameStep is { } step) { info.ArgumentList.Add("--frame-step"); info.ArgumentList.Add(step.ToString("R", CultureInfo.InvariantCulture)); }
            if (options.MemoryEvery > 0) { info.ArgumentList.Add("--memory-every"); info.ArgumentList.Add(options.MemoryEvery.ToString(CultureInfo.InvariantCulture)); }
        }
        else
        {
            info.ArgumentList.Add("--teams"); info.ArgumentList.Add(count.ToString(CultureInfo.InvariantCulture));
            info.ArgumentList.Add("--out"); info.ArgumentList.Add(teamFolder ?? ".");
            if (teamFolder is not null) { info.ArgumentList.Add("--team-folder"); info.ArgumentList.Add(teamFolder); }
        }
        var output = new List<string>();
        var errors = new List<string>();
        var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => { if (e.Data is { Length: > 0 } line) lock (output) output.Add(line); };
        // The worker's log goes to its standard error; its report lines are passed on, and only the last lines are
        // kept, to explain a failure.
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            if (e.Data.StartsWith(RunBatch.ReportPrefix, StringComparison.Ordinal)) Console.Error.WriteLine(e.Data);
            lock (errors)
            {
                errors.Add(e.Data);
                if (errors.Count > 200) errors.RemoveAt(0);
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return (process, output, errors);
    }
}
