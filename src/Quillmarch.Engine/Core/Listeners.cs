using Quillmarch.Engine.Logging;

namespace Quillmarch.Engine.Core;

/// <summary>Raises an event listener by listener, so that one failing listener is logged and the rest still run.</summary>
internal static class Listeners
{
    public static void Raise(Action? handler)
    {
        if (handler is null) return;
        foreach (var listener in handler.GetInvocationList())
        {
            try
            {
                ((Action)listener)();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    public static void Raise<T>(Action<T>? handler, T arg)
    {
        if (handler is null) return;
        foreach (var listener in handler.GetInvocationList())
        {
            try
            {
                ((Action<T>)listener)(arg);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handler, T1 arg1, T2 arg2)
    {
        if (handler is null) return;
        foreach (var listener in handler.GetInvocationList())
        {
            try
            {
                ((Action<T1, T2>)listener)(arg1, arg2);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
