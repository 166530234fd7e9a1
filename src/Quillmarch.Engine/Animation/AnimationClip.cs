using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Animation;

public enum Interpolation
{
    /// <summary>Values blend linearly between keyframes.</summary>
    Linear,

    /// <summary>Each keyframe's value holds until the next keyframe.</summary>
    Step,
}

public readonly record struct Keyframe<T>(float Time, T Value);

/// <summary>A named moment of a clip; raised to the animator's object when playback passes it.</summary>
public sealed record AnimationEvent(float Time, string FunctionName, string StringParameter = "", float FloatParameter = 0, int IntParameter = 0);

/// <summary>Receives the events of the clips played by an animator on the same object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent animationEvent);
}

/// <summary>
/// Keyframed values over time: transform values, renderer colours, frames handed to a setter, any typed value,
/// and named events. Tracks address an object by a child path from the animated object ("" is the object itself).
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;

    public AnimationClip(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>The clip's length in seconds: the last keyframe or event unless set explicitly.</summary>
    public float Length
    {
        get => _length ?? Math.Max(_tracks.Count == 0 ? 0 : _tracks.Max(t => t.Duration), _events.Count == 0 ? 0 : _events.Max(e => e.Time));
        set => _length = Math.Max(0, value);
    }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>The events in time order (events at one time keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>A track of any value: <paramref name="bind"/> finds the setter on the addressed object (null skips it).</summary>
    public AnimationClip AddTrack<T>(string path, Func<GameObject, Action<T>?> bind, Func<T, T, float, T>? lerp, Interpolation interpolation, params Keyframe<T>[] keys)
    {
        _tracks.Add(new Track<T>(path, bind, lerp, interpolation, keys));
        return this;
    }

    public AnimationClip LocalPosition(string path, Interpolation interpolation, params Keyframe<Vector3>[] keys) =>
        AddTrack<Vector3>(path, go => v => go.Transform.LocalPosition = v, Vector3.Lerp, interpolation, keys);

    public AnimationClip LocalScale(string path, Interpolation interpolation, params Keyframe<Vector3>[] keys) =>
        AddTrack<Vector3>(path, go => v => go.Transform.LocalScale = v, Vector3.Lerp, interpolation, keys);

    /// <summary>Local z-rotation in degrees.</summary>
    public AnimationClip LocalRotation(string path, Interpolation interpolation, params Keyframe<float>[] keys) =>
        AddTrack<float>(path, go => v => go.Transform.LocalRotation = v, static (a, b, t) => a + (b - a) * t, interpolation, keys);

    /// <summary>The colour of the first <see cref="Renderer"/> on the addressed object.</summary>
    public AnimationClip RendererColor(string path, Interpolation interpolation, params Keyframe<Color>[] keys) =>
        AddTrack<Color>(path, go =>
        {
            var renderer = go.GetComponent<Renderer>();
            return renderer is null ? null : c => renderer.Color = c;
        }, Color.Lerp, interpolation, keys);

    /// <summary>Evenly spaced frames (e.g. sprites) handed to a setter, <paramref name="frameRate"/> per second.</summary>
    public AnimationClip Frames<TFrame>(string path, float frameRate, IReadOnlyList<TFrame> frames, Func<GameObject, Action<TFrame>?> bind)
    {
        if (frameRate <= 0) throw new ArgumentOutOfRangeException(nameof(frameRate));
        var keys = frames.Select((f, i) => new Keyframe<TFrame>(i / frameRate, f)).ToArray();
        AddTrack(path, bind, null, Interpolation.Step, keys);
        if (frames.Count > 0) _length = Math.Max(_length ?? 0, frames.Count / frameRate);
        return this;
    }

    /// <summary>Frame indices 0..count-1 handed to a setter, <paramref name="frameRate"/> per second.</summary>
    public AnimationClip FrameIndices(string path, float frameRate, int count, Func<GameObject, Action<int>?> bind) =>
        Frames(path, frameRate, Enumerable.Range(0, count).ToArray(), bind);

    public AnimationClip AddEvent(float time, string functionName, string stringParameter = "", float floatParameter = 0, int intParameter = 0)
    {
        var e = new AnimationEvent(Math.Max(0, time), functionName, stringParameter, floatParameter, intParameter);
        int at = _events.FindLastIndex(x => x.Time <= e.Time) + 1;
        _events.Insert(at, e);
        return this;
    }
}

/// <summary>One animated value of a clip.</summary>
public abstract class AnimationTrack
{
    protected AnimationTrack(string path)
    {
        Path = path ?? "";
    }

    /// <summary>Child path from the animated object; "" is the object itself.</summary>
    public string Path { get; }

    public abstract float Duration { get; }

    /// <summary>Binds the track to the object it addresses under <paramref name="root"/>; null when it is missing.</summary>
    internal abstract Action<float>? Bind(GameObject root);

    internal GameObject? Resolve(GameObject root)
    {
        if (Path.Length == 0) return root;
        return root.Transform.Find(Path)?.GameObject;
    }
}

/// <summary>Keyframes of one typed value and how to find its setter.</summary>
public sealed class Track<T> : AnimationTrack
{
    private readonly Func<GameObject, Action<T>?> _bind;
    private readonly Func<T, T, float, T>? _lerp;
    private readonly Keyframe<T>[] _keys;

    public Track(string path, Func<GameObject, Action<T>?> bind, Func<T, T, float, T>? lerp, Interpolation interpolation, IEnumerable<Keyframe<T>> keys)
        : base(path)
    {
        _bind = bind;
        _lerp = lerp;
        Interpolation = lerp is null ? Interpolation.Step : interpolation;
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public Interpolation Interpolation { get; }

    public IReadOnlyList<Keyframe<T>> Keys => _keys;

    public override float Duration => _keys.Length == 0 ? 0 : _keys[^1].Time;

    /// <summary>The value at a time: the first key before it, the last after it, between keys by the interpolation.</summary>
    public T? Evaluate(float time)
    {
        if (_keys.Length == 0) return default;
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[^1].Time) return _keys[^1].Value;
        int hi = 1;
        while (_keys[hi].Time <= time) hi++;
        var a = _keys[hi - 1];
        var b = _keys[hi];
        if (Interpolation == Interpolation.Step || _lerp is null) return a.Value;
        float span = b.Time - a.Time;
        return span <= 0 ? b.Value : _lerp(a.Value, b.Value, (time - a.Time) / span);
    }

    internal override Action<float>? Bind(GameObject root)
    {
        if (_keys.Length == 0) return null;
        var target = Resolve(root);
        if (target is null) return null;
        var setter = _bind(target);
        if (setter is null) return null;
        return t => setter(Evaluate(t)!);
    }
}
