/*
 * Builds a small game scene on a headless host for the ability tests, with two linked boards, a
 * manager, an advance button and a log that can be read back. A test creates the fixture, puts
 * units on cells with Place, and then offers a unit's or an item's row, which runs the dispatch on
 * the host. The active store and the time scale are global, so a fixture must be disposed before
 * the next one is made. FakeStore takes the store's place where a test asks for it.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Timing;
using Quillmarch.Game.Abilities;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Screens;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Tests.Abilities;

/// <summary>
/// The two boards of the game scene without a battle running: units are placed by hand and ability rows offered
/// directly, at a high game speed so that every wait passes in a few frames.
/// </summary>
public sealed class AbilityBoards : IDisposable
{
    private readonly PrefsScope _prefs = new();
    /// <summary>
    /// Read when the fixture is created, before UseStore can be called, so Dispose returns the
    /// earlier store even if UseStore is called twice.
    /// </summary>
    private readonly IAbilityStore _oldStore = AbilityStore.Current;

    public AbilityBoards(GamePhase phase = GamePhase.Battle)
    {
        Host = new HeadlessHost();
        Log = new CaptureLogSink();
        var databases = GameDatabases.Load();
        var art = StoreSceneBuilder.Art();
        var card = UnitCardKit.Card(art);
        Manager = new GameObject("Game Manager").AddComponent<GameManager>(g =>
        {
            g.PlayerCharacterDatabase = databases.PlayerCharacters;
            g.EnemyCharacterDatabase = databases.EnemyCharacters;
            g.SummonableCharacterDatabase = databases.SummonableCharacters;
            g.ItemDatabase = databases.Items;
        });
        Player = BoardKit.Board(art, "Player Grid", new Vector3(-0.86f, 0, 0), true, 3, -0.8f);
        Enemy = BoardKit.Board(art, "Enemy Grid", new Vector3(0.86f, 0, 0), false, 3, -0.8f);
        Player.OpposingGrid = Enemy;
        Enemy.OpposingGrid = Player;
        Player.EnemyGrid = Enemy;
        Player.CharacterTemplate = card;
        Enemy.CharacterTemplate = card;
        Manager.PlayerGrid = Player;
        Manager.EnemyGrid = Enemy;
        Manager.CurrentPhase = phase;
        // Auto play is on from the start so that abilities do not hold for a press; a test of step
        // mode turns it off itself.
        Advance = new GameObject("Advance Button").AddComponent<AdvanceButton>(a => a.autoPlayOn = true);
        GameDataManager.GameData = new SerializedGameData();
        // A fixed seed makes random targets fall the same way on each run, as long as the order of
        // the draws stays the same.
        EngineRandom.InitState(5);
        Host.Step();
        Time.TimeScale = 60;
    }

    public HeadlessHost Host { get; }
    public CaptureLogSink Log { get; }
    public GameManager Manager { get; }
    public GridManager Player { get; }
    public GridManager Enemy { get; }
    public AdvanceButton Advance { get; }

    /// <summary>A store test double for the boards, set for the life of the fixture.</summary>
    public FakeStore UseStore(int gold)
    {
        var store = new FakeStore(gold);
        AbilityStore.Current = store;
        return store;
    }

    /// <summary>A unit record of one ability row, repeated for every level.</summary>
    public static CharacterData Unit(AbilityTrigger trigger, AbilityType type, TargetingStrategy strategy, string value, int attack = 1, int health = 5,
        CharacterId id = CharacterId.SentryDroid, int level = 1) => new()
    {
        Id = id,
        DisplayName = "unit/name/sentry-droid",
        Level = level,
        Attack = attack,
        Health = health,
        MaxItemCount = 2,
        AbilityTriggers = [.. Enumerable.Repeat(trigger, 9)],
        AbilityTypes = [.. Enumerable.Repeat(type, 9)],
        AbilityTargetingStrategies = [.. Enumerable.Repeat(strategy, 9)],
        AbilityValues = [.. Enumerable.Repeat(value, 9)],
    };

    /// <summary>A unit without an ability.</summary>
    public static CharacterData Plain(int attack = 1, int health = 5, CharacterId id = CharacterId.Welder) =>
        Unit(AbilityTrigger.None, AbilityType.None, TargetingStrategy.None, "", attack, health, id);

    /// <summary>
    /// Each ability list has a single entry, and OfferItem takes its default trigger from it. The
    /// display name does not follow the id.
    /// </summary>
    public static SerializableItemData Item(ItemId id, AbilityTrigger trigger, AbilityType type, TargetingStrategy strategy, string value,
        bool consumable = false, long timeAdded = 0) => new()
    {
        Id = id,
        DisplayName = "item/name/orb-health",
        Consumable = consumable,
        TimeAdded = timeAdded,
        AbilityTriggers = [trigger],
        AbilityTypes = [type],
        AbilityTargetingStrategies = [strategy],
        AbilityValues = [value],
    };

    /// <summary>
    /// Makes a unit from the board's card template and puts it in a cell. Cells count from 1, so
    /// cell 1 is GridSpots[0] and a cellNumber of 0 throws. The board and the record are set before
    /// the spot receives the unit, and the cell is not checked for a unit already there.
    /// </summary>
    public CharacterManager Place(GridManager board, int cellNumber, CharacterData record)
    {
        var unit = board.CharacterTemplate!.Instantiate<CharacterManager>(board.GridSpots[cellNumber - 1].Transform.Position);
        unit.ParentGrid = board;
        unit.SetCharacterData(record, false);
        unit.SetCharacterSprite();
        board.GridSpots[cellNumber - 1].UpdateCharacterPosition(unit);
        return unit;
    }

    /// <summary>Offers the unit's row of its level the trigger of that row and runs the dispatch to its end.</summary>
    public bool Offer(CharacterManager unit, List<CharacterManager>? targets = null, AbilityTrigger? trigger = null)
    {
        // The unit must have a current ability. Without a trigger argument the row's own trigger
        // is offered, so the two match.
        var row = unit.CurrentAbility!;
        return Host.RunTask(unit.CheckForPrepareAndEnactSpecialAbility(row, trigger ?? row.Trigger, targets), 20_000);
    }

    /// <summary>
    /// The index picks the item from the holder's list and is also passed on to the dispatch.
    /// Without a trigger argument the item's first one is used, so the item needs at least one.
    /// </summary>
    public bool OfferItem(CharacterManager holder, int index, AbilityTrigger? trigger = null)
    {
        var item = holder.CharacterData!.Items[index];
        return Host.RunTask(holder.CheckForPrepareAndEnactItemAbility(item, trigger ?? item.AbilityTriggers[0], index), 20_000);
    }

    /// <summary>Lets started steps (a level-up, token flights) finish.</summary>
    public void Settle(int frames = 120) => Host.Step(frames);

    public static int Attack(CharacterManager unit) => unit.CharacterData!.Attack;

    public static int Health(CharacterManager unit) => unit.CharacterData!.Health;

    /// <summary>
    /// Tells whether a dispatch met a failing effect, which is logged under exactly this message.
    /// </summary>
    public bool LoggedQmError => Log.Entries.Any(static e => e.Message == "QMERROR");

    public void Dispose()
    {
        // Globals go back first, then the owned objects are disposed in the reverse of the order
        // they were made in: log, host, preferences.
        AbilityStore.Current = _oldStore;
        Time.TimeScale = 1;
        Log.Dispose();
        Host.Dispose();
        _prefs.Dispose();
    }
}

/// <summary>A store that only keeps an amount of essence and a list of offered units.</summary>
public sealed class FakeStore(int gold) : IAbilityStore
{
    /// <summary>
    /// One purse for both boards, since the methods ignore which board asks.
    /// </summary>
    public int Essence = gold;
    public int NotEnoughShown;
    public List<CharacterManager?> Offers = [];
    public int Saves;

    public bool HasStore(GridManager board) => true;

    public int Gold(GridManager board) => Essence;

    public Task ChangeGoldByAmountAndUpdateDisplay(GridManager board, int amount, CharacterManager unit, bool moveNegativeToToTransform, int sortingOrder)
    {
        // The amount is signed: 5 with -2 leaves 3, and 1 with -2 leaves -1, as nothing stops the
        // sum at zero. The returned task is already complete, so no frame passes.
        Essence += amount;
        return Task.CompletedTask;
    }

    public void IndicateNotEnoughMoney(GridManager board) => NotEnoughShown++;

    public IReadOnlyList<CharacterManager?> OfferedUnits(GridManager board) => Offers;

    public void WriteBackOffer(GridManager board, CharacterManager offer)
    {
    }

    public void SaveBoard(GridManager board) => Saves++;
}
