/*
 * Runs the save system over files laid down in its Common and slot folders and checks what happens
 * to each one. A test usually writes raw bytes or makes a special file first, then starts a rig,
 * because start-up itself reads the common data and clears unfinished writes. Documents that can
 * be read but hold no fitting value are renamed and logged, while files that cannot be read raise
 * an exception and a SaveProblem and stay in place. The rig is disposed at the end of the test
 * body, before Dispose deletes the data folder.
 */
using System.Diagnostics;
using System.Text;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Logging;
using Vantorel.Saves;

namespace Quillmarch.Porting.Tests.Platform;

/// <summary>Whatever lies in the save folder: broken documents are set aside, unreadable files are left alone and never written over.</summary>
public sealed class SaveFileRobustnessTests : IDisposable
{
    /// <summary>
    /// The $type text that the serializer writes for string[,], needed here because these documents
    /// are put together by hand.
    /// </summary>
    private const string TableTag = "System.String[,], mscorlib";

    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case its own folder
    /// and parallel runs don't meet.
    /// </summary>
    private readonly string _dataPath = Path.Combine(Path.GetTempPath(), "quillmarch-robust-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dataPath)) Directory.Delete(_dataPath, recursive: true);
    }

    /// <summary>
    /// Start already reads and tidies the folder, so files that a test wants present at start-up
    /// must be placed before this call.
    /// </summary>
    private PlatformRig Rig() => new PlatformRig(new HeadlessHostOptions { DataPath = _dataPath }).Start();

    private string CommonFolder => Path.Combine(_dataPath, "Android", "test", "Common");

    private string Common(string name) => Path.Combine(CommonFolder, name);

    /// <summary>
    /// Takes bytes rather than text so that NULs and byte order marks land on disk exactly as
    /// given. CreateDirectory does nothing when the folder exists, so it can be called repeatedly.
    /// </summary>
    private void Place(string name, byte[] content)
    {
        Directory.CreateDirectory(CommonFolder);
        File.WriteAllBytes(Common(name), content);
    }

    /// <summary>
    /// These are either no JSON at all, such as NUL bytes, or valid JSON that cannot become the
    /// requested type. In the third case the rows have three cells and one cell, which cannot fill
    /// a rectangular string[,].
    /// </summary>
    public static TheoryData<string, string> ValuelessOrUnfitDocuments => new()
    {
        { "2dArray", "{\"$type\":null}" },
        { "2dArray", "{\"$type\":{}}" },
        { "2dArray", "{\"$type\": \"" + TableTag + "\", \"$values\": [[\"int\", \"a\", \"1\"], [\"int\"]]}" },
        { "2dArray", "null" },
        { "2dArray", "\0\0\0\0\0\0\0\0" },
        { "currentLanguage", "null" },
        { "currentLanguage", "\"\"" },
        { "currentLanguage", "\0\0\0\0" },
        { "currentLanguage", "{\"$type\":null}" },
    };

    [Theory]
    [MemberData(nameof(ValuelessOrUnfitDocuments))]
    public void A_document_that_holds_no_value_of_the_type_is_set_aside_and_logged(string name, string content)
    {
        Place(name, Encoding.UTF8.GetBytes(content));
        using var rig = Rig();
        using var log = new CaptureLogSink();

        // The stored type follows from the file name: 2dArray is read as string[,], the other name
        // as string.
        object? read = name == "2dArray" ? rig.Run(rig.Saves.ReadFromCommon<string[,]>(name)) : rig.Run(rig.Saves.ReadFromCommon<string>(name));

        Assert.Null(read);
        Assert.False(File.Exists(Common(name)));
        // The suffix after .corrupt- is not fixed, so the copy is found by pattern, and its full
        // path is then looked for in the log line.
        var aside = Assert.Single(Directory.GetFiles(CommonFolder, name + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Errors, e => e.Message.Contains("could not be read") && e.Message.Contains(aside));
        // Setting a document aside is only logged; Problems stays empty, unlike for unreadable
        // files and failed saves.
        Assert.Empty(rig.Saves.Problems);
    }

    [Fact]
    public void A_document_with_a_byte_order_mark_is_read()
    {
        var document = "{\"$type\": \"" + TableTag + "\", \"$values\": [[\"int\", \"currentOrder\", \"2\"]]}";
        // EF BB BF is the UTF-8 byte order mark; left in the text, it would stand before the first
        // JSON character.
        Place("2dArray", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(document)]);
        Place("currentLanguage", [0xEF, 0xBB, 0xBF, .. "\"French\""u8]);
        using var rig = Rig();

        Assert.Equal("2", rig.Run(rig.Saves.ReadFromCommon<string[,]>("2dArray"))![0, 2]);
        Assert.Equal("French", rig.Run(rig.Saves.ReadFromCommon<string>("currentLanguage")));
        Assert.Empty(Directory.GetFiles(CommonFolder, "*.corrupt-*"));

        // Writing the same value again drops the mark: the file is then exactly the eight bytes of
        // the quoted word.
        rig.Run(rig.Saves.WriteToCommon("French", "currentLanguage"));
        Assert.Equal("\"French\""u8.ToArray(), File.ReadAllBytes(Common("currentLanguage")));
    }

    /// <summary>Makes the kind of file at the path; returns what to compare afterwards to show it was not touched.</summary>
    private static Func<string> MakeUnreadable(string kind, string path)
    {
        switch (kind)
        {
            // Two links that point at each other never resolve, so opening either one fails.
            // LinkTarget reads the link itself and still works.
            case "link loop":
                File.CreateSymbolicLink(path, path + "-other");
                File.CreateSymbolicLink(path + "-other", path);
                return () => new FileInfo(path).LinkTarget!;
            // The device reports no useful length and never reaches an end, so a size check alone
            // would not stop a read.
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                return () => new FileInfo(path).LinkTarget!;
            case "named pipe":
                // Waiting for mkfifo to exit makes sure the pipe exists before its state is
                // recorded.
                Process.Start("mkfifo", path).WaitForExit();
                return () => File.GetAttributes(path) + " " + new FileInfo(path).Length;
            case "larger than 64 MB":
                // SetLength gives 67,108,865 bytes, one more than 64 MB, without writing any
                // content.
                using (var big = File.Create(path)) big.SetLength(64L * 1024 * 1024 + 1);
                return () => new FileInfo(path).Length.ToString();
            case "link to a file larger than 64 MB":
                // The length of a link is not that of its target, so this case passes only if the
                // size is judged on the file behind the link.
                using (var big = File.Create(path + "-big")) big.SetLength(64L * 1024 * 1024 + 1);
                File.CreateSymbolicLink(path, path + "-big");
                return () => new FileInfo(path).LinkTarget + " " + new FileInfo(path + "-big").Length;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    [Theory]
    [InlineData("link loop")]
    [InlineData("link to /dev/zero")]
    [InlineData("named pipe")]
    [InlineData("larger than 64 MB")]
    [InlineData("link to a file larger than 64 MB")]
    public void A_file_that_cannot_be_read_is_reported_once_left_as_it_is_and_never_written_over(string kind)
    {
        // Off Linux the case ends here and counts as passed, since it relies on mkfifo and
        // /dev/zero.
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(CommonFolder);
        var path = Common("2dArray");
        var state = MakeUnreadable(kind, path);
        var before = state();
        // Without the file-type check a read of the pipe blocks for ever: a late writer ends it so the test fails instead.
        using var unblock = UnblockPipeLater(path, kind == "named pipe");
        using var rig = Rig();
        // The listener is attached before the first read, so both failing reads could reach it.
        // Only one problem may arrive, though each read throws.
        var heard = new List<SaveProblem>();
        using var listening = rig.Saves.ListenForProblems(heard.Add);

        Assert.Throws<SaveFileUnreadableException>(() => rig.Run(rig.Saves.ReadFromCommon<string[,]>("2dArray")));
        Assert.Throws<SaveFileUnreadableException>(() => rig.Run(rig.Saves.ReadFromCommon<string[,]>("2dArray")));
        var problem = Assert.Single(heard);
        Assert.Equal((SaveProblemKind.Unreadable, "2dArray", path), (problem.Kind, problem.FileName, problem.FilePath));

        // A write to the same name must fail too, since it would replace data nobody has managed
        // to read. The checks below show that it leaves no set-aside copy, no temporary file and
        // no second report.
        Assert.ThrowsAny<IOException>(() => rig.Run(rig.Saves.WriteToCommon(new string[0, 3], "2dArray")));
        Assert.Equal(before, state());
        Assert.Empty(Directory.GetFiles(CommonFolder, "*.corrupt-*"));
        Assert.Empty(Directory.GetFiles(CommonFolder, "*.writing"));
        Assert.Single(heard);
    }

    /// <summary>
    /// After five seconds the thread opens the pipe for writing and closes it, which gives a
    /// blocked reader its end of file. It is a background thread, so an open that finds no reader
    /// cannot keep the process alive. For other kinds the returned source only fills the using
    /// statement.
    /// </summary>
    private static IDisposable UnblockPipeLater(string path, bool isPipe)
    {
        var done = new CancellationTokenSource();
        if (!isPipe) return done;
        var writer = new Thread(() =>
        {
            if (done.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(5))) return;
            using var open = new FileStream(path, FileMode.Open, FileAccess.Write);
        }) { IsBackground = true };
        writer.Start();
        return done;
    }

    [Fact]
    public void A_common_data_file_that_cannot_be_read_leaves_no_slot_chosen_and_is_not_written()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(CommonFolder);
        // The common data is read during start-up, so the rig has to start in spite of this file.
        File.CreateSymbolicLink(Common("CommonSaveData"), "/dev/zero");
        using var rig = Rig();

        Assert.Equal(-1, rig.Saves.GetCurrentSlot());
        Assert.Equal("CommonSaveData", Assert.Single(rig.Saves.Problems).FileName);
        // With no slot chosen, this write would first have to store a choice in CommonSaveData,
        // which cannot be replaced, so it fails as a whole.
        Assert.ThrowsAny<IOException>(() => rig.Run(rig.Saves.WriteToCurrentSlot("v", "ActivitiesCurrentData")));
        Assert.Equal("/dev/zero", new FileInfo(Common("CommonSaveData")).LinkTarget);
    }

    [Fact]
    public void A_failed_save_is_reported_and_keeps_the_previous_file()
    {
        using var rig = Rig();
        rig.Run(rig.Saves.WriteToCommon("kept", "currentLanguage"));
        var heard = new List<SaveProblem>();
        using (rig.Saves.ListenForProblems(heard.Add))
        {
            // A folder where the temporary file goes makes the write fail, as a read-only folder would.
            Directory.CreateDirectory(Common("currentLanguage.writing"));
            Assert.ThrowsAny<Exception>(() => rig.Run(rig.Saves.WriteToCommon("lost", "currentLanguage")));
        }
        // A save under another name still works after the failure and adds no problem of its own,
        // as both lists below show.
        rig.Run(rig.Saves.WriteToCommon("after", "x"));

        var problem = Assert.Single(heard);
        Assert.Equal((SaveProblemKind.NotSaved, "currentLanguage", Common("currentLanguage")), (problem.Kind, problem.FileName, problem.FilePath));
        Assert.Equal("\"kept\"", File.ReadAllText(Common("currentLanguage")));
        // A listener that comes later still hears what happened before it.
        var late = new List<SaveProblem>();
        using (rig.Saves.ListenForProblems(late.Add)) Assert.Equal(heard, late);
    }

    [Fact]
    public void Unfinished_writes_left_by_a_stopped_process_are_removed_at_start()
    {
        // Common and Slot0 each get a finished file beside a .writing file, so the clean-up has to
        // visit slot folders as well and must spare the finished documents.
        Place("2dArray", Encoding.UTF8.GetBytes("{\"$type\": \"" + TableTag + "\", \"$values\": []}"));
        Place("2dArray.writing", Encoding.UTF8.GetBytes("{\"$type\": \"" + TableTag + "\", \"$val"));
        var slot = Path.Combine(_dataPath, "Android", "test", "Slot0");
        Directory.CreateDirectory(slot);
        File.WriteAllText(Path.Combine(slot, "ActivitiesCurrentData.writing"), "");
        File.WriteAllText(Path.Combine(slot, "ActivitiesCurrentData"), "{}");

        using var rig = Rig();

        Assert.Equal(new[] { Common("2dArray") }, Directory.GetFiles(CommonFolder));
        Assert.Equal(new[] { Path.Combine(slot, "ActivitiesCurrentData") }, Directory.GetFiles(slot));
    }

    [Fact]
    public void The_folder_is_flushed_after_the_rename_that_finishes_a_write()
    {
        Directory.CreateDirectory(CommonFolder);
        var path = Common("currentLanguage");
        File.WriteAllText(path, "\"old\"");
        var flushed = new List<(string Folder, string Content)>();
        // The callback reads the file at the moment of the flush. A flush before the rename would
        // record the old text, so the single entry with the new text proves the order.
        var file = new DefaultFile<string>(path, folder => flushed.Add((folder, File.ReadAllText(path))));

        // DefaultFile is used directly here, without a save system; the host only runs its task.
        using var host = new HeadlessHost();
        host.RunTask(file.Write("new"));

        Assert.Equal(new[] { (CommonFolder, "\"new\"") }, flushed);
    }
}
