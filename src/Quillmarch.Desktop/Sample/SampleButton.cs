/*
 * Turns pointer events into tweens on the seal and its transform, and into a press count shown in
 * the label. The code that adds the component assigns Seal and Label; either may stay null, and
 * its part is then skipped while hover and press state still change.
 */
using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;

namespace Quillmarch.Desktop.Sample;

/// <summary>A wax seal that warms on hover and counts its presses.</summary>
public sealed class SampleButton : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public static readonly Color Rest = Color.FromHex("#C9B8A8");
    public static readonly Color Hover = Color.White;

    public SpriteRenderer? Seal;
    public TextRenderer? Label;

    public int Presses { get; private set; }

    public bool IsHovered { get; private set; }

    protected override void Awake()
    {
        if (Seal is not null) Seal.Color = Rest;
        Refresh();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        IsHovered = true;
        Seal?.TweenColor(Hover, 0.12f).SetRealTime();
        Transform.TweenScale(new Vector3(1.06f, 1.06f, 1f), 0.12f).SetRealTime();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        IsHovered = false;
        Seal?.TweenColor(Rest, 0.12f).SetRealTime();
        Transform.TweenScale(Vector3.One, 0.12f).SetRealTime();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        Presses++;
        // Completes the tweens still running on the transform, so a quick second press punches
        // from a settled scale and not from one caught halfway.
        Tweens.Kill(Transform, complete: true);
        Transform.TweenPunchScale(new Vector3(0.15f, 0.15f, 0), 0.3f, vibrato: 8, elasticity: 0.8f).SetRealTime();
        Refresh();
    }

    private void Refresh()
    {
        // Zero presses give the prompt, 1 gives "time", 2 gives "times".
        if (Label is not null) Label.Text = Presses == 0 ? "Press the seal" : $"Pressed <color=#FFD27A>{Presses}</color> time{(Presses == 1 ? "" : "s")}";
    }
}
