using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Rendering;

/// <summary>
/// Named float and colour properties that the backend's one sprite shader reads. The shader knows:
/// <list type="bullet">
/// <item>"_FadeAmount" (float 0..1): dissolve; 0 draws the renderer whole, 1 dissolves it away entirely.</item>
/// <item>"_GlowColor" (colour) and "_Glow" (float, 1 when not set): adds the glow colour, times its alpha and the
/// amount, to the renderer's pixels.</item>
/// <item>"_OutlineAlpha" (float 0..1) and "_OutlineColor" (colour): a one-pixel outline around opaque pixels.</item>
/// <item>"_ToColorBlend" (float 0..1) and "_ToColor" (colour): tints the pixels towards the colour.</item>
/// <item>"_HitEffectBlend" (float 0..1) and "_HitEffectColor" (colour): flashes the pixels to the colour.</item>
/// <item>"_ShineLocation" (float): a bright diagonal band across a sprite; it rests out of sight at 0.3 and below,
/// crosses the sprite as the value rises and has left it at 1.</item>
/// </list>
/// Other properties are kept and can be read back but draw nothing. A missing float reads 0 and a missing colour
/// reads clear, so an empty material draws the sprite unchanged.
/// </summary>
public sealed class Material
{
    public const string FadeAmount = "_FadeAmount";
    public const string Glow = "_Glow";
    public const string GlowColor = "_GlowColor";
    public const string OutlineAlpha = "_OutlineAlpha";
    public const string OutlineColor = "_OutlineColor";
    public const string ToColorBlend = "_ToColorBlend";
    public const string ToColor = "_ToColor";
    public const string HitEffectBlend = "_HitEffectBlend";
    public const string HitEffectColor = "_HitEffectColor";
    public const string ShineLocation = "_ShineLocation";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private MaterialValues _values;
    private bool _valuesDirty = true;

    public Material(string name = "Default") => Name = name;

    public string Name { get; set; }

    /// <summary>The renderer this is the own copy of; none for a material that may be shared.</summary>
    internal Renderer? Owner { get; set; }

    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : 0f;

    public void SetFloat(string property, float value)
    {
        _floats[property] = value;
        _valuesDirty = true;
    }

    public Color GetColor(string property) => _colors.TryGetValue(property, out var v) ? v : Color.Clear;

    public void SetColor(string property, Color value)
    {
        _colors[property] = value;
        _valuesDirty = true;
    }

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    /// <summary>The properties the shader reads, gathered for the draw list.</summary>
    public MaterialValues Values
    {
        get
        {
            if (_valuesDirty)
            {
                _values = new MaterialValues(GetFloat(FadeAmount), _floats.TryGetValue(Glow, out var glow) ? glow : 1f, GetColor(GlowColor), GetFloat(OutlineAlpha), GetColor(OutlineColor),
                    GetFloat(ToColorBlend), GetColor(ToColor), GetFloat(HitEffectBlend), GetColor(HitEffectColor), GetFloat(ShineLocation));
                _valuesDirty = false;
            }
            return _values;
        }
    }

    /// <summary>A copy with the same properties, so one object's changes leave the shared material alone.</summary>
    public Material Clone()
    {
        var copy = new Material(Name);
        foreach (var (k, v) in _floats) copy._floats[k] = v;
        foreach (var (k, v) in _colors) copy._colors[k] = v;
        return copy;
    }
}

/// <summary>The shader's inputs of one draw (see <see cref="Material"/>); the default draws unchanged.</summary>
public readonly record struct MaterialValues(
    float FadeAmount,
    float Glow,
    Color GlowColor,
    float OutlineAlpha,
    Color OutlineColor,
    float ToColorBlend,
    Color ToColor,
    float HitEffectBlend,
    Color HitEffectColor,
    float ShineLocation = 0)
{
    public static readonly MaterialValues None = default(MaterialValues) with { Glow = 1f };


    /// <summary>Whether the shine band may be on the sprite (it is out of sight at 0.3 and below, and from 1 on).</summary>
    public bool HasShine => ShineLocation > 0.3f && ShineLocation < 1f;
}
