/*
 * Tests how pointer movement, clicks and pad moves share one selection in the EventSystem. Row
 * lays out boxes a and b with Selectables, a plain box c and an event system without a first
 * selection, so a test starts with nothing selected. f.Screen turns world coordinates into the
 * screen points that the host's pointer calls take. Hover and selection are checked separately,
 * through the enter and exit entries in f.Events or HoveredObject on one side and
 * CurrentSelectedGameObject on the other.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;

namespace Quillmarch.Engine.Tests.Inputs;

/// <summary>Hover and selection are one: the pointer moving selects what it points at, the pad moves on from there.</summary>
public class PointerSelectionTests
{
    /// <summary>
    /// A control that reports it takes typed text, which is what stops hovering from selecting it.
    /// </summary>
    private sealed class Typing : Selectable
    {
        public override bool TakesTypedText => true;
    }

    /// <summary>
    /// Counts the frames in which the object is told the pointer is over it, since the event lists
    /// in these tests carry no entries for that.
    /// </summary>
    private sealed class OverCount : Behaviour, IPointerOverHandler
    {
        public int Frames;

        public void OnPointerOver(PointerEventData eventData) => Frames++;
    }

    // Selectable boxes a and b side by side, linked left and right, a plain box c above, and an event system.
    private static (EventSystem System, Selectable A, Selectable B) Row(InputFixture f)
    {
        var a = f.Box("a", -3, 0).AddComponent<Selectable>();
        var b = f.Box("b", 3, 0).AddComponent<Selectable>();
        f.Box("c", 0, 3);
        a.Navigation = new Navigation { SelectOnRight = b };
        b.Navigation = new Navigation { SelectOnLeft = a };
        var system = new GameObject("events").AddComponent<EventSystem>();
        f.Host.Step();
        return (system, a, b);
    }

    [Fact]
    public void The_moving_pointer_selects_what_it_enters_and_leaving_for_anything_else_clears_it()
    {
        using var f = new InputFixture();
        var (system, a, _) = Row(f);
        // The pointer starts over empty space, so the next move is a real move onto a from a known
        // place.
        f.Host.MovePointer(f.Screen(0, -3));

        f.Host.MovePointer(f.Screen(-3, 0));
        Assert.Same(a.GameObject, system.CurrentSelectedGameObject);
        f.Host.MovePointer(f.Screen(3, 0));
        // c has a recorder but no Selectable, so entering it clears the selection although it
        // takes the hover.
        f.Host.MovePointer(f.Screen(0, 3));
        Assert.Null(system.CurrentSelectedGameObject);
        f.Host.MovePointer(f.Screen(3, 0));
        // Leaving for empty space clears the selection just as leaving for c did.
        f.Host.MovePointer(f.Screen(0, -3));
        Assert.Null(system.CurrentSelectedGameObject);

        // The selection changes before the hover, so a look the deselect ends is not ended again after the enter.
        Assert.Equal(new[]
        {
            "a:select", "a:enter", "a:deselect", "b:select", "a:exit", "b:enter", "b:deselect", "b:exit", "c:enter",
            "b:select", "c:exit", "b:enter", "b:deselect", "b:exit",
        }, f.Events);
    }

    [Fact]
    public void The_pad_moves_on_from_the_pointers_selection_and_a_resting_pointer_then_hovers_nothing_new()
    {
        using var f = new InputFixture();
        var (system, a, b) = Row(f);
        f.Host.MovePointer(f.Screen(0, -3));
        f.Host.MovePointer(f.Screen(-3, 0));

        // The counter is added while the pointer already rests on a, so the one step gives exactly
        // one count.
        var over = a.GameObject.AddComponent<OverCount>();
        f.Host.Step();
        Assert.Equal(1, over.Frames);

        f.Host.TapGamepadButton(GamepadButton.DpadRight);
        Assert.Same(b.GameObject, system.CurrentSelectedGameObject);

        // Something new under the resting pointer shows no hover beside the pad's selection, nor takes it, and what the
        // pointer rests on is not told it is pointed at.
        f.Events.Clear();
        // Reset after the pad move, so only frames in which the pad owns the selection are
        // counted.
        over.Frames = 0;
        // The new box lies over a at sorting order 10, so it is what the pointer would hit if
        // hover were still being updated. The empty event list shows that not even a:exit is sent.
        var late = f.Box("late", -3, 0, "Default", 10).AddComponent<Selectable>();
        f.Host.Step(3);
        Assert.Empty(f.Events);
        Assert.Equal(0, over.Frames);
        Assert.Same(b.GameObject, system.CurrentSelectedGameObject);

        // The pointer moving again points as before.
        f.Host.MovePointer(f.Screen(-3, 0.2f));
        Assert.Same(late.GameObject, system.CurrentSelectedGameObject);
        // The a:exit comes only now: a stayed the hovered object the whole time the pad was in
        // charge.
        Assert.Equal(new[] { "b:deselect", "late:select", "a:exit", "late:enter" }, f.Events);
    }

    [Fact]
    public void A_pointer_that_never_moved_selects_nothing_so_the_pads_first_selection_stays()
    {
        using var f = new InputFixture();
        // The pointer is placed before the boxes and the event system exist. When Row steps, b
        // turns up under a resting pointer, which gives it a hover but no selection.
        f.Host.MovePointer(f.Screen(3, 0));
        var (system, a, b) = Row(f);
        system.SetSelectedGameObject(a.GameObject);
        f.Host.Step(2);

        Assert.Same(a.GameObject, system.CurrentSelectedGameObject);
        Assert.Contains("b:enter", f.Events);
        Assert.DoesNotContain("b:select", f.Events);
    }

    [Fact]
    public void A_click_selects_what_it_lands_on_and_a_control_that_cannot_be_selected_clears_the_selection()
    {
        using var f = new InputFixture();
        var (system, a, b) = Row(f);
        f.Host.Click(f.Screen(-3, 0));
        Assert.Same(a.GameObject, system.CurrentSelectedGameObject);

        b.Interactable = false;
        // Entering b, which cannot be selected now, takes the selection away from a rather than
        // leaving it there.
        f.Host.MovePointer(f.Screen(3, 0));
        Assert.Null(system.CurrentSelectedGameObject);
    }

    [Fact]
    public void A_part_without_its_own_handler_selects_its_parent_and_a_panel_above_the_handler_is_not_selected()
    {
        using var f = new InputFixture();
        var (system, _, _) = Row(f);
        var panel = new GameObject("panel");
        panel.AddComponent<Selectable>();
        var button = f.Box("button", 0, -3, parent: panel);
        // The face has no recorder and no Selectable of its own, so the search for a handler goes
        // up to button. At order 5 it lies over the button and is the object actually hit.
        var face = f.Box("face", 0, -3, "Default", 5, record: false, parent: button);
        // The badge does have a recorder, so the search stops there. It is not selectable, and the
        // panel's Selectable above it is not tried, which leaves the selection empty.
        var badge = f.Box("badge", -3, -3, "Default", 5, parent: panel);
        button.AddComponent<Selectable>();
        f.Host.Step();

        f.Host.MovePointer(f.Screen(0, 3));
        f.Host.MovePointer(f.Screen(0, -3));
        Assert.Equal(face, f.Host.Runtime.Input.HoveredObject);
        Assert.Same(button, system.CurrentSelectedGameObject);
        f.Host.MovePointer(f.Screen(-3, -3));
        Assert.Equal(badge, f.Host.Runtime.Input.HoveredObject);
        Assert.Null(system.CurrentSelectedGameObject);
    }

    [Fact]
    public void A_text_field_is_selected_by_a_click_only_and_keeps_the_selection_while_the_pointer_moves_on()
    {
        using var f = new InputFixture();
        var (system, a, _) = Row(f);
        var field = f.Box("field", 0, -3);
        field.AddComponent<Typing>();
        f.Host.Step();

        f.Host.MovePointer(f.Screen(0, 3));
        f.Host.MovePointer(f.Screen(0, -3));
        // Hovering the field does not select it, unlike an ordinary Selectable.
        Assert.Null(system.CurrentSelectedGameObject);

        // Selected from code here. The move onto a that follows would normally select a, but a
        // selected text field holds on to the selection.
        field.GetComponent<Typing>()!.Select();
        f.Host.MovePointer(f.Screen(-3, 0));
        Assert.Same(field, system.CurrentSelectedGameObject);
        Assert.False(a.IsSelected);
    }
}
