using Quillmarch.Engine.Logging;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;

namespace Quillmarch.Game.Run;

/// <summary>The four pickers of the game scene: each store's own, and the pair of the linked pick.</summary>
public enum PickerKind
{
    PlayerStore,
    EnemyStore,
    PlayerLinked,
    EnemyLinked,
}

/// <summary>What the picks use of an indulgence picker: showing offers, and whether and which one was taken.</summary>
public interface IIndulgencePickers
{
    /// <summary>Shows offer i on button i of the picker, clears its pick flag, and completes when its entrance ends.</summary>
    Task Activate(PickerKind picker, GridManager board, List<SerializableIndulgenceData> offers, bool animateIn);

    /// <summary>True once the picker has placed its indulgence on its board.</summary>
    bool IndulgenceWasPicked(PickerKind picker);

    int IndulgenceIndexPicked(PickerKind picker);
}

/// <summary>
/// The pickers the picks use. Until the picker screen is built in, a pick takes its first offer at once (logged),
/// putting it on the board as the picker would: appended, or in the last slot of a full board.
/// </summary>
public static class IndulgencePickers
{
    public static IIndulgencePickers Current { get; set; } = new FirstOfferTaken();

    private sealed class FirstOfferTaken : IIndulgencePickers
    {
        private readonly HashSet<PickerKind> _picked = [];

        public Task Activate(PickerKind picker, GridManager board, List<SerializableIndulgenceData> offers, bool animateIn)
        {
            _picked.Remove(picker);
            if (offers.Count == 0) return Task.CompletedTask;
            Log.Warning($"The indulgence picker is not built in: {offers[0].Id} is taken for {board.Name}.");
            if (board.Indulgences.Count >= GameManager.NUM_INDULGENCE_SPOTS) board.Indulgences[^1] = offers[0];
            else board.Indulgences.Add(offers[0]);
            board.ShowIndulgenceIconsInIndulgenceSpots();
            _picked.Add(picker);
            return Task.CompletedTask;
        }

        public bool IndulgenceWasPicked(PickerKind picker) => _picked.Contains(picker);

        public int IndulgenceIndexPicked(PickerKind picker) => 0;
    }
}
