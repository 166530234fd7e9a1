using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Rendering;

/// <summary>
/// The software cursor: a sprite drawn at the pointer, after everything (or at the front of
/// <see cref="SortingLayerName"/> when one is set). Whoever polls input sets <see cref="ScreenPosition"/>.
/// </summary>
public static class Cursor
{
    private static CursorSettings S => Runtime.Current.Rendering.Cursor;

    public static bool Visible { get => S.Visible; set => S.Visible = value; }

    public static Sprite? Sprite { get => S.Sprite; set => S.Sprite = value; }

    /// <summary>The pixel of the sprite that sits on the pointer, from its top left.</summary>
    public static Vector2 Hotspot { get => S.Hotspot; set => S.Hotspot = value; }

    /// <summary>Game-screen pixels per sprite pixel.</summary>
    public static float Scale { get => S.Scale; set => S.Scale = value; }

    public static Color Color { get => S.Color; set => S.Color = value; }

    /// <summary>Pointer position in game-screen pixels, origin top left.</summary>
    public static Vector2 ScreenPosition { get => S.ScreenPosition; set => S.ScreenPosition = value; }

    /// <summary>Draws the cursor at the front of this layer instead of last; null draws it last.</summary>
    public static string? SortingLayerName { get => S.SortingLayerName; set => S.SortingLayerName = value; }
}

/// <summary>The cursor settings of one runtime.</summary>
public sealed class CursorSettings
{
    public bool Visible { get; set; } = true;

    public Sprite? Sprite { get; set; }

    public Vector2 Hotspot { get; set; }

    public float Scale { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    public Vector2 ScreenPosition { get; set; }

    public string? SortingLayerName { get; set; }
}
