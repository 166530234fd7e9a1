/*
 * Turns the argument array into one Options value, or into an error text that Program prints with
 * Usage before returning 2. Parse works in passes whose order matters: it pairs names with values,
 * checks the names against the command's list, reads the numbers, checks ranges and required
 * options, and builds the record last. It returns at the first problem, so exactly one item of the
 * returned tuple is non-null. Nothing here touches the disk, so a path is only tried where a
 * command uses it.
 */
using System.Globalization;

namespace Quillmarch.Runs;

/// <summary>A command and its options, as given on the command line.</summary>
public sealed record Options(string Command, string? Player, string? Enemy, int Rank, int Seed, string? Trace, int Count, int Runs = 0)
{
    /// <summary>The real seconds one frame of the headless host stands for; the tool's own default when not given.</summary>
    public float? FrameStep { get; init; }

    /// <summary>Runs between two memory samples; 0 for none.</summary>
    public int MemoryEvery { get; init; }

    /// <summary>
    /// A static readonly field rather than a constant, because the wave size is formatted by a call
    /// at run time; the text therefore follows RecordCommand.WaveSize when that changes.
    /// </summary>
    public static readonly string Usage =
        "usage: Quillmarch.Runs battle --player FILE --enemy FILE [--rank R] [--seed N] [--trace FILE]\n" +
        "       Quillmarch.Runs battles --count N [--rank R] [--seed N]\n" +
        "       Quillmarch.Runs play --runs N [--rank R|all] [--seed S] [--trace FILE] [--jobs J] [--frame-step SECONDS] [--memory-every N]\n" +
        "       Quillmarch.Runs record --rank R --teams K --out DIR [--seed S] [--trace FILE] [--jobs J]\n" +
        "\n" +
        "play plays N whole runs, each on a fresh profile with the seed S + its index; --rank all goes round the rank degrees.\n" +
        "record plays K runs at rank degree R with the team-authoring switch on and writes them as recorded enemy teams:\n" +
        "DIR/EnemyTeamData/R/EnemyTeamIds.txt (one team-set id per line) and DIR/EnemyTeamData/R/ID/LEVEL.json (the run\n" +
        "record of each level). Runs are recorded in waves of " + RecordCommand.WaveSize.ToString(CultureInfo.InvariantCulture) + ": each wave meets the teams of the waves before it (and\n" +
        "those already in DIR), the first the generated enemy. A recording run keeps its candles, so it reaches the last\n" +
        "level a run of its degree can reach before endless mode; after an early victory its last board stands for the\n" +
        "levels left. The same seed gives the same files.\n" +
        "--jobs J spreads the runs over J worker processes (default: the number of cores); the results do not depend on J.\n" +
        "--frame-step sets the real seconds of a headless frame (1/30, 0.02); --memory-every N prints the memory every N runs.";

    /// <summary>Worker processes; 1 plays in this process.</summary>
    public int Jobs { get; init; } = Environment.ProcessorCount;

    /// <summary>Team sets to record.</summary>
    public int Teams { get; init; }

    /// <summary>The folder the recorded teams are written to.</summary>
    public string? Out { get; init; }

    /// <summary>In a worker: the first run index and the number of runs to play.</summary>
    public (int First, int Count)? Slice { get; init; }

    /// <summary>In a recording worker: the folder the teams met are read from.</summary>
    public string? TeamFolder { get; init; }

    /// <summary>The options of <paramref name="args"/>; a message naming what is wrong when they do not make a command.</summary>
    public static (Options? Options, string? Error) Parse(string[] args)
    {
        // Program handles table and the help words before calling this, so they are not commands
        // here. A new command needs an entry in this pattern and in the list of known options
        // below, where an unlisted one would get the options of battles.
        if (args.Length == 0 || args[0] is not ("battle" or "battles" or "play" or "record")) return (null, "Give a command: battle, battles, play or record.");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // Each option takes the next argument as its value, whatever it looks like: in "--player
        // --enemy b" the player becomes "--enemy", and then "b" is reported because it lacks the
        // dashes. When an option is repeated, the last value wins.
        for (int i = 1; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length) return (null, $"The option \"{args[i]}\" needs a value.");
            values[args[i][2..]] = args[++i];
        }
        // The worker and team-folder options are accepted but left out of Usage, since they are
        // meant for worker processes and not for a person typing a command.
        string[] known = args[0] switch
        {
            "battle" => ["player", "enemy", "rank", "seed", "trace"],
            "play" => ["runs", "rank", "seed", "trace", "jobs", "worker", "frame-step", "memory-every"],
            "record" => ["rank", "teams", "seed", "out", "trace", "jobs", "worker", "team-folder"],
            _ => ["count", "rank", "seed"],
        };
        foreach (var name in values.Keys)
            if (!known.Contains(name)) return (null, $"The option \"--{name}\" is not one of {args[0]}'s.");
        // A missing option gives the fallback and no error; unreadable text gives the fallback and
        // an error. The result may be used only once the error is known to be null. A leading sign
        // is accepted, so "-3" gets through here and is left to the range checks further down.
        int Number(string name, int fallback, out string? error)
        {
            error = null;
            if (!values.TryGetValue(name, out var text)) return fallback;
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
            error = $"The option \"--{name}\" needs a whole number, not \"{text}\".";
            return fallback;
        }
        // Only play understands "all", in lower case. It is replaced by RankDegrees.All without
        // going through Number, which would reject the word; for other commands "all" is reported
        // as not a whole number.
        bool allRanks = args[0] == "play" && values.GetValueOrDefault("rank") == "all";
        if (allRanks) values.Remove("rank");
        // Needs a starting value because the call that would set it is skipped when all ranks are
        // asked for.
        string? e1 = null;
        int rank = allRanks ? RankDegrees.All : Number("rank", 18, out e1);
        int seed = Number("seed", 1, out var e2);
        int count = Number("count", 1, out var e3);
        int runs = Number("runs", 1, out var e4);
        int jobs = Number("jobs", Environment.ProcessorCount, out var e5);
        int teams = Number("teams", 0, out var e6);
        int memoryEvery = Number("memory-every", 0, out var e7);
        // When several numbers are bad, only the first in the order read above is reported. This
        // must come before the range checks, which would otherwise judge fallback values.
        if ((e1 ?? e2 ?? e3 ?? e4 ?? e5 ?? e6 ?? e7) is { } numberError) return (null, numberError);
        if (jobs < 1) return (null, "--jobs needs 1 or more.");
        if (memoryEvery < 0) return (null, "--memory-every needs 0 or more runs.");
        float? frameStep = null;
        // Without the option the step stays null, which leaves the default to the tool. "1/30"
        // gives about 0.033, while "2" or "1/0" is refused.
        if (values.TryGetValue("frame-step", out var stepText))
        {
            if (FrameSteps.Parse(stepText) is not { } step) return (null, $"The option \"--frame-step\" needs seconds above 0 and at most 1, such as 1/30 or 0.02, not \"{stepText}\".");
            frameStep = step;
        }
        // The presence of the key is tested as well as the number, because a missing --runs has
        // already become the fallback 1 and would look like a real request. Zero is allowed and
        // plays nothing.
        if (args[0] == "play" && (!values.ContainsKey("runs") || runs < 0)) return (null, "play needs --runs N (0 or more).");
        if (args[0] == "record" && (!values.ContainsKey("teams") || teams < 0 || !values.ContainsKey("out") || !values.ContainsKey("rank")))
            return (null, "record needs --rank R, --teams K (0 or more) and --out DIR.");
        if (args[0] == "battle" && (!values.ContainsKey("player") || !values.ContainsKey("enemy")))
            return (null, "battle needs --player FILE and --enemy FILE.");
        if (args[0] == "battles" && (!values.ContainsKey("count") || count < 0)) return (null, "battles needs --count N (0 or more).");
        (int, int)? slice = null;
        if (values.TryGetValue("worker", out var workerText))
        {
            // Digits only are allowed on both sides, so a sign or a space is refused and neither
            // number can be negative. "6:3" gives First 6 and Count 3, the runs with indexes 6, 7
            // and 8.
            var parts = workerText.Split(':');
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int first)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int sliceCount))
                return (null, $"The option \"--worker\" needs FIRST:COUNT, not \"{workerText}\".");
            slice = (first, sliceCount);
        }
        // Options the command does not take, or that were not given, arrive here as null or as
        // their fallback, such as rank 18 and seed 1.
        return (new Options(args[0], values.GetValueOrDefault("player"), values.GetValueOrDefault("enemy"), rank, seed, values.GetValueOrDefault("trace"), count, runs)
        {
            Jobs = jobs,
            Teams = teams,
            Out = values.GetValueOrDefault("out"),
            Slice = slice,
            TeamFolder = values.GetValueOrDefault("team-folder"),
            FrameStep = frameStep,
            MemoryEvery = memoryEvery,
        }, null);
    }
}
