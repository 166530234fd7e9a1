namespace Quillmarch.Engine.Tweening;

/// <summary>Fluent settings and callbacks of a tween; each returns the tween itself. Make them before it starts.</summary>
public static class TweenSettings
{
    /// <summary>The ease of a tween that is given none (punches, shakes and sequences are linear).</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Sets the ease with the Back overshoot or Elastic amplitude and the Elastic period (0: default).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot, float period = 0) where T : Tween
    {
        tween.Ease = ease;
        tween.Overshoot = overshoot;
        tween.Period = period;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting (the start values are taken after the wait).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = float.IsFinite(seconds) ? Math.Max(seconds, 0) : 0;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> passes (−1: without end), restarting or going back and forth.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(loops, 1);
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>Runs on real time (true: keeps running while the time scale is 0) or on game time (false, the default).</summary>
    public static T SetRealTime<T>(this T tween, bool realTime = true) where T : Tween
    {
        tween.IsRealTime = realTime;
        return tween;
    }

    /// <summary>Sets the object the tween is about, for kills and queries (and for the destroyed-object check).</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Sets an extra key for kills and queries.</summary>
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Adds a callback run once, when the delay is over and the start values have been taken.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.StartCallback += callback;
        return tween;
    }

    /// <summary>Adds a callback run after every update of the value.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.UpdateCallback += callback;
        return tween;
    }

    /// <summary>Adds a callback run when the tween reaches its end (not when it is killed before).</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.CompleteCallback += callback;
        return tween;
    }

    /// <summary>Adds a callback run when the tween ends for any reason: completed, killed, or its target destroyed.</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.KillCallback += callback;
        return tween;
    }
}
