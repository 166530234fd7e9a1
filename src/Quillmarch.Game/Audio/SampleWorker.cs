using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Quillmarch.Engine.Async;

namespace Quillmarch.Game.Audio;

/// <summary>
/// Makes sample data on a thread of its own, so that rendering a long loop or effect never holds a frame. The work
/// handed over is pure computation on immutable definitions: nothing of the engine is touched there. Its result is
/// taken back on the frame loop, which polls for it once a frame.
/// </summary>
internal static class SampleWorker
{
    private static readonly BlockingCollection<Action> Queue = new();
    private static readonly Lazy<Thread> Thread = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Runs <paramref name="work"/> on the worker; completes on the frame loop with its result or its failure.</summary>
    public static async Task<T> Run<T>(Func<T> work) where T : class
    {
        T? result = null;
        ExceptionDispatchInfo? failure = null;
        int done = 0;
        _ = Thread.Value;
        Queue.Add(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            Volatile.Write(ref done, 1);
        });
        // The pick-up is shared work (a loop asked for by one scene is played by the next): it belongs to no scene.
        await Wait.OwnedBy(null, () => Wait.Until(() => Volatile.Read(ref done) == 1));
        failure?.Throw();
        return result!;
    }

    private static Thread Start()
    {
        var thread = new Thread(() =>
        {
            foreach (var job in Queue.GetConsumingEnumerable()) job();
        })
        {
            Name = "Sample worker",
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return thread;
    }
}
