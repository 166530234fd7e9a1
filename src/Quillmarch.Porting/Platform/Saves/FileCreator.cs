using Vantorel.DependencyInjection;
using Vantorel.GameInstance.Systems;
using Vantorel.Platforms;

namespace Vantorel.Saves;

/// <summary>Makes handles on save files and folders below the platform's save root.</summary>
public class FileCreator : InstancedSystem
{
    [Inject] private IDependencyInjector? _dependencyInjector = null;
    [Inject] private PlatformManager? _platformManager = null;

    public override Task Initialize()
    {
        Injector.Register<FileCreator>(this);
        return Task.CompletedTask;
    }

    public IFile<T> CreateHandle<T>(string subpath) => new DefaultFile<T>(GetSaveSubpath(subpath));

    public IDirectory CreateDirectoryHandle(string subpath) => new DefaultDirectory(GetSaveSubpath(subpath));

    public string GetSavePath()
    {
        var platforms = _platformManager ?? throw new InvalidOperationException("FileCreator has no PlatformManager.");
        return platforms.RequirePlatform().SavePath;
    }

    /// <summary>The save root and the subpath joined; a subpath that would leave the save root is refused.</summary>
    public string GetSaveSubpath(string subpath) => SavePaths.Join(GetSavePath(), subpath);

    private IDependencyInjector Injector => _dependencyInjector ?? throw new InvalidOperationException("FileCreator has no dependency container.");
}
