using Vantorel.DebugLog;
using Vantorel.DependencyInjection;
using Vantorel.GameInstance.SceneObjects;

namespace Vantorel.GameInstance;

/// <summary>Fills scene injectees and tells them afterwards.</summary>
public static class IDependencyInjectorExtensions
{
    public const string InjectableFailure = "Injectable threw an exception: ";

    public static void InjectIntoSceneInjectee(this IDependencyInjector injector, ISceneInjectee injectee)
    {
        injector.InjectInto(injectee);
        NotifyOnInjected(injectee);
    }

    /// <summary>Calls <see cref="ISceneInjectee.OnInjected"/>; a failure is logged through <see cref="VDebug"/> and goes no further.</summary>
    public static void NotifyOnInjected(ISceneInjectee injectee)
    {
        try
        {
            injectee.OnInjected();
        }
        catch (Exception e)
        {
            VDebug.LogError(InjectableFailure + e, injectee);
        }
    }

    /// <summary>Fills every element, then, once all were filled, tells each in order.</summary>
    public static void InjectIntoSceneInjectees(this IDependencyInjector injector, IEnumerable<ISceneInjectee> injectees)
    {
        var list = injectees.ToList();
        foreach (var injectee in list) injector.InjectInto(injectee);
        foreach (var injectee in list) NotifyOnInjected(injectee);
    }

    /// <summary>The same for any objects; only those that are scene injectees are told.</summary>
    public static void InjectIntoSceneObjects(this IDependencyInjector injector, IEnumerable<object> objects)
    {
        var list = objects.ToList();
        foreach (var obj in list) injector.InjectInto(obj);
        foreach (var obj in list)
            if (obj is ISceneInjectee injectee) NotifyOnInjected(injectee);
    }
}
