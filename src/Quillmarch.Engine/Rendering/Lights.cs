using Quillmarch.Engine.Core;

namespace Quillmarch.Engine.Rendering;

/// <summary>A round 2D light: full intensity within the inner radius, fading to nothing at the outer radius (world units).</summary>
public sealed class PointLight2D : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public float InnerRadius { get; set; }

    public float OuterRadius { get; set; } = 1f;
}

/// <summary>
/// The ambient light level. Lighting is on while a global or point light is active; with point lights and no
/// global light the ambient level is black. Layers from <see cref="UnlitFromLayerName"/> upward (the interface,
/// for instance) are drawn unlit; with no name every layer is lit.
/// </summary>
public sealed class GlobalLight2D : Behaviour
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public string? UnlitFromLayerName { get; set; }
}

/// <summary>
/// Full-screen post-processing, CRT style: scanlines, curvature, vignette and noise, plus chromatic aberration
/// and glitch (time-based horizontal tears). Amounts run 0..1; the last active volume in hierarchy order wins.
/// </summary>
public sealed class ScreenEffects : Behaviour
{
    public float Scanlines { get; set; }

    public float Curvature { get; set; }

    public float Vignette { get; set; }

    public float Noise { get; set; }

    public float ChromaticAberration { get; set; }

    public float Glitch { get; set; }

    internal ScreenEffectSettings Settings => new(true, Scanlines, Curvature, Vignette, Noise, ChromaticAberration, Glitch);
}
