/*
 * Covers the normal life of the save system: choosing a slot, writing and reading documents,
 * restarting, and deleting folders, together with refused names and slots. Tests compare what the
 * API returns with the files below Android/test, where Common holds shared documents and SlotN
 * those of one slot. CommonSaveData in Common stores the chosen slot, and -1 means that none is
 * chosen. A restart is played by disposing one rig and starting another over the same data path.
 */
using System.Text;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Logging;

namespace Quillmarch.Porting.Tests.Platform;

/// <summary>
/// Its getter throws while the object is being serialized, which makes a write fail partway
/// through.
/// </summary>
public sealed class Exploding
{
    public string First = "written before the failure";

    public string Second => throw new InvalidOperationException("disk pulled mid-write");
}

public sealed class Progress
{
    public int Level;
}

public sealed class SaveSystemTests : IDisposable
{
    /// <summary>
    /// The exact text expected after slot 0 has been chosen. It is compared character by character,
    /// so a change to the indent, line ends or type name in the stored format breaks these tests.
    /// </summary>
    private const string CommonSlot0 = "{\n  \"$type\": \"Vantorel.Saves.SaveSystem+CommonSaveData, Vantorel.Saves.Runtime\",\n  \"CurrentSlot\": 0\n}";

    private readonly string _dataPath = Path.Combine(Path.GetTempPath(), "quillmarch-saves-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataPath)) Directory.Delete(_dataPath, recursive: true);
    }

    /// <summary>
    /// Two rigs made in turn by one test share _dataPath, so the second sees only what the first
    /// left on disk.
    /// </summary>
    private PlatformRig Rig() => new PlatformRig(new HeadlessHostOptions { DataPath = _dataPath }).Start();

    private string SaveRoot => Path.Combine(_dataPath, "Android", "test");

    private string Common(string name) => Path.Combine(SaveRoot, "Common", name);

    [Fact]
    public void Fresh_root_selects_slot_zero_only_when_first_needed_and_documents_survive_a_restart()
    {
        using (var rig = Rig())
        {
            Assert.Equal(-1, rig.Saves.GetCurrentSlot());
            // Starting alone creates no folder; the first write does.
            Assert.False(Directory.Exists(SaveRoot));

            // With no slot chosen, this write picks slot 0, stores that choice in CommonSaveData
            // and puts the document in Slot0.
            rig.Run(rig.Saves.WriteToCurrentSlot(new Progress { Level = 3 }, "run"));
            Assert.Equal(CommonSlot0, File.ReadAllText(Common("CommonSaveData")));
            Assert.True(File.Exists(Path.Combine(SaveRoot, "Slot0", "run")));

            rig.Run(rig.Saves.WriteToCommon(new string[1, 3] { { "int", "currentOrder", "2" } }, "2dArray"));
            rig.Run(rig.Saves.WriteToCommon("fr", "currentLanguage"));
        }

        // Each table row becomes an inner array, so this 1 by 3 table is stored as one list of
        // three strings.
        Assert.Equal(
            "{\n  \"$type\": \"System.String[,], mscorlib\",\n  \"$values\": [\n    [\n      \"int\",\n      \"currentOrder\",\n      \"2\"\n    ]\n  ]\n}",
            File.ReadAllText(Common("2dArray")));

        using (var rig = Rig())
        {
            Assert.Equal(0, rig.Saves.GetCurrentSlot());
            var table = rig.Run(rig.Saves.ReadFromCommon<string[,]>("2dArray"))!;
            Assert.Equal("2", table[0, 2]);
            Assert.Equal("fr", rig.Run(rig.Saves.ReadFromCommon<string>("currentLanguage")));
            Assert.Equal(3, rig.Run(rig.Saves.ReadFromCurrentSlot<Progress>("run"))!.Level);
        }
    }

    /// <summary>
    /// Even a read needs a current slot, so it picks slot 0 and stores it. The missing document
    /// then reads as null, and Slot0 is not created for it.
    /// </summary>
    [Fact]
    public void First_current_slot_read_on_an_empty_root_writes_the_choice_but_no_slot_folder()
    {
        using var rig = Rig();
        Assert.Null(rig.Run(rig.Saves.ReadFromCurrentSlot<Progress>("ActivitiesCurrentData")));
        Assert.Equal(CommonSlot0, File.ReadAllText(Common("CommonSaveData")));
        Assert.False(Directory.Exists(Path.Combine(SaveRoot, "Slot0")));
    }

    /// <summary>
    /// The second document has no CurrentSlot, which leaves the slot at -1 rather than 0. The third
    /// has no $type and is still accepted.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"$type\": \"Vantorel.Saves.SaveSystem+CommonSaveData, Vantorel.Saves.Runtime\",\n  \"CurrentSlot\": 2\n}", 2)]
    [InlineData("{\"$type\": \"Vantorel.Saves.SaveSystem+CommonSaveData, Vantorel.Saves.Runtime\"}", -1)]
    [InlineData("{\"CurrentSlot\": -1}", -1)]
    public void Stored_slot_is_picked_up_at_start_without_rewriting_the_common_file(string stored, int expected)
    {
        Directory.CreateDirectory(Path.Combine(SaveRoot, "Common"));
        File.WriteAllText(Common("CommonSaveData"), stored);
        using var rig = Rig();
        Assert.Equal(expected, rig.Saves.GetCurrentSlot());
        Assert.Equal(stored, File.ReadAllText(Common("CommonSaveData")));
        // With -1, the write below would choose slot 0 and rewrite the common file, so those cases
        // stop here.
        if (expected < 0) return;
        rig.Run(rig.Saves.WriteToCurrentSlot(new Progress(), "run"));
        Assert.True(File.Exists(Path.Combine(SaveRoot, "Slot2", "run")));
        Assert.Equal(stored, File.ReadAllText(Common("CommonSaveData")));
    }

    [Fact]
    public void Temporary_slot_is_not_stored()
    {
        using (var rig = Rig())
        {
            rig.Run(rig.Saves.SetCurrentSlot(1));
            // Slot 3 applies to this run only. CommonSaveData keeps the 1 stored just before, and
            // the restarted rig finds that.
            rig.Run(rig.Saves.SetCurrentSlotTemporarily(3));
            Assert.Equal(3, rig.Saves.GetCurrentSlot());
        }
        using (var rig = Rig()) Assert.Equal(1, rig.Saves.GetCurrentSlot());
    }

    [Fact]
    public void Missing_files_read_as_no_value_without_a_log_line()
    {
        using var rig = Rig();
        // Created after the rig has started, so only lines logged by the reads can fail the test.
        using var log = new CaptureLogSink();
        Assert.Null(rig.Run(rig.Saves.ReadFromCommon<string[,]>("2dArray")));
        Assert.Null(rig.Run(rig.Saves.ReadFromCommon<string>("currentLanguage")));
        // A value type has no null, so a missing file gives its default, here 0.
        Assert.Equal(0, rig.Run(rig.Saves.ReadFromCommon<int>("count")));
        Assert.Null(rig.Run(rig.Saves.ReadFromSlot<Progress>(4, "run")));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Interrupted_write_keeps_the_previous_file_and_logs_the_loss()
    {
        using var rig = Rig();
        // The first document is longer than the last one written below, so an overwrite in place
        // could leave its tail behind. The final check for exactly the short text would show that.
        rig.Run(rig.Saves.WriteToCommon("long previous document that must survive", "x"));
        var before = File.ReadAllBytes(Common("x"));

        using var log = new CaptureLogSink();
        Assert.ThrowsAny<Exception>(() => rig.Run(rig.Saves.WriteToCommon(new Exploding(), "x")));

        Assert.Equal(before, File.ReadAllBytes(Common("x")));
        // The folder holds only x, so the failed write has also removed its temporary file.
        Assert.Equal(new[] { "x" }, Directory.GetFiles(Path.Combine(SaveRoot, "Common")).Select(Path.GetFileName));
        Assert.Contains(log.Errors, e => e.Message.StartsWith("Could not save ") && e.Message.Contains("previous file is kept"));

        rig.Run(rig.Saves.WriteToCommon("short", "x"));
        Assert.Equal("\"short\"", File.ReadAllText(Common("x")));
    }

    /// <summary>
    /// Among these are a document cut off inside a key, a slot number given as a word, a tag for an
    /// unrelated type, and an array where an object is expected.
    /// </summary>
    public static TheoryData<string> CorruptDocuments => new()
    {
        "{\n  \"$type\": \"Vantorel.Saves.SaveSystem+CommonSaveData, Vantorel.Saves.Runtime\",\n  \"CurrentSl",
        "{\"CurrentSlot\": \"two\"}",
        "",
        "  \n",
        "{\"$type\": \"System.IO.FileInfo, mscorlib\"}",
        "[1, 2]",
    };

    [Theory]
    [MemberData(nameof(CorruptDocuments))]
    public void Corrupt_common_data_is_set_aside_and_start_up_continues(string content)
    {
        Directory.CreateDirectory(Path.Combine(SaveRoot, "Common"));
        File.WriteAllText(Common("CommonSaveData"), content);
        // Must come before the rig, because the common data is read, and the error logged, during
        // start-up.
        using var log = new CaptureLogSink();

        using var rig = Rig();

        Assert.Equal(-1, rig.Saves.GetCurrentSlot());
        Assert.False(File.Exists(Common("CommonSaveData")));
        var aside = Assert.Single(Directory.GetFiles(Path.Combine(SaveRoot, "Common"), "CommonSaveData.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Errors, e => e.Message.Contains("could not be read") && e.Message.Contains(aside));

        // With the broken file moved away, the system acts as on an empty root: it picks slot 0
        // and writes a new common file.
        rig.Run(rig.Saves.WriteToCurrentSlot(new Progress(), "run"));
        Assert.Equal(CommonSlot0, File.ReadAllText(Common("CommonSaveData")));
    }

    [Fact]
    public void Corrupt_table_reads_as_no_value_and_the_broken_file_is_kept()
    {
        using var rig = Rig();
        // The folder is made here because starting the rig does not create it. The broken table
        // arrives after start-up, so the read itself has to deal with it.
        Directory.CreateDirectory(Path.Combine(SaveRoot, "Common"));
        File.WriteAllBytes(Common("2dArray"), Encoding.UTF8.GetBytes("{\"$type\": \"System.String[,], mscorlib\", \"$values\": [[\"int\", \"a"));

        Assert.Null(rig.Run(rig.Saves.ReadFromCommon<string[,]>("2dArray")));
        Assert.Single(Directory.GetFiles(Path.Combine(SaveRoot, "Common"), "2dArray.corrupt-*"));
        // The first read moved the file aside, so this one simply finds nothing.
        Assert.Null(rig.Run(rig.Saves.ReadFromCommon<string[,]>("2dArray")));
    }

    /// <summary>
    /// A name must be a single file name, so separators of both styles, parent steps and blanks are
    /// refused. Path.Combine drops the folder when the second part is rooted, which would place
    /// /tmp/evil outside the save root.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("a/b")]
    [InlineData("/tmp/evil")]
    [InlineData("..\\x")]
    public void Unsafe_names_are_refused_and_write_nothing(string name)
    {
        using var rig = Rig();
        using var log = new CaptureLogSink();
        Assert.Throws<ArgumentException>(() => rig.Run(rig.Saves.WriteToCommon("v", name)));
        Assert.Throws<ArgumentException>(() => rig.Run(rig.Saves.WriteToSlot(0, "v", name)));
        Assert.Throws<ArgumentException>(() => rig.Run(rig.Saves.ReadFromCommon<string>(name)));
        // One line for each of the three calls above. The names are checked before any folder is
        // made, as the next assertion shows.
        Assert.Equal(3, log.Errors.Count(e => e.Message.Contains("was refused")));
        Assert.False(Directory.Exists(SaveRoot));
        Assert.False(File.Exists("/tmp/evil"));
    }

    [Fact]
    public void Negative_slots_are_refused_for_slot_folders_but_deselect_the_current_slot()
    {
        using var rig = Rig();
        using var log = new CaptureLogSink();
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Run(rig.Saves.WriteToSlot(-1, "v", "f")));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Run(rig.Saves.ReadFromSlot<string>(-1, "f")));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Run(rig.Saves.DeleteSlot(-2)));
        Assert.Equal(3, log.Errors.Count(e => e.Message.Contains("slot -")));
        Assert.False(Directory.Exists(SaveRoot));

        // Unlike the slot folder calls, this accepts -1 as the way to choose no slot. The next
        // current-slot write then falls back to slot 0.
        rig.Run(rig.Saves.SetCurrentSlot(-1));
        Assert.False(rig.Saves.HasCurrentSlotSelected());
        rig.Run(rig.Saves.WriteToCurrentSlot("v", "f"));
        Assert.True(File.Exists(Path.Combine(SaveRoot, "Slot0", "f")));
    }

    [Fact]
    public void Slots_and_the_common_folder_are_deleted_whole()
    {
        using var rig = Rig();
        Assert.False(rig.Run(rig.Saves.HasSlot(1)));
        // Deleting a slot that does not exist is allowed and does nothing.
        rig.Run(rig.Saves.DeleteSlot(1));
        rig.Run(rig.Saves.WriteToSlot(1, "v", "f"));
        Assert.True(rig.Run(rig.Saves.HasSlot(1)));
        rig.Run(rig.Saves.DeleteSlot(1));
        Assert.False(rig.Run(rig.Saves.HasSlot(1)));

        rig.Run(rig.Saves.SetCurrentSlot(2));
        rig.Run(rig.Saves.WriteToCommon("v", "2dArray"));
        rig.Run(rig.Saves.DeleteCommon());
        Assert.False(Directory.Exists(Path.Combine(SaveRoot, "Common")));
        // DeleteCommon also removes the stored choice from disk, but the running system keeps slot
        // 2 in memory.
        Assert.Equal(2, rig.Saves.GetCurrentSlot());
    }
}
