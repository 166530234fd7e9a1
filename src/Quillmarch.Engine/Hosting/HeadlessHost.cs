using System.Numerics;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Input;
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

    /// <summary>Whether frames build their draw list; off for tools that only run the game's rules.</summary>
    public bool BuildsDrawList { get; init; } = true;

    /// <summary>Whether frames mix the audio nothing hears; off for tools that only run the game's rules.</summary>
    public bool MixesAudio { get; init; } = true;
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
            BuildsDrawList = options.BuildsDrawList,
            MixesAudio = options.MixesAudio,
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

    /// <summary>
    /// Steps until the condition holds; false if it still fails after <paramref name="timeout"/> of real time. For
    /// work done off the frame loop, which takes time rather than frames.
    /// </summary>
    public bool RunUntil(Func<bool> condition, TimeSpan timeout)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!condition())
        {
            if (Runtime.HasStopped || System.Diagnostics.Stopwatch.GetElapsedTime(start) > timeout) return condition();
            Runtime.RunFrame(FixedDeltaTime);
        }
        return true;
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

    /// <summary>Queues an input event for the next frame, exactly as a backend would; does not step.</summary>
    public void Inject(InputEvent inputEvent) => Runtime.Input.Enqueue(inputEvent);

    /// <summary>Moves the pointer to a game-screen position (pixels, origin top left) and steps one frame.</summary>
    public void MovePointer(Vector2 screen)
    {
        Inject(new PointerMoveEvent(screen));
        Step();
    }

    /// <summary>Moves the pointer and presses a button there; steps one frame.</summary>
    public void PressPointer(Vector2 screen, PointerButton button = PointerButton.Left)
    {
        Inject(new PointerMoveEvent(screen));
        Inject(new PointerButtonEvent(button, true));
        Step();
    }

    /// <summary>Releases a pointer button where the pointer is; steps one frame.</summary>
    public void ReleasePointer(PointerButton button = PointerButton.Left)
    {
        Inject(new PointerButtonEvent(button, false));
        Step();
    }

    /// <summary>Moves the pointer, presses and releases: steps two frames (down in the first, up in the second).</summary>
    public void Click(Vector2 screen, PointerButton button = PointerButton.Left)
    {
        PressPointer(screen, button);
        ReleasePointer(button);
    }

    /// <summary>Scrolls the wheel; steps one frame.</summary>
    public void Scroll(Vector2 delta)
    {
        Inject(new WheelEvent(delta));
        Step();
    }

    /// <summary>Presses a key and steps one frame; it stays held until released.</summary>
    public void PressKey(Key key)
    {
        Inject(new KeyEvent(key, true));
        Step();
    }

    /// <summary>Releases a key and steps one frame.</summary>
    public void ReleaseKey(Key key)
    {
        Inject(new KeyEvent(key, false));
        Step();
    }

    /// <summary>Types <paramref name="text"/> as one frame's characters; steps one frame.</summary>
    public void TypeText(string text)
    {
        Inject(new TextInputEvent(text));
        Step();
    }

    /// <summary>Presses and releases a key: steps two frames.</summary>
    public void TapKey(Key key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    /// <summary>Connects a gamepad (its kind follows from the name) and steps one frame.</summary>
    public void ConnectGamepad(int index = 0, string name = "Xbox Wireless Controller")
    {
        Inject(new GamepadConnectedEvent(index, name));
        Step();
    }

    /// <summary>Presses a gamepad button and steps one frame; an unknown pad connects as a generic one.</summary>
    public void PressGamepadButton(GamepadButton button, int index = 0)
    {
        Inject(new GamepadButtonEvent(index, button, true));
        Step();
    }

    /// <summary>Releases a gamepad button and steps one frame.</summary>
    public void ReleaseGamepadButton(GamepadButton button, int index = 0)
    {
        Inject(new GamepadButtonEvent(index, button, false));
        Step();
    }

    /// <summary>Presses and releases a gamepad button: steps two frames.</summary>
    public void TapGamepadButton(GamepadButton button, int index = 0)
    {
        PressGamepadButton(button, index);
        ReleaseGamepadButton(button, index);
    }

    /// <summary>Sets a stick (y up) and steps one frame.</summary>
    public void SetGamepadStick(bool left, Vector2 value, int index = 0)
    {
        Inject(new GamepadAxisEvent(index, left ? GamepadAxis.LeftStickX : GamepadAxis.RightStickX, value.X));
        Inject(new GamepadAxisEvent(index, left ? GamepadAxis.LeftStickY : GamepadAxis.RightStickY, value.Y));
        Step();
    }

    /// <summary>Quits as the application would and steps until teardown has finished.</summary>
    public void Quit(int maxFrames = 10_000)
    {
        Runtime.RequestQuit();
        RunUntil(() => Runtime.HasStopped, maxFrames);
    }

    /// <summary>
    /// Tears the scenes down unless the host has quit, so that no object of them is left in a static for the next
    /// host in the process, then releases the runtime and the temporary data folder.
    /// </summary>
    public void Dispose()
    {
        var other = Runtime.CurrentOrNull;
        // Teardown callbacks reach the engine through the static facades, so this runtime is current for them.
        Runtime.MakeCurrent();
        Runtime.Stop();
        Runtime.ReleaseCurrent();
        if (other is not null && other != Runtime) other.MakeCurrent();
        else SynchronizationContext.SetSynchronizationContext(_previousContext);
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
