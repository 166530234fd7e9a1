using Quillmarch.Engine.Async;
using Quillmarch.Engine.Logging;

namespace Quillmarch.Engine.Core;

/// <summary>
/// Raises an event listener by listener, so that one failing listener is logged and the rest still run. A listener that
/// is a method of a component or object runs as work of that object's scene.
/// </summary>
internal static class Listeners
{
    public static void Raise(Action? handler) => Each(handler, static listener => ((Action)listener)());

    public static void Raise<T>(Action<T>? handler, T arg) => Each(handler, listener => ((Action<T>)listener)(arg));

    public static void Raise<T1, T2>(Action<T1, T2>? handler, T1 arg1, T2 arg2) =>
        Each(handler, listener => ((Action<T1, T2>)listener)(arg1, arg2));

    private static void Each(Delegate? handler, Action<Delegate> call)
    {
        if (handler is null) return;
        foreach (var listener in handler.GetInvocationList())
        {
            var owner = listener.Target is EngineObject obj ? WaitOwner.Enter(WaitOwner.For(obj)) : default;
            try
            {
                call(listener);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            finally
            {
                owner.Dispose();
            }
        }
    }
}
