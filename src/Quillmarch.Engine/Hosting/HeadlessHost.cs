using Quillmarch.Engine.App;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Hosting;

public sealed record HeadlessHostOptions
{
    /// <summary>The data folder; a fresh temporary folder when not given.</summary>
    public string? DataPath { get; init; }

    public string? ContentRoot { get; init; }

    public float FixedDeltaTime { get; init; } = 1f / 60f;

    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;
}

/// <summary>Runs the engine without a window on a fixed time step, for tests and tools.</summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataPath;
    private readonly SynchronizationContext? _previousContext;

    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        options ??= new HeadlessHostOptions();
        FixedDeltaTime = options.FixedDeltaTime;
        var dataPath = options.DataPath;
        if (dataPath is null)
        {
            dataPath = Path.Combine(Path.GetTempPath(), "quillmarch-test-" + Guid.NewGuid().ToString("N"));
            _ownsDataPath = true;
        }
        Platform = new HeadlessPlatform(options.ScreenWidth, options.ScreenHeight);
        var runtimeOptions = new RuntimeOptions
        {
            DataPath = dataPath,
            Platform = Platform,
        };
        if (options.ContentRoot is not null) runtimeOptions = runtimeOptions with { ContentRoot = options.ContentRoot };
        _previousContext = SynchronizationContext.Current;
        Runtime = new Runtime(runtimeOptions);
        Runtime.MakeCurrent();
    }

    public Runtime Runtime { get; }

    public HeadlessPlatform Platform { get; }

    public float FixedDeltaTime { get; set; }

    public string DataPath => Runtime.Options.DataPath;

    public DrawList DrawList => Runtime.Rendering.LastDrawList;

    /// <summary>Queues the first scene and runs the frame that loads it.</summary>
    public void Start(string firstScene)
    {
        Runtime.Scenes.LoadScene(firstScene);
        Step();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Runtime.HasStopped; i++) Runtime.RunFrame(FixedDeltaTime);
    }

    /// <summary>Steps until the condition holds; false if it still fails after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Runtime.HasStopped) return false;
            Runtime.RunFrame(FixedDeltaTime);
        }
        return condition();
    }

    /// <summary>Steps until the task completes, then rethrows its failure if it had one.</summary>
    public void RunTask(Task task, int maxFrames = 10_000)
    {
        if (!RunUntil(() => task.IsCompleted, maxFrames))
            throw new TimeoutException($"The task did not complete within {maxFrames} frames.");
        task.GetAwaiter().GetResult();
    }

    public T RunTask<T>(Task<T> task, int maxFrames = 10_000)
    {
        RunTask((Task)task, maxFrames);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Quits as the application would and steps until teardown has finished.</summary>
    public void Quit(int maxFrames = 10_000)
    {
        Runtime.RequestQuit();
        RunUntil(() => Runtime.HasStopped, maxFrames);
    }

    public void Dispose()
    {
        Runtime.ReleaseCurrent();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        if (_ownsDataPath && Directory.Exists(DataPath))
        {
            try
            {
                Directory.Delete(DataPath, recursive: true);
            }
            catch (IOException)
            {
                // A file still open in the temporary folder only leaves the folder behind.
            }
        }
    }
}
