using System.Numerics;
using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Rendering;

public enum DrawCommandKind
{
    Sprite,
    Text,
    Line,
    /// <summary>Clip what follows to <see cref="DrawList.Masks"/>[Index] until the matching EndMask.</summary>
    BeginMask,
    EndMask,

    /// <summary>Show what follows only inside (or outside) the shapes of <see cref="DrawList.SpriteMaskGroups"/>[Index] until EndSpriteMask.</summary>
    BeginSpriteMask,
    EndSpriteMask,
}

/// <summary>
/// One step of the frame: Index points into the list of its kind (Sprites, Texts, Lines, Masks, SpriteMaskGroups);
/// Layer is the sorting layer index. <see cref="Overlay"/> marks a step of a screen-space canvas, drawn above the
/// world and never lit.
/// </summary>
public readonly record struct DrawCommand(DrawCommandKind Kind, int Index, int Layer)
{
    public bool Overlay { get; init; }
}

/// <summary>One mask's shape: Quads[QuadStart..] whose texels with an alpha above AlphaCutoff are inside.</summary>
public readonly record struct SpriteMaskDraw(SpriteMask Mask, int QuadStart, int QuadCount, float AlphaCutoff);

/// <summary>The masks SpriteMasks[MaskStart..MaskStart + MaskCount] as one shape, and which side of it shows.</summary>
public readonly record struct SpriteMaskGroup(int MaskStart, int MaskCount, SpriteMaskInteraction Interaction);

/// <summary>
/// A textured quad: the source rectangle in texture pixels (y from the top) and where each of its corners lands
/// in the world. Flipping swaps the corners, so a backend only maps corner to corner.
/// </summary>
public readonly record struct Quad(Texture2D Texture, Rect Source, Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight, Vector2 TopLeft, Color Color);

/// <summary>A sprite renderer's draw (or the software cursor's, with no renderer); its quads are Quads[QuadStart..].</summary>
public readonly record struct SpriteDraw(
    SpriteRenderer? Renderer,
    Sprite Sprite,
    Vector3 Position,
    Rect Bounds,
    Color Color,
    MaterialValues Material,
    int QuadStart,
    int QuadCount,
    Rect? Clip);

/// <summary>A text's draw: the string without tags, its coloured runs (TextRuns[RunStart..]) and glyph quads.</summary>
public readonly record struct TextDraw(
    TextRenderer Renderer,
    string Text,
    Vector3 Position,
    Rect Bounds,
    Color Color,
    float FontSize,
    MaterialValues Material,
    int RunStart,
    int RunCount,
    int QuadStart,
    int QuadCount,
    Rect? Clip);

/// <summary>A polyline in world space: LinePoints[PointStart..PointStart + PointCount].</summary>
public readonly record struct LineDraw(LineRenderer Renderer, int PointStart, int PointCount, float Width, Color Color, bool Loop, Rect? Clip);

public readonly record struct LightDraw(Vector2 Position, Color Color, float Intensity, float InnerRadius, float OuterRadius);

/// <summary>
/// The light map: when Enabled, every layer below <see cref="UnlitFromLayer"/> is multiplied by the ambient
/// level plus the point lights; the layers from it upward are drawn unlit.
/// </summary>
public readonly record struct LightingState(bool Enabled, Color Ambient, int UnlitFromLayer);

public readonly record struct ScreenEffectSettings(
    bool Enabled,
    float Scanlines,
    float Curvature,
    float Vignette,
    float Noise,
    float ChromaticAberration,
    float Glitch);

/// <summary>The camera of the frame; with no camera in any scene the defaults of a new camera.</summary>
public readonly record struct CameraState(Vector2 Position, float OrthographicSize, Color Background, int ScreenWidth, int ScreenHeight)
{
    public float Aspect => ScreenHeight == 0 ? 1f : (float)ScreenWidth / ScreenHeight;

    public Rect WorldRect => new(Position.X - OrthographicSize * Aspect, Position.Y - OrthographicSize, OrthographicSize * Aspect * 2, OrthographicSize * 2);

    /// <summary>World to game-screen pixels (origin top left).</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var r = WorldRect;
        return new Vector2((world.X - r.X) / r.Width * ScreenWidth, (1f - (world.Y - r.Y) / r.Height) * ScreenHeight);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var r = WorldRect;
        return new Vector2(r.X + screen.X / ScreenWidth * r.Width, r.Y + (1f - screen.Y / ScreenHeight) * r.Height);
    }

    /// <summary>Pixels of the game screen per world unit.</summary>
    public float PixelsPerUnit => OrthographicSize <= 0 ? 0 : ScreenHeight / (OrthographicSize * 2);
}

/// <summary>The software cursor of the frame; <see cref="SpriteIndex"/> is its entry in Sprites, -1 when not drawn.</summary>
public readonly record struct CursorDraw(bool Visible, Vector2 ScreenPosition, int SpriteIndex);

/// <summary>
/// Everything one frame draws, in order. The list is rebuilt in place every frame (its lists are reused), so read
/// it during the frame it belongs to and copy what must be kept.
/// </summary>
public sealed class DrawList
{
    internal readonly List<DrawCommand> CommandList = new(512);
    internal readonly List<Quad> QuadList = new(4096);
    internal readonly List<SpriteDraw> SpriteList = new(256);
    internal readonly List<TextDraw> TextList = new(128);
    internal readonly List<TextRun> RunList = new(256);
    internal readonly List<LineDraw> LineList = new(16);
    internal readonly List<Vector2> PointList = new(64);
    internal readonly List<Rect> MaskList = new(8);
    internal readonly List<LightDraw> LightList = new(8);
    internal readonly List<SpriteMaskDraw> SpriteMaskList = new(8);
    internal readonly List<SpriteMaskGroup> SpriteMaskGroupList = new(8);

    public CameraState Camera { get; internal set; } = new(Vector2.Zero, 5f, Color.Black, 1280, 720);

    public int ScreenWidth => Camera.ScreenWidth;

    public int ScreenHeight => Camera.ScreenHeight;

    /// <summary>Real seconds since start, for the backend's animated effects (noise, glitch).</summary>
    public float RealTime { get; internal set; }

    public long FrameCount { get; internal set; }

    public IReadOnlyList<DrawCommand> Commands => CommandList;

    public IReadOnlyList<Quad> Quads => QuadList;

    /// <summary>Drawn sprites, back to front.</summary>
    public IReadOnlyList<SpriteDraw> Sprites => SpriteList;

    /// <summary>Drawn texts (visible: not empty, not transparent, not clipped away), back to front.</summary>
    public IReadOnlyList<TextDraw> Texts => TextList;

    public IReadOnlyList<TextRun> TextRuns => RunList;

    public IReadOnlyList<LineDraw> Lines => LineList;

    public IReadOnlyList<Vector2> LinePoints => PointList;

    public IReadOnlyList<Rect> Masks => MaskList;

    public IReadOnlyList<LightDraw> Lights => LightList;

    public IReadOnlyList<SpriteMaskDraw> SpriteMasks => SpriteMaskList;

    public IReadOnlyList<SpriteMaskGroup> SpriteMaskGroups => SpriteMaskGroupList;

    public LightingState Lighting { get; internal set; }

    public ScreenEffectSettings Effects { get; internal set; }

    public CursorDraw Cursor { get; internal set; }

    /// <summary>The coloured runs of a drawn text.</summary>
    public IEnumerable<TextRun> RunsOf(TextDraw text)
    {
        for (int i = 0; i < text.RunCount; i++) yield return RunList[text.RunStart + i];
    }

    /// <summary>The first drawn text containing <paramref name="fragment"/>, or null.</summary>
    public TextDraw? FindText(string fragment)
    {
        foreach (var t in TextList)
            if (t.Text.Contains(fragment, StringComparison.Ordinal)) return t;
        return null;
    }

    internal void Clear()
    {
        CommandList.Clear();
        QuadList.Clear();
        SpriteList.Clear();
        TextList.Clear();
        RunList.Clear();
        LineList.Clear();
        PointList.Clear();
        MaskList.Clear();
        LightList.Clear();
        SpriteMaskList.Clear();
        SpriteMaskGroupList.Clear();
        Lighting = default;
        Effects = default;
        Cursor = default;
    }
}
