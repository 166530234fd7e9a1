/*
 * Boots the game against a real temporary save folder and checks what SaveNotice tells the player
 * when files cannot be read or written. The constructor swaps the static BetterPrefs store for a
 * CommonSaveTableStore and Dispose puts the former one back. Both tests start through
 * BootToCandle, one with broken files already in place and one with a write that fails later.
 */
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Boot;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens;

namespace Quillmarch.Game.Tests.Screens;

/// <summary>Start-up over save files that cannot be read, and saves that fail, through the real save folder.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name gives each its own folder.
    /// </summary>
    private readonly string _dataPath = Path.Combine(Path.GetTempPath(), "quillmarch-notice-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the store before it is
    /// replaced.
    /// </summary>
    private readonly IPrefsTableStore _previousStore = BetterPrefs.TableStore;

    public SaveNoticeTests()
    {
        BetterPrefs.ResetForTests();
        BetterPrefs.TableStore = new CommonSaveTableStore();
    }

    public void Dispose()
    {
        BetterPrefs.ResetForTests();
        BetterPrefs.TableStore = _previousStore;
        if (Directory.Exists(_dataPath)) Directory.Delete(_dataPath, recursive: true);
    }

    /// <summary>
    /// Must match the folder layout the store uses below DataPath, or the prepared files would have
    /// no effect.
    /// </summary>
    private string Common(string name) => Path.Combine(_dataPath, "Android", "test", "Common", name);

    /// <summary>
    /// Scenes and start-up objects are registered before Start, which needs them. The caller owns
    /// the returned host and disposes it.
    /// </summary>
    private HeadlessHost BootToCandle()
    {
        var host = new HeadlessHost(new HeadlessHostOptions { DataPath = _dataPath });
        GameScenes.Register();
        GameInstanceSetup.Register(host.Runtime);
        host.Start(GameScenes.First);
        Assert.True(host.RunUntil(() => SceneManager.ActiveScene.Name.Equals(CandleScene.Name, StringComparison.OrdinalIgnoreCase), 600),
            "start-up stopped in " + SceneManager.ActiveScene.Name);
        return host;
    }

    [Fact]
    public void Start_up_over_unreadable_progress_and_language_reaches_the_candle_names_both_and_writes_neither()
    {
        // On other systems the test passes without checking anything, as it depends on /dev/zero.
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(Path.GetDirectoryName(Common("2dArray"))!);
        // Reading /dev/zero never reaches an end, and a link that points to itself cannot be
        // resolved, so the two files fail in different ways.
        File.CreateSymbolicLink(Common("2dArray"), "/dev/zero");
        File.CreateSymbolicLink(Common("currentLanguage"), Common("currentLanguage"));

        using (var host = BootToCandle())
        {
            var lines = SaveNotice.Instance!.Lines;
            Assert.Equal(2, lines.Count);
            Assert.Contains("\"2dArray\" could not be read", lines[0]);
            Assert.Contains("\"currentLanguage\" could not be read", lines[1]);
            Assert.True(SaveNotice.Instance.GameObject.ActiveInHierarchy);
            host.Quit();
        }

        // LinkTarget is null for an ordinary file, so these checks fail if start-up or quitting
        // replaced a link with a new save.
        Assert.Equal("/dev/zero", new FileInfo(Common("2dArray")).LinkTarget);
        Assert.Equal(Common("currentLanguage"), new FileInfo(Common("currentLanguage")).LinkTarget);
    }

    [Fact]
    public void A_save_that_fails_while_the_game_runs_is_shown_over_the_open_scene()
    {
        using var host = BootToCandle();
        Assert.Empty(SaveNotice.Instance!.Lines);

        // A folder where the temporary file goes makes the write fail, as a read-only save folder would.
        Directory.CreateDirectory(Common("2dArray.writing"));
        BetterPrefs.Save();
        // The write runs in the background; waiting for it ensures the failure has happened before
        // the notice is given frames to show it.
        host.RunTask(BetterPrefs.PendingWrites());
        host.Step(2);

        Assert.Contains(SaveNotice.Instance.Lines, l => l.Contains("could not be saved to \"2dArray\""));
        host.Quit();
    }
}
