using System.Numerics;

namespace Quillmarch.Engine.Tweening;

/// <summary>Moves to an end position in a number of hops that rise <c>power</c> above the straight path.</summary>
public sealed class JumpTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;

    internal JumpTween(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration)
        : base(target, duration, TweenSettings.DefaultEase)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        EndValue = end;
        Power = power;
        Jumps = Math.Max(jumps, 1);
    }

    public Vector3 StartValue { get; private set; }

    public Vector3 EndValue { get; }

    public float Power { get; }

    public int Jumps { get; }

    private protected override void Startup() => StartValue = _getter();

    // The ease shapes the travel along the path; the hops keep even timing so each lands on the path.
    private protected override void Apply(float eased, float linear)
    {
        var value = StartValue + (EndValue - StartValue) * eased;
        float phase = Math.Clamp(linear, 0, 1) * Jumps;
        float hop = phase - MathF.Floor(phase);
        value.Y += Power * 4 * hop * (1 - hop);
        _setter(value);
    }
}
