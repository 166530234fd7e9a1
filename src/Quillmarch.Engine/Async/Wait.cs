using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Async;

/// <summary>
/// Awaitable waits that resume on the main loop. A wait belongs to the scene whose work began it and ends with that
/// scene: once it unloads, the work awaiting never resumes. Work begun by the host or by objects that survive loads
/// belongs to no scene.
/// </summary>
public static class Wait
{
    private static WaitScheduler Scheduler => Runtime.Current.Waits;

    /// <summary>Resumes in the next frame, after Update.</summary>
    public static Task NextFrame(CancellationToken cancel = default)
    {
        var frame = Runtime.Current.Clock.FrameCount;
        return Scheduler.Add(() => Runtime.Current.Clock.FrameCount > frame, cancel);
    }

    /// <summary>Resumes after the given number of frames (0 completes at once).</summary>
    public static Task Frames(int count, CancellationToken cancel = default)
    {
        if (count <= 0) return Task.CompletedTask;
        var target = Runtime.Current.Clock.FrameCount + count;
        return Scheduler.Add(() => Runtime.Current.Clock.FrameCount >= target, cancel);
    }

    /// <summary>Resumes at the end of the current frame, after LateUpdate.</summary>
    public static Task EndOfFrame() => Scheduler.AddEndOfFrame();

    /// <summary>Resumes at the first resume point of a frame at which the condition holds.</summary>
    public static Task Until(Func<bool> condition, CancellationToken cancel = default) => Scheduler.Add(condition, cancel);

    public static Task While(Func<bool> condition, CancellationToken cancel = default) => Scheduler.Add(() => !condition(), cancel);

    /// <summary>
    /// Waits in scaled game time (stalls while the time scale is 0), or in real time. Scaled waits resume in the order
    /// they fall due, and the work they resume sees the game time of that moment, however long the frame.
    /// </summary>
    public static Task Seconds(float seconds, bool realTime = false, CancellationToken cancel = default)
    {
        if (seconds <= 0) return Task.CompletedTask;
        var clock = Runtime.Current.Clock;
        if (realTime)
        {
            var target = clock.RealTime + seconds;
            return Scheduler.Add(() => clock.RealTime >= target - 1e-6, cancel);
        }
        return Scheduler.AddTimed(clock.ScaledTime + seconds, cancel);
    }

    public static Task Milliseconds(int milliseconds, bool realTime = false, CancellationToken cancel = default) =>
        Seconds(milliseconds / 1000f, realTime, cancel);

    public static Task RealSeconds(float seconds, CancellationToken cancel = default) => Seconds(seconds, realTime: true, cancel);

    /// <summary>
    /// Starts <paramref name="work"/> as work of <paramref name="owner"/>'s scene, whoever asks for it: its waits end
    /// when that scene unloads, and never when the owner is null or survives loads. For work of a persistent object
    /// that a scene's objects start, and for shared work that the work of several scenes awaits.
    /// </summary>
    public static Task OwnedBy(EngineObject? owner, Func<Task> work)
    {
        using (WaitOwner.Enter(WaitOwner.For(owner))) return work();
    }

    /// <inheritdoc cref="OwnedBy(EngineObject?, Func{Task})"/>
    public static Task<T> OwnedBy<T>(EngineObject? owner, Func<Task<T>> work)
    {
        using (WaitOwner.Enter(WaitOwner.For(owner))) return work();
    }

    public static Task All(params Task[] tasks) => Task.WhenAll(tasks);

    public static Task All(IEnumerable<Task> tasks) => Task.WhenAll(tasks);

    public static Task<T[]> All<T>(IEnumerable<Task<T>> tasks) => Task.WhenAll(tasks);
}
