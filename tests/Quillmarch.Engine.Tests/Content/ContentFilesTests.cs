/*
 * Reads text and JSON through ContentFiles from a temporary content root. Each test writes its
 * files with TempContent first, then opens a HeadlessHost on that root, since the static
 * ContentFiles calls take no root of their own. Failed reads are checked by their empty results
 * and, for bad JSON and refused paths, by the captured log.
 */
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Logging;

namespace Quillmarch.Engine.Tests.Content;

public class ContentFilesTests
{
    private sealed record Team(int Id, string[] Units);

    [Fact]
    public void Text_is_found_as_given_or_with_a_txt_or_json_extension()
    {
        using var content = new TempContent(
            ("EnemyTeamData/18/EnemyTeamIds.txt", "3,4,5"),
            ("Data/team.json", """{ "Id": 7, "Units": ["imp", "goat"], }"""),
            ("Data/raw", "exact"));
        using var host = new HeadlessHost(new HeadlessHostOptions { ContentRoot = content.Root });

        Assert.Equal("3,4,5", ContentFiles.LoadText("EnemyTeamData/18/EnemyTeamIds"));
        // Backslashes count as separators, and a path that already has its extension is taken as
        // it is.
        Assert.Equal("3,4,5", ContentFiles.LoadText(@"EnemyTeamData\18\EnemyTeamIds.txt"));
        Assert.Equal("exact", ContentFiles.LoadText("Data/raw"));
        Assert.Null(ContentFiles.LoadText("EnemyTeamData/19/EnemyTeamIds"));
        Assert.False(ContentFiles.TryLoadText("nothing", out _));

        // The file has a comma after its last property, so this also requires the reader to allow
        // trailing commas.
        var team = ContentFiles.LoadJson<Team>("Data/team");
        Assert.Equal(7, team!.Id);
        Assert.Equal(new[] { "imp", "goat" }, team.Units);
        // Listed paths are relative to the content root, use forward slashes and keep their
        // extensions.
        Assert.Equal(new[] { "Data/raw", "Data/team.json" }, ContentFiles.ListFiles("Data"));
        Assert.Equal(new[] { "EnemyTeamData/18" }, ContentFiles.ListFolders("EnemyTeamData"));
    }

    [Fact]
    public void Malformed_json_reads_as_absent_with_an_error()
    {
        using var content = new TempContent(("bad.json", "{ \"Id\": "));
        using var host = new HeadlessHost(new HeadlessHostOptions { ContentRoot = content.Root });
        using var log = new CaptureLogSink();

        Assert.Null(ContentFiles.LoadJson<Team>("bad"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("bad"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Data/../../secret")]
    [InlineData(@"Data\..\..\secret")]
    [InlineData("/etc/passwd")]
    [InlineData(@"\secret")]
    [InlineData("C:/secret")]
    public void Paths_that_leave_the_content_root_are_refused_and_logged(string path)
    {
        // The root is the inner content folder, so "../secret" points at a file that exists. An
        // escape would return "hidden" rather than merely find nothing.
        using var outer = new TempContent(("secret.txt", "hidden"), ("content/Data/ok.txt", "ok"));
        using var host = new HeadlessHost(new HeadlessHostOptions { ContentRoot = Path.Combine(outer.Root, "content") });
        using var log = new CaptureLogSink();

        Assert.Null(ContentFiles.LoadText(path));
        Assert.False(ContentFiles.Exists(path));
        Assert.Empty(ContentFiles.ListFiles(path));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Refused content path"));
        Assert.Equal("ok", ContentFiles.LoadText("Data/ok"));
    }
}
