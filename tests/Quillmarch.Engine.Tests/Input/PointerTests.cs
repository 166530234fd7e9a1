/*
 * Tests which collider the pointer hits, which object receives the resulting events, and what
 * those events carry. Boxes come from the fixture, and their recorders write to the shared
 * f.Events list while keeping their own event data in Data. Pointer calls on the host run a frame
 * themselves, whereas changes to the scene need a Step before hover reacts to them. Raycast and
 * OverlapPoint are asked directly in the tests about masks and shapes, without going through
 * events.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Physics2D;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Tests.Inputs;

using Input = Quillmarch.Engine.Input.Input;

public class PointerTests
{
    // "a" is created first, "b" second; both cover the clicked point. null layer = no renderer.
    [Theory]
    [InlineData("Default", 0, "Default", 5, "b")]
    [InlineData("Default", 5, "Default", 0, "a")]
    [InlineData("Front", 0, "Back", 100, "a")]
    [InlineData("Back", 0, "Front", -100, "b")]
    [InlineData("Default", 3, "Default", 3, "b")]
    [InlineData("Default", -50, null, 0, "a")]
    [InlineData(null, 0, "Default", -50, "b")]
    [InlineData(null, 0, null, 0, "b")]
    [InlineData("Unknown", 2, "Default", 1, "a")]
    public void A_click_reaches_only_the_topmost_collider(string? layerA, int orderA, string? layerB, int orderB, string expected)
    {
        // The rows fix the sorting rules. The layer decides before the order, so Front at 0 beats
        // Back at 100. Within a layer the higher order wins, and on a tie the box created later
        // does. A box with a renderer beats one without even at order -50. An unknown layer name
        // can still win over Default by order, 2 against 1.
        using var f = new InputFixture();
        f.Box("a", 0, 0, layerA, orderA);
        f.Box("b", 0.5f, 0, layerB, orderB);
        f.Host.Step();

        // Boxes are 2 wide, so a spans x -1..1 and b -0.5..1.5, and x 0.2 lies in both.
        f.Host.Click(f.Screen(0.2f, 0));

        Assert.Equal(new[] { $"{expected}:enter", $"{expected}:down", $"{expected}:up", $"{expected}:click" }, f.Events);
    }

    [Fact]
    public void A_collider_sorts_by_its_parents_renderer_and_a_handler_on_the_parent_takes_its_events()
    {
        using var f = new InputFixture();
        f.Box("low", 0, 0, "Default", 1);
        var parent = new GameObject("card");
        parent.AddComponent<SpriteRenderer>(r => r.SortingOrder = 10);
        f.Record(parent);
        // The portrait is sorted by the card's order of 10, so it beats "behind" at 5, although
        // that box is created later.
        var child = f.Box("portrait", 0, 0, record: false, parent: parent);
        f.Box("behind", 0, 0, "Default", 5);
        f.Host.Step();

        f.Host.Click(f.Screen(0, 0));

        Assert.Equal(new[] { "card:enter", "card:down", "card:up", "card:click" }, f.Events);
        // Hover names the collider that was hit, while the events went to the parent that handles
        // them.
        Assert.Equal(child, f.Host.Runtime.Input.HoveredObject);
    }

    [Fact]
    public void A_part_of_a_collider_that_a_mask_clips_away_takes_no_pointer()
    {
        using var f = new InputFixture();
        var mask = new GameObject("mask");
        mask.AddComponent<RectMask>(m => m.Size = new Vector2(2, 2));
        // The box is a child of the mask, which is what makes this mask clip it.
        f.Box("clipped", 1, 0, layer: "Default", parent: mask);

        // The box spans x 0..2, the mask x -1..1: only the left half is drawn, so only it is hit.
        Assert.Equal("clipped", f.Host.Runtime.Input.Raycast(f.Screen(0.5f, 0))?.Name);
        Assert.Null(f.Host.Runtime.Input.Raycast(f.Screen(1.5f, 0)));
    }

    [Fact]
    public void A_tagged_camera_that_comes_later_becomes_the_main_one_for_drawing_and_pointing()
    {
        using var f = new InputFixture();
        Assert.Same(f.Camera, Camera.Main);
        var tagged = new GameObject("tagged") { Tag = "MainCamera" };
        var camera = tagged.AddComponent<Camera>();
        // Moved far away so that the drawn camera position tells the two cameras apart.
        tagged.Transform.Position = new Vector3(100, 0, 0);
        f.Host.Step();

        Assert.Same(camera, Camera.Main);
        Assert.Equal(new Vector2(100, 0), f.Host.DrawList.Camera.Position);

        // Tagging another camera later moves both the picture and the pointer to it.
        tagged.Tag = "Untagged";
        f.Camera.GameObject.Tag = "MainCamera";
        f.Host.Step();
        Assert.Same(f.Camera, Camera.Main);
        Assert.Equal(Vector2.Zero, f.Host.DrawList.Camera.Position);
    }

    [Fact]
    public void A_sorting_range_mask_hides_what_it_clips_from_the_pointer()
    {
        using var f = new InputFixture();
        // The mask is not a parent of the box. In this mode it clips by sorting, so the result
        // matches the parented case: x 0.5 is hit and x 1.5, outside the mask's -1..1, is not.
        new GameObject("range").AddComponent<RectMask>(m => { m.Mode = RectMaskMode.SortingRange; m.Size = new Vector2(2, 2); });
        f.Box("ranged", 1, 0, layer: "Default");
        f.Host.Step();

        Assert.Equal("ranged", f.Host.Runtime.Input.Raycast(f.Screen(0.5f, 0))?.Name);
        Assert.Null(f.Host.Runtime.Input.Raycast(f.Screen(1.5f, 0)));
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_across_objects()
    {
        using var f = new InputFixture();
        f.Box("a", -3, 0);
        f.Box("b", 3, 0);
        f.Host.Step();

        f.Host.MovePointer(f.Screen(-3, 0));
        // Still inside a, which spans x -4..-2 and y -1..1, so no second enter is sent.
        f.Host.MovePointer(f.Screen(-2.5f, 0.5f));
        f.Host.MovePointer(f.Screen(3, 0));
        f.Host.MovePointer(f.Screen(0, 4));

        Assert.Equal(new[] { "a:enter", "a:exit", "b:enter", "b:exit" }, f.Events);
    }

    [Fact]
    public void Destroying_deactivating_or_disabling_the_hovered_object_hands_the_hover_on()
    {
        using var f = new InputFixture();
        f.Box("floor", 0, 0, "Default", 0);
        var holder = new GameObject("holder");
        f.Record(holder);
        // The collider sits on a child without a recorder, so the holder receives the hover. The
        // holder outlives the child and can still be sent its exit.
        var top = f.Box("top", 0, 0, "Default", 9, record: false, parent: holder);
        f.Host.Step();
        f.Host.MovePointer(f.Screen(0, 0));
        Assert.Equal(new[] { "holder:enter" }, f.Events);

        EngineObject.Destroy(top);
        // The hover is worked out again in a step even though the pointer has not moved.
        f.Host.Step();
        Assert.Equal(new[] { "holder:enter", "holder:exit", "floor:enter" }, f.Events);

        f.Events.Clear();
        var cover = f.Box("cover", 0, 0, "Default", 20);
        f.Host.Step();
        cover.GetComponent<BoxCollider2D>()!.Enabled = false;
        f.Host.Step();
        cover.GetComponent<BoxCollider2D>()!.Enabled = true;
        f.Host.Step();
        // Switching the whole object off differs from disabling its collider: the inactive cover
        // is sent no exit, so the list ends with floor:enter straight after cover:enter.
        cover.SetActive(false);
        f.Host.Step();
        Assert.Equal(new[] { "floor:exit", "cover:enter", "cover:exit", "floor:enter", "floor:exit", "cover:enter", "floor:enter" }, f.Events);
    }

    [Fact]
    public void Right_button_clicks_and_a_release_elsewhere_goes_to_the_pressed_object_without_a_click()
    {
        using var f = new InputFixture();
        f.Box("a", -3, 0);
        f.Box("b", 3, 0);
        f.Host.Step();

        f.Host.Click(f.Screen(-3, 0), PointerButton.Right);
        Assert.Equal(new[] { "a:enter", "a:down", "a:up", "a:click" }, f.Events);
        var rec = GameObject.Find("a")!.GetComponent<Recorder>()!;
        // The first entry is the enter, which belongs to no button, so only down, up and click are
        // checked.
        Assert.All(rec.Data.Skip(1), d => Assert.Equal(PointerButton.Right, d.Button));
        // Mouse button 1 is the right one. The click ends on the frame of the release, so the
        // button reads as just released and no longer held.
        Assert.True(Input.GetMouseButtonUp(1));
        Assert.False(Input.GetMouseButton(1));

        f.Events.Clear();
        // The pointer already rests on a, so the press gives no new enter.
        f.Host.PressPointer(f.Screen(-3, 0));
        f.Host.MovePointer(f.Screen(3, 0));
        f.Host.ReleasePointer();
        Assert.Equal(new[] { "a:down", "a:exit", "b:enter", "a:up" }, f.Events);
        var up = rec.Data[^1];
        // The release carries both ends of the drag: the object that was pressed and the one under
        // the pointer when the button came up.
        Assert.Equal(GameObject.Find("a"), up.PressedObject);
        Assert.Equal(GameObject.Find("b"), up.HoveredObject);
    }

    [Fact]
    public void Quick_clicks_on_the_same_object_count_up_and_reset_after_a_pause()
    {
        using var f = new InputFixture();
        var a = f.Box("a", 0, 0);
        f.Host.Step();
        var at = f.Screen(0, 0);

        f.Host.Click(at);
        f.Host.Click(at);
        // 60 frames are a second, long enough to end the run of clicks, so the count starts again
        // at 1.
        f.Host.Step(60);
        f.Host.Click(at);

        // Data and f.Events line up index by index only because a is the sole recorder in this
        // test. A second one would shift the list.
        var counts = a.GetComponent<Recorder>()!.Data.Where((_, i) => f.Events[i] == "a:click").Select(d => d.ClickCount);
        Assert.Equal(new[] { 1, 2, 1 }, counts);
    }

    /// <summary>
    /// Counts the frames the pointer rests on the object and keeps the last world position
    /// reported.
    /// </summary>
    private sealed class Rest : Behaviour, IPointerOverHandler
    {
        public int Frames;
        public Vector3 LastWorld;

        public void OnPointerOver(PointerEventData eventData)
        {
            Frames++;
            LastWorld = eventData.WorldPosition;
        }
    }

    [Fact]
    public void Resting_on_an_object_reports_every_frame_with_the_world_position()
    {
        using var f = new InputFixture();
        var rest = f.Box("a", 1, 1, record: false).AddComponent<Rest>();
        f.Host.Step();

        f.Host.MovePointer(f.Screen(1.5f, 0.5f));
        f.Host.Step(3);
        // The move runs one frame itself and the steps add three, which makes four.
        Assert.Equal(4, rest.Frames);
        Assert.Equal(1.5f, rest.LastWorld.X, 3);
        Assert.Equal(0.5f, rest.LastWorld.Y, 3);
        Assert.Equal(0.5f, Input.PointerWorldPosition.Y, 3);

        f.Host.MovePointer(f.Screen(-3, -3));
        f.Host.Step(3);
        Assert.Equal(4, rest.Frames);
    }

    [Fact]
    public void Shapes_follow_the_transform()
    {
        using var f = new InputFixture();
        var box = new GameObject("box");
        box.Transform.Position = new Vector3(2, 1, 0);
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        box.Transform.LocalRotation = 90;
        var collider = box.AddComponent<BoxCollider2D>(c => { c.Size = new Vector2(2, 1); c.Offset = new Vector2(0.5f, 0); });
        // Local 2×1 box around (0.5, 0), scaled to 4×1 around (1, 0), turned a quarter: x 1.5..2.5, y 0..4.
        Assert.True(collider.OverlapPoint(new Vector2(2, 3.9f)));
        Assert.True(collider.OverlapPoint(new Vector2(1.6f, 0.1f)));
        Assert.False(collider.OverlapPoint(new Vector2(3, 2)));
        Assert.False(collider.OverlapPoint(new Vector2(2, -0.5f)));

        var circle = new GameObject("circle");
        circle.Transform.Position = new Vector3(-2, 0, 0);
        // A circle stays a circle under uneven scale and takes the larger factor: radius 1 becomes
        // 3 in both directions. The point (0.9, 0) is therefore a hit, 2.9 from the centre.
        circle.Transform.LocalScale = new Vector3(1, 3, 1);
        var c2 = circle.AddComponent<CircleCollider2D>(c => c.Radius = 1);
        Assert.True(c2.OverlapPoint(new Vector2(-2, 2.9f)));
        Assert.True(c2.OverlapPoint(new Vector2(0.9f, 0)));
        Assert.False(c2.OverlapPoint(new Vector2(-2, 3.1f)));
    }
}
