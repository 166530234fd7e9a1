using System.Numerics;
using System.Runtime.InteropServices;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Raylib_cs;
using EngineRect = Quillmarch.Engine.Core.Rect;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Quillmarch.Engine.Raylib;

/// <summary>
/// Puts the finished game screen into the window: letterboxed, through the CRT pass when screen effects are on.
/// <para>
/// A GPU draws the pass straight into the window every frame. A software renderer pays for every pixel a shader writes
/// and almost nothing for a copy of memory, so there the pass (or the plain copy, with effects off) is kept in a BGRA
/// target of the letterbox's size: each frame redraws it only where the game screen changed, and it goes into the
/// window by a blit flipped in GL's terms (its rows top first, as the window's memory holds them), a plain memory copy.
/// With effects on, the redrawn part is read back into a noise-free copy in memory; each frame adds new noise to that
/// copy on the CPU and uploads it over the target, top row first, a band of rows at a time. Chromatic aberration is laid
/// on there too, from a copy of the game screen in memory kept while it lasts; glitch tears (rare) keep the single pass.
/// </para>
/// </summary>
internal sealed unsafe class ScreenPass : IDisposable
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const int ColorBufferBit = 0x4000;

    /// <summary>Rows read back, given their grain and uploaded at a time.</summary>
    private const int BandRows = 48;

    private readonly int _gameWidth, _gameHeight;
    private bool _keep;
    private Shader? _post, _distorted, _copy;
    private RenderTexture2D? _kept;
    private bool _keptCurrent;
    private ScreenEffectSettings _keptEffects;
    private Vector2 _keptSize;
    private uint* _clean, _band;
    private ScreenGrain? _grain;

    /// <summary>Whether the target holds the clean copy as it is (last frame had neither grain nor aberration).</summary>
    private bool _cleanUploaded;
    private ScreenAberration? _aberration;

    /// <summary>The game screen as RGBA (as its target holds it), bottom row first, while the screen shows aberration; null otherwise.</summary>
    private MappedPixels? _game;

    /// <summary>A framebuffer over the game screen's texture (<see cref="_gameTexture"/>), to read it back.</summary>
    private uint _gameReader, _gameTexture;

    public ScreenPass(int gameWidth, int gameHeight)
    {
        (_gameWidth, _gameHeight) = (gameWidth, gameHeight);
        _keep = GlCalls.IsSoftwareRenderer();
    }

    /// <summary>Whether the pass is kept between frames: on a software renderer, unless set otherwise.</summary>
    public bool Keeps
    {
        get => _keep;
        set
        {
            _keep = value;
            _keptCurrent = false;
        }
    }

    /// <summary>
    /// Puts <paramref name="scene"/> (the game screen's render texture) into the window at <paramref name="dest"/>.
    /// <paramref name="changed"/> holds the parts of the game screen, in game pixels from the top left, that differ from
    /// the last frame's: none when nothing does; the whole screen when unknown.
    /// </summary>
    public void Present(RlTexture scene, in PixelBoxes changed, in ScreenEffectSettings effects, float time, EngineRect dest, int windowWidth, int windowHeight)
    {
        bool bars = dest.X > 0 || dest.Y > 0 || dest.Width < windowWidth || dest.Height < windowHeight;
        // Only the bars need clearing: the game screen goes over every pixel it covers (a full-window clear costs as
        // much on a software renderer as a third of the copy).
        if (bars) Raylib_cs.Raylib.ClearBackground(RlColor.Black);
        bool glitched = effects.Enabled && effects.Glitch > 0;
        bool aberrated = effects.Enabled && effects.ChromaticAberration > 0;
        // The letterbox starts on a whole pixel; a fraction of one at its far edges stays in the kept target's last row
        // or column, cleared as a bar is.
        if (!_keep || glitched || dest.Width < 1 || dest.Height < 1 || !EnsureTarget((int)MathF.Ceiling(dest.Width), (int)MathF.Ceiling(dest.Height)))
        {
            _keptCurrent = false;
            ReleaseGameScreen();
            DrawOnce(scene, effects, time, dest);
            return;
        }
        var target = _kept!.Value;
        int width = target.Texture.Width, height = target.Texture.Height;
        var still = effects with { Noise = 0, ChromaticAberration = 0 };
        bool whole = !_keptCurrent || still != _keptEffects || _keptSize != dest.Size;
        var redraw = new PixelBoxes();
        if (whole) redraw.Add(new PixelBox(0, 0, width, height));
        else
            for (int i = 0; i < changed.Count; i++)
                redraw.Add(ScreenRegion.Reading(changed[i].ToRect()!.Value, _gameWidth, _gameHeight, dest.Width, dest.Height, width, height, effects.Enabled ? effects.Curvature : 0));
        if (whole) ClearTarget(target);
        for (int i = 0; i < redraw.Count; i++) Redraw(target, scene, still, time, dest.Size, redraw[i]);
        _keptSize = dest.Size;
        _keptCurrent = true;
        _keptEffects = still;
        if (!aberrated) ReleaseGameScreen();
        if (effects.Enabled)
        {
            // The pass is drawn the window's way up (as the window pass draws it), read back, given its grain and
            // uploaded top row first over the whole target (a change of effects redraws all of it).
            for (int i = 0; i < redraw.Count; i++) ReadBack(target, redraw[i], dest.Size);
            if (aberrated) ReadGameScreen(scene, changed);
            // Without grain or aberration an unchanged screen is in the target already, as last frame uploaded it.
            bool clean = effects.Noise <= 0 && !aberrated;
            if (!clean || !_cleanUploaded || !redraw.IsEmpty) UploadGrained(target, effects, dest.Size);
            _cleanUploaded = clean;
        }
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        // Flipped in GL's terms, which is the target's rows in the window's order: a copy of memory.
        int top = windowHeight - (int)dest.Y;
        RaylibRenderer.BlitFramebuffer(0, 0, width, height, (int)dest.X, top, (int)dest.X + width, top - height, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    /// <summary>The game screen letterboxed into the window, through the screen pass when effects are on.</summary>
    private void DrawOnce(RlTexture scene, in ScreenEffectSettings effects, float time, EngineRect dest)
    {
        if (!effects.Enabled) Raylib_cs.Raylib.BeginShaderMode(Copy);
        else if (effects.ChromaticAberration > 0 || effects.Glitch > 0)
            // The distorted variant is compiled when first needed: most screens never show it.
            BeginPost(_distorted ??= SpriteProgram.Load(Shaders.Variant(Shaders.Post, Shaders.Distorted), "distorted screen"), effects, time);
        else BeginPost(Post, effects, time);
        CopyOpaque(scene, new Rectangle(0, 0, _gameWidth, -_gameHeight), new Rectangle(dest.X, dest.Y, dest.Width, dest.Height));
    }

    /// <summary>
    /// Draws <paramref name="region"/> (window rows from the top) of the kept target: the pass without noise as the
    /// window pass draws it, or the plain copy with the game screen upside down against it, which stores the window's
    /// top row first as the blit wants (a copy reads whole texels, so that draws the same pixels).
    /// </summary>
    private void Redraw(RenderTexture2D target, RlTexture scene, in ScreenEffectSettings still, float time, Vector2 size, PixelBox region)
    {
        int height = target.Texture.Height;
        Raylib_cs.Raylib.BeginTextureMode(target);
        if (still.Enabled) BeginPost(Post, still, time, rimAlpha: 0);
        else Raylib_cs.Raylib.BeginShaderMode(Copy);
        Rlgl.EnableScissorTest();
        // GL counts the target's rows from the bottom.
        Rlgl.Scissor(region.X0, still.Enabled ? height - region.Y0 - region.Height : region.Y0, region.Width, region.Height);
        // Upside down, the screen's top edge lies on the target's last row, as the window's top edge lies on a whole row.
        var dest = still.Enabled ? new Rectangle(0, 0, size.X, size.Y) : new Rectangle(0, height - size.Y, size.X, size.Y);
        CopyOpaque(scene, new Rectangle(0, 0, _gameWidth, still.Enabled ? -_gameHeight : _gameHeight), dest);
        Rlgl.DisableScissorTest();
        Raylib_cs.Raylib.EndTextureMode();
    }

    /// <summary>
    /// Reads <paramref name="region"/> (window rows from the top) of the drawn pass into the clean copy, bottom row
    /// first, a band of rows at a time (the driver may stage each read in a temporary copy of its size).
    /// </summary>
    private void ReadBack(RenderTexture2D target, PixelBox region, Vector2 size)
    {
        int width = target.Texture.Width, height = target.Texture.Height;
        Rlgl.BindFramebuffer(ReadFramebuffer, target.Id);
        int bottom = height - region.Y0 - region.Height;
        for (int row = 0; row < region.Height; row += BandRows)
            GlCalls.ReadPixels(region.X0, bottom + row, region.Width, Math.Min(BandRows, region.Height - row), (byte*)_clean, width);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        // A last column or row whose centre lies beyond the screen's edge is never drawn, so the target holds the grained
        // upload there: clear it in the copy, as the rim is.
        int columns = (int)MathF.Ceiling(size.X - 0.5f), rows = (int)MathF.Ceiling(size.Y - 0.5f);
        for (int y = 0; y < height; y++)
        {
            var line = new Span<uint>(_clean + (long)y * width, width);
            if (y < height - rows) line.Clear();
            else line[Math.Min(columns, width)..].Clear();
        }
    }

    /// <summary>
    /// The clean copy with new grain (and the aberration while the game screen is held) over the whole target, a band of
    /// rows at a time (one band of memory is enough).
    /// </summary>
    private void UploadGrained(RenderTexture2D target, in ScreenEffectSettings effects, Vector2 size)
    {
        int width = target.Texture.Width, height = target.Texture.Height;
        var clean = new ReadOnlySpan<uint>(_clean, width * height);
        var band = new Span<uint>(_band, width * BandRows);
        _grain ??= new ScreenGrain();
        _grain.NextFrame(effects.Noise);
        if (_game != null) (_aberration ??= new ScreenAberration()).Set(effects, _gameWidth, _gameHeight, size.X, size.Y, width, height);
        var game = _game == null ? default : new ReadOnlySpan<uint>(_game.Pixels, _game.Count);
        Rlgl.EnableTexture(target.Texture.Id);
        for (int row = 0; row < height; row += BandRows)
        {
            int rows = Math.Min(BandRows, height - row);
            if (_game == null) _grain.Apply(clean, width, row, rows, band);
            else
            {
                _aberration!.Apply(clean, game, row, rows, band);
                _grain.ApplyInPlace(band[..(rows * width)], width, row);
            }
            GlCalls.UploadBgraRows(row, width, rows, (byte*)_band);
        }
        Rlgl.DisableTexture();
    }

    /// <summary>
    /// Brings the copy of the game screen up to date: all of it when it was not held (the last frame showed no
    /// aberration) or the screen is another texture, else where <paramref name="changed"/> says it changed.
    /// </summary>
    private void ReadGameScreen(RlTexture scene, in PixelBoxes changed)
    {
        if (_gameReader == 0 || _gameTexture != scene.Id)
        {
            if (_gameReader != 0) Rlgl.UnloadFramebuffer(_gameReader);
            _gameReader = Rlgl.LoadFramebuffer();
            Rlgl.FramebufferAttach(_gameReader, scene.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            _gameTexture = scene.Id;
            ReleaseGameScreen();
        }
        if (_game == null)
        {
            _game = new MappedPixels(_gameWidth * _gameHeight);
            ReadGameRows(_game, new PixelBox(0, 0, _gameWidth, _gameHeight));
            return;
        }
        for (int i = 0; i < changed.Count; i++) ReadGameRows(_game, changed[i].Clip(_gameWidth, _gameHeight));
    }

    private void ReadGameRows(MappedPixels game, PixelBox rows)
    {
        if (rows.IsEmpty) return;
        Rlgl.BindFramebuffer(ReadFramebuffer, _gameReader);
        // GL counts the game screen's rows from the bottom.
        int bottom = _gameHeight - rows.Y1;
        for (int row = 0; row < rows.Height; row += BandRows)
            GlCalls.ReadPixels(rows.X0, bottom + row, rows.Width, Math.Min(BandRows, rows.Height - row), (byte*)game.Pixels, _gameWidth, GlCalls.Rgba);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    /// <summary>Lets the copy of the game screen go: nothing shows aberration.</summary>
    private void ReleaseGameScreen()
    {
        _game?.Dispose();
        _game = null;
    }

    /// <summary>Clears the target, clear as the rim is, so the part of it the screen does not reach gets no grain.</summary>
    private static void ClearTarget(RenderTexture2D target)
    {
        Raylib_cs.Raylib.BeginTextureMode(target);
        Raylib_cs.Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Raylib_cs.Raylib.EndTextureMode();
    }

    /// <summary>A kept target of this size and its two copies in memory; false (and no more keeping) where BGRA targets cannot be made.</summary>
    private bool EnsureTarget(int width, int height)
    {
        if (_kept is { } kept && kept.Texture.Width == width && kept.Texture.Height == height) return true;
        ReleaseTarget();
        var (target, bgra) = RaylibRenderer.LoadColorTarget(width, height, bgra: true);
        if (!bgra)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target);
            Log.Warning("A BGRA render target could not be made: the screen pass is drawn whole every frame.");
            _keep = false;
            return false;
        }
        _kept = target;
        nuint bytes = (nuint)width * (nuint)height * 4;
        _clean = (uint*)NativeMemory.Alloc(bytes);
        _band = (uint*)NativeMemory.Alloc((nuint)width * BandRows * 4);
        _keptCurrent = false;
        return true;
    }

    private void ReleaseTarget()
    {
        if (_kept is { } kept) Raylib_cs.Raylib.UnloadRenderTexture(kept);
        _kept = null;
        NativeMemory.Free(_clean);
        NativeMemory.Free(_band);
        _clean = _band = null;
    }

    private Shader Copy => _copy ??= SpriteProgram.Load(Shaders.Copy, "copy");

    private Shader Post => _post ??= SpriteProgram.Load(Shaders.Post, "screen");

    /// <summary>Opens the screen pass <paramref name="s"/> with the frame's effects.</summary>
    private void BeginPost(Shader s, in ScreenEffectSettings e, float time, float rimAlpha = 1)
    {
        void Set(string name, float value) => Raylib_cs.Raylib.SetShaderValue(s, Raylib_cs.Raylib.GetShaderLocation(s, name), value, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.SetShaderValue(s, Raylib_cs.Raylib.GetShaderLocation(s, "resolution"), new Vector2(_gameWidth, _gameHeight), ShaderUniformDataType.Vec2);
        Set("time", time);
        Set("scanlines", e.Scanlines);
        Set("curvature", e.Curvature);
        Set("vignette", e.Vignette);
        Set("noise", e.Noise);
        Set("aberration", e.ChromaticAberration);
        Set("glitch", e.Glitch);
        Set("rimAlpha", rimAlpha);
        Raylib_cs.Raylib.BeginShaderMode(s);
    }

    /// <summary>
    /// Draws <paramref name="source"/> of a texture over <paramref name="dest"/> with the open shader, which it then
    /// ends. The game screen is copied as it is: its alpha is a by-product of blending, not a transparency.
    /// </summary>
    private static void CopyOpaque(RlTexture texture, Rectangle source, Rectangle dest)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib_cs.Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, RlColor.White);
        Raylib_cs.Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        ReleaseTarget();
        ReleaseGameScreen();
        if (_gameReader != 0) Rlgl.UnloadFramebuffer(_gameReader);
        Shader?[] shaders = [_post, _distorted, _copy];
        foreach (var shader in shaders)
            if (shader is { } loaded && loaded.Id != Rlgl.GetShaderIdDefault()) Raylib_cs.Raylib.UnloadShader(loaded);
    }
}
