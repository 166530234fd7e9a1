using Quillmarch.Engine.Logging;
using Quillmarch.Game.Data;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Abilities;

/// <summary>
/// The nesting depth of ability dispatches (a trigger that fires a trigger), carried along each chain of awaited
/// dispatches whatever kind of holder each link is; a chain that reaches <see cref="MaxDepth"/> is stopped and logged.
/// </summary>
public static class AbilityNesting
{
    public const int MaxDepth = 24;

    private static readonly AsyncLocal<int> _depth = new();

    public static int Depth => _depth.Value;

    public static Scope Enter(CharacterManager unit, AbilityType type)
    {
        int depth = _depth.Value;
        if (depth >= MaxDepth)
        {
            Log.Warning($"An ability chain reached {MaxDepth} nested dispatches; {unit.Name}'s {type} ability was stopped there.");
            return new Scope(depth, false);
        }
        _depth.Value = depth + 1;
        return new Scope(depth, true);
    }

    public readonly struct Scope(int outer, bool allowed) : IDisposable
    {
        public bool Allowed { get; } = allowed;

        public void Dispose()
        {
            if (Allowed) _depth.Value = outer;
        }
    }
}
