using System.Runtime.CompilerServices;
using Quillmarch.Engine.Logging;
using Quillmarch.Game.Data;
using Quillmarch.Game.Units;

namespace Quillmarch.Game.Abilities;

/// <summary>
/// Bounds chains of ability dispatches (a trigger that fires a trigger), whatever kind of holder each link is: the
/// nesting depth is carried along each chain of awaited dispatches, and all dispatches nested under one outermost
/// dispatch share one count, so a chain that branches cannot grow without end either. A stopped link is logged.
/// </summary>
public static class AbilityNesting
{
    public const int MaxDepth = 24;
    public const int MaxNestedPerChain = 400;

    private static readonly AsyncLocal<int> _depth = new();
    private static readonly AsyncLocal<StrongBox<int>?> _nestedInChain = new();

    public static int Depth => _depth.Value;

    public static Scope Enter(CharacterManager unit, AbilityType type)
    {
        int depth = _depth.Value;
        var chain = _nestedInChain.Value;
        if (depth == 0)
        {
            chain = new StrongBox<int>(0);
            _nestedInChain.Value = chain;
        }
        else if (depth >= MaxDepth || ++chain!.Value > MaxNestedPerChain)
        {
            Log.Warning($"An ability chain reached its limit ({MaxDepth} nested dispatches deep, {MaxNestedPerChain} in all); {unit.Name}'s {type} ability was stopped there.");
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
            if (!Allowed) return;
            _depth.Value = outer;
            if (outer == 0) _nestedInChain.Value = null;
        }
    }
}
