using System.Diagnostics;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Timing;

namespace Vantorel.GameInstance;

/// <summary>The budget step: lets the frame end once a pass has used more than its budget.</summary>
public static class MaxFrameRateAsyncHelper
{
    public static Stopwatch StartStopwatch() => Stopwatch.StartNew();

    /// <summary>When more than <paramref name="budgetMs"/> has elapsed, yields until the frame number changes
    /// and restarts the stopwatch; otherwise completes at once.</summary>
    public static Task SkipFrameIfExceedsTime(Stopwatch stopwatch, float budgetMs)
    {
        if (stopwatch.Elapsed.TotalMilliseconds > budgetMs) return SkipFrame(stopwatch);
        return Task.CompletedTask;
    }

    private static async Task SkipFrame(Stopwatch stopwatch)
    {
        var frame = Time.FrameCount;
        do
        {
            await Wait.NextFrame();
        }
        while (Time.FrameCount == frame);
        stopwatch.Restart();
    }
}
