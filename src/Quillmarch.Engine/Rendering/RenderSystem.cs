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

    internal SortingLayers.LayerTable Layers { get; } = new();
    private readonly List<Item> _items = new(512);
    private readonly List<RectMask> _rangeMasks = new();
    private int _sequence;
    private Camera? _camera;
    private bool _cameraTagged;
    private ScreenEffects? _effects;
    private GlobalLight2D? _globalLight;
    private bool _anyLight;

    /// <summary>The last frame's draw list; rebuilt in place every frame.</summary>
    public DrawList LastDrawList => _list;

    public CursorSettings Cursor { get; } = new();

    private readonly record struct Item(Renderer? Renderer, int Layer, int Order, int Sequence, Rect? Clip);

    private readonly struct ItemOrder : IComparer<Item>
    {
        public int Compare(Item a, Item b)
        {
            int c = a.Layer.CompareTo(b.Layer);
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
        _sequence = 0;
        _camera = null;
        _cameraTagged = false;
        _effects = null;
        _globalLight = null;
        _anyLight = false;

        var scenes = Runtime.Current.Scenes;
        foreach (var scene in scenes.LoadedScenes) Walk(scene);
        Walk(scenes.Persistent);

        int width = Application.ScreenWidth, height = Application.ScreenHeight;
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
            int layer = cursor.SortingLayerName is null ? int.MaxValue : SortingLayers.IndexOf(cursor.SortingLayerName);
            _items.Add(new Item(null, layer, int.MaxValue, int.MaxValue, null));
        }

        _items.Sort(default(ItemOrder));

        Rect? open = null;
        foreach (var item in _items)
        {
            var clip = item.Clip;
            foreach (var mask in _rangeMasks)
                if (mask.Covers(item.Layer, item.Order)) clip = clip is { } c ? c.Intersect(mask.WorldRect) : mask.WorldRect;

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
                index = kind switch
                {
                    DrawCommandKind.Text => list.TextList.Count,
                    DrawCommandKind.Line => list.LineList.Count,
                    _ => list.SpriteList.Count,
                };
                if (!TryEmit(item.Renderer, list, clip, view)) continue;
            }

            if (clip != open)
            {
                if (open is not null) list.CommandList.Add(new DrawCommand(DrawCommandKind.EndMask, list.MaskList.Count - 1, item.Layer));
                if (clip is { } rect)
                {
                    list.MaskList.Add(rect);
                    list.CommandList.Add(new DrawCommand(DrawCommandKind.BeginMask, list.MaskList.Count - 1, item.Layer));
                }
                open = clip;
            }
            list.CommandList.Add(new DrawCommand(kind, index, item.Layer));
        }
        if (open is not null) list.CommandList.Add(new DrawCommand(DrawCommandKind.EndMask, list.MaskList.Count - 1, list.CommandList[^1].Layer));

        if (_effects is not null) list.Effects = _effects.Settings;
        if (_anyLight || _globalLight is not null)
        {
            var ambient = _globalLight is null ? Color.Black : (_globalLight.Color * _globalLight.Intensity) with { A = 1f };
            int unlit = _globalLight?.UnlitFromLayerName is { } name ? SortingLayers.IndexOf(name) : int.MaxValue;
            list.Lighting = new LightingState(true, ambient, unlit);
        }
    }

    /// <summary>A renderer that fails (say, its font file is missing) is logged once and then left out, not the whole frame.</summary>
    private static bool TryEmit(Renderer renderer, DrawList list, Rect? clip, Rect view)
    {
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
            list.QuadList.RemoveRange(quads, list.QuadList.Count - quads);
            list.RunList.RemoveRange(runs, list.RunList.Count - runs);
            list.PointList.RemoveRange(points, list.PointList.Count - points);
            return false;
        }
    }

    private bool EmitCursor(DrawList list)
    {
        var cursor = Cursor;
        var sprite = cursor.Sprite!;
        var camera = list.Camera;
        // The sprite's top left lands at the pointer minus the hotspot, in screen pixels.
        var topLeft = cursor.ScreenPosition - cursor.Hotspot * cursor.Scale;
        var size = new Vector2(sprite.Rect.Width, sprite.Rect.Height) * cursor.Scale;
        var tl = camera.ScreenToWorld(topLeft);
        var tr = camera.ScreenToWorld(topLeft + new Vector2(size.X, 0));
        var br = camera.ScreenToWorld(topLeft + size);
        var bl = camera.ScreenToWorld(topLeft + new Vector2(0, size.Y));
        int start = list.QuadList.Count;
        list.QuadList.Add(new Quad(sprite.Texture, sprite.Rect, bl, br, tr, tl, cursor.Color));
        var world = camera.ScreenToWorld(cursor.ScreenPosition);
        list.Cursor = new CursorDraw(true, cursor.ScreenPosition, list.SpriteList.Count);
        list.SpriteList.Add(new SpriteDraw(null, sprite, new Vector3(world, 0), Renderer.BoundsOf(bl, br, tr, tl), cursor.Color, MaterialValues.None, start, 1, null));
        return true;
    }

    private void Walk(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], null);
    }

    private void Walk(GameObject go, Rect? clip)
    {
        if (go.IsDestroyed || !go.ActiveSelf) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is RectMask { Enabled: true, IsDestroyed: false } mask)
            {
                if (mask.Mode == RectMaskMode.Subtree) clip = clip is { } c ? c.Intersect(mask.WorldRect) : mask.WorldRect;
                else _rangeMasks.Add(mask);
            }

        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed || component is not Behaviour { Enabled: true } behaviour) continue;
            switch (behaviour)
            {
                case Renderer r:
                    r.HierarchySequence = _sequence;
                    _items.Add(new Item(r, r.SortingLayerIndex, r.SortingOrder, _sequence++, clip));
                    break;
                case Camera camera:
                    bool tagged = go.Tag == "MainCamera";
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
                    _globalLight = global;
                    break;
                case ScreenEffects effects:
                    _effects = effects;
                    break;
            }
        }

        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject, clip);
    }
}
