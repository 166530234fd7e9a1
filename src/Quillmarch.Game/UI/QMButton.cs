using System.Numerics;
using Quillmarch.Engine.Core;
using Quillmarch.Engine.Input;
using Quillmarch.Engine.Rendering;
using Quillmarch.Engine.Tweening;
using Quillmarch.Game.Utilities;

namespace Quillmarch.Game.UI;

/// <summary>
/// A sprite button in the world: tints with <see cref="U.ColorButtonHover"/> and grows by 0.04 on each axis while
/// the pointer rests on it, and punches its scale when pressed. Needs a collider on its object for the pointer.
/// The pointer steps are the virtual <c>OnMouse*</c> methods, so subclasses replace them (or call the base
/// step) and a gamepad submit can run the same press.
/// </summary>
public class QMButton : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerOverHandler
{
    public const float HoverGrowth = 0.04f;
    public const float HoverSeconds = 0.2f;
    public const float PunchFactor = 0.1f;
    public const float PunchSeconds = 0.2f;

    /// <summary>Whether the button reacts; push buttons and subclasses read it, this class's own steps do not.</summary>
    public bool interactable = true;

    /// <summary>The button's sprite; the sprite renderer of the same object when not set.</summary>
    public SpriteRenderer? sr;

    /// <summary>The local scale the button had when it was created.</summary>
    public Vector3 ogScale;

    protected override void Awake()
    {
        if (sr is null) sr = GetComponent<SpriteRenderer>();
        ogScale = Transform.LocalScale;
    }

    protected override void OnEnable()
    {
        if (sr is not null) sr.Color = UiColors.NormalButton;
    }

    public virtual void OnMouseEnter()
    {
        if (sr is not null) sr.Color = UiColors.ButtonHover;
        StopPlacementTweens();
        Transform.TweenScale(ogScale + new Vector3(HoverGrowth), HoverSeconds).SetRealTime();
    }

    public virtual void OnMouseExit()
    {
        if (sr is not null) sr.Color = UiColors.NormalButton;
        StopPlacementTweens();
        Transform.TweenScale(ogScale, HoverSeconds).SetRealTime();
    }

    public virtual void OnMouseDown()
    {
        StopPlacementTweens();
        Transform.LocalScale = ogScale;
        Transform.TweenPunchScale(ogScale * PunchFactor, PunchSeconds, vibrato: 0, elasticity: 1).SetRealTime();
    }

    /// <summary>The release; nothing in this class.</summary>
    public virtual void OnMouseUp()
    {
    }

    /// <summary>Every frame while the pointer rests on the button; nothing in this class.</summary>
    public virtual void OnMouseOver()
    {
    }

    /// <summary>Stops every tween running on the button's placement where it stands.</summary>
    protected void StopPlacementTweens() => Tweens.Kill(Transform);

    void IPointerEnterHandler.OnPointerEnter(PointerEventData eventData) => OnMouseEnter();

    void IPointerExitHandler.OnPointerExit(PointerEventData eventData) => OnMouseExit();

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) OnMouseDown();
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) OnMouseUp();
    }

    void IPointerOverHandler.OnPointerOver(PointerEventData eventData) => OnMouseOver();
}
