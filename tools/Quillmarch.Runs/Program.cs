using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Runs;

// Battles of the game scene, headless, at the highest pace. The last line of standard output is one JSON summary.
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
using var host = new HeadlessHost(new HeadlessHostOptions { BuildsDrawList = false });
BetterPrefs.TableStore = new MemoryPrefsTableStore();
host.RunTask(BetterPrefs.Load());
var databases = GameDatabases.Load();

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

using var log = new CaptureLogSink();
var battles = new HeadlessBattle(host, options.Rank);
var trace = new List<string>();
int wins = 0, losses = 0, draws = 0, capped = 0;
var clock = Stopwatch.StartNew();
foreach (var request in requests)
{
    var result = battles.Fight(request);
    trace.AddRange(result.Lines);
    if (result.Capped) capped++;
    switch (result.Outcome)
    {
        case BattleOutcome.Win: wins++; break;
        case BattleOutcome.Lose: losses++; break;
        case BattleOutcome.Draw: draws++; break;
    }
}
clock.Stop();

if (options.Trace is { } tracePath) File.WriteAllLines(tracePath, trace, new UTF8Encoding(false));
var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(string.Join("\n", trace)))).ToLowerInvariant()[..16];
var summary = new
{
    wins,
    losses,
    draws,
    capped,
    exceptions = log.Errors.Count(static e => e.Message != "QMERROR"),
    battles = requests.Count,
    battlesPerSecond = Math.Round(requests.Count / Math.Max(clock.Elapsed.TotalSeconds, 1e-9), 1),
    traceHash = hash,
};
stdout.WriteLine(JsonConvert.SerializeObject(summary));
return 0;
