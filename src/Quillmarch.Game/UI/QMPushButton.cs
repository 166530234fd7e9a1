using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Audio;

namespace Quillmarch.Game.UI;

/// <summary>
/// A button with a label: grows by 3 % while hovered, sweeps a shine across its material, pulses an outline when
/// a gamepad is in use, sinks its label and swaps to a pressed sprite while pressed, and colours its label by
/// state every frame. It is not tinted; its interface feedback runs in real time except the shrink after the
/// pointer leaves, which runs on game time.
/// </summary>
public class QMPushButton : QMButton
{
    public const string ShineLocation = "_ShineLocation";
    public const float ShineRest = 0.244f;
    public const float ShineEnd = 1f;
    public const float ShineSeconds = 3f;
    public const float HoverScaleFactor = 1.03f;
    public const float OutlinePulseHigh = 0.8f;
    public const float OutlinePulseLow = 0.3f;
    public const float OutlinePulseSeconds = 0.7f;

    /// <summary>How far the label sinks while pressed, in local units.</summary>
    public static readonly Vector3 PressedTextOffset = new(0, -0.0088f, 0);

    public Sprite? SpritePressed;
    public Sprite? SpriteNormal;
    public Vector3 OriginalTextPosition;
    public Color OriginalTextColor;
    public TextRenderer? ButtonText;
    public bool shouldPlayButtonHoverSFX = true;
    public bool isMouseOver;
    public bool shouldGrow = true;
    public float ogOutlineWidth = 0.004f;

    protected override void Start()
    {
        if (ButtonText is null) return;
        OriginalTextPosition = ButtonText.Transform.LocalPosition;
        OriginalTextColor = ButtonText.Color;
    }

    /// <summary>Push buttons keep the colour their scene gives them.</summary>
    protected override void OnEnable()
    {
    }

    public override void OnMouseEnter()
    {
        isMouseOver = true;
        if (shouldGrow)
        {
            StopPlacementTweens();
            Transform.TweenScale(ogScale * HoverScaleFactor, HoverSeconds).SetRealTime();
        }
        if (sr is not null)
        {
            var material = sr.Material;
            Tweens.Kill(material);
            if (InputManager.GamepadInUse) PulseOutline(material).SetRealTime();
            material.SetFloat(ShineLocation, ShineRest);
            material.TweenFloat(ShineLocation, ShineEnd, ShineSeconds).SetRealTime();
        }
        if (shouldPlayButtonHoverSFX) AudioController.Instance?.PlayButtonHover();
    }

    /// <summary>Starts the gamepad outline pulse on a material: from high, easing to low and back, for ever.</summary>
    internal static ValueTween<float> PulseOutline(Material material, float seconds = OutlinePulseSeconds)
    {
        // A material the scene gave no outline colour would pulse an invisible outline: gold shows it.
        if (material.GetColor(Material.OutlineColor).A <= 0f) material.SetColor(Material.OutlineColor, Utilities.U.tils?.ColorGold ?? Utilities.U.DefaultColorGold);
        material.SetFloat(Material.OutlineAlpha, OutlinePulseHigh);
        return material.TweenFloat(Material.OutlineAlpha, OutlinePulseLow, seconds)
            .SetEase(Ease.InSine).SetLoops(-1, LoopType.Yoyo);
    }

    public override void OnMouseExit()
    {
        isMouseOver = false;
        if (shouldGrow)
        {
            StopPlacementTweens();
            // On game time: a paused battle keeps the button grown until play runs again.
            Transform.TweenScale(ogScale, HoverSeconds);
        }
        if (sr is not null)
        {
            var material = sr.Material;
            Tweens.Kill(material);
            material.SetFloat(Material.OutlineAlpha, 0f);
            material.SetFloat(ShineLocation, ShineRest);
        }
        if (ButtonText is not null) ButtonText.Color = OriginalTextColor;
    }

    public override void OnMouseDown()
    {
        if (!interactable) return;
        if (SpritePressed is not null && sr is not null) sr.Sprite = SpritePressed;
        if (ButtonText is not null) ButtonText.Transform.LocalPosition = OriginalTextPosition + PressedTextOffset;
    }

    public override void OnMouseUp()
    {
        if (!interactable) return;
        if (SpriteNormal is not null && sr is not null) sr.Sprite = SpriteNormal;
        if (ButtonText is not null) ButtonText.Transform.LocalPosition = OriginalTextPosition;
    }

    protected override void Update()
    {
        if (ButtonText is null) return;
        ButtonText.Color = !interactable ? UiColors.PushButtonFaded
            : isMouseOver ? UiColors.Gold
            : Color.White;
    }

    protected override void OnDisable() => OnMouseExit();
}
