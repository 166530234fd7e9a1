using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Hosting;
using Quillmarch.Engine.Raylib;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Scenes;
using static Quillmarch.Engine.Tests.Rendering.RenderFixture;

namespace Quillmarch.Engine.Tests.Rendering;

public class ScreenChangesTests
{
    // 320×180 at 18 px per unit, the world origin at (160, 90); bounds carry a 2 px margin.
    private static readonly Rect Everything = new(0, 0, 320, 180);

    private sealed class Frames : IDisposable
    {
        private readonly UnchangedPrefix _prefix = new();
        private readonly ScreenChanges _changes = new(320, 180);

        public Frames(Action build)
        {
            Host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 320, ScreenHeight = 180 });
            SceneManager.Register("s", _ => build());
            Host.Start("s");
        }

        public HeadlessHost Host { get; }

        public Rect? Relit => _changes.Relit.Bounds.ToRect();

        public PixelBoxes RelitBoxes => _changes.Relit;

        /// <summary>The boxes the last frame seen changed in.</summary>
        public PixelBoxes Boxes { get; private set; }

        /// <summary>Steps the host and returns where its new frame differs from the last one seen.</summary>
        public Rect? Next()
        {
            Host.Step();
            return Changed();
        }

        /// <summary>Where the host's frame differs from the last one seen: the box round all that changed.</summary>
        public Rect? Changed()
        {
            _prefix.Update(Host.DrawList);
            Boxes = _changes.Update(Host.DrawList, _prefix);
            return Boxes.Bounds.ToRect();
        }

        public void Dispose()
        {
            SortingLayers.Define("Default");
            Host.Dispose();
        }
    }

    private static Frames Scene() => new(() =>
    {
        SortingLayers.Define("Default", "UI");
        new GameObject("cam").AddComponent<Camera>();
        AddSprite("back", position: new Vector3(-6, 3, 0));
        AddSprite("mover");
        var clip = new GameObject("clip");
        clip.AddComponent<RectMask>(m => m.Size = new Vector2(2, 2));
        clip.Transform.LocalPosition = new Vector3(5, -3, 0);
        AddSprite("clipped", parent: clip.Transform);
        new GameObject("line").AddComponent<LineRenderer>(l => { l.Width = 0.5f; l.UseWorldSpace = true; l.SetPositions([new Vector3(-2, -4, 0), new Vector3(2, -4, 0)]); });
        AddText("label", "still").SortingLayerName = "UI";
    });

    [Fact]
    public void A_first_frame_or_a_moved_camera_changes_everything_and_a_still_frame_nothing()
    {
        using var frames = Scene();
        Assert.Equal(Everything, frames.Changed());
        Assert.Null(frames.Next());
        Assert.Null(frames.Next());
        GameObject.Find("cam")!.Transform.LocalPosition = new Vector3(0.01f, 0, 0);
        Assert.Equal(Everything, frames.Next());
        Assert.Null(frames.Next());
    }

    private static void Covers(Rect region, float x0, float y0, float x1, float y1) =>
        Assert.True(region.XMin <= x0 && region.YMin <= y0 && region.XMax >= x1 && region.YMax >= y1, $"{region} covers ({x0}, {y0})..({x1}, {y1})");

    [Fact]
    public void A_change_reaches_over_the_old_and_new_bounds_of_what_no_longer_draws_as_before()
    {
        using var frames = Scene();
        frames.Changed();
        frames.Next();

        // One unit right: 151..169 becomes 169..187; what is drawn after it draws as before.
        GameObject.Find("mover")!.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(new Rect(149, 79, 40, 22), frames.Next());
        Assert.Null(frames.Next());

        // A line's width reaches past its points.
        GameObject.Find("line")!.GetComponent<LineRenderer>()!.Color = Color.Red;
        var line = frames.Next()!.Value;
        Covers(line, 124 - 4.5f, 162 - 4.5f, 196 + 4.5f, 162 + 4.5f);
        Assert.True(line.YMin > 140, $"only the line: {line}");

        // A new clip changes what it cuts.
        GameObject.Find("clip")!.GetComponent<RectMask>()!.Size = new Vector2(1, 1);
        Assert.Equal(new Rect(241 - 2, 135 - 2, 22, 22), frames.Next());

        // A hidden sprite changes only where it was: every later command moves up a place in the list but draws as before.
        GameObject.Find("back")!.GetComponent<SpriteRenderer>()!.Enabled = false;
        frames.Next();
        AssertBoxes(frames.Boxes, [Square(-6, 3)]);
        Assert.Null(frames.Next());
    }

    /// <summary>Whether two rectangles are the same within a pixel of rounding at each edge.</summary>
    private static bool Near(Rect a, Rect e) =>
        Math.Abs(a.XMin - e.XMin) <= 1 && Math.Abs(a.YMin - e.YMin) <= 1 && Math.Abs(a.XMax - e.XMax) <= 1 && Math.Abs(a.YMax - e.YMax) <= 1;

    /// <summary>Where a unit square at world (x, y) may draw: 18 px a side and the 2 px margin round it.</summary>
    private static Rect Square(float x, float y) => new(160 + 18 * x - 11, 90 - 18 * y - 11, 22, 22);

    private static Rect Union(params Rect[] rects) =>
        Rect.FromMinMax(rects.Select(r => r.Min).Aggregate(Vector2.Min), rects.Select(r => r.Max).Aggregate(Vector2.Max));

    /// <summary>
    /// Unit squares s0..s5 two units apart along y = 0, drawn in that order, "a" and "b" overlapping below them,
    /// "early" drawn before all of them (hidden until shown).
    /// </summary>
    private static Frames Row() => new(() =>
    {
        new GameObject("cam").AddComponent<Camera>();
        for (int k = 0; k < 6; k++) AddSprite($"s{k}", order: k, position: new Vector3(-5 + 2 * k, 0, 0));
        AddSprite("a", order: 10, position: new Vector3(0, -3, 0));
        AddSprite("b", order: 11, position: new Vector3(0.5f, -3, 0));
        AddSprite("early", order: -1, position: new Vector3(-6, 3, 0)).Enabled = false;
    });

    private static SpriteRenderer Renderer(string name) => GameObject.Find(name)!.GetComponent<SpriteRenderer>()!;

    private static void Swap(string x, string y) => (Renderer(x).SortingOrder, Renderer(y).SortingOrder) = (Renderer(y).SortingOrder, Renderer(x).SortingOrder);

    public static TheoryData<string> Reorders => new() { "added early", "removed early", "added and removed", "two overlapping swapped", "two apart swapped", "all recoloured" };

    [Theory]
    [MemberData(nameof(Reorders))]
    public void Commands_added_removed_or_reordered_change_only_their_own_bounds(string step)
    {
        using var frames = Row();
        frames.Changed();
        Assert.Null(frames.Next());
        // Each choice is the boxes expected; any one choice will do.
        Rect[][] choices;
        switch (step)
        {
            case "added early":
                Renderer("early").Enabled = true;
                choices = [[Square(-6, 3)]];
                break;
            case "removed early":
                Renderer("s0").Enabled = false;
                choices = [[Square(-5, 0)]];
                break;
            case "added and removed":
                // Far apart: a box each.
                Renderer("early").Enabled = true;
                Renderer("s3").Enabled = false;
                choices = [[Square(-6, 3), Square(1, 0)]];
                break;
            case "two overlapping swapped":
                // Their overlap now shows the other one: either square covers it.
                Swap("a", "b");
                choices = [[Square(0, -3)], [Square(0.5f, -3)]];
                break;
            case "two apart swapped":
                // Each passed over the two between them: both count as moved in the list, in one box as they lie near.
                Swap("s1", "s4");
                choices = [[Union(Square(-3, 0), Square(3, 0))]];
                break;
            default:
                foreach (var name in new[] { "s0", "s1", "s2", "s3", "s4", "s5", "a", "b" }) Renderer(name).Color = Color.Red;
                choices = [[Union(Square(-5, 0), Square(5, 0), Square(0.5f, -3))]];
                break;
        }
        frames.Next();
        AssertBoxes(frames.Boxes, choices);
        Assert.Null(frames.Next());
    }

    [Fact]
    public void Matching_a_frame_with_the_last_allocates_nothing()
    {
        using var frames = Row();
        AddText("label", "Imp <color=#8C4500>LVL 2</color>", new Vector3(0, 3, 0));
        frames.Host.Step();
        frames.Changed();
        void Change(bool on)
        {
            Renderer("early").Enabled = on;
            Renderer("s3").Enabled = !on;
            Swap("a", "b");
            frames.Host.Step();
        }
        // Through every path first, often enough for the methods to be compiled as they will stay.
        for (int i = 0; i < 40; i++)
        {
            Change(i % 2 == 0);
            frames.Changed();
        }
        Change(true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        frames.Changed();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, frames.Boxes.Count);
    }

    /// <summary>Asserts <paramref name="boxes"/> are the boxes of one of <paramref name="choices"/>, in any order, each within a pixel.</summary>
    private static void AssertBoxes(PixelBoxes boxes, params Rect[][] choices)
    {
        var actual = Enumerable.Range(0, boxes.Count).Select(i => boxes[i].ToRect()!.Value).ToArray();
        Assert.True(choices.Any(c => c.Length == actual.Length && c.All(e => actual.Any(a => Near(a, e)))),
            $"[{string.Join(", ", actual)}] are none of {string.Join(" or ", choices.Select(c => $"[{string.Join(", ", c)}]"))}");
    }

    [Fact]
    public void A_changed_light_changes_its_old_and_new_quads_with_the_light_map_texels_round_them()
    {
        PointLight2D? a = null, b = null;
        using var frames = new Frames(() =>
        {
            new GameObject("cam").AddComponent<Camera>();
            new GameObject("ambient").AddComponent<GlobalLight2D>(l => l.Intensity = 0.5f);
            AddSprite("wall").Transform.LocalScale = new Vector3(18, 10, 1);
            a = new GameObject("a").AddComponent<PointLight2D>(l => l.OuterRadius = 1);
            a.Transform.LocalPosition = new Vector3(-6, 0, 0);
            b = new GameObject("b").AddComponent<PointLight2D>(l => l.OuterRadius = 1);
            b.Transform.LocalPosition = new Vector3(6, 0, 0);
        });
        frames.Changed();
        frames.Next();
        Assert.Null(frames.Relit);

        a!.Intensity = 0.8f;
        var flicker = frames.Next()!.Value;
        Assert.Equal(flicker, frames.Relit);
        // 52 ± 18 px, widened by two texels of 4 px and the margin.
        Assert.Equal(new Rect(52 - 18 - 10, 90 - 18 - 10, 36 + 20, 36 + 20), flicker);

        a.Transform.LocalPosition = new Vector3(-5, 0, 0);
        var moved = frames.Next()!.Value;
        Assert.Equal(flicker.XMin, moved.XMin);
        Assert.InRange(moved.XMax, flicker.XMax + 18, flicker.XMax + 19);

        b!.Enabled = false;
        var gone = frames.Next()!.Value;
        Assert.Equal(268 - 18 - 10, gone.XMin);

        // Lights far apart changing together keep a box each, in the screen and in the light map.
        b.Enabled = true;
        frames.Next();
        a.Intensity = 0.5f;
        b.Intensity = 0.5f;
        frames.Next();
        Assert.Equal(2, frames.RelitBoxes.Count);
        Assert.Equal(2, frames.Boxes.Count);
        Assert.InRange(frames.Boxes.Area, 2 * flicker.Width * flicker.Height, 2 * (flicker.Width + 1) * (flicker.Height + 1));

        Assert.Null(frames.Next());
        Assert.Null(frames.Relit);
    }
}
