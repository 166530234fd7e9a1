using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Tweening;

/// <summary>
/// A punch or a shake: the value swings around where it stood at the start through a series of waypoints and
/// comes back to it at the end. The number of swings is <c>vibrato × duration</c> (at least 2: out and back).
/// </summary>
public sealed class VibrationTween : Tween
{
    private readonly Func<Vector3> _getter;
    private readonly Action<Vector3> _setter;
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private readonly float _randomness;
    private readonly bool _fadeOut;
    private readonly bool _isShake;
    private Vector3[] _waypoints = [];

    private VibrationTween(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration,
        int vibrato, float elasticity, float randomness, bool fadeOut, bool isShake)
        : base(target, duration, Ease.Linear)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _strength = strength;
        _vibrato = Math.Max(vibrato, 0);
        _elasticity = Math.Clamp(elasticity, 0, 1);
        _randomness = Math.Clamp(randomness, 0, 180);
        _fadeOut = fadeOut;
        _isShake = isShake;
    }

    /// <summary>
    /// Swings out by <paramref name="strength"/> and back; with <paramref name="elasticity"/> 1 each swing goes as far
    /// past the start the other way (decaying), with 0 it never passes the start.
    /// </summary>
    internal static VibrationTween Punch(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 strength,
        float duration, int vibrato, float elasticity) =>
        new(target, getter, setter, strength, duration, vibrato, elasticity, 0, fadeOut: true, isShake: false);

    /// <summary>
    /// Moves to random offsets of up to <paramref name="strength"/> per axis; each next direction turns about 180°
    /// give or take <paramref name="randomness"/> degrees; with <paramref name="fadeOut"/> the offsets shrink to the end.
    /// </summary>
    internal static VibrationTween Shake(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 strength,
        float duration, int vibrato, float randomness, bool fadeOut) =>
        new(target, getter, setter, strength, duration, vibrato, 0, randomness, fadeOut, isShake: true);

    /// <summary>The value taken when the tween started, which it returns to.</summary>
    public Vector3 StartValue { get; private set; }

    private protected override void Startup()
    {
        StartValue = _getter();
        int count = Math.Max(2, (int)(_vibrato * Duration));
        _waypoints = new Vector3[count];
        if (_isShake) BuildShake(_waypoints);
        else BuildPunch(_waypoints);
    }

    private void BuildPunch(Vector3[] points)
    {
        int last = points.Length - 1;
        for (int i = 0; i < last; i++)
        {
            float decay = (float)(last - i) / last;
            float direction = (i & 1) == 0 ? 1 : -_elasticity;
            points[i] = _strength * (decay * direction);
        }
        points[last] = Vector3.Zero;
    }

    private void BuildShake(Vector3[] points)
    {
        int last = points.Length - 1;
        float angle = CosmeticRandom.Range(0f, 360f);
        for (int i = 0; i < last; i++)
        {
            if (i > 0) angle = angle - 180 + CosmeticRandom.Range(-_randomness, _randomness);
            float radians = angle * MathF.PI / 180;
            float size = _fadeOut ? (float)(last - i) / last : 1;
            points[i] = new Vector3(
                MathF.Cos(radians) * _strength.X,
                MathF.Sin(radians) * _strength.Y,
                CosmeticRandom.Range(-1f, 1f) * _strength.Z) * size;
        }
        points[last] = Vector3.Zero;
    }

    private protected override void Apply(float eased, float linear)
    {
        int count = _waypoints.Length;
        float u = Math.Clamp(eased, 0, 1) * count;
        int i = Math.Min((int)u, count - 1);
        float f = u - i;
        var from = i == 0 ? Vector3.Zero : _waypoints[i - 1];
        // A punch swing slows into each turn; a shake jumps between its points.
        if (!_isShake) f = 1 - (1 - f) * (1 - f);
        _setter(StartValue + Vector3.Lerp(from, _waypoints[i], f));
    }
}
