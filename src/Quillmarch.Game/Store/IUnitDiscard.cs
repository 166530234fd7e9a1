using Quillmarch.Engine.Core;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Store;

/// <summary>The unit's own discard step the discard button awaits: its discard abilities and the board's, then the card goes.</summary>
public interface IUnitDiscard
{
    Task Discard(CharacterManager unit, bool fromGrid);
}

/// <summary>The discard step in use: the unit card's own.</summary>
public static class UnitDiscard
{
    public static IUnitDiscard Current { get; set; } = new CardDiscard();

    private sealed class CardDiscard : IUnitDiscard
    {
        public Task Discard(CharacterManager unit, bool fromGrid) => unit.IsAlive() ? unit.Discard(fromGrid) : Task.CompletedTask;
    }
}
