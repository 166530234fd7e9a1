using System.Runtime.CompilerServices;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;

namespace Quillmarch.Engine.Tweening;

/// <summary>How a looping tween begins its next pass.</summary>
public enum LoopType
{
    /// <summary>Every pass runs from the start to the end.</summary>
    Restart,

    /// <summary>Passes alternate: start to end, then end back to start.</summary>
    Yoyo,
}

/// <summary>
/// Something that changes over time: a single value tween or a <see cref="Sequence"/>. A tween is created playing,
/// starts (takes its start values) on its first update after its delay, and is killed once it completes.
/// Settings are made with the fluent extensions of <see cref="TweenSettings"/>; <c>await tween</c> waits until it
/// completes or is killed. A tween belongs to the scene whose work made it, and an await of it to the scene whose work
/// awaits (<see cref="WaitOwner"/>): a tween of an unloaded scene stops with no callback, and an await of an unloaded
/// scene never resumes.
/// </summary>
public abstract class Tween
{
    // Frame times summed in floats fall a hair short of round durations; this much short still ends the tween.
    private const float EndTolerance = 1e-5f;

    private TaskCompletionSource? _done;
    private Scene? _awaiter;
    private float _position;
    private float _renderedPosition = -1;
    private int _loop = -1;
    private bool _completing;

    internal Tween(object? target, float duration, Ease defaultEase)
    {
        Target = target;
        Duration = float.IsFinite(duration) && duration > 0 ? duration : 0;
        Ease = defaultEase;
        Owner = WaitOwner.Current;
        Runtime.Current.Tweens.Add(this);
    }

    /// <summary>The scene whose work made the tween; its callbacks run as that work.</summary>
    internal Scene? Owner { get; }

    private bool OwnerIsGone => WaitOwner.IsGone(Owner);

    /// <summary>The object changed; a destroyed engine object (or a destroyed renderer's own material) as target kills the tween silently.</summary>
    public object? Target
    {
        get => _target;
        internal set
        {
            _target = value;
            // A renderer's own material lives as long as the renderer: a tween of it goes with the renderer.
            _targetObject = value switch
            {
                EngineObject obj => obj,
                Material { Owner: { } owner } => owner,
                _ => null,
            };
        }
    }

    private object? _target;
    // The engine object whose life bounds the tween, so that each frame's liveness check needs no type test.
    private EngineObject? _targetObject;

    /// <summary>An extra key for <see cref="Tweens.Kill"/> and <see cref="Tweens.IsTweening"/>.</summary>
    public object? Id { get; internal set; }

    /// <summary>Seconds of one pass (without the delay).</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds before the tween starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of passes; −1 repeats without end.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; }

    /// <summary>The Back overshoot or the Elastic amplitude.</summary>
    public float Overshoot { get; internal set; } = Easing.DefaultOvershoot;

    /// <summary>The Elastic period (0 takes the default).</summary>
    public float Period { get; internal set; }

    /// <summary>True when the tween runs on real time, so it keeps running while the time scale is 0.</summary>
    public bool IsRealTime { get; internal set; }

    /// <summary>False once the tween has completed or been killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once the tween has reached its end (not when it was killed before that).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True once the tween has started (its delay is over).</summary>
    public bool HasStarted { get; private set; }

    /// <summary>The sequence this tween belongs to, if any; a nested tween is run by its sequence.</summary>
    public Sequence? Parent { get; internal set; }

    internal Action? StartCallback;
    internal Action? UpdateCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;

    /// <summary>Seconds of the whole tween: delay plus every pass (one pass when it loops without end).</summary>
    internal float Span => Delay + Duration * (Loops < 0 ? 1 : Loops);

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            Complete();
            return;
        }
        End();
    }

    /// <summary>Jumps to the end (the end of the current pass when it loops without end), completes and is killed.</summary>
    public void Complete()
    {
        // A callback of the final update may ask again: the completion under way answers it.
        if (!IsActive || _completing) return;
        if (!TargetIsAlive() || OwnerIsGone)
        {
            End();
            return;
        }
        _completing = true;
        int loops = Loops < 0 ? Math.Max(_loop, 0) + 1 : Loops;
        RenderGuarded(Delay + Duration * loops, loops, forceComplete: true);
        if (IsActive) End();
    }

    /// <summary>A task that finishes when the tween completes or is killed; it never fails and never hangs.</summary>
    public Task AsTask()
    {
        if (!IsActive) return Task.CompletedTask;
        if (_done is null)
        {
            _done = new TaskCompletionSource();
            _awaiter = WaitOwner.Current;
        }
        return _done.Task;
    }

    /// <summary>Lets a caller write <c>await tween</c>; it resumes on the main loop.</summary>
    public TaskAwaiter GetAwaiter() => AsTask().GetAwaiter();

    /// <summary>Takes the start values; runs once, when the delay is over.</summary>
    private protected abstract void Startup();

    /// <summary>Shows the state at <paramref name="eased"/> progress of a pass (<paramref name="linear"/> before easing).</summary>
    private protected abstract void Apply(float eased, float linear);

    /// <summary>A restart loop begins its next pass.</summary>
    private protected virtual void OnRestartPass()
    {
    }

    private protected virtual void OnEnded()
    {
    }

    /// <summary>Advances a top-level tween by the frame's time; the manager calls this once a frame.</summary>
    internal void Advance(float delta)
    {
        if (!TargetIsAlive() || OwnerIsGone)
        {
            End();
            return;
        }
        if (delta <= 0) return;
        _position += delta;
        RenderGuarded(_position, Loops, forceComplete: false);
        if (IsComplete && IsActive) End();
    }

    /// <summary>Shows the tween at <paramref name="position"/> seconds since it was created; sequences call this for their children.</summary>
    internal void RenderNested(float position)
    {
        if (!IsActive) return;
        if (!TargetIsAlive() || OwnerIsGone)
        {
            End();
            return;
        }
        if (position < 0) position = -1;
        float span = Span;
        if (position > span) position = span;
        if (position == _renderedPosition) return;
        RenderGuarded(position, Loops < 0 ? 1 : Loops, forceComplete: false);
    }

    private void RenderGuarded(float position, int loops, bool forceComplete)
    {
        try
        {
            Render(position, loops, forceComplete);
        }
        catch (Exception e)
        {
            Log.Exception(e, Target as EngineObject);
            End();
        }
    }

    private void Render(float position, int loops, bool forceComplete)
    {
        float previous = _renderedPosition;
        _renderedPosition = position;
        if (position < Delay)
        {
            // Only a sequence playing backwards comes here after the start: show the first frame again.
            if (HasStarted && previous >= Delay)
            {
                IsComplete = false;
                _loop = 0;
                ApplyPass(0);
            }
            return;
        }

        if (!HasStarted)
        {
            HasStarted = true;
            Startup();
            Invoke(StartCallback);
            if (!IsActive) return;
        }

        float local = position - Delay;
        bool finite = loops >= 0;
        bool ends = forceComplete || Duration <= 0 || (finite && local >= Duration * loops - EndTolerance);
        int loop;
        float t;
        if (ends)
        {
            loop = Math.Max(loops - 1, 0);
            t = 1;
        }
        else
        {
            loop = (int)(local / Duration);
            t = local / Duration - loop;
        }

        if (_loop >= 0 && loop > _loop)
        {
            // Finish the pass that was running before beginning the next one.
            ApplyPass(PassEnd(_loop));
            if (!IsActive) return;
            if (LoopType == LoopType.Restart) OnRestartPass();
        }
        _loop = loop;
        ApplyPass(LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 1 - t : t);
        if (!IsActive) return;
        Invoke(UpdateCallback);
        if (!IsActive) return;

        if (ends && !IsComplete)
        {
            IsComplete = true;
            Invoke(CompleteCallback);
        }
        else if (!ends)
        {
            IsComplete = false;
        }
    }

    private float PassEnd(int loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 0 : 1;

    private void ApplyPass(float linear) => Apply(Easing.Evaluate(Ease, linear, Overshoot, Period), linear);

    private bool TargetIsAlive() => _targetObject is null || _targetObject.IsAlive();

    /// <summary>Marks the tween killed: its kill callback runs and its awaiters resume, unless their scenes are gone.</summary>
    private void End()
    {
        if (!IsActive) return;
        IsActive = false;
        OnEnded();
        Invoke(KillCallback);
        if (!WaitOwner.IsGone(_awaiter)) _done?.TrySetResult();
        _done = null;
    }

    private protected void Invoke(Action? callback)
    {
        if (callback is null || OwnerIsGone) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, Target as EngineObject);
        }
    }

    internal bool Matches(object target) => ReferenceEquals(Target, target) || (Id is not null && Id.Equals(target));
}
