using Quillmarch.Engine.Core;
using Quillmarch.Engine.Scenes;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;
using Quillmarch.Game.Tests.Board;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Tests.Indulgences;

/// <summary>A store double for the indulgence effects: essence changes as asked (the effects keep it from going below 0), a bench unit, the price shown.</summary>
internal sealed class FakeStore(GameObject anchor) : IIndulgenceStore
{
    public int Gold { get; set; }
    public Transform? GoldDisplay { get; } = anchor.Transform;
    public Transform? RollButton { get; } = anchor.Transform;
    public CharacterManager? UnitInFirstHoldSpot { get; set; }
    public Prefab? EssencePrefab => null;
    public readonly List<int> Changes = [];
    public int? ShownRollPrice;
    public int Saves;

    /// <summary>Runs at each essence change, before it is counted; lets a test change the board mid-effect.</summary>
    public Action? OnChange;

    public Task ChangeGoldByAmountAndUpdateDisplay(int amt, Transform? essenceFromTransform, Transform? essenceToTransform, bool save,
        bool moveNegativeToToTransform, bool playSound, int sortingOrder)
    {
        OnChange?.Invoke();
        Changes.Add(amt);
        Gold += amt;
        return Task.CompletedTask;
    }

    public void ShowRaisedRollPrice(int rollCost) => ShownRollPrice = rollCost;

    public void SaveBoard() => Saves++;
}

internal static class IndulgenceFixture
{
    public static SerializableIndulgenceData Rec(AbilityTrigger trigger, AbilityType type, TargetingStrategy strategy, string value = "1",
        IndulgenceId id = IndulgenceId.SummonPlusOne, string description = "1") => new()
    {
        Id = id,
        DisplayName = "indulgence/name/fecund-rite",
        AbilityTriggers = [trigger],
        AbilityTypes = [type],
        AbilityTargetingStrategies = [strategy],
        AbilityValues = [value],
        DescriptionReplaceValues = description,
        wasTriggeredOnLevel = -1,
    };

    /// <summary>Puts the record on the board's next slot and binds the slots; returns the slot index.</summary>
    public static int Give(this BattleFixture fx, GridManager board, SerializableIndulgenceData record)
    {
        board.Indulgences.Add(record);
        board.ShowIndulgenceIconsInIndulgenceSpots();
        return board.Indulgences.Count - 1;
    }

    /// <summary>Offers the trigger to slot <paramref name="slot"/> with its own record; true when it fired.</summary>
    public static bool Offer(this BattleFixture fx, GridManager board, int slot, AbilityTrigger trigger, GridSpot? cell = null, CharacterManager? unit = null) =>
        fx.Run(board.IndulgenceSpots[slot].CheckForPrepareAndEnactIndulgenceAbility(board.Indulgences[slot], trigger, slot, cell, unit));

    public static FakeStore Store(this BattleFixture fx, GridManager board, int gold = 0)
    {
        var store = new FakeStore(new GameObject(board.Name + " Store")) { Gold = gold };
        board.IndulgenceStore = store;
        return store;
    }

    /// <summary>Lets the tokens and numbers still on their way land.</summary>
    public static void Settle(this BattleFixture fx) => fx.Host.Step(200);
}
