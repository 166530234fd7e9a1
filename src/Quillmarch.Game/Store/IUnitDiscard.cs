using Quillmarch.Engine.Core;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Store;

/// <summary>The unit's own discard step the discard button awaits: its discard abilities and the board's, then the card goes.</summary>
public interface IUnitDiscard
{
    Task Discard(CharacterManager unit, bool fromGrid);
}

/// <summary>The discard step in use; until the unit's discard abilities are built in, the card is only destroyed.</summary>
public static class UnitDiscard
{
    public static IUnitDiscard Current { get; set; } = new DestroyOnly();

    private sealed class DestroyOnly : IUnitDiscard
    {
        public Task Discard(CharacterManager unit, bool fromGrid)
        {
            if (unit.IsAlive()) EngineObject.Destroy(unit.GameObject);
            return Task.CompletedTask;
        }
    }
}
