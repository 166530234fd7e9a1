/*
 * Checks the Animator by stepping a headless host a known number of frames and comparing state,
 * animated values and events with the clip times. Candle describes a small state machine, Unlit to
 * Lighting to Burning, with a way back to Unlit from any state, and Build puts a controller on an
 * object with a renderer, a child named Flame and an event recorder. The frame track test builds
 * its own controller and object. Each test creates the host before its objects.
 */
using System.Numerics;
using Quillmarch.Engine.Animation;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Timing;

namespace Quillmarch.Engine.Tests.Animation;

public class AnimatorTests
{
    private sealed class EventLog : Behaviour, IAnimationEventReceiver
    {
        public readonly List<string> Names = new();

        public void OnAnimationEvent(AnimationEvent animationEvent) => Names.Add($"{animationEvent.FunctionName}@{Time.FrameCount}");
    }

    // Steps are 1/60 s; clips are multiples of 0.1 s so frame counts come out exact enough to read.
    private static AnimatorController Candle()
    {
        var unlit = new AnimationClip("Unlit").RendererColor("", Interpolation.Step, new Keyframe<Color>(0, Color.Black));
        // Lasts 0.5 s, or 30 steps, with Half at step 15 and Lit on the very last one. The scale
        // grows evenly, so 15 steps in it is 0.5.
        var lighting = new AnimationClip("Lighting")
            .LocalScale("Flame", Interpolation.Linear, new(0, Vector3.Zero), new(0.5f, Vector3.One))
            .AddEvent(0.25f, "Half")
            .AddEvent(0.5f, "Lit");
        var burning = new AnimationClip("Burning")
            .LocalRotation("Flame", Interpolation.Linear, new(0, -10f), new(0.5f, 10f), new(1f, -10f))
            .AddEvent(0f, "Flicker");
        var c = new AnimatorController("Candle").AddTrigger("LightCandle").AddBool("Out");
        c.AddState("Unlit", unlit);
        c.AddState("Lighting", lighting);
        c.AddState("Burning", burning, loop: true);
        c.AddTransition("Unlit", "Lighting").When("LightCandle");
        // Exit time counts in clip lengths: 1 means the end of Lighting, 0.5 s after it began.
        c.AddTransition("Lighting", "Burning").AfterExitTime(1);
        c.AddAnyStateTransition("Unlit").WhenBool("Out", true);
        return c;
    }

    private static (Animator Animator, EventLog Events, GameObject Flame) Build(AnimatorController controller)
    {
        var go = new GameObject("candle");
        go.AddComponent<SpriteRenderer>();
        var flame = new GameObject("Flame");
        flame.Transform.SetParent(go.Transform, false);
        var events = go.AddComponent<EventLog>();
        // The animator comes last, once the renderer, the Flame child that the clips address by
        // name and the event log exist. It enters Unlit on being added: the first test finds that
        // state and its black colour before any step.
        var animator = go.AddComponent<Animator>(a => a.Controller = controller);
        return (animator, events, flame);
    }

    [Fact]
    public void A_trigger_moves_the_state_and_is_consumed_and_exit_time_moves_on()
    {
        using var host = new HeadlessHost();
        var (animator, events, flame) = Build(Candle());
        Assert.Equal("Unlit", animator.CurrentStateName);
        Assert.Equal(Color.Black, animator.GetComponent<SpriteRenderer>()!.Color);
        host.Step(5);
        Assert.True(animator.IsInState("Unlit"));

        animator.SetTrigger("LightCandle");
        host.Step();
        Assert.True(animator.IsInState("Lighting"));
        Assert.False(animator.GetTrigger("LightCandle"));
        // The step that takes the transition leaves Lighting at time 0, so the 15 steps below
        // bring it to half.
        Assert.Equal(Vector3.Zero, flame.Transform.LocalScale);

        host.Step(15);
        Assert.Equal(0.5f, flame.Transform.LocalScale.X, 3);
        Assert.Equal(0.5f, animator.NormalizedTime, 3);

        host.Step(15);
        Assert.True(animator.IsInState("Burning"));
        Assert.Equal(Vector3.One, flame.Transform.LocalScale);
        // Lit sits at the clip's end and still fires although the state is left there. Flicker, at
        // time 0 of Burning, is not in the list: the step that entered Burning has not raised it.
        Assert.Equal(new[] { "Half", "Lit" }, events.Names.Select(n => n.Split('@')[0]));
    }

    [Fact]
    public void Looping_events_fire_once_per_pass_including_time_zero()
    {
        using var host = new HeadlessHost();
        var (animator, events, flame) = Build(Candle());
        animator.Play("Burning");
        // 175 steps are about 2.92 s, so passes have begun at 0, 1 and 2 s: three flickers. With
        // 35 more the time is 3.5 s, the fourth pass is halfway, and the rotation is at its peak
        // of 10.
        host.Step(175);

        Assert.Equal(3, events.Names.Count(n => n.StartsWith("Flicker")));
        host.Step(35);
        Assert.Equal(10f, flame.Transform.LocalRotation, 3);
        Assert.Equal(4, events.Names.Count(n => n.StartsWith("Flicker")));
    }

    [Fact]
    public void A_failing_event_listener_is_logged_and_the_next_listener_still_hears_the_event()
    {
        using var host = new HeadlessHost();
        using var log = new CaptureLogSink();
        var (animator, _, _) = Build(Candle());
        var heard = new List<string>();
        // The failing listener is added first, so the second hears the event only if the exception
        // does not end the round of listeners.
        animator.EventRaised += _ => throw new InvalidOperationException("listener broke");
        animator.EventRaised += e => heard.Add(e.FunctionName);
        animator.SetTrigger("LightCandle");
        // One step takes the trigger's transition and 30 play the 0.5 s clip.
        host.Step(31);

        Assert.Equal(new[] { "Half", "Lit" }, heard.Take(2));
        Assert.Contains(log.Errors, e => e.Message.Contains("listener broke", StringComparison.Ordinal) || (e.Exception?.Message ?? "").Contains("listener broke", StringComparison.Ordinal));
    }

    [Fact]
    public void Any_state_transition_and_speed_and_game_time_pause()
    {
        using var host = new HeadlessHost();
        var (animator, events, _) = Build(Candle());
        animator.Play("Lighting");
        Time.TimeScale = 0;
        host.Step(60);
        Assert.True(animator.IsInState("Lighting"));
        Assert.Equal(0, animator.StateTime);

        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Speed = 2;
        // 15 steps at double speed are 0.5 s of clip time, the whole of Lighting; the time scale
        // is still 0 and no longer counts.
        host.Step(15);
        Assert.True(animator.IsInState("Burning"));

        animator.SetBool("Out", true);
        host.Step();
        Assert.True(animator.IsInState("Unlit"));
        // Out stays true, unlike a consumed trigger, so the any-state condition still holds here
        // while its target is already the current state.
        host.Step(3);
        Assert.True(animator.IsInState("Unlit"));
    }

    [Fact]
    public void Reenabling_restarts_from_entry_and_unknown_names_warn_once()
    {
        using var host = new HeadlessHost();
        using var log = new CaptureLogSink();
        var (animator, _, _) = Build(Candle());
        animator.Play("Burning");
        animator.GameObject.SetActive(false);
        animator.GameObject.SetActive(true);
        Assert.True(animator.IsInState("Unlit"));

        animator.SetTrigger("Lightcandle");
        animator.SetTrigger("Lightcandle");
        animator.SetBool("LightCandle", true);
        animator.Play("Missing");
        Assert.True(animator.IsInState("Unlit"));
        // The misspelt trigger warns once for two calls, the trigger used as a bool once, and the
        // missing state once. Other warnings in the log would be counted too.
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    [Fact]
    public void Frame_tracks_hand_each_frame_to_the_setter_on_step()
    {
        using var host = new HeadlessHost();
        var shown = new List<string>();
        var clip = new AnimationClip("Poof").Frames("", 10, new[] { "a", "b", "c" }, _ => f => shown.Add(f));
        var c = new AnimatorController("Poof").AddTrigger("Play");
        c.AddState("Idle");
        c.AddState("Poof", clip);
        c.AddAnyStateTransition("Poof").When("Play");
        var go = new GameObject("poof");
        var animator = go.AddComponent<Animator>(a => a.Controller = c);

        animator.SetTrigger("Play");
        // 30 steps are 0.5 s, past the clip's 3 frames at 10 a second, 0.3 s. With no transition
        // out, the state stays in Poof and its last frame remains the last one shown.
        host.Step(30);
        Assert.Equal(0.3f, clip.Length, 4);
        Assert.Equal(new[] { "a", "b", "c" }, shown.Distinct());
        Assert.Equal("c", shown[^1]);
        Assert.True(animator.IsInState("Poof"));
    }
}
