/*
 * Drives one object from a controller's states. Advance moves the state's clock, writes the
 * sampled values through the bindings, raises the events between the event cursor and the new
 * time, then looks for a transition. Rebind, Play and TryTake all change state through Enter,
 * which resets clock, cursor and bindings together. Parameters and state are set up on first use,
 * so calls made before the animator is enabled work too.
 */
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;

namespace Quillmarch.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: stops while the time scale is 0.</summary>
    Normal,

    /// <summary>Real time: runs whatever the time scale.</summary>
    UnscaledTime,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: the current state's clip is sampled every frame after
/// tweens, its events are raised once per pass, then at most one transition is taken. Enabling the animator
/// starts it again from the entry state with default parameters, unless <see cref="KeepStateOnDisable"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    private const int MaxPassesPerFrame = 1000;

    /// <summary>
    /// Holds parameters of all types as floats: bools and triggers as 0 or 1, and integers
    /// converted, so beyond 16,777,216 they may be rounded.
    /// </summary>
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly List<Action<float>> _bindings = new();
    private AnimatorController? _controller;
    private AnimatorState? _state;
    private float _time;
    /// <summary>
    /// Time up to which events have been raised. The inclusive flag is set only by Enter, so an
    /// event exactly at the entry time is raised by the first advance and not again by the next.
    /// </summary>
    private float _eventCursor;
    private bool _eventCursorInclusive;
    private bool _initialized;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_controller == value) return;
            _controller = value;
            // Cleared even while inactive, so the next enable or parameter call rebinds to the new
            // controller despite KeepStateOnDisable.
            _initialized = false;
            if (IsActiveAndEnabled) Rebind();
        }
    }

    /// <summary>Multiplies every state's speed; 0 holds the animation where it is.</summary>
    public float Speed { get; set; } = 1;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    public bool KeepStateOnDisable { get; set; }

    /// <summary>Raised for every clip event passed, after the object's <see cref="IAnimationEventReceiver"/>s.</summary>
    public event Action<AnimationEvent>? EventRaised;

    public string? CurrentStateName => _state?.Name;

    public AnimatorState? CurrentState => _state;

    /// <summary>Seconds played in the current state (state speed and <see cref="Speed"/> applied).</summary>
    public float StateTime => _time;

    /// <summary>Passes of the current state's clip: 0 at entry, 1 at its end; beyond 1 while looping or holding.</summary>
    public float NormalizedTime
    {
        get
        {
            if (_state is null) return 0;
            float length = _state.Clip?.Length ?? 0;
            // A state with no clip or an empty one counts as finished, so an exit time of 1 or
            // less passes at once.
            return length > 0 ? _time / length : 1;
        }
    }

    public bool IsInState(string stateName) => _state?.Name == stateName;

    /// <summary>Enters a state at once, at a normalized time (0 = its start).</summary>
    public void Play(string stateName, float normalizedTime = 0)
    {
        EnsureInitialized();
        var state = _controller?.GetState(stateName);
        if (state is null)
        {
            WarnOnce("state:" + stateName, $"Animator '{Name}' has no state '{stateName}'.");
            return;
        }
        // Turns passes into seconds: 0.5 of a 2-second clip enters at 1. Without a clip the state
        // starts at 0.
        Enter(state, Math.Max(0, normalizedTime) * (state.Clip?.Length ?? 0));
    }

    /// <summary>
    /// The trigger stays set until a transition testing it is taken, it is reset, or the animator
    /// rebinds.
    /// </summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0);

    public bool GetTrigger(string name) => Get(name, AnimatorParameterType.Trigger) != 0;

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1 : 0);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0;

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    /// <summary>Back to the entry state with every parameter at its default.</summary>
    public void Rebind()
    {
        // Set before Enter, whose sampling runs track setters: one that touched a parameter here
        // would otherwise start Rebind again.
        _initialized = true;
        _values.Clear();
        _state = null;
        _bindings.Clear();
        if (_controller is null) return;
        foreach (var p in _controller.Parameters) _values[p.Name] = p.DefaultValue;
        // With no entry state, or a name the controller lacks, the animator stays stateless and
        // Advance does nothing until Play enters one.
        var entry = _controller.EntryState is null ? null : _controller.GetState(_controller.EntryState);
        if (entry is not null) Enter(entry, 0);
    }

    protected internal override void OnEnable()
    {
        // A state or parameter set while disabled therefore survives enabling only with
        // KeepStateOnDisable.
        if (!_initialized || !KeepStateOnDisable) Rebind();
        Runtime.Current.Animation.Register(this);
    }

    protected internal override void OnDisable() => Runtime.Current.Animation.Unregister(this);

    protected internal override void OnDestroy()
    {
        if (Runtime.HasCurrent) Runtime.Current.Animation.Unregister(this);
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds of the animator's clock.</summary>
    internal void Advance(float deltaTime)
    {
        var state = _state;
        if (state is null) return;
        // A negative speed holds the clock instead of reversing it. The time is not wrapped for
        // loops, since NormalizedTime and RaiseEvents count passes from it.
        _time += Math.Max(0, deltaTime * Speed * state.Speed);
        // Sampled before the events, so handlers see the object as it is at the new time.
        Sample();
        RaiseEvents(state, _eventCursor, _eventCursorInclusive, _time);
        // An event handler may have played another state or destroyed the object.
        if (!this.IsAlive() || _state != state) return;
        _eventCursor = _time;
        _eventCursorInclusive = false;
        TryTransition();
    }

    /// <summary>
    /// Tracks are bound once here, so a child or renderer added later is not animated until the
    /// state is entered again. Tracks without a target are left out. The closing sample shows the
    /// new state at once, and values its clip has no track for keep what they had.
    /// </summary>
    private void Enter(AnimatorState state, float time)
    {
        _state = state;
        _time = time;
        _eventCursor = time;
        _eventCursorInclusive = true;
        _bindings.Clear();
        if (state.Clip is not null)
            foreach (var track in state.Clip.Tracks)
                if (track.Bind(GameObject) is { } binding)
                    _bindings.Add(binding);
        Sample();
    }

    private void Sample()
    {
        if (_state?.Clip is null || _bindings.Count == 0) return;
        float t = LocalTime(_state, _time);
        foreach (var binding in _bindings) binding(t);
    }

    /// <summary>
    /// For a length of 2, time 2.5 gives 0.5 when looping and 2 when not. An exact multiple such as
    /// 4 gives 2, the end of the pass, not its start.
    /// </summary>
    private static float LocalTime(AnimatorState state, float time)
    {
        float length = state.Clip?.Length ?? 0;
        if (length <= 0) return 0;
        if (!state.Loop) return Math.Min(time, length);
        float t = time % length;
        return t == 0 && time > 0 ? length : t;
    }

    private void RaiseEvents(AnimatorState state, float from, bool inclusive, float to)
    {
        var clip = state.Clip;
        if (clip is null || clip.Events.Count == 0) return;
        float length = clip.Length;
        // Without looping, events are raised up to the clip's end and then no more. An empty
        // looping clip comes here too, which avoids dividing by zero and raises its events at 0
        // once per entry.
        if (!state.Loop || length <= 0)
        {
            float end = Math.Min(to, length);
            if (from > end || (from == end && !inclusive)) return;
            RaiseWindow(clip, from, inclusive, end);
            return;
        }
        // Splits the span by pass. With length 2, from 1.5 to 4.5 gives passes 0 to 2: after 1.5
        // up to 2, then 0 to 2, then 0 to 0.5, where later passes include their start.
        int first = (int)Math.Floor(from / length);
        int last = (int)Math.Floor(to / length);
        // Drops the oldest passes when a step spans too many. With length 1, from 0 to 5000, first
        // becomes 4000 and its start -4000, which still covers that whole pass.
        if (last - first > MaxPassesPerFrame) first = last - MaxPassesPerFrame;
        for (int pass = first; pass <= last; pass++)
        {
            float start = pass == first ? from - pass * length : 0;
            float end = pass == last ? to - pass * length : length;
            bool startInclusive = pass != first || inclusive;
            if (start > end || (start == end && !startInclusive)) continue;
            RaiseWindow(clip, start, startInclusive, end);
            // A handler that changes the state ends the walk here, after the rest of the current
            // window has been raised.
            if (!this.IsAlive() || _state != state) return;
        }
    }

    private void RaiseWindow(AnimationClip clip, float from, bool inclusive, float to)
    {
        // Indexed walks here and below: these run every frame, and an interface enumerator would be made each time.
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // Stopping early relies on the clip keeping its events in time order.
            if (e.Time > to) break;
            if (e.Time < from || (e.Time == from && !inclusive)) continue;
            Dispatch(e);
            if (!this.IsAlive()) return;
        }
    }

    private void Dispatch(AnimationEvent e)
    {
        using var owner = WaitOwner.Enter(WaitOwner.For(this));
        foreach (var receiver in GetComponents<IAnimationEventReceiver>())
        {
            // Disabled behaviours are passed over; a receiver's exception is logged below so that
            // the others still get the event.
            if (receiver is Behaviour b && !b.IsActiveAndEnabled) continue;
            try
            {
                receiver.OnAnimationEvent(e);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, this);
            }
        }
        Listeners.Raise(EventRaised, e);
    }

    private void TryTransition()
    {
        if (_controller is null || _state is null) return;
        var any = _controller.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without this, a condition that stays true would re-enter the state on every advance
            // and keep it at its start.
            if (!t.CanTransitionToSelf && t.Destination == _state.Name) continue;
            if (TryTake(t)) return;
        }
        var own = _state.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (TryTake(own[i]))
                return;
    }

    /// <summary>
    /// Conditions must all hold. With neither an exit time nor conditions, a transition is never
    /// taken.
    /// </summary>
    private bool TryTake(AnimatorTransition t)
    {
        if (t.ExitTime is { } exit && NormalizedTime < exit) return false;
        if (t.ExitTime is null && t.Conditions.Count == 0) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (!Holds(conditions[i]))
                return false;
        var destination = _controller!.GetState(t.Destination);
        if (destination is null)
        {
            WarnOnce("state:" + t.Destination, $"Animator '{Name}' has a transition to the missing state '{t.Destination}'.");
            return false;
        }
        // Triggers are cleared only once the destination is known to exist, so a missing state
        // leaves them set.
        foreach (var c in t.Conditions)
            if (_controller.GetParameter(c.Parameter)?.Type == AnimatorParameterType.Trigger)
                _values[c.Parameter] = 0;
        // Time played beyond the exit time is not carried over: the destination starts at 0.
        Enter(destination, 0);
        return true;
    }

    private bool Holds(AnimatorCondition c)
    {
        // An unknown parameter fails its condition in every mode, IfNot and NotEqual included.
        if (!_values.TryGetValue(c.Parameter, out var v)) return false;
        return c.Mode switch
        {
            ConditionMode.If => v != 0,
            ConditionMode.IfNot => v == 0,
            ConditionMode.Equals => v == c.Threshold,
            ConditionMode.NotEqual => v != c.Threshold,
            ConditionMode.Greater => v > c.Threshold,
            ConditionMode.Less => v < c.Threshold,
            _ => false,
        };
    }

    private void EnsureInitialized()
    {
        if (!_initialized) Rebind();
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        EnsureInitialized();
        if (!CheckParameter(name, type)) return;
        _values[name] = value;
    }

    /// <summary>
    /// A missing parameter or one of another type reads as 0, or false, after a warning.
    /// </summary>
    private float Get(string name, AnimatorParameterType type)
    {
        EnsureInitialized();
        return CheckParameter(name, type) && _values.TryGetValue(name, out var v) ? v : 0;
    }

    private bool CheckParameter(string name, AnimatorParameterType type)
    {
        var p = _controller?.GetParameter(name);
        if (p is null)
        {
            WarnOnce("param:" + name, $"Animator '{Name}' has no parameter '{name}'.");
            return false;
        }
        if (p.Type != type)
        {
            WarnOnce("type:" + name, $"Animator '{Name}': the parameter '{name}' is a {p.Type}, not a {type}.");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Keys are never cleared, even by a new controller. Play and TryTake share the "state:"
    /// prefix, so a missing state is reported once between them.
    /// </summary>
    private void WarnOnce(string key, string message)
    {
        if (_warned.Add(key)) Log.Warning(message, this);
    }
}
