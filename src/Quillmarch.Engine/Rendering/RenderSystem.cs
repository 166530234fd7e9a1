/*
 * Rebuilds one frame's draw list from the loaded scenes. BuildDrawList resets the per-frame
 * fields, then walks the scene trees, which collects renderers into _items, notes range masks, and
 * picks the camera, global light and effects. Only then are the items sorted and emitted, since a
 * range mask found late in the walk may cover an item found early. Each item that has something to
 * draw adds one draw command, and begin and end commands for masks go in wherever the clip or mask
 * shape changes between neighbours. Point lights are written straight to the list during the walk,
 * so the list must be cleared first.
 */
using System.Numerics;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Scenes;

namespace Quillmarch.Engine.Rendering;

/// <summary>
/// Builds the frame's ordered draw list from the loaded scenes: every active, enabled renderer, sorted by sorting
/// layer, then sorting order, then hierarchy order; plus the camera, masks, lights, screen effects and cursor.
/// </summary>
public sealed class RenderSystem
{
    private readonly DrawList _list = new();

    /// <summary>
    /// SortingLayers reads and defines its names through the current runtime's table. An index is a
    /// position in that table, so defining the layers anew can change what an index means.
    /// </summary>
    internal SortingLayers.LayerTable Layers { get; } = new();
    private readonly List<Item> _items = new(512);
    // Range masks with the overlay rank they were found under: a mask only reaches items of its own canvas group.
    private readonly List<(RectMask Mask, int Overlay)> _rangeMasks = new();
    private readonly List<(SpriteMask Mask, int Overlay)> _rangeSpriteMasks = new();
    /// <summary>
    /// Numbers the renderers in walk order. The numbers are unique within a frame, so they settle
    /// ties of overlay, layer and order.
    /// </summary>
    private int _sequence;
    private Camera? _camera;
    /// <summary>
    /// Whether _camera sits on an object tagged MainCamera; once true, no later camera replaces it
    /// this frame.
    /// </summary>
    private bool _cameraTagged;
    private ScreenEffects? _effects;
    private GlobalLight2D? _globalLight;
    /// <summary>
    /// Set by an enabled point light, so that lighting is switched on even without a global light.
    /// </summary>
    private bool _anyLight;

    /// <summary>The last frame's draw list; rebuilt in place every frame.</summary>
    public DrawList LastDrawList => _list;

    public CursorSettings Cursor { get; } = new();

    /// <summary>Overlay is the screen canvas rank (<see cref="int.MinValue"/> in the world); SpriteMasks the subtree masks over it.</summary>
    private readonly record struct Item(Renderer? Renderer, int Overlay, int Layer, int Order, int Sequence, Rect? Clip, MaskChain? SpriteMasks);

    /// <summary>The subtree sprite masks above a point of the walk, innermost first.</summary>
    private sealed record MaskChain(SpriteMask Mask, MaskChain? Outer);

    /// <summary>
    /// Compares the same keys in the same order as RenderSortKey.CompareTo. Change both together,
    /// or hit tests will disagree with what is drawn on top.
    /// </summary>
    private readonly struct ItemOrder : IComparer<Item>
    {
        public int Compare(Item a, Item b)
        {
            // World items carry int.MinValue here, so they come before items of a higher overlay
            // rank whatever their layer. CompareTo is used because subtracting such extreme values
            // would overflow.
            int c = a.Overlay.CompareTo(b.Overlay);
            if (c != 0) return c;
            c = a.Layer.CompareTo(b.Layer);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }

    internal void BuildDrawList()
    {
        var list = _list;
        list.Clear();
        _items.Clear();
        _rangeMasks.Clear();
        _rangeSpriteMasks.Clear();
        _sequence = 0;
        _camera = null;
        _cameraTagged = false;
        _effects = null;
        _globalLight = null;
        _anyLight = false;

        var scenes = Runtime.Current.Scenes;
        foreach (var scene in scenes.LoadedScenes) Walk(scene);
        // Walked last, so on ties of layer and order persistent renderers lie on top, and a
        // persistent global light or screen effect replaces one from a loaded scene.
        Walk(scenes.Persistent);

        int width = Application.ScreenWidth, height = Application.ScreenHeight;
        // Without a camera the view is centred on the origin with size 5 and a black background.
        // This must be set before emitting, because the view rectangle and the cursor's corners
        // are worked out from it.
        list.Camera = _camera is null
            ? new CameraState(Vector2.Zero, 5f, Color.Black, width, height)
            : new CameraState(new Vector2(_camera.Transform.Position.X, _camera.Transform.Position.Y), _camera.OrthographicSize, _camera.BackgroundColor, width, height);
        list.RealTime = (float)Runtime.Current.Clock.RealTime;
        list.FrameCount = Runtime.Current.Clock.FrameCount;
        var view = list.Camera.WorldRect;

        var cursor = Cursor;
        bool drawCursor = cursor.Visible && cursor.Sprite is not null;
        if (drawCursor)
        {
            // Without a layer name the cursor gets int.MaxValue in all its keys and sorts to the
            // end. With one it joins the world items at the top of that layer, so overlay canvases
            // cover it. The null renderer marks the item as the cursor.
            int layer = cursor.SortingLayerName is null ? int.MaxValue : SortingLayers.IndexOf(cursor.SortingLayerName);
            _items.Add(new Item(null, cursor.SortingLayerName is null ? int.MaxValue : int.MinValue, layer, int.MaxValue, int.MaxValue, null, null));
        }

        // List.Sort is not stable, so equal layers and orders keep hierarchy order only through
        // the sequence.
        _items.Sort(default(ItemOrder));

        // The clip and mask shape whose begin commands have no end yet; null and default mean none
        // is open.
        Rect? open = null;
        var openShape = default(MaskShape);
        foreach (var item in _items)
        {
            var clip = item.Clip;
            foreach (var (mask, maskOverlay) in _rangeMasks)
                if (maskOverlay == item.Overlay && mask.Covers(item.Layer, item.Order)) clip = clip is { } c ? c.Intersect(mask.WorldRect) : mask.WorldRect;
            // Stored before emitting, so a renderer that turns out to draw nothing still has this
            // frame's clip.
            if (item.Renderer is { } drawn) drawn.LastClip = clip;

            var kind = DrawCommandKind.Sprite;
            int index;
            if (item.Renderer is null)
            {
                index = list.SpriteList.Count;
                if (!EmitCursor(list)) continue;
            }
            else
            {
                kind = item.Renderer switch
                {
                    TextRenderer => DrawCommandKind.Text,
                    LineRenderer => DrawCommandKind.Line,
                    _ => DrawCommandKind.Sprite,
                };
                // Read before emitting: with two texts in the list, the next one will have index
                // 2. Emit must therefore append its draw to the list that matches the kind chosen
                // above.
                index = kind switch
                {
                    DrawCommandKind.Text => list.TextList.Count,
                    DrawCommandKind.Line => list.LineList.Count,
                    _ => list.SpriteList.Count,
                };
                // Skipping here, before any mask command is written, keeps items that draw nothing
                // from opening or closing masks.
                if (!TryEmit(item.Renderer, list, clip, view)) continue;
            }

            // Neighbours with equal clips share one begin and end pair. Clips A, A, none, B give
            // begin A, two draws, end, a draw, begin B, a draw, and the final end after the loop.
            if (clip != open)
            {
                // Rectangle masks are never nested, so the last entry in MaskList is the open one.
                // This must come before the new rectangle is added.
                if (open is not null) list.CommandList.Add(new DrawCommand(DrawCommandKind.EndMask, list.MaskList.Count - 1, item.Layer));
                if (clip is { } rect)
                {
                    list.MaskList.Add(rect);
                    list.CommandList.Add(new DrawCommand(DrawCommandKind.BeginMask, list.MaskList.Count - 1, item.Layer));
                }
                open = clip;
            }
            bool overlay = item.Overlay != int.MinValue;
            var shape = ShapeOf(item);
            // Tracked apart from the clip, so the two kinds of begin and end pairs may overlap
            // without nesting: a clip can change while a sprite mask stays open. Chains are
            // records and compare link by link.
            if (shape != openShape)
            {
                if (openShape.Interaction != SpriteMaskInteraction.None)
                    list.CommandList.Add(new DrawCommand(DrawCommandKind.EndSpriteMask, list.SpriteMaskGroupList.Count - 1, item.Layer) { Overlay = overlay });
                if (shape.Interaction != SpriteMaskInteraction.None)
                {
                    // Adds the group first, because the begin command refers to it as the last
                    // entry in SpriteMaskGroupList.
                    EmitShape(list, item, shape.Interaction);
                    list.CommandList.Add(new DrawCommand(DrawCommandKind.BeginSpriteMask, list.SpriteMaskGroupList.Count - 1, item.Layer) { Overlay = overlay });
                }
                openShape = shape;
            }
            list.CommandList.Add(new DrawCommand(kind, index, item.Layer) { Overlay = overlay });
        }
        // A clip is left open only after an item was drawn, so CommandList has a last command to
        // take the layer and overlay from.
        if (open is not null) list.CommandList.Add(new DrawCommand(DrawCommandKind.EndMask, list.MaskList.Count - 1, list.CommandList[^1].Layer) { Overlay = list.CommandList[^1].Overlay });
        if (openShape.Interaction != SpriteMaskInteraction.None)
            list.CommandList.Add(new DrawCommand(DrawCommandKind.EndSpriteMask, list.SpriteMaskGroupList.Count - 1, list.CommandList[^1].Layer) { Overlay = list.CommandList[^1].Overlay });

        if (_effects is not null) list.Effects = _effects.Settings;
        if (_anyLight || _globalLight is not null)
        {
            // Point lights alone leave the ambient black. Alpha is set to 1 whatever the intensity
            // made of it.
            var ambient = _globalLight is null ? Color.Black : (_globalLight.Color * _globalLight.Intensity) with { A = 1f };
            // Without a layer name, int.MaxValue lies beyond any layer index. An unknown name
            // falls back to the index of "Default".
            int unlit = _globalLight?.UnlitFromLayerName is { } name ? SortingLayers.IndexOf(name) : int.MaxValue;
            list.Lighting = new LightingState(true, ambient, unlit);
        }
    }

    /// <summary>Which sprite masks a drawn item meets: its subtree chain and a bit for each sorting-range mask covering it.</summary>
    private readonly record struct MaskShape(SpriteMaskInteraction Interaction, MaskChain? Chain, ulong Ranges);

    /// <summary>
    /// Gives default both when the renderer ignores masks and when no mask reaches it, so such
    /// items compare equal and open nothing.
    /// </summary>
    private MaskShape ShapeOf(in Item item)
    {
        var interaction = item.Renderer?.MaskInteraction ?? SpriteMaskInteraction.None;
        if (interaction == SpriteMaskInteraction.None) return default;
        ulong ranges = 0;
        // One bit for each mask: if masks 0 and 2 reach the item, ranges is 5. A ulong holds 64
        // bits, and EmitShape must stop at the same count so that the group matches the shape
        // compared.
        for (int i = 0; i < _rangeSpriteMasks.Count && i < 64; i++)
            if (Reaches(_rangeSpriteMasks[i], item)) ranges |= 1UL << i;
        if (item.SpriteMasks is null && ranges == 0) return default;
        return new MaskShape(interaction, item.SpriteMasks, ranges);
    }

    /// <summary>
    /// Writes the masks as a slice of SpriteMaskList: with 3 entries present and 2 added, the group
    /// is (3, 2). Masks without a sprite add nothing, but the group is added even when its slice is
    /// empty, since the commands index it.
    /// </summary>
    private void EmitShape(DrawList list, in Item item, SpriteMaskInteraction interaction)
    {
        int first = list.SpriteMaskList.Count;
        for (var link = item.SpriteMasks; link is not null; link = link.Outer) AddShape(list, link.Mask);
        for (int i = 0; i < _rangeSpriteMasks.Count && i < 64; i++)
            if (Reaches(_rangeSpriteMasks[i], item)) AddShape(list, _rangeSpriteMasks[i].Mask);
        list.SpriteMaskGroupList.Add(new SpriteMaskGroup(first, list.SpriteMaskList.Count - first, interaction));
    }

    private static void AddShape(DrawList list, SpriteMask mask)
    {
        int start = list.QuadList.Count;
        if (mask.EmitQuad(list.QuadList)) list.SpriteMaskList.Add(new SpriteMaskDraw(mask, start, list.QuadList.Count - start, mask.AlphaCutoff));
    }

    /// <summary>A renderer that fails (say, its font file is missing) is logged once and then left out, not the whole frame.</summary>
    private static bool TryEmit(Renderer renderer, DrawList list, Rect? clip, Rect view)
    {
        // Nothing in this class resets the flag, so a failed renderer is not tried, or logged,
        // again each frame.
        if (renderer.DrawFailed) return false;
        int quads = list.QuadList.Count, runs = list.RunList.Count, points = list.PointList.Count;
        try
        {
            return renderer.Emit(list, clip, view);
        }
        catch (Exception e)
        {
            renderer.DrawFailed = true;
            Log.Exception(e, renderer);
            // Cuts off what a half-finished Emit appended: with 40 quads before and 43 at the
            // exception, the last 3 go.
            list.QuadList.RemoveRange(quads, list.QuadList.Count - quads);
            list.RunList.RemoveRange(runs, list.RunList.Count - runs);
            list.PointList.RemoveRange(points, list.PointList.Count - points);
            return false;
        }
    }

    /// <summary>
    /// Needs a cursor sprite, which BuildDrawList checks before adding the cursor's item, and the
    /// frame's camera already in the list.
    /// </summary>
    private bool EmitCursor(DrawList list)
    {
        var cursor = Cursor;
        var sprite = cursor.Sprite!;
        var camera = list.Camera;
        // The sprite's top left lands at the pointer minus the hotspot, in screen pixels.
        var topLeft = cursor.ScreenPosition - cursor.Hotspot * cursor.Scale;
        // In screen pixels, so camera zoom does not change the cursor's size. A 32 by 32 sprite at
        // scale 2 with hotspot (4, 4) and the pointer at (100, 100) spans (92, 92) to (156, 156).
        var size = new Vector2(sprite.Rect.Width, sprite.Rect.Height) * cursor.Scale;
        var tl = camera.ScreenToWorld(topLeft);
        var tr = camera.ScreenToWorld(topLeft + new Vector2(size.X, 0));
        var br = camera.ScreenToWorld(topLeft + size);
        var bl = camera.ScreenToWorld(topLeft + new Vector2(0, size.Y));
        int start = list.QuadList.Count;
        list.QuadList.Add(new Quad(sprite.Texture, sprite.Rect, bl, br, tr, tl, cursor.Color));
        var world = camera.ScreenToWorld(cursor.ScreenPosition);
        // Takes the sprite's index before it is added on the next line.
        list.Cursor = new CursorDraw(true, cursor.ScreenPosition, list.SpriteList.Count);
        list.SpriteList.Add(new SpriteDraw(null, sprite, new Vector3(world, 0), Renderer.BoundsOf(bl, br, tr, tl), cursor.Color, MaterialValues.None, start, 1, null));
        return true;
    }

    private void Walk(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], null, int.MinValue, null, false);
    }

    /// <summary>
    /// Shared by ShapeOf and EmitShape, so the bits compared and the masks written follow one test.
    /// </summary>
    private static bool Reaches((SpriteMask Mask, int Overlay) range, in Item item) =>
        range.Overlay == item.Overlay && range.Mask.Covers(item.Layer, item.Order);

    /// <summary>
    /// Visits an object before its children. Clip, overlay and mask chain are passed by value, so
    /// what an object changes reaches its own renderers and its descendants but not its siblings.
    /// </summary>
    private void Walk(GameObject go, Rect? clip, int overlay, MaskChain? spriteMasks, bool inCanvas)
    {
        // Returning here drops the whole subtree, which is why ActiveSelf is enough: an inactive
        // ancestor would have ended the walk earlier.
        if (go.IsDestroyed || !go.ActiveSelf) return;
        // A disabled canvas hides what lies in it, masks on its own object included.
        if (go.GetComponent<Canvas>() is { Enabled: false }) return;
        var components = go.Components;
        // Canvases and masks get a pass of their own, so a renderer is affected by a mask on its
        // object even when the mask comes later in the component list.
        for (int i = 0; i < components.Count; i++)
            switch (components[i])
            {
                case Canvas { IsDestroyed: false } canvas:
                    // The outermost canvas lays out and places the rest.
                    if (!inCanvas)
                    {
                        // Done before the children are visited, because their mask rectangles are
                        // read as the walk reaches them.
                        canvas.UpdateLayout();
                        if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay) overlay = Canvas.OverlayRank(canvas.SortingOrder);
                        inCanvas = true;
                    }
                    break;
                case RectMask { Enabled: true, IsDestroyed: false } mask:
                    if (mask.Mode == RectMaskMode.Subtree) clip = clip is { } c ? c.Intersect(mask.WorldRect) : mask.WorldRect;
                    else _rangeMasks.Add((mask, overlay));
                    break;
                case SpriteMask { Enabled: true, IsDestroyed: false } spriteMask:
                    // Puts the new mask in front of the inherited chain without altering it, so
                    // siblings can share the outer links.
                    if (spriteMask.Mode == SpriteMaskMode.Subtree) spriteMasks = new MaskChain(spriteMask, spriteMasks);
                    else _rangeSpriteMasks.Add((spriteMask, overlay));
                    break;
            }

        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed || component is not Behaviour { Enabled: true } behaviour) continue;
            switch (behaviour)
            {
                case Renderer r:
                    // Same number as in the item below, which lets SortKey reproduce this order
                    // between frames.
                    r.HierarchySequence = _sequence;
                    _items.Add(new Item(r, overlay, r.SortingLayerIndex, r.SortingOrder, _sequence++, clip, spriteMasks));
                    break;
                case Camera camera:
                    bool tagged = go.Tag == "MainCamera";
                    // The first tagged camera wins, else the first one found: untagged A, tagged
                    // B, tagged C gives B.
                    if (_camera is null || (tagged && !_cameraTagged))
                    {
                        _camera = camera;
                        _cameraTagged = tagged;
                    }
                    break;
                case PointLight2D light:
                    _anyLight = true;
                    var p = light.Transform.Position;
                    _list.LightList.Add(new LightDraw(new Vector2(p.X, p.Y), light.Color, light.Intensity, light.InnerRadius, light.OuterRadius));
                    break;
                case GlobalLight2D global:
                    // The last enabled one in the walk wins, as with ScreenEffects below; the
                    // camera instead favours the first.
                    _globalLight = global;
                    break;
                case ScreenEffects effects:
                    _effects = effects;
                    break;
            }
        }

        // Children come after their parent's own renderers and so lie over them on ties: parent 0,
        // first child 1, its child 2, second child 3.
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject, clip, overlay, spriteMasks, inCanvas);
    }
}
