using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;

namespace Quillmarch.Game.Screens;

/// <summary>
/// The camera's published post-processing volume. Battle and unit effects change its chromatic aberration and restore
/// it to <see cref="StartingChromaticAberrationValue"/>; "crtEnabled" switches its retro (CRT) effects.
/// </summary>
public sealed class PostProcessing : Behaviour
{
    public const string CrtEnabledKey = "crtEnabled";

    public static PostProcessing? Instance;

    /// <summary>The chromatic aberration that effects return to.</summary>
    public static float StartingChromaticAberrationValue;

    public ScreenEffects? Volume;

    private (float Scanlines, float Curvature, float Vignette, float Noise)? _authored;

    protected override void Awake()
    {
        Instance = this;
        Volume ??= GetComponent<ScreenEffects>();
        RememberAuthored();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Whether the scanlines, curvature, vignette and noise show (at their authored amounts) or are off.</summary>
    public bool RetroEffectsOn { get; private set; } = true;

    /// <summary>Switches the CRT look on at its authored amounts or off; the chromatic aberration is left alone.</summary>
    public void SetRetroEffects(bool on)
    {
        Volume ??= GetComponent<ScreenEffects>();
        if (Volume is null) return;
        RememberAuthored();
        var a = _authored!.Value;
        RetroEffectsOn = on;
        Volume.Scanlines = on ? a.Scanlines : 0;
        Volume.Curvature = on ? a.Curvature : 0;
        Volume.Vignette = on ? a.Vignette : 0;
        Volume.Noise = on ? a.Noise : 0;
    }

    private void RememberAuthored()
    {
        if (_authored is not null || Volume is null) return;
        _authored = (Volume.Scanlines, Volume.Curvature, Volume.Vignette, Volume.Noise);
    }
}
