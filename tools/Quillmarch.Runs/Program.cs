using System.Diagnostics;
using System.Text;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Runs;

// Battles and whole runs of the game scene, headless, at the highest pace. The last line of standard output is one JSON summary.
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
    Workers.Report(stdout, RunBatch.Play(options.Rank, options.Seed, slice.First, slice.Count, authoring));
    return 0;
}

var summary = new Summary();
var clock = Stopwatch.StartNew();
Dictionary<string, object>? extra = null;
if (options.Command == "play")
{
    foreach (var run in Workers.Play("play", options.Rank, options.Seed, 0, options.Runs, options.Jobs, authoring)) summary.Add(run);
}
else if (options.Command == "record")
{
    extra = RecordCommand.Run(options, summary);
}
else
{
    using var host = new HeadlessHost(new HeadlessHostOptions { BuildsDrawList = false, MixesAudio = false });
    BetterPrefs.TableStore = new MemoryPrefsTableStore();
    host.RunTask(BetterPrefs.Load());
    var databases = GameDatabases.Load();
    using var log = new CaptureLogSink();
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
    summary.Exceptions = log.Errors.Count(static e => e.Message != "QMERROR");
}
clock.Stop();

if (options.Trace is { } tracePath) File.WriteAllLines(tracePath, summary.Trace, new UTF8Encoding(false));
stdout.WriteLine(summary.ToJson(clock.Elapsed.TotalSeconds, options.Command is "play" or "record", extra));
return 0;
