using Quillmarch.Engine.Scenes;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Engine.Async;

/// <summary>
/// Pending awaitable waits, resolved at fixed points of the frame. Waits in scaled game time resume in the order they
/// fall due (ties in the order they began), each seeing the game time of its own due moment, so a long frame plays its
/// waits as shorter frames would; the other waits are checked afterwards, in the order they began. Each wait belongs
/// to the scene whose work began it (<see cref="WaitOwner"/>); the waits of a scene that unloads end without resuming.
/// </summary>
internal sealed class WaitScheduler
{
    /// <summary>How far past the frame's game time a timed wait may fall and still count as due.</summary>
    private const double Tolerance = 1e-6;

    private readonly GameClock _clock;
    private readonly PriorityQueue<TimedWait, (double Due, long Order)> _timed = new();
    private readonly List<PendingWait> _waits = new();
    private readonly List<(TaskCompletionSource Done, Scene? Owner)> _endOfFrame = new();
    private readonly List<(TaskCompletionSource Done, Scene? Owner)> _endingFrame = new();
    private readonly List<PendingWait> _resolving = new();
    private readonly List<TimedWait> _cancelling = new();
    private long _order;
    private int _cancellableTimed;
    private int _cancelledTimed;

    public WaitScheduler(GameClock clock) => _clock = clock;

    /// <summary>Waits not yet resolved.</summary>
    public int Count => _timed.Count - _cancelledTimed + _waits.Count + _endOfFrame.Count;

    public Task Add(Func<bool> isDone, CancellationToken cancel)
    {
        if (cancel.IsCancellationRequested) return Task.FromCanceled(cancel);
        var owner = WaitOwner.Current;
        if (WaitOwner.IsGone(owner)) return Never();
        var wait = new PendingWait(isDone, new TaskCompletionSource(), cancel, owner);
        _waits.Add(wait);
        return wait.Done.Task;
    }

    /// <summary>A wait that ends once scaled game time reaches <paramref name="due"/>.</summary>
    public Task AddTimed(double due, CancellationToken cancel)
    {
        if (cancel.IsCancellationRequested) return Task.FromCanceled(cancel);
        var owner = WaitOwner.Current;
        if (WaitOwner.IsGone(owner)) return Never();
        var wait = new TimedWait(cancel, owner);
        if (cancel.CanBeCanceled) _cancellableTimed++;
        _timed.Enqueue(wait, (due, _order++));
        return wait.Task;
    }

    public Task AddEndOfFrame()
    {
        var owner = WaitOwner.Current;
        if (WaitOwner.IsGone(owner)) return Never();
        var done = new TaskCompletionSource();
        _endOfFrame.Add((done, owner));
        return done.Task;
    }

    /// <summary>The wait of a gone scene's work: it never resumes, and goes with the work that awaits it.</summary>
    private static Task Never() => new TaskCompletionSource().Task;

    /// <summary>Ends the waits of <paramref name="scene"/>, now unloaded: the work awaiting them never resumes.</summary>
    public void EndWaitsOf(Scene scene)
    {
        _waits.RemoveAll(w => w.Owner == scene);
        _endOfFrame.RemoveAll(w => w.Owner == scene);
        bool any = false;
        foreach (var (wait, _) in _timed.UnorderedItems)
            if (wait.Owner == scene) { any = true; break; }
        if (!any) return;
        var kept = new List<(TimedWait, (double, long))>(_timed.Count);
        _cancellableTimed = 0;
        _cancelledTimed = 0;
        foreach (var (wait, key) in _timed.UnorderedItems)
        {
            if (wait.Owner == scene) continue;
            kept.Add((wait, key));
            if (wait.Cancel.CanBeCanceled) _cancellableTimed++;
            if (wait.Task.IsCompleted) _cancelledTimed++;
        }
        _timed.Clear();
        _timed.EnqueueRange(kept);
    }

    /// <summary>
    /// Resumes the timed waits due by now in due order, those their work starts included, then checks every other wait
    /// registered before this point. Continuations run inline.
    /// </summary>
    public void Resume()
    {
        if (_cancellableTimed > 0) CancelTimed();
        double now = _clock.ScaledTime;
        while (_timed.TryPeek(out var wait, out var key) && key.Due <= now + Tolerance)
        {
            _timed.Dequeue();
            if (wait.Cancel.CanBeCanceled) _cancellableTimed--;
            if (wait.Task.IsCompleted)
            {
                _cancelledTimed--;
                continue;
            }
            // A scene unloaded by work resumed in this pass: its waits still queued end here.
            if (WaitOwner.IsGone(wait.Owner)) continue;
            _clock.ResumeAt(Math.Min(key.Due, now));
            try
            {
                wait.TrySetResult();
            }
            finally
            {
                _clock.ResumeAt(now);
            }
        }
        ResumeConditions();
    }

    /// <summary>Ends the timed waits whose cancellation was asked for; they leave the queue when they fall due.</summary>
    private void CancelTimed()
    {
        // Cancelling runs continuations, which may add waits: gather first.
        _cancelling.Clear();
        foreach (var (wait, _) in _timed.UnorderedItems)
            if (wait.Cancel.IsCancellationRequested && !wait.Task.IsCompleted && !WaitOwner.IsGone(wait.Owner)) _cancelling.Add(wait);
        foreach (var wait in _cancelling)
            if (wait.TrySetCanceled(wait.Cancel)) _cancelledTimed++;
        _cancelling.Clear();
    }

    private void ResumeConditions()
    {
        if (_waits.Count == 0) return;
        _resolving.Clear();
        _resolving.AddRange(_waits);
        _waits.Clear();
        foreach (var wait in _resolving)
        {
            if (WaitOwner.IsGone(wait.Owner)) continue;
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
        _endingFrame.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        try
        {
            foreach (var (done, owner) in _endingFrame)
                if (!WaitOwner.IsGone(owner)) done.TrySetResult();
        }
        finally
        {
            _endingFrame.Clear();
        }
    }

    private sealed record PendingWait(Func<bool> IsDone, TaskCompletionSource Done, CancellationToken Cancel, Scene? Owner);

    /// <summary>A timed wait is its own completion source: one object a wait.</summary>
    private sealed class TimedWait(CancellationToken cancel, Scene? owner) : TaskCompletionSource
    {
        public CancellationToken Cancel { get; } = cancel;

        public Scene? Owner { get; } = owner;
    }
}
