using Quillmarch.Engine.Raylib;

namespace Quillmarch.Engine.Tests.Rendering;

public class PixelBoxesTests
{
    private static PixelBox Box(int x, int y, int size = 10) => new(x, y, x + size, y + size);

    private static readonly Dictionary<string, (PixelBox[] Added, PixelBox[] Expected)> Cases = new()
    {
        ["far apart stay apart"] = ([Box(0, 0), Box(500, 0), Box(0, 600)], [Box(0, 0), Box(500, 0), Box(0, 600)]),
        ["near ones merge"] = ([Box(0, 0), Box(30, 0)], [new(0, 0, 40, 10)]),
        ["overlapping ones merge"] = ([Box(0, 0, 50), Box(20, 20, 50)], [new(0, 0, 70, 70)]),
        // Drawn box by box, a pixel in two boxes would be drawn over twice.
        ["crossing ones merge however large the box round them"] = ([new(0, 100, 1000, 110), new(500, 0, 510, 700)], [new(0, 0, 1000, 700)]),
        // The merged box reaches one it was not near before.
        ["a merge that comes near a third"] = ([Box(0, 0, 40), Box(200, 0, 40), Box(100, 0, 40)], [new(0, 0, 240, 40)]),
        ["the whole screen takes in everything"] = ([Box(10, 10), new(0, 0, 1280, 720), Box(900, 600)], [new(0, 0, 1280, 720)]),
        // Five apart: the two whose box adds the least are merged.
        ["more than four"] = ([Box(0, 0, 100), Box(1000, 0, 100), Box(0, 600, 100), Box(1000, 600, 100), Box(300, 0, 100)], [new(0, 0, 400, 100), Box(1000, 0, 100), Box(0, 600, 100), Box(1000, 600, 100)]),
        ["empty ones are left out"] = ([PixelBox.Empty, Box(5, 5)], [Box(5, 5)]),
    };

    public static TheoryData<string> Steps => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Steps))]
    public void Boxes_far_apart_are_kept_apart_and_near_ones_merged(string step)
    {
        var (added, expected) = Cases[step];
        var boxes = new PixelBoxes();
        foreach (var box in added) boxes.Add(box);
        var actual = Enumerable.Range(0, boxes.Count).Select(i => boxes[i]).OrderBy(b => (b.X0, b.Y0)).ToArray();
        Assert.True(expected.OrderBy(b => (b.X0, b.Y0)).SequenceEqual(actual), $"{step}: [{string.Join(", ", actual)}]");
        // Every pixel added is still held.
        foreach (var box in added.Where(b => !b.IsEmpty))
            Assert.Contains(actual, b => b.Intersect(box) == box);
    }
}
