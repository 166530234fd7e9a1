using Quillmarch.Engine.Logging;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillmarch.Engine.Raylib;

public sealed record RaylibHostOptions
{
    public string Title { get; init; } = "Quillmarch";

    /// <summary>The game's virtual screen, letterboxed into the window.</summary>
    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    /// <summary>The data folder; the user's local application data plus "Quillmarch" when not given.</summary>
    public string? DataPath { get; init; }

    public string? ContentRoot { get; init; }

    public string Version { get; init; } = "0.1.0";

    /// <summary>Quit after this many frames (0: run until the player quits); for smoke runs and measurements.</summary>
    public int MaxFrames { get; init; }

    /// <summary>The longest frame step fed to the game, so a stall does not jump play forward.</summary>
    public float MaxDeltaTime { get; init; } = 0.1f;

    /// <summary>
    /// How long a frame may spend building a scene, in milliseconds; a scene built in slices goes on in the next
    /// frames while the last picture stays shown, so that no frame holds the whole build.
    /// </summary>
    public double SceneBuildBudgetMilliseconds { get; init; } = 10;
}

/// <summary>Runs the engine in a resizable desktop window: input polling, frames, drawing and audio.</summary>
public sealed class RaylibHost : IDisposable
{
    private readonly RaylibHostOptions _options;
    private readonly RaylibPlatform _platform;
    private readonly FileLogSink? _fileLog;
    private RaylibRenderer? _renderer;
    private RaylibInput? _input;
    private RaylibAudioOutput? _audio;

    public RaylibHost(RaylibHostOptions? options = null)
    {
        _options = options ?? new RaylibHostOptions();
        _platform = new RaylibPlatform(_options.ScreenWidth, _options.ScreenHeight);
        var runtimeOptions = new RuntimeOptions { Platform = _platform, Version = _options.Version };
        if (_options.DataPath is not null) runtimeOptions = runtimeOptions with { DataPath = _options.DataPath };
        if (_options.ContentRoot is not null) runtimeOptions = runtimeOptions with { ContentRoot = _options.ContentRoot };
        Runtime = new Runtime(runtimeOptions);
        Runtime.Scenes.BuildBudgetMilliseconds = _options.SceneBuildBudgetMilliseconds;
        Runtime.MakeCurrent();
        try
        {
            _fileLog = new FileLogSink(runtimeOptions.DataPath);
            Log.AddSink(_fileLog);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The log file could not be opened in {runtimeOptions.DataPath}: {e.Message}");
        }
    }

    public Runtime Runtime { get; }

    /// <summary>Raised after each frame has been drawn to the window, with the frame's number (from 1).</summary>
    public event Action<RaylibHost, int>? FrameDrawn;

    /// <summary>Opens the window, loads the first scene and runs until the game has quit. Returns the exit code.</summary>
    public int Run(string firstScene)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine("Quillmarch needs a graphical display, and none was found (DISPLAY and WAYLAND_DISPLAY are unset).");
            return 2;
        }

        using var signals = new QuitSignals();
        if (!OpenWindow())
        {
            Log.Error("The window could not be opened.");
            return 3;
        }
        try
        {
            Runtime.Scenes.LoadScene(firstScene);
            int frames = 0;
            while (!Runtime.HasStopped)
            {
                if (RL.WindowShouldClose() || signals.Requested || (_options.MaxFrames > 0 && frames >= _options.MaxFrames))
                    Runtime.RequestQuit();
                _input!.Poll();
                Runtime.RunFrame(Math.Min(RL.GetFrameTime(), _options.MaxDeltaTime));
                RL.BeginDrawing();
                _renderer!.Draw(Runtime.Rendering.LastDrawList, RL.GetScreenWidth(), RL.GetScreenHeight());
                RL.EndDrawing();
                _audio!.Update();
                frames++;
                FrameDrawn?.Invoke(this, frames);
            }
            return 0;
        }
        finally
        {
            CloseWindow();
        }
    }

    /// <summary>The last drawn game screen as RGBA bytes, top row first.</summary>
    public (int Width, int Height, byte[] Rgba) CaptureGameScreen() =>
        _renderer?.CaptureGameScreen() ?? throw new InvalidOperationException("The window is not open.");

    private bool OpenWindow()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        if (!WindowOpener.Open(_options.ScreenWidth, _options.ScreenHeight, _options.Title)) return false;
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(320, 180);
        _platform.WindowOpen = true;
        _platform.ApplyFrameSettings(Runtime.TargetFrameRate, Runtime.VSyncCount);
        _renderer = new RaylibRenderer(_options.ScreenWidth, _options.ScreenHeight);
        _input = new RaylibInput(Runtime.Input, p => _renderer.WindowToGame(p, RL.GetScreenWidth(), RL.GetScreenHeight()));
        _audio = new RaylibAudioOutput(Runtime.Audio);
        _audio.Start();
        return true;
    }

    private void CloseWindow()
    {
        _audio?.Dispose();
        _renderer?.Dispose();
        if (_platform.WindowOpen) RL.CloseWindow();
        _platform.WindowOpen = false;
    }

    public void Dispose()
    {
        if (_fileLog is not null)
        {
            Log.RemoveSink(_fileLog);
            _fileLog.Dispose();
        }
        Runtime.ReleaseCurrent();
    }
}
