using System.Globalization;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;

namespace Quillmarch.Runs;

/// <summary>What one run came to, as a worker sends it back: its place in the batch, its outcomes, its trace lines and what it recorded.</summary>
public sealed record RunReport(int Index, List<BattleOutcome> Battles, bool Ended, bool Won, bool Stuck, List<string> Lines, int Errors, RecordedTeamSet? Recorded)
{
    /// <summary>The battles the round cap ended.</summary>
    public int Capped { get; init; }

    /// <summary>The understanding the run earned when it was settled.</summary>
    public long Understanding { get; init; }

    /// <summary>The hash of <see cref="TraceLines"/>, set where the lines themselves are not sent.</summary>
    public string? TraceHash { get; init; }

    /// <summary>The report as a worker sends it when no trace file is asked for: the lines' hash in place of the lines.</summary>
    public RunReport WithoutLines() => this with { TraceHash = TraceHashOf(), Lines = [] };

    /// <summary>The hash of the run's part of the batch trace.</summary>
    public string TraceHashOf() => TraceHash ?? Runs.TraceLines.HashOf(TraceLines());

    /// <summary>The run's part of the batch trace.</summary>
    public IEnumerable<string> TraceLines()
    {
        yield return "run " + Index.ToString(CultureInfo.InvariantCulture);
        foreach (var line in Lines) yield return line;
        foreach (var outcome in Battles) yield return "outcome " + outcome;
    }
}
