using System.Numerics;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Rendering;

public enum CanvasRenderMode
{
    /// <summary>Covers the game screen and is drawn above the world: one canvas unit is one game-screen pixel.</summary>
    ScreenSpaceOverlay,

    /// <summary>A rectangle in the world, placed by its own transform and drawn among the world's renderers.</summary>
    WorldSpace,
}

/// <summary>
/// The root of an interface layout. Its object's <see cref="RectTransform"/> is the outer rectangle; the rectangles
/// below it (and their layout groups) are laid out every frame before drawing, or at once by <see cref="UpdateLayout"/>.
/// A screen-space canvas places its own transform each layout over the main camera's view (the centre of the
/// screen, scaled so a canvas unit is a screen pixel) and sizes its rectangle to the screen; its renderers are drawn
/// after every world renderer, canvases in <see cref="SortingOrder"/>, and inside a canvas by sorting layer, order and
/// hierarchy as usual. A canvas below another canvas is part of the outer one.
/// Renderers on an object with a rectangle fill it: a sprite stretches (or slices) to it, a text lays out in it.
/// </summary>
public sealed class Canvas : Behaviour
{
    private RectTransform? _rect;

    public CanvasRenderMode RenderMode { get; set; }

    /// <summary>Order among screen-space canvases: a greater order is drawn later, on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Canvas units per sprite pixel are this over the sprite's pixels per unit (for sliced borders).</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public RectTransform RectTransform => _rect.IsAlive() ? _rect! : _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Whether this canvas has no canvas above it.</summary>
    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>(includeInactive: true) is null;

    /// <summary>The canvas an object lies in (its own or its nearest ancestor's, enabled or not), or null.</summary>
    public static Canvas? Of(GameObject gameObject)
    {
        Canvas? found = null;
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    /// <summary>Whether a disabled canvas on the object or above it hides it.</summary>
    public static bool HidesObject(GameObject gameObject)
    {
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { Enabled: false }) return true;
        return false;
    }

    /// <summary>Draw group of an object: screen-space canvases rank by order above the world (<see cref="int.MinValue"/>).</summary>
    internal static int OverlayRankOf(GameObject gameObject) =>
        Of(gameObject) is { RenderMode: CanvasRenderMode.ScreenSpaceOverlay, IsActiveAndEnabled: true } c ? OverlayRank(c.SortingOrder) : int.MinValue;

    /// <summary>Overlay ranks sit above the world's and below the cursor's <see cref="int.MaxValue"/>.</summary>
    internal static int OverlayRank(int order) => Math.Clamp(order, int.MinValue + 1, int.MaxValue - 1);

    /// <summary>Places this canvas (when on the screen) and lays out every rectangle below it now.</summary>
    public void UpdateLayout()
    {
        var root = RectTransform;
        if (RenderMode == CanvasRenderMode.ScreenSpaceOverlay && IsRootCanvas) PlaceOnScreen(root);
        LayoutChildren(Transform);
    }

    private void PlaceOnScreen(RectTransform root)
    {
        var camera = Camera.Main;
        var centre = camera is null ? Vector2.Zero : new Vector2(camera.Transform.Position.X, camera.Transform.Position.Y);
        float orthographic = camera?.OrthographicSize ?? 5f;
        int height = Application.ScreenHeight, width = Application.ScreenWidth;
        float unitsPerPixel = height <= 0 ? 1f : orthographic * 2f / height;
        var t = Transform;
        t.Rotation = 0;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        t.LocalScale = new Vector3(Divide(unitsPerPixel, parentScale.X), Divide(unitsPerPixel, parentScale.Y), 1f);
        t.Position = new Vector3(centre, t.Position.Z);
        root.AnchorMin = root.AnchorMax = root.Pivot = new Vector2(0.5f);
        root.SizeDelta = new Vector2(width, height);
    }

    private static float Divide(float a, float b) => b == 0 ? a : a / b;

    private static void LayoutChildren(Transform parent)
    {
        var go = parent.GameObject;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is LayoutGroup { Enabled: true, IsDestroyed: false } group)
            {
                group.Arrange();
                break;
            }
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.GameObject.IsDestroyed || !child.GameObject.ActiveSelf) continue;
            child.GameObject.GetComponent<RectTransform>()?.Apply();
            LayoutChildren(child);
        }
    }
}
