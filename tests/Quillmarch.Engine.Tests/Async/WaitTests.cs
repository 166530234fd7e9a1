using Quillmarch.Engine.Async;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Engine.Tests.Async;

public class WaitTests
{
    /// <summary>
    /// Three steps side by side, begun in this order: "slow" waits 5 s; "quick" 3 s, then 3 s more; "tie" 5 s, then
    /// 0.5 s. Returns each resumption with the game time it saw.
    /// </summary>
    private static List<(string Step, float At)> SideBySide(float frameStep, float timeScale)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FixedDeltaTime = frameStep });
        Time.TimeScale = timeScale;
        var seen = new List<(string, float)>();
        async Task Steps(string name, params float[] waits)
        {
            foreach (var seconds in waits)
            {
                await Wait.Seconds(seconds);
                seen.Add((name, Time.GameTime));
            }
        }
        host.RunTask(Task.WhenAll(Steps("slow", 5f), Steps("quick", 3f, 3f), Steps("tie", 5f, 0.5f)));
        return seen;
    }

    [Theory]
    [InlineData(1f / 60, 1f)]
    [InlineData(1f / 240, 960f)]
    [InlineData(10f, 1f)]
    [InlineData(1f / 30, 0.5f)]
    public void Timed_waits_resume_in_due_order_at_their_own_moment_however_long_the_frame(float frameStep, float timeScale)
    {
        // Ties go in the order the waits began; a wait begun by resumed work counts from that work's moment.
        (string, float)[] expected = [("quick", 3f), ("slow", 5f), ("tie", 5f), ("tie", 5.5f), ("quick", 6f)];
        Assert.Equal(expected, SideBySide(frameStep, timeScale));
    }

    [Fact]
    public void After_the_resumed_work_the_frame_reads_its_own_time_again()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FixedDeltaTime = 10f });
        float seenInside = -1;
        async Task Step()
        {
            await Wait.Seconds(2f);
            seenInside = Time.GameTime;
        }
        var step = Step();
        host.Step();
        Assert.True(step.IsCompletedSuccessfully);
        Assert.Equal(2f, seenInside);
        Assert.Equal(10f, Time.GameTime);
        Assert.Equal(10f, Time.TimeSinceSceneLoad);
    }

    [Fact]
    public void A_cancelled_timed_wait_ends_at_the_next_resume_point_and_leaves_the_others_waiting()
    {
        using var host = new HeadlessHost();
        using var cancel = new CancellationTokenSource();
        var cancelled = Wait.Seconds(5f, cancel: cancel.Token);
        var kept = Wait.Seconds(5f);
        host.Step();
        cancel.Cancel();
        Assert.False(cancelled.IsCompleted);
        host.Step();
        Assert.True(cancelled.IsCanceled);
        Assert.False(kept.IsCompleted);
        host.Step(300);
        Assert.True(kept.IsCompletedSuccessfully);
        Assert.Equal(0, host.Runtime.Census().Waits);
    }
}
