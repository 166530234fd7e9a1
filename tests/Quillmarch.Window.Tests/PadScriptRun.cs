using Quillmarch.Engine.App;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Raylib;
using Quillmarch.Game.Boot;
using Quillmarch.Game.Prefs;
using Quillmarch.Game.Scenes;

namespace Quillmarch.Window.Tests;

/// <summary>
/// Plays a <see cref="PadScript"/> in the real desktop window: the game's own scenes and game instance, from the
/// first scene, in a fresh data folder of its own (a new profile) that is deleted afterwards. Each drawn frame runs
/// the current step; when the script ends, fails or times out the game quits as the player's window close would.
/// </summary>
public sealed class PadScriptRun : IDisposable
{
    /// <summary>The folder screenshots go to; none are taken while it is unset.</summary>
    public const string ShotsVariable = "QUILLMARCH_WINDOW_SHOTS";

    /// <summary>The frames a run may last at most, so a script that never ends cannot hold the tests.</summary>
    public const int MaxFrames = 60 * 60 * 8;

    private readonly PadScript _script;
    private readonly string _dataPath;
    private readonly List<string> _trace = new();
    private readonly StepClock _clock;
    private readonly CaptureLogSink _log = new();
    private readonly string? _shots;
    private int _step = -1;
    private int _stepStartFrame;
    private string? _failure;

    public PadScriptRun(PadScript script, string? shotsPrefix = null)
    {
        _script = script;
        _dataPath = Path.Combine(Path.GetTempPath(), "quillmarch-padscript-" + Guid.NewGuid().ToString("N"));
        var shots = Environment.GetEnvironmentVariable(ShotsVariable);
        if (!string.IsNullOrWhiteSpace(shots)) _shots = Path.Combine(Path.GetFullPath(shots), shotsPrefix ?? "");
        BetterPrefs.ResetForTests();
        BetterPrefs.TableStore = new CommonSaveTableStore();
        Host = new RaylibHost(new RaylibHostOptions { DataPath = _dataPath, MaxFrames = MaxFrames });
        GameScenes.Register();
        GameInstanceSetup.Register(Host.Runtime);
        _clock = new StepClock(Host.Runtime.Clock);
    }

    /// <summary>The run being played, for the steps that need it.</summary>
    internal static PadScriptRun? Current { get; private set; }

    public RaylibHost Host { get; }

    /// <summary>The data folder of this run's profile.</summary>
    public string DataPath => _dataPath;

    internal int FramesInStep { get; private set; }

    internal float SecondsInStep => _clock.Seconds;

    /// <summary>Opens the window on <paramref name="firstScene"/> and plays the script to its end.</summary>
    public PadScriptResult Play(string firstScene = GameScenes.First)
    {
        int frames = 0;
        Current = this;
        Host.FrameDrawn += (_, frame) =>
        {
            frames = frame;
            Advance(frame);
        };
        try
        {
            int code = Host.Run(firstScene);
            if (code != 0) _failure ??= $"the window run ended with exit code {code}";
        }
        finally
        {
            Current = null;
        }
        bool finished = _step >= _script.Steps.Count;
        if (!finished) _failure ??= frames >= MaxFrames ? $"the script did not end within {MaxFrames} frames" : null;
        var errors = _log.Errors.Select(static e => e.Exception is null ? e.Message : $"{e.Message}: {e.Exception.GetType().Name} {e.Exception.Message}").ToList();
        return new PadScriptResult(finished, _failure, frames, _trace, errors);
    }

    private void Advance(int frame)
    {
        if (Host.Runtime.IsQuitting || _step >= _script.Steps.Count) return;
        try
        {
            // A step that finishes at once lets the next one start in the same frame (a press and a check together).
            for (int guard = 0; guard < 1000; guard++)
            {
                if (_step < 0 || Done(frame))
                {
                    _step++;
                    if (_step > 0 && _script.Steps[_step - 1] is { Guard: { } holds } skipper && !holds())
                    {
                        _trace.Add($"{frame}: skipped {skipper.Guarded} steps");
                        _step += skipper.Guarded;
                    }
                    if (_step >= _script.Steps.Count)
                    {
                        Application.Quit();
                        return;
                    }
                    var next = _script.Steps[_step];
                    _trace.Add($"{frame}: {next.What}");
                    _stepStartFrame = frame;
                    _clock.Restart();
                    FramesInStep = 0;
                    next.Start(this);
                    continue;
                }
                return;
            }
        }
        catch (Exception e)
        {
            _failure = e is PadScriptException ? e.Message : $"{_script.Steps[_step].What} threw {e.GetType().Name}: {e.Message}";
            _trace.Add($"{frame}: FAILED {_failure}");
            Capture("failure");
            Application.Quit();
        }
    }

    private bool Done(int frame)
    {
        FramesInStep = frame - _stepStartFrame;
        return _script.Steps[_step].Done(this);
    }

    /// <summary>Writes the last drawn game screen as <paramref name="name"/>.png into the shots folder, when it is set.</summary>
    internal void Capture(string name)
    {
        if (_shots is null) return;
        var (width, height, rgba) = Host.CaptureGameScreen();
        Directory.CreateDirectory(Path.GetDirectoryName(_shots + name + ".png")!);
        PngFile.Write(_shots + name + ".png", width, height, rgba);
    }

    public void Dispose()
    {
        Host.Dispose();
        _log.Dispose();
        BetterPrefs.ResetForTests();
        try
        {
            if (Directory.Exists(_dataPath)) Directory.Delete(_dataPath, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open is left in the temporary folder.
        }
    }
}
