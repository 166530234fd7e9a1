/*
 * Exercises the request routines, the task extensions and the debug log facade against their real
 * implementations, with a HeadlessHost supplying frames and a CaptureLogSink collecting what is
 * logged. Tests that need frames build a routine or task, advance the host by Step or RunTask,
 * then check state and log entries. VDebug, DebugResolver and the asset registry are static state
 * shared across tests, so the tests that change the facade or the resolver put them back before
 * ending.
 */
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Logging;
using Vantorel.DebugLog;
using Vantorel.DebugLog.AliasEditor;
using Vantorel.GameInstance;
using Vantorel.GameInstance.Systems.Requests;
using Vantorel.PortingUtilities;

namespace Quillmarch.Porting.Tests.Framework;

public class UtilityTests
{
    [Fact]
    public void DefaultRoutineStartsEveryHookInOrderAndCompletesWithTheSlowest()
    {
        using var host = new HeadlessHost();
        var started = new List<int>();
        var routine = new DefaultAsyncSystemRequestRoutine();
        // Building a request records nothing; the index is added only when the routine invokes the
        // hook, so the list shows start order rather than creation order.
        AsyncRequest Make(int i, int frames) => () =>
        {
            started.Add(i);
            // Adds a request while Perform is already working through the list; the expected
            // trailing 9 shows that late additions still start in the same pass.
            if (i == 1) routine.AddRequests(new AsyncRequest[] { () => { started.Add(9); return Task.CompletedTask; } });
            return Wait.Frames(frames);
        };
        var perform = routine.AddRequests(new[] { Make(0, 0), Make(1, 2), Make(2, 0) }).Perform();
        // No frame has been stepped yet, so the two-frame wait of hook 1 did not hold back hook 2
        // or the late one.
        Assert.Equal(new[] { 0, 1, 2, 9 }, started);
        Assert.True(routine.IsRunning);
        host.Step();
        Assert.False(perform.IsCompleted);
        host.RunTask(perform, 5);
        Assert.False(routine.IsRunning);

        var empty = new DefaultAsyncSystemRequestRoutine().Perform();
        Assert.True(empty.IsCompletedSuccessfully);
    }

    [Fact]
    public void FrameBudgetRoutineSkipsAFrameOnceTheBudgetIsUsedAndStopsAtTheFirstFailure()
    {
        using var host = new HeadlessHost();
        // With a budget of 0 ms, the 2 ms sleep in the first hook is certain to exceed it and
        // force a skipped frame.
        var routine = new MaintainingMaxFrameRateAsyncSystemRequestRoutine(0);
        long frameBefore = host.Runtime.Clock.FrameCount;
        bool thirdStarted = false;
        var perform = routine.AddRequests(new AsyncRequest[]
        {
            () => { System.Threading.Thread.Sleep(2); return Task.CompletedTask; },
            () => Task.FromException(new InvalidOperationException("second")),
            () => { thirdStarted = true; return Task.CompletedTask; },
        }).Perform();
        // The third hook has already run when Perform returns, although the second returned a
        // failed task; that failure surfaces only when the returned task is awaited.
        Assert.True(thirdStarted);
        Assert.False(perform.IsCompleted);
        var failure = Assert.Throws<InvalidOperationException>(() => host.RunTask(perform, 10));
        Assert.Equal("second", failure.Message);
        Assert.True(host.Runtime.Clock.FrameCount > frameBefore);
        Assert.True(routine.IsRunning);

        var config = new MaxFrameRateAsyncSystemRoutineConfig { MaxFrameRateMs = 16 };
        Assert.True(config.IsMaintainingFrameRate);
        Assert.Equal(16, config.TargetFrameRateMs);
        // The default config still reports a target of 100, so callers must look at
        // IsMaintainingFrameRate to know whether the target applies.
        Assert.False(new DefaultAsyncSystemRoutineConfig().IsMaintainingFrameRate);
        Assert.Equal(100, new DefaultAsyncSystemRoutineConfig().TargetFrameRateMs);
        // A stopwatch never started reads zero, so no time is measured here: under the budget, no frame is skipped.
        Assert.True(MaxFrameRateAsyncHelper.SkipFrameIfExceedsTime(new System.Diagnostics.Stopwatch(), 10_000).IsCompletedSuccessfully);
    }

    [Fact]
    public void LogExceptionLogsOnceAndPassesTheSameFailureOn()
    {
        using var host = new HeadlessHost();
        using var log = new CaptureLogSink();
        Assert.Equal(7, host.RunTask(Task.FromResult(7).LogException()));
        Assert.Empty(log.Entries);

        var failure = new InvalidOperationException("boom");
        var wrapped = Task.FromException<int>(failure).LogException();
        // Assert.Same demands the identical exception instance, so LogException may not wrap the
        // failure it passes on.
        Assert.Same(failure, Assert.Throws<InvalidOperationException>(() => host.RunTask(wrapped)));
        var line = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("InvalidOperationException: boom", line.Message);

        log.Clear();
        // Forget treats cancellation as something to log, and at Exception level, whereas
        // LogException above used Error.
        Task.FromCanceled(new CancellationToken(true)).Forget();
        Assert.Equal(LogLevel.Exception, Assert.Single(log.Entries).Level);
    }

    [Fact]
    public void FrameRoutineYieldsUntilTheTaskCompletes()
    {
        using var log = new CaptureLogSink();
        var source = new TaskCompletionSource();
        var routine = source.Task.AsFrameRoutine();
        Assert.True(routine.MoveNext());
        Assert.True(routine.MoveNext());
        // The failure is logged by the next MoveNext, which returns false instead of throwing into
        // whatever drives the routine.
        source.SetException(new InvalidOperationException("late"));
        Assert.False(routine.MoveNext());
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Exception);
        Assert.Throws<NotSupportedException>(() => routine.Reset());

        var cancelled = Task.FromCanceled(new CancellationToken(true)).AsFrameRoutine();
        // Drops the "late" entry, so the empty check below speaks only for the cancelled task,
        // which ends the routine silently.
        log.Clear();
        Assert.False(cancelled.MoveNext());
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void FacadeWritesNothingUntilSwitchedOnAndTheConsoleServiceKeepsItsText()
    {
        var output = new StringWriter();
        // Logger and switch are static, so the finally block restores both even when an assertion
        // fails.
        var previous = VDebug.Logger;
        VDebug.Init(new SystemConsoleLogService(output));
        try
        {
            VDebug.LogError("hidden");
            new object().LogWarning("hidden too");
            Assert.Equal("", output.ToString());

            VDebug.IsEnabled = true;
            // Braces must come out literally: passing this text through string formatting without
            // arguments would throw.
            VDebug.LogError("a {0} brace");
            VDebug.LogException(new InvalidOperationException("only the message"));
            var lines = output.ToString().Split('\n');
            Assert.Equal("ERROR: a {0} brace", lines[0].TrimEnd('\r'));
            Assert.Contains(lines, l => l.TrimEnd('\r') == "only the message");
        }
        finally
        {
            VDebug.IsEnabled = false;
            VDebug.Init(previous);
        }
    }

    [Fact]
    public void HeadersUseTheFirstMatchingAliasOrThePackageName()
    {
        using var host = new HeadlessHost();
        DebugResolver.ResetForTests();
        var package = DebugResolver.GetRawPackageName(this);
        Assert.EndsWith($"][{package}] ", DebugResolver.GetHeader(this));
        Assert.Matches(@"^\[\d\d\.\d\d\.\d{4} \d\d:\d\d:\d\d\] $", DebugResolver.GetHeader(null));

        // No reset separates the alias-free header above from this registration, so a lookup that
        // found no aliases must not be remembered as final. Two aliases share one package to show
        // that the first wins.
        Quillmarch.Engine.Scenes.Assets.Register(DebugResolver.DebugAliasesPath,
            new DebugAliases(new[] { new Alias(package, "T"), new Alias(package, "second") }));
        Assert.EndsWith("][T] ", DebugResolver.GetHeader(this));
        DebugResolver.ResetForTests();

        // An empty alias text falls back to the package name, and the colour 1, 0, 0 becomes
        // FF0000.
        var alias = new Alias("pkg", "", new Quillmarch.Engine.Core.Color(1, 0, 0));
        alias.CreateFormattedAlias();
        Assert.Equal("<color=#FF0000>pkg</color>", alias.FormattedAlias);
    }
}
