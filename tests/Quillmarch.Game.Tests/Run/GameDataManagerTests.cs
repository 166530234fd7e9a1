/*
 * Checks how a board is written into the run record and into the preferences. A fake board
 * supplies units, effects, offers and bench, and a fresh preference scope with an in-memory table
 * store shows what was saved beyond the preferences' own memory. The current record is static, so
 * a test starts its own run inside the scope before saving. The stored JSON is then read back and
 * set against the live record.
 */
using Quillmarch.Game.Data;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Run;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.Tests.Run;

public class GameDataManagerTests
{
    /// <summary>
    /// A nine-cell board whose cells, bench and unit offers a test can fill; the rest is fixed.
    /// </summary>
    private sealed class Board : IBoardSnapshotSource
    {
        public bool IsEnemyBoard { get; init; }
        public CharacterData?[] Cells { get; } = new CharacterData?[9];
        public IReadOnlyList<CharacterData?> CellUnits => Cells;
        /// <summary>
        /// The indices run from 0 to 8, so the remainder changes nothing and the cells get nine
        /// different values.
        /// </summary>
        public IReadOnlyList<NegativeCellEffect> CellNegativeEffects { get; } = Enumerable.Range(0, 9).Select(i => (NegativeCellEffect)(i % 10)).ToList();
        public IReadOnlyList<PositiveCellEffect> CellPositiveEffects { get; } = Enumerable.Repeat(PositiveCellEffect.StartOfBattlePlusHealth, 9).ToList();
        public List<SerializableIndulgenceData> Indulgences { get; } = [new SerializableIndulgenceData { Id = IndulgenceId.SellBonus }];
        public List<CharacterData> Bench { get; } = [];
        public IEnumerable<CharacterData> BenchUnits => Bench;
        public IEnumerable<SerializableItemData> BenchItems => [];
        public List<CharacterData?> UnitOffers { get; } = [];
        public IEnumerable<CharacterData?> PlayerStoreUnitOffers => UnitOffers;
        /// <summary>
        /// One filled and one empty slot, so the record must keep a null in second place and not
        /// close the gap.
        /// </summary>
        public IEnumerable<SerializableItemData?> PlayerStoreItemOffers => [new SerializableItemData { Id = ItemId.LevelUp }, null];
        public SerializableItemData? PlayerDistillItem => null;
    }

    /// <summary>
    /// The save writes to the snapshot at the index of the level, so the list needs level + 1
    /// entries: level 1 gets two, at 0 and 1.
    /// </summary>
    private static void StartRun(int level)
    {
        GameDataManager.GameData = new SerializedGameData { Level = level };
        for (int i = 0; i <= level; i++) GameDataManager.GameData.FinalGridCharacterAndIndulgenceDatasByLevel.Add(new GridCharacterAndIndulgenceData());
    }

    [Fact]
    public void SaveGameDataSetsRankAndStoresJsonInMemoryUnlessImportant()
    {
        using var prefs = new PrefsScope();
        BetterPrefs.SetInt("currentOrder", 27);
        StartRun(0);
        // An unimportant save reaches the preferences in memory but no table; the default call
        // further down writes the table as well.
        GameDataManager.SaveGameData(_important: false);
        Assert.Equal(27, GameDataManager.GameData.Rank);
        Assert.Equal(27, GameJson.FromJson<SerializedGameData>(BetterPrefs.GetString("gamedata"))!.Rank);
        Assert.Empty(prefs.Store.Tables);

        GameDataManager.SaveGameData();
        Assert.True(prefs.Store.Tables.ContainsKey("2dArray"));
    }

    [Fact]
    public void EnemyBoardUnderGamedataChangesNothing()
    {
        using var prefs = new PrefsScope();
        StartRun(0);
        // A marker that is not JSON: a save under this key would overwrite it.
        BetterPrefs.SetString("gamedata", "before");
        var record = GameDataManager.GameData;
        GameDataManager.SaveGridCharacterData(new Board { IsEnemyBoard = true });
        Assert.Same(record, GameDataManager.GameData);
        Assert.Equal("before", BetterPrefs.GetString("gamedata"));
        Assert.Empty(prefs.Store.Tables);
    }

    [Fact]
    public void SnapshotHoldsLiveRecordsPerCellAndOneEntryPerOfferSlot()
    {
        using var prefs = new PrefsScope();
        StartRun(1);
        var board = new Board();
        var first = new CharacterData { Id = CharacterId.Friar };
        board.Cells[0] = first;
        board.Cells[8] = new CharacterData { Id = CharacterId.Cat };
        var benched = new CharacterData { Id = CharacterId.Rat };
        board.Bench.Add(benched);
        var offer = new CharacterData { Id = CharacterId.Miner };
        board.UnitOffers.AddRange([offer, null, new CharacterData { Id = CharacterId.Fish }]);

        GameDataManager.SaveGridCharacterData(board, _important: false);

        var run = GameDataManager.GameData;
        var snapshot = run.FinalGridCharacterAndIndulgenceDatasByLevel[1];
        // The record holds the live unit itself, so later changes to it show up in the run without
        // another save.
        Assert.Same(first, snapshot.CharacterDatas[0]);
        Assert.Equal(CharacterId.Cat, snapshot.CharacterDatas[8].Id);
        // Two of the nine cells are filled; the other seven become records with the id None, not
        // nulls.
        Assert.Equal(7, snapshot.CharacterDatas.Count(c => c.Id == CharacterId.None));
        Assert.Equal(9, snapshot.NegativeCellEffects!.Count);
        Assert.Equal(9, snapshot.PositiveCellEffects!.Count);
        Assert.Same(board.Indulgences, snapshot.Indulgences);
        Assert.Same(benched, Assert.Single(run.HoldCharacters));

        Assert.Equal(3, run.StoreCharacters.Count);
        Assert.Null(run.StoreCharacters[1]);
        Assert.Equal(CharacterId.Fish, run.StoreCharacters[2]!.Id);
        // Offers are copied, unlike the units on the board and the bench.
        Assert.NotSame(offer, run.StoreCharacters[0]);
        Assert.Equal(ItemId.LevelUp, run.StoreItems[0]!.Id);
        Assert.Null(run.StoreItems[1]);

        // The stored text is a copy: later changes to the live unit show in memory only.
        first.Attack = 42;
        // The JSON was written while the attack was still 0, so the change to 42 must not appear
        // in it.
        var stored = GameJson.FromJson<SerializedGameData>(BetterPrefs.GetString("gamedata"))!;
        Assert.Equal(0, stored.FinalGridCharacterAndIndulgenceDatasByLevel[1].CharacterDatas[0].Attack);
        Assert.Null(stored.StoreCharacters[1]);
        Assert.Equal(42, GameDataManager.GameData.FinalGridCharacterAndIndulgenceDatasByLevel[1].CharacterDatas[0].Attack);
    }

    [Fact]
    public void OtherKeysStoreACopyWithoutReplacingTheCurrentRecord()
    {
        using var prefs = new PrefsScope();
        StartRun(0);
        var record = GameDataManager.GameData;
        var enemy = new Board { IsEnemyBoard = true };
        enemy.Cells[4] = new CharacterData { Id = CharacterId.EnemyKing };
        // Under another key an enemy board is saved, where the run's own key ignores it.
        GameDataManager.SaveGridCharacterData(enemy, GameDataManager.PreviousEnemyGameDataKey, _important: false);

        Assert.Same(record, GameDataManager.GameData);
        // Spelled out instead of using the constant, so that a changed key, which would miss
        // existing saves, fails here.
        var stored = GameJson.FromJson<SerializedGameData>(BetterPrefs.GetString("previousEnemyGameData"))!;
        Assert.Equal(CharacterId.EnemyKing, stored.FinalGridCharacterAndIndulgenceDatasByLevel[0].CharacterDatas[4].Id);
        // The enemy's unit went into the stored copy only; the same cell of the current record is
        // still empty.
        Assert.Equal(CharacterId.None, record.FinalGridCharacterAndIndulgenceDatasByLevel[0].CharacterDatas[4].Id);
    }
}
