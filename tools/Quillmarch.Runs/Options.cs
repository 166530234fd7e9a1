using System.Globalization;

namespace Quillmarch.Runs;

/// <summary>A command and its options, as given on the command line.</summary>
public sealed record Options(string Command, string? Player, string? Enemy, int Rank, int Seed, string? Trace, int Count, int Runs = 0)
{
    /// <summary>The real seconds one frame of the headless host stands for; the tool's own default when not given.</summary>
    public float? FrameStep { get; init; }

    /// <summary>Runs between two memory samples; 0 for none.</summary>
    public int MemoryEvery { get; init; }

    public const string Usage =
        "usage: Quillmarch.Runs battle --player FILE --enemy FILE [--rank R] [--seed N] [--trace FILE]\n" +
        "       Quillmarch.Runs battles --count N [--rank R] [--seed N]\n" +
        "       Quillmarch.Runs play --runs N [--rank R|all] [--seed S] [--trace FILE] [--frame-step SECONDS] [--memory-every N]";

    /// <summary>The options of <paramref name="args"/>; a message naming what is wrong when they do not make a command.</summary>
    public static (Options? Options, string? Error) Parse(string[] args)
    {
        if (args.Length == 0 || args[0] is not ("battle" or "battles" or "play")) return (null, "Give a command: battle, battles or play.");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 1; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length) return (null, $"The option \"{args[i]}\" needs a value.");
            values[args[i][2..]] = args[++i];
        }
        string[] known = args[0] switch
        {
            "battle" => ["player", "enemy", "rank", "seed", "trace"],
            "play" => ["runs", "rank", "seed", "trace", "frame-step", "memory-every"],
            _ => ["count", "rank", "seed"],
        };
        foreach (var name in values.Keys)
            if (!known.Contains(name)) return (null, $"The option \"--{name}\" is not one of {args[0]}'s.");
        int Number(string name, int fallback, out string? error)
        {
            error = null;
            if (!values.TryGetValue(name, out var text)) return fallback;
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
            error = $"The option \"--{name}\" needs a whole number, not \"{text}\".";
            return fallback;
        }
        bool allRanks = args[0] == "play" && values.GetValueOrDefault("rank") == "all";
        if (allRanks) values.Remove("rank");
        string? e1 = null;
        int rank = allRanks ? RankDegrees.All : Number("rank", 18, out e1);
        int seed = Number("seed", 1, out var e2);
        int count = Number("count", 1, out var e3);
        int runs = Number("runs", 1, out var e4);
        int memoryEvery = Number("memory-every", 0, out var e5);
        if ((e1 ?? e2 ?? e3 ?? e4 ?? e5) is { } numberError) return (null, numberError);
        if (memoryEvery < 0) return (null, "--memory-every needs 0 or more runs.");
        float? frameStep = null;
        if (values.TryGetValue("frame-step", out var stepText))
        {
            if (FrameSteps.Parse(stepText) is not { } step) return (null, $"The option \"--frame-step\" needs seconds above 0 and at most 1, such as 1/30 or 0.02, not \"{stepText}\".");
            frameStep = step;
        }
        if (args[0] == "play" && (!values.ContainsKey("runs") || runs < 0)) return (null, "play needs --runs N (0 or more).");
        if (args[0] == "battle" && (!values.ContainsKey("player") || !values.ContainsKey("enemy")))
            return (null, "battle needs --player FILE and --enemy FILE.");
        if (args[0] == "battles" && (!values.ContainsKey("count") || count < 0)) return (null, "battles needs --count N (0 or more).");
        return (new Options(args[0], values.GetValueOrDefault("player"), values.GetValueOrDefault("enemy"), rank, seed, values.GetValueOrDefault("trace"), count, runs)
        {
            FrameStep = frameStep,
            MemoryEvery = memoryEvery,
        }, null);
    }
}
