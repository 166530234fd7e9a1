using Quillmarch.Engine.Input;
using Quillmarch.Game.Audio;
using Quillmarch.Game.UI;

namespace Quillmarch.Game.Screens.Start;

/// <summary>A push button of the start screen whose release runs the actions the scene gives it, with its own sounds.</summary>
public sealed class TitleScreenButton : QMPushButton, ISubmitHandler
{
    /// <summary>Run in list order on the release of an interactable button.</summary>
    public List<Action> OnClickEvent = [];

    public bool ShouldLightClick;
    public bool ShouldBoop;
    public bool ShouldSound = true;

    public override void OnMouseEnter()
    {
        base.OnMouseEnter();
        if (!interactable || !ShouldSound) return;
        if (ShouldBoop) AudioController.Instance?.PlayLilBoop();
        else AudioController.Instance?.PlayButtonHover();
    }

    public override void OnMouseDown()
    {
        base.OnMouseDown();
        if (ShouldSound && ShouldLightClick) AudioController.Instance?.PlayLightClick();
    }

    public override void OnMouseUp()
    {
        base.OnMouseUp();
        if (!interactable) return;
        foreach (var action in OnClickEvent.ToArray()) action();
        if (ShouldSound && !ShouldBoop && !ShouldLightClick) AudioController.Instance?.PlayButtonClick();
    }

    public void OnSubmit(BaseEventData eventData)
    {
        OnMouseDown();
        OnMouseUp();
    }
}
