using Quillmarch.Engine.Logging;

namespace Vantorel.PortingUtilities;

/// <summary>Runs asynchronous work whose failure must not pass unnoticed. Writes to the engine's log directly.</summary>
public static class TaskExtensions
{
    /// <summary>Passes the task's outcome on; a failure is first written to the error log with its full text.</summary>
    public static async Task LogException(this Task task)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            throw;
        }
    }

    public static async Task<T> LogException<T>(this Task<T> task)
    {
        try
        {
            return await task;
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            throw;
        }
    }

    public static async ValueTask LogException(this ValueTask task)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            throw;
        }
    }

    public static async ValueTask<T> LogException<T>(this ValueTask<T> task)
    {
        try
        {
            return await task;
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            throw;
        }
    }

    /// <summary>Lets the task run unawaited; a failure (a cancellation included) goes to the exception log and no further.</summary>
    public static void Forget(this Task task) => _ = ForgetAsync(task);

    private static async Task ForgetAsync(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>A routine that yields once per frame until the task has completed; a failure is written to the exception log.</summary>
    public static IEnumerator<object?> AsFrameRoutine(this Task task) => new FrameRoutine(task);

    private sealed class FrameRoutine(Task task) : IEnumerator<object?>
    {
        private bool _ended;

        public object? Current => null;

        public bool MoveNext()
        {
            if (_ended) return false;
            if (!task.IsCompleted) return true;
            _ended = true;
            if (task.IsFaulted) Log.Exception(task.Exception!);
            return false;
        }

        public void Reset() => throw new NotSupportedException("A frame routine cannot be restarted.");

        public void Dispose()
        {
        }
    }
}
