using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Tweening;

/// <summary>Tweens one value, read and written through a getter and a setter, from its value at the start to an end value.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;

    internal ValueTween(object? target, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(target, duration, TweenSettings.DefaultEase)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = lerp;
        EndValue = end;
    }

    /// <summary>The value taken when the tween started.</summary>
    public T StartValue { get; private set; }

    public T EndValue { get; }

    private protected override void Startup() => StartValue = _getter();

    private protected override void Apply(float eased, float linear) => _setter(_lerp(StartValue, EndValue, eased));
}

/// <summary>Unclamped interpolation of the value types the tweens support (eases such as Back overshoot).</summary>
internal static class TweenLerp
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Color, Color, float, Color> Color = static (a, b, t) => Core.Color.LerpUnclamped(a, b, t);
}
