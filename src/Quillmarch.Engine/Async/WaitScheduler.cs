namespace Quillmarch.Engine.Async;

/// <summary>Pending awaitable waits, resolved at fixed points of the frame.</summary>
internal sealed class WaitScheduler
{
    private readonly List<PendingWait> _waits = new();
    private readonly List<TaskCompletionSource> _endOfFrame = new();
    private readonly List<PendingWait> _resolving = new();

    /// <summary>Waits not yet resolved.</summary>
    public int Count => _waits.Count + _endOfFrame.Count;

    public Task Add(Func<bool> isDone, CancellationToken cancel)
    {
        if (cancel.IsCancellationRequested) return Task.FromCanceled(cancel);
        var wait = new PendingWait(isDone, new TaskCompletionSource(), cancel);
        _waits.Add(wait);
        return wait.Done.Task;
    }

    public Task AddEndOfFrame()
    {
        var done = new TaskCompletionSource();
        _endOfFrame.Add(done);
        return done.Task;
    }

    /// <summary>Checks every wait registered before this frame's resume point; continuations run inline.</summary>
    public void Resume()
    {
        _resolving.Clear();
        _resolving.AddRange(_waits);
        _waits.Clear();
        foreach (var wait in _resolving)
        {
            bool done;
            try
            {
                if (wait.Cancel.IsCancellationRequested)
                {
                    wait.Done.TrySetCanceled(wait.Cancel);
                    continue;
                }
                done = wait.IsDone();
            }
            catch (Exception e)
            {
                wait.Done.TrySetException(e);
                continue;
            }
            if (done) wait.Done.TrySetResult();
            else _waits.Add(wait);
        }
        _resolving.Clear();
    }

    public void ResumeEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        var batch = _endOfFrame.ToArray();
        _endOfFrame.Clear();
        foreach (var done in batch) done.TrySetResult();
    }

    private sealed record PendingWait(Func<bool> IsDone, TaskCompletionSource Done, CancellationToken Cancel);
}
