using Newtonsoft.Json;
using Quillmarch.Game.Data;

namespace Quillmarch.Runs;

/// <summary>The counts of a command, printed as the last line of standard output, and its trace.</summary>
public sealed class Summary(string? traceFile = null) : IDisposable
{
    public readonly TraceLines Trace = new(traceFile);
    public int Wins, Losses, Draws, Capped, Exceptions, Battles;
    public int Runs, Levels, RunWins, RunLosses, Stuck;
    public long Understanding;

    public void Count(BattleOutcome? outcome)
    {
        Battles++;
        switch (outcome)
        {
            case BattleOutcome.Win: Wins++; break;
            case BattleOutcome.Lose: Losses++; break;
            case BattleOutcome.Draw: Draws++; break;
        }
    }

    /// <summary>Adds a run's outcomes and trace lines.</summary>
    public void Add(RunReport run)
    {
        Runs++;
        Levels += run.Battles.Count;
        Capped += run.Capped;
        Understanding += run.Understanding;
        Exceptions += run.Errors;
        foreach (var outcome in run.Battles) Count(outcome);
        if (run.Stuck) Stuck++;
        else if (run.Won) RunWins++;
        else RunLosses++;
        Trace.AddRun(run.TraceHashOf(), run.TraceLines());
    }

    /// <summary>Of the battle lines for battles; for runs, of each run's own hash in run order, so workers send no lines.</summary>
    public string TraceHash() => Trace.Hash();

    public void Dispose() => Trace.Dispose();

    /// <summary>The JSON line: the battle counts, and for whole runs the run counts; <paramref name="extra"/> adds a command's own.</summary>
    public string ToJson(double seconds, bool runs, IReadOnlyDictionary<string, object>? extra = null)
    {
        var summary = new Dictionary<string, object>
        {
            ["wins"] = Wins,
            ["losses"] = Losses,
            ["draws"] = Draws,
            ["capped"] = Capped,
            ["exceptions"] = Exceptions,
            ["battles"] = Battles,
            ["battlesPerSecond"] = Math.Round(Battles / Math.Max(seconds, 1e-9), 1),
            ["traceHash"] = TraceHash(),
        };
        if (runs)
        {
            summary["runs"] = Runs;
            summary["levels"] = Levels;
            summary["runWins"] = RunWins;
            summary["runLosses"] = RunLosses;
            summary["stuck"] = Stuck;
            summary["understanding"] = Understanding;
        }
        foreach (var (key, value) in extra ?? new Dictionary<string, object>()) summary[key] = value;
        return JsonConvert.SerializeObject(summary);
    }
}
