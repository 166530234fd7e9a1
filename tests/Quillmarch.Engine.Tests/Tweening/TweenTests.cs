/*
 * Plays tweens and sequences frame by frame on a HeadlessHost and checks the values, states and
 * callbacks they leave behind. A test opens its host first, creates tweens on transforms,
 * renderers, materials or plain delegates, then steps the host, since tweens advance only as
 * frames run. Expected values come from counting frames at 60 per second, so durations and step
 * counts must be changed together. Checks in mid-flight mostly use a linear ease and a tolerance,
 * while end values are mostly compared exactly, because a finished tween must land on its target.
 */
using System.Numerics;
using Quillmarch.Engine.Async;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Timing;
using Quillmarch.Engine.Tweening;

namespace Quillmarch.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Frame length the expected values are worked out with; it has to match the time the host
    /// advances per step.
    /// </summary>
    private const float Step = 1f / 60f;

    private static Transform NewTransform(string name = "t") => new GameObject(name).Transform;

    /// <summary>
    /// Rounds because the division can land just below a whole number, and a bare cast would then
    /// drop a frame. For example, 0.25 seconds gives 15 frames.
    /// </summary>
    private static void StepSeconds(HeadlessHost host, float seconds) => host.Step((int)MathF.Round(seconds / Step));

    [Fact]
    public void A_tween_ends_after_its_duration_in_game_time()
    {
        using var host = new HeadlessHost();
        var t = NewTransform();
        int completed = 0, killed = 0;
        var tween = t.TweenPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear)
            .OnComplete(() => completed++).OnKill(() => killed++);

        StepSeconds(host, 0.5f);
        Assert.Equal(5f, t.Position.X, 3);
        // 30 + 29 = 59 frames, one short of the full second, so the tween must still be active and
        // just below 10.
        host.Step(29);
        Assert.True(tween.IsActive);
        Assert.True(Tweens.IsTweening(t));
        Assert.True(t.Position.X < 10);

        host.Step();
        // Frame 60 writes the end value itself, hence the exact comparison with no tolerance.
        Assert.Equal(new Vector3(10, 0, 0), t.Position);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.False(Tweens.IsTweening(t));
        host.Step(5);
        // The five extra frames would expose a repeated callback. OnKill fires on a natural finish
        // too, so both counters stand at one.
        Assert.Equal((1, 1), (completed, killed));
    }

    [Fact]
    public void At_time_scale_zero_a_game_time_tween_stalls_while_a_real_time_tween_finishes()
    {
        using var host = new HeadlessHost();
        var game = NewTransform("game");
        var real = NewTransform("real");
        var gameTween = game.TweenScale(new Vector3(2), 0.5f);
        var realTween = real.TweenScale(new Vector3(2), 0.5f).SetRealTime();
        // Three frames put the game-time tween partly on its way, so the later check compares a
        // value in mid-flight and not an untouched start.
        host.Step(3);
        var stalledAt = game.LocalScale;

        Time.TimeScale = 0;
        // Frames still run at scale zero, and 60 of them are twice what the 0.5 second real-time
        // tween needs.
        StepSeconds(host, 1f);
        Assert.Equal(stalledAt, game.LocalScale);
        Assert.True(gameTween.IsActive);
        Assert.True(realTween.IsComplete);
        Assert.Equal(new Vector3(2), real.LocalScale);

        Time.TimeScale = 1;
        // The stalled tween keeps the three frames it had played, so 30 more are enough to finish
        // it once the scale is back at 1.
        StepSeconds(host, 0.5f);
        Assert.True(gameTween.IsComplete);
        Assert.Equal(new Vector3(2), game.LocalScale);
    }

    [Fact]
    public void Start_values_are_taken_when_the_delay_is_over()
    {
        using var host = new HeadlessHost();
        var t = NewTransform();
        bool started = false;
        var tween = t.TweenLocalPositionX(4, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear).OnStart(() => started = true);
        StepSeconds(host, 0.25f);
        Assert.False(started);
        // Moves the target while the delay still runs. A start value captured at creation would be
        // 0 and miss this change.
        t.LocalPosition = new Vector3(2, 7, 0);

        StepSeconds(host, 0.5f);
        Assert.True(started);
        // At 0.75 seconds in all, the tween is 0.25 seconds into its 0.5, halfway from 2 to 4. Y
        // stays at 7 because an X tween must leave the other axes alone.
        Assert.Equal(3f, t.LocalPosition.X, 3);
        Assert.Equal(7f, t.LocalPosition.Y);
        Assert.Equal(2f, ((ValueTween<float>)tween).StartValue);
    }

    /// <summary>
    /// An even number of yoyo passes ends back at the start scale of 1, an odd number ends at 3,
    /// and restart ends at 3 because its last pass runs forward.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 2, 1f)]
    [InlineData(LoopType.Yoyo, 3, 3f)]
    [InlineData(LoopType.Restart, 3, 3f)]
    public void Finite_loops_end_where_their_last_pass_ends(LoopType type, int loops, float expectedEnd)
    {
        using var host = new HeadlessHost();
        var t = NewTransform();
        t.LocalScale = new Vector3(1);
        int completed = 0;
        var tween = t.TweenScale(new Vector3(3), 0.25f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completed++);

        StepSeconds(host, 0.2f);
        // 12 of the 15 frames in a pass have run: 1 + 2 * 0.8 = 2.6.
        Assert.Equal(2.6f, t.LocalScale.X, 3);
        // Frame 18 is three frames into the second pass, a fifth of the way: yoyo gives 3 - 0.4 =
        // 2.6, restart gives 1 + 0.4 = 1.4.
        StepSeconds(host, 0.1f);
        // A yoyo heads back from the end; a restart begins again from the start.
        Assert.Equal(type == LoopType.Yoyo ? 2.6f : 1.4f, t.LocalScale.X, 3);

        StepSeconds(host, 0.25f * loops);
        Assert.False(tween.IsActive);
        // Completion is reported once for the whole tween, not once per pass.
        Assert.Equal(1, completed);
        Assert.Equal(expectedEnd, t.LocalScale.X, 4);
    }

    [Fact]
    public void An_endless_loop_plays_on_until_completed_at_the_end_of_its_pass()
    {
        using var host = new HeadlessHost();
        var r = new GameObject("sprite").AddComponent<SpriteRenderer>();
        int completed = 0;
        var blink = r.TweenColor(Color.Red, 0.2f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed++);
        // 3.1 / 0.2 = 15.5, so the blink is stopped halfway through its sixteenth pass, well away
        // from a turning point.
        StepSeconds(host, 3.1f);
        Assert.True(blink.IsActive);
        Assert.True(Tweens.IsTweening(r));

        blink.Complete();
        Assert.False(blink.IsActive);
        Assert.Equal(1, completed);
        // Pass 16 (odd) runs back towards the start colour, so that is where it ends.
        Assert.Equal(Color.White, r.Color);
    }

    [Fact]
    public void Kill_by_target_stops_where_it_is_or_completes_on_request()
    {
        using var host = new HeadlessHost();
        var stopped = NewTransform("stopped");
        var completed = NewTransform("completed");
        var other = NewTransform("other");
        var calls = new List<string>();
        stopped.TweenPositionX(10, 1).SetEase(Ease.Linear).OnComplete(() => calls.Add("stopped:complete")).OnKill(() => calls.Add("stopped:kill"));
        stopped.TweenScale(new Vector3(2), 1);
        completed.TweenPositionX(10, 1).OnComplete(() => calls.Add("completed:complete"));
        var untouched = other.TweenPositionX(10, 1);
        StepSeconds(host, 0.5f);

        // The count covers both tweens on this transform, the move and the scale. A repeated kill
        // finds nothing left and returns 0.
        Assert.Equal(2, Tweens.Kill(stopped));
        Assert.Equal(1, Tweens.Kill(completed, complete: true));
        Assert.Equal(0, Tweens.Kill(stopped));
        Assert.Equal(5f, stopped.Position.X, 3);
        Assert.Equal(10f, completed.Position.X);
        // A plain kill reports only OnKill, while a kill with complete set jumps to the end value
        // and reports OnComplete.
        Assert.Equal(new[] { "stopped:kill", "completed:complete" }, calls);
        Assert.False(Tweens.IsTweening(stopped));
        Assert.False(Tweens.IsTweening(completed));
        Assert.True(untouched.IsActive);

        // Enough frames for the untouched tween to finish, which also shows that the stopped one
        // is not written again.
        host.Step(60);
        Assert.Equal(5f, stopped.Position.X, 3);
        Assert.Equal(10f, other.Position.X);
    }

    [Fact]
    public void Kill_by_target_reaches_into_sequences_and_ids_and_the_sequence_plays_on()
    {
        using var host = new HeadlessHost();
        var a = NewTransform("a");
        var b = NewTransform("b");
        var material = new Material();
        var sequence = Tweens.Sequence()
            .Append(a.TweenPositionX(1, 0.5f))
            .Join(b.TweenPositionX(1, 0.5f))
            .Append(material.TweenFloat("_FadeAmount", 1, 0.5f).SetId("fade"));
        host.Step(6);

        // Children of a sequence are found by target or id. The fade only begins at 0.5 seconds,
        // yet it already counts at frame 6 while waiting for its turn.
        Assert.True(Tweens.IsTweening(a));
        Assert.True(Tweens.IsTweening("fade"));
        Assert.Equal(1, Tweens.Kill(a));
        Assert.False(Tweens.IsTweening(a));
        var aStoppedAt = a.Position.X;

        // Runs frames until the sequence finishes. The killed child writes nothing more, but its
        // joined partner and the later fade must still reach their ends.
        host.RunTask(sequence.AsTask());
        Assert.True(sequence.IsComplete);
        Assert.Equal(aStoppedAt, a.Position.X);
        Assert.Equal(1f, b.Position.X);
        Assert.Equal(1f, material.GetFloat("_FadeAmount"));
    }

    [Fact]
    public void A_sequence_runs_joined_tweens_together_and_appended_ones_after()
    {
        using var host = new HeadlessHost();
        var t = NewTransform();
        var fired = new List<string>();
        var sequence = Tweens.Sequence()
            .AppendCallback(() => fired.Add($"first x={t.Position.X}"))
            .Append(t.TweenPosition(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Join(t.TweenScale(new Vector3(2), 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenPosition(new Vector3(1, 1, 0), 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.2f)
            .AppendCallback(() => fired.Add($"last y={t.Position.Y}"))
            .OnComplete(() => fired.Add("complete"));
        // 0.5 for the joined pair, 0.5 for the second move and 0.2 for the interval. Callbacks
        // take no time, and Join shares the slot of the tween before it.
        Assert.Equal(1.2f, sequence.Duration, 4);

        StepSeconds(host, 0.25f);
        Assert.Equal(new[] { "first x=0" }, fired);
        Assert.Equal(0.5f, t.Position.X, 3);
        Assert.Equal(1.5f, t.LocalScale.X, 3);
        Assert.Equal(0f, t.Position.Y);

        StepSeconds(host, 0.5f);
        // The second move started from where the first ended.
        Assert.Equal(1f, t.Position.X);
        // At 0.75 seconds the second move is half done. It targets (1, 1, 0), so a start of (0, 0,
        // 0) would have shown X at 0.5 instead of 1.
        Assert.Equal(0.5f, t.Position.Y, 4);
        Assert.Equal(new Vector3(2), t.LocalScale);

        StepSeconds(host, 0.35f);
        // At 1.1 seconds the tweens are over, but the interval holds the last callback back until
        // 1.2.
        Assert.True(sequence.IsActive);
        Assert.Single(fired);
        StepSeconds(host, 0.1f);
        // Frame 72 reaches 1.2 seconds. The callback at the very end of the timeline runs before
        // the sequence reports its own completion.
        Assert.Equal(new[] { "first x=0", "last y=1", "complete" }, fired);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Insert_and_prepend_interval_place_tweens_in_time()
    {
        using var host = new HeadlessHost();
        var a = NewTransform("a");
        var b = NewTransform("b");
        var sequence = Tweens.Sequence()
            .Insert(0.5f, a.TweenPositionX(1, 0.25f))
            .Insert(0f, b.TweenPositionX(1, 0.25f))
            .PrependInterval(0.25f);
        // The prepended interval shifts what is already placed by 0.25: b plays from 0.25 to 0.5
        // and a from 0.75 to 1, which sets the duration.
        Assert.Equal(1f, sequence.Duration, 4);

        StepSeconds(host, 0.2f);
        Assert.Equal(0f, b.Position.X);
        // At 0.5 seconds b has just finished, and a still waits in the gap before 0.75.
        StepSeconds(host, 0.3f);
        Assert.Equal(1f, b.Position.X);
        Assert.Equal(0f, a.Position.X);
        StepSeconds(host, 0.5f);
        Assert.Equal(1f, a.Position.X);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_looping_sequence_replays_its_callbacks_and_rewinds_its_tweens()
    {
        using var host = new HeadlessHost();
        var t = NewTransform();
        int beats = 0;
        var xs = new List<float>();
        var sequence = Tweens.Sequence()
            .Append(t.TweenPositionX(1, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => { beats++; xs.Add(t.Position.X); })
            .SetLoops(3);
        // A pass lasts 15 frames, so frame 20 is five frames into the second one. X has been
        // rewound and stands near a third, and the callback has run once.
        host.Step(20);
        Assert.Equal(1, beats);
        Assert.True(t.Position.X < 0.5f);

        host.RunTask(sequence.AsTask());
        Assert.Equal(3, beats);
        // The callback follows the move in the timeline, so it must see the exact end value in
        // each pass, even though the next pass then rewinds it.
        Assert.Equal(new[] { 1f, 1f, 1f }, xs);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start()
    {
        using var host = new HeadlessHost();
        var t = NewTransform();
        var sequence = Tweens.Sequence()
            .Append(t.TweenPositionX(1, 0.25f))
            .Append(t.TweenPositionY(1, 0.25f))
            .SetLoops(2, LoopType.Yoyo);
        StepSeconds(host, 0.5f);
        Assert.Equal(new Vector3(1, 1, 0), t.Position);
        // The way back runs the children in reverse order: Y is undone first, while X keeps its
        // end value until the last quarter second.
        StepSeconds(host, 0.25f);
        Assert.Equal(1f, t.Position.X);
        Assert.Equal(0f, t.Position.Y, 4);
        StepSeconds(host, 0.25f);
        Assert.False(sequence.IsActive);
        Assert.Equal(Vector3.Zero, t.Position);
    }

    [Fact]
    public void Sequences_refuse_tweens_they_cannot_own()
    {
        using var host = new HeadlessHost();
        var t = NewTransform();
        var owned = t.TweenPositionX(1, 1);
        var sequence = Tweens.Sequence().Append(owned);
        // A tween has at most one parent. Two sequences driving it would advance it twice.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(owned));
        Assert.Throws<ArgumentException>(() => sequence.Append(sequence));
        // With the sequence inside outer, adding outer to it would close a circle. This indirect
        // case is refused with the same exception type as adding a sequence to itself.
        var outer = Tweens.Sequence().Append(sequence);
        Assert.Throws<ArgumentException>(() => sequence.Append(outer));

        var playing = t.TweenScale(new Vector3(2), 1);
        // One frame starts both the loose tween and outer. From then on the tween cannot be taken
        // into a sequence, and outer accepts no further steps.
        host.Step();
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(playing));
        Assert.Throws<InvalidOperationException>(() => outer.AppendInterval(1));
    }

    [Fact]
    public void Awaiting_a_tween_resumes_on_the_main_loop_when_it_completes()
    {
        using var host = new HeadlessHost();
        var t = NewTransform();
        var log = new List<string>();

        async Task Run()
        {
            await t.TweenPositionX(1, 0.5f);
            log.Add($"moved x={t.Position.X} main={SynchronizationContext.Current is MainThreadContext}");
            await Tweens.Sequence().Append(t.TweenScale(new Vector3(2), 0.25f)).AppendInterval(0.25f);
            log.Add($"sequence at {Time.GameTime:0.00}");
        }

        var task = Run();
        // One frame short of the 0.5 second move, so the method must still be waiting at its first
        // await.
        host.Step(29);
        Assert.Empty(log);
        host.RunTask(task, maxFrames: 120);
        // The move ends at 0.5 and the sequence adds 0.25 + 0.25. The second line also checks that
        // no frame is lost between them, since one more would read 1.02.
        Assert.Equal(new[] { "moved x=1 main=True", "sequence at 1.00" }, log);
    }

    [Fact]
    public void Awaiting_a_killed_tween_completes()
    {
        using var host = new HeadlessHost();
        var t = NewTransform();
        var tween = t.TweenPositionX(1, 10).SetRealTime();
        var pending = tween.AsTask();
        // The child gets its own task, which must end when the parent sequence is killed. The ten
        // second durations rule out a natural finish.
        var child = t.TweenScale(new Vector3(2), 10);
        var sequence = Tweens.Sequence().Append(child);
        var childTask = child.AsTask();
        host.Step(3);
        Assert.False(pending.IsCompleted);

        tween.Kill();
        sequence.Kill();
        host.RunTask(pending, maxFrames: 2);
        host.RunTask(childTask, maxFrames: 2);
        Assert.False(tween.IsComplete);
        // A kill leaves IsComplete false, yet the task ends as successful and not as cancelled, so
        // awaiting code simply continues. Asking for a task after the kill returns a finished one.
        Assert.True(tween.AsTask().IsCompletedSuccessfully);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_stops_without_an_error()
    {
        using var host = new HeadlessHost();
        using var log = new CaptureLogSink();
        var doomed = new GameObject("doomed");
        var survivor = NewTransform("survivor");
        var renderer = doomed.AddComponent<SpriteRenderer>();
        var move = doomed.Transform.TweenPosition(Vector3.One, 1);
        var fade = renderer.TweenFade(0, 1);
        // An endless pulse of the renderer's own material goes with the renderer; one of a free material runs on.
        var pulse = renderer.Material.TweenFloat(Material.OutlineAlpha, 0.3f, 0.3f).SetLoops(-1, LoopType.Yoyo);
        var free = new Material().TweenFloat(Material.OutlineAlpha, 0.3f, 0.3f).SetLoops(-1, LoopType.Yoyo);
        // Mixes a doomed target with a living one: the sequence must outlast the loss of one child
        // and still bring the survivor to its end.
        var sequence = Tweens.Sequence()
            .Append(doomed.Transform.TweenScale(new Vector3(2), 0.5f))
            .Join(survivor.TweenPositionX(1, 0.5f));
        var awaited = move.AsTask();
        host.Step(5);

        EngineObject.Destroy(doomed);
        // Only 45 frames run in all, fewer than the 60 that move and fade need, so finding them
        // inactive shows that the destruction ended them. The 30 frame sequence has time to
        // finish.
        host.Step(40);

        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.False(pulse.IsActive);
        Assert.True(free.IsActive);
        Assert.True(awaited.IsCompletedSuccessfully);
        Assert.False(sequence.IsActive);
        Assert.Equal(1f, survivor.Position.X);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Callbacks_may_complete_kill_and_start_tweens_during_the_update()
    {
        using var host = new HeadlessHost();
        var a = NewTransform("a");
        var b = NewTransform("b");
        int completed = 0;
        // Assigned inside the completion callback, so it stays null until the lead tween
        // completes.
        ValueTween<float>? follow = null;
        var lead = a.TweenPositionX(1, 1).SetEase(Ease.Linear);
        // The callbacks are attached in a separate statement because the lambda uses lead, which
        // must be assigned first.
        lead.OnUpdate(() => { if (a.Position.X >= 0.5f) lead.Complete(); })
            .OnComplete(() =>
            {
                completed++;
                Tweens.Kill(b);
                follow = a.TweenPositionY(1, 0.25f);
            });
        var other = b.TweenPositionX(1, 1);
        // On the frame where X reaches 0.5, the lead completes from within its own update, and its
        // callback then kills one tween and starts another while tweens are being advanced.
        StepSeconds(host, 0.5f);

        Assert.True(lead.IsComplete);
        Assert.False(lead.IsActive);
        Assert.Equal(1f, a.Position.X);
        Assert.False(other.IsActive);
        StepSeconds(host, 0.25f);
        // Completing from the update callback must not let the normal finish report completion a
        // second time.
        Assert.Equal(1, completed);
        Assert.True(follow!.IsComplete);
        Assert.Equal(1f, a.Position.Y);
    }

    [Fact]
    public void A_failing_setter_is_logged_and_kills_only_its_own_tween()
    {
        using var host = new HeadlessHost();
        using var log = new CaptureLogSink();
        var t = NewTransform();
        var broken = Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 0.5f);
        var fine = t.TweenPositionX(1, 0.5f);
        StepSeconds(host, 0.5f);

        Assert.False(broken.IsActive);
        Assert.True(fine.IsComplete);
        // The setter would throw on each of 30 frames. A single error shows that the tween was
        // killed at the first failure.
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Punch_shake_and_jump_swing_around_their_path_and_settle_where_they_should()
    {
        using var host = new HeadlessHost();
        // A fixed seed makes the random source repeatable, so the check near the end can tell
        // whether anything was drawn from it.
        EngineRandom.InitState(7);
        var punched = NewTransform("punched");
        var shaken = NewTransform("shaken");
        var jumper = NewTransform("jumper");
        shaken.LocalPosition = new Vector3(5, 5, 0);
        var punch = punched.TweenPunchScale(new Vector3(0.2f, 0.2f, 0), 0.3f, vibrato: 10, elasticity: 1);
        var shake = shaken.TweenShakePosition(0.5f, new Vector3(0.1f, 0.05f, 0), vibrato: 20, randomness: 90);
        var jump = jumper.TweenJump(new Vector3(2, 0, 0), power: 1, jumps: 1, duration: 0.5f).SetEase(Ease.Linear);
        float maxScale = 0, minScale = 2, maxHeight = 0, maxShakeX = 0;
        bool shakeMoved = false;
        // 40 frames outlast the longest tween, which takes 30, so the loop sees the full swing as
        // well as the settled values.
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            maxScale = MathF.Max(maxScale, punched.LocalScale.X);
            minScale = MathF.Min(minScale, punched.LocalScale.X);
            maxHeight = MathF.Max(maxHeight, jumper.Position.Y);
            var offset = shaken.LocalPosition - new Vector3(5, 5, 0);
            maxShakeX = MathF.Max(maxShakeX, MathF.Abs(offset.X));
            // The offset is bounded per axis by its strength. The small margin absorbs float
            // rounding from adding and subtracting 5.
            Assert.True(MathF.Abs(offset.Y) <= 0.05f + 1e-5f);
            shakeMoved |= offset != Vector3.Zero;
        }

        // The peak is the start scale 1 plus the punch of 0.2. Two decimals allow for sampling
        // once per frame, which can miss the exact top.
        Assert.Equal(1.2f, maxScale, 2);
        Assert.True(minScale < 1f);
        // The punch has no Z part, so that axis must stay exactly as it was.
        Assert.Equal(1f, punched.LocalScale.Z);
        Assert.True(shakeMoved);
        Assert.True(maxShakeX <= 0.1f + 1e-5f);
        Assert.Equal(1f, maxHeight, 2);
        Assert.All(new Tween[] { punch, shake, jump }, tw => Assert.True(tw.IsComplete));
        // A shake is a look: it draws nothing from the seeded source the rules draw from.
        float next = EngineRandom.Value;
        EngineRandom.InitState(7);
        // Reseeding and drawing once gives the first value of the sequence. The earlier draw
        // equals it only if the tweens took nothing in between.
        Assert.Equal(EngineRandom.Value, next);
        Assert.Equal(Vector3.One, punched.LocalScale);
        Assert.Equal(new Vector3(5, 5, 0), shaken.LocalPosition);
        Assert.Equal(new Vector3(2, 0, 0), jumper.Position);
    }

    [Fact]
    public void Punch_without_elasticity_never_passes_its_start()
    {
        using var host = new HeadlessHost();
        var t = NewTransform();
        t.TweenPunchRotation(-10, 0.4f, vibrato: 10, elasticity: 0);
        float min = 0, max = 0;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            min = MathF.Min(min, t.LocalRotation);
            max = MathF.Max(max, t.LocalRotation);
        }
        Assert.Equal(-10f, min, 2);
        // With elasticity 0 the swing stays on the side of the punch: the angle runs between -10
        // and 0 and must not turn positive.
        Assert.Equal(0f, max);
        Assert.Equal(0f, t.LocalRotation);
    }

    [Fact]
    public void Renderer_material_and_value_tweens_write_through_their_properties()
    {
        using var host = new HeadlessHost();
        var text = new GameObject("label").AddComponent<TextRenderer>();
        text.Color = new Color(0.2f, 0.4f, 0.6f, 1);
        var material = new Material();
        material.SetColor("_GlowColor", Color.Black);
        Vector2 value = Vector2.Zero;
        text.TweenFade(0, 0.5f);
        // Delay plus duration is 0.75 seconds, the longest here, so it sets how far the host is
        // stepped.
        material.TweenFloat("_HitEffectBlend", 1, 0.5f).SetDelay(0.25f);
        material.TweenColor("_GlowColor", Color.White, 0.5f);
        // The generic form reads and writes through delegates, here a captured local, so it needs
        // no engine object as its target.
        Tweens.To(() => value, v => value = v, new Vector2(3, 4), 0.5f);

        StepSeconds(host, 0.75f);
        // A fade may change only alpha, so the three colour channels must come through unaltered.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0), text.Color);
        Assert.Equal(1f, material.GetFloat("_HitEffectBlend"));
        Assert.Equal(Color.White, material.GetColor("_GlowColor"));
        Assert.Equal(new Vector2(3, 4), value);
        Assert.False(Tweens.IsTweening(material));
    }

    [Fact]
    public void A_zero_length_tween_sets_its_end_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        var material = new Material();
        int completed = 0;
        // With a duration of 0 there is no progress to divide out, so the first step has to write
        // the end value and complete. Real time lets that happen even though the time scale is 0.
        material.TweenFloat("_ShineLocation", 0.244f, 0).SetRealTime().OnComplete(() => completed++);
        Time.TimeScale = 0;
        host.Step();
        Assert.Equal(0.244f, material.GetFloat("_ShineLocation"));
        Assert.Equal(1, completed);
    }
}
