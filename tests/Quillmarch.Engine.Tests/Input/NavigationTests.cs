/*
 * Tests how the selection moves between linked controls, and where submit and cancel events go.
 * Row builds three linked cells with recorders plus an EventSystem and steps the host, after which
 * a test sends input through f.Host and reads CurrentSelectedGameObject or the shared f.Events
 * list. That list holds "name:event" entries in order of arrival, so tests that care only about
 * later events clear it after Row, which drops the first cell's select. Taps and presses are
 * processed before they return, which is why asserts follow them with no Step between.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;

namespace Quillmarch.Engine.Tests.Inputs;

public class NavigationTests
{
    private sealed class Grid
    {
        public required EventSystem System { get; init; }
        public required Selectable[] Cells { get; init; }
    }

    // Three controls in a row, a-b-c, linked left and right; a recorder on each.
    private static Grid Row(InputFixture f, bool selectFirst = true)
    {
        // ToArray runs the lambda once per name. Left lazy, the query would create new objects
        // each time it was enumerated, and the links below would point at the wrong cells.
        var cells = new[] { "a", "b", "c" }.Select(n =>
        {
            var go = new GameObject(n);
            f.Record(go);
            return go.AddComponent<Selectable>();
        }).ToArray();
        // The links need a second pass because a cell can only point right at a neighbour that
        // already exists. The row does not wrap: a has no left neighbour and c no right one.
        for (int i = 0; i < cells.Length; i++)
            cells[i].Navigation = new Navigation
            {
                SelectOnLeft = i > 0 ? cells[i - 1] : null,
                SelectOnRight = i < cells.Length - 1 ? cells[i + 1] : null,
            };
        var system = new GameObject("events").AddComponent<EventSystem>(e => e.FirstSelected = selectFirst ? cells[0].GameObject : null);
        // FirstSelected becomes the current selection during this step, so without it the tests
        // would start with nothing selected.
        f.Host.Step();
        return new Grid { System = system, Cells = cells };
    }

    [Fact]
    public void Moves_follow_explicit_neighbours_from_arrows_dpad_and_stick()
    {
        using var f = new InputFixture();
        var g = Row(f);
        Assert.Same(g.System, EventSystem.Current);
        Assert.Equal("a", g.System.CurrentSelectedGameObject?.Name);

        f.Host.TapKey(Key.RightArrow);
        Assert.Equal("b", g.System.CurrentSelectedGameObject?.Name);
        f.Host.TapGamepadButton(GamepadButton.DpadRight);
        Assert.Equal("c", g.System.CurrentSelectedGameObject?.Name);
        // c has no right neighbour, so the selection stays and no event is recorded, as the list
        // at the end shows.
        f.Host.TapKey(Key.RightArrow);
        Assert.Equal("c", g.System.CurrentSelectedGameObject?.Name);
        // The stick leans mostly left, -1 against 0.2 up, so it counts as a left move. Putting it
        // back to zero ends the push after a single move from c to b.
        f.Host.SetGamepadStick(left: true, new Vector2(-1, 0.2f));
        f.Host.SetGamepadStick(left: true, Vector2.Zero);
        Assert.Equal("b", g.System.CurrentSelectedGameObject?.Name);
        f.Host.TapKey(Key.UpArrow);
        Assert.Equal("b", g.System.CurrentSelectedGameObject?.Name);

        Assert.Equal(new[] { "a:select", "a:deselect", "b:select", "b:deselect", "c:select", "c:deselect", "b:select" }, f.Events);
    }

    [Fact]
    public void A_move_passes_over_neighbours_that_cannot_take_the_selection()
    {
        using var f = new InputFixture();
        var g = Row(f);
        g.Cells[1].Interactable = false;
        // The move carries on through b's own right link when b refuses: a to b to c.
        f.Host.TapKey(Key.RightArrow);
        Assert.Equal("c", g.System.CurrentSelectedGameObject?.Name);

        g.Cells[1].Interactable = true;
        g.Cells[0].GameObject.SetActive(false);
        f.Host.TapKey(Key.LeftArrow);
        // The first tap goes from c to b. The second finds a inactive with nothing further left,
        // so b keeps the selection.
        f.Host.TapKey(Key.LeftArrow);
        Assert.Equal("b", g.System.CurrentSelectedGameObject?.Name);

        // A selected control that stops being interactable loses the selection at once, with no
        // Step needed.
        g.Cells[1].Interactable = false;
        Assert.Null(g.System.CurrentSelectedGameObject);
    }

    [Fact]
    public void A_held_direction_repeats_after_the_delay_at_the_rate_in_real_time()
    {
        using var f = new InputFixture();
        var cells = Enumerable.Range(0, 20).Select(i => new GameObject("n" + i).AddComponent<Selectable>()).ToArray();
        for (int i = 0; i < cells.Length - 1; i++) cells[i].Navigation = new Navigation { SelectOnDown = cells[i + 1] };
        var system = new GameObject("events").AddComponent<EventSystem>(e => { e.FirstSelected = cells[0].GameObject; e.RepeatDelay = 0.5f; e.RepeatRate = 10; });
        f.Host.Step();
        // With game time stopped, the repeats below can only come from real time.
        Engine.Timing.Time.TimeScale = 0;

        f.Host.PressKey(Key.DownArrow);
        Assert.Equal("n1", system.CurrentSelectedGameObject?.Name);
        // The delay of 0.5 s is 30 frames at 60 a second, so after 29 nothing has repeated and the
        // 30th moves to n2.
        f.Host.Step(29);
        Assert.Equal("n1", system.CurrentSelectedGameObject?.Name);
        f.Host.Step(1);
        Assert.Equal("n2", system.CurrentSelectedGameObject?.Name);
        // At 10 repeats a second one falls every 6 frames, so 12 frames give two moves, n2 to n4.
        f.Host.Step(12);
        Assert.Equal("n4", system.CurrentSelectedGameObject?.Name);
        f.Host.ReleaseKey(Key.DownArrow);
        f.Host.Step(60);
        Assert.Equal("n4", system.CurrentSelectedGameObject?.Name);
    }

    /// <summary>
    /// Each row sets either a key or a button and leaves the other null, so one tap is sent. The
    /// single expected event also shows that press and release together submit or cancel only once.
    /// </summary>
    [Theory]
    [InlineData("submit", Key.Enter, null)]
    [InlineData("submit", Key.Space, null)]
    [InlineData("submit", null, GamepadButton.South)]
    [InlineData("cancel", Key.Escape, null)]
    [InlineData("cancel", null, GamepadButton.East)]
    public void Submit_and_cancel_reach_the_selected_object(string expected, Key? key, GamepadButton? button)
    {
        using var f = new InputFixture();
        Row(f);
        f.Events.Clear();

        if (key is { } k) f.Host.TapKey(k);
        if (button is { } b) f.Host.TapGamepadButton(b);

        Assert.Equal(new[] { "a:" + expected }, f.Events);
    }

    [Fact]
    public void Rebinding_the_cancel_action_swaps_the_face_buttons()
    {
        using var f = new InputFixture();
        var g = Row(f);
        f.Events.Clear();
        // Existing overrides are removed first, so the one set at index 0 is the only one left on
        // the action. The exact event list below proves that South no longer submits and East no
        // longer cancels.
        g.System.CancelAction.RemoveAllBindingOverrides();
        g.System.CancelAction.ApplyBindingOverride(0, "<Gamepad>/buttonSouth");
        g.System.SubmitAction.RemoveAllBindingOverrides();
        g.System.SubmitAction.ApplyBindingOverride(0, "<Gamepad>/buttonEast");

        f.Host.TapGamepadButton(GamepadButton.South);
        f.Host.TapGamepadButton(GamepadButton.East);

        Assert.Equal(new[] { "a:cancel", "a:submit" }, f.Events);
    }

    [Fact]
    public void A_destroyed_or_inactive_selection_reads_as_none_and_receives_nothing()
    {
        using var f = new InputFixture();
        var g = Row(f);
        f.Events.Clear();

        // An object switched off while selected gets no deselect event, and switching it back on
        // does not restore its selection: the final list holds neither a:deselect nor a second
        // a:select.
        g.Cells[0].GameObject.SetActive(false);
        Assert.Null(g.System.CurrentSelectedGameObject);
        g.Cells[0].GameObject.SetActive(true);
        f.Host.Step();

        g.Cells[1].Select();
        EngineObject.Destroy(g.Cells[1].GameObject);
        // The destroyed object already reads as null here, before a step has run.
        Assert.Null(g.System.CurrentSelectedGameObject);
        // With nothing selected, Enter has no target and the arrow has no starting point, so
        // neither falls back to the first cell.
        f.Host.TapKey(Key.Enter);
        f.Host.TapKey(Key.RightArrow);
        Assert.Null(g.System.CurrentSelectedGameObject);

        g.Cells[2].Select();
        Assert.Equal(new[] { "b:select", "c:select" }, f.Events);
    }

    [Fact]
    public void Selecting_during_a_selection_change_is_refused_and_event_triggers_pass_events_on()
    {
        using var f = new InputFixture();
        var g = Row(f, selectFirst: false);
        var trigger = g.Cells[1].GameObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        // The handler tries to select c while b is still being selected. That inner call is
        // refused, so b stays selected and receives the submit that follows.
        trigger.Add(EventTriggerType.Select, _ => { seen.Add("select"); g.Cells[2].Select(); });
        trigger.Add(EventTriggerType.Submit, e => seen.Add("submit " + e.SelectedObject?.Name));

        g.Cells[1].Select();
        f.Host.TapKey(Key.Enter);

        Assert.Equal(new[] { "select", "submit b" }, seen);
        Assert.Equal("b", g.System.CurrentSelectedGameObject?.Name);
    }
}
