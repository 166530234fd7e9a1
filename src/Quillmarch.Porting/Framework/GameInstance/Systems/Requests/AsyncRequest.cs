namespace Vantorel.GameInstance.Systems.Requests;

/// <summary>One system's hook for one stage, bound and ready to start.</summary>
public delegate Task AsyncRequest();

/// <summary>Starts queued hooks and awaits them.</summary>
public interface IAsyncSystemRequestRoutine
{
    /// <summary>True while <see cref="Perform"/> is working.</summary>
    bool IsRunning { get; }

    /// <summary>Performs queued requests until none is left.</summary>
    Task Perform();

    /// <summary>Appends the requests to the queue and gives the routine itself.</summary>
    IAsyncSystemRequestRoutine AddRequests(IEnumerable<AsyncRequest> requests);
}
