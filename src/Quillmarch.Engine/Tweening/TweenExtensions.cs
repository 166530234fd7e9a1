using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Tweening;

/// <summary>
/// Tweens of transforms, renderers and materials. The object extended is the tween's target, so
/// <see cref="Tweens.Kill"/> with it stops them. Start values are taken when each tween starts.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static ValueTween<Vector3> TweenPosition(this Transform transform, Vector3 end, float duration) =>
        new(transform, () => transform.Position, v => transform.Position = v, end, duration, TweenLerp.Vector3);

    public static ValueTween<float> TweenPositionX(this Transform transform, float end, float duration) =>
        new(transform, () => transform.Position.X, v => transform.Position = transform.Position with { X = v }, end, duration, TweenLerp.Float);

    public static ValueTween<float> TweenPositionY(this Transform transform, float end, float duration) =>
        new(transform, () => transform.Position.Y, v => transform.Position = transform.Position with { Y = v }, end, duration, TweenLerp.Float);

    public static ValueTween<float> TweenPositionZ(this Transform transform, float end, float duration) =>
        new(transform, () => transform.Position.Z, v => transform.Position = transform.Position with { Z = v }, end, duration, TweenLerp.Float);

    /// <summary>Moves an interface rectangle's anchored position to <paramref name="end"/>.</summary>
    public static ValueTween<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration) =>
        new(rect, () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration, TweenLerp.Vector2);

    public static ValueTween<float> TweenAnchoredPositionY(this RectTransform rect, float end, float duration) =>
        new(rect, () => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, end, duration, TweenLerp.Float);

    /// <summary>Moves the position relative to the parent to <paramref name="end"/>.</summary>
    public static ValueTween<Vector3> TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        new(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, end, duration, TweenLerp.Vector3);

    public static ValueTween<float> TweenLocalPositionX(this Transform transform, float end, float duration) =>
        new(transform, () => transform.LocalPosition.X, v => transform.LocalPosition = transform.LocalPosition with { X = v }, end, duration, TweenLerp.Float);

    public static ValueTween<float> TweenLocalPositionY(this Transform transform, float end, float duration) =>
        new(transform, () => transform.LocalPosition.Y, v => transform.LocalPosition = transform.LocalPosition with { Y = v }, end, duration, TweenLerp.Float);

    public static ValueTween<float> TweenLocalPositionZ(this Transform transform, float end, float duration) =>
        new(transform, () => transform.LocalPosition.Z, v => transform.LocalPosition = transform.LocalPosition with { Z = v }, end, duration, TweenLerp.Float);

    /// <summary>Changes the local scale to <paramref name="end"/>.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform transform, Vector3 end, float duration) =>
        new(transform, () => transform.LocalScale, v => transform.LocalScale = v, end, duration, TweenLerp.Vector3);

    /// <summary>Turns the world z-rotation to <paramref name="degrees"/> (the plain difference, not the shortest way).</summary>
    public static ValueTween<float> TweenRotation(this Transform transform, float degrees, float duration) =>
        new(transform, () => transform.Rotation, v => transform.Rotation = v, degrees, duration, TweenLerp.Float);

    public static ValueTween<float> TweenLocalRotation(this Transform transform, float degrees, float duration) =>
        new(transform, () => transform.LocalRotation, v => transform.LocalRotation = v, degrees, duration, TweenLerp.Float);

    /// <summary>Hops along to the world position <paramref name="end"/>, rising <paramref name="power"/> in each of <paramref name="jumps"/> hops.</summary>
    public static JumpTween TweenJump(this Transform transform, Vector3 end, float power, int jumps, float duration) =>
        new(transform, () => transform.Position, v => transform.Position = v, end, power, jumps, duration);

    /// <summary>Punches the local position by <paramref name="strength"/> and swings back to where it was.</summary>
    public static VibrationTween TweenPunchPosition(this Transform transform, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1) =>
        VibrationTween.Punch(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, strength, duration, vibrato, elasticity);

    /// <summary>Punches the local scale by <paramref name="strength"/> (added to it) and swings back to where it was.</summary>
    public static VibrationTween TweenPunchScale(this Transform transform, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1) =>
        VibrationTween.Punch(transform, () => transform.LocalScale, v => transform.LocalScale = v, strength, duration, vibrato, elasticity);

    /// <summary>Punches the local z-rotation by <paramref name="degrees"/> and swings back.</summary>
    public static VibrationTween TweenPunchRotation(this Transform transform, float degrees, float duration, int vibrato = 10, float elasticity = 1) =>
        VibrationTween.Punch(transform, () => new Vector3(transform.LocalRotation, 0, 0), v => transform.LocalRotation = v.X,
            new Vector3(degrees, 0, 0), duration, vibrato, elasticity);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> per axis and returns it to where it was.</summary>
    public static VibrationTween TweenShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90, bool fadeOut = true) =>
        VibrationTween.Shake(transform, () => transform.LocalPosition, v => transform.LocalPosition = v, strength, duration, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local position by up to <paramref name="strength"/> on every axis.</summary>
    public static VibrationTween TweenShakePosition(this Transform transform, float duration, float strength, int vibrato = 10,
        float randomness = 90, bool fadeOut = true) =>
        transform.TweenShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>Shakes the local scale by up to <paramref name="strength"/> per axis and returns it to where it was.</summary>
    public static VibrationTween TweenShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90, bool fadeOut = true) =>
        VibrationTween.Shake(transform, () => transform.LocalScale, v => transform.LocalScale = v, strength, duration, vibrato, randomness, fadeOut);

    /// <summary>Shakes the local z-rotation by up to <paramref name="degrees"/> and returns it to where it was.</summary>
    public static VibrationTween TweenShakeRotation(this Transform transform, float duration, float degrees, int vibrato = 10,
        float randomness = 90, bool fadeOut = true) =>
        VibrationTween.Shake(transform, () => new Vector3(transform.LocalRotation, 0, 0), v => transform.LocalRotation = v.X,
            new Vector3(degrees, 0, 0), duration, vibrato, randomness, fadeOut);

    /// <summary>Fades a sprite or text: tweens only the alpha of its colour, so a colour tween of the rest can run beside it.</summary>
    public static ValueTween<float> TweenFade(this Renderer renderer, float alpha, float duration) =>
        new(renderer, () => renderer.Color.A, v => renderer.Color = renderer.Color with { A = v }, alpha, duration, TweenLerp.Float);

    /// <summary>Tweens the whole colour (alpha included) of a sprite or text.</summary>
    public static ValueTween<Color> TweenColor(this Renderer renderer, Color end, float duration) =>
        new(renderer, () => renderer.Color, v => renderer.Color = v, end, duration, TweenLerp.Color);

    /// <summary>Tweens a named float property of the material (such as "_FadeAmount").</summary>
    public static ValueTween<float> TweenFloat(this Material material, string property, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(property);
        return new(material, () => material.GetFloat(property), v => material.SetFloat(property, v), end, duration, TweenLerp.Float);
    }

    /// <summary>Tweens a named colour property of the material (such as "_GlowColor").</summary>
    public static ValueTween<Color> TweenColor(this Material material, string property, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(property);
        return new(material, () => material.GetColor(property), v => material.SetColor(property, v), end, duration, TweenLerp.Color);
    }
}
