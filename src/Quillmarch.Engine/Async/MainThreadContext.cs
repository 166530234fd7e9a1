using Quillmarch.Engine.Logging;

namespace Quillmarch.Engine.Async;

/// <summary>Resumes every await on the main loop: posted work runs when the frame drains it.</summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly object _gate = new();
    private Queue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private Queue<(SendOrPostCallback Callback, object? State)> _draining = new();

    public int MainThreadId { get; internal set; } = Environment.CurrentManagedThreadId;

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_gate) _queue.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == MainThreadId) d(state);
        else throw new InvalidOperationException("Send from another thread would block the main loop; use Post.");
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was posted before this call; work posted while draining waits for the next drain.</summary>
    internal void Drain()
    {
        lock (_gate) (_queue, _draining) = (_draining, _queue);
        while (_draining.Count > 0)
        {
            var (callback, state) = _draining.Dequeue();
            try
            {
                callback(state);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
