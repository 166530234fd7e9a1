/*
 * Builds a playable store scene in a headless host and gives tests shortcuts for rolling, stepping
 * frames and placing units. The order in the constructor matters: preferences, scene registration,
 * run record and battle request are in place before the scene loads, and gold and the beforeShown
 * hook are applied before the store is activated. Run and Actions read static game state, so they
 * show the current run and not a copy held by the fixture.
 */
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Scenes;
using Quillmarch.Game.Store;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Tests.Store;

/// <summary>The game scene loaded without a battle, with a fresh run record and the player's store shown.</summary>
public sealed class StoreFixture : IDisposable
{
    /// <summary>
    /// The run hook edits the record before it becomes the game data, so the scene loads with its
    /// changes. The beforeShown hook gets the loaded store just before Activate, for state that
    /// must hold when the store first shows.
    /// </summary>
    public StoreFixture(int rankDegree = 18, int gold = 10, Action<SerializedGameData>? run = null, Action<StoreManager>? beforeShown = null)
    {
        Host = new HeadlessHost();
        Prefs = new PrefsScope();
        Log = new CaptureLogSink();
        BetterPrefs.SetInt(GameDataManager.CurrentOrderKey, rankDegree);
        GameScenes.Register();
        var record = new SerializedGameData
        {
            Id = "store-run",
            EnemyTeamSetId = "store-team",
            Gold = gold,
            AvailableCharacterIdsForThisRun = [CharacterId.SentryDroid, CharacterId.Welder, CharacterId.Friar],
            AvailableItemIdsForThisRun = [ItemId.OrbHealth, ItemId.OrbAttack, ItemId.AlarmBracelet],
        };
        run?.Invoke(record);
        GameDataManager.GameData = record;
        // A battle request that fights nothing keeps the run flow and the battle out of the store's tests.
        BattleDirector.Pending = new BattleRequest(new GridCharacterAndIndulgenceData(), new GridCharacterAndIndulgenceData(), 1, Fight: false);
        // SceneLoaded is static, so the handler is taken off again after one frame. Left on, it
        // would also clear battle requests in scenes loaded later.
        SceneManager.SceneLoaded += NoBattle;
        SceneManager.LoadScene(StoreSceneBuilder.Name);
        Host.Step();
        SceneManager.SceneLoaded -= NoBattle;
        Manager = GameManager.Instance!;
        Store = Manager.PlayerGrid!.AssociatedStore!;
        EnemyStore = Manager.EnemyGrid!.AssociatedStore!;
        // Read from the record and not from the gold argument, so a run hook that changes Gold is
        // respected.
        Store.Gold = record.Gold;
        beforeShown?.Invoke(Store);
        Host.RunTask(Store.Activate(true));
        Host.Step();
    }

    private static void NoBattle(Scene scene, LoadSceneMode mode)
    {
        foreach (var director in EngineObject.FindObjectsOfType<BattleDirector>()) director.Request = null;
        BattleDirector.Pending = null;
    }

    public HeadlessHost Host { get; }

    public PrefsScope Prefs { get; }

    public CaptureLogSink Log { get; }

    public GameManager Manager { get; }

    public StoreManager Store { get; }

    public StoreManager EnemyStore { get; }

    public static SerializedGameData Run => GameDataManager.GameData;

    /// <summary>
    /// Asked for afresh at each read, so a test that needs a baseline keeps the count rather than
    /// the list.
    /// </summary>
    public static List<StoreAction> Actions => StoreManager.CurrentLevelActions().StoreActions;

    /// <summary>Runs a draw again to its end.</summary>
    public void Roll(int cost) => Host.RunTask(Store.Roll(cost));

    /// <summary>Steps frames until every token has landed.</summary>
    public void Settle() => Host.Step(120);

    public CharacterManager? OfferedUnit(int slot) => Store.CharacterBuySpots[slot].AssignedCharacter;

    public Item? OfferedItem(int slot) => Store.ItemBuySpots[slot].AssignedItem;

    /// <summary>A unit card of the kind placed on cell <paramref name="cell"/> of the player's board.</summary>
    public CharacterManager PlaceOnCell(int cell, CharacterData data)
    {
        // Cells count from 1 here: cell 5 is GridSpots[4], and cell 0 is out of range.
        var spot = Manager.PlayerGrid!.GridSpots[cell - 1];
        var card = Store.InstantiateCharacter(data, spot.Transform.Position, false);
        card.SetCharacterData(data, false);
        spot.UpdateCharacterPosition(card);
        return card;
    }

    /// <summary>
    /// Released in the reverse order of creation, so the host outlives the log sink and the
    /// preferences set up after it.
    /// </summary>
    public void Dispose()
    {
        Log.Dispose();
        Prefs.Dispose();
        Host.Dispose();
    }
}
