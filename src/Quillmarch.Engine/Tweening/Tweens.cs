using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Tweening;

/// <summary>Static access to the current runtime's tweens: generic value tweens, sequences, kills and queries.</summary>
public static class Tweens
{
    private static TweenManager Manager => Runtime.Current.Tweens;

    /// <summary>Tweens any float from its value at the start to <paramref name="end"/>.</summary>
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new(null, getter, setter, end, duration, TweenLerp.Float);

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new(null, getter, setter, end, duration, TweenLerp.Vector2);

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new(null, getter, setter, end, duration, TweenLerp.Vector3);

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new(null, getter, setter, end, duration, TweenLerp.Color);

    /// <summary>An empty sequence to fill with <see cref="Sequence.Append"/>, <see cref="Sequence.Join"/> and the rest.</summary>
    public static Sequence Sequence() => new();

    /// <summary>True when a playing tween has this target or id.</summary>
    public static bool IsTweening(object target) => Manager.IsTweening(target);

    /// <summary>Kills the tweens with this target or id; with <paramref name="complete"/> they first jump to their end and complete.</summary>
    public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);

    public static int KillAll(bool complete = false) => Manager.KillAll(complete);
}
