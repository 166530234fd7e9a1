using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Vantorel.DependencyInjection;
using Vantorel.GameInstance.Systems;
using Vantorel.Platforms;
using Vantorel.Saves;

namespace Quillmarch.Porting.Tests.Platform;

/// <summary>
/// The platform services on one object over a temporary data folder, run through the first two
/// lifecycle stages the way a system set runs them: inject, Initialize, inject again, OnLifetimeSystemsInitialized.
/// </summary>
public sealed class PlatformRig : IDisposable
{
    public PlatformRig(HeadlessHostOptions? options = null, Action<GameObject>? addSystems = null)
    {
        Host = new HeadlessHost(options);
        Root = new GameObject("Lifetime systems");
        Root.AddComponent<PlatformManager>();
        Root.AddComponent<FileCreator>();
        Saves = Root.AddComponent<SaveSystem>();
        addSystems?.Invoke(Root);
        Injector.Register<IDependencyInjector>(Injector);
    }

    public HeadlessHost Host { get; }

    public GameObject Root { get; }

    public SaveSystem Saves { get; }

    public DependencyInjector Injector { get; } = new();

    public string SaveRoot => Path.Combine(Host.DataPath, "Android", "test");

    public string CommonFile(string name) => Path.Combine(SaveRoot, "Common", name);

    public PlatformRig Start()
    {
        var systems = Root.GetComponents<IInstancedSystem>();
        foreach (var s in systems) Injector.InjectInto(s);
        foreach (var s in systems) Host.RunTask(s.Initialize());
        foreach (var s in systems) Injector.InjectInto(s);
        foreach (var s in systems) Host.RunTask(s.OnLifetimeSystemsInitialized());
        return this;
    }

    public T Run<T>(Task<T> task) => Host.RunTask(task);

    public void Run(Task task) => Host.RunTask(task);

    /// <summary>Quits (tearing the scene down, so the managers' static instances read as gone) and releases the host.</summary>
    public void Dispose()
    {
        Host.Quit();
        Host.Dispose();
    }
}
