using System.Globalization;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;

namespace Quillmarch.Runs;

/// <summary>What one run came to, as a worker sends it back: its place in the batch, its outcomes, its trace lines and what it recorded.</summary>
public sealed record RunReport(int Index, List<BattleOutcome> Battles, bool Ended, bool Won, bool Stuck, List<string> Lines, int Errors, RecordedTeamSet? Recorded)
{
    /// <summary>The run's part of the batch trace.</summary>
    public IEnumerable<string> TraceLines()
    {
        yield return "run " + Index.ToString(CultureInfo.InvariantCulture);
        foreach (var line in Lines) yield return line;
        foreach (var outcome in Battles) yield return "outcome " + outcome;
    }
}
