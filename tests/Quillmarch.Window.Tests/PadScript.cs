using System.Numerics;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Window.Tests;

/// <summary>
/// A scripted player for the real window: presses and releases pad buttons and keys, moves the left stick, waits
/// frames, seconds or for a condition on the scene, runs checks and captures the game screen. Steps run one after
/// another, each on the frames after the one before it has finished; the events a step queues reach the game at
/// the start of the next frame, as the window's own input polling queues them.
/// </summary>
public sealed class PadScript
{
    /// <summary>The pad the script plays with: a name the game reads as an Xbox pad, in raylib's first slot.</summary>
    public const int PadIndex = 0;

    public const string PadName = "Xbox Wireless Controller";

    /// <summary>Frames a tapped button or key stays down: a quick press by a player at 60 frames a second.</summary>
    public const int TapFrames = 3;

    private readonly List<Step> _steps = new();

    internal IReadOnlyList<Step> Steps => _steps;

    /// <summary>Plugs the pad in; the game sees it connected, at rest, as with a real pad.</summary>
    public PadScript ConnectPad() => Queue("connect the pad", new GamepadConnectedEvent(PadIndex, PadName));

    public PadScript DisconnectPad() => Queue("disconnect the pad", new GamepadDisconnectedEvent(PadIndex));

    public PadScript Press(GamepadButton button) => Queue($"press {button}", new GamepadButtonEvent(PadIndex, button, true));

    public PadScript Release(GamepadButton button) => Queue($"release {button}", new GamepadButtonEvent(PadIndex, button, false));

    /// <summary>Presses a button, holds it a few frames and lets it go.</summary>
    public PadScript Tap(GamepadButton button, int times = 1)
    {
        for (int i = 0; i < times; i++) Press(button).Wait(TapFrames).Release(button).Wait(TapFrames);
        return this;
    }

    public PadScript Press(Key key) => Queue($"press {key}", new KeyEvent(key, true));

    public PadScript Release(Key key) => Queue($"release {key}", new KeyEvent(key, false));

    public PadScript Tap(Key key, int times = 1)
    {
        for (int i = 0; i < times; i++) Press(key).Wait(TapFrames).Release(key).Wait(TapFrames);
        return this;
    }

    /// <summary>Sets the left stick (y up, each axis −1..1) and leaves it there.</summary>
    public PadScript Stick(Vector2 value) => Queue($"left stick {value}",
        new GamepadAxisEvent(PadIndex, GamepadAxis.LeftStickX, value.X),
        new GamepadAxisEvent(PadIndex, GamepadAxis.LeftStickY, value.Y));

    /// <summary>Pushes the left stick for some frames and lets it spring back to the centre.</summary>
    public PadScript Flick(Vector2 value, int frames = TapFrames * 2) => Stick(value).Wait(frames).Stick(Vector2.Zero).Wait(TapFrames);

    /// <summary>Taps a button again and again (a press every few frames) until <paramref name="condition"/> holds between taps.</summary>
    public PadScript TapUntil(GamepadButton button, string what, Func<bool> condition, float timeoutSeconds = 60f) =>
        RepeatUntil($"tap {button} until {what}", new GamepadButtonEvent(PadIndex, button, true), new GamepadButtonEvent(PadIndex, button, false),
            what, condition, timeoutSeconds);

    public PadScript TapUntil(Key key, string what, Func<bool> condition, float timeoutSeconds = 60f) =>
        RepeatUntil($"tap {key} until {what}", new KeyEvent(key, true), new KeyEvent(key, false), what, condition, timeoutSeconds);

    public PadScript Wait(int frames) => Add($"wait {frames} frames", _ => { }, run => run.FramesInStep >= frames);

    /// <summary>Waits real time: the game's own delays (hover panels, tweens) run on it.</summary>
    public PadScript WaitSeconds(float seconds) => Add($"wait {seconds} s", _ => { }, run => run.SecondsInStep >= seconds);

    /// <summary>Waits until <paramref name="condition"/> holds; the script fails when it has not within the timeout.</summary>
    public PadScript WaitUntil(string what, Func<bool> condition, float timeoutSeconds = 30f) =>
        Add($"wait until {what}", _ => { }, run => condition() || (run.SecondsInStep > timeoutSeconds
            ? throw new PadScriptException($"timed out after {timeoutSeconds} s waiting until {what}")
            : false));

    /// <summary>Runs <paramref name="action"/> once on the main thread, between frames (checks, notes, direct set-up).</summary>
    public PadScript Do(string what, Action action) => Add(what, _ => action(), static _ => true);

    /// <summary>Fails the script with <paramref name="message"/> when <paramref name="condition"/> does not hold.</summary>
    public PadScript Check(string message, Func<bool> condition) =>
        Do($"check {message}", () =>
        {
            if (!condition()) throw new PadScriptException($"check failed: {message}");
        });

    /// <summary>Saves the drawn game screen as NAME.png, only when the shots folder variable is set.</summary>
    public PadScript Capture(string name) => Do($"capture {name}", () => PadScriptRun.Current?.Capture(name));

    /// <summary>Plays the steps <paramref name="then"/> adds only when <paramref name="condition"/> holds as they are reached.</summary>
    public PadScript When(string what, Func<bool> condition, Action<PadScript> then)
    {
        var inner = new PadScript();
        then(inner);
        _steps.Add(new Step($"when {what}", static _ => { }, static _ => true, condition, inner._steps.Count));
        _steps.AddRange(inner._steps);
        return this;
    }

    /// <summary>Appends the steps of another script.</summary>
    public PadScript Then(PadScript other)
    {
        _steps.AddRange(other._steps);
        return this;
    }

    private PadScript RepeatUntil(string step, InputEvent down, InputEvent up, string what, Func<bool> condition, float timeoutSeconds) =>
        Add(step, static _ => { }, run =>
        {
            int phase = run.FramesInStep % (TapFrames * 4);
            if (phase == 0 && condition()) return true;
            if (run.SecondsInStep > timeoutSeconds) throw new PadScriptException($"timed out after {timeoutSeconds} s tapping until {what}");
            if (phase == 0) run.Host.Runtime.Input.Enqueue(down);
            else if (phase == TapFrames) run.Host.Runtime.Input.Enqueue(up);
            return false;
        });

    private PadScript Queue(string what, params InputEvent[] events) =>
        Add(what, run =>
        {
            foreach (var e in events) run.Host.Runtime.Input.Enqueue(e);
        }, static _ => true);

    private PadScript Add(string what, Action<PadScriptRun> start, Func<PadScriptRun, bool> done)
    {
        _steps.Add(new Step(what, start, done));
        return this;
    }

    /// <summary>One step; a guard step (<paramref name="Guard"/> set) skips the <paramref name="Guarded"/> steps after it when its guard fails.</summary>
    internal sealed record Step(string What, Action<PadScriptRun> Start, Func<PadScriptRun, bool> Done, Func<bool>? Guard = null, int Guarded = 0);
}

/// <summary>A script that cannot go on: a check failed or a wait timed out.</summary>
public sealed class PadScriptException(string message) : Exception(message);

/// <summary>What a run of a script came to.</summary>
public sealed record PadScriptResult(bool Finished, string? Failure, int Frames, IReadOnlyList<string> Trace, IReadOnlyList<string> Errors)
{
    /// <summary>The failure and the last steps, for an assertion message.</summary>
    public string Describe() =>
        $"{Failure ?? (Finished ? "finished" : "the game quit before the script ended")} after {Frames} frames; last steps: " +
        string.Join(" | ", Trace.TakeLast(12)) + (Errors.Count > 0 ? "; errors logged: " + string.Join(" | ", Errors.Take(5)) : "");
}

/// <summary>
/// Time in the current step, read from the game's own clock (unscaled, each frame's step capped by the host), so a
/// busy machine makes a step last more frames of wall time instead of running its timeout out.
/// </summary>
internal sealed class StepClock(GameClock clock)
{
    private double _start;

    public void Restart() => _start = clock.RealTime;

    public float Seconds => (float)(clock.RealTime - _start);
}
