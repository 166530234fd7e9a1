/*
 * Checks that rendered music loops are kept as files, read back instead of being made again, and
 * replaced when they no longer match their song. Most tests build a Fixture, ask one SoundLibrary
 * for a loop so that its file is written, disturb the folder or the song, then ask a second
 * library. The libraries share nothing but the disk, so what the second one returns shows what the
 * file was worth. The last test drives the same store through AudioController and scene changes,
 * where a loop that stops playing is disposed and later read back.
 */
using Quillmarch.Engine.Content;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Audio;

namespace Quillmarch.Game.Tests.Audio;

public class LoopStoreTests
{
    /// <summary>A one-second loop with a little reverb, so that a file of it is small and quick to make.</summary>
    private static string Song(string name, float volume = 0.8f) => $$"""
        { "name": "{{name}}", "tempo": 240, "bars": 1, "volume": {{volume}}, "reverb": { "mix": 0.3 },
          "instruments": { "pad": { "reverb": 0.5, "layers": [ { "wave": "triangle" } ] } },
          "tracks": [ { "instrument": "pad", "bars": ["1 3 5 1'"] } ] }
        """;

    /// <summary>
    /// Owns a temporary content root with one song file per name. The loop folder lies inside that
    /// root, so disposing the content removes the kept loops too.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        private readonly TempContent _content;

        public Fixture(params string[] songs)
        {
            _content = new TempContent(songs.Select(s => ($"audio/music/{s}.json", Song(s))).ToArray());
            Folder = Path.Combine(_content.Root, "data", LoopStore.FolderName);
        }

        public string Folder { get; set; }

        public string Root => _content.Root;

        /// <summary>
        /// Loads a new library on each call, with no loops in memory. Two calls in a test therefore
        /// stand for two runs of the game over the same folder.
        /// </summary>
        public SoundLibrary Library() => SoundLibrary.Load(new ContentFolder(_content.Root), loopFolder: Folder);

        public string FileOf(string song) => Path.Combine(Folder, song + LoopStore.Extension);

        public void Rewrite(string song, float volume) => File.WriteAllText(Path.Combine(_content.Root, "audio/music", song + ".json"), Song(song, volume));

        public void Dispose() => _content.Dispose();
    }

    [Fact]
    public void A_kept_loop_is_read_back_sample_for_sample_without_being_written_again()
    {
        using var f = new Fixture("S");
        var made = f.Library().Loop("S")!;
        Assert.True(File.Exists(f.FileOf("S")));
        // An old, fixed write time makes a rewrite visible: if the second library wrote the file
        // again, the time would jump to the present and the last comparison would fail.
        var written = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(f.FileOf("S"), written);

        var read = f.Library().Loop("S")!;

        // A different object with equal samples shows that the clip came from the file and not
        // from a cache shared between libraries.
        Assert.NotSame(made, read);
        Assert.Equal((made.Name, made.SampleRate, made.Channels, true), (read.Name, read.SampleRate, read.Channels, read.Is16Bit));
        Assert.Equal(made.CopySamples(), read.CopySamples());
        Assert.Equal(written, File.GetLastWriteTimeUtc(f.FileOf("S")));
        Assert.Empty(Directory.GetFiles(f.Folder, "*.tmp"));
    }

    public static TheoryData<string> Spoilers => new() { "changed song", "truncated", "garbage header", "foreign rate", "empty" };

    [Theory]
    [MemberData(nameof(Spoilers))]
    public void A_file_that_does_not_match_the_song_is_never_used_the_loop_is_made_and_the_file_rewritten(string spoiler)
    {
        using var f = new Fixture("S");
        f.Library().Loop("S");
        var path = f.FileOf("S");
        var bytes = File.ReadAllBytes(path);
        switch (spoiler)
        {
            // Here the file stays intact and the song changes, so only a check against the song's
            // content can tell that the kept loop is out of date.
            case "changed song": f.Rewrite("S", volume: 0.4f); break;
            // Drops the last two bytes and leaves the start as it was, so the length has to be
            // checked as well as the header.
            case "truncated": File.WriteAllBytes(path, bytes[..^2]); break;
            case "garbage header": Random.Shared.NextBytes(bytes.AsSpan(0, 48)); File.WriteAllBytes(path, bytes); break;
            // The rate sits after the mark, the version and the hash.
            case "foreign rate": BitConverter.GetBytes(44100).CopyTo(bytes, 24); File.WriteAllBytes(path, bytes); break;
            case "empty": File.WriteAllBytes(path, []); break;
        }
        using var log = new CaptureLogSink();

        var library = f.Library();
        var loop = library.Loop("S")!;

        // The expected samples are rendered straight from the song the library now holds, so for
        // the changed song they carry the volume 0.4 and not the 0.8 of the kept file.
        Assert.Equal(MusicSequencer.Render(library.FindSong("S")!).CopySamples(), loop.CopySamples());
        Assert.Single(log.Messages, m => m.Contains($"'{path}' does not match the song 'S'"));
        // A second sink starts empty, so it sees only the third library. No message about the path
        // means that the rewritten file was accepted.
        using var after = new CaptureLogSink();
        Assert.Equal(loop.CopySamples(), f.Library().Loop("S")!.CopySamples());
        Assert.DoesNotContain(after.Messages, m => m.Contains(path));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_still_plays_the_loop_and_keeps_it_in_memory()
    {
        using var f = new Fixture("S");
        // Makes only the parent folder, because File.WriteAllText does not create missing
        // directories and the blocking file needs a place to go.
        Directory.CreateDirectory(Path.GetDirectoryName(f.Folder)!);
        // A file where the folder would be: nothing can be made inside it.
        File.WriteAllText(f.Folder, "in the way");
        using var log = new CaptureLogSink();
        var library = f.Library();

        var loop = library.Loop("S")!;

        Assert.Equal(MusicSequencer.Render(library.FindSong("S")!).CopySamples(), loop.CopySamples());
        Assert.Single(log.Messages, m => m.Contains("The music loop 'S' could not be kept"));
        // With no file to read the loop back from, the library refuses to release it, and the next
        // request must return the same clip.
        Assert.False(library.ReleaseLoop(loop));
        Assert.Same(loop, library.Loop("S"));
    }

    [Fact]
    public void Files_of_songs_no_longer_defined_and_writes_left_behind_are_deleted_and_nothing_else()
    {
        using var f = new Fixture("S", "T");
        f.Library().Loop("T");
        string In(string name) => Path.Combine(f.Folder, name);
        foreach (var name in new[] { "Removed.loop", "S.loop.abc.tmp", "T.loop.new.tmp", "notes.txt" }) File.WriteAllText(In(name), "x");
        // Of the two .tmp files only this one is made a day old. The other has just been written
        // and must survive, so age decides which left-over writes go.
        File.SetLastWriteTimeUtc(In("S.loop.abc.tmp"), DateTime.UtcNow.AddDays(-1));

        f.Library().Loop("S");

        // T.loop stays although this library was not asked for T, because T is still a defined
        // song. Ordinal order puts capitals before the small n of notes.txt.
        Assert.Equal(new[] { "S.loop", "T.loop", "T.loop.new.tmp", "notes.txt" }, Directory.GetFiles(f.Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_song_name_cannot_lead_its_file_out_of_the_folder()
    {
        var store = new LoopStore("/data/music");
        // The six characters of "../../" each become an underscore, as does the later slash, which
        // gives ______x_y. An empty name still gets a file name, a single underscore.
        Assert.Equal("/data/music/______x_y.loop", store.PathOf(new SongDefinition { Name = "../../x/y" }));
        Assert.Equal("/data/music/_.loop", store.PathOf(new SongDefinition { Name = "" }));
    }

    [Fact]
    public void A_loop_another_takes_the_place_of_is_let_go_and_read_back_when_it_plays_again()
    {
        using var f = new Fixture("Ambient1", "Groove");
        using var prefs = new PrefsScope();
        AudioController.Instance = null;
        using var host = new HeadlessHost();
        var library = f.Library();
        // The Boot scene creates the controller from this library. Candle and Store are registered
        // empty, so their names alone decide which loop the controller plays.
        SceneManager.Register("Boot", _ => AudioController.CreatePrefab(library).Instantiate());
        foreach (var scene in new[] { "Candle", "Store" }) SceneManager.Register(scene, _ => { });
        host.Start("Boot");
        var music = AudioController.Instance!.AudioSource!;
        bool Plays(string name) => music.IsPlaying && music.Clip?.Name == name;

        SceneManager.LoadScene("Candle");
        Assert.True(host.RunUntil(() => Plays("Ambient1"), TimeSpan.FromSeconds(300)));
        var first = music.Clip!;
        // The samples are copied now because the clip is disposed once Groove takes over, and they
        // are needed for the comparison at the end.
        var firstSamples = first.CopySamples();
        SceneManager.LoadScene("Store");
        Assert.True(host.RunUntil(() => Plays("Groove"), TimeSpan.FromSeconds(300)));
        Assert.False(library.IsLoopReady("Ambient1"));
        Assert.True(first.IsDisposed);
        Assert.True(library.IsLoopReady("Groove"));

        SceneManager.LoadScene("Candle");
        Assert.True(host.RunUntil(() => Plays("Ambient1"), TimeSpan.FromSeconds(300)));
        Assert.NotSame(first, music.Clip);
        Assert.Equal(firstSamples, music.Clip!.CopySamples());
        Assert.False(library.IsLoopReady("Groove"));
        AudioController.Instance = null;
    }
}
