namespace Quillmarch.Engine.Animation;

public enum AnimatorParameterType
{
    Trigger,
    Bool,
    Int,
    Float,
}

public enum ConditionMode
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,
    Equals,
    NotEqual,
    Greater,
    Less,
}

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);

public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0);

/// <summary>
/// A move to another state, taken instantly when all its conditions hold and, if it has an exit time, once the
/// state's normalized time has reached it. Triggers that a transition tests are consumed when it is taken.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(string destination)
    {
        Destination = destination;
    }

    public string Destination { get; }

    /// <summary>Normalized time of the source state at which the transition may be taken; null for none.</summary>
    public float? ExitTime { get; set; }

    /// <summary>For "any state" transitions: whether it may re-enter the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public AnimatorTransition When(string parameter, ConditionMode mode = ConditionMode.If, float threshold = 0)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WhenBool(string parameter, bool value) => When(parameter, value ? ConditionMode.If : ConditionMode.IfNot);

    public AnimatorTransition AfterExitTime(float normalizedTime = 1)
    {
        ExitTime = normalizedTime;
        return this;
    }
}

/// <summary>A named state: a clip played at a speed, once (holding its last frame) or looping.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(string name, AnimationClip? clip, float speed, bool loop)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        Loop = loop;
    }

    public string Name { get; }

    public AnimationClip? Clip { get; set; }

    public float Speed { get; set; }

    public bool Loop { get; set; }

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition(destination);
        _transitions.Add(t);
        return t;
    }
}

/// <summary>The states, parameters and transitions shared by every animator that uses it.</summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorTransition> _anyState = new();

    public AnimatorController(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public string? EntryState { get; set; }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>Transitions checked from every state, before the current state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1, bool loop = false)
    {
        if (GetState(name) is not null) throw new ArgumentException($"The state '{name}' already exists.", nameof(name));
        var state = new AnimatorState(name, clip, speed, loop);
        _states.Add(state);
        EntryState ??= name;
        return state;
    }

    public AnimatorState? GetState(string name) => _states.FirstOrDefault(s => s.Name == name);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0);

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0);

    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);

    public AnimatorController AddFloat(string name, float defaultValue = 0) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorParameter? GetParameter(string name) => _parameters.FirstOrDefault(p => p.Name == name);

    /// <summary>A transition from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        var state = GetState(from) ?? throw new ArgumentException($"No state '{from}'.", nameof(from));
        return state.AddTransition(to);
    }

    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition(to);
        _anyState.Add(t);
        return t;
    }

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        if (GetParameter(name) is not null) throw new ArgumentException($"The parameter '{name}' already exists.", nameof(name));
        _parameters.Add(new AnimatorParameter(name, type, value));
        return this;
    }
}
