using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens;

namespace Quillmarch.Game.Tests.Run;

/// <summary>A store for tests: it keeps essence, offers nothing, opens when asked and leaves the ending of preparation to the test.</summary>
internal sealed class TestStore : IPreparationStore
{
    /// <summary>
    /// Keyed by object identity, so each board has its own purse; a board not yet seen holds 0.
    /// </summary>
    private readonly Dictionary<GridManager, int> _gold = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Open waits for this to rise above zero, which is how a test knows the level has reached its
    /// store.
    /// </summary>
    public int Opened { get; private set; }

    public int Draws { get; private set; }

    public void Reset()
    {
        Opened = 0;
        Draws = 0;
    }

    public Task Activate(GridManager board, bool skipAnimation)
    {
        Opened++;
        return Task.CompletedTask;
    }

    /// <summary>
    /// Counts and logs the draw but charges nothing and changes no offers. The log entry goes to
    /// the current level, so the run record must already have a list for it.
    /// </summary>
    public Task Roll(GridManager board, int cost, bool playSound, bool debug)
    {
        Draws++;
        GameDataManager.GameData.StoreActionsByLevel[GameDataManager.GameData.Level].StoreActions.Add(new StoreAction { StoreActionType = StoreActionType.Roll });
        return Task.CompletedTask;
    }

    public int GetGold(GridManager board) => _gold.GetValueOrDefault(board);

    public void SetGold(GridManager board, int gold) => _gold[board] = gold;

    public Task ChangeGoldByAmountAndUpdateDisplay(GridManager board, int amount)
    {
        _gold[board] = GetGold(board) + amount;
        // Only the player's purse is mirrored into the run record; the enemy's amount lives in the
        // dictionary alone.
        if (board.IsPlayerGrid) GameDataManager.GameData.Gold = _gold[board];
        return Task.CompletedTask;
    }

    public bool Buy(GridManager board, int cost)
    {
        // Spending down to exactly zero is allowed: with 3 essence a cost of 3 succeeds, while a
        // cost of 4 returns false and changes nothing.
        if (GetGold(board) - cost < 0) return false;
        // The task is complete on return, so the record already holds the new amount when it is
        // saved on the next line.
        ChangeGoldByAmountAndUpdateDisplay(board, -cost);
        GameDataManager.SaveGameData(_important: false);
        return true;
    }

    // Without store cards the bench and the offers stay as the run record holds them.
    public IEnumerable<CharacterData> BenchUnits(GridManager board) => GameDataManager.GameData.HoldCharacters;

    public IEnumerable<SerializableItemData> BenchItems(GridManager board) => GameDataManager.GameData.HoldItems;

    public IEnumerable<CharacterData?> UnitOffers(GridManager board) => GameDataManager.GameData.StoreCharacters;

    public SerializableItemData? DistillItem(GridManager board) => GameDataManager.GameData.DistillItem;

    public void PlaceItemInDistillSpot(GridManager board, SerializableItemData item)
    {
    }

    public IEnumerable<SerializableItemData?> ItemOffers(GridManager board) => GameDataManager.GameData.StoreItems;

    public void SetShown(GridManager board, bool shown)
    {
    }

    /// <summary>
    /// Credits nothing; a test that needs essence sets it itself.
    /// </summary>
    public Task DoInitialGold(GridManager board, int amount) => Task.CompletedTask;

    public void AnimateLilGoldNum(GridManager board, int amount, bool playSound)
    {
    }

    public void PlaceCharacterInHoldSpot(GridManager board, CharacterData unit, int slot, bool asEnemy)
    {
    }

    public void PlaceItemInHoldSpot(GridManager board, SerializableItemData item, int slot, bool asEnemy)
    {
    }

    public Game.Units.CharacterManager? FirstHeldUnit(GridManager board) => null;

    public void HideEssencePanel(GridManager board)
    {
    }

    public void HideAdvancedControls(GridManager board)
    {
    }

    public void SetCellEffectButtonPressable(GridManager board, bool pressable)
    {
    }

    public void SetBattleButtonShown(GridManager board, bool shown)
    {
    }

    public void ShowRollPrice(GridManager board, bool dearer, bool firstFree)
    {
    }

    public void LoadStoreAlliesAndItemsFromGameData(GridManager board)
    {
    }

    public Task<bool> CellEffectButton(GridManager board, int cost) => Task.FromResult(false);

    public Task AnimateOut(GridManager board) => Task.CompletedTask;
}

/// <summary>Pickers for tests that are not about the picks: each pick takes its first offer at once, as the picker places one.</summary>
internal sealed class FirstOfferPickers : IIndulgencePickers
{
    private readonly HashSet<PickerKind> _picked = [];

    public Task Activate(PickerKind picker, GridManager board, List<SerializableIndulgenceData> offers, bool animateIn)
    {
        // Clearing the old pick comes first, so an activation without offers reports nothing
        // picked instead of the previous answer.
        _picked.Remove(picker);
        if (offers.Count == 0) return Task.CompletedTask;
        // A full board loses its last indulgence to the new one, which keeps the count within the
        // spots there are.
        if (board.Indulgences.Count >= GameManager.NUM_INDULGENCE_SPOTS) board.Indulgences[^1] = offers[0];
        else board.Indulgences.Add(offers[0]);
        board.ShowIndulgenceIconsInIndulgenceSpots();
        _picked.Add(picker);
        return Task.CompletedTask;
    }

    public bool IndulgenceWasPicked(PickerKind picker) => _picked.Contains(picker);

    public int IndulgenceIndexPicked(PickerKind picker) => 0;
}

/// <summary>A picker for tests: shows offers and waits until the test takes one.</summary>
internal sealed class TestPickers : IIndulgencePickers
{
    /// <summary>
    /// Entries stay here after a pick, so IsOpen also has to look at the picks.
    /// </summary>
    private readonly Dictionary<PickerKind, (GridManager Board, List<SerializableIndulgenceData> Offers)> _open = [];
    private readonly Dictionary<PickerKind, int> _picked = [];

    /// <summary>
    /// A history of each activation in order, which later picks do not shorten.
    /// </summary>
    public List<(PickerKind Picker, List<IndulgenceId> Offers)> Shown { get; } = [];

    public Task Activate(PickerKind picker, GridManager board, List<SerializableIndulgenceData> offers, bool animateIn)
    {
        // Showing a picker again forgets its former choice, so it counts as open once more.
        _picked.Remove(picker);
        _open[picker] = (board, offers);
        Shown.Add((picker, offers.Select(static o => o.Id).ToList()));
        return Task.CompletedTask;
    }

    public bool IndulgenceWasPicked(PickerKind picker) => _picked.ContainsKey(picker);

    /// <summary>
    /// Gives 0 both for the first offer and for no pick at all; IndulgenceWasPicked tells the two
    /// apart.
    /// </summary>
    public int IndulgenceIndexPicked(PickerKind picker) => _picked.GetValueOrDefault(picker);

    public bool IsOpen(PickerKind picker) => _open.ContainsKey(picker) && !_picked.ContainsKey(picker);

    /// <summary>
    /// The picker must have been activated before, or the lookup throws. The offer is put on the
    /// board that activation named.
    /// </summary>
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
    /// <summary>
    /// Field initialisers run before the constructor body, so these three hold the services as they
    /// were before any swap.
    /// </summary>
    private readonly IPreparationStore _store = PreparationStores.Current;
    private readonly IIndulgencePickers _pickers = IndulgencePickers.Current;
    private readonly IRunEndScreens _ends = RunEndScreens.Current;
    private PrefsScope _prefs;

    /// <param name="ownPieces">Plays with the scene's own stores and pickers instead of the test ones.</param>
    public RunFixture(int rank, Action<string>? addContent = null, Action? prefs = null, bool ownPieces = false)
    {
        // A fresh folder per fixture lets a test add files without touching the shared content or
        // another fixture's copy.
        _content = Path.Combine(Path.GetTempPath(), "quillmarch-content-" + Guid.NewGuid().ToString("N"));
        Copy(Path.Combine(AppContext.BaseDirectory, "content"), _content);
        // Extra files go in before the host is created on the folder.
        addContent?.Invoke(_content);
        Host = new HeadlessHost(new HeadlessHostOptions { ContentRoot = _content });
        _prefs = new PrefsScope();
        BetterPrefs.SetInt(GameDataManager.CurrentOrderKey, rank);
        BetterPrefs.SetString("tutorialDone", "done");
        BetterPrefs.SetFloat(Speeds.AutoplayKey, 1f);
        // Runs after the defaults above, so a test can override them, and with the host up, so it
        // can create objects too.
        prefs?.Invoke();
        // With the scene's own pieces, Store is never installed and its count stays at 0, so such
        // tests give Open a condition of their own.
        if (!ownPieces)
        {
            PreparationStores.Current = Store;
            IndulgencePickers.Current = new FirstOfferPickers();
        }
        RunEndScreens.Current = new NoEnds();
        GameDataManager.GameData = new SerializedGameData();
        GameScenes.Register();
    }

    public HeadlessHost Host { get; private set; }

    public TestStore Store { get; } = new();

    public GameManager Manager => GameManager.Instance!;

    public SerializedGameData Run => GameDataManager.GameData;

    /// <summary>
    /// Replaces the first-offer pickers, so call it before the pick it is meant to hold open.
    /// </summary>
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
        // A level restored into its battle may never open the store, so the battle phase also ends
        // the wait.
        Assert.True(Host.RunUntil(until ?? (() => Store.Opened > 0 || GameManager.Instance is { CurrentPhase: GamePhase.Battle }), 5000), "the level did not open");
        return Manager;
    }

    /// <summary>Quits as the application does (or, without <paramref name="quit"/>, stops as a killed process), then starts again from the progress file, as a new process would.</summary>
    public void QuitAndRestart(bool quit = true)
    {
        // Taken before the old host goes, then handed to the reset prefs and loaded, so only what
        // reached the store survives the restart.
        var tables = _prefs.Store;
        if (quit) Host.Quit();
        Host.Dispose();
        Host = new HeadlessHost(new HeadlessHostOptions { ContentRoot = _content });
        BetterPrefs.ResetForTests();
        BetterPrefs.TableStore = tables;
        BetterPrefs.Load().GetAwaiter().GetResult();
        GameDataManager.GameData = new SerializedGameData();
        // Without this the openings counted before the restart would satisfy the next Open at
        // once.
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
            // A folder still in use is left behind rather than failing a test that has otherwise
            // finished.
            Directory.Delete(_content, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Copies files, then calls itself for each subfolder.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>
    /// Keeps the end of a level from loading the next one, so the test decides when to call Open
    /// again.
    /// </summary>
    private sealed class NoEnds : IRunEndScreens
    {
        public void LoadNextLevel()
        {
        }

        public Task ShowAllUnlocks(bool _hideEndOfBattle, bool _skipStats) => Task.CompletedTask;
    }
}
