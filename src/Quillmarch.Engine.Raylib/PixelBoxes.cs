using System.Runtime.CompilerServices;

namespace Quillmarch.Engine.Raylib;

/// <summary>
/// Up to <see cref="Capacity"/> boxes of whole pixels, none overlapping another, holding every box added: one added
/// over or near another is merged with it (near: the box round both is not much larger than the two), and when there
/// would be more, the two whose box round both adds the least are merged. Far-apart changes stay apart, each drawn
/// again on its own (a pixel in two boxes would have what is drawn over it blended in twice).
/// </summary>
internal struct PixelBoxes
{
    public const int Capacity = 4;

    /// <summary>Pixels a merge may add over the two boxes' own: about what drawing a box on its own costs.</summary>
    private const long Slack = 64 * 64;

    /// <summary>One more than the capacity: a box is added before the two to merge are chosen.</summary>
    [InlineArray(Capacity + 1)]
    private struct Items
    {
        private PixelBox _box;
    }

    private Items _items;

    public static PixelBoxes Of(PixelBox box)
    {
        var boxes = new PixelBoxes();
        boxes.Add(box);
        return boxes;
    }

    public int Count { get; private set; }

    public readonly bool IsEmpty => Count == 0;

    public readonly PixelBox this[int index] => index < Count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The box round all of them (empty when there are none).</summary>
    public readonly PixelBox Bounds
    {
        get
        {
            var box = PixelBox.Empty;
            for (int i = 0; i < Count; i++) box = box.Union(_items[i]);
            return box;
        }
    }

    /// <summary>The pixels of all the boxes, those where two overlap counted twice.</summary>
    public readonly long Area
    {
        get
        {
            long area = 0;
            for (int i = 0; i < Count; i++) area += _items[i].Area;
            return area;
        }
    }

    public void Add(in PixelBoxes other)
    {
        for (int i = 0; i < other.Count; i++) Add(other._items[i]);
    }

    public void Add(PixelBox box)
    {
        if (box.IsEmpty) return;
        for (int i = 0; i < Count; i++)
        {
            if (!Near(_items[i], box)) continue;
            // The larger box may now be near one it was not near before.
            box = box.Union(_items[i]);
            RemoveAt(i);
            i = -1;
        }
        _items[Count++] = box;
        if (Count <= Capacity) return;
        int a = 0, b = 1;
        long least = long.MaxValue;
        for (int i = 0; i < Count; i++)
        for (int j = i + 1; j < Count; j++)
        {
            long added = Added(_items[i], _items[j]);
            if (added < least) (least, a, b) = (added, i, j);
        }
        var merged = _items[a].Union(_items[b]);
        RemoveAt(b);
        RemoveAt(a);
        Add(merged);
    }

    private static long Added(PixelBox a, PixelBox b) => a.Union(b).Area - a.Area - b.Area;

    private static bool Near(PixelBox a, PixelBox b) => !a.Intersect(b).IsEmpty || Added(a, b) <= Slack;

    private void RemoveAt(int index)
    {
        Count--;
        for (int i = index; i < Count; i++) _items[i] = _items[i + 1];
    }
}
