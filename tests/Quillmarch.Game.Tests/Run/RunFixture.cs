using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens;

namespace Quillmarch.Game.Tests.Run;

/// <summary>A store for tests: it keeps essence, opens when asked and leaves the ending of preparation to the test.</summary>
internal sealed class TestStore : EssenceOnlyStore
{
    public int Opened { get; private set; }

    public int Draws { get; private set; }

    public void Reset()
    {
        Opened = 0;
        Draws = 0;
    }

    public override Task Activate(GridManager board, bool skipAnimation)
    {
        Opened++;
        return Task.CompletedTask;
    }

    public override Task Roll(GridManager board, int cost, bool playSound, bool debug)
    {
        Draws++;
        GameDataManager.GameData.StoreActionsByLevel[GameDataManager.GameData.Level].StoreActions.Add(new StoreAction { StoreActionType = StoreActionType.Roll });
        return Task.CompletedTask;
    }
}

/// <summary>A picker for tests: shows offers and waits until the test takes one.</summary>
internal sealed class TestPickers : IIndulgencePickers
{
    private readonly Dictionary<PickerKind, (GridManager Board, List<SerializableIndulgenceData> Offers)> _open = [];
    private readonly Dictionary<PickerKind, int> _picked = [];

    public List<(PickerKind Picker, List<IndulgenceId> Offers)> Shown { get; } = [];

    public Task Activate(PickerKind picker, GridManager board, List<SerializableIndulgenceData> offers, bool animateIn)
    {
        _picked.Remove(picker);
        _open[picker] = (board, offers);
        Shown.Add((picker, offers.Select(static o => o.Id).ToList()));
        return Task.CompletedTask;
    }

    public bool IndulgenceWasPicked(PickerKind picker) => _picked.ContainsKey(picker);

    public int IndulgenceIndexPicked(PickerKind picker) => _picked.GetValueOrDefault(picker);

    public bool IsOpen(PickerKind picker) => _open.ContainsKey(picker) && !_picked.ContainsKey(picker);

    public void Pick(PickerKind picker, int index)
    {
        var (board, offers) = _open[picker];
        board.Indulgences.Add(offers[index]);
        _picked[picker] = index;
    }
}

/// <summary>
/// The game scene playing a run at a rank degree, over a copy of the content folder (with extra files where a test
/// adds them), a test store and a memory progress store. Levels are opened as the scene opens in the game.
/// </summary>
internal sealed class RunFixture : IDisposable
{
    private readonly string _content;
    private readonly IPreparationStore _store = PreparationStores.Current;
    private readonly IIndulgencePickers _pickers = IndulgencePickers.Current;
    private readonly IRunEndScreens _ends = RunEndScreens.Current;
    private PrefsScope _prefs;

    public RunFixture(int rank, Action<string>? addContent = null, Action? prefs = null)
    {
        _content = Path.Combine(Path.GetTempPath(), "quillmarch-content-" + Guid.NewGuid().ToString("N"));
        Copy(Path.Combine(AppContext.BaseDirectory, "content"), _content);
        addContent?.Invoke(_content);
        Host = new HeadlessHost(new HeadlessHostOptions { ContentRoot = _content });
        _prefs = new PrefsScope();
        BetterPrefs.SetInt(GameDataManager.CurrentOrderKey, rank);
        BetterPrefs.SetString("tutorialDone", "done");
        BetterPrefs.SetFloat(Speeds.AutoplayKey, 1f);
        prefs?.Invoke();
        PreparationStores.Current = Store;
        RunEndScreens.Current = new NoEnds();
        GameDataManager.GameData = new SerializedGameData();
        GameScenes.Register();
    }

    public HeadlessHost Host { get; private set; }

    public TestStore Store { get; } = new();

    public GameManager Manager => GameManager.Instance!;

    public SerializedGameData Run => GameDataManager.GameData;

    public TestPickers UsePickers()
    {
        var pickers = new TestPickers();
        IndulgencePickers.Current = pickers;
        return pickers;
    }

    /// <summary>Opens the game scene and steps until its store has opened (or <paramref name="until"/> holds).</summary>
    public GameManager Open(Func<bool>? until = null)
    {
        SceneManager.LoadScene(StoreSceneBuilder.Name);
        Host.Step();
        Assert.True(Host.RunUntil(until ?? (() => Store.Opened > 0 || GameManager.Instance is { CurrentPhase: GamePhase.Battle }), 5000), "the level did not open");
        return Manager;
    }

    /// <summary>Quits as the application does, then starts again from the progress file, as a new process would.</summary>
    public void QuitAndRestart()
    {
        var tables = _prefs.Store;
        Host.Quit();
        Host.Dispose();
        Host = new HeadlessHost(new HeadlessHostOptions { ContentRoot = _content });
        BetterPrefs.ResetForTests();
        BetterPrefs.TableStore = tables;
        BetterPrefs.Load().GetAwaiter().GetResult();
        GameDataManager.GameData = new SerializedGameData();
        Store.Reset();
        GameScenes.Register();
    }

    public void Dispose()
    {
        PreparationStores.Current = _store;
        IndulgencePickers.Current = _pickers;
        RunEndScreens.Current = _ends;
        Host.Dispose();
        _prefs.Dispose();
        try
        {
            Directory.Delete(_content, true);
        }
        catch (IOException)
        {
        }
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    private sealed class NoEnds : IRunEndScreens
    {
        public void LoadNextLevel()
        {
        }

        public Task ShowAllUnlocks(bool _hideEndOfBattle, bool _skipStats) => Task.CompletedTask;
    }
}
