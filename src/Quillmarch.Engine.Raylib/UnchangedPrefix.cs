using System.Numerics;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Engine.Raylib;

/// <summary>
/// Remembers what each draw command of the last frame put on screen, and tells how many of a new frame's leading
/// commands draw exactly the same: same quads (texture and its version, source, corners, colour), material, line
/// points, clip rectangle, camera, and, for lit commands, the same lights. Those pixels need not be drawn again. A
/// prefix never ends inside a clip, and stops at the first sprite mask (its shape is drawn into a target of its own).
/// When only the lights changed, it also tells how many leading commands are the same but for their lighting: drawn
/// once with the new lights, they stay unchanged until the lights change again. Past those, each command is matched,
/// in order, with a command of the last frame that draws the same in the same clip, lighting and sprite mask, wherever
/// it stood in that frame's list: a command added or removed early leaves the ones after it matched.
/// </summary>
internal sealed class UnchangedPrefix
{
    /// <summary>
    /// How far past a command that matches nothing a match is looked for: commands of this frame and of the last passed
    /// over together.
    /// </summary>
    private const int Reach = 32;

    /// <summary>Looks at pairs of commands a frame may take, for each command of both frames: beyond that, commands are only matched place by place.</summary>
    private const int LooksPerCommand = 64;

    private readonly List<Entry> _entries = new(512);
    private readonly List<Context> _contexts = new(512);
    private List<ulong> _hashes = new(512), _lastHashes = new(512);
    private readonly List<int> _before = new(512);
    private readonly List<Quad> _quads = new(4096);
    private readonly List<int> _versions = new(4096);
    private readonly List<Vector2> _points = new(64);
    private readonly List<LightDraw> _lights = new(8);
    private CameraState _camera;
    private LightingState _lighting;
    private bool _recorded;

    /// <summary>What one command drew: its range in the stored quads (or points), the values beside them and the state it was drawn in.</summary>
    private readonly record struct Entry(DrawCommand Command, MaterialValues Material, int Start, int Count, float Width, Core.Color Color, bool Loop, Core.Rect Mask, Context Context);

    /// <summary>The state a command is drawn in: the clip cutting it, whether it is lit, whether a sprite mask is open.</summary>
    private readonly record struct Context(Core.Rect? Clip, bool Lit, bool Masked);

    /// <summary>
    /// The number of leading commands of <paramref name="list"/> that draw what the last recorded frame's did (0 for
    /// the first frame); then records <paramref name="list"/> as the last frame.
    /// </summary>
    public int Update(DrawList list)
    {
        SameView = _recorded && list.Camera == _camera && list.Lighting == _lighting;
        LightsUnchanged = _recorded && list.Lighting == _lighting && SameLights(list);
        (int same, SameButLights) = _recorded ? CountSame(list) : (0, 0);
        Describe(list);
        Match(list);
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
    /// The command of the frame before that command <paramref name="index"/> of the last <see cref="Update"/>'s frame
    /// draws as, in the same clip, lighting and sprite mask (a lit one but for the lights), or -1 for none: the leading
    /// ones unchanged but for the lights stand at their own places; the later ones' places only ever increase.
    /// </summary>
    public int Before(int index) => index < SameButLights ? index : index - SameButLights < _before.Count ? _before[index - SameButLights] : -1;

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

    /// <summary>This frame's commands' states and hashes of what they draw, for <see cref="Match"/> and the next frame.</summary>
    private void Describe(DrawList list)
    {
        (_hashes, _lastHashes) = (_lastHashes, _hashes);
        _hashes.Clear();
        _contexts.Clear();
        bool lit = list.Lighting.Enabled, masked = false;
        Core.Rect? clip = null;
        for (int i = 0; i < list.Commands.Count; i++)
        {
            var command = list.Commands[i];
            lit &= !IsUnlit(list.Lighting, command);
            var context = new Context(clip, lit, masked);
            _contexts.Add(context);
            _hashes.Add(Hash(list, command, context));
            Follow(command.Kind, command.Kind == DrawCommandKind.BeginMask ? list.Masks[command.Index] : default, ref clip, ref masked);
        }
    }

    /// <summary>
    /// Matches the commands past the leading ones with the last frame's, in order: where a command matches nothing,
    /// the nearest pair of this frame's and the last frame's commands that match is looked for (up to
    /// <see cref="Reach"/> commands passed over in both), and the commands passed over count as added or removed; where
    /// none is near, the command and the one at its place both count as changed. The number of pairs looked at is
    /// bounded: past it, commands are only matched place by place.
    /// </summary>
    private void Match(DrawList list)
    {
        _before.Clear();
        if (!SameView) return;
        int n = list.Commands.Count, m = _entries.Count;
        int i = SameButLights, j = SameButLights;
        // How many passed over together are already known to match nothing, from a look at an earlier place.
        int ruledOut = 0;
        long looks = (long)LooksPerCommand * (n + m);
        while (i < n)
        {
            if (j >= m)
            {
                _before.Add(-1);
                i++;
                continue;
            }
            if (Matches(list, i, j))
            {
                _before.Add(j++);
                i++;
                ruledOut = 0;
                continue;
            }
            int added = -1, removed = -1;
            for (int passed = ruledOut + 1; passed <= Reach && looks > 0 && added < 0; passed++)
            {
                for (int a = 0; a <= passed; a++)
                {
                    looks--;
                    if (i + a < n && j + passed - a < m && Matches(list, i + a, j + passed - a))
                    {
                        (added, removed) = (a, passed - a);
                        break;
                    }
                }
            }
            if (added < 0)
            {
                // Nothing near: the pairs within reach of the next place but two are known not to match.
                _before.Add(-1);
                i++;
                j++;
                ruledOut = Math.Max(0, Reach - 2);
                continue;
            }
            for (int a = 0; a < added; a++) _before.Add(-1);
            i += added;
            j += removed;
            ruledOut = 0;
        }
    }

    /// <summary>Whether command <paramref name="index"/> of this frame draws as the last frame's command <paramref name="before"/> did, in the same state.</summary>
    private bool Matches(DrawList list, int index, int before)
    {
        var old = _entries[before];
        return _hashes[index] == _lastHashes[before] && _contexts[index] == old.Context && !old.Context.Masked && Same(list, list.Commands[index], old);
    }

    /// <summary>A hash of what a command draws and the state it draws in: equal for commands <see cref="Same"/> finds the same.</summary>
    private static ulong Hash(DrawList list, in DrawCommand command, Context context)
    {
        ulong h = Mix(Mix(Mix(0, (ulong)command.Kind), (ulong)command.Layer), command.Overlay ? 1UL : 0);
        h = Mix(Mix(Mix(h, context.Lit ? 1UL : 0), context.Masked ? 1UL : 0), context.Clip is { } clip ? Hash(clip) : 0);
        switch (command.Kind)
        {
            case DrawCommandKind.Sprite:
                var sprite = list.Sprites[command.Index];
                return Mix(HashQuads(list, h, sprite.QuadStart, sprite.QuadCount), (ulong)sprite.Material.GetHashCode());
            case DrawCommandKind.Text:
                var text = list.Texts[command.Index];
                return Mix(HashQuads(list, h, text.QuadStart, text.QuadCount), (ulong)text.Material.GetHashCode());
            case DrawCommandKind.Line:
                var line = list.Lines[command.Index];
                h = Mix(Mix(Mix(h, Bits(line.Width)), Hash(line.Color)), line.Loop ? 1UL : 0);
                for (int i = 0; i < line.PointCount; i++) h = Mix(h, Hash(list.LinePoints[line.PointStart + i]));
                return h;
            case DrawCommandKind.BeginMask:
                return Mix(h, Hash(list.Masks[command.Index]));
            default:
                return h;
        }
    }

    private static ulong HashQuads(DrawList list, ulong h, int start, int count)
    {
        for (int i = start; i < start + count; i++)
        {
            var q = list.Quads[i];
            h = Mix(Mix(h, (ulong)q.Texture.Id), (ulong)q.Texture.Version);
            h = Mix(Mix(Mix(h, Hash(q.Source)), Hash(q.BottomLeft)), Hash(q.BottomRight));
            h = Mix(Mix(Mix(h, Hash(q.TopRight)), Hash(q.TopLeft)), Hash(q.Color));
        }
        return h;
    }

    private static ulong Mix(ulong h, ulong value)
    {
        h = (h ^ value) * 0x9E3779B97F4A7C15UL;
        return h ^ (h >> 31);
    }

    private static ulong Bits(float value) => BitConverter.SingleToUInt32Bits(value);

    private static ulong Hash(Vector2 v) => Bits(v.X) << 32 | Bits(v.Y);

    private static ulong Hash(Core.Rect r) => Mix(Bits(r.X) << 32 | Bits(r.Y), Bits(r.Width) << 32 | Bits(r.Height));

    private static ulong Hash(Core.Color c) => Mix(Bits(c.R) << 32 | Bits(c.G), Bits(c.B) << 32 | Bits(c.A));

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
        for (int c = 0; c < list.Commands.Count; c++)
        {
            var command = list.Commands[c];
            var context = _contexts[c];
            switch (command.Kind)
            {
                case DrawCommandKind.Sprite:
                    var sprite = list.Sprites[command.Index];
                    _entries.Add(new Entry(command, sprite.Material, AddQuads(list, sprite.QuadStart, sprite.QuadCount), sprite.QuadCount, 0, default, false, default, context));
                    break;
                case DrawCommandKind.Text:
                    var text = list.Texts[command.Index];
                    _entries.Add(new Entry(command, text.Material, AddQuads(list, text.QuadStart, text.QuadCount), text.QuadCount, 0, default, false, default, context));
                    break;
                case DrawCommandKind.Line:
                    var line = list.Lines[command.Index];
                    int start = _points.Count;
                    for (int i = 0; i < line.PointCount; i++) _points.Add(list.LinePoints[line.PointStart + i]);
                    _entries.Add(new Entry(command, default, start, line.PointCount, line.Width, line.Color, line.Loop, default, context));
                    break;
                case DrawCommandKind.BeginMask:
                    _entries.Add(new Entry(command, default, 0, 0, 0, default, false, list.Masks[command.Index], context));
                    break;
                default:
                    _entries.Add(new Entry(command, default, 0, 0, 0, default, false, default, context));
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
