using System.Numerics;
using Quillmarch.Engine.Logging;
using Quillmarch.Engine.Rendering;
using Raylib_cs;
using EngineColor = Quillmarch.Engine.Core.Color;

namespace Quillmarch.Engine.Raylib;

/// <summary>One compiled sprite shader and where its material values go.</summary>
internal sealed class SpriteProgram
{
    private readonly int _fade, _glow, _glowColor, _outlineAlpha, _outlineColor, _toColorBlend, _toColor, _hitBlend, _hitColor, _shine, _shineUv, _glowAdd;

    public SpriteProgram(string fragment, string name, bool plain, int width, int height)
    {
        Plain = plain;
        Shader = Load(fragment, name);
        int Loc(string uniform) => Raylib_cs.Raylib.GetShaderLocation(Shader, uniform);
        // The mask target is bound to texture unit 1 while a mask is open, the light map to unit 2 while the scene is lit.
        Raylib_cs.Raylib.SetShaderValue(Shader, Loc("maskTexture"), SpritePrograms.MaskUnit, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValue(Shader, Loc("lightMap"), SpritePrograms.LightMapUnit, ShaderUniformDataType.Int);
        Raylib_cs.Raylib.SetShaderValue(Shader, Loc("screenResolution"), new Vector2(width, height), ShaderUniformDataType.Vec2);
        MaskMode = Loc("maskMode");
        (_fade, _glow, _glowColor, _outlineAlpha, _outlineColor) = (Loc("fadeAmount"), Loc("glow"), Loc("glowColor"), Loc("outlineAlpha"), Loc("outlineColor"));
        (_toColorBlend, _toColor, _hitBlend, _hitColor) = (Loc("toColorBlend"), Loc("toColor"), Loc("hitBlend"), Loc("hitColor"));
        (_shine, _shineUv, _glowAdd) = (Loc("shineLocation"), Loc("shineUv"), Loc("glowAdd"));
    }

    public Shader Shader { get; }

    /// <summary>Whether this is a plain variant: tint and glow only.</summary>
    public bool Plain { get; }

    public int MaskMode { get; }

    /// <summary>Sends a material: the glow alone to a plain variant, every value to a full one.</summary>
    public void Send(in MaterialValues m)
    {
        if (Plain)
        {
            Raylib_cs.Raylib.SetShaderValue(Shader, _glowAdd, GlowAdd(m), ShaderUniformDataType.Vec3);
            return;
        }
        SetFloat(_fade, m.FadeAmount);
        SetFloat(_glow, m.Glow);
        SetColor(_glowColor, m.GlowColor);
        SetFloat(_outlineAlpha, m.OutlineAlpha);
        SetColor(_outlineColor, m.OutlineColor);
        SetFloat(_toColorBlend, m.ToColorBlend);
        SetColor(_toColor, m.ToColor);
        SetFloat(_hitBlend, m.HitEffectBlend);
        SetColor(_hitColor, m.HitEffectColor);
        SetFloat(_shine, m.ShineLocation);
    }

    /// <summary>The shine band's rectangle in texture coordinates.</summary>
    public void SendShineUv(Vector4 uv) => Raylib_cs.Raylib.SetShaderValue(Shader, _shineUv, uv, ShaderUniformDataType.Vec4);

    /// <summary>What a plain variant adds for the material's glow.</summary>
    public static Vector3 GlowAdd(in MaterialValues m) => new Vector3(m.GlowColor.R, m.GlowColor.G, m.GlowColor.B) * (m.GlowColor.A * m.Glow);

    private void SetFloat(int location, float value) => Raylib_cs.Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);

    private void SetColor(int location, EngineColor c) =>
        Raylib_cs.Raylib.SetShaderValue(Shader, location, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);

    public static Shader Load(string fragment, string name)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.Vertex, fragment);
        if (shader.Id == Rlgl.GetShaderIdDefault()) Log.Error($"The {name} shader did not compile; drawing without it.");
        return shader;
    }

    public void Unload()
    {
        if (Shader.Id != Rlgl.GetShaderIdDefault()) Raylib_cs.Raylib.UnloadShader(Shader);
    }
}

/// <summary>
/// The sprite shaders in the variants a draw can need: plain (tint and glow) or full (every material effect), each
/// lit or unlit, the full ones also with or without a sprite mask. Each variant leaves out the reads it does not use,
/// and is compiled when first needed, so a scene pays only for the ones it draws with.
/// </summary>
internal sealed class SpritePrograms(int width, int height) : IDisposable
{
    public const int MaskUnit = 1;
    public const int LightMapUnit = 2;

    private readonly SpriteProgram?[] _plain = new SpriteProgram?[2];
    private readonly SpriteProgram?[] _full = new SpriteProgram?[4];
    private int _maskMode;

    /// <summary>The variant for a draw: plain when the material has no effect but glow and no sprite mask is open.</summary>
    public SpriteProgram For(in MaterialValues m, bool lit, bool masked)
    {
        string[] light = lit ? [Shaders.Lit] : [];
        if (!masked && IsPlain(m)) return _plain[lit ? 1 : 0] ??= new SpriteProgram(Shaders.Variant(Shaders.PlainSprite, light), "plain sprite", true, width, height);
        int i = (lit ? 1 : 0) | (masked ? 2 : 0);
        if (_full[i] is { } full) return full;
        var made = new SpriteProgram(Shaders.Variant(Shaders.Sprite, masked ? [.. light, Shaders.Masked] : light), "sprite", false, width, height);
        SetMaskMode(made, _maskMode);
        return _full[i] = made;
    }

    /// <summary>Which side of the open sprite mask shows: 1 inside, 2 outside.</summary>
    public void SetMaskMode(int mode)
    {
        _maskMode = mode;
        foreach (var program in _full)
            if (program is not null) SetMaskMode(program, mode);
    }

    private static void SetMaskMode(SpriteProgram program, int mode)
    {
        if (program.MaskMode >= 0) Raylib_cs.Raylib.SetShaderValue(program.Shader, program.MaskMode, mode, ShaderUniformDataType.Int);
    }

    /// <summary>Whether the full sprite shader would draw this material as the tint and glow alone.</summary>
    private static bool IsPlain(in MaterialValues m) =>
        m.FadeAmount <= 0 && m.OutlineAlpha <= 0 && m.ToColorBlend <= 0 && m.HitEffectBlend <= 0 && !m.HasShine;

    public void Dispose()
    {
        foreach (var program in _plain.Concat(_full)) program?.Unload();
    }
}
