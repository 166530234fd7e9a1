using System.Numerics;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Raylib;

/// <summary>
/// Remembers what each draw command of the last frame put on screen, and tells how many of a new frame's leading
/// commands draw exactly the same: same quads (texture and its version, source, corners, colour), material, line
/// points, clip rectangle, camera, and, for lit commands, the same lights. Those pixels need not be drawn again. A
/// prefix never ends inside a clip, and stops at the first sprite mask (its shape is drawn into a target of its own).
/// When only the lights changed, it also tells how many leading commands are the same but for their lighting: drawn
/// once with the new lights, they stay unchanged until the lights change again.
/// </summary>
internal sealed class UnchangedPrefix
{
    private readonly List<Entry> _entries = new(512);
    private readonly List<Quad> _quads = new(4096);
    private readonly List<int> _versions = new(4096);
    private readonly List<Vector2> _points = new(64);
    private readonly List<LightDraw> _lights = new(8);
    private readonly List<bool> _drawsAsBefore = new(512);
    private CameraState _camera;
    private LightingState _lighting;
    private bool _recorded;

    /// <summary>What one command drew: its range in the stored quads (or points) and the values beside them.</summary>
    private readonly record struct Entry(DrawCommand Command, MaterialValues Material, int Start, int Count, float Width, Core.Color Color, bool Loop, Core.Rect Mask);

    /// <summary>
    /// The number of leading commands of <paramref name="list"/> that draw what the last recorded frame's did (0 for
    /// the first frame); then records <paramref name="list"/> as the last frame.
    /// </summary>
    public int Update(DrawList list)
    {
        SameView = _recorded && list.Camera == _camera && list.Lighting == _lighting;
        LightsUnchanged = _recorded && list.Lighting == _lighting && SameLights(list);
        (int same, SameButLights) = _recorded ? CountSame(list) : (0, 0);
        MarkSame(list);
        Record(list);
        return same;
    }

    /// <summary>Whether the last <see cref="Update"/> found the camera and the lighting as the frame before left them.</summary>
    public bool SameView { get; private set; }

    /// <summary>Whether the last <see cref="Update"/> found the lighting and every light as the frame before left them.</summary>
    public bool LightsUnchanged { get; private set; }

    /// <summary>
    /// How many leading commands the last <see cref="Update"/> found drawing as the frame before's but for the lights
    /// they are lit by (at least the unchanged count it returned).
    /// </summary>
    public int SameButLights { get; private set; }

    /// <summary>
    /// Whether command <paramref name="index"/> of the last <see cref="Update"/>'s frame draws as the one at its place
    /// in the frame before did, in the same clip, lighting and sprite mask (a lit one but for the lights): the leading
    /// ones unchanged but for the lights, and any later one that matches.
    /// </summary>
    public bool DrawsAsBefore(int index) => index < SameButLights || (index - SameButLights < _drawsAsBefore.Count && _drawsAsBefore[index - SameButLights]);

    /// <summary>The unchanged leading commands, and those unchanged but for their lights.</summary>
    private (int Same, int SameButLights) CountSame(DrawList list)
    {
        // A change of the camera moves everything; a change of the lighting relights every lit layer.
        if (!SameView) return (0, 0);
        bool lightsSame = LightsUnchanged;
        var commands = list.Commands;
        int n = Math.Min(commands.Count, _entries.Count);
        // The last places a cut leaves no clip open: before the first relit command, and regardless of the lights.
        int cut = 0, cutButLights = 0;
        bool clipOpen = false, relit = false;
        for (int i = 0; i < n; i++)
        {
            var command = commands[i];
            if (!Same(list, command, _entries[i])) break;
            relit |= !lightsSame && list.Lighting.Enabled && !command.Overlay && command.Layer < list.Lighting.UnlitFromLayer;
            if (command.Kind == DrawCommandKind.BeginMask) clipOpen = true;
            else if (command.Kind == DrawCommandKind.EndMask) clipOpen = false;
            if (clipOpen) continue;
            cutButLights = i + 1;
            if (!relit) cut = i + 1;
        }
        return (cut, cutButLights);
    }

    /// <summary>Whether a command draws what the recorded one did (sprite masks never do: their shapes are not kept).</summary>
    private bool Same(DrawList list, in DrawCommand command, in Entry old)
    {
        if (command.Kind != old.Command.Kind || command.Layer != old.Command.Layer || command.Overlay != old.Command.Overlay) return false;
        return command.Kind switch
        {
            DrawCommandKind.Sprite => SameQuads(list, list.Sprites[command.Index].QuadStart, list.Sprites[command.Index].QuadCount, old)
                && list.Sprites[command.Index].Material == old.Material,
            DrawCommandKind.Text => SameQuads(list, list.Texts[command.Index].QuadStart, list.Texts[command.Index].QuadCount, old)
                && list.Texts[command.Index].Material == old.Material,
            DrawCommandKind.Line => SameLine(list, list.Lines[command.Index], old),
            DrawCommandKind.BeginMask => list.Masks[command.Index] == old.Mask,
            DrawCommandKind.EndMask => true,
            _ => false,
        };
    }

    /// <summary>
    /// Compares the commands past the leading ones place by place. Both frames are in the same state where the
    /// leading ones end (no clip, no sprite mask); from there each frame's clip, sprite mask and lighting are followed
    /// on its own, and a command matches only in the same state.
    /// </summary>
    private void MarkSame(DrawList list)
    {
        _drawsAsBefore.Clear();
        if (!SameView) return;
        var commands = list.Commands;
        int from = SameButLights, n = Math.Min(commands.Count, _entries.Count);
        bool lit = LitAfter(list, from), litBefore = lit, masked = false, maskedBefore = false;
        Core.Rect? clip = null, clipBefore = null;
        for (int i = from; i < n; i++)
        {
            var command = commands[i];
            var old = _entries[i];
            lit &= !IsUnlit(list.Lighting, command);
            litBefore &= !IsUnlit(list.Lighting, old.Command);
            _drawsAsBefore.Add(lit == litBefore && clip == clipBefore && !masked && !maskedBefore && Same(list, command, old));
            Follow(command.Kind, command.Kind == DrawCommandKind.BeginMask ? list.Masks[command.Index] : default, ref clip, ref masked);
            Follow(old.Command.Kind, old.Mask, ref clipBefore, ref maskedBefore);
        }
    }

    private static void Follow(DrawCommandKind kind, Core.Rect mask, ref Core.Rect? clip, ref bool masked)
    {
        switch (kind)
        {
            case DrawCommandKind.BeginMask: clip = mask; break;
            case DrawCommandKind.EndMask: clip = null; break;
            case DrawCommandKind.BeginSpriteMask: masked = true; break;
            case DrawCommandKind.EndSpriteMask: masked = false; break;
        }
    }

    /// <summary>Whether lighting is still on after the first <paramref name="count"/> commands (it ends at the first unlit one).</summary>
    public static bool LitAfter(DrawList list, int count)
    {
        if (!list.Lighting.Enabled) return false;
        for (int i = 0; i < count; i++)
            if (IsUnlit(list.Lighting, list.Commands[i])) return false;
        return true;
    }

    public static bool IsUnlit(in LightingState lighting, in DrawCommand command) => command.Layer >= lighting.UnlitFromLayer || command.Overlay;

    private bool SameLights(DrawList list)
    {
        if (list.Lights.Count != _lights.Count) return false;
        for (int i = 0; i < _lights.Count; i++)
            if (list.Lights[i] != _lights[i]) return false;
        return true;
    }

    private bool SameQuads(DrawList list, int start, int count, in Entry old)
    {
        if (count != old.Count) return false;
        for (int i = 0; i < count; i++)
        {
            var q = list.Quads[start + i];
            if (q != _quads[old.Start + i] || q.Texture.Version != _versions[old.Start + i]) return false;
        }
        return true;
    }

    private bool SameLine(DrawList list, in LineDraw line, in Entry old)
    {
        if (line.PointCount != old.Count || line.Width != old.Width || line.Color != old.Color || line.Loop != old.Loop) return false;
        for (int i = 0; i < line.PointCount; i++)
            if (list.LinePoints[line.PointStart + i] != _points[old.Start + i]) return false;
        return true;
    }

    private void Record(DrawList list)
    {
        _recorded = true;
        _camera = list.Camera;
        _lighting = list.Lighting;
        _lights.Clear();
        _lights.AddRange(list.Lights);
        _entries.Clear();
        _quads.Clear();
        _versions.Clear();
        _points.Clear();
        foreach (var command in list.Commands)
        {
            switch (command.Kind)
            {
                case DrawCommandKind.Sprite:
                    var sprite = list.Sprites[command.Index];
                    _entries.Add(new Entry(command, sprite.Material, AddQuads(list, sprite.QuadStart, sprite.QuadCount), sprite.QuadCount, 0, default, false, default));
                    break;
                case DrawCommandKind.Text:
                    var text = list.Texts[command.Index];
                    _entries.Add(new Entry(command, text.Material, AddQuads(list, text.QuadStart, text.QuadCount), text.QuadCount, 0, default, false, default));
                    break;
                case DrawCommandKind.Line:
                    var line = list.Lines[command.Index];
                    int start = _points.Count;
                    for (int i = 0; i < line.PointCount; i++) _points.Add(list.LinePoints[line.PointStart + i]);
                    _entries.Add(new Entry(command, default, start, line.PointCount, line.Width, line.Color, line.Loop, default));
                    break;
                case DrawCommandKind.BeginMask:
                    _entries.Add(new Entry(command, default, 0, 0, 0, default, false, list.Masks[command.Index]));
                    break;
                default:
                    _entries.Add(new Entry(command, default, 0, 0, 0, default, false, default));
                    break;
            }
        }
    }

    private int AddQuads(DrawList list, int start, int count)
    {
        int at = _quads.Count;
        for (int i = start; i < start + count; i++)
        {
            var q = list.Quads[i];
            _quads.Add(q);
            _versions.Add(q.Texture.Version);
        }
        return at;
    }
}
