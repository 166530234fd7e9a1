using Quillmarch.Engine.Async;

namespace Vantorel.Saves;

/// <summary>Mounting of platform storage; no platform of this build mounts anything.</summary>
public interface IMountHandler<T>
{
    Task InitializeMounting();

    string GetPathName();

    Task<T> MountReadWrite(T mountPoint);

    Task<T> MountReadOnly(T mountPoint);

    Task Unmount();
}

public abstract class AbstractMountManager
{
    protected bool _isMountingOperationGoing;

    protected async Task WaitForCurrentMountingOperationFinished()
    {
        // Saves finish whoever asked for them: the wait belongs to no scene.
        while (_isMountingOperationGoing) await Wait.OwnedBy(null, static () => Wait.NextFrame());
    }
}
