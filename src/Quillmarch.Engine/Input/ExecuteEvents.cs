using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;

namespace Quillmarch.Engine.Input;

/// <summary>Delivers events to the handler components of an object. Handlers on destroyed components and on
/// behaviours that are disabled or inactive are skipped; a failing handler is logged and the others still run. A handler
/// runs as work of the object's scene.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls every handler of the type on the object; false when it has none.</summary>
    public static bool Execute<T>(GameObject? target, Action<T> call) where T : class, IEventSystemHandler
    {
        if (!target.IsAlive()) return false;
        bool any = false;
        using var owner = WaitOwner.Enter(WaitOwner.For(target.Scene));
        foreach (var component in target.GetComponents<T>())
        {
            if (!CanReceive(component)) continue;
            any = true;
            try
            {
                call(component);
            }
            catch (Exception e)
            {
                Log.Exception(e, component as EngineObject);
            }
        }
        return any;
    }

    /// <summary>The object itself when it has a live handler of the type, else the nearest parent that has one.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class, IEventSystemHandler
    {
        for (var t = start.IsAlive() ? start.Transform : null; t is not null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    /// <summary>Delivers to the object or its nearest parent with a handler; returns the object that took it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? start, Action<T> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(start);
        if (target is not null) Execute(target, call);
        return target;
    }

    public static bool HasHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        if (!go.IsAlive()) return false;
        // Asked every frame while the pointer rests on something, so it walks the list without copying it.
        foreach (var component in go.Components)
            if (!component.IsDestroyed && component is T && CanReceive(component)) return true;
        return false;
    }

    private static bool CanReceive(object component) => component switch
    {
        Behaviour b => b.IsActiveAndEnabled,
        EngineObject o => o.IsAlive(),
        _ => true,
    };
}
