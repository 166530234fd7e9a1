using System.Globalization;
using Newtonsoft.Json;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Runs;

/// <summary>
/// The balance table: for each player unit kind at levels 1 to 3 (or each item), its win rate against the field in
/// mirrored battles. A random board is drawn with three cells left empty; on one side three of its cells hold the subject, on the other the same
/// cells hold random field units (or items) of the nearest price, so both boards cost the same essence. Each pair is
/// fought twice with the sides swapped, so moving first favours neither. Draws count half.
/// </summary>
public static class BalanceTable
{
    public const string Usage =
        "usage: Quillmarch.Runs table --pairs N [--unit KIND] [--items] [--rank R] [--seed N]";

    private const int SubjectCells = 3;

    private const int EmptyCells = 3;

    private sealed record Row(string Subject, int Level, int Price, int Battles, double Score, int Exceptions);

    public static int Run(string[] args)
    {
        int pairs = 20, rank = 18, seed = 1;
        string? unit = null;
        bool items = false;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (name == "--items")
            {
                items = true;
                continue;
            }
            if (i + 1 >= args.Length) return Fail($"The option \"{name}\" needs a value.");
            string value = args[++i];
            bool number = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n);
            switch (name)
            {
                case "--unit": unit = value; break;
                case "--pairs" when number && n > 0: pairs = n; break;
                case "--rank" when number: rank = n; break;
                case "--seed" when number: seed = n; break;
                default: return Fail($"The option \"{name} {value}\" is not one of table's.");
            }
        }

        var stdout = Console.Out;
        Console.SetOut(Console.Error);
        using var host = new HeadlessHost(new HeadlessHostOptions { BuildsDrawList = false, MixesAudio = false });
        BetterPrefs.TableStore = new MemoryPrefsTableStore();
        host.RunTask(BetterPrefs.Load());
        var databases = GameDatabases.Load();
        var field = Boards.Drawable(databases.PlayerCharacters);
        using var log = new CaptureLogSink();
        var battles = new HeadlessBattle(host, rank);

        var rows = new List<Row>();
        if (items)
        {
            var pool = databases.Items.Items.Where(static t => t.RandomWeight > 0 && FightsInBattle(t)).ToList();
            foreach (var item in pool)
            {
                var others = pool.Where(t => t.Id != item.Id).ToList();
                rows.Add(Measure(item.Id.ToString(), 0, item.BuyPrice, pairs, seed, battles, log, field,
                    (random, board, cells) => GiveItems(board, cells, _ => item),
                    (random, board, cells) => GiveItems(board, cells, _ => Nearest(random, others, item.BuyPrice, static t => t.BuyPrice, item))));
            }
        }
        else
        {
            var kinds = field.Where(t => unit is null || t.Id.ToString() == unit).ToList();
            if (kinds.Count == 0) return Fail($"No player unit kind is named \"{unit}\".");
            foreach (var kind in kinds)
                for (int level = 1; level <= 3; level++)
                {
                    int lvl = level, price = kind.BuyPriceExtrapolatedForLevel(level);
                    var others = field.Where(t => t.Id != kind.Id).SelectMany(static t => new[] { (Template: t, Level: 1), (Template: t, Level: 2), (Template: t, Level: 3) }).ToList();
                    rows.Add(Measure(kind.Id.ToString(), level, price, pairs, seed, battles, log, field,
                        (random, board, cells) => Place(board, cells, _ => (kind, lvl)),
                        (random, board, cells) => Place(board, cells, _ => Nearest(random, others, price, static o => o.Template.BuyPriceExtrapolatedForLevel(o.Level), others[0]))));
                }
        }

        foreach (var row in rows.OrderByDescending(static r => r.Score))
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{row.Subject,-24} L{row.Level} price {row.Price,3}  win {row.Score * 100,5:0.0} %  ({row.Battles} battles{(row.Exceptions > 0 ? $", {row.Exceptions} errors" : "")})"));
        stdout.WriteLine(JsonConvert.SerializeObject(new
        {
            rows = rows.Select(static r => new { r.Subject, r.Level, r.Price, win = Math.Round(r.Score, 3), r.Battles }),
            battles = rows.Sum(static r => r.Battles),
            exceptions = rows.Sum(static r => r.Exceptions),
        }));
        return 0;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        Console.Error.WriteLine(Usage);
        return 2;
    }

    /// <summary>Items whose row acts in a battle; the others act when given in the store, which a battle never does.</summary>
    private static bool FightsInBattle(ItemData item) => item.AbilityTriggers.FirstOrDefault() is not (AbilityTrigger.Immediate or AbilityTrigger.None);

    private static Row Measure(string subject, int level, int price, int pairs, int seed, HeadlessBattle battles, CaptureLogSink log,
        List<Level1CharacterData> field,
        Action<Random, GridCharacterAndIndulgenceData, int[]> withSubject, Action<Random, GridCharacterAndIndulgenceData, int[]> withField)
    {
        double score = 0;
        int fought = 0, errorsBefore = log.Errors.Count(static e => e.Message != "QMERROR");
        var random = new Random(unchecked(seed * 7919 + Stable(subject) * 31 + level));
        for (int p = 0; p < pairs; p++)
        {
            var baseBoard = Boards.Draw(random, field);
            var order = Enumerable.Range(0, GridCharacterAndIndulgenceData.CellCount).OrderBy(_ => random.Next()).ToArray();
            var cells = order[..SubjectCells];
            // Some cells stay empty, as on most boards of a run, so summons have room.
            foreach (int empty in order[SubjectCells..(SubjectCells + EmptyCells)]) baseBoard.CharacterDatas[empty] = new CharacterData();
            var mine = baseBoard;
            var theirs = GameJson.Copy(baseBoard);
            withSubject(random, mine, cells);
            withField(random, theirs, cells);
            int battleSeed = random.Next();
            // A battle changes the records it is given, so each one fights fresh copies.
            score += Points(battles.Fight(new BattleRequest(GameJson.Copy(mine), GameJson.Copy(theirs), battleSeed)).Outcome, BattleOutcome.Win);
            score += Points(battles.Fight(new BattleRequest(GameJson.Copy(theirs), GameJson.Copy(mine), battleSeed)).Outcome, BattleOutcome.Lose);
            fought += 2;
        }
        return new Row(subject, level, price, fought, score / fought, log.Errors.Count(static e => e.Message != "QMERROR") - errorsBefore);
    }

    /// <summary>One for the subject's side winning, a half for a draw (or a battle without an outcome).</summary>
    private static double Points(BattleOutcome? outcome, BattleOutcome subjectWins) =>
        outcome == subjectWins ? 1 : outcome is BattleOutcome.Win or BattleOutcome.Lose ? 0 : 0.5;

    private static int Stable(string text) => text.Aggregate(17, static (h, c) => unchecked(h * 31 + c));

    /// <summary>A random one of the candidates whose price is nearest <paramref name="price"/>.</summary>
    private static T Nearest<T>(Random random, List<T> candidates, int price, Func<T, int> priceOf, T fallback)
    {
        if (candidates.Count == 0) return fallback;
        int best = candidates.Min(c => Math.Abs(priceOf(c) - price));
        var nearest = candidates.Where(c => Math.Abs(priceOf(c) - price) == best).ToList();
        return nearest[random.Next(nearest.Count)];
    }

    private static void Place(GridCharacterAndIndulgenceData board, int[] cells, Func<int, (Level1CharacterData Template, int Level)> pick)
    {
        foreach (int cell in cells)
        {
            var (template, level) = pick(cell);
            board.CharacterDatas[cell] = Boards.Unit(template, level);
        }
    }

    /// <summary>Each cell's unit gets the item, in place of its oldest when its slots are full.</summary>
    private static void GiveItems(GridCharacterAndIndulgenceData board, int[] cells, Func<int, ItemData> pick)
    {
        foreach (int cell in cells)
        {
            var unit = board.CharacterDatas[cell];
            if (unit.MaxItemCount <= 0) continue;
            var held = unit.Items.ToList();
            if (held.Count >= unit.MaxItemCount) held.RemoveAt(0);
            held.Add(pick(cell).ToSerializableItemData());
            unit.Items = [.. held];
        }
    }
}
