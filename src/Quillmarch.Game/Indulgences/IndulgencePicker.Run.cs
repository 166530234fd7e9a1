using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Board;
using Quillmarch.Game.Data;
using Quillmarch.Game.Run;

namespace Quillmarch.Game.Indulgences;

/// <summary>The pickers as the run's picks drive them: each board's own panel, and the linked pair on the scene's manager.</summary>
public partial class IndulgencePicker
{
    /// <summary>The run's view of the game scene's four pickers. A pick with no panel in the scene is logged and counts as taken, so the level goes on.</summary>
    public sealed class RunView : IIndulgencePickers
    {
        public static IndulgencePicker? PickerFor(PickerKind kind) => GameManager.Instance is not { } gm ? null : kind switch
        {
            PickerKind.PlayerStore => gm.PlayerGrid?.IndulgencePicker,
            PickerKind.EnemyStore => gm.EnemyGrid?.IndulgencePicker,
            PickerKind.PlayerLinked => gm.PlayerLinkedIndulgencePicker,
            PickerKind.EnemyLinked => gm.EnemyLinkedCursePicker,
            _ => null,
        };

        public Task Activate(PickerKind picker, GridManager board, List<SerializableIndulgenceData> offers, bool animateIn)
        {
            if (PickerFor(picker) is not { } panel || !panel.IsAlive())
            {
                Log.Error($"The game scene has no {picker} picker; the pick for {board.Name} is skipped.");
                return Task.CompletedTask;
            }
            return panel.Activate(offers, animateIn);
        }

        public bool IndulgenceWasPicked(PickerKind picker) => PickerFor(picker) is not { } panel || !panel.IsAlive() || panel.IndulgenceWasPicked;

        public int IndulgenceIndexPicked(PickerKind picker) => PickerFor(picker)?.IndulgenceIndexPicked ?? 0;
    }
}
