using System.Diagnostics;
using System.Globalization;
using Newtonsoft.Json;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Runs;

// Battles and whole runs of the game scene, headless, at the highest pace. The last line of standard output is one JSON summary.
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
using var host = RunsHost.Create();
var databases = GameDatabases.Load();

using var log = new ErrorCountSink();
using var trace = new TraceLines(options.Trace);
int wins = 0, losses = 0, draws = 0, capped = 0, battleCount = 0;
int runs = 0, levels = 0, runWins = 0, runLosses = 0, stuck = 0;
void Count(BattleOutcome? outcome)
{
    battleCount++;
    switch (outcome)
    {
        case BattleOutcome.Win: wins++; break;
        case BattleOutcome.Lose: losses++; break;
        case BattleOutcome.Draw: draws++; break;
    }
}
var memory = new MemoryWatch(host, options.MemoryEvery);
var clock = Stopwatch.StartNew();
if (options.Command == "play")
{
    var player = new HeadlessRuns(host, RankDegrees.ForRun(options.Rank, 0));
    if (options.FrameStep is { } step) host.FixedDeltaTime = step;
    for (int i = 0; i < options.Runs; i++)
    {
        if (options.Rank == RankDegrees.All) player = new HeadlessRuns(host, RankDegrees.ForRun(options.Rank, i));
        var result = player.Play(unchecked(options.Seed + i));
        memory.AfterRun(i + 1);
        runs++;
        capped += result.Capped;
        levels += result.Battles.Count;
        foreach (var outcome in result.Battles) Count(outcome);
        if (result.Stuck) stuck++;
        else if (result.Won) runWins++;
        else runLosses++;
        trace.Add("run " + i.ToString(CultureInfo.InvariantCulture));
        trace.AddRange(result.Lines);
        trace.AddRange(result.Battles.Select(static o => "outcome " + o));
    }
}
else
{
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
        trace.AddRange(result.Lines);
        if (result.Capped) capped++;
        Count(result.Outcome);
    }
}
clock.Stop();

var hash = trace.Hash();
var summary = new Dictionary<string, object>
{
    ["wins"] = wins,
    ["losses"] = losses,
    ["draws"] = draws,
    ["capped"] = capped,
    ["exceptions"] = log.Errors,
    ["battles"] = battleCount,
    ["battlesPerSecond"] = Math.Round(battleCount / Math.Max(clock.Elapsed.TotalSeconds, 1e-9), 1),
    ["traceHash"] = hash,
};
if (options.Command == "play")
{
    summary["runs"] = runs;
    summary["levels"] = levels;
    summary["runWins"] = runWins;
    summary["runLosses"] = runLosses;
    summary["stuck"] = stuck;
    if (options.MemoryEvery > 0) summary["peakManagedMB"] = Math.Round(memory.PeakBytes / 1048576.0, 1);
}
stdout.WriteLine(JsonConvert.SerializeObject(summary));
return 0;
