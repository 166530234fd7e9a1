/*
 * Logs the failures of tasks nobody awaits, at once when already completed, otherwise from a
 * continuation.
 */
using Quillmarch.Engine.Logging;

namespace Quillmarch.Engine.Async;

public static class TaskFailures
{
    /// <summary>Lets a task run unawaited; if it fails, its exception goes to the log.</summary>
    public static void Forget(this Task task, object? context = null)
    {
        if (task.IsCompleted)
        {
            LogIfFaulted(task, context);
            return;
        }
        // Usually logs on the thread that completes the task, which need not be the main loop's.
        task.ContinueWith(static (t, ctx) => LogIfFaulted(t, ctx), context, CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void LogIfFaulted(Task task, object? context)
    {
        // Null after success or cancellation, so neither logs; reading it also marks the failure
        // as observed.
        if (task.Exception is not { } aggregate) return;
        foreach (var e in aggregate.Flatten().InnerExceptions) Log.Exception(e, context as Core.EngineObject);
    }
}
