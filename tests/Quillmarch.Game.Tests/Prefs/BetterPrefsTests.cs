/*
 * Checks the rules of the BetterPrefs key-value store against an in-memory table store. PrefsScope
 * supplies that store and decides whether a save counts as loaded; CaptureLogSink collects the
 * messages, which are compared word for word. A save becomes a string table with one row per
 * entry, holding type, key and value, plus a row for the date, and Load turns such a table back
 * into typed values. Several tests write a table by hand to feed Load rows that Save would not
 * produce.
 */
using System.Globalization;
using System.Numerics;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Prefs;

namespace Quillmarch.Game.Tests.Prefs;

public class BetterPrefsTests
{
    private const string NoSave = "BetterPrefs: No save is loaded, but you are trying to access it";

    /// <summary>
    /// A missing table is a normal start, not an error: Load leaves a loaded but empty store, so
    /// the count is 0 and not the -1 given when nothing is loaded.
    /// </summary>
    [Fact]
    public async Task FreshInstallLoadsAnEmptyStore()
    {
        using var prefs = new PrefsScope(loaded: false);
        using var log = new CaptureLogSink();
        await BetterPrefs.Load();
        Assert.Equal(0, BetterPrefs.GetCount());
        Assert.False(BetterPrefs.HasKey("gamedata"));
        Assert.Equal(0, BetterPrefs.GetInt("currentOrder", 0));
        Assert.Equal("", BetterPrefs.CurrentSave);
        Assert.Contains(log.Messages, m => m.StartsWith("Loading at ", StringComparison.Ordinal));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void WithoutAStoreEveryOperationReportsAndAnswersNeutrally()
    {
        using var prefs = new PrefsScope(loaded: false);
        using var log = new CaptureLogSink();
        Assert.False(BetterPrefs.HasKey("a"));
        // The caller's default is ignored when no save is loaded: 5 is passed and -1 comes back,
        // just as "x" gives an empty string and true gives false below.
        Assert.Equal(-1, BetterPrefs.GetInt("a", 5));
        Assert.Equal(-1f, BetterPrefs.GetFloat("a"));
        Assert.Equal("", BetterPrefs.GetString("a", "x"));
        Assert.False(BetterPrefs.GetBool("a", true));
        Assert.Equal(Vector3.Zero, BetterPrefs.GetVector3("a", Vector3.One));
        Assert.Equal(-1, BetterPrefs.GetCount());
        BetterPrefs.SetInt("a", 1);
        // Null means that no save was attempted, unlike the empty string which a successful save
        // to the default table returns.
        Assert.Null(BetterPrefs.Save());
        Assert.Empty(prefs.Store.Tables);
        // Six reads, the count, one write and the save make nine calls, and each must report
        // exactly once.
        Assert.Equal(9, log.Errors.Count(e => e.Message == NoSave));
    }

    [Fact]
    public void SaveWritesOneRowPerEntryPlusTheDate()
    {
        using var prefs = new PrefsScope();
        BetterPrefs.SetInt("highestOrder", 19);
        BetterPrefs.SetVector2("pos", new Vector2(1.5f, 2));
        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        Assert.Equal("", BetterPrefs.Save());

        var table = prefs.Store.Tables["2dArray"];
        // Two entries plus the date give three rows; the three columns are type, key and value.
        Assert.Equal((3, 3), (table.GetLength(0), table.GetLength(1)));
        // The rows are looked up by key, so the test does not depend on the order in which Save
        // writes them.
        var rows = Enumerable.Range(0, 3).ToDictionary(r => table[r, 1], r => (table[r, 0], table[r, 2]));
        Assert.Equal(("int", "19"), rows["highestOrder"]);
        Assert.Equal(("vector2", "1.5,2"), rows["pos"]);
        // The date row carries the type "float", yet its text is a whole number of Unix seconds
        // and is parsed as a long, which keeps the exact second.
        Assert.Equal("float", rows["date"].Item1);
        long date = long.Parse(rows["date"].Item2, CultureInfo.InvariantCulture);
        Assert.InRange(date, before, before + 5);
    }

    [Fact]
    public async Task EveryTypeRoundTripsThroughTheTable()
    {
        using var prefs = new PrefsScope();
        BetterPrefs.SetInt("i", -7);
        BetterPrefs.SetFloat("f", 0.1f);
        // The values are picked to strain the text form: a string with a comma, quotes and a line
        // break, a fraction with no exact binary form, a very small number and the largest float.
        BetterPrefs.SetString("s", "a, \"b\"\nc");
        BetterPrefs.SetBool("b", true);
        BetterPrefs.SetVector2("v2", new Vector2(-1.25f, 3e-7f));
        BetterPrefs.SetVector3("v3", new Vector3(1, 2.5f, float.MaxValue));
        BetterPrefs.Save();
        // The date is read while the first state is still in place, so it can be compared after
        // the reload.
        var saved = await BetterPrefs.GetDate();

        // The reset clears the values in memory and the store is then attached again, so the
        // checks below read what came back from the table.
        BetterPrefs.ResetForTests();
        BetterPrefs.TableStore = prefs.Store;
        await BetterPrefs.Load();

        Assert.Equal(-7, BetterPrefs.GetInt("i"));
        Assert.Equal(0.1f, BetterPrefs.GetFloat("f"));
        Assert.Equal("a, \"b\"\nc", BetterPrefs.GetString("s"));
        Assert.True(BetterPrefs.GetBool("b"));
        Assert.Equal(new Vector2(-1.25f, 3e-7f), BetterPrefs.GetVector2("v2"));
        Assert.Equal(new Vector3(1, 2.5f, float.MaxValue), BetterPrefs.GetVector3("v3"));
        Assert.Equal(saved, await BetterPrefs.GetDate());
        // Six values were set, and the date row counts as the seventh.
        Assert.Equal(7, BetterPrefs.GetCount());
    }

    [Fact]
    public async Task TheDateKeyIsReservedAndHeldToTheSecondPast2038()
    {
        using var prefs = new PrefsScope();
        using var log = new CaptureLogSink();
        // The setter refuses the reserved key: nothing is stored and a message is logged.
        BetterPrefs.SetFloat("date", 3f);
        Assert.False(BetterPrefs.HasKey("date"));
        Assert.Contains("BetterPrefs: Key \"date\" is reserved for the date of the save file. Please use a different key.", log.Messages);

        BetterPrefs.SetInt("date", 3);
        BetterPrefs.Save();
        // After the save the entry is a long holding the save time, so the int 3 offered just
        // before did not get through.
        Assert.IsType<long>(BetterPrefs.GetData()["date"]);

        // 2100-01-01T00:00:00Z: past 2038 and far beyond a float's whole-second precision.
        prefs.Store.Tables["old"] = MemoryTableStore.Table(["float", "date", "4102444801"]);
        var date = await BetterPrefs.GetDate("old");
        // The odd last second is what matters: at this size neighbouring floats are 256 apart, so
        // a value that had passed through a float would not come back ending in one second. An int
        // would overflow, since it stops at 2147483647.
        Assert.Equal(new DateTime(2100, 1, 1, 0, 0, 1, DateTimeKind.Utc), date.ToUniversalTime());
        await BetterPrefs.Load("old");
        Assert.Equal(4102444801L, BetterPrefs.GetData()["date"]);
        Assert.Equal("old", BetterPrefs.CurrentSave);
    }

    [Fact]
    public async Task GetDateReportsMissingFilesAndDates()
    {
        using var prefs = new PrefsScope();
        using var log = new CaptureLogSink();
        // Neither row gives a date: "soon" is not a number, and the second row has the right key
        // but the type "int". That is why both messages are expected, the first for the bad text
        // and the second because the search ends empty.
        prefs.Store.Tables["nodate"] = MemoryTableStore.Table(["float", "date", "soon"], ["int", "date", "5"]);
        Assert.Equal(DateTime.MinValue, await BetterPrefs.GetDate("nodate"));
        Assert.Contains("BetterPrefs: Invalid date in save file \"nodate\"", log.Messages);
        Assert.Contains("BetterPrefs: Could not find the date in the save file", log.Messages);

        var now = DateTime.Now;
        // A file that does not exist answers with the current local time, not DateTime.MinValue,
        // so the result is checked within five seconds either way.
        Assert.InRange(await BetterPrefs.GetDate("absent"), now.AddSeconds(-5), now.AddSeconds(5));
        Assert.Contains("BetterPrefs: The save file \"absent\" does not exist", log.Messages);
    }

    [Fact]
    public async Task BadRowsAreSkippedWithTheirWarnings()
    {
        using var prefs = new PrefsScope();
        using var log = new CaptureLogSink();
        // Each vector type gets a row with too few parts and one bad row per component, so that
        // each message is reached. The key "dup" appears twice to show that the later row wins,
        // and the last row has spaces around its numbers, which the parser must accept.
        prefs.Store.Tables["slot"] = MemoryTableStore.Table(
            ["bool", "b", "yes"],
            ["int", "i", "1.5"],
            ["float", "f", "abc"],
            ["vector2", "v", "1"],
            ["vector2", "v", "x,1"],
            ["vector2", "v", "1,y"],
            ["vector3", "w", "1,2"],
            ["vector3", "w", "a,1,1"],
            ["vector3", "w", "1,b,1"],
            ["vector3", "w", "1,1,c"],
            ["unknown", "u", ""],
            ["colour", "c", "red"],
            ["int", "dup", "1"],
            ["int", "dup", "2"],
            ["vector3", "ok", " 1 , 2 ,3 "]);

        await BetterPrefs.Load("slot");

        // Only the two usable keys remain. The hand-written table has no date row, and loading
        // does not add one.
        Assert.Equal(new[] { "dup", "ok" }, BetterPrefs.GetData().Keys.Order());
        Assert.Equal(2, BetterPrefs.GetInt("dup"));
        Assert.Equal(new Vector3(1, 2, 3), BetterPrefs.GetVector3("ok"));
        string[] expected =
        [
            "BetterPrefs: Invalid bool value in save file \"slot\" for key \"b\"",
            "BetterPrefs: Invalid int value in save file \"slot\" for key \"i\"",
            "BetterPrefs: Invalid float value in save file \"slot\" for key \"f\"",
            "BetterPrefs: Invalid vector2 value in save file \"slot\" for key \"v\"",
            "BetterPrefs: Invalid vector2 X value in save file \"slot\" for key \"v\"",
            "BetterPrefs: Invalid vector2 Y value in save file \"slot\" for key \"v\"",
            "BetterPrefs: Invalid vector3 value in save file \"slot\" for key \"w\"",
            "BetterPrefs: Invalid vector3 X value in save file \"slot\" for key \"w\"",
            "BetterPrefs: Invalid vector3 Y value in save file \"slot\". for key \"w\"",
            "BetterPrefs: Invalid vector3 Z value in save file \"slot\" for key \"w\"",
            "BetterPrefs: A type of unknown was found in save file \"slot\". This is caused by BetterPrefs.Save encountering an unsupported type in its data. Please do not manually edit BetterPrefs data from memory without using BetterPrefs methods.",
            "BetterPrefs: Invalid type in save file \"slot\" for key \"c\"",
            "BetterPrefs: Duplicate key in save file \"slot\" dup. Using the last one.",
        ];
        // The comparison covers order as well as text: thirteen warnings, in the order of the rows
        // that caused them, with none for the valid rows.
        Assert.Equal(expected, log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void AbsentKeysAndWrongTypes()
    {
        using var prefs = new PrefsScope();
        using var log = new CaptureLogSink();
        // Passing a default marks the absence as expected, so nothing is logged. The same read
        // without a default returns a neutral value and logs an error.
        Assert.Equal("fallback", BetterPrefs.GetString("missing", "fallback"));
        Assert.Empty(log.Entries);
        Assert.Equal("", BetterPrefs.GetString("missing"));
        Assert.Equal(-1, BetterPrefs.GetInt("missing"));
        Assert.Equal(
            "BetterPrefs: Key missing does not exist. You should always use BetterPrefs.HasKey to check if a key exists before trying to access it.",
            log.Errors.First().Message);

        BetterPrefs.SetString("n", "1");
        // Setting a key again replaces its type along with its value. The read as a string then
        // throws instead of converting, so callers must read with the type last written.
        BetterPrefs.SetInt("n", 2);
        Assert.Equal(2, BetterPrefs.GetInt("n"));
        Assert.Throws<InvalidCastException>(() => BetterPrefs.GetString("n"));
    }

    [Fact]
    public async Task AnUnsupportedValueTakesNoRowSoTheNextLoadIsClean()
    {
        using var prefs = new PrefsScope();
        using var log = new CaptureLogSink();
        BetterPrefs.SetInt("kept", 1);
        // GetData hands out the live dictionary, so this entry skips the typed setters and is met
        // for the first time by Save.
        BetterPrefs.GetData()["odd"] = new Uri("https://example.org");
        BetterPrefs.Save();

        Assert.Contains("BetterPrefs: Unsupported type Uri for key odd", log.Errors.Select(e => e.Message));
        var table = prefs.Store.Tables["2dArray"];
        // The two rows are "kept" and the date. The array must be sized for the rows really
        // written, or a blank row would be left where the skipped entry would have been.
        Assert.Equal(2, table.GetLength(0));
        Assert.DoesNotContain(Enumerable.Range(0, 2), r => string.IsNullOrEmpty(table[r, 0]));

        // The error logged by the save is cleared so that the final check sees only what the load
        // reports.
        log.Clear();
        await BetterPrefs.Load();
        Assert.Equal(1, BetterPrefs.GetInt("kept"));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public async Task ASecondLoadSharesTheReadAndKeepsEarlierValuesUntilItCompletes()
    {
        using var prefs = new PrefsScope();
        prefs.Store.Tables["2dArray"] = MemoryTableStore.Table(["int", "wins", "4"], ["string", "gamedata", "on file"], ["int", "gone", "1"]);
        await BetterPrefs.Load();
        int reads = prefs.Store.Reads;

        // The gate holds the next read open until SetResult is called. It is set after the first
        // load, which had to complete normally to provide the earlier values.
        prefs.Store.ReadGate = new TaskCompletionSource();
        var first = BetterPrefs.Load();
        var second = BetterPrefs.Load();
        // A second call during a read gets the same task, and the store is read only once more.
        Assert.Same(first, second);
        Assert.Equal(reads + 1, prefs.Store.Reads);
        Assert.Equal(4, BetterPrefs.GetInt("wins", 0));

        // Changes made while the read runs are newer than the file: they survive the swap, and a save asked for
        // meanwhile is written only once the read is in.
        BetterPrefs.SetString("gamedata", "in memory");
        BetterPrefs.DeleteKey("gone");
        BetterPrefs.Save();
        // Row 1, column 2 is the value of "gamedata". It still has the old text, which shows that
        // the save is waiting for the read.
        Assert.Equal("on file", prefs.Store.Tables["2dArray"][1, 2]);

        prefs.Store.ReadGate.SetResult();
        await first;
        // The three keys cover the merge: "wins" was not touched and comes from the file,
        // "gamedata" keeps its newer value, and "gone" stays deleted although the file still had
        // it.
        Assert.Equal((4, "in memory", false), (BetterPrefs.GetInt("wins"), BetterPrefs.GetString("gamedata"), BetterPrefs.HasKey("gone")));
        var written = prefs.Store.Tables["2dArray"];
        var rows = Enumerable.Range(0, written.GetLength(0)).ToDictionary(r => written[r, 1], r => written[r, 2]);
        // The deferred save has run by the time the load completes, and it wrote the merged values
        // rather than those from before the read.
        Assert.Equal("in memory", rows["gamedata"]);
        Assert.Equal("4", rows["wins"]);
        Assert.False(rows.ContainsKey("gone"));
    }

    [Fact]
    public void DeleteAllEmptiesMemoryAndTheFileFollowsAtTheNextSave()
    {
        using var prefs = new PrefsScope(loaded: false);
        using var log = new CaptureLogSink();
        var raised = 0;
        BetterPrefs.AfterSave += () => raised++;
        BetterPrefs.DeleteAll();
        // DeleteAll also works with no save loaded and leaves an empty store behind: the count is
        // 0 instead of -1, and the setter below is accepted without a Load.
        Assert.Equal(0, BetterPrefs.GetCount());
        Assert.Contains("BetterPrefs: Deleted all data (this can be undone by quitting without saving)", log.Messages);
        BetterPrefs.SetBool("autoplay", false);
        BetterPrefs.Save();
        // The table holds "autoplay" and the date. AfterSave was raised once, by Save, and not by
        // DeleteAll.
        Assert.Equal(2, prefs.Store.Tables["2dArray"].GetLength(0));
        Assert.Equal(1, raised);
    }
}
