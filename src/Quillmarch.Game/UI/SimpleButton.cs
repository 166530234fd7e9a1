using Quillmarch.Engine.Core;
using Quillmarch.Engine.Rendering;
using Quillmarch.Game.Audio;

namespace Quillmarch.Game.UI;

/// <summary>A push button that runs a list of actions when pressed; black unless <see cref="KeepColor"/>.</summary>
public class SimpleButton : QMPushButton
{
    /// <summary>Run in list order on a press of an interactable button; a failing action stops the rest and is passed on.</summary>
    public List<Action> OnClick = new();

    public bool KeepColor;
    public bool shouldHighlightText;

    /// <summary>A text of its own, separate from <see cref="QMPushButton.ButtonText"/>.</summary>
    public TextRenderer? buttonText;

    public Color ogTextColor;

    protected override void Awake()
    {
        base.Awake();
        if (buttonText is not null) ogTextColor = buttonText.Color;
    }

    protected override void OnEnable()
    {
        if (!KeepColor && sr is not null) sr.Color = Color.Black;
    }

    public override void OnMouseEnter()
    {
        base.OnMouseEnter();
        AudioController.Instance?.PlayButtonHover();
    }

    public override void OnMouseDown()
    {
        base.OnMouseDown();
        // A button shown as not interactable must not do what it offers (a disabled action still running is a fault).
        if (!interactable) return;
        foreach (var action in OnClick.ToArray()) action();
    }

    protected override void OnDisable()
    {
        if (shouldHighlightText && buttonText is not null) buttonText.Color = ogTextColor;
    }
}
