namespace Vantorel.GameInstance.Systems.Requests;

/// <summary>
/// The queue of a routine. The lock is re-entrant, so a hook that queues requests while it is being
/// started has them started in the same pass; requests queued while a pass awaits get a further pass.
/// </summary>
public abstract class AbstractAsyncSystemRequestRoutine : IAsyncSystemRequestRoutine
{
    private readonly List<AsyncRequest> _requests = new();
    private readonly object _requestsLock = new();

    public virtual bool IsRunning { get; protected set; }

    public virtual async Task Perform()
    {
        IsRunning = true;
        while (true)
        {
            bool empty;
            lock (_requestsLock) empty = AreRequestsCleared();
            if (empty) break;
            await PerformCurrentRequests();
        }
        IsRunning = false;
    }

    public virtual IAsyncSystemRequestRoutine AddRequests(IEnumerable<AsyncRequest> requests)
    {
        lock (_requestsLock) _requests.AddRange(requests);
        return this;
    }

    /// <summary>Performs the requests queued now and empties the queue.</summary>
    protected abstract Task PerformCurrentRequests();

    private bool AreRequestsCleared() => _requests.Count == 0;

    /// <summary>Starts every queued request in order, reading the count anew at each step.</summary>
    protected List<Task> CreateTasks()
    {
        var tasks = new List<Task>();
        lock (_requestsLock)
        {
            for (int i = 0; i < _requests.Count; i++) tasks.Add(_requests[i]());
        }
        return tasks;
    }

    protected void ClearRequests()
    {
        lock (_requestsLock) _requests.Clear();
    }
}

/// <summary>Starts every hook of the stage and awaits them all together.</summary>
public sealed class DefaultAsyncSystemRequestRoutine : AbstractAsyncSystemRequestRoutine
{
    protected override async Task PerformCurrentRequests()
    {
        var tasks = CreateTasks();
        ClearRequests();
        await Task.WhenAll(tasks);
    }
}

/// <summary>Starts every hook of the stage, then awaits them one by one, letting the frame end whenever the budget is used up.</summary>
public sealed class MaintainingMaxFrameRateAsyncSystemRequestRoutine(int maxFrameRateMs) : AbstractAsyncSystemRequestRoutine
{
    private readonly int _maxFrameRateMs = maxFrameRateMs;

    protected override async Task PerformCurrentRequests()
    {
        var tasks = CreateTasks();
        ClearRequests();
        var stopwatch = MaxFrameRateAsyncHelper.StartStopwatch();
        foreach (var task in tasks)
        {
            await MaxFrameRateAsyncHelper.SkipFrameIfExceedsTime(stopwatch, _maxFrameRateMs);
            await task;
        }
    }
}
