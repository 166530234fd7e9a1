using System.Diagnostics.CodeAnalysis;

namespace Quillmarch.Engine.Core;

/// <summary>Base of everything the runtime owns. A destroyed object reads as absent everywhere.</summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True from the moment Destroy is called (removal follows at the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The runtime that was current when the object was made; its objects are gone once another runtime runs.</summary>
    private readonly Runtime? _owner = Runtime.HasCurrent ? Runtime.Current : null;

    /// <summary>False once destroyed, or once the runtime it was made in is no longer the current one.</summary>
    internal bool IsLive => !IsDestroyed && (_owner is null || ReferenceEquals(Runtime.CurrentOrNull, _owner));

    public static void Destroy(EngineObject? obj) => Runtime.Current.Destroy(obj);

    public static void Destroy(EngineObject? obj, float delaySeconds) => Runtime.Current.DestroyAfter(obj, delaySeconds);

    public static void DontDestroyOnLoad(EngineObject obj) => Runtime.Current.Scenes.MarkPersistent(obj);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Runtime.Current.FindObjectOfType<T>(includeInactive);

    /// <summary>Every component of the type in every loaded scene, in hierarchy order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Runtime.Current.FindObjectsOfType<T>(includeInactive);

    public override string ToString() => $"{Name} ({GetType().Name})";
}

public static class EngineObjectExtensions
{
    /// <summary>The engine's one test for "does this still exist": false for null, for destroyed objects and for objects of a closed runtime.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && obj.IsLive;

    /// <summary>Switches an object on or off when it is set and not destroyed; otherwise nothing.</summary>
    public static void SetActiveIfAlive(this GameObject? go, bool active)
    {
        if (go.IsAlive()) go.SetActive(active);
    }
}
