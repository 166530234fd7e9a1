using System.Numerics;
using Quillmarch.Engine.App;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Rendering;

/// <summary>
/// An orthographic camera: it shows 2 × <see cref="OrthographicSize"/> world units of height around its position.
/// Screen coordinates are pixels of the game's screen with the origin at the top left; viewport coordinates
/// run 0..1 from the bottom left.
/// </summary>
public sealed class Camera : Behaviour
{
    private static Camera? _main;
    private static Runtime? _mainRuntime;
    private static bool _mainKnown;

    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            // The cache belongs to one runtime: a camera of an earlier runtime is never the main one. "None" is kept
            // too, until a camera comes.
            if (_mainKnown && ReferenceEquals(_mainRuntime, Runtime.Current) && (_main is null || (_main.IsAlive() && _main.IsActiveAndEnabled))) return _main;
            var all = EngineObject.FindObjectsOfType<Camera>().Where(static c => c.Enabled).ToArray();
            _main = all.FirstOrDefault(static c => c.GameObject.Tag == "MainCamera") ?? all.FirstOrDefault();
            _mainRuntime = Runtime.Current;
            _mainKnown = true;
            return _main;
        }
    }

    // A camera coming or going, or a tag changing, may change which one is main.
    protected internal override void OnEnable() => InvalidateMain();

    protected internal override void OnDisable() => InvalidateMain();

    internal static void InvalidateMain()
    {
        _main = null;
        _mainKnown = false;
    }

    public static float Aspect => Application.ScreenHeight == 0 ? 1f : (float)Application.ScreenWidth / Application.ScreenHeight;

    public float HalfHeight => OrthographicSize;

    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>The world rectangle the camera shows.</summary>
    public Rect WorldRect
    {
        get
        {
            var p = Transform.Position;
            return new Rect(p.X - HalfWidth, p.Y - HalfHeight, HalfWidth * 2, HalfHeight * 2);
        }
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var r = WorldRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var r = WorldRect;
        return new Vector3((world.X - r.X) / r.Width, (world.Y - r.Y) / r.Height, world.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector2 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / Application.ScreenWidth, 1f - screen.Y / Application.ScreenHeight, 0));

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector2(v.X * Application.ScreenWidth, (1f - v.Y) * Application.ScreenHeight);
    }
}
