using System.Numerics;
using System.Runtime.InteropServices;
using Quillmarch.Engine.Rendering;
using Raylib_cs;
using EngineColor = Quillmarch.Engine.Core.Color;
using EngineRect = Quillmarch.Engine.Core.Rect;
using EngineTexture = Quillmarch.Engine.Rendering.Texture2D;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Quillmarch.Engine.Raylib;

/// <summary>
/// Draws a <see cref="DrawList"/> with raylib: into a render texture of the game's resolution, then letterboxed into the
/// window by the <see cref="ScreenPass"/>, through the CRT pass when screen effects are on. With lighting, the lights are first added
/// into a light map at a quarter of the resolution (they are smooth, so the filtered map looks the same), and the lit
/// layers read it as they are drawn: no full-screen multiply and no switch of target in the middle of the scene. Sprite masks are drawn as shapes into a mask target of the same size, which the sprite shader
/// then reads at each fragment to keep what lies inside (or outside) them. Textures are uploaded on first use and again when their version changes. Needs an open window;
/// call <see cref="Draw"/> between BeginDrawing and EndDrawing.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    private readonly Dictionary<int, (RlTexture Texture, int Version)> _textures = new();
    private readonly RenderTexture2D _scene;
    private readonly RenderTexture2D _lightMap;
    private readonly RenderTexture2D _staticLayers;
    private readonly UnchangedPrefix _prefix = new();
    private readonly ScreenChanges _changes;
    private int _cachedCommands;
    private RenderTexture2D? _maskTarget;
    private readonly Shader _maskShader;
    private readonly int _maskCutoff;
    private SpriteMaskGroup? _openShape;
    private readonly SpritePrograms _programs;
    private SpriteProgram? _activeProgram;
    private readonly Shader _lightShader;
    private readonly ScreenPass _screen;
    private readonly int _lightInner, _lightIntensity;
    private MaterialValues _material;
    private uint _boundTexture;
    private CameraState _camera;
    private EngineRect? _openMask;
    private PixelBox? _held;
    private bool _lit;
    private bool _disposed;

    /// <summary>How many game pixels one light-map texel spans each way.</summary>
    public const int LightMapDivisor = 4;

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    // Raylib-cs binds this without its arguments; the copy of one target into another, pixel for pixel.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    internal static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    public RaylibRenderer(int gameWidth = 1280, int gameHeight = 720)
    {
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("The renderer needs an open raylib window.");
        GameWidth = gameWidth;
        GameHeight = gameHeight;
        _changes = new ScreenChanges(gameWidth, gameHeight);
        _scene = LoadColorTarget(gameWidth, gameHeight);
        _lightMap = LoadColorTarget(Math.Max(1, gameWidth / LightMapDivisor), Math.Max(1, gameHeight / LightMapDivisor));
        Raylib_cs.Raylib.SetTextureFilter(_lightMap.Texture, TextureFilter.Bilinear);
        // Filtering at the screen's edges must not wrap round to the other side.
        Raylib_cs.Raylib.SetTextureWrap(_lightMap.Texture, TextureWrap.Clamp);
        _staticLayers = LoadColorTarget(gameWidth, gameHeight);
        Raylib_cs.Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Point);

        _programs = new SpritePrograms(gameWidth, gameHeight);
        _lightShader = SpriteProgram.Load(Shaders.Light, "light");
        _maskShader = SpriteProgram.Load(Shaders.Mask, "mask");
        _maskCutoff = Raylib_cs.Raylib.GetShaderLocation(_maskShader, "cutoff");
        _lightInner = Raylib_cs.Raylib.GetShaderLocation(_lightShader, "innerRatio");
        _lightIntensity = Raylib_cs.Raylib.GetShaderLocation(_lightShader, "intensity");
        _screen = new ScreenPass(gameWidth, gameHeight);
    }

    public int GameWidth { get; }

    /// <summary>Made when a sprite mask is first drawn: a full-screen target takes its 3.6 MB as soon as it is made.</summary>
    private RenderTexture2D MaskTarget => _maskTarget ??= PointFiltered(LoadColorTarget(GameWidth, GameHeight));

    public int GameHeight { get; }

    /// <summary>How often the last frame changed the bound texture (fewer is cheaper).</summary>
    public int LastFrameTextureSwitches { get; private set; }

    /// <summary>
    /// Where the last frame's game screen differs from the one before, in game pixels from the top left: null when
    /// not a pixel changed, the whole screen when anything may have.
    /// </summary>
    public EngineRect? LastFrameChanged { get; private set; }

    /// <summary>The boxes of the game screen the last frame drew again (none when it drew nothing).</summary>
    internal PixelBoxes LastFrameBoxes { get; private set; }

    /// <summary>The last drawn game screen as RGBA bytes, top row first.</summary>
    public (int Width, int Height, byte[] Rgba) CaptureGameScreen()
    {
        var image = Raylib_cs.Raylib.LoadImageFromTexture(_scene.Texture);
        try
        {
            int w = image.Width, h = image.Height;
            var rgba = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Render textures read back bottom row first.
                var c = Raylib_cs.Raylib.GetImageColor(image, x, h - 1 - y);
                int i = (y * w + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.R, c.G, c.B, c.A);
            }
            return (w, h, rgba);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Where the game screen lies in a window of this size: as large as fits, aspect kept, centred.</summary>
    public EngineRect LetterboxRect(int windowWidth, int windowHeight)
    {
        float scale = MathF.Min((float)windowWidth / GameWidth, (float)windowHeight / GameHeight);
        float w = GameWidth * scale, h = GameHeight * scale;
        return new EngineRect(MathF.Floor((windowWidth - w) / 2), MathF.Floor((windowHeight - h) / 2), w, h);
    }

    /// <summary>A window pixel as a game-screen pixel (outside 0..size on the black bars).</summary>
    public Vector2 WindowToGame(Vector2 windowPixel, int windowWidth, int windowHeight)
    {
        var r = LetterboxRect(windowWidth, windowHeight);
        return new Vector2((windowPixel.X - r.X) / r.Width * GameWidth, (windowPixel.Y - r.Y) / r.Height * GameHeight);
    }

    public void Draw(DrawList list, int windowWidth, int windowHeight)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _camera = list.Camera with { ScreenWidth = GameWidth, ScreenHeight = GameHeight };
        LastFrameTextureSwitches = 0;
        // Mirrored sprites turn their quads around; nothing here has a back to cull.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();

        _prefix.Update(list);
        var changed = _changes.Update(list, _prefix);
        bool relit = list.Lighting.Enabled && !_prefix.LightsUnchanged;
        if (relit) DrawLightMap(list);
        // The game screen keeps last frame's pixels: only where they changed is it drawn again (not at all when nowhere).
        if (!changed.IsEmpty)
        {
            // Relit still layers are drawn into the cache at once rather than into the screen now and the cache next frame.
            DrawStaticLayers(list, _prefix.SameButLights, relit ? _changes.Relit : default);
            DrawScreen(list, changed);
        }
        LastFrameChanged = changed.Bounds.ToRect();
        LastFrameBoxes = changed;
        _screen.Present(_scene.Texture, changed, list.Effects, list.RealTime, LetterboxRect(windowWidth, windowHeight), windowWidth, windowHeight);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Brings the static-layer cache to the first <paramref name="keep"/> commands (unchanged but for the lights changed
    /// in <paramref name="relit"/>), drawing into it only what it lacks. A still wall and the layers on it then cost a
    /// copy of memory instead of a fill of every pixel; relit, or cut back to fewer commands, the cache is drawn again
    /// only where it changed.
    /// </summary>
    private void DrawStaticLayers(DrawList list, int keep, in PixelBoxes relit)
    {
        if (keep == 0) _cachedCommands = 0;
        int cached = _cachedCommands;
        // Outside the changed lights and what the commands past keep covered, the cache holds the first commands as they draw now.
        var redraw = new PixelBoxes();
        if (cached > 0)
        {
            redraw.Add(relit);
            if (keep < cached) redraw.Add(_changes.PreviousBounds(keep, cached));
        }
        if (keep <= cached && redraw.IsEmpty) return;
        int drawn = cached;
        if (cached == 0) BeginTarget(_staticLayers, list);
        else
        {
            Raylib_cs.Raylib.BeginTextureMode(_staticLayers);
            if (!redraw.IsEmpty)
            {
                drawn = Math.Min(keep, cached);
                for (int i = 0; i < redraw.Count; i++) DrawHeld(list, redraw[i], 0, drawn, cleared: true);
            }
            ResumeDrawing(list, drawn);
        }
        DrawCommands(list, drawn, keep);
        EndLighting();
        Raylib_cs.Raylib.EndShaderMode();
        Raylib_cs.Raylib.EndTextureMode();
        _cachedCommands = keep;
    }

    /// <summary>
    /// Draws the game screen again inside <paramref name="changed"/>: the cached first commands copied in from the
    /// static-layer cache, the rest drawn over them box by box, each box drawing only the commands that reach it.
    /// </summary>
    private void DrawScreen(DrawList list, in PixelBoxes changed)
    {
        int from = _cachedCommands;
        bool whole = changed.Count == 1 && changed[0] == new PixelBox(0, 0, GameWidth, GameHeight);
        if (from > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.BindFramebuffer(ReadFramebuffer, _staticLayers.Id);
            Rlgl.BindFramebuffer(DrawFramebuffer, _scene.Id);
            // Targets keep their rows bottom first.
            for (int i = 0; i < changed.Count; i++)
            {
                var b = changed[i];
                BlitFramebuffer(b.X0, GameHeight - b.Y1, b.X1, GameHeight - b.Y0, b.X0, GameHeight - b.Y1, b.X1, GameHeight - b.Y0, ColorBufferBit);
            }
        }
        Raylib_cs.Raylib.BeginTextureMode(_scene);
        if (whole)
        {
            if (from == 0) ClearTarget(list);
            else ResumeDrawing(list, from);
            DrawCommands(list, from, list.Commands.Count);
            EndDrawing();
        }
        else
        {
            for (int i = 0; i < changed.Count; i++) DrawHeld(list, changed[i], from, list.Commands.Count, cleared: from == 0);
        }
        Raylib_cs.Raylib.EndShaderMode();
        Raylib_cs.Raylib.EndTextureMode();
    }

    /// <summary>
    /// Draws commands <paramref name="from"/> to <paramref name="to"/> of the open target held to <paramref name="box"/>,
    /// skipping those that do not reach it, over the background cleared there first when <paramref name="cleared"/>.
    /// </summary>
    private void DrawHeld(DrawList list, PixelBox box, int from, int to, bool cleared)
    {
        Hold(box);
        if (cleared) ClearTarget(list);
        else ResumeDrawing(list, from);
        DrawCommands(list, from, to, box);
        EndDrawing();
        Hold(null);
    }

    /// <summary>Sets up drawing as it stands after the first <paramref name="count"/> commands (none leaves a clip or sprite mask open).</summary>
    private void ResumeDrawing(DrawList list, int count)
    {
        BeginSprites();
        if (UnchangedPrefix.LitAfter(list, count)) BindLighting();
    }

    /// <summary>Closes what the commands left open.</summary>
    private void EndDrawing()
    {
        EndSpriteMask();
        EndLighting();
        EndMask();
    }

    /// <summary>Opens <paramref name="target"/> cleared to the frame's background, lit when the frame is.</summary>
    private void BeginTarget(RenderTexture2D target, DrawList list)
    {
        Raylib_cs.Raylib.BeginTextureMode(target);
        ClearTarget(list);
    }

    /// <summary>Clears the open target (within what drawing is held to) to the frame's background, lit when the frame is.</summary>
    private void ClearTarget(DrawList list)
    {
        bool lighting = list.Lighting.Enabled;
        Raylib_cs.Raylib.ClearBackground(ToRl(lighting ? EngineColor.Black : _camera.Background with { A = 1f }));
        BeginSprites();
        if (lighting) BeginLighting();
    }

    /// <summary>Draws commands <paramref name="from"/> to <paramref name="to"/>; those drawing only outside <paramref name="reach"/> are skipped.</summary>
    private void DrawCommands(DrawList list, int from, int to, PixelBox? reach = null)
    {
        for (int c = from; c < to; c++)
        {
            var command = list.Commands[c];
            if (_lit && UnchangedPrefix.IsUnlit(list.Lighting, command)) EndLighting();
            if (reach is { } r && command.Kind is DrawCommandKind.Sprite or DrawCommandKind.Text or DrawCommandKind.Line
                && r.Intersect(_changes.BoundsOf(c)).IsEmpty) continue;
            switch (command.Kind)
            {
                case DrawCommandKind.Sprite:
                    var sprite = list.Sprites[command.Index];
                    DrawQuads(list, sprite.QuadStart, sprite.QuadCount, sprite.Material, sprite.Material.HasShine ? sprite.Sprite : null);
                    break;
                case DrawCommandKind.Text:
                    var text = list.Texts[command.Index];
                    DrawQuads(list, text.QuadStart, text.QuadCount, text.Material);
                    break;
                case DrawCommandKind.Line:
                    DrawLine(list, list.Lines[command.Index]);
                    break;
                case DrawCommandKind.BeginMask:
                    BeginMask(list.Masks[command.Index]);
                    break;
                case DrawCommandKind.EndMask:
                    EndMask();
                    break;
                case DrawCommandKind.BeginSpriteMask:
                    BeginSpriteMask(list, list.SpriteMaskGroups[command.Index]);
                    break;
                case DrawCommandKind.EndSpriteMask:
                    EndSpriteMask();
                    break;
            }
        }
    }

    private void BeginSprites()
    {
        _activeProgram = null;
        _boundTexture = 0;
        SetMaterial(MaterialValues.None);
    }

    /// <summary>
    /// Picks the sprite shader variant for the material, the lighting and the open sprite mask, and sends it the
    /// material's values when they are not there yet.
    /// </summary>
    private void SetMaterial(in MaterialValues m)
    {
        var program = _programs.For(m, _lit, _openShape is not null);
        if (program != _activeProgram)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.BeginShaderMode(program.Shader);
            _activeProgram = program;
        }
        else if (program.Plain ? SpriteProgram.GlowAdd(m) == SpriteProgram.GlowAdd(_material) : m == _material) return;
        Rlgl.DrawRenderBatchActive();
        _material = m;
        program.Send(m);
    }

    /// <summary>The shine band runs across the sprite's own region of its texture; a shining sprite is drawn alone.</summary>
    private void SetShineRect(Sprite sprite)
    {
        Rlgl.DrawRenderBatchActive();
        var t = sprite.Texture;
        var r = sprite.Rect;
        _activeProgram!.SendShineUv(new Vector4(r.X / t.Width, r.Y / t.Height, r.XMax / t.Width, r.YMax / t.Height));
    }

    private void DrawQuads(DrawList list, int start, int count, in MaterialValues material, Sprite? shining = null)
    {
        SetMaterial(material);
        if (shining is not null) SetShineRect(shining);
        for (int i = start; i < start + count; i++)
        {
            var q = list.Quads[i];
            // Every shader path keeps the tint's alpha, so a clear quad draws nothing.
            if (q.Color.A > 0) DrawQuad(q, q.Color);
        }
    }

    /// <summary>One quad of the draw list in its texture's coordinates, tinted by <paramref name="color"/>.</summary>
    private void DrawQuad(in Quad q, EngineColor color)
    {
        var texture = TextureFor(q.Texture);
        float u0 = q.Source.X / texture.Width, v0 = q.Source.Y / texture.Height;
        float u1 = q.Source.XMax / texture.Width, v1 = q.Source.YMax / texture.Height;
        Vector2 tl = ToScreen(q.TopLeft), bl = ToScreen(q.BottomLeft), br = ToScreen(q.BottomRight), tr = ToScreen(q.TopRight);
        // Upright quads land on whole pixels, so pixel art and the pixel font keep every column and row.
        if (tl.X == bl.X && tl.Y == tr.Y && tr.X == br.X && bl.Y == br.Y)
        {
            float x0 = Snap(tl.X), x1 = Snap(tr.X), y0 = Snap(tl.Y), y1 = Snap(bl.Y);
            (tl, bl, br, tr) = (new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0));
        }
        Quad(texture.Id, tl, bl, br, tr, u0, v0, u1, v1, color);
    }

    private static float Snap(float pixel) => MathF.Floor(pixel + 0.5f);

    private void DrawLine(DrawList list, in LineDraw line)
    {
        SetMaterial(MaterialValues.None);
        uint white = Rlgl.GetTextureIdDefault();
        float half = MathF.Max(1f, line.Width * _camera.PixelsPerUnit) / 2f;
        int segments = line.Loop ? line.PointCount : line.PointCount - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = ToScreen(list.LinePoints[line.PointStart + i]);
            var b = ToScreen(list.LinePoints[line.PointStart + (i + 1) % line.PointCount]);
            var along = b - a;
            float length = along.Length();
            if (length <= 0) continue;
            along /= length;
            // Extending each segment by half the width closes the gaps at the joints.
            a -= along * half;
            b += along * half;
            var normal = new Vector2(-along.Y, along.X) * half;
            Quad(white, a + normal, a - normal, b - normal, b + normal, 0, 0, 1, 1, line.Color);
        }
    }

    private void Quad(uint texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, float u0, float v0, float u1, float v1, EngineColor color)
    {
        if (texture != _boundTexture)
        {
            LastFrameTextureSwitches++;
            _boundTexture = texture;
        }
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        var (r, g, b, a) = color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(topLeft.X, topLeft.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bottomLeft.X, bottomLeft.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(bottomRight.X, bottomRight.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(topRight.X, topRight.Y);
        Rlgl.End();
    }

    private void BeginMask(EngineRect world)
    {
        EndMask();
        _openMask = world;
        var tl = ToScreen(new Vector2(world.XMin, world.YMax));
        var br = ToScreen(new Vector2(world.XMax, world.YMin));
        int x = (int)MathF.Round(tl.X), y = (int)MathF.Round(tl.Y);
        Scissor(new PixelBox(x, y, Math.Max(x, (int)MathF.Round(br.X)), Math.Max(y, (int)MathF.Round(br.Y))));
    }

    private void EndMask()
    {
        if (_openMask is null) return;
        _openMask = null;
        Scissor(null);
    }

    /// <summary>Holds all drawing to <paramref name="region"/> (none: the whole target), clips within it.</summary>
    private void Hold(PixelBox? region)
    {
        _held = region;
        Scissor(null);
    }

    /// <summary>Cuts drawing to <paramref name="clip"/> within the held region.</summary>
    private void Scissor(PixelBox? clip)
    {
        var r = clip is { } c ? _held is { } h ? c.Intersect(h) : c : _held;
        if (r is { } s) Raylib_cs.Raylib.BeginScissorMode(s.X0, s.Y0, s.Width, s.Height);
        else Raylib_cs.Raylib.EndScissorMode();
    }

    private void BeginSpriteMask(DrawList list, in SpriteMaskGroup group)
    {
        EndSpriteMask();
        var clip = _openMask;
        EndMask();
        Raylib_cs.Raylib.EndShaderMode();
        Raylib_cs.Raylib.EndTextureMode();

        Raylib_cs.Raylib.BeginTextureMode(MaskTarget);
        Raylib_cs.Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Raylib_cs.Raylib.BeginShaderMode(_maskShader);
        for (int m = group.MaskStart; m < group.MaskStart + group.MaskCount; m++)
        {
            var mask = list.SpriteMasks[m];
            Rlgl.DrawRenderBatchActive();
            SetFloat(_maskShader, _maskCutoff, mask.AlphaCutoff);
            for (int i = mask.QuadStart; i < mask.QuadStart + mask.QuadCount; i++) DrawQuad(list.Quads[i], EngineColor.White);
        }
        Raylib_cs.Raylib.EndShaderMode();
        Raylib_cs.Raylib.EndTextureMode();

        Raylib_cs.Raylib.BeginTextureMode(_scene);
        BeginSprites();
        Rlgl.ActiveTextureSlot(SpritePrograms.MaskUnit);
        Rlgl.EnableTexture(MaskTarget.Texture.Id);
        Rlgl.ActiveTextureSlot(0);
        _programs.SetMaskMode(group.Interaction == SpriteMaskInteraction.VisibleInsideMask ? 1 : 2);
        _openShape = group;
        if (clip is { } c) BeginMask(c);
    }

    private void EndSpriteMask()
    {
        if (_openShape is null) return;
        Rlgl.DrawRenderBatchActive();
        _openShape = null;
        Rlgl.ActiveTextureSlot(SpritePrograms.MaskUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>The ambient light plus every point light, added into the light map.</summary>
    private void DrawLightMap(DrawList list)
    {
        Raylib_cs.Raylib.BeginTextureMode(_lightMap);
        Raylib_cs.Raylib.ClearBackground(ToRl(list.Lighting.Ambient with { A = 1f }));
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib_cs.Raylib.BeginShaderMode(_lightShader);
        uint white = Rlgl.GetTextureIdDefault();
        const float scale = 1f / LightMapDivisor;
        float ppu = _camera.PixelsPerUnit;
        foreach (var light in list.Lights)
        {
            if (light.OuterRadius <= 0 || light.Intensity <= 0) continue;
            Rlgl.DrawRenderBatchActive();
            SetFloat(_lightShader, _lightInner, Math.Clamp(light.InnerRadius / light.OuterRadius, 0f, 0.999f));
            SetFloat(_lightShader, _lightIntensity, light.Intensity);
            var c = ToScreen(light.Position) * scale;
            float r = light.OuterRadius * ppu * scale;
            Quad(white, c + new Vector2(-r, -r), c + new Vector2(-r, r), c + new Vector2(r, r), c + new Vector2(r, -r), 0, 0, 1, 1, light.Color with { A = 1f });
        }
        Raylib_cs.Raylib.EndShaderMode();
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndTextureMode();
    }

    /// <summary>
    /// Lit drawing from here on: the light map is bound and the sprite shader multiplies by it. The background, cleared
    /// black, is laid down lit as a quad (when it is not black already), as the clear colour cannot be.
    /// </summary>
    private void BeginLighting()
    {
        BindLighting();
        var background = _camera.Background with { A = 1f };
        if (background.R > 0 || background.G > 0 || background.B > 0)
            Quad(Rlgl.GetTextureIdDefault(), Vector2.Zero, new Vector2(0, GameHeight), new Vector2(GameWidth, GameHeight), new Vector2(GameWidth, 0), 0, 0, 1, 1, background);
    }

    /// <summary>Lit drawing from here on: the light map bound, the sprite shaders multiplying by it.</summary>
    private void BindLighting()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ActiveTextureSlot(SpritePrograms.LightMapUnit);
        Rlgl.EnableTexture(_lightMap.Texture.Id);
        Rlgl.ActiveTextureSlot(0);
        SetLit(true);
    }

    /// <summary>Unlit drawing from here on (the unlit layers and overlays).</summary>
    private void EndLighting()
    {
        if (!_lit) return;
        SetLit(false);
        Rlgl.ActiveTextureSlot(SpritePrograms.LightMapUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    private void SetLit(bool lit)
    {
        Rlgl.DrawRenderBatchActive();
        _lit = lit;
        // The lit and unlit variants are different shaders.
        if (_activeProgram is not null) SetMaterial(_material);
    }

    private RlTexture TextureFor(EngineTexture texture)
    {
        if (_textures.TryGetValue(texture.Id, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib_cs.Raylib.UpdateTexture(entry.Texture, texture.Pixels);
                _textures[texture.Id] = (entry.Texture, texture.Version);
            }
            return entry.Texture;
        }
        RlTexture uploaded;
        unsafe
        {
            fixed (byte* pixels = texture.Pixels)
            {
                uint id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                uploaded = new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
        }
        Raylib_cs.Raylib.SetTextureFilter(uploaded, TextureFilter.Point);
        _textures[texture.Id] = (uploaded, texture.Version);
        return uploaded;
    }

    private Vector2 ToScreen(Vector2 world) => _camera.WorldToScreen(world);

    private static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private static void SetFloat(Shader s, int location, float value) => Raylib_cs.Raylib.SetShaderValue(s, location, value, ShaderUniformDataType.Float);

    /// <summary>
    /// A render target with a colour texture only: nothing here tests depth, so the depth buffer a raylib render
    /// texture carries would only take memory and be cleared every frame.
    /// </summary>
    private static RenderTexture2D LoadColorTarget(int width, int height) => LoadColorTarget(width, height, bgra: false).Target;

    /// <summary>
    /// A colour-only render target; with <paramref name="bgra"/> its texture holds BGRA bytes (as a window does, so a
    /// copy into one is a copy of memory) where the driver can draw into that, else RGBA as usual.
    /// </summary>
    internal static unsafe (RenderTexture2D Target, bool Bgra) LoadColorTarget(int width, int height, bool bgra)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) throw new InvalidOperationException("A render target could not be made.");
        Rlgl.EnableFramebuffer(framebuffer);
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        bgra &= GlCalls.Available;
        if (bgra) Respecify(color, () => GlCalls.SpecifyBgra(width, height));
        Rlgl.FramebufferAttach(framebuffer, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        if (!complete && bgra)
        {
            bgra = false;
            Respecify(color, () => GlCalls.SpecifyRgba8(width, height));
            Rlgl.FramebufferAttach(framebuffer, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            complete = Rlgl.FramebufferComplete(framebuffer);
        }
        Rlgl.DisableFramebuffer();
        if (!complete) throw new InvalidOperationException($"A {width}×{height} render target is not complete.");
        var target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new RlTexture { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        return (target, bgra);
    }

    private static void Respecify(uint texture, Action specify)
    {
        Rlgl.EnableTexture(texture);
        specify();
        Rlgl.DisableTexture();
    }

    private static RenderTexture2D PointFiltered(RenderTexture2D target)
    {
        Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        return target;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var (texture, _) in _textures.Values) Raylib_cs.Raylib.UnloadTexture(texture);
        _textures.Clear();
        Raylib_cs.Raylib.UnloadRenderTexture(_scene);
        Raylib_cs.Raylib.UnloadRenderTexture(_lightMap);
        Raylib_cs.Raylib.UnloadRenderTexture(_staticLayers);
        if (_maskTarget is { } mask) Raylib_cs.Raylib.UnloadRenderTexture(mask);
        _screen.Dispose();
        _programs.Dispose();
        Shader?[] shaders = [_lightShader, _maskShader];
        foreach (var shader in shaders)
            if (shader is { } loaded && loaded.Id != Rlgl.GetShaderIdDefault()) Raylib_cs.Raylib.UnloadShader(loaded);
    }
}
