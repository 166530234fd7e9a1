using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Indulgences;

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

/// <summary>The pickers the picks use: the game scene's own panels.</summary>
public static class IndulgencePickers
{
    public static IIndulgencePickers Current { get; set; } = new IndulgencePicker.RunView();
}
