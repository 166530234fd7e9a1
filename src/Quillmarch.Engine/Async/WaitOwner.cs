using Quillmarch.Engine.Core;
using Quillmarch.Engine.Scenes;

namespace Quillmarch.Engine.Async;

/// <summary>
/// The scene whose work is running. The engine makes a scene's work current whenever it calls into the scene (the
/// lifecycle, input and listeners of its objects, its builder, its tweens' callbacks), and the awaits of that work
/// carry it along. A wait or an awaited tween begun by a scene's work belongs to that scene: once the scene unloads,
/// it ends without resuming, so nothing of a gone scene acts afterwards. Work of the host, of objects that survive
/// loads and of no scene belongs to none and always resumes.
/// </summary>
internal static class WaitOwner
{
    private static readonly AsyncLocal<Scene?> Owner = new();
    // Bumped when the owner is changed from inside a call (an object made persistent while its work runs), so that
    // walks and scopes around that call know to set theirs again.
    private static int _moves;

    /// <summary>The scene whose work runs now; null for work of no scene (or of the persistent scene).</summary>
    public static Scene? Current => Owner.Value;

    /// <summary>True for an owner whose scene has unloaded: its waits never resume.</summary>
    public static bool IsGone(Scene? owner) => owner is { IsLoaded: false };

    /// <summary>The owner for work of an object in <paramref name="scene"/>: none for the persistent scene, which never unloads.</summary>
    public static Scene? For(Scene? scene) => scene is { IsPersistent: false } ? scene : null;

    public static Scene? For(EngineObject? obj) => obj switch
    {
        GameObject go => For(go.Scene),
        Component c when c.AttachedObject is { } go => For(go.Scene),
        _ => null,
    };

    /// <summary>Makes <paramref name="owner"/> current until the scope is disposed.</summary>
    public static Scope Enter(Scene? owner)
    {
        var previous = Owner.Value;
        int moves = _moves;
        bool set = !ReferenceEquals(previous, owner);
        if (set) Owner.Value = owner;
        return new Scope(previous, set, moves, entered: true);
    }

    /// <summary>An object of <paramref name="from"/> is made persistent while its work runs: the rest of that work is no scene's.</summary>
    public static void MovedToPersistent(Scene from)
    {
        if (!ReferenceEquals(Owner.Value, from)) return;
        Owner.Value = null;
        _moves++;
    }

    /// <summary>Restores the owner a scope found; the default scope changes nothing.</summary>
    internal readonly struct Scope(Scene? previous, bool set, int moves, bool entered) : IDisposable
    {
        public void Dispose()
        {
            if (entered && (set || moves != _moves)) Owner.Value = previous;
        }
    }

    /// <summary>
    /// Makes each scene current in turn along a walk over many objects, setting the owner only where it changes, and
    /// restores the owner the walk began with.
    /// </summary>
    internal struct Walk
    {
        private readonly Scene? _outer;
        private Scene? _current;
        private int _moves;
        private bool _set;

        public Walk()
        {
            _outer = _current = Owner.Value;
            _moves = WaitOwner._moves;
        }

        public void Enter(Scene? owner)
        {
            if (ReferenceEquals(owner, _current) && _moves == WaitOwner._moves) return;
            Owner.Value = owner;
            _current = owner;
            _moves = WaitOwner._moves;
            _set = true;
        }

        public readonly void End()
        {
            if (_set || _moves != WaitOwner._moves) Owner.Value = _outer;
        }
    }
}
