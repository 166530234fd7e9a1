using System.Diagnostics;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Runs;

// Battles and whole runs of the game scene, headless, at the highest pace. The last line of standard output is one JSON summary.
if (args is ["table", .. var tableArgs]) return BalanceTable.Run(tableArgs);
if (args is ["--help" or "-h" or "help"])
{
    Console.WriteLine(Options.Usage);
    return 0;
}
var (options, error) = Options.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(Options.Usage);
    return 2;
}

var stdout = Console.Out;
// The log writes its information lines to standard output; they go to standard error so the summary stays last.
Console.SetOut(Console.Error);

var authoring = options.Command == "record" ? new TeamAuthoring(MakingEnemyTeams: true, TeamFolder: options.TeamFolder) : TeamAuthoring.Off;
if (options.Slice is { } slice)
{
    // A worker: its slice of the runs, one report a line.
    Workers.Report(stdout, RunBatch.Play(options, slice.First, slice.Count, authoring), keepLines: options.Trace is not null);
    return 0;
}

using var summary = new Summary(options.Trace);
var clock = Stopwatch.StartNew();
Dictionary<string, object>? extra = null;
if (options.Command == "play")
{
    foreach (var run in Workers.Play("play", options, 0, options.Runs, authoring)) summary.Add(run);
}
else if (options.Command == "record")
{
    extra = RecordCommand.Run(options, summary);
}
else
{
    using var host = RunsHost.Create();
    var databases = GameDatabases.Load();
    using var log = new ErrorCountSink();
    var requests = new List<BattleRequest>();
    try
    {
        if (options.Command == "battle")
            requests.Add(new BattleRequest(Boards.Read(options.Player!, databases), Boards.Read(options.Enemy!, databases), options.Seed));
        else
        {
            var random = new Random(options.Seed);
            var players = Boards.Drawable(databases.PlayerCharacters);
            var enemies = Boards.Drawable(databases.EnemyCharacters);
            if (enemies.Count == 0) enemies = players;
            for (int i = 0; i < options.Count; i++)
                requests.Add(new BattleRequest(Boards.Draw(random, players), Boards.Draw(random, enemies), unchecked(options.Seed + i)));
        }
    }
    catch (InvalidDataException e)
    {
        Console.Error.WriteLine(e.Message);
        return 2;
    }
    var battles = new HeadlessBattle(host, options.Rank);
    foreach (var request in requests)
    {
        var result = battles.Fight(request);
        summary.Trace.AddRange(result.Lines);
        if (result.Capped) summary.Capped++;
        summary.Count(result.Outcome);
    }
    summary.Exceptions = log.Errors;
}
clock.Stop();

stdout.WriteLine(summary.ToJson(clock.Elapsed.TotalSeconds, options.Command is "play" or "record", extra));
return 0;
