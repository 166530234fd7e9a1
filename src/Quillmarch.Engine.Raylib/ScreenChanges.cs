using System.Numerics;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Raylib;

/// <summary>
/// Where the game screen differs from the last frame's. Every command's screen bounds are kept; a pixel can change
/// only under this frame's bounds of a command that draws as none of the last frame's did, under the last frame's
/// bounds of one no command of this frame draws as, and where the light map changed. Commands matched in order draw
/// over each other in the same order, so the screen outside those bounds is the same. Bounds are whole game pixels
/// (top-left origin) with a margin for rounding; a new camera or lighting changes everything. Far-apart changes are
/// kept in boxes of their own.
/// </summary>
internal sealed class ScreenChanges
{
    /// <summary>Pixels added round every bound: quads land on whole pixels and edges may round either way.</summary>
    private const int Margin = 2;

    /// <summary>
    /// The light map is a quarter of the screen and read filtered: a changed texel reaches one texel further, and a
    /// light's quad covers texels up to one beyond its edge.
    /// </summary>
    private const int LightMargin = 2 * RaylibRenderer.LightMapDivisor + Margin;

    private List<PixelBox> _last = new(512), _current = new(512);
    private readonly List<LightDraw> _lights = new(8);
    private CameraState _camera;

    public ScreenChanges(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Where the last <see cref="Update"/> found the light map changed (none when it did not).</summary>
    public PixelBoxes Relit { get; private set; }

    /// <summary>
    /// Records <paramref name="list"/> as this frame and returns where its screen may differ from the last frame's:
    /// nowhere when it is the same, the whole screen on a first frame, a new camera or lighting.
    /// <paramref name="prefix"/> has just compared the frame with the last.
    /// </summary>
    public PixelBoxes Update(DrawList list, UnchangedPrefix prefix)
    {
        bool sameView = prefix.SameView;
        (_last, _current) = (_current, _last);
        _current.Clear();
        _camera = list.Camera with { ScreenWidth = Width, ScreenHeight = Height };
        var lights = !sameView ? PixelBoxes.Of(Full) : list.Lighting.Enabled ? LightChanges(list) : default;
        Relit = lights;
        RecordLights(list);
        var changed = sameView ? lights : PixelBoxes.Of(Full);
        // The last frame's commands up to here that a command of this frame matched or that count as removed.
        int passed = 0;
        for (int i = 0; i < list.Commands.Count; i++)
        {
            int before = sameView ? prefix.Before(i) : -1;
            if (before >= 0 && before < _last.Count)
            {
                AddPrevious(ref changed, passed, before);
                passed = before + 1;
                _current.Add(_last[before]);
                continue;
            }
            var bounds = Bounds(list, list.Commands[i]);
            _current.Add(bounds);
            changed.Add(bounds);
        }
        AddPrevious(ref changed, passed, _last.Count);
        return changed;
    }

    /// <summary>Where command <paramref name="index"/> of the last <see cref="Update"/>'s frame may draw.</summary>
    public PixelBox BoundsOf(int index) => _current[index];

    /// <summary>The screen under the last frame's commands <paramref name="from"/> to <paramref name="to"/>.</summary>
    public PixelBoxes PreviousBounds(int from, int to)
    {
        var boxes = new PixelBoxes();
        AddPrevious(ref boxes, from, to);
        return boxes;
    }

    private void AddPrevious(ref PixelBoxes boxes, int from, int to)
    {
        for (int i = from; i < Math.Min(to, _last.Count); i++) boxes.Add(_last[i]);
    }

    private PixelBox Full => new(0, 0, Width, Height);

    private PixelBox Bounds(DrawList list, in DrawCommand command)
    {
        switch (command.Kind)
        {
            case DrawCommandKind.Sprite:
                var sprite = list.Sprites[command.Index];
                return QuadBounds(list, sprite.QuadStart, sprite.QuadCount);
            case DrawCommandKind.Text:
                var text = list.Texts[command.Index];
                return QuadBounds(list, text.QuadStart, text.QuadCount);
            case DrawCommandKind.Line:
                return LineBounds(list, list.Lines[command.Index]);
            default:
                // Clips and sprite masks draw nothing themselves; what they cut is bounded by its own commands.
                return PixelBox.Empty;
        }
    }

    private PixelBox QuadBounds(DrawList list, int start, int count)
    {
        var box = PixelBox.Empty;
        for (int i = start; i < start + count; i++)
        {
            var q = list.Quads[i];
            if (q.Color.A <= 0) continue;
            var a = ToScreen(q.TopLeft);
            var min = a;
            var max = a;
            foreach (var corner in (ReadOnlySpan<Vector2>)[ToScreen(q.BottomLeft), ToScreen(q.BottomRight), ToScreen(q.TopRight)])
            {
                min = Vector2.Min(min, corner);
                max = Vector2.Max(max, corner);
            }
            box = box.Union(PixelBox.Around(min, max, Margin));
        }
        return box.Clip(Width, Height);
    }

    private PixelBox LineBounds(DrawList list, in LineDraw line)
    {
        if (line.PointCount == 0) return PixelBox.Empty;
        var min = ToScreen(list.LinePoints[line.PointStart]);
        var max = min;
        for (int i = 1; i < line.PointCount; i++)
        {
            var p = ToScreen(list.LinePoints[line.PointStart + i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // Segments are drawn as quads reaching half the width past each end and to each side; a corner lies within
        // half the width times √2 of its point.
        float reach = MathF.Max(1f, line.Width * _camera.PixelsPerUnit) / 2f * 1.5f;
        return PixelBox.Around(min - new Vector2(reach), max + new Vector2(reach), Margin).Clip(Width, Height);
    }

    /// <summary>The old and new quads of every light that differs from the last frame's at its place in the list.</summary>
    private PixelBoxes LightChanges(DrawList list)
    {
        var boxes = new PixelBoxes();
        for (int i = 0; i < Math.Max(list.Lights.Count, _lights.Count); i++)
        {
            LightDraw? now = i < list.Lights.Count ? list.Lights[i] : null;
            LightDraw? before = i < _lights.Count ? _lights[i] : null;
            if (now == before) continue;
            if (now is { } n) boxes.Add(LightBounds(n).Clip(Width, Height));
            if (before is { } b) boxes.Add(LightBounds(b).Clip(Width, Height));
        }
        return boxes;
    }

    private PixelBox LightBounds(in LightDraw light)
    {
        if (light.OuterRadius <= 0 || light.Intensity <= 0) return PixelBox.Empty;
        var c = ToScreen(light.Position);
        var r = new Vector2(light.OuterRadius * _camera.PixelsPerUnit);
        return PixelBox.Around(c - r, c + r, LightMargin);
    }

    private void RecordLights(DrawList list)
    {
        _lights.Clear();
        _lights.AddRange(list.Lights);
    }

    private Vector2 ToScreen(Vector2 world) => _camera.WorldToScreen(world);
}
